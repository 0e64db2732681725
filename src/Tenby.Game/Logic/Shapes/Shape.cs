using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// One draggable piece in a slot below the board. It lays its blocks out from a layout, slides into its slot,
/// follows the pointer lifted above it while dragged, asks the board for a preview every frame, hands itself to
/// the board on release and slides back when refused; a tap turns it a quarter turn clockwise. In item mode a tap
/// picks the piece instead.
/// </summary>
public sealed class Shape : NuvObject, IBoardShape, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Squared camera distance the pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 0.05f;
    public const float SlideInTime = 0.3f;
    public const float ReturnTime = 0.2f;
    public const float TurnTime = 0.3f;
    private static readonly Action<Shape> NoCheck = static _ => { };

    // authored
    public float initSclae = 0.7f;
    public float pressScale = 0.9f;
    public Transform? views;
    public float fingerMargin;
    public float shapeMargin;

    public bool isCanMove;
    public bool isCanRotate;
    public bool isCanDrag;
    public bool isAttached { get; set; }
    public bool isUsingItem;
    public bool isDragging;

    public Action<Shape> OnCheckingBoard = NoCheck;
    public Action<Shape, bool>? OnDestoryShape;
    public Action<Shape>? OnUpdateShape;
    public Action<Shape>? OnClickedShape;
    public Action? OnCancelItemUse;

    private OnBoardBlock?[,] _blockArr = new OnBoardBlock?[0, 0];
    // the grid as laid out and turned a quarter; turning writes one into the other, so turns make no new grids
    private OnBoardBlock?[,] _upright = new OnBoardBlock?[0, 0], _across = new OnBoardBlock?[0, 0];
    private ArrayLayout _shapeArrLayout = new();
    private readonly List<Transform> _blockTrsList = new(16);
    private readonly List<OnBoardBlock> _blockList = new(16);
    private readonly List<OnBlockType> _blockTypeList = new(16);

    public int blockArrIdx;
    public float blockSize;
    public Vector3 orignalSize = Vector3.One;
    public Tween? moveTweener;
    // the piece's own tweens, replayed each time; only the piece holds them
    private Tween? _slideIn, _slideBack, _turn, _viewsHeld, _viewsLetGo;
    public Vector2 originalLocalPos;
    public ShapeCamera cam = ShapeCamera.Main;
    public Coroutine? pressDown_Co;
    public float fingerShowHeight;
    public bool isTuto;
    public Transform? canvasTrs;
    public Vector2 canvasSize = CanvasScaler.DefaultReference;
    public Vector2 canvasScale = Vector2.One;
    /// <summary>The slide-in sequence while it runs.</summary>
    public Coroutine? showRoutine;
    public Vector2 firstFingerPos;
    private bool _canvasRead;

    public OnBoardBlock?[,] blockArr => _blockArr;
    public ArrayLayout shapeArrLayout => _shapeArrLayout;
    public int shapeID { get; private set; }
    public bool isFingerDown { get; private set; }
    public List<Transform> blockTrsList => _blockTrsList;
    public List<OnBlockType> blockTypeList => _blockTypeList;

    public int BlockCount => _blockTrsList.Count;
    public Vector3 ShapePosition => Transform.Position;

    private float Step => blockSize + shapeMargin;

    public override void PreInit()
    {
        base.PreInit();
        ReadCanvas();
        PrepareTweens();
        _pressDown ??= new PressDownUpdate(this);
        _pressDownHandle ??= EndedCoroutine();
    }

    /// <summary>Makes the piece's own tweens, at rest, so sliding, pressing and turning make nothing new.</summary>
    private void PrepareTweens()
    {
        _slideIn ??= Transform.TweenLocalMove(Vector3.Zero, SlideInTime).AtRest();
        _slideBack ??= Transform.TweenLocalMove(Vector3.Zero, ReturnTime).AtRest();
        _turn ??= Transform.TweenRotate(-90f, TurnTime).SetRelative().AtRest();
        if (views == null) return;
        _viewsHeld ??= views.TweenScale(pressScale, 0.1f).AtRest();
        _viewsLetGo ??= views.TweenScale(1f, 0.1f).AtRest();
    }

    // The canvas the piece is drawn on gives the drag position its scale.
    private void ReadCanvas()
    {
        if (_canvasRead) return;
        _canvasRead = true;
        cam = ShapeCamera.Main;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        canvasTrs = canvas.Transform;
        var size = canvasTrs.SizeDelta;
        if (size.X > 0 && size.Y > 0) canvasSize = size;
        canvasScale = new Vector2(canvasTrs.LocalScale.X, canvasTrs.LocalScale.Y);
        cam = new ShapeCamera(canvasSize);
    }

    /// <summary>Prepares the piece: its layout, kind, blocks (one per filled cell, in layout order) and colour.</summary>
    public void InitShape(ArrayLayout shapeArr, int shapeID, OnBoardBlock[] blockPoolList, Color shapeColor, bool isTuto)
    {
        ReadCanvas();
        _shapeArrLayout = shapeArr;
        this.shapeID = shapeID;
        this.isTuto = isTuto;
        if (!isTuto) isCanRotate = isCanDrag = true;
        _blockTrsList.Clear();
        _blockList.Clear();
        _blockTypeList.Clear();
        isCanMove = true;
        blockArrIdx = 0;
        Tweens.Kill(Transform);
        Transform.LocalRotation = 0;

        float s = shapeArr.width <= 3 && shapeArr.height <= 3 ? 1f
            : shapeArr.width <= 4 && shapeArr.height <= 4 ? 0.9f
            : 0.75f;
        orignalSize = new Vector3(s, s, s);
        Transform.LocalScale = orignalSize;
        if (blockPoolList.Length > 0) blockSize = blockPoolList[0].Transform.Size.X;

        AcceptShape(shapeArr, blockPoolList, shapeColor);

        isAttached = isUsingItem = isDragging = false;
        isFingerDown = false;
        if (views != null)
        {
            Tweens.Kill(views);
            views.LocalScale = new Vector3(initSclae, initSclae, initSclae);
        }
    }

    private void AcceptShape(ArrayLayout shapeArr, OnBoardBlock[] blockPoolList, Color shapeColor)
    {
        float step = Step;
        int w = shapeArr.width, h = shapeArr.height;
        float x0 = GameUtil.GetDivideStartPos(blockSize, shapeMargin, w, true);
        float y0 = (h - 1) * step / 2f;
        _blockArr = _upright = Sized(_upright, w, h);
        _across = Sized(_across, h, w);
        fingerShowHeight = fingerMargin * 100f + step * (h * 0.55f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                _blockArr[x, y] = null;
                if (!shapeArr[x, y]) continue;
                if (blockArrIdx >= blockPoolList.Length)
                {
                    Log.Error("Shape " + shapeID + ": fewer blocks than filled cells");
                    continue;
                }
                var b = blockPoolList[blockArrIdx++];
                b.Transform.SetParent(views ?? Transform, false);
                b.Transform.LocalPosition = new Vector3(x0 + x * step, y0 - y * step, 0);
                b.Transform.LocalEulerAngles = Vector3.Zero;
                b.InitOnBoardBlock(shapeID, shapeColor);
                _blockArr[x, y] = b;
                _blockTrsList.Add(b.Transform);
                _blockList.Add(b);
                _blockTypeList.Add(b.blockType);
            }
    }

    private static OnBoardBlock?[,] Sized(OnBoardBlock?[,] grid, int w, int h) =>
        grid.GetLength(0) == w && grid.GetLength(1) == h ? grid : new OnBoardBlock?[w, h];

    /// <summary>Slides from where the piece is to its slot.</summary>
    public IEnumerator ShowShape(Vector2 spawnLocalPos)
    {
        CompleteMove();
        originalLocalPos = spawnLocalPos;
        moveTweener = (_slideIn ??= Transform.TweenLocalMove(Vector3.Zero, SlideInTime).AtRest())
            .Replay(new Vector3(spawnLocalPos.X, spawnLocalPos.Y, 0));
        yield return moveTweener;
        showRoutine = null;
    }

    private void CompleteMove()
    {
        if (moveTweener != null && moveTweener.IsActive) moveTweener.Complete();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!isCanMove) return;
        if (isUsingItem)
        {
            OnClickedShape?.Invoke(this);
            return;
        }
        firstFingerPos = cam.ScreenToWorldPoint(e.Position);
        isFingerDown = true;
        isDragging = false;
        if (isCanDrag)
        {
            if (pressDown_Co != null) StopCoroutine(pressDown_Co);
            _pressDown ??= new PressDownUpdate(this);
            pressDown_Co = _pressDownHandle = StartCoroutine(_pressDown.Restart(), _pressDownHandle);
        }
    }

    /// <summary>
    /// Each frame while the finger is down: starts the drag once the finger has moved far enough, then keeps the
    /// piece under the finger and shows where it would land. One per piece, started again at each press.
    /// </summary>
    private sealed class PressDownUpdate : IEnumerator
    {
        private readonly Shape _shape;
        private bool _dragPhase;

        public PressDownUpdate(Shape shape) => _shape = shape;

        public object? Current => null;

        public PressDownUpdate Restart()
        {
            _dragPhase = false;
            return this;
        }

        public void Reset() => Restart();

        public bool MoveNext()
        {
            var s = _shape;
            if (!_dragPhase)
            {
                if (s.isFingerDown && !s.isDragging)
                {
                    var now = s.cam.ScreenToWorldPoint(Input.PointerPosition);
                    if (GameUtil.GetVector2Distance(s.firstFingerPos, now) > DragThreshold) s.FingerStart();
                    return true;
                }
                _dragPhase = true;
            }
            if (s.isDragging)
            {
                s.CompleteMove();
                s.Transform.Position = s.GetCurrMousePoint(new Vector2(0, s.fingerShowHeight));
                s.OnUpdateShape?.Invoke(s);
                return true;
            }
            s.pressDown_Co = null;
            return false;
        }
    }

    private PressDownUpdate? _pressDown;
    private Coroutine? _pressDownHandle;

    private void FingerStart()
    {
        Transform.SetAsLastSibling();
        CompleteMove();
        Tweens.Complete(Transform);
        if (views != null) (_viewsHeld ??= views.TweenScale(pressScale, 0.1f).AtRest()).Replay(new Vector3(pressScale, pressScale, pressScale));
        Transform.Position = GetCurrMousePoint(new Vector2(0, fingerShowHeight));
        for (int i = 0; i < _blockList.Count; i++) _blockList[i].ShowHeld(true);
        isDragging = true;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Where the dragged piece hangs: the pointer lifted by <paramref name="overPos"/> canvas units.</summary>
    public Vector3 GetCurrMousePoint(Vector2 overPos)
    {
        var v = cam.ScreenToViewportPoint(Input.PointerPosition);
        return new Vector3((v.X * canvasSize.X + overPos.X) * canvasScale.X, (v.Y * canvasSize.Y + overPos.Y) * canvasScale.Y, 0);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isCanMove || !isFingerDown || isUsingItem) return;
        StopCoroutine(pressDown_Co);
        pressDown_Co = null;
        for (int i = 0; i < _blockList.Count; i++) _blockList[i].ShowHeld(false);

        if (isDragging) OnCheckingBoard(this);

        if (isAttached)
        {
            if (views != null) (_viewsLetGo ??= views.TweenScale(1f, 0.1f).AtRest()).Replay();
            // the blocks now lie on the board upright, whatever turns the piece made
            for (int i = 0; i < _blockTrsList.Count; i++) _blockTrsList[i].LocalRotation = 0;
            OnDestoryShape?.Invoke(this, false);
        }
        else if (isDragging)
        {
            ResetViews();
            SlideBack();
            Transform.LocalScale = orignalSize;
        }
        else if (isCanRotate)
        {
            SoundManager.Instance.PlayEffect(EffectSound.ShapeRotate);
            RotateShape(true);
        }
        isFingerDown = isDragging = false;
    }

    private void ResetViews()
    {
        if (views == null) return;
        Tweens.Kill(views);
        views.LocalScale = new Vector3(initSclae, initSclae, initSclae);
    }

    /// <summary>A quarter turn clockwise; <paramref name="isShow"/> false turns the grid only.</summary>
    public void RotateShape(bool isShow)
    {
        if (isShow) Tweens.Complete(Transform);
        var turned = ReferenceEquals(_blockArr, _upright) ? _across : _upright;
        GameUtil.RotateToRightArray(_blockArr, turned);
        _blockArr = turned;
        fingerShowHeight = fingerMargin * 100f + Step * (_blockArr.GetLength(1) * 0.55f);
        if (!isShow) return;
        (_turn ??= Transform.TweenRotate(-90f, TurnTime).SetRelative().AtRest()).Replay();
        // only the player's taps count; the game-over test turns pieces without showing it
        if (isTuto) InGameData.Instance.currTutoRotateCnt++;
    }

    private void SlideBack() =>
        (_slideBack ??= Transform.TweenLocalMove(Vector3.Zero, ReturnTime).AtRest()).Replay(new Vector3(originalLocalPos.X, originalLocalPos.Y, 0));

    /// <summary>Back to the slot at resting scale; a later release is ignored.</summary>
    public void CancelShape()
    {
        ResetViews();
        SlideBack();
        Transform.LocalScale = orignalSize;
        isFingerDown = isDragging = false;
    }

    public void SetActivate(bool isActivate, float fadeTime)
    {
        foreach (var b in _blockArr) b?.ActivateBlock(isActivate, fadeTime);
    }

    /// <summary>Unhooks the piece; its blocks go back to the pool when one is given (they stay on the board otherwise).</summary>
    public void ReleaseShape(DynamicOnBoardBlockPool? blockPool)
    {
        var cancel = OnCancelItemUse;
        OnCancelItemUse = null;
        cancel?.Invoke();
        OnCheckingBoard = NoCheck;
        OnDestoryShape = null;
        OnUpdateShape = null;
        CompleteMove();
        if (blockPool == null) return;
        foreach (var b in _blockArr)
            if (b != null) blockPool.PushBlock(b, true);
    }
}
