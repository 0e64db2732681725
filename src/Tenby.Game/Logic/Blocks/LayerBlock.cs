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

    private readonly WaitForSeconds _shakeToStrip = new(0.5f);
    // the strip and its tweens, replayed each time; only the block holds them
    private KeptRoutine? _strip;
    private Tween? _shake, _shellShrink, _shellFade;

    protected override BlockLogic CreateLogic() => new LayerLogic();

    public LayerLogic Layer => (LayerLogic)Logic;

    public OnBlockType savingBlockType { get => Layer.savingBlockType; set => Layer.savingBlockType = value; }
    public bool isBreaked { get => Layer.isBreaked; set => Layer.isBreaked = value; }
    public bool OnDisruptBlock(bool isFirstBreak) => Layer.OnDisruptBlock(isFirstBreak);

    public override void PreInit()
    {
        base.PreInit();
        if (frontImage != null) frontImage.Material = Materials.HslAdjust;
        PrepareStrip();
    }

    private void PrepareStrip()
    {
        _strip ??= new KeptRoutine(this, StripLoop);
        _shake ??= Transform.ShakePosition(0.3f, 20f, 100, 90f).AtRest();
        if (frontImage == null) return;
        _shellShrink ??= frontImage.Transform.TweenScale(0f, 0.4f).SetEase(Ease.InOutBack, 1.3f).AtRest();
        _shellFade ??= frontImage.TweenFade(0f, 0.4f).AtRest();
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
        if (startStrip)
        {
            PrepareStrip();
            _strip!.Start(this);
        }
        return handled;
    }

    /// <summary>Each pass: shakes, then the shell shrinks and fades away, leaving a plain block.</summary>
    private IEnumerator StripLoop()
    {
        while (true)
        {
            StopIdleEffect(); // the block left behind is a plain one
            Tweens.Complete(Transform);
            _shake!.Replay();
            yield return _shakeToStrip;
            if (BoardParticlePool.HasInstance)
                BoardParticlePool.Instance.FireParticle(BoardParticleType.Layer2_Effect, Transform.Position.Xy(), shapeID);
            if (frontImage != null)
            {
                _shellShrink!.Replay();
                yield return _shellFade!.Replay();
            }
            yield return KeptRoutine.EndOfRun;
        }
    }
}
