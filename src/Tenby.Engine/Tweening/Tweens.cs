using System.Numerics;

namespace Tenby.Engine;

/// <summary>Makes tweens in the current world and finds them again by target.</summary>
public static class Tweens
{
    /// <summary>Makes sure the current world has a tween runner (the first tween would add one anyway).</summary>
    public static void Init() => World.Current.System<TweenRunner>();

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Create(new ValueDriver<float>(getter, setter, end, TweenMath.LerpFloat, TweenMath.AddFloat), duration);

    /// <summary>An integer count; values between the ends round toward the end value.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Create(new ValueDriver<int>(getter, setter, end, TweenMath.LerpInt, TweenMath.AddInt), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Create(new ValueDriver<Vector2>(getter, setter, end, TweenMath.LerpVector2, TweenMath.AddVector2), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Create(new ValueDriver<Vector3>(getter, setter, end, TweenMath.LerpVector3, TweenMath.AddVector3), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Create(new ValueDriver<Vector4>(getter, setter, end, TweenMath.LerpVector4, TweenMath.AddVector4), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Create(new ValueDriver<Color>(getter, setter, end, TweenMath.LerpColor, TweenMath.AddColor), duration);

    internal static Tween Create(TweenDriver driver, float duration, object? target = null, Ease ease = Ease.OutQuad)
    {
        var world = World.Current;
        var tween = new Tween(world, driver, duration, ease);
        if (target != null) tween.SetTarget(target);
        world.System<TweenRunner>().Add(tween);
        return tween;
    }

    private static TweenRunner? Runner => World.HasCurrent ? World.Current.GetSystem<TweenRunner>() : null;

    /// <summary>Kills every active tween of the target (completing each first if asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => target == null ? 0 : Runner?.Kill(target, complete) ?? 0;

    public static int Complete(object target) => target == null ? 0 : Runner?.Complete(target) ?? 0;

    public static int Pause(object target) => target == null ? 0 : Runner?.Pause(target) ?? 0;

    public static int Play(object target) => target == null ? 0 : Runner?.Play(target) ?? 0;

    /// <summary>Puts the target's active tweens back to their start values and pauses them.</summary>
    public static int Rewind(object target) => target == null ? 0 : Runner?.Rewind(target) ?? 0;

    /// <summary>Puts the target's active tweens back to their start values, then kills them; returns how many.</summary>
    public static int RewindAndKill(object target)
    {
        Rewind(target);
        return Kill(target);
    }

    public static bool IsTweening(object target) => target != null && (Runner?.IsTweening(target) ?? false);

    public static int KillAll(bool complete = false) => Runner?.KillAll(complete) ?? 0;

    public static int ActiveCount => Runner?.ActiveCount ?? 0;
}
