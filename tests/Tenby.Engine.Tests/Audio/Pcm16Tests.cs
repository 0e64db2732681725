/*
 * Compares Pcm16.Resample, sample for sample, with a plain reference that resamples into floats
 * first and rounds afterwards. The clips cover raising, lowering and keeping the rate, very short
 * input, and values outside the normal range. A further test checks that bad lengths and rates
 * throw.
 */
using Tenby.Engine;

namespace Tenby.Engine.Tests.Audio;

public class Pcm16Tests
{
    // What the device did before it wrote in one pass: the whole clip resampled into floats, then each rounded.
    private static short[] TwoPasses(float[] samples, int from, int to)
    {
        var floats = samples;
        if (from != to)
        {
            // The product is taken as a long so that it can't overflow an int. Two samples from
            // 48000 to 8000 give 2 * 8000 / 48000 = 0, which is raised to 1, so a clip keeps at
            // least one sample.
            long count = Math.Max(1, (long)samples.Length * to / from);
            floats = new float[count];
            double step = (double)from / to;
            int last = samples.Length - 1;
            for (long i = 0; i < count; i++)
            {
                double at = i * step;
                int j = (int)at;
                // From the last input sample on there is no right-hand neighbour to blend with, so
                // that sample is held. With one input sample, last is 0 and the whole output
                // repeats it.
                if (j >= last) { floats[i] = samples[last]; continue; }
                float f = (float)(at - j);
                floats[i] = samples[j] + (samples[j + 1] - samples[j]) * f;
            }
        }
        var pcm = new short[floats.Length];
        for (int i = 0; i < floats.Length; i++)
        {
            float s = floats[i];
            // Clamp lets NaN through, so it is made silence first. Infinities need no such step:
            // they clamp to 1 or -1 and become 32767 or -32767.
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
        return pcm;
    }

    private static float[] Sweep(int count, int rate)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = 0.8f * MathF.Sin(i * (200f + i * 0.05f) * MathF.Tau / rate);
        return s;
    }

    public static TheoryData<string, float[], int, int> Clips => new()
    {
        { "up to 48 kHz", Sweep(22050, 22050), 22050, 48000 },
        { "up to 44.1 kHz", Sweep(5000, 22050), 22050, 44100 },
        { "down", Sweep(4410, 44100), 44100, 22050 },
        { "same rate", Sweep(1000, 22050), 22050, 22050 },
        { "one sample", new[] { 0.5f }, 22050, 48000 },
        { "shorter than one output sample", new[] { 0.25f, -0.25f }, 48000, 8000 },
        { "loud, NaN and infinite", new[] { float.NaN, 5f, -5f, float.PositiveInfinity, 0.3f, float.NegativeInfinity }, 8000, 48000 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void One_pass_gives_the_samples_the_two_passes_gave(string name, float[] samples, int from, int to)
    {
        var expected = TwoPasses(samples, from, to);
        Assert.Equal(expected.Length, Pcm16.LengthAt(samples.Length, from, to));
        var pcm = new short[expected.Length];
        Pcm16.Resample(samples, from, to, pcm);
        Assert.True(expected.AsSpan().SequenceEqual(pcm), name);
    }

    [Fact]
    public void Wrong_sizes_and_rates_are_refused()
    {
        var samples = Sweep(100, 1000);
        // 100 samples at twice the rate need 200 places, so 199 is refused.
        Assert.Throws<ArgumentException>(() => Pcm16.Resample(samples, 1000, 2000, new short[199]));
        Assert.Throws<ArgumentException>(() => Pcm16.Resample(Array.Empty<float>(), 1000, 2000, new short[1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pcm16.LengthAt(100, 0, 48000));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pcm16.LengthAt(int.MaxValue, 1000, 48000));
    }
}
