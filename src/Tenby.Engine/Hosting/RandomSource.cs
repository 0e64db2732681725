namespace Tenby.Engine;

/// <summary>The engine's random source: a uniform value and integer and real ranges. Seedable for tests.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Real in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}

/// <summary>Static access to the current world's random source, for game code.</summary>
public static class RandomValue
{
    public static float Value => World.Current.Random.Value;
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
}
