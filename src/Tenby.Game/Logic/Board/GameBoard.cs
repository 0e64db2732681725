/*
 * Runs a grid where dragged pieces land, full lines clear and a revive can blast a hole.
 * UpdateShape stores an anchor and a refusal flag; CheckingBoard reads both, gives the piece's
 * blocks to the rules and lets them settle full lines at once. PlayBoardAnimation then hands the
 * rules' animation grid to an action, while PlayDestoryAnimation breaks the blocks waiting there
 * or stages bombs for later waves. PreInit must run first because it builds the cells and actions;
 * InitGameBoard or a layout fill follows, and Release returns blocks to the pool and empties the
 * saved grid.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// Keys of boardActionDic; a value can be played only after PreInit has registered an action for
/// it.
/// </summary>
public enum BoardActionAni
{
    BreakBlock = 0,
    Revive = 1,
}

/// <summary>
/// The 10 x 10 playing field: the background cells, the blocks lying on them and the saved grid. The rules are
/// decided at once by <see cref="rules"/>; this object shows them and replays clears and revives as animations.
/// </summary>
public sealed class GameBoard : NuvObject, IBoardDestroy
{
    public static readonly Color PreviewColor = new(0.66f, 0.66f, 0.66f, 1f);
    /// <summary>
    /// Both waits are in seconds, and the same two objects are handed out for each step, so a wave
    /// does not allocate its own.
    /// </summary>
    private readonly WaitForSeconds _waveStep = new(0.1f);
    private readonly WaitForSeconds _bombStep = new(1.1f);

    // authored
    public BoardBlock? blockPrefab;
    public Transform? boardBGTrs;
    public Transform? onBlockTrs;
    /// <summary>
    /// Columns by rows. It must be final before PreInit, which sizes the rules and the cells from
    /// it.
    /// </summary>
    public IntVec2 boardSize = new(10, 10);
    public float blockMargin = 4f;
    public DynamicOnBoardBlockPool? blockPool;
    public IShapeLandingSource? shapeGenerator;
    public Color boardInitColor = new(0.2f, 0.2f, 0.36f, 1f);
    public BoomLaserPool? boomLaserPool;
    public ParticleSystem[] eatingParticles = Array.Empty<ParticleSystem>();
    /// <summary>The running game; absent while nothing reports scores (a board shown on its own).</summary>
    public IBoardHost? host;

    /// <summary>Raised once per clear with the lines cleared plus the bombs exploded.</summary>
    public Action<int> OnCheckGetStar = static _ => { };

    /// <summary>
    /// Holds the logical state: blocks, locks, saved grid and clear results. PreInit replaces the
    /// object when its size differs from boardSize, so a reference taken earlier may go stale.
    /// </summary>
    public BoardRules rules = new();
    /// <summary>
    /// Background cells indexed [x, y], with y = 0 as the top row. The array is empty until
    /// PreInit.
    /// </summary>
    public BoardBlock[,] boardBlocks = new BoardBlock[0, 0];
    /// <summary>
    /// Rectangle of cell (0, 0), used as the cell size for every cell because they are all made
    /// from one prefab.
    /// </summary>
    public Rect boardBlockRect;
    public bool isTutorial { get; private set; }
    public int tutoDragCount { get; set; }
    public bool isBoardAnimating { get; set; }
    /// <summary>
    /// True while the last preview found no valid landing place; CheckingBoard then refuses the
    /// drop.
    /// </summary>
    public bool isExceptionBlock;
    /// <summary>
    /// Board cell under element [0, 0] of the previewed piece. NoAnchor means there has been no
    /// usable preview since the last drop or release.
    /// </summary>
    public IntVec2 _closeBoardBlockMinPos = new(BoardRules.NoAnchor, BoardRules.NoAnchor);

    /// <summary>
    /// Blasts staged by the current wave, as starting points for later ones. A new drop empties it.
    /// </summary>
    public readonly List<SourceBlockData> boomAniPosList = new(16);
    /// <summary>
    /// Lasers in the order they were staged; ShowBoomLaser addresses them by index. A cross blast
    /// adds two lasers but one entry in boomAniPosList, so the two lists need not share indices.
    /// </summary>
    public readonly List<BoomLaser> laserList = new(16);
    /// <summary>
    /// Running break coroutines, kept so that Release can stop them.
    /// </summary>
    public readonly List<Coroutine> blockAnimRoutine = new(128);
    /// <summary>
    /// Blocks that have left the animation grid but are not yet back in the pool. Release returns
    /// those whose break was cut short.
    /// </summary>
    public readonly List<OnBoardBlock> endAniBlock = new(128);
    public readonly Dictionary<BoardActionAni, BoardActionBase> boardActionDic = new();

    /// <summary>
    /// These properties give the rules' own lists, not copies, so a change made through them
    /// changes the rules.
    /// </summary>
    public List<IntVec2> lastBlockPosList => rules.lastBlockPosList;
    public List<int> verticalLines => rules.verticalLines;
    public List<int> horizontalLines => rules.horizontalLines;
    public List<IntVec2> holeAnimationList => rules.holeAnimationList;
    public List<IntVec2> crossBoomPosList => rules.crossBoomPosList;
    public int specialBlockCount { get => rules.specialBlockCount; set => rules.specialBlockCount = value; }

    /// <summary>The block lying on a cell (no range check).</summary>
    public OnBoardBlock? OnBoard(int x, int y) => rules.onBoard[x, y]?.view;

    /// <summary>A block waiting for its break animation on a cell (no range check).</summary>
    public OnBoardBlock? AnimationBoard(int x, int y) => rules.animationBoard[x, y]?.view;

    public static void PlayEffect(EffectSound sound) => SoundManager.Instance.PlayEffect(sound);

    // ---- set-up ----

    public override void PreInit()
    {
        base.PreInit();
        boardActionDic[BoardActionAni.BreakBlock] = new LineBreakAction(this);
        boardActionDic[BoardActionAni.Revive] = new ReviveAction(this);
        // This must come before SpawnBoardBlocks, which writes into the rules' grids over the full
        // board size.
        if (rules.boardSize != boardSize) rules = new BoardRules(boardSize.x, boardSize.y);
        boomLaserPool?.PreInit();
        SpawnBoardBlocks();
        BoardParticlePool.Instance.InitBoardParticlePool();
    }

    private void SpawnBoardBlocks()
    {
        int W = boardSize.x, H = boardSize.y;
        var size = blockPrefab!.Transform.Size;
        float w = size.X, h = size.Y, m = blockMargin;
        boardBlocks = new BoardBlock[W, H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var cell = World.Instantiate(blockPrefab, boardBGTrs);
                // Cells are numbered row by row: on a board 10 wide, cell (3, 2) is named "23".
                cell.Name = (y * W + x).ToString(System.Globalization.CultureInfo.InvariantCulture);
                cell.InitBlock(boardInitColor);
                // Centres the grid on the parent's origin. With 10 columns, x = 0 lies at -4.5
                // steps and x = 9 at +4.5; y is subtracted so that row 0 comes out on top. A step
                // is the cell size plus the margin.
                cell.Transform.LocalPosition = new Vector3((x - (W - 1) / 2f) * (w + m), ((H - 1) / 2f - y) * (h + m), 0);
                boardBlocks[x, y] = cell;
                rules.onBoard[x, y] = null;
                rules.locked[x, y] = false;
            }
        boardBlockRect = boardBlocks[0, 0].Transform.Rect;
    }

    /// <summary>Starts a game on a saved grid, which the board then writes into in place.</summary>
    public void InitGameBoard(SaveBlockData[,] saveBlockData)
    {
        Init();
        // With a grid of the right size the rules keep the caller's own array, so later moves show
        // up in it. For any other size they work on a fresh array, reachable through
        // GetSaveBoardData.
        rules.saveBlockData = Sanitize(saveBlockData);
        isTutorial = false;
        isBoardAnimating = false;
        for (int y = 0; y < boardSize.y; y++)
            for (int x = 0; x < boardSize.x; x++)
            {
                var cell = rules.saveBlockData[x, y];
                // Empty cells are skipped without clearing the board, so it must already be empty,
                // as PreInit and Release leave it.
                if (cell.onBlockType == OnBlockType.None) continue;
                // When the pool yields no block, the saved cell is emptied too, so the saved grid
                // does not claim a block that is not on the board.
                if (!InitBlock(new IntVec2(x, y), cell.onBlockType, cell.shapeID)) cell.onBlockType = OnBlockType.None;
            }
    }

    // A saved grid of the wrong size or with missing cells must not stop the game: missing cells become empty,
    // and a grid of another size is copied into a fresh one as far as it fits.
    private SaveBlockData[,] Sanitize(SaveBlockData[,]? grid)
    {
        if (grid == null) return BoardRules.NewSaveGrid(boardSize.x, boardSize.y);
        var target = grid;
        if (grid.GetLength(0) != boardSize.x || grid.GetLength(1) != boardSize.y)
        {
            Log.Warning("saved board has the wrong size; cells outside the board are dropped");
            target = BoardRules.NewSaveGrid(boardSize.x, boardSize.y);
            // Copies only the overlap. An 8 x 12 grid on a 10 x 10 board keeps columns 0 to 7 and
            // rows 0 to 9; rows 10 and 11 are dropped and columns 8 and 9 are filled below.
            for (int x = 0; x < Math.Min(boardSize.x, grid.GetLength(0)); x++)
                for (int y = 0; y < Math.Min(boardSize.y, grid.GetLength(1)); y++)
                    if (grid[x, y] != null) target[x, y] = grid[x, y];
        }
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                target[x, y] ??= new SaveBlockData();
        return target;
    }

    /// <summary>Fills the board from a fixed layout for the tutorial; the player's saved board is left alone.</summary>
    public void InitForTutorial(int[,] shapeIdData)
    {
        SetBoardByBoardData(shapeIdData, null);
        isTutorial = true;
        // Tutorial moves go into this throwaway grid, and so does the wipe in Release; the grid of
        // an earlier game is no longer referenced here.
        rules.saveBlockData = BoardRules.NewSaveGrid(boardSize.x, boardSize.y);
    }

    /// <summary>Fills and locks the board from layouts written row by row ([y, x]); either may be absent.</summary>
    public void SetBoardByBoardData(int[,]? shapeIdData, int[,]? blockTypeData)
    {
        for (int y = 0; y < boardSize.y; y++)
            for (int x = 0; x < boardSize.x; x++)
            {
                // Locks empty cells as well, before the skip below; AllLockBoard can open chosen
                // cells afterwards.
                SetLocked(x, y, true);
                // When a shape layout is given it alone decides whether the cell is filled: shape
                // 0 leaves it empty even if the type layout has a value there. The type layout
                // decides only when there is no shape layout.
                int v = ValueAt(shapeIdData, y, x) ?? ValueAt(blockTypeData, y, x) ?? 0;
                if (v == 0) continue;
                var kind = blockTypeData != null ? (OnBlockType)(ValueAt(blockTypeData, y, x) ?? 0) : OnBlockType.NormalBlock;
                int shape = shapeIdData != null ? ValueAt(shapeIdData, y, x) ?? 0 : 0;
                InitBlock(new IntVec2(x, y), kind, shape);
            }
    }

    /// <summary>
    /// Null means the layout is absent, which lets the caller fall through to the other one. A cell
    /// beyond a smaller layout counts as 0, that is, empty.
    /// </summary>
    private static int? ValueAt(int[,]? grid, int row, int col) =>
        grid == null ? null : row < grid.GetLength(0) && col < grid.GetLength(1) ? grid[row, col] : 0;

    /// <summary>
    /// Puts a pooled block on a cell and registers its logic with the rules; false when there is no
    /// pool or it has no such block. The saved grid is not touched, so callers keep it in step.
    /// </summary>
    private bool InitBlock(IntVec2 pos, OnBlockType blockType, int shapeID)
    {
        var block = blockPool?.GetBlock(blockType);
        if (block == null) return false;
        block.Transform.SetParent(onBlockTrs, false);
        block.Transform.Position = boardBlocks[pos.x, pos.y].Transform.Position;
        block.InitOnBoardBlock(shapeID, SkinManager.Instance.skinData.GetShapeColor(shapeID));
        rules.onBoard[pos.x, pos.y] = block.Logic;
        return true;
    }

    /// <summary>
    /// The lock is held twice, on the visible cell and in the rules. Change it through here so the
    /// two agree.
    /// </summary>
    private void SetLocked(int x, int y, bool isLock)
    {
        boardBlocks[x, y].isLocked = isLock;
        rules.locked[x, y] = isLock;
    }

    public void AllLockBoard(bool isLock)
    {
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                SetLocked(x, y, isLock);
    }

    public void AllLockBoard(IntVec2[] posArr, bool isLock)
    {
        // Positions outside the board are skipped, so a list may reach over the edge.
        for (int i = 0; i < posArr.Length; i++)
            if (rules.IsInside(posArr[i])) SetLocked(posArr[i].x, posArr[i].y, isLock);
    }

    public SaveBlockData[,] GetSaveBoardData() => rules.saveBlockData;

    public Transform GetBoardBlockTrs(IntVec2 pos) => boardBlocks[pos.x, pos.y].Transform;

    // ---- drag and drop ----

    /// <summary>Shows in grey where a dragged piece would land, if it fits.</summary>
    public void UpdateShape(IBoardShape shape)
    {
        var shapePos = shape.ShapePosition.Xy();
        var close = GetCloseBoardBlockPos(shapePos);
        // Set before the early returns, so that leaving at any of them makes CheckingBoard refuse
        // the drop. Only a piece that fits clears it at the end.
        isExceptionBlock = true;
        if (isBoardAnimating) return;
        ClearBoardColor();
        var cellPos = boardBlocks[close.x, close.y].Transform.Position.Xy();
        // The nearest cell exists however far away the piece is, so this test is what rejects a
        // piece held off the board.
        if (!rules.IsInSideBoard(shapePos, cellPos, close, boardBlockRect.Width, boardBlockRect.Height)) return;
        var arr = shape.blockArr;
        int w = arr.GetLength(0), h = arr.GetLength(1);
        _closeBoardBlockMinPos = BoardRules.GetCloseBoardBlockMinPos(w, h, shapePos, cellPos, close);
        if (!rules.IsCorrectBlockOnBoard(arr, _closeBoardBlockMinPos)) return;
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (arr[i, j] != null) boardBlocks[_closeBoardBlockMinPos.x + i, _closeBoardBlockMinPos.y + j].SetBlockColor(PreviewColor);
        isExceptionBlock = false;
    }

    /// <summary>The cell nearest a world point; ties go to the cell met first, rows from the top.</summary>
    public IntVec2 GetCloseBoardBlockPos(Vector2 shapePos)
    {
        var best = new IntVec2(0, 0);
        float bestD = Vector2.DistanceSquared(shapePos, boardBlocks[0, 0].Transform.Position.Xy());
        for (int y = 0; y < boardSize.y; y++)
            for (int x = 0; x < boardSize.x; x++)
            {
                float d = Vector2.DistanceSquared(shapePos, boardBlocks[x, y].Transform.Position.Xy());
                // The strict comparison keeps the earlier cell on a tie. Squared distances give
                // the same order as real ones.
                if (d < bestD) { bestD = d; best = new IntVec2(x, y); }
            }
        return best;
    }

    /// <summary>Attaches a dropped piece where the last preview showed it; refuses otherwise.</summary>
    public void CheckingBoard(IBoardShape shape)
    {
        if (isBoardAnimating) { Log.Info("ANIMATING~~"); return; }
        // The anchor is reset after each drop, so a second call without a new preview ends here.
        if (_closeBoardBlockMinPos.x == BoardRules.NoAnchor) { Log.Info("EXCEPTING!"); return; }
        if (isExceptionBlock) return;
        PlayEffect(EffectSound.LandBlock);
        // Filled again below with the cells of this piece; the first break wave uses the list to
        // leave those cells out.
        rules.lastBlockPosList.Clear();
        boomAniPosList.Clear();
        var arr = shape.blockArr;
        int w = arr.GetLength(0), h = arr.GetLength(1);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var b = arr[i, j];
                if (b == null) continue;
                var t = new IntVec2(_closeBoardBlockMinPos.x + i, _closeBoardBlockMinPos.y + j);
                var cell = boardBlocks[t.x, t.y];
                // The block is moved into view, then registered with the rules, and the cell loses
                // its preview colour. All cells must be attached before lines are checked, or a
                // line completed by the piece would be missed.
                b.AttachBoard(onBlockTrs!, cell.Transform.Position.Xy());
                rules.Attach(t, b.Logic);
                cell.SetBlockColor(boardInitColor);
                rules.lastBlockPosList.Add(t);
            }
        // Stays unset on each refusal above, which tells the caller that the piece did not land.
        shape.isAttached = true;
        _closeBoardBlockMinPos = new IntVec2(BoardRules.NoAnchor, BoardRules.NoAnchor);
        bool isLineClear = CheckBoardFullLines();
        host?.AddScoreBlock(shape.BlockCount, isLineClear);
    }

    private bool CheckBoardFullLines()
    {
        if (!rules.CheckBoardFullLines()) return false;
        // Rows and columns are added up: two rows and one column with one bomb report 3 and 1. The
        // rules have already finished the clear, so these counts are final.
        host?.AddScoreLine(rules.horizontalLines.Count + rules.verticalLines.Count, rules.specialBlockCount);
        OnCheckGetStar(rules.ClearedCount);
        host?.LineClearAnim();
        return true;
    }

    /// <summary>
    /// The way in for hits made through IBoardDestroy. It changes the rules' state only; the
    /// animation follows separately.
    /// </summary>
    public void DestroyBlock(IntVec2 destroyPos, BoomDir boomDir, bool isFirstBreak, bool isDeleteForce) =>
        rules.DestroyBlock(destroyPos, boomDir, isFirstBreak, isDeleteForce);

    // ---- animation ----

    /// <summary>Plays a board animation; placements are refused until it ends.</summary>
    public IEnumerator PlayBoardAnimation(BoardActionAni actionAni)
    {
        // The flag goes up when the coroutine first runs and comes down after the action ends. If
        // the coroutine is stopped midway, Release lowers it.
        isBoardAnimating = true;
        yield return boardActionDic[actionAni].PlayAnimation(rules.animationBoard);
        blockAnimRoutine.Clear();
        isBoardAnimating = false;
    }

    /// <summary>Shows the break of one cell if a block there waits for it; false when there is nothing to show.</summary>
    public bool PlayDestoryAnimation(IntVec2 destroyPos, DestroyBlockState blockState, Direction dir)
    {
        if (!rules.IsInside(destroyPos)) return false;
        // The first wave passes over the cells of the piece just dropped and reports nothing to
        // show there; their blocks stay in the animation grid.
        if (blockState == DestroyBlockState.First && rules.lastBlockPosList.Contains(destroyPos)) return false;
        var logic = rules.animationBoard[destroyPos.x, destroyPos.y];
        if (logic == null) return false;
        var b = logic.view;
        if (b == null)
        {
            // A block without a view has nothing to play, but its slot is emptied and it still
            // counts as shown.
            rules.animationBoard[destroyPos.x, destroyPos.y] = null;
            return true;
        }
        switch (b.blockType)
        {
            case OnBlockType.NormalBlock:
                // Listed before its break starts, so the end callback can take it off again and
                // Release can find it if the break is interrupted.
                endAniBlock.Add(b);
                break;
            case OnBlockType.LayerBlock2:
                // When the layer block handles the hit itself it keeps its slot and can be hit by
                // a later wave; otherwise it breaks like the others.
                if (b is LayerBlock layer && layer.BreakLayerBlock(blockState == DestroyBlockState.First)) return true;
                break;
            case OnBlockType.BoomBlock:
                // A bomb is only staged here. It keeps its slot in the animation grid until its
                // blast is played.
                StageBomb((BoomBlock)b, destroyPos, blockState, dir);
                return true;
            case OnBlockType.BoomRangeBlock:
                if (b is not BoomRangeBlock range) { Log.Error("BoomRangeBlock is null!"); return true; }
                // Several waves can reach the same block; the flag makes sure its blast is staged
                // once.
                if (!range.isAnimated)
                {
                    range.isAnimated = true;
                    boomAniPosList.Add(new SourceBlockData(destroyPos, BoomDir.Both, DestroyBlockState.BoomRange));
                }
                return true;
        }
        // Emptying the slot makes later waves over this cell return false instead of breaking the
        // block twice.
        rules.animationBoard[destroyPos.x, destroyPos.y] = null;
        StartBreak(b);
        return true;
    }

    private void StageBomb(BoomBlock bomb, IntVec2 pos, DestroyBlockState blockState, Direction dir)
    {
        // A bomb already staged is left alone, and without a laser pool none is staged.
        if (bomb.isAnimated || boomLaserPool == null) return;
        var laser = boomLaserPool.PopLaser();
        bomb.isAnimated = true;
        laserList.Add(laser);
        // A bomb reached by a range blast has no single direction of travel, so it is marked to
        // fire both ways.
        if (blockState == DestroyBlockState.BoomRange) rules.crossBoomPosList.Add(pos);
        // Cells in a row share their height and cells in a column their x, so index 4 serves only
        // as a sample. The board therefore needs at least 5 columns and 5 rows.
        float rowY = boardBlocks[4, pos.y].Transform.LocalPosition.Y;
        float colX = boardBlocks[pos.x, 4].Transform.LocalPosition.X;
        if (rules.crossBoomPosList.Contains(pos))
        {
            // The horizontal laser went into laserList above and the vertical one follows it
            // directly, so a cross takes two neighbouring indices.
            laser.InitBoomLaser(LaserDir.Horizontal, bomb.shapeID, new Vector2(0, rowY));
            var second = boomLaserPool.PopLaser();
            second.InitBoomLaser(LaserDir.Vertical, bomb.shapeID, new Vector2(colX, 0));
            boomAniPosList.Add(new SourceBlockData(pos, BoomDir.Both, DestroyBlockState.Boom));
            laserList.Add(second);
        }
        else if (dir == Direction.Left || dir == Direction.Right)
        {
            // The blast runs across the wave. A bomb at (6, 2) reached by a wave moving left or
            // right fires a vertical laser along column 6; one moving up or down fires along row
            // 2.
            laser.InitBoomLaser(LaserDir.Vertical, bomb.shapeID, new Vector2(colX, 0));
            boomAniPosList.Add(new SourceBlockData(pos, BoomDir.Height, DestroyBlockState.Boom));
        }
        else if (dir == Direction.Up || dir == Direction.Down)
        {
            laser.InitBoomLaser(LaserDir.Horizontal, bomb.shapeID, new Vector2(0, rowY));
            boomAniPosList.Add(new SourceBlockData(pos, BoomDir.Width, DestroyBlockState.Boom));
        }
    }

    private Action<OnBoardBlock>? _breakEnded;

    private void StartBreak(OnBoardBlock b)
    {
        // The callback delegate is created once and reused for each block. Break may return null,
        // and then there is no coroutine to keep.
        var co = b.Break(this, _breakEnded ??= RemoveEndAniBlock);
        if (co != null) blockAnimRoutine.Add(co);
    }

    /// <summary>
    /// Only starts the break; use AddEndAniBlock to move the block out of the animation grid.
    /// </summary>
    public void PlayBreakAni(OnBoardBlock onBlock) => StartBreak(onBlock);

    public void AddEndAniBlock(IntVec2 pos, OnBoardBlock onBlock)
    {
        // Moves the block from the grid to the list. Left in both, it would be pushed to the pool
        // twice by Release.
        rules.animationBoard[pos.x, pos.y] = null;
        endAniBlock.Add(onBlock);
    }

    public void RemoveEndAniBlock(OnBoardBlock onBlock)
    {
        // Comes off the list before going back to the pool, so that Release does not return it a
        // second time.
        endAniBlock.RemoveSame(onBlock);
        blockPool?.PushBlock(onBlock, true);
    }

    public void ShowBoomLaser(int laserIdx, float delay)
    {
        if (laserIdx < 0 || laserIdx >= laserList.Count) return;
        var laser = laserList[laserIdx];
        laser.Show(this);
        // The laser goes back to the pool after the delay but stays in laserList, so the indices
        // of the others do not shift.
        boomLaserPool?.PushLaser(laser, delay);
    }

    public void FireEatingParticle()
    {
        for (int i = 0; i < eatingParticles.Length; i++) eatingParticles[i].Emit(20);
    }

    internal WaitForSeconds WaveWait => _waveStep;
    /// <summary>The wait between a wave that staged bombs and their blasts.</summary>
    internal WaitForSeconds BombWait => _bombStep;

    // ---- game over, revive and services ----

    /// <summary>True when the piece fits somewhere as it lies now.</summary>
    public bool IsOverlapedShape(IBoardShape shape) => rules.FitsSomewhere(shape.blockArr);

    public bool IsOverlapedShape(ArrayLayout shapeArrayLayout, int rotCount) => rules.IsOverlapedShape(shapeArrayLayout, rotCount);

    /// <summary>Tries every piece in every orientation; saves the game or hands over to the game's end.</summary>
    public void CheckGameOver(IReadOnlyList<IBoardShape> currShapes, bool isCallBack)
    {
        int fitting = CountFittingShapes(currShapes);
        // Refreshed even when no result is wanted, and before IsHaveCanLandShapeData is asked
        // below.
        shapeGenerator?.UpdateCanLandShapeData();
        if (!isCallBack) return;
        if (fitting > 0) { host?.SaveInGameData(); return; }
        // No piece fits from here on, which includes an empty list. If the generator has no shape
        // that could land either, the game ends without a save; otherwise, or without a generator,
        // the end is reported with false and the game is saved.
        if (shapeGenerator != null && !shapeGenerator.IsHaveCanLandShapeData())
        {
            host?.OnGameOver(true, false);
            return;
        }
        host?.OnGameOver(false, false);
        host?.SaveInGameData();
    }

    /// <summary>Pieces that fit in one of their four orientations; every piece ends as it started.</summary>
    public int CountFittingShapes(IReadOnlyList<IBoardShape> currShapes)
    {
        int count = 0;
        for (int s = 0; s < currShapes.Count; s++)
        {
            var shape = currShapes[s];
            bool fits = false;
            for (int r = 0; r < 4; r++)
            {
                if (!fits && IsOverlapedShape(shape)) fits = true;
                // Turns the piece even after a fit is found, because only four quarter turns bring
                // it back to its starting position.
                shape.RotateShape(false);
            }
            if (fits) count++;
        }
        return count;
    }

    /// <summary>Blasts a random 5 x 5 hole and starts its animation.</summary>
    public void ReviveBoard()
    {
        rules.ReviveBoard(World.Random);
        // Must follow the blast so that the generator sees the new space.
        shapeGenerator?.UpdateCanLandShapeData();
        if (rules.holeAnimationList.Count > 0) StartCoroutine(PlayBoardAnimation(BoardActionAni.Revive));
    }

    public IntVec2 GetRandomPosByNormalBlock() => rules.GetRandomPosByNormalBlock(World.Random);

    /// <summary>
    /// Here and in the methods below, CheckInside comes first so that a position off the board is
    /// rejected before it is used as an index.
    /// </summary>
    public Vector2 GetBoardTrsPosByPos(IntVec2 pos)
    {
        rules.CheckInside(pos);
        return boardBlocks[pos.x, pos.y].Transform.Position.Xy();
    }

    public OnBoardBlock? GetBlockByOnBoard(IntVec2 pos)
    {
        rules.CheckInside(pos);
        return OnBoard(pos.x, pos.y);
    }

    /// <summary>
    /// The block is handed out unplaced; PlayReplaceBlockAni can lay it on a cell.
    /// </summary>
    public OnBoardBlock? GetOnBoardBlock(OnBlockType blockType) => blockPool?.GetBlock(blockType);

    /// <summary>
    /// Changes only the kind in the saved grid, and only where a block lies. The visible swap is
    /// made by PlayReplaceBlockAni, which in turn leaves the saved grid alone.
    /// </summary>
    public void ReplaceBlock(OnBlockType replaceType, IntVec2 pos)
    {
        rules.CheckInside(pos);
        if (rules.onBoard[pos.x, pos.y] != null) rules.saveBlockData[pos.x, pos.y].onBlockType = replaceType;
    }

    public void PlayReplaceBlockAni(OnBoardBlock replaceBlock, IntVec2 pos, bool isInitReplace)
    {
        rules.CheckInside(pos);
        var old = OnBoard(pos.x, pos.y);
        // On an empty cell nothing is placed, and the new block stays with the caller.
        if (old == null) return;
        rules.onBoard[pos.x, pos.y] = null;
        replaceBlock.Transform.SetParent(onBlockTrs, false);
        replaceBlock.Transform.Position = boardBlocks[pos.x, pos.y].Transform.Position;
        // Takes shape and colour from the old block, which is why that one goes back to the pool
        // last. When this is skipped, the caller must have set up the new block.
        if (isInitReplace) replaceBlock.InitOnBoardBlock(old.shapeID, old.GetBlockColor());
        rules.onBoard[pos.x, pos.y] = replaceBlock.Logic;
        blockPool?.PushBlock(old, true);
    }

    public bool IsClear() => rules.IsClear();

    /// <summary>Removes the drag preview.</summary>
    public void ClearBoardColor()
    {
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                boardBlocks[x, y].SetBlockColor(boardInitColor);
    }

    public void ActivateAllBlock(bool isActivate, float blockFadeTime)
    {
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                OnBoard(x, y)?.ActivateBlock(isActivate, blockFadeTime);
    }

    /// <summary>The same row by row from the top, waiting after every row.</summary>
    public IEnumerator ActivateAllBlockEach(bool isActivate, float lineDelay, float blockFadeTime)
    {
        for (int y = 0; y < boardSize.y; y++)
        {
            for (int x = 0; x < boardSize.x; x++) OnBoard(x, y)?.ActivateBlock(isActivate, blockFadeTime);
            // Empty rows wait too, and so does the last: 10 rows at 0.05 seconds take about half a
            // second.
            yield return new WaitForSeconds(lineDelay);
        }
    }

    // ---- end of a game ----

    public override void Release()
    {
        base.Release();
        Log.Info("animRoutineCnt: " + blockAnimRoutine.Count);
        StopAllCoroutines();
        // Breaks are stopped before their blocks are returned, so none of them ends later and
        // pushes its block again.
        for (int i = 0; i < blockAnimRoutine.Count; i++) blockAnimRoutine[i].Stop();
        blockAnimRoutine.Clear();
        // The stopped breaks no longer reach RemoveEndAniBlock, so their blocks are returned here.
        for (int i = 0; i < endAniBlock.Count; i++)
        {
            Log.Info("endAniBlockName: " + endAniBlock[i].Name);
            blockPool?.PushBlock(endAniBlock[i], true);
        }
        endAniBlock.Clear();
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
            {
                // Empties the saved grid in place, including the caller's array when InitGameBoard
                // adopted it. Anything still needed from it must be read before Release.
                rules.saveBlockData[x, y].onBlockType = OnBlockType.None;
                // Covers blocks lying on the board and those still waiting for their break, such
                // as staged bombs.
                var b = OnBoard(x, y) ?? AnimationBoard(x, y);
                if (b != null) blockPool?.PushBlock(b, true);
                rules.onBoard[x, y] = null;
                rules.animationBoard[x, y] = null;
            }
        boomLaserPool?.Release();
        // The stopped animation never reached its own reset, and a flag left up would block drops
        // in the next game.
        isBoardAnimating = false;
        _closeBoardBlockMinPos = new IntVec2(BoardRules.NoAnchor, BoardRules.NoAnchor);
    }
}
