using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;

namespace Tenby.Game.Content.Blocks;

/// <summary>
/// The idle animations of the special blocks, each an animator with a short "IdleEffect" state and a rest pose:
/// the bomb's fuse spark flares while the bomb squashes a little, and a glint sweeps over the layer shell.
/// </summary>
public static class BlockIdleEffects
{
    public const float BombSeconds = 0.8f;
    public const float LayerSeconds = 0.7f;
    /// <summary>Where the fuse spark of the bomb icon sits, from the icon's centre.</summary>
    public static readonly Vector2 SparkOffset = new(27, 32);

    /// <summary>Adds the spark over the bomb icon and the animator that plays it.</summary>
    public static Animator AddBombIdle(BoomBlock block)
    {
        var front = block.frontImage ?? throw new InvalidOperationException("the bomb needs its icon first");
        var frontTrs = front.Transform;
        var sparkTrs = new GameObject(block.World, "Spark", frontTrs).Transform;
        sparkTrs.SizeDelta = new Vector2(40, 40);
        sparkTrs.LocalPosition = new Vector3(SparkOffset, 0);
        var spark = sparkTrs.GameObject.AddComponent<Image>();
        spark.Sprite = BlockArt.Spark;
        spark.RaycastTarget = false;
        spark.Color = Color.White.WithAlpha(0);
        spark.Material = Materials.HslAdjust;
        block.idleOverlay = spark;

        var spin = AnimationCurve.Of(0, 0, BombSeconds, 120);
        spin.Linear = true;
        var effect = new AnimationClip("BombIdleEffect", BombSeconds)
            .Add(new AlphaTrack(spark, AnimationCurve.Of(0, 0, 0.1f, 1, 0.25f, 0.55f, 0.38f, 1, BombSeconds, 0)))
            .Add(new TransformTrack(sparkTrs, TransformProperty.LocalScale, AnimationCurve.Of(0, 0.5f, 0.1f, 1.35f, 0.25f, 0.9f, 0.38f, 1.25f, BombSeconds, 0.6f)))
            .Add(new TransformTrack(sparkTrs, TransformProperty.LocalRotation, spin))
            .Add(new TransformTrack(frontTrs, TransformProperty.LocalScaleX, AnimationCurve.Of(0, 1, 0.14f, 1.09f, 0.32f, 0.95f, 0.5f, 1.02f, 0.66f, 1)))
            .Add(new TransformTrack(frontTrs, TransformProperty.LocalScaleY, AnimationCurve.Of(0, 1, 0.14f, 0.9f, 0.32f, 1.06f, 0.5f, 0.98f, 0.66f, 1)));
        var rest = new AnimationClip("BombIdle", 0.05f)
            .Add(new AlphaTrack(spark, AnimationCurve.Of(0, 0)))
            .Add(new TransformTrack(sparkTrs, TransformProperty.LocalScale, AnimationCurve.Of(0, 1)))
            .Add(new TransformTrack(sparkTrs, TransformProperty.LocalRotation, AnimationCurve.Of(0, 0)))
            .Add(new TransformTrack(frontTrs, TransformProperty.LocalScale, AnimationCurve.Of(0, 1)));
        return AddAnimator(block, effect, rest);
    }

    /// <summary>Adds the glint over the layer shell and the animator that plays it.</summary>
    public static Animator AddLayerIdle(LayerBlock block)
    {
        var shell = block.frontImage ?? throw new InvalidOperationException("the layer block needs its shell first");
        var shellTrs = shell.Transform;
        var glintTrs = new GameObject(block.World, "Glint", shellTrs).Transform;
        glintTrs.SizeDelta = new Vector2(85, 85);
        var glint = glintTrs.GameObject.AddComponent<Image>();
        glint.Sprite = BlockArt.Glint(0);
        glint.RaycastTarget = false;
        glint.Color = Color.White.WithAlpha(0);
        glint.Material = Materials.HslAdjust;
        block.idleOverlay = glint;

        var frames = new (float, Sprite?)[BlockArt.GlintFrames];
        float step = (LayerSeconds - 0.1f) / BlockArt.GlintFrames;
        for (int i = 0; i < frames.Length; i++) frames[i] = (i * step, BlockArt.Glint(i));
        var effect = new AnimationClip("LayerIdleEffect", LayerSeconds)
            .Add(new SpriteTrack(glint, frames))
            .Add(new AlphaTrack(glint, AnimationCurve.Of(0, 0, 0.08f, 0.95f, 0.45f, 0.95f, LayerSeconds - 0.1f, 0)))
            .Add(new TransformTrack(shellTrs, TransformProperty.LocalScale, AnimationCurve.Of(0, 1, 0.25f, 1.04f, 0.55f, 1)));
        var rest = new AnimationClip("LayerIdle", 0.05f)
            .Add(new SpriteTrack(glint, (0f, BlockArt.Glint(0))))
            .Add(new AlphaTrack(glint, AnimationCurve.Of(0, 0)))
            .Add(new TransformTrack(shellTrs, TransformProperty.LocalScale, AnimationCurve.Of(0, 1)));
        return AddAnimator(block, effect, rest);
    }

    private static Animator AddAnimator(OnBoardBlock block, AnimationClip effect, AnimationClip rest)
    {
        var ani = block.GameObject.AddComponent<Animator>();
        ani.AddState(OnBoardBlock.IdleEffectState, effect, OnBoardBlock.IdleRestState);
        ani.AddState(OnBoardBlock.IdleRestState, rest);
        ani.DefaultState = OnBoardBlock.IdleRestState;
        ani.Enabled = false; // the block turns it on when it is put to use
        block.blockAni = ani;
        return ani;
    }
}
