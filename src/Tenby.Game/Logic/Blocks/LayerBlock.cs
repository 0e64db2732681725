using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>A two-layer block: its shell comes off at the first hit, the block goes at the second.</summary>
public sealed class LayerBlock : OnBoardBlock, IDisruptSpecialBlock
{
    /// <summary>The outer shell.</summary>
    public Image? frontImage;

    protected override BlockLogic CreateLogic() => new LayerLogic();

    public LayerLogic Layer => (LayerLogic)Logic;

    public OnBlockType savingBlockType { get => Layer.savingBlockType; set => Layer.savingBlockType = value; }
    public bool isBreaked { get => Layer.isBreaked; set => Layer.isBreaked = value; }
    public bool OnDisruptBlock(bool isFirstBreak) => Layer.OnDisruptBlock(isFirstBreak);

    public override void PreInit()
    {
        base.PreInit();
        if (frontImage != null) frontImage.Material = Materials.HslAdjust;
    }

    public override void InitOnBoardBlock(int shapeID, Color shapeColor)
    {
        base.InitOnBoardBlock(shapeID, shapeColor);
        if (frontImage != null)
        {
            frontImage.Sprite = SkinManager.Instance.GetBlockSkin(OnBlockType.LayerBlock2, shapeID);
            frontImage.Transform.SetSize(new Vector2(85, 85));
            frontImage.Transform.LocalScale = Vector3.One;
            frontImage.Enabled = true;
            frontImage.Color = Color.White;
        }
    }

    public override void ReleaseBlock()
    {
        base.ReleaseBlock();
        if (frontImage != null) frontImage.Transform.LocalScale = Vector3.One;
    }

    public override void KillTweens()
    {
        base.KillTweens();
        if (frontImage != null) { Tweens.Kill(frontImage); Tweens.Kill(frontImage.Transform); }
    }

    public override void ActivateBlock(bool isActivate, float changeTime)
    {
        base.ActivateBlock(isActivate, changeTime);
        ActivateImage(frontImage, isActivate, changeTime, Desaturated);
        ActivateImage(idleOverlay, isActivate, changeTime, DimmedLight);
    }

    /// <summary>True when the reach is handled here (the strip shown, or nothing to show); false plays the break.</summary>
    public bool BreakLayerBlock(bool isFirstBreak)
    {
        bool handled = Layer.BreakLayerBlock(isFirstBreak, out var startStrip);
        if (startStrip) StartCoroutine(StripRoutine());
        return handled;
    }

    /// <summary>Shakes, then the shell shrinks and fades away, leaving a plain block.</summary>
    private IEnumerator StripRoutine()
    {
        StopIdleEffect(); // the block left behind is a plain one
        Tweens.Complete(Transform);
        Transform.ShakePosition(0.3f, 20f, 100, 90f);
        yield return new WaitForSeconds(0.5f);
        if (BoardParticlePool.HasInstance)
            BoardParticlePool.Instance.FireParticle(BoardParticleType.Layer2_Effect, Transform.Position.Xy(), shapeID);
        if (frontImage == null) yield break;
        frontImage.Transform.TweenScale(0f, 0.4f).SetEase(Ease.InOutBack, 1.3f);
        yield return frontImage.TweenFade(0f, 0.4f);
    }
}
