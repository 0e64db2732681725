/*
 * Shows the two bomb kinds on the board and animates their explosions. The rules live in the logic
 * object each block creates: a hit passes through OnDestoryBlock to that object, which clears
 * cells, while Break only plays the picture. Break stores the caller's callback and starts a kept
 * routine, whose loop takes the callback at the start of each pass and hands it on or calls it
 * near the end. Tweens are made once, kept at rest and replayed, so InitOnBoardBlock must put back
 * the scales, colours and visibility that an earlier break changed.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>A bomb on the board: blasts its column or row when a line reaches it.</summary>
public class BoomBlock : OnBoardBlock, IDestorySpecialBlock
{
    /// <summary>Flash overlay of the explosion.</summary>
    public Image? blockFade;
    /// <summary>The bomb icon; its HSL adjust greys it when the board dims.</summary>
    public Image? frontImage;
    /// <summary>Set once the animation has staged this bomb's explosion.</summary>
    public bool isAnimated;

    // the bomb's own tweens and its break, replayed each time; only the bomb holds them
    private Tween? _flashFade, _flashGrow, _spin, _iconSwell, _iconBack;
    private KeptRoutine? _break;
    /// <summary>
    /// Carries the callback from Break into the loop, because the kept routine is built once and
    /// its loop takes no arguments.
    /// </summary>
    private Action<OnBoardBlock>? _breakDone;

    protected override BlockLogic CreateLogic() => new BoomLogic();

    /// <summary>
    /// The cast holds because CreateLogic returns a BoomLogic here and a BoomRangeLogic, which
    /// derives from it, in the range bomb. An override returning another kind would make this
    /// throw.
    /// </summary>
    public BoomLogic Boom => (BoomLogic)Logic;

    public bool isUsed { get => Boom.isUsed; set => Boom.isUsed = value; }

    public void OnDestoryBlock(IBoardDestroy gameBoard, IntVec2 boardSize, IntVec2 basePos, BoomDir isWidth) =>
        Boom.OnDestoryBlock(gameBoard, boardSize, basePos, isWidth);

    public override void PreInit()
    {
        base.PreInit();
        if (frontImage != null) frontImage.Material = Materials.HslAdjust;
        PrepareBombTweens();
        PrepareFlight(); // the character throws bombs
        // BreakLoop is virtual, so a range bomb gets its own loop here without overriding PreInit.
        _break ??= new KeptRoutine(this, BreakLoop);
    }

    /// <summary>Makes the bomb's own tweens, at rest, so its break makes no new ones.</summary>
    protected virtual void PrepareBombTweens()
    {
        if (blockFade != null)
        {
            _flashFade ??= blockFade.TweenFade(0f, 0.5f).AtRest();
            _flashGrow ??= blockFade.Transform.TweenScale(2f, 0.5f).AtRest();
        }
        if (frontImage == null) return;
        // 540 degrees is one and a half turns. Its 1 second matches the icon's swell and return in
        // the plain break, 0.6 + 0.4.
        _spin ??= frontImage.Transform.TweenRotate(-540f, 1f).AtRest();
        _iconSwell ??= frontImage.Transform.TweenScale(1.3f, 0.6f).AtRest();
        _iconBack ??= frontImage.Transform.TweenScale(1f, 0.4f).AtRest();
    }

    public override void InitOnBoardBlock(int shapeID, Color shapeColor)
    {
        // Runs at each reuse of the block: the last break may have left the icon turned and the
        // flash enlarged and visible.
        base.InitOnBoardBlock(shapeID, shapeColor);
        if (frontImage != null)
        {
            frontImage.Sprite = SkinManager.Instance.GetBlockSkin(OnBlockType.BoomBlock, shapeID);
            frontImage.Transform.LocalEulerAngles = Vector3.Zero;
            frontImage.Transform.LocalScale = Vector3.One;
            frontImage.Enabled = true;
        }
        if (blockFade != null)
        {
            blockFade.Color = shapeColor;
            blockFade.GameObject.SetActive(false);
        }
        isAnimated = false;
    }

    public override void ReleaseBlock()
    {
        base.ReleaseBlock();
        if (frontImage != null) frontImage.Transform.LocalEulerAngles = Vector3.Zero;
    }

    public override void KillTweens()
    {
        base.KillTweens();
        // Tweens are killed by their target, so the image and its transform each need their own
        // call: fades run on the image, scales and turns on the transform.
        if (frontImage != null) { Tweens.Kill(frontImage); Tweens.Kill(frontImage.Transform); }
        if (blockFade != null) { Tweens.Kill(blockFade); Tweens.Kill(blockFade.Transform); }
    }

    public override void ActivateBlock(bool isActivate, float changeTime)
    {
        base.ActivateBlock(isActivate, changeTime);
        ActivateImage(frontImage, isActivate, changeTime, Desaturated);
        ActivateImage(idleOverlay, isActivate, changeTime, DimmedLight);
    }

    public override Coroutine? Break(Behaviour runner, Action<OnBoardBlock> done)
    {
        // Must be set before Start, since the loop takes it as the first step of its pass.
        _breakDone = done;
        return (_break ??= new KeptRoutine(this, BreakLoop)).Start(runner);
    }

    /// <summary>The one asked for by the break starting now.</summary>
    protected Action<OnBoardBlock> TakeBreakDone()
    {
        // Requires that Break has just stored a callback. Clearing the field keeps the block from
        // holding on to the caller afterwards.
        var done = _breakDone!;
        _breakDone = null;
        return done;
    }

    /// <summary>Each pass: flashes, spins the icon, swells and bursts, then breaks like any block.</summary>
    protected virtual IEnumerator BreakLoop()
    {
        while (true)
        {
            var done = TakeBreakDone();
            StartFlash();
            yield return null;
            FireBoom();
            if (frontImage != null)
            {
                // Ensures the icon tweens exist before the two forced uses below.
                PrepareBombTweens();
                yield return _iconSwell!.Replay();
                yield return _iconBack!.Replay();
            }
            // The callback is passed on to the common break; the two waits after it keep this pass
            // alive until the swell and shrink have had their time, and then the flash is hidden.
            PlayBreak(done);
            yield return BreakSwell;
            yield return BreakShrink;
            if (blockFade != null) blockFade.GameObject.SetActive(false);
            yield return KeptRoutine.EndOfRun;
        }
    }

    protected void StartFlash()
    {
        PrepareBombTweens();
        StopIdleEffect();
        if (frontImage != null) frontImage.Transform.LocalEulerAngles = Vector3.Zero;
        if (blockFade != null)
        {
            blockFade.GameObject.SetActive(true);
            // Full size and full alpha are restored first, because the last flash ended at double
            // size and alpha 0.
            blockFade.Transform.LocalScale = Vector3.One;
            blockFade.Color = blockFade.Color.WithAlpha(1f);
            _flashFade!.Replay();
            _flashGrow!.Replay();
        }
        // Stays null when the block has no icon.
        _spin?.Replay();
    }

    protected void FireBoom()
    {
        if (BoardParticlePool.HasInstance)
            BoardParticlePool.Instance.FireParticle(BoardParticleType.Boom_Effect, Transform.Position.Xy(), shapeID);
    }
}

/// <summary>A range bomb: clears the 3 x 3 square around it, with rings that grow out of it.</summary>
public sealed class BoomRangeBlock : BoomBlock
{
    /// <summary>
    /// The first two are the inner and outer ring and the only ones that grow; further entries are
    /// merely shown.
    /// </summary>
    public Image[] _circleLasers = Array.Empty<Image>();
    public CanvasGroup? _blockCanvasGroup;

    private readonly WaitForSeconds _flashToRings = new(0.6f), _ringsToBurst = new(0.2f);
    private Tween? _iconBurst, _innerRing, _outerRing, _fadeOut;

    protected override BlockLogic CreateLogic() => new BoomRangeLogic();

    protected override void PrepareBombTweens()
    {
        base.PrepareBombTweens();
        if (frontImage != null) _iconBurst ??= frontImage.Transform.TweenScale(1.9f, 0.1f).AtRest();
        // With fewer than two rings neither tween is made, and the break skips the growing step.
        if (_circleLasers.Length >= 2)
        {
            _innerRing ??= _circleLasers[0].Transform.TweenScale(2.2f, 0.2f).AtRest();
            _outerRing ??= _circleLasers[1].Transform.TweenScale(2.9f, 0.3f).AtRest();
        }
        if (_blockCanvasGroup != null) _fadeOut ??= _blockCanvasGroup.TweenFade(0f, 0.4f).AtRest();
    }

    public override void InitOnBoardBlock(int shapeID, Color shapeColor)
    {
        // The base call sets the plain bomb's sprite, so the range sprite has to be assigned after
        // it.
        base.InitOnBoardBlock(shapeID, shapeColor);
        if (frontImage != null)
        {
            frontImage.Sprite = SkinManager.Instance.GetBlockSkin(OnBlockType.BoomRangeBlock, shapeID);
            frontImage.Transform.LocalScale = Vector3.One;
            frontImage.Enabled = true;
            // The break switches the icon's object off, so enabling the image alone would not
            // bring it back.
            frontImage.GameObject.SetActive(true);
            frontImage.MaterialVector = Vector4.Zero;
        }
        for (int i = 0; i < _circleLasers.Length; i++)
        {
            var ring = _circleLasers[i];
            ring.Transform.LocalScale = Vector3.One;
            ring.Color = shapeColor.WithAlpha(0.5f);
            ring.GameObject.SetActive(false);
        }
        // The break fades the whole block to 0; without this a reused block would stay invisible.
        if (_blockCanvasGroup != null) _blockCanvasGroup.Alpha = 1f;
    }

    public override void KillTweens()
    {
        base.KillTweens();
        for (int i = 0; i < _circleLasers.Length; i++) Tweens.Kill(_circleLasers[i].Transform);
        if (_blockCanvasGroup != null) Tweens.Kill(_blockCanvasGroup);
    }

    protected override IEnumerator BreakLoop()
    {
        while (true)
        {
            var done = TakeBreakDone();
            // Moves the block to the end of its siblings so that its growing rings draw over the
            // neighbouring blocks.
            Transform.SetAsLastSibling();
            StartFlash();
            yield return null;
            FireBoom();
            yield return _flashToRings;
            for (int i = 0; i < _circleLasers.Length; i++) _circleLasers[i].GameObject.SetActive(true);
            _iconBurst?.Replay();
            if (_innerRing != null && _outerRing != null)
            {
                _innerRing.Replay();
                // Waiting for the outer ring covers both, as it takes 0.3 seconds and the inner
                // one 0.2.
                yield return _outerRing.Replay();
            }
            yield return _ringsToBurst;
            // Shape -1 means no shape; this effect takes no gradient from the skin.
            if (BoardParticlePool.HasInstance)
                BoardParticlePool.Instance.FireParticle(BoardParticleType.BoomRange_Effect, Transform.Position.Xy(), -1);
            GameBoard.PlayEffect(EffectSound.BoomLaser);
            frontImage?.GameObject.SetActive(false);
            if (_fadeOut != null) yield return _fadeOut.Replay();
            // Called directly once the fade ends, as this loop does not go through PlayBreak. By
            // the set times that is about 0.6 + 0.3 + 0.2 + 0.4 = 1.5 seconds after the flash.
            done(this);
            if (blockFade != null) blockFade.GameObject.SetActive(false);
            yield return KeptRoutine.EndOfRun;
        }
    }
}
