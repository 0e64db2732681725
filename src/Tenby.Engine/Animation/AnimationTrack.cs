/*
 * Writes animated values into transforms, graphics and images. A clip's Sample passes one time to
 * its tracks in the order they were added, so where two write the same property the later one
 * wins. Transform and alpha tracks take a number from their AnimationCurve, while sprite tracks
 * step through sorted keys. Tracks hold no playback position, so a time can be sampled in any
 * order, backwards included.
 */
using System.Numerics;

namespace Tenby.Engine;

/// <summary>One animated property of a clip; sampling it writes the value at a time into its target.</summary>
public abstract class AnimationTrack
{
    public abstract void Sample(float time);
}

/// <summary>The transform properties a clip can animate.</summary>
public enum TransformProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,
    /// <summary>Both scale axes at once.</summary>
    LocalScale,
    LocalRotation,
}

/// <summary>A transform property following a curve.</summary>
public sealed class TransformTrack : AnimationTrack
{
    public Transform Target { get; }
    public TransformProperty Property { get; }
    public AnimationCurve Curve { get; }

    public TransformTrack(Transform target, TransformProperty property, AnimationCurve curve)
    {
        Target = target;
        Property = property;
        Curve = curve;
    }

    public override void Sample(float time)
    {
        float v = Curve.Evaluate(time);
        var t = Target;
        switch (Property)
        {
            // The vector is set whole, so the other axes are read back from the target; this lets
            // separate X and Y tracks work on one transform.
            case TransformProperty.LocalPositionX:
                t.LocalPosition = new Vector3(v, t.LocalPosition.Y, t.LocalPosition.Z);
                break;
            case TransformProperty.LocalPositionY:
                t.LocalPosition = new Vector3(t.LocalPosition.X, v, t.LocalPosition.Z);
                break;
            case TransformProperty.LocalScaleX:
                t.LocalScale = new Vector3(v, t.LocalScale.Y, t.LocalScale.Z);
                break;
            case TransformProperty.LocalScaleY:
                t.LocalScale = new Vector3(t.LocalScale.X, v, t.LocalScale.Z);
                break;
            case TransformProperty.LocalScale:
                t.LocalScale = new Vector3(v, v, t.LocalScale.Z);
                break;
            case TransformProperty.LocalRotation:
                t.LocalRotation = v;
                break;
        }
    }
}

/// <summary>The alpha of a graphic's colour following a curve.</summary>
public sealed class AlphaTrack : AnimationTrack
{
    public Graphic Target { get; }
    public AnimationCurve Curve { get; }

    public AlphaTrack(Graphic target, AnimationCurve curve)
    {
        Target = target;
        Curve = curve;
    }

    /// <summary>
    /// The clamp keeps a curve value such as 1.2 at 1; a curve without keys evaluates to 0.
    /// </summary>
    public override void Sample(float time) => Target.Color = Target.Color.WithAlpha(MathUtil.Clamp01(Curve.Evaluate(time)));
}

/// <summary>An image showing one sprite after another: each key's sprite holds from its time until the next key.</summary>
public sealed class SpriteTrack : AnimationTrack
{
    private readonly float[] _times;
    private readonly Sprite?[] _sprites;

    public Image Target { get; }

    public SpriteTrack(Image target, params (float Time, Sprite? Sprite)[] keys)
    {
        // SpriteAt reads index 0 without a check, so one key must exist.
        if (keys.Length == 0) throw new ArgumentException("a sprite track needs a key", nameof(keys));
        Target = target;
        // Sorting a clone leaves the caller's array in its order. Array.Sort is not stable, so
        // keys sharing a time may end up either way round.
        var sorted = (ValueTuple<float, Sprite?>[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        _times = new float[sorted.Length];
        _sprites = new Sprite?[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Item1;
            _sprites[i] = sorted[i].Item2;
        }
    }

    public Sprite? SpriteAt(float time)
    {
        // With times 0, 0.1 and 0.2, time 0.15 stops at index 1 and 0.2 at index 2; a time before
        // the first key gives the first sprite.
        int i = 0;
        while (i + 1 < _times.Length && _times[i + 1] <= time) i++;
        return _sprites[i];
    }

    public override void Sample(float time)
    {
        var s = SpriteAt(time);
        // Assigns only on a change, so the Sprite setter does not run every frame while one key
        // holds.
        if (!ReferenceEquals(Target.Sprite, s)) Target.Sprite = s;
    }
}
