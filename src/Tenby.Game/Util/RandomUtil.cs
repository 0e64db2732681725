using Tenby.Engine;

namespace Tenby.Game.Util;

/// <summary>A source of random numbers.</summary>
public interface IRandom
{
    /// <summary>In [0, 1).</summary>
    float Next();
    /// <summary>In [0, 1).</summary>
    double NextDouble();
    /// <summary>In [0, size).</summary>
    int Next(int size);
    /// <summary>In [low, high).</summary>
    int Next(int low, int high);
}

/// <summary>Draws from the engine's uniform value in [0, 1]; the factors keep results below the upper bound at 1.</summary>
public sealed class EngineRNG : IRandom
{
    private readonly Func<float>? _value;

    /// <param name="value">Where the uniform value comes from; the current world's random source by default.</param>
    public EngineRNG(Func<float>? value = null) => _value = value;

    private float V => _value != null ? _value() : World.Current.Random.Value;

    public float Next() => V * 0.9999f;
    public double NextDouble() => V * 0.99999999;
    public int Next(int size) => (int)(V * 0.99999999 * size);
    public int Next(int low, int high) => low + (int)(V * 0.99999999 * (high - low));
}

/// <summary>The platform's seedable generator.</summary>
public sealed class MicrosoftRNG : IRandom
{
    // The largest float below 1: a double just under 1 can round up to 1 when narrowed.
    private const float BelowOne = 0.99999994f;
    private readonly Random _random;

    public MicrosoftRNG() => _random = new Random();
    public MicrosoftRNG(int seed) => _random = new Random(seed);

    public float Next()
    {
        var f = (float)_random.NextDouble();
        return f < 1f ? f : BelowOne;
    }

    public double NextDouble() => _random.NextDouble();
    public int Next(int size) => _random.Next(size);
    public int Next(int low, int high) => _random.Next(low, high);
}

/// <summary>The classic BASIC Rnd / Randomize generator: 24-bit linear congruential, divided by 16777220.</summary>
public sealed class VB_RNG : IRandom
{
    private int _seed;

    public int Seed => _seed;

    /// <summary>Mixes the seconds since midnight into the seed.</summary>
    public void Randomize()
    {
        var now = DateTime.Now;
        float t = (float)now.Millisecond / 1000f + (float)(now.Hour * 3600 + now.Minute * 60 + now.Second);
        Mix(BitConverter.SingleToInt32Bits(t));
    }

    /// <summary>Mixes the upper half of the number's bit pattern into the seed.</summary>
    public void Randomize(double num) => Mix((int)(BitConverter.DoubleToInt64Bits(num) >> 32));

    private void Mix(int g)
    {
        int m = ((g & 0xFFFF) ^ (g >> 16)) << 8;
        _seed = (_seed & unchecked((int)0xFF0000FF)) | m;
    }

    /// <summary>0 repeats the last value; a negative number reseeds from its bits first; a positive one advances.</summary>
    public float VBNext(float num)
    {
        if (num != 0)
        {
            if (num < 0)
            {
                uint b = unchecked((uint)BitConverter.SingleToInt32Bits(num));
                _seed = (int)((b + (b >> 24)) & 0xFFFFFF);
            }
            _seed = (int)(((long)_seed * 1140671485L + 12820163L) & 0xFFFFFF);
        }
        return (float)_seed / 16777220f;
    }

    public float Next() => VBNext(1);
    public double NextDouble() => VBNext(1);

    public int Next(int size)
    {
        int r = (int)(VBNext(1) * size);
        return size > 0 && r >= size ? size - 1 : r;
    }

    public int Next(int low, int high)
    {
        int r = low + (int)(VBNext(1) * (high - low));
        return high > low && r >= high ? high - 1 : r;
    }
}

/// <summary>Coin flips, signs, ranges and weighted picks over any generator.</summary>
public static class RandomUtil
{
    private static readonly EngineRNG standard = new();

    /// <summary>The shared generator over the engine's random value.</summary>
    public static IRandom Standard => standard;

    public static IRandom CreateRNG(int seed) => new MicrosoftRNG(seed);
    public static IRandom CreateRNG() => new MicrosoftRNG();

    public static VB_RNG CreateVB_RNG()
    {
        var rng = new VB_RNG();
        rng.Randomize();
        return rng;
    }

    public static VB_RNG CreateVB_RNG(double seed)
    {
        var rng = new VB_RNG();
        rng.Randomize(seed);
        return rng;
    }

    /// <summary>0 or 1.</summary>
    public static int Pop(IRandom? rng) => (rng ?? standard).Next(1000) % 2;

    /// <summary>-1 or +1.</summary>
    public static int Sign(IRandom? rng) => (rng ?? standard).Next(1000) % 2 * 2 - 1;

    public static bool Bool(IRandom? rng) => (rng ?? standard).Next(1000) % 2 == 1;

    public static bool Bool(IRandom? rng, float oddsOfTrue) => (rng ?? standard).Next(100000) < (int)(oddsOfTrue * 100000);

    /// <summary>-1, 0 or +1.</summary>
    public static int Shift(IRandom? rng) => (rng ?? standard).Next(999) % 3 - 1;

    /// <summary>A real in [min, max) (note the order: maximum first).</summary>
    public static float Range(IRandom? rng, float max, float min) => (float)((rng ?? standard).NextDouble() * (max - min)) + min;

    /// <summary>An integer in [min, max) (maximum first).</summary>
    public static int Range(IRandom? rng, int max, int min) => (rng ?? standard).Next(min, max);

    /// <summary>
    /// An index picked with the odds of its weight. Weights that are zero, negative or NaN are never picked; an
    /// infinite weight is picked at once. -1 when no weight is positive.
    /// </summary>
    public static int Range(IRandom? rng, float[] weights) => Range(rng, weights, 0, -1);

    /// <summary>The weighted pick inside [startIndex, startIndex + count) (to the end when count is negative).</summary>
    public static int Range(IRandom? rng, float[] weights, int startIndex, int count)
    {
        if (weights == null) return -1;
        int start = Math.Max(0, startIndex);
        int end = count < 0 ? weights.Length : (int)Math.Min((long)start + count, weights.Length);

        float sum = 0;
        for (int i = start; i < end; i++)
        {
            float w = weights[i];
            if (float.IsPositiveInfinity(w)) return i;
            if (w >= 0 && !float.IsNaN(w)) sum += w;
        }

        float r = (rng ?? standard).Next();
        float total = 0;
        int lastPositive = -1;
        for (int i = start; i < end; i++)
        {
            float w = weights[i];
            if (w <= 0 || float.IsNaN(w)) continue;
            lastPositive = i;
            total += w / sum;
            if (r < total) return i;
        }
        return lastPositive;
    }
}
