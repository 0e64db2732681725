using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>One saved board cell: what is on it and the kind of piece it came from.</summary>
public sealed class SaveBlockData
{
    public OnBlockType onBlockType;
    public int shapeID;

    public SaveBlockData() { }

    public SaveBlockData(OnBlockType onBlockType, int shapeID)
    {
        this.onBlockType = onBlockType;
        this.shapeID = shapeID;
    }
}
