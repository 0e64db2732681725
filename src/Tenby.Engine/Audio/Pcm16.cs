namespace Tenby.Engine;

/// <summary>Float samples brought to another rate and written as signed 16-bit PCM in one pass, with no copy between.</summary>
public static class Pcm16
{
    /// <summary>How many samples a clip of <paramref name="count"/> samples has at the new rate (at least one).</summary>
    public static int LengthAt(int count, int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(from);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(to);
        if (from == to) return count;
        long length = Math.Max(1, (long)count * to / from);
        if (length > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(count), "the clip is too long at the new rate");
        return (int)length;
    }

    /// <summary>
    /// Fills <paramref name="pcm"/> (<see cref="LengthAt"/> long) with the samples at the new rate: linear
    /// interpolation between neighbouring samples, as a mixer would do while playing, then clamped to -1..1 and
    /// rounded; a NaN is silence.
    /// </summary>
    public static void Resample(ReadOnlySpan<float> samples, int from, int to, Span<short> pcm)
    {
        if (samples.IsEmpty) throw new ArgumentException("no samples to convert", nameof(samples));
        if (pcm.Length != LengthAt(samples.Length, from, to))
            throw new ArgumentException($"the output holds {pcm.Length} samples, not {LengthAt(samples.Length, from, to)}", nameof(pcm));
        if (from == to)
        {
            for (int i = 0; i < pcm.Length; i++) pcm[i] = Quantize(samples[i]);
            return;
        }
        double step = (double)from / to;
        int last = samples.Length - 1;
        for (int i = 0; i < pcm.Length; i++)
        {
            double at = i * step;
            int j = (int)at;
            float s = j >= last ? samples[last] : samples[j] + (samples[j + 1] - samples[j]) * (float)(at - j);
            pcm[i] = Quantize(s);
        }
    }

    private static short Quantize(float s)
    {
        if (float.IsNaN(s)) s = 0;
        return (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
    }
}
