/*
 * Presents the piece whose index is in InGameData.unlockShowShapeID, which has to be set before
 * the popup opens. Init builds the piece from generated blocks, and ShowPopup plays the sound and
 * particles, waits for the base's opening and then starts the timed close. Release ends that wait
 * and gives the blocks back to the pool.
 */
using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>Shows for a moment a kind of piece that has just become available, built from the board's blocks.</summary>
public sealed class ShapeUnlockPopup : PopupBase
{
    public const float ShowSeconds = 2.5f;
    private readonly WaitForSeconds _showWait = new(ShowSeconds);

    // authored
    public ShapeGenerator? shapeGene;
    public DynamicOnBoardBlockPool? blockPool;
    public Shape? showShape;
    public ParticleSystem[] congParticles = Array.Empty<ParticleSystem>();

    public TestDefaultSkinData? defualtSkin;
    public ShapeData[] shapeDatas = Array.Empty<ShapeData>();
    /// <summary>
    /// The pending timed close; null once that routine has finished or Release has run.
    /// </summary>
    public Coroutine? waitCo;
    /// <summary>
    /// True from a successful Init until Release, so blocks are released only when a piece was
    /// built.
    /// </summary>
    private bool _hasBlocks;

    public override void PreInit()
    {
        base.PreInit();
        // With no shape data the array is empty, so every id fails the range check in Init and is
        // logged.
        shapeDatas = SdbInstance<ShapeArray>.Get()?.shapes ?? Array.Empty<ShapeData>();
        defualtSkin = SdbInstance<TestDefaultSkinData>.Get();
        showShape?.PreInit();
    }

    public override void Init()
    {
        base.Init();
        int id = InGameData.Instance.unlockShowShapeID;
        // The id is a position in shapeDatas, while the colour below is looked up by the entry's
        // own shapeId. On failure the popup still opens, without a piece, and closes by its timer.
        if (id < 0 || id >= shapeDatas.Length || shapeDatas[id] == null || shapeGene == null || showShape == null)
        {
            Log.Error("ShapeUnlockPopup: no shape " + id);
            return;
        }
        var data = shapeDatas[id];
        var blocks = shapeGene.GetBlocksByShape(data.shapeArr, null, true);
        shapeGene.AllCancelShpaes();
        var colour = defualtSkin?.GetShapeColor(data.shapeId) ?? Color.White;
        showShape.InitShape(data.shapeArr, data.shapeId, blocks, colour, true);
        // a picture of the kind: it neither turns nor drags
        showShape.isCanMove = showShape.isCanDrag = showShape.isCanRotate = false;
        if (showShape.views != null) showShape.views.LocalScale = System.Numerics.Vector3.One;
        _hasBlocks = true;
    }

    public override IEnumerator ShowPopup()
    {
        SoundManager.Instance.PlayEffect(EffectSound.BuyCharacter);
        for (int i = 0; i < congParticles.Length; i++) congParticles[i].Play();
        yield return base.ShowPopup();
        // Started after the opening has finished, so the full 2.5 seconds count from then.
        waitCo = RestartCo(waitCo, CloseAfterWait());
    }

    // Its own time closes this popup only: with another one over it, it waits to be on top again.
    private IEnumerator CloseAfterWait()
    {
        yield return _showWait;
        var popups = PopupManager.Instance;
        // Ends the wait if the popup was closed some other way. It also guarantees that the stack
        // is not empty when Peek is called.
        while (popups.popupStack.Contains(PopupType.ShapeUnlockPopup))
        {
            if (popups.popupStack.Peek() == PopupType.ShapeUnlockPopup && !popups.isTransition)
            {
                // Cleared before hiding, so that a Release reached from there does not try to stop
                // the routine that is making the call.
                waitCo = null;
                popups.HidePopup(PopupType.ShapeUnlockPopup);
                yield break;
            }
            yield return null;
        }
        waitCo = null;
    }

    public override void Release()
    {
        base.Release();
        waitCo = RestartCo(waitCo, null);
        if (_hasBlocks && showShape != null) showShape.ReleaseShape(blockPool);
        _hasBlocks = false;
    }
}
