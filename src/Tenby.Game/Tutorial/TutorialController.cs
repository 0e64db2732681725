using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tutorial;

/// <summary>
/// The first-play tutorial on its fixed board: turn the T by tapping it twice, drop it to clear two rows, drop the
/// square to clear three columns, read the two pages, and play on from the emptied board.
/// </summary>
public sealed class TutorialController : NuvObject, ITutorialScript
{
    public const float SecondGapDelay = 0.5f;
    public const float PopupDelay = 2.5f;
    public const float FirstPageSeconds = 5f;
    public const float SecondPageSeconds = 3f;
    private readonly WaitForSeconds _secondGapWait = new(SecondGapDelay);
    private readonly WaitForSeconds _popupWait = new(PopupDelay);
    private readonly WaitForSeconds _startIconHold = new(1f);
    private static readonly Vector3 StartPunch = new(0.2f, 0.2f, 0f);

    // authored
    public Dimming? dimming;
    public TextToast? textToast;
    public TutoFinger? tutoFinger;
    public RotationIcon? rotImageTrs;
    public Image? startImage;
    public BlockMasking? blockMasking;

    public GameBoard? gameBoard;
    public ShapeGenerator? shapeGenerator;
    public Coroutine? fingerCo;

    /// <summary>The fixed board, row by row ([y, x]); the values are shape ids, 0 is empty.</summary>
    public int[,] boardData_ShapeID =
    {
        { 0, 0, 0, 9, 3, 3, 0, 0, 0, 0 },
        { 0, 0, 0, 9, 4, 4, 0, 0, 0, 0 },
        { 0, 0, 0, 8, 5, 4, 0, 0, 0, 0 },
        { 0, 0, 0, 8, 5, 4, 0, 0, 0, 0 },
        { 2, 8, 10, 10, 10, 11, 11, 11, 0, 5 },
        { 2, 8, 10, 10, 10, 7, 6, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 11, 4, 6, 0, 0, 0, 0 },
        { 0, 0, 0, 11, 5, 6, 0, 0, 0, 0 },
        { 0, 0, 0, 11, 5, 6, 0, 0, 0, 0 },
    };
    /// <summary>The pieces dealt to slot 0 and slot 1: the T and the 3 x 3 square.</summary>
    public int[] shapeIDs = { ShapeArray.TutorialTId, ShapeArray.TutorialSquareId };
    /// <summary>The first gap: a T with its stem up fills rows 4 and 5.</summary>
    public IntVec2[] unlockPos1 = { new(8, 4), new(7, 5), new(8, 5), new(9, 5) };
    /// <summary>The second gap: the square fills columns 3 to 5.</summary>
    public IntVec2[] unlockPos2 =
    {
        new(3, 4), new(4, 4), new(5, 4),
        new(3, 5), new(4, 5), new(5, 5),
        new(3, 6), new(4, 6), new(5, 6),
    };

    /// <summary>The script's current step (1 to 13), 0 before it starts and 14 once it has ended.</summary>
    public int step { get; private set; }

    private Action? _onSkip;
    private TutorialPopup? _popup;

    private static InGameData Data => InGameData.Instance;

    public void InitTutorialController(GameBoard gameBoard, ShapeGenerator shapeGenerator)
    {
        Init();
        this.gameBoard = gameBoard;
        this.shapeGenerator = shapeGenerator;
        gameBoard.InitForTutorial(boardData_ShapeID);
        shapeGenerator.InitForTutorial(shapeIDs);
        tutoFinger?.Init();
        textToast?.Init();
        rotImageTrs?.Init();
        blockMasking?.Init();
        dimming?.HideDimming();
        if (startImage != null) startImage.GameObject.SetActive(false);
    }

    /// <summary>Ends the skippable wait that runs (the explanation pages).</summary>
    public void OnPressedTutoDimming() => isSkip = true;

    public IEnumerator PlayTutorialRoutine()
    {
        var board = gameBoard!;
        var gen = shapeGenerator!;
        var data = Data;

        // 1. only the T may turn; the finger taps on it and the rotate hint spins over it
        step = 1;
        gen.SetLockShapes(ShapeLockType.All, false, -1);
        gen.SetLockShapes(ShapeLockType.Rotate, true, 0);
        var slot0 = SlotPos(gen, 0);
        if (tutoFinger != null) tutoFinger.PlayTouchFinger(ToLocal(tutoFinger.Transform.Parent, slot0), true);
        rotImageTrs?.PlayRotationIcon(slot0);
        data.currTutoRotateCnt = 0;

        // 2. two taps turn it stem up
        step = 2;
        while (data.currTutoRotateCnt < 2) yield return null;

        // 3. it may no longer turn, only be dragged into the first gap
        step = 3;
        rotImageTrs?.Release();
        gen.SetLockShapes(ShapeLockType.Rotate, false, 0);
        gen.SetLockShapes(ShapeLockType.Drag, true, 0);
        board.AllLockBoard(unlockPos1, false);
        var gap1 = GapCenter(board, unlockPos1);
        StartFinger(slot0, DropPoint(gen, 0, gap1));
        blockMasking?.ShowBlockMask(gap1, 0);

        // 4. the drop has cleared rows 4 and 5 and their animation has started
        step = 4;
        while (board.tutoDragCount <= 0) yield return null;

        // 5.
        step = 5;
        board.AllLockBoard(true);
        blockMasking?.HideBlockMask();
        StopFinger();
        tutoFinger?.StopTutoFinger();

        // 6. the second gap comes a moment after the clear
        step = 6;
        while (board.isBoardAnimating) yield return null;
        yield return _secondGapWait;

        // 7. the square into the second gap
        step = 7;
        gen.SetLockShapes(ShapeLockType.Drag, true, -1);
        board.AllLockBoard(unlockPos2, false);
        var gap2 = GapCenter(board, unlockPos2);
        blockMasking?.ShowBlockMask(gap2, 1);
        StartFinger(SlotPos(gen, 1), DropPoint(gen, 0, gap2));

        // 8. the square has cleared columns 3 to 5
        step = 8;
        while (board.tutoDragCount < 2) yield return null;

        // 9.
        step = 9;
        blockMasking?.HideBlockMask();
        board.AllLockBoard(true);
        StopFinger();
        tutoFinger?.Release();
        blockMasking?.Release();
        yield return _popupWait;

        // 10. the first page, until a tap or the back key
        step = 10;
        var popups = PopupManager.Instance;
        _popup = popups.GetPopup(PopupType.TutorialPopup) as TutorialPopup;
        _onSkip ??= OnPressedTutoDimming;
        if (_popup != null) _popup.OnSkipPopup += _onSkip;
        data.SetScore(0);
        popups.ShowPopup(PopupType.TutorialPopup, false);
        // the back key reaches the popup while it is open, and nothing else
        bool popupOpen = popups.popupStack.Contains(PopupType.TutorialPopup);
        BackKeyManager.Instance.isEnable = popupOpen;
        yield return WaitFor(FirstPageSeconds, 0);

        // 11. the second page
        step = 11;
        _popup?.NextTutorial();
        yield return WaitFor(SecondPageSeconds, 0);

        // 12. close the popup (once it has finished opening, so a quick double tap cannot leave it open)
        step = 12;
        BackKeyManager.Instance.isEnable = false;
        if (popupOpen)
        {
            while (popups.isTransition) yield return null;
            if (popups.popupStack.Count > 0 && popups.popupStack.Peek() == PopupType.TutorialPopup) popups.PopHidePopup();
            while (popups.popupStack.Contains(PopupType.TutorialPopup)) yield return null;
        }
        // the popup outlives this overlay: it forgets the listener
        if (_popup != null) _popup.OnSkipPopup = (_popup.OnSkipPopup - _onSkip) ?? (static () => { });
        textToast?.Release();
        dimming?.HideDimming();
        yield return StartIconAnimation();

        // 13. normal play from here
        step = 13;
        board.AllLockBoard(false);
        gen.SetLockShapes(ShapeLockType.All, true, -1);
        step = 14;
    }

    private IEnumerator StartIconAnimation()
    {
        if (startImage == null) yield break;
        var icon = startImage.Transform;
        startImage.GameObject.SetActive(true);
        startImage.Color = startImage.Color.WithAlpha(1f);
        icon.LocalScale = Vector3.One;
        yield return icon.TweenScale(0.9f, 0.05f).SetEase(Ease.Linear);
        yield return Transform.PunchScale(StartPunch, 0.3f, 10, 1f);
        Transform.LocalScale = Vector3.One;
        yield return _startIconHold;
        yield return startImage.TweenFade(0f, 0.3f);
        startImage.GameObject.SetActive(false);
    }

    private void StartFinger(Vector2 from, Vector2 to)
    {
        if (tutoFinger != null) fingerCo = RestartCo(fingerCo, tutoFinger.PlayDragFinger(from, to));
    }

    private void StopFinger()
    {
        fingerCo = RestartCo(fingerCo, null);
    }

    // the tap finger takes a position of its parent
    private static Vector2 ToLocal(Transform? parent, Vector2 world) =>
        parent == null ? world : Vector2.Transform(world, parent.WorldToLocal);

    private static Vector2 SlotPos(ShapeGenerator gen, int idx) =>
        idx < gen.shapePoss.Length && gen.shapePoss[idx] != null ? gen.shapePoss[idx].Position.Xy() : gen.Transform.Position.Xy();

    /// <summary>The world centre of the box round a gap's cells: where the piece that fills it has its middle.</summary>
    public static Vector2 GapCenter(GameBoard board, IntVec2[] cells)
    {
        if (cells.Length == 0) return board.Transform.Position.Xy();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < cells.Length; i++)
        {
            var p = board.GetBoardTrsPosByPos(cells[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    // A dragged piece hangs above the pointer; the finger ends where the pointer must be for the piece to fill the gap.
    private static Vector2 DropPoint(ShapeGenerator gen, int listIdx, Vector2 gapCenter)
    {
        var list = gen.shapeList;
        float lift = listIdx < list.Count ? list[listIdx].fingerShowHeight : 0;
        return gapCenter - new Vector2(0, lift);
    }
}
