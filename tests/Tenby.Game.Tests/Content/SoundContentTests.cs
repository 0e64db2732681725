/*
 * Checks the synthesized sounds as sample data, without playing them: speed, length, loudness, a
 * smooth music loop and effects that differ. Clips are made directly through SoundContent or
 * loaded by path after Register has filled a fresh ResourceRegistry. Each test builds its own
 * data, so they can run in any order.
 */
using System.Diagnostics;
using Tenby.Engine;
using Tenby.Game.Content.Sound;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Content;

public class SoundContentTests
{
    [Fact]
    public void EveryEffectAndTheMusicAreSynthesizedQuicklyAndFitTheirLengths()
    {
        // The limit covers the music and all effects made directly; Register runs after the watch
        // has stopped.
        var watch = Stopwatch.StartNew();
        float musicSeconds = SoundContent.MakeMusic().Length / SoundContent.SampleRate;
        foreach (var e in Enum.GetValues<EffectSound>()) SoundContent.MakeEffect(e);
        watch.Stop();
        Assert.True(watch.Elapsed.TotalSeconds < 0.5, $"synthesis took {watch.Elapsed.TotalMilliseconds:F0} ms");

        var resources = new ResourceRegistry();
        SoundContent.Register(resources);
        var music = resources.Load<AudioClip>("Sounds/BGM/Main")!;
        var effects = new List<AudioClip>();
        foreach (var e in Enum.GetValues<EffectSound>())
        {
            var clip = resources.Load<AudioClip>("Sounds/SFX/" + e)!;
            Assert.Equal(e.ToString(), clip.Name);
            effects.Add(clip);
        }

        Assert.Equal(musicSeconds, music.Length, 3);
        Assert.InRange(music.Length, 20f, 40f);
        // A fixed count, so adding or removing an effect means changing this number as well.
        Assert.Equal(16, effects.Count);
        foreach (var clip in effects)
        {
            Assert.InRange(clip.Length, 0.05f, 0.8f);
            Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
            float peak = 0;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound rejects a silent or nearly silent clip, the upper one samples
            // outside the range -1 to 1.
            Assert.InRange(peak, 0.05f, 1f);
        }
    }

    [Fact]
    public void TheMusicLoopsWithoutAJump()
    {
        var samples = new ResourceRegistry();
        SoundContent.Register(samples);
        var music = samples.Load<AudioClip>("Sounds/BGM/Main")!.Samples;
        // the step across the loop point is no bigger than the largest step inside the track
        float maxStep = 0;
        for (int i = 1; i < music.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(music[i] - music[i - 1]));
        Assert.True(MathF.Abs(music[0] - music[^1]) <= maxStep);
        // The fixed limit is needed beside the relative one: a track with one large step inside
        // would otherwise excuse an equally large jump at the loop.
        Assert.True(MathF.Abs(music[0] - music[^1]) < 0.05f);
    }

    [Fact]
    public void EffectsDifferFromEachOther()
    {
        var clips = Enum.GetValues<EffectSound>().Select(SoundContent.MakeEffect).ToList();
        // Starting b at a + 1 compares each pair once and never a clip with itself: three clips
        // give (0,1), (0,2) and (1,2). The message casts the indexes back to names, which holds
        // while the enum values run from 0 without gaps.
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].Length == clips[b].Length && clips[a].SequenceEqual(clips[b]), $"{(EffectSound)a} equals {(EffectSound)b}");
    }
}
