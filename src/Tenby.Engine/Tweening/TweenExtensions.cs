using System.Numerics;

namespace Tenby.Engine;

/// <summary>Tweens of transforms, graphics and canvas groups. Each tween's target is the component it is called on.</summary>
public static class TweenExtensions
{
    // ---- transform: position ----

    /// <summary>Moves to a canvas-space position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float d) =>
        Vector3Tween(t, () => t.Position, v => t.Position = v, to, d);

    public static Tween TweenMoveX(this Transform t, float to, float d) =>
        FloatTween(t, () => t.Position.X, x => { var p = t.Position; t.Position = new Vector3(x, p.Y, p.Z); }, to, d);

    public static Tween TweenMoveY(this Transform t, float to, float d) =>
        FloatTween(t, () => t.Position.Y, y => { var p = t.Position; t.Position = new Vector3(p.X, y, p.Z); }, to, d);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float d) =>
        Vector3Tween(t, () => t.LocalPosition, v => t.LocalPosition = v, to, d);

    public static Tween TweenLocalMoveX(this Transform t, float to, float d) =>
        FloatTween(t, () => t.LocalPosition.X, x => { var p = t.LocalPosition; t.LocalPosition = new Vector3(x, p.Y, p.Z); }, to, d);

    public static Tween TweenLocalMoveY(this Transform t, float to, float d) =>
        FloatTween(t, () => t.LocalPosition.Y, y => { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, y, p.Z); }, to, d);

    public static Tween TweenAnchorPos(this Transform t, Vector2 to, float d) =>
        Tweens.Create(new ValueDriver<Vector2>(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to,
            TweenMath.LerpVector2, TweenMath.AddVector2), d, t);

    public static Tween TweenAnchorPosX(this Transform t, float to, float d) =>
        FloatTween(t, () => t.AnchoredPosition.X, x => t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y), to, d);

    public static Tween TweenAnchorPosY(this Transform t, float to, float d) =>
        FloatTween(t, () => t.AnchoredPosition.Y, y => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), to, d);

    // ---- transform: scale and rotation ----

    public static Tween TweenScale(this Transform t, Vector3 to, float d) =>
        Vector3Tween(t, () => t.LocalScale, v => t.LocalScale = v, to, d);

    /// <summary>Scales all three axes to the same value.</summary>
    public static Tween TweenScale(this Transform t, float to, float d) => t.TweenScale(new Vector3(to, to, to), d);

    /// <summary>Turns the local z rotation to an angle in degrees, the long way if asked: -540 turns one and a half times.</summary>
    public static Tween TweenRotate(this Transform t, float zDegrees, float d) =>
        FloatTween(t, () => t.LocalRotation, z => t.LocalRotation = z, zDegrees, d);

    // ---- transform: punch and shake ----

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and back, in decaying swings, ending exactly where it began.
    /// <paramref name="vibrato"/> is about the number of swings per second; <paramref name="elasticity"/> (0..1) how far
    /// each swing goes back beyond the start.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Create(new PunchDriver(() => t.LocalScale, v => t.LocalScale = v, punch, vibrato, elasticity), d, t, Ease.Linear);

    public static Tween PunchPosition(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Create(new PunchDriver(() => t.LocalPosition, v => t.LocalPosition = v, punch, vibrato, elasticity), d, t, Ease.Linear);

    public static Tween PunchRotation(this Transform t, float degrees, float d, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Create(new PunchDriver(() => new Vector3(t.LocalRotation, 0f, 0f), v => t.LocalRotation = v.X,
            new Vector3(degrees, 0f, 0f), vibrato, elasticity), d, t, Ease.Linear);

    /// <summary>
    /// Shakes the local position in the plane by random offsets up to <paramref name="strength"/>, ending on the start.
    /// <paramref name="vibrato"/> is the number of new offsets per second; <paramref name="randomness"/> (0..180 degrees)
    /// how far each offset's direction strays from the opposite of the last one.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float d, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(d, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (z follows x).</summary>
    public static Tween ShakePosition(this Transform t, float d, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Create(new ShakeDriver(() => t.LocalPosition, v => t.LocalPosition = v, strength, vibrato, randomness, fadeOut, d), d, t, Ease.Linear);

    public static Tween ShakeRotation(this Transform t, float d, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Create(new ShakeDriver(() => new Vector3(t.LocalRotation, 0f, 0f), v => t.LocalRotation = v.X,
            new Vector3(strength, 0f, 0f), vibrato, randomness, fadeOut, d), d, t, Ease.Linear);

    public static Tween ShakeScale(this Transform t, float d, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(d, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float d, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Create(new ShakeDriver(() => t.LocalScale, v => t.LocalScale = v, strength, vibrato, randomness, fadeOut, d), d, t, Ease.Linear);

    // ---- graphics ----

    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float d) =>
        FloatTween(g, () => g.Color.A, a => g.Color = g.Color.WithAlpha(a), alpha, d);

    public static Tween TweenColor(this Graphic g, Color to, float d) =>
        Tweens.Create(new ValueDriver<Color>(() => g.Color, c => g.Color = c, to, TweenMath.LerpColor, TweenMath.AddColor), d, g);

    public static Tween TweenMaterialVector(this Graphic g, Vector4 to, float d) =>
        Tweens.Create(new ValueDriver<Vector4>(() => g.MaterialVector, v => g.MaterialVector = v, to,
            TweenMath.LerpVector4, TweenMath.AddVector4), d, g);

    public static Tween TweenFillAmount(this Image i, float to, float d) =>
        FloatTween(i, () => i.FillAmount, f => i.FillAmount = f, to, d);

    public static Tween TweenFade(this CanvasGroup g, float alpha, float d) =>
        FloatTween(g, () => g.Alpha, a => g.Alpha = a, alpha, d);

    private static Tween FloatTween(Component target, Func<float> get, Action<float> set, float to, float d) =>
        Tweens.Create(new ValueDriver<float>(get, set, to, TweenMath.LerpFloat, TweenMath.AddFloat), d, target);

    private static Tween Vector3Tween(Component target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float d) =>
        Tweens.Create(new ValueDriver<Vector3>(get, set, to, TweenMath.LerpVector3, TweenMath.AddVector3), d, target);
}
