namespace Tenby.Engine;

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A value over time through its keys, sorted by time. Between keys the value eases in and out (or runs
/// straight when <see cref="Linear"/> is set); before the first key it holds the first value, after the last the last.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public bool Linear { get; set; }
    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A curve through (time, value) pairs given one after the other.</summary>
    public static AnimationCurve Of(params float[] timeValuePairs)
    {
        if (timeValuePairs.Length % 2 != 0) throw new ArgumentException("pairs of time and value are expected", nameof(timeValuePairs));
        var keys = new Keyframe[timeValuePairs.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(timeValuePairs[2 * i], timeValuePairs[2 * i + 1]);
        return new AnimationCurve(keys);
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        float t = span > 0 ? (time - a.Time) / span : 1;
        if (!Linear) t = t * t * (3 - 2 * t);
        return a.Value + (b.Value - a.Value) * t;
    }
}
