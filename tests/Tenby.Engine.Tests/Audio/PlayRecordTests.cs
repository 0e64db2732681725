/*
 * Checks that a play record keeps the latest names up to its capacity, oldest first, while Total
 * goes on counting, and that the silent device's record is bounded the same way.
 */
using Tenby.Engine;

namespace Tenby.Engine.Tests.Audio;

public class PlayRecordTests
{
    [Fact]
    public void Keeps_the_latest_names_in_order_and_counts_them_all()
    {
        var record = new PlayRecord(3);
        foreach (var name in new[] { "a", "b" }) record.Add(name);
        Assert.Equal(new[] { "a", "b" }, record);

        foreach (var name in new[] { "c", "d", "e" }) record.Add(name);
        // With room for 3, the five names added leave the last three: "a" and "b" have dropped out
        // and index 0 is now "c".
        Assert.Equal(new[] { "c", "d", "e" }, record);
        Assert.Equal(3, record.Count);
        Assert.Equal(5, record.Total);
        Assert.Equal("e", record[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => record[3]);
    }

    [Fact]
    public void The_silent_device_keeps_a_bounded_record_of_a_long_run()
    {
        var device = new SilentAudioDevice();
        var clip = new AudioClip("Tick", new float[10], 1000);
        for (int i = 0; i < PlayRecord.DefaultCapacity * 3; i++) device.Play(clip, false, 1);
        Assert.Equal(PlayRecord.DefaultCapacity, device.Played.Count);
        Assert.Equal(PlayRecord.DefaultCapacity * 3, device.Played.Total);
    }
}
