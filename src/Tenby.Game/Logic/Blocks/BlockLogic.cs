using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// The rule state of one block: its kind and shape id, and for special kinds what a hit does. A block object on
/// screen owns one; the board's rules work on these alone.
/// </summary>
public class BlockLogic
{
    public OnBlockType blockType;
    public int shapeID;
    /// <summary>The block object showing this block, when there is one.</summary>
    public OnBoardBlock? view;

    public BlockLogic(OnBlockType blockType = OnBlockType.NormalBlock) => this.blockType = blockType;

    /// <summary>Back to a fresh block of the given shape.</summary>
    public virtual void Init(int shapeID) => this.shapeID = shapeID;

    /// <summary>Resets the flags that last for one clear.</summary>
    public virtual void InitBeforeCheck() { }

    /// <summary>A fresh rule state for a kind.</summary>
    public static BlockLogic Create(OnBlockType kind) => kind switch
    {
        OnBlockType.BoomBlock => new BoomLogic(),
        OnBlockType.BoomRangeBlock => new BoomRangeLogic(),
        OnBlockType.LayerBlock2 => new LayerLogic(),
        _ => new BlockLogic(OnBlockType.NormalBlock),
    };
}

/// <summary>A bomb: reached by a row it blasts its column, by a column its row, by both both.</summary>
public class BoomLogic : BlockLogic, IDestorySpecialBlock
{
    public bool isUsed { get; set; }

    public BoomLogic() : base(OnBlockType.BoomBlock) { }
    protected BoomLogic(OnBlockType kind) : base(kind) { }

    public override void Init(int shapeID)
    {
        base.Init(shapeID);
        isUsed = false;
    }

    public virtual void OnDestoryBlock(IBoardDestroy gameBoard, IntVec2 boardSize, IntVec2 basePos, BoomDir isWidth)
    {
        if (isUsed) return;
        gameBoard.specialBlockCount++;
        isUsed = true;
        int x = basePos.x, y = basePos.y;
        if (isWidth == BoomDir.Width || isWidth == BoomDir.Both)
        {
            for (int k = 1; k <= boardSize.y; k++)
            {
                gameBoard.DestroyBlock(new IntVec2(x, y + k), BoomDir.Height, false, false);
                gameBoard.DestroyBlock(new IntVec2(x, y - k), BoomDir.Height, false, false);
            }
        }
        if (isWidth == BoomDir.Height || isWidth == BoomDir.Both)
        {
            for (int k = 1; k <= boardSize.x; k++)
            {
                gameBoard.DestroyBlock(new IntVec2(x + k, y), BoomDir.Width, false, false);
                gameBoard.DestroyBlock(new IntVec2(x - k, y), BoomDir.Width, false, false);
            }
        }
    }
}

/// <summary>A range bomb: clears the 3 x 3 square around it whichever way it is reached.</summary>
public sealed class BoomRangeLogic : BoomLogic
{
    public int _boomRange = 1;

    public BoomRangeLogic() : base(OnBlockType.BoomRangeBlock) { }

    public override void OnDestoryBlock(IBoardDestroy gameBoard, IntVec2 boardSize, IntVec2 basePos, BoomDir isWidth)
    {
        if (isUsed) return;
        isUsed = true;
        gameBoard.specialBlockCount++;
        int sx = basePos.x - _boomRange, sy = basePos.y - _boomRange;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                gameBoard.DestroyBlock(new IntVec2(sx + c, sy + r), BoomDir.Both, false, false);
    }
}

/// <summary>A two-layer block: the first hit strips its shell, the next destroys it.</summary>
public sealed class LayerLogic : BlockLogic, IDisruptSpecialBlock
{
    public int blockingCnt = 1;
    public int currBlockingCnt;
    /// <summary>A strip is waiting to be shown.</summary>
    public bool isLayer2Ani;
    /// <summary>The block was destroyed in this clear.</summary>
    public bool isDestoryAni;
    /// <summary>The line wave has already shown this block in this clear.</summary>
    public bool isFirstBreaked;

    public OnBlockType savingBlockType { get; set; }
    public bool isBreaked { get; set; }

    public LayerLogic() : base(OnBlockType.LayerBlock2) { }

    public override void Init(int shapeID)
    {
        base.Init(shapeID);
        savingBlockType = blockType;
        currBlockingCnt = blockingCnt;
        isLayer2Ani = isDestoryAni = isFirstBreaked = false;
        isBreaked = false;
    }

    public override void InitBeforeCheck()
    {
        isLayer2Ani = false;
        isDestoryAni = false;
        isBreaked = false;
        isFirstBreaked = false;
    }

    public bool OnDisruptBlock(bool isFirstBreak)
    {
        if (isFirstBreak) isBreaked = true;
        currBlockingCnt--;
        if (currBlockingCnt == 0)
        {
            isLayer2Ani = true;
            savingBlockType = OnBlockType.NormalBlock;
            return false;
        }
        isDestoryAni = true;
        savingBlockType = OnBlockType.None;
        return true;
    }

    /// <summary>
    /// What a wave reaching this block shows: true when it is handled here (a strip to show, or nothing), false when
    /// the default break plays. <paramref name="startStrip"/> tells the caller to play the strip.
    /// </summary>
    public bool BreakLayerBlock(bool isFirstBreak, out bool startStrip)
    {
        startStrip = false;
        if (isFirstBreak)
        {
            if (isFirstBreaked) return true;
            isFirstBreaked = true;
            if (!isLayer2Ani) return savingBlockType != OnBlockType.None;
        }
        else if (!isLayer2Ani) return false;
        startStrip = true;
        isLayer2Ani = false;
        return true;
    }
}
