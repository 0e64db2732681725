using Tenby.Game.Logic;

namespace Tenby.Game.Util;

/// <summary>What occupies a board cell. Saved by value.</summary>
public enum OnBlockType
{
    None = 0,
    NormalBlock = 1,
    BoomBlock = 2,
    LayerBlock2 = 3,
    BoomRangeBlock = 4,
}
