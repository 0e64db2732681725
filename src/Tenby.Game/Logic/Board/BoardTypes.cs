using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>How a cell was hit: by a row (or a row blast), a column, or both.</summary>
public enum BoomDir
{
    Width = 0,
    Height = 1,
    Both = 2,
}

/// <summary>What started a destruction wave, for the animation.</summary>
public enum DestroyBlockState
{
    First = 0,
    Normal = 1,
    Boom = 2,
    BoomRange = 3,
}

public enum Direction
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}

/// <summary>A bomb hit during a clear.</summary>
public sealed class BoomInfo
{
    public IDestorySpecialBlock specBlock;
    public IntVec2 boomPos;
    public BoomDir boomDir;
    public bool isUsed;

    public BoomInfo(IDestorySpecialBlock specBlock, IntVec2 boomPos, BoomDir boomDir)
    {
        this.specBlock = specBlock;
        this.boomPos = boomPos;
        this.boomDir = boomDir;
    }
}

/// <summary>A starting point of a destruction wave: where, which way it travels, and what started it.</summary>
public readonly record struct SourceBlockData(IntVec2 pos, BoomDir boomDir, DestroyBlockState destroyBlockState);

/// <summary>What a bomb's blast needs from the board.</summary>
public interface IBoardDestroy
{
    void DestroyBlock(IntVec2 destroyPos, BoomDir boomDir, bool isFirstBreak, bool isDeleteForce);
    int specialBlockCount { get; set; }
}

/// <summary>A bomb: explodes once when reached.</summary>
public interface IDestorySpecialBlock
{
    bool isUsed { get; set; }
    void OnDestoryBlock(IBoardDestroy gameBoard, IntVec2 boardSize, IntVec2 basePos, BoomDir isWidth);
}

/// <summary>A block that resists hits: true when a hit destroys it, false when it survives.</summary>
public interface IDisruptSpecialBlock
{
    OnBlockType savingBlockType { get; set; }
    bool isBreaked { get; set; }
    bool OnDisruptBlock(bool isFirstBreak);
}

/// <summary>Raised by the board's services when a position is outside the board or no cell qualifies.</summary>
public sealed class BoardServiceException : Exception
{
    public BoardServiceException() { }
}
