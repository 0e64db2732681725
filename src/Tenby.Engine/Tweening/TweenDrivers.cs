using System.Numerics;

namespace Tenby.Engine;

/// <summary>Reads and writes the value a tween animates. Begin runs once, when the tween first plays.</summary>
internal abstract class TweenDriver
{
    /// <summary>Takes the start value (and resolves a relative end).</summary>
    internal abstract void Begin(World world, float duration, bool relative);

    /// <summary>Writes the value at an eased progress (0 = start, 1 = end; may leave 0..1).</summary>
    internal abstract void Apply(float eased);

    internal abstract void ApplyStart();
    internal abstract void ApplyEnd();
}

/// <summary>A value moved from its start to an end value along the eased progress.</summary>
internal sealed class ValueDriver<T> : TweenDriver where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _target;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private T _start;
    private T _end;

    internal ValueDriver(Func<T> get, Action<T> set, T end, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _target = end;
        _lerp = lerp;
        _add = add;
    }

    internal override void Begin(World world, float duration, bool relative)
    {
        _start = _get();
        _end = relative ? _add(_start, _target) : _target;
    }

    /// <summary>The end value for the next run; the running one keeps its own.</summary>
    internal void Retarget(T end) => _target = end;

    internal override void Apply(float eased) => _set(_lerp(_start, _end, eased));
    internal override void ApplyStart() => _set(_start);
    internal override void ApplyEnd() => _set(_end);
}

/// <summary>Swings around the start value in decaying lobes and comes back to it exactly.</summary>
internal sealed class PunchDriver : TweenDriver
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;
    private int _lobes = 1;

    internal PunchDriver(Func<Vector3> get, Action<Vector3> set, Vector3 punch, int vibrato, float elasticity)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
    }

    internal override void Begin(World world, float duration, bool relative)
    {
        _start = _get();
        // vibrato is roughly full swings per second; each swing is a lobe out and a lobe back
        float lobes = 2f * Math.Max(0, _vibrato) * Math.Max(0f, duration);
        _lobes = lobes >= 1f && lobes < 10000f ? (int)MathF.Round(lobes) : lobes >= 10000f ? 10000 : 1;
    }

    internal override void Apply(float eased) => _set(_start + _punch * Curve(eased));

    private float Curve(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float x = p * _lobes;
        int lobe = Math.Min((int)x, _lobes - 1);
        float amplitude = 1f - (float)lobe / _lobes;
        // even lobes swing out, odd lobes swing back (by the elasticity); clamping keeps rounding at the seams from crossing over
        float s = MathF.Sin(MathF.PI * x);
        s = (lobe & 1) == 0 ? MathF.Max(0f, s) : MathF.Min(0f, s) * _elasticity;
        return s * amplitude;
    }

    internal override void ApplyStart() => _set(_start);
    internal override void ApplyEnd() => _set(_start);
}

/// <summary>Jumps between random offsets within a strength, optionally fading, and ends on the start value.</summary>
internal sealed class ShakeDriver : TweenDriver
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3 _start;
    private Vector3[] _keys = Array.Empty<Vector3>();

    /// <param name="duration">The tween's length, to size the offsets for it now rather than at its first play.</param>
    internal ShakeDriver(Func<Vector3> get, Action<Vector3> set, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = float.IsNaN(randomness) ? 90f : Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _keys = new Vector3[PointsFor(duration) + 2];
    }

    private int PointsFor(float duration)
    {
        float wanted = Math.Max(0, _vibrato) * (float.IsNaN(duration) ? 0f : Math.Max(0f, duration));
        return wanted >= 1f ? (int)MathF.Min(MathF.Round(wanted), 10000f) : 1;
    }

    internal override void Begin(World world, float duration, bool relative)
    {
        _start = _get();
        int points = PointsFor(duration);
        // offsets at evenly spaced moments: zero, the random points, zero again
        if (_keys.Length != points + 2) _keys = new Vector3[points + 2];
        else _keys[^1] = Vector3.Zero;
        var random = world.Random;
        float angle = random.Range(0f, 360f);
        for (int i = 1; i <= points; i++)
        {
            if (i > 1) angle += 180f + random.Range(-_randomness, _randomness);
            float amount = _fadeOut ? (float)(points - i + 1) / points : 1f;
            float rad = angle * MathUtil.Deg2Rad;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            _keys[i] = new Vector3(c * _strength.X, s * _strength.Y, c * _strength.Z) * amount;
        }
    }

    internal override void Apply(float eased)
    {
        if (_keys.Length < 2 || eased <= 0f || eased >= 1f) { _set(_start); return; }
        float x = eased * (_keys.Length - 1);
        int i = Math.Min((int)x, _keys.Length - 2);
        _set(_start + Vector3.Lerp(_keys[i], _keys[i + 1], x - i));
    }

    internal override void ApplyStart() => _set(_start);
    internal override void ApplyEnd() => _set(_start);
}

/// <summary>Interpolation and offset rules for each value type.</summary>
internal static class TweenMath
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;

    /// <summary>Integers step toward the end value: counting up rounds up, counting down rounds down.</summary>
    internal static readonly Func<int, int, float, int> LerpInt = static (a, b, t) =>
    {
        double v = a + ((double)b - a) * t;
        double r = b >= a ? Math.Ceiling(v - 1e-6) : Math.Floor(v + 1e-6);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    };
    internal static readonly Func<int, int, int> AddInt = static (a, b) =>
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    };

    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    internal static readonly Func<Vector4, Vector4, float, Vector4> LerpVector4 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.Lerp(a, b, t);
    internal static readonly Func<Color, Color, Color> AddColor = static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
