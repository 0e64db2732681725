/*
 * Drives the real raylib sound device through its play, volume, stop and update calls and checks
 * which voices count as playing. Each test opens a device of its own and disposes of it in a
 * finally block, so a failed assertion does not leave it open for the next test. Tone makes the
 * sine clips, and Pump keeps updating the device while real time passes.
 */
using System.Diagnostics;
using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>The raylib sound device on ALSA's null card: plays, overlaps, loops and stops real voices.</summary>
[Collection(DesktopCollection.Name)]
public sealed class AudioDeviceTests(DesktopFixture fixture)
{
    /// <summary>
    /// Makes a 440 Hz sine at 0.4 of full scale. The sample count is seconds times rate, cut to a
    /// whole number: 0.1 s at 22050 gives 2205 samples, and 300 s at 4000 gives 1,200,000, so the
    /// low rate keeps the long clips small.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(i * 440f * MathF.Tau / rate);
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// The stopwatch decides when the loop ends; the 1/60 s handed to Update is a nominal frame,
    /// not the time measured.
    /// </summary>
    private static void Pump(IAudioDevice device, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            device.Update(1 / 60f);
            Thread.Sleep(10);
        }
    }

    // ALSA's null card takes samples as fast as they come (a 20 s clip is over in a few milliseconds), so the
    // clip that must still be sounding when checked is a long one.
    [Fact]
    public void One_shots_overlap_and_end_loops_keep_going_until_stopped()
    {
        // No value of the fixture is needed here, but its constructor must have run: it points
        // ALSA at the null device, which has to happen before the sound device is opened.
        _ = fixture;
        var device = RaylibAudioDevice.Open();
        var real = Assert.IsType<RaylibAudioDevice>(device);
        try
        {
            // the null sound card drains clips about 200 times faster than real time: five minutes last a second or two
            var longClip = Tone("long", 300f, 4000);
            var a = device.Play(longClip, false, 1f);
            var b = device.Play(longClip, false, 0.5f);
            var c = device.Play(longClip, false, 0.5f);
            // The set has three members only if no two plays share a voice number, even though
            // they share the clip.
            Assert.Equal(3, new HashSet<int> { a, b, c }.Count);
            Assert.True(device.IsPlaying(a) && device.IsPlaying(b) && device.IsPlaying(c),
                $"three plays of one clip should sound together: {device.IsPlaying(a)} {device.IsPlaying(b)} {device.IsPlaying(c)}");
            device.Stop(b);
            Assert.False(device.IsPlaying(b));
            Assert.True(device.IsPlaying(a));

            var loop = device.Play(Tone("loop", 0.1f), true, 0.8f);
            // The wait runs in slices of 0.05 s and gives up after 10 s, so a one-shot that never
            // ends fails the assertion below instead of hanging the test.
            var clock = Stopwatch.StartNew();
            while ((device.IsPlaying(a) || device.IsPlaying(c)) && clock.Elapsed.TotalSeconds < 10) Pump(device, 0.05);
            Assert.False(device.IsPlaying(a) || device.IsPlaying(c), "one-shots should end after their clip");
            Pump(device, 0.2);
            Assert.True(device.IsPlaying(loop), "a looping voice should outlast its clip many times over");
            // One-shots a and c have run out and b was stopped, which leaves just the loop to
            // count.
            Assert.Equal(1, real.ActiveVoices);

            device.SetVolume(loop, 0.2f);
            device.Stop(loop);
            Assert.False(device.IsPlaying(loop));
            Assert.Equal(0, real.ActiveVoices);
        }
        finally { real.Dispose(); }
    }

    [Fact]
    public void Odd_clips_and_unknown_voices_do_no_harm()
    {
        _ = fixture;
        var real = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.Open());
        try
        {
            // The clips cover no samples at all, a sample rate of zero, and samples that are not
            // finite or lie beyond 1 and -1.
            var empty = new AudioClip("empty", Array.Empty<float>(), 44100);
            var noRate = new AudioClip("no rate", new float[100], 0);
            var loud = new AudioClip("loud", new[] { float.NaN, 5f, -5f, float.PositiveInfinity }, 8000);
            foreach (var clip in new[] { empty, noRate, loud })
                foreach (var loop in new[] { false, true })
                {
                    var v = real.Play(clip, loop, 2f);
                    real.Update(1 / 60f);
                    real.SetVolume(v, -1f);
                    real.Stop(v);
                    // Asked after Stop, so the answer must be false whether Play started a voice
                    // for the clip or not.
                    Assert.False(real.IsPlaying(v), $"{clip.Name}, loop {loop}");
                }
            real.Stop(12345);
            real.SetVolume(12345, 1f);
            Assert.False(real.IsPlaying(12345));
            // many plays of one clip share a few channels; the newest always sounds
            var tick = Tone("tick", 120f, 4000);
            // Only the last number is kept, as nothing is claimed about the earlier plays. The
            // clip is 120 s long so that it cannot run out before the check.
            int last = 0;
            for (int i = 0; i < 20; i++) last = real.Play(tick, false, 1f);
            Assert.True(real.IsPlaying(last));
        }
        finally { real.Dispose(); }
    }

    [Fact]
    public async Task A_clip_still_being_made_is_silent_until_it_is_there_then_sounds()
    {
        _ = fixture;
        var real = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.Open());
        try
        {
            // The clip's samples come from a function that blocks until the test opens the gate,
            // so the test decides when they are ready. The function has to run on another thread,
            // since on this one Wait would block before Set is reached; that is also why the
            // counter is raised with Interlocked.
            var gate = new ManualResetEventSlim();
            int made = 0;
            var tone = Tone("song", 300f, 4000);
            var song = new AudioClip("song", tone.SampleCount, 4000, () =>
            {
                Interlocked.Increment(ref made);
                gate.Wait();
                return tone.Samples;
            });
            var loop = real.Play(song, true, 0.5f);
            var dropped = real.Play(song, false, 1f);
            real.SetVolume(loop, 0.3f);
            real.Stop(dropped);
            real.Update(1 / 60f);
            Assert.True(real.IsPlaying(loop), "a waiting play counts as playing");
            Assert.False(real.IsPlaying(dropped));
            // A waiting play answers true to IsPlaying but is not an active voice: the count is 0
            // here and 1 once the samples have arrived.
            Assert.Equal(0, real.ActiveVoices);

            gate.Set();
            // The samples are awaited before Update, so that the device surely finds them finished
            // when it looks.
            await song.SamplesAsync();
            real.Update(1 / 60f);
            Assert.Equal(1, real.ActiveVoices);
            Assert.True(real.IsPlaying(loop));
            Assert.False(real.IsPlaying(dropped), "a play stopped while waiting never starts");
            // Two plays and the SamplesAsync call shared a single making of the samples.
            Assert.Equal(1, made);

            // a clip that cannot be made stays silent and harms nothing
            var broken = new AudioClip("broken", 100, 1000, () => throw new InvalidOperationException("no samples"));
            var b = real.Play(broken, true, 1f);
            // This awaits the failure itself, so Update runs after the clip is known to be broken.
            // The one voice still counted is the song's loop.
            await Assert.ThrowsAsync<InvalidOperationException>(broken.SamplesAsync);
            real.Update(1 / 60f);
            Assert.False(real.IsPlaying(b));
            Assert.Equal(1, real.ActiveVoices);
            real.Stop(loop);
            Assert.Equal(0, real.ActiveVoices);
        }
        finally { real.Dispose(); }
    }
}
