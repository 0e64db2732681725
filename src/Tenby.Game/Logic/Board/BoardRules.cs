using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// The rules of the board over its grids, without anything on screen: the fit test and the preview anchor,
/// full lines, the destruction of a cell with bomb chains, the game-over fit and the revive hole.
/// Grids are indexed [x, y], x the column from the left, y the row from the top.
/// </summary>
public sealed class BoardRules : IBoardDestroy
{
    public const int NoAnchor = 99;
    /// <summary>Extra reach beyond an edge cell, in canvas units, within which a drag still previews.</summary>
    public const float EdgeTolerance = 50f;

    public readonly IntVec2 boardSize;
    public readonly BlockLogic?[,] onBoard;
    /// <summary>Blocks taken off by the last clear that still wait for their break animation.</summary>
    public readonly BlockLogic?[,] animationBoard;
    public readonly bool[,] locked;
    public SaveBlockData[,] saveBlockData;

    public readonly List<int> horizontalLines = new(10);
    public readonly List<int> verticalLines = new(10);
    public readonly List<BoomInfo> boomBlockList = new(16);
    public readonly List<IntVec2> crossBoomPosList = new(16);
    public readonly List<IntVec2> lastBlockPosList = new(25);
    public readonly List<IntVec2> holeAnimationList = new(25);
    private readonly List<BoomInfo> _step = new(16);

    public int specialBlockCount { get; set; }

    public BoardRules(int width = 10, int height = 10)
    {
        boardSize = new IntVec2(width, height);
        onBoard = new BlockLogic?[width, height];
        animationBoard = new BlockLogic?[width, height];
        locked = new bool[width, height];
        saveBlockData = NewSaveGrid(width, height);
    }

    public static SaveBlockData[,] NewSaveGrid(int width = 10, int height = 10)
    {
        var grid = new SaveBlockData[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                grid[x, y] = new SaveBlockData();
        return grid;
    }

    public int Width => boardSize.x;
    public int Height => boardSize.y;

    public bool IsInside(IntVec2 p) => p.x >= 0 && p.y >= 0 && p.x < boardSize.x && p.y < boardSize.y;

    // ---- placement ----

    /// <summary>
    /// The top-left board cell of a w x h piece whose pivot is nearest cell <paramref name="close"/>: for even sizes
    /// the side of the cell's centre decides (exact centre counts as right, and as above).
    /// </summary>
    public static IntVec2 GetCloseBoardBlockMinPos(int w, int h, Vector2 shapePos, Vector2 closeCellPos, IntVec2 close)
    {
        int minX = close.x - w / 2;
        if (w % 2 == 0 && shapePos.X - closeCellPos.X >= 0) minX += 1;
        int minY = close.y - h / 2;
        if (h % 2 == 0 && shapePos.Y - closeCellPos.Y < 0) minY += 1;
        return new IntVec2(minX, minY);
    }

    /// <summary>Inside unless the nearest cell is on the outer ring and the pivot is beyond half a cell plus the tolerance.</summary>
    public bool IsInSideBoard(Vector2 shapePos, Vector2 closeCellPos, IntVec2 close, float cellWidth, float cellHeight)
    {
        bool onRing = close.x == 0 || close.x == boardSize.x - 1 || close.y == 0 || close.y == boardSize.y - 1;
        if (!onRing) return true;
        return MathF.Abs(shapePos.X - closeCellPos.X) < cellWidth * 0.5f + EdgeTolerance
            && MathF.Abs(shapePos.Y - closeCellPos.Y) < cellHeight * 0.5f + EdgeTolerance;
    }

    /// <summary>Every filled cell of the piece lands inside the board on an unlocked, empty cell.</summary>
    public bool IsCorrectBlockOnBoard<T>(T?[,] shapeArr, IntVec2 min) where T : class
    {
        int w = shapeArr.GetLength(0), h = shapeArr.GetLength(1);
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (shapeArr[i, j] != null && !CellFree(min.x + i, min.y + j)) return false;
        return true;
    }

    public bool IsCorrectBlockOnBoard(bool[,] shapeArr, IntVec2 min)
    {
        int w = shapeArr.GetLength(0), h = shapeArr.GetLength(1);
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (shapeArr[i, j] && !CellFree(min.x + i, min.y + j)) return false;
        return true;
    }

    private bool CellFree(int x, int y) =>
        x >= 0 && y >= 0 && x < boardSize.x && y < boardSize.y && !locked[x, y] && onBoard[x, y] == null;

    /// <summary>Puts a block on a cell and writes its saved description.</summary>
    public void Attach(IntVec2 t, BlockLogic block)
    {
        onBoard[t.x, t.y] = block;
        saveBlockData[t.x, t.y].onBlockType = block.blockType;
        saveBlockData[t.x, t.y].shapeID = block.shapeID;
    }

    // ---- lines and destruction ----

    /// <summary>Finds full rows and columns; when there are any, resets the per-clear flags and clears them with their chains.</summary>
    public bool CheckBoardFullLines()
    {
        specialBlockCount = 0;
        horizontalLines.Clear();
        verticalLines.Clear();
        for (int y = 0; y < boardSize.y; y++)
        {
            bool full = true;
            for (int x = 0; x < boardSize.x && full; x++) full = onBoard[x, y] != null;
            if (full) horizontalLines.Add(y);
        }
        for (int x = 0; x < boardSize.x; x++)
        {
            bool full = true;
            for (int y = 0; y < boardSize.y && full; y++) full = onBoard[x, y] != null;
            if (full) verticalLines.Add(x);
        }
        if (horizontalLines.Count == 0 && verticalLines.Count == 0) return false;
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                onBoard[x, y]?.InitBeforeCheck();
        ClearFullLines();
        return true;
    }

    /// <summary>Lines cleared, plus one for every bomb that exploded: what the score table and the stars count.</summary>
    public int ClearedCount => horizontalLines.Count + specialBlockCount + verticalLines.Count;

    private void ClearFullLines()
    {
        boomBlockList.Clear();
        crossBoomPosList.Clear();
        for (int i = 0; i < horizontalLines.Count; i++)
            for (int x = 0; x < boardSize.x; x++)
                DestroyBlock(new IntVec2(x, horizontalLines[i]), BoomDir.Width, true, false);
        for (int i = 0; i < verticalLines.Count; i++)
            for (int y = 0; y < boardSize.y; y++)
                DestroyBlock(new IntVec2(verticalLines[i], y), BoomDir.Height, true, false);

        while (boomBlockList.Count > 0)
        {
            _step.Clear();
            for (int i = 0; i < boomBlockList.Count; i++)
            {
                var entry = boomBlockList[i];
                int found = -1;
                for (int s = 0; s < _step.Count; s++)
                    if (_step[s].boomPos == entry.boomPos) { found = s; break; }
                if (found >= 0)
                {
                    _step[found].boomDir = BoomDir.Both;
                    crossBoomPosList.Add(entry.boomPos);
                }
                else _step.Add(entry);
            }
            boomBlockList.Clear();
            for (int i = 0; i < _step.Count; i++)
            {
                var entry = _step[i];
                entry.specBlock.OnDestoryBlock(this, boardSize, entry.boomPos, entry.boomDir);
                entry.isUsed = true;
                onBoard[entry.boomPos.x, entry.boomPos.y] = null;
            }
        }
    }

    /// <summary>
    /// Destroys one cell: ignored outside the board or on an empty cell; a layer block may resist, a bomb joins the
    /// next chain step; with <paramref name="isDeleteForce"/> every block simply goes.
    /// </summary>
    public void DestroyBlock(IntVec2 destroyPos, BoomDir boomDir, bool isFirstBreak, bool isDeleteForce)
    {
        if (!IsInside(destroyPos)) return;
        int x = destroyPos.x, y = destroyPos.y;
        var block = onBoard[x, y];
        if (block == null) return;
        animationBoard[x, y] = block;
        if (!isDeleteForce)
        {
            if (block is IDisruptSpecialBlock disrupt)
            {
                if (isFirstBreak && disrupt.isBreaked) return;
                if (!disrupt.OnDisruptBlock(isFirstBreak))
                {
                    saveBlockData[x, y].onBlockType = disrupt.savingBlockType;
                    return;
                }
            }
            else if (block is IDestorySpecialBlock bomb)
            {
                boomBlockList.Add(new BoomInfo(bomb, destroyPos, boomDir));
                saveBlockData[x, y].onBlockType = OnBlockType.None;
                return;
            }
        }
        saveBlockData[x, y].onBlockType = OnBlockType.None;
        onBoard[x, y] = null;
    }

    // ---- game over ----

    /// <summary>True when the grid fits somewhere on the board as it lies (only occupancy counts, not locks).</summary>
    public bool FitsSomewhere<T>(T?[,] grid) where T : class
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int y = 0; y <= boardSize.y - h; y++)
            for (int x = 0; x <= boardSize.x - w; x++)
                if (!BlockOverlaped(grid, new IntVec2(x, y))) return true;
        return false;
    }

    public bool FitsSomewhere(bool[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        for (int y = 0; y <= boardSize.y - h; y++)
            for (int x = 0; x <= boardSize.x - w; x++)
                if (!BlockOverlaped(grid, new IntVec2(x, y))) return true;
        return false;
    }

    public bool BlockOverlaped<T>(T?[,] curShapeArr, IntVec2 boardMinPos) where T : class
    {
        int w = curShapeArr.GetLength(0), h = curShapeArr.GetLength(1);
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (curShapeArr[i, j] != null && onBoard[boardMinPos.x + i, boardMinPos.y + j] != null) return true;
        return false;
    }

    public bool BlockOverlaped(bool[,] boolArray, IntVec2 boardMinPos)
    {
        int w = boolArray.GetLength(0), h = boolArray.GetLength(1);
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                if (boolArray[i, j] && onBoard[boardMinPos.x + i, boardMinPos.y + j] != null) return true;
        return false;
    }

    /// <summary>True when the layout fits somewhere in one of its first rotCount orientations.</summary>
    public bool IsOverlapedShape(ArrayLayout shapeArrayLayout, int rotCount)
    {
        int w = shapeArrayLayout.width, h = shapeArrayLayout.height;
        var grid = FitGrid(0, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                grid[x, y] = shapeArrayLayout[x, y];
        int side = 0;
        for (int r = 0; r < rotCount; r++)
        {
            if (FitsSomewhere(grid)) return true;
            if (r == rotCount - 1) break;
            side ^= 1;
            var turned = FitGrid(side, grid.GetLength(1), grid.GetLength(0));
            GameUtil.RotateToRightArray(grid, turned);
            grid = turned;
        }
        return false;
    }

    // the fit test's grids by size, two of each so a turn writes one into the other; kept, as it runs for every
    // kind of piece after each placement
    private readonly bool[,]?[,,] _fitGrids = new bool[,]?[2, MaxFitSide + 1, MaxFitSide + 1];
    private const int MaxFitSide = 10;

    private bool[,] FitGrid(int side, int w, int h)
    {
        if (w > MaxFitSide || h > MaxFitSide) return new bool[w, h];
        return _fitGrids[side, w, h] ??= new bool[w, h];
    }

    // ---- revive and services ----

    /// <summary>Forces a random 5 x 5 hole open, always inside the board; lists its 25 cells rows first.</summary>
    public void ReviveBoard(RandomSource random)
    {
        holeAnimationList.Clear();
        int a = random.Range(0, boardSize.x - 4);
        int b = random.Range(0, boardSize.y - 4);
        for (int y = b; y < b + 5; y++)
            for (int x = a; x < a + 5; x++)
            {
                var p = new IntVec2(x, y);
                DestroyBlock(p, BoomDir.Width, false, true);
                holeAnimationList.Add(p);
            }
    }

    /// <summary>A uniformly chosen cell saved as a normal block; throws when there is none.</summary>
    public IntVec2 GetRandomPosByNormalBlock(RandomSource random)
    {
        int count = 0;
        for (int y = 0; y < boardSize.y; y++)
            for (int x = 0; x < boardSize.x; x++)
                if (saveBlockData[x, y].onBlockType == OnBlockType.NormalBlock) count++;
        if (count == 0) throw new BoardServiceException();
        int pick = random.Range(0, count);
        for (int y = 0; y < boardSize.y; y++)
            for (int x = 0; x < boardSize.x; x++)
                if (saveBlockData[x, y].onBlockType == OnBlockType.NormalBlock && pick-- == 0) return new IntVec2(x, y);
        throw new BoardServiceException();
    }

    public void CheckInside(IntVec2 pos)
    {
        if (!IsInside(pos)) throw new BoardServiceException();
    }

    public bool IsClear()
    {
        for (int x = 0; x < boardSize.x; x++)
            for (int y = 0; y < boardSize.y; y++)
                if (onBoard[x, y] != null) return false;
        return true;
    }
}
