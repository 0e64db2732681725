namespace Tenby.Engine;

/// <summary>
/// A sound: mono float samples in -1..1. Its samples are either given or made when first wanted, so a clip that is
/// only ever timed (no sound card) is never made at all; its length is known either way.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private readonly object _gate = new();
    private Task<float[]>? _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Length => (float)SampleCount / SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = Task.FromResult(samples);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> produces on first use.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _make = make;
    }

    /// <summary>The samples, made now (or waited for) when they are not yet there.</summary>
    public float[] Samples => SamplesAsync().GetAwaiter().GetResult();

    /// <summary>True once the samples are there.</summary>
    public bool IsReady => _samples is { IsCompletedSuccessfully: true };

    /// <summary>The samples on their way: they are made on a worker from the first time they are asked for.</summary>
    public Task<float[]> SamplesAsync()
    {
        lock (_gate) return _samples ??= Task.Run(Make);
    }

    private float[] Make()
    {
        var samples = _make!();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"sound {Name} came out {samples.Length} samples long, not {SampleCount}");
        return samples;
    }

    public override string ToString() => Name;
}
