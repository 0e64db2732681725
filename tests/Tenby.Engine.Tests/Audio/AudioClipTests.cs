/*
 * Checks an audio clip whose samples are made by a function on demand: its length comes from the
 * declared count and rate, concurrent readers share one made array, and a result of another length
 * than declared is an error.
 */
using Tenby.Engine;

namespace Tenby.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_on_demand_is_timed_without_being_made_and_made_once_however_many_ask()
    {
        int made = 0;
        // Holds the maker inside its function until the test opens it, so the readers can overlap
        // and the async request is seen unfinished.
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("Song", 3000, 1000, () =>
        {
            Interlocked.Increment(ref made);
            gate.Wait();
            return new float[3000];
        });
        // 3000 samples at 1000 a second are 3 seconds, so the voice below still plays at 2.5 and
        // is over at 3.5.
        Assert.Equal(3f, clip.Length);
        Assert.False(clip.IsReady);

        // the silent device only times its voices: the samples are never wanted
        var device = new SilentAudioDevice();
        var voice = device.Play(clip, false, 1);
        device.Update(2.5f);
        Assert.True(device.IsPlaying(voice));
        device.Update(1f);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, made);

        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var making = clip.SamplesAsync();
        Assert.False(making.IsCompleted);
        gate.Set();
        var all = await Task.WhenAll(readers);
        var samples = await making;
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
        Assert.All(all, r => Assert.Same(samples, r));
    }

    [Fact]
    public void A_clip_that_comes_out_another_length_than_it_said_is_an_error()
    {
        var clip = new AudioClip("Short", 100, 1000, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("Short", e.Message);
        Assert.False(clip.IsReady);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Negative", -1, 1000, () => new float[0]));
    }
}
