using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// A block object: first inside a piece, then on the board. Its rule state is <see cref="Logic"/>; this object shows
/// it and plays its animations.
/// </summary>
public abstract class OnBoardBlock : BlockBase
{
    public static readonly Color DimColor = new(0.7f, 0.7f, 0.7f, 1f);

    private BlockLogic? _logic;
    /// <summary>The state the idle loop plays now and then.</summary>
    public const string IdleEffectState = "IdleEffect";
    /// <summary>The rest pose the animator shows between plays and after it stops.</summary>
    public const string IdleRestState = "Idle";

    public Color oriColor;
    /// <summary>Plays the idle effect; blocks without one leave it empty.</summary>
    public Animator? blockAni;
    /// <summary>What the idle effect lights over the block (the bomb's spark, the layer's glint); it greys with it.</summary>
    public Image? idleOverlay;
    /// <summary>Idle effect loop; only blocks with an idle animation run one.</summary>
    public Coroutine? blockIdleEffectCo;

    /// <summary>The rule state this block shows.</summary>
    public BlockLogic Logic
    {
        get
        {
            if (_logic == null)
            {
                _logic = CreateLogic();
                _logic.view = this;
            }
            return _logic;
        }
    }

    public int shapeID => Logic.shapeID;

    protected abstract BlockLogic CreateLogic();

    /// <summary>Set by the pool each time the block is handed out.</summary>
    public void SetBlockType(OnBlockType type)
    {
        blockType = type;
        Logic.blockType = type;
    }

    public virtual void InitOnBoardBlock(int shapeID, Color shapeColor)
    {
        InitBlock(shapeColor);
        Logic.Init(shapeID);
        if (blockAni != null)
        {
            StopIdleEffect();
            blockAni.Enabled = true;
            StartIdleEffect();
        }
        oriColor = shapeColor;
        ActivateBlock(true, 0);
    }

    public override void PreInit()
    {
        base.PreInit();
        PrepareTweens();
    }

    public override void ReleaseBlock() => StopIdleEffect();

    public void StopIdleEffect()
    {
        if (blockIdleEffectCo != null)
        {
            StopCoroutine(blockIdleEffectCo);
            blockIdleEffectCo = null;
        }
        if (blockAni != null)
        {
            if (blockAni.HasState(IdleRestState)) blockAni.Play(IdleRestState);
            blockAni.Enabled = false;
        }
    }

    /// <summary>A block in use that was hidden with its piece starts its idle loop again when shown.</summary>
    protected override void OnEnable()
    {
        if (blockAni != null && blockAni.Enabled && (blockIdleEffectCo == null || blockIdleEffectCo.IsDone)) StartIdleEffect();
    }

    // the idle loop and the handle of its last run, kept so that starting it again makes nothing new
    private IdleEffectLoop? _idleLoop;
    private Coroutine? _idleHandle;

    private void StartIdleEffect()
    {
        if (!GameObject.ActiveInHierarchy || blockAni == null)
        {
            blockIdleEffectCo = null;
            return;
        }
        // the last run has been stopped (or never ran), so its loop is free to start again
        blockIdleEffectCo = _idleHandle = StartCoroutine((_idleLoop ??= new IdleEffectLoop(blockAni)).Restarted(), _idleHandle);
    }

    /// <summary>Active shows the block's colour at once; inactive greys it over the given time.</summary>
    public virtual void ActivateBlock(bool isActivate, float changeTime)
    {
        if (blockBG == null) return;
        Tweens.Kill(blockBG);
        if (isActivate) blockBG.Color = oriColor;
        else if (changeTime <= 0) blockBG.Color = DimColor;
        else blockBG.TweenColor(DimColor, changeTime);
    }

    /// <summary>The HSL adjust of a greyed icon or shell.</summary>
    public static readonly Vector4 Desaturated = new(0, -1, 0, 0);
    /// <summary>The HSL adjust of a greyed idle light: without colour, and no brighter than the greyed block.</summary>
    public static readonly Vector4 DimmedLight = new(0, -1, -0.3f, 0);

    /// <summary>
    /// Colours an image of the block through its HSL adjust: at once when active, or to <paramref name="grey"/> over
    /// the given time. Its running tweens stop first, so a grey-out still under way cannot grey it after a revive.
    /// </summary>
    protected static void ActivateImage(Image? image, bool isActivate, float changeTime, Vector4 grey)
    {
        if (image == null) return;
        Tweens.Kill(image);
        if (isActivate || changeTime <= 0) image.MaterialVector = isActivate ? Vector4.Zero : grey;
        else image.TweenMaterialVector(grey, changeTime);
    }

    public virtual void InitBeforeCheck() => Logic.InitBeforeCheck();

    /// <summary>Stops every tween running on the block's parts.</summary>
    public virtual void KillTweens()
    {
        Tweens.Kill(Transform);
        if (blockBG != null) Tweens.Kill(blockBG);
    }

    /// <summary>Reparents to the board keeping the world position, then slides onto the cell.</summary>
    public void AttachBoard(Transform onBlockTrs, Vector2 attachPos)
    {
        Transform.SetParent(onBlockTrs, true);
        PrepareTweens();
        _slide!.Replay(new Vector3(attachPos.X, attachPos.Y, 0));
    }

    /// <summary>Flies to a canvas point, across on an ease in and down on an ease out; yield the tween to wait for it.</summary>
    public Tween FlyTo(Vector2 target, float seconds)
    {
        PrepareFlight();
        _flyX!.Replay(target.X, seconds);
        return _flyY!.Replay(target.Y, seconds);
    }

    /// <summary>Makes the tweens of <see cref="FlyTo"/> ahead, for a block that is thrown.</summary>
    protected void PrepareFlight()
    {
        _flyX ??= Transform.TweenMoveX(0f, 0f).SetEase(Ease.InQuad).AtRest();
        _flyY ??= Transform.TweenMoveY(0f, 0f).SetEase(Ease.OutQuad).AtRest();
    }

    /// <summary>Shrinks a little while its piece is held, and grows back when let go.</summary>
    public void ShowHeld(bool held)
    {
        PrepareTweens();
        (held ? _held : _letGo)!.Replay();
    }

    private const float HeldScale = 0.95f;
    // the block's own tweens, replayed each time; only the block holds them
    private Tween? _swell, _shrink, _held, _letGo, _slide, _flyX, _flyY;
    private Action<OnBoardBlock>? _breakDone;

    /// <summary>
    /// Starts the break on the board; <paramref name="done"/> gets the block when it is over. A block that needs a
    /// timed sequence for it runs one on <paramref name="runner"/> and returns it.
    /// </summary>
    public virtual Coroutine? Break(Behaviour runner, Action<OnBoardBlock> done)
    {
        PlayBreak(done);
        return null;
    }

    /// <summary>Swells, bursts and shrinks away, then hands itself to <paramref name="done"/>.</summary>
    protected void PlayBreak(Action<OnBoardBlock>? done)
    {
        _breakDone = done;
        PrepareTweens();
        _swell!.Replay();
    }

    /// <summary>Makes the block's own tweens, at rest, so pressing, landing and breaking make nothing new.</summary>
    private void PrepareTweens()
    {
        _swell ??= Transform.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear).OnComplete(Burst).AtRest();
        _shrink ??= Transform.TweenScale(0f, 0.1f).SetEase(Ease.Linear).OnComplete(Broken).AtRest();
        _held ??= Transform.TweenScale(HeldScale, 0.1f).AtRest();
        _letGo ??= Transform.TweenScale(1f, 0.1f).AtRest();
        _slide ??= Transform.TweenMove(Vector3.Zero, 0.05f).AtRest();
    }

    /// <summary>For a sequence to wait on the break started by <see cref="PlayBreak"/>: the swell, then the shrink.</summary>
    protected Tween? BreakSwell => _swell;
    protected Tween? BreakShrink => _shrink;

    private void Burst()
    {
        if (blockType == OnBlockType.NormalBlock && BoardParticlePool.HasInstance)
            BoardParticlePool.Instance.FireParticle(BoardParticleType.Normal_Effect, Transform.Position.Xy(), -1);
        _shrink!.Replay();
    }

    private void Broken()
    {
        var done = _breakDone;
        _breakDone = null;
        done?.Invoke(this);
    }
}

/// <summary>A plain block.</summary>
public sealed class NormalBlock : OnBoardBlock
{
    protected override BlockLogic CreateLogic() => new BlockLogic(OnBlockType.NormalBlock);
}
