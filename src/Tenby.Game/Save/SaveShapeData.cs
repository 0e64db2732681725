using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>A saved piece: its kind, its dealt layout [width, height] and one block kind per filled cell.</summary>
public sealed class SaveShapeData
{
    public int shapeID;
    public bool[,] blockArr = null!;
    /// <summary>In layout order: row by row from the top, left to right.</summary>
    public List<OnBlockType> onBlockTypes = null!;
    /// <summary>The slot the piece sits in; absent from older saves, whose pieces fill the slots in list order.</summary>
    public int? slot;

    /// <summary>The number of filled cells of the layout.</summary>
    public int FilledCount()
    {
        if (blockArr == null) return 0;
        int n = 0;
        foreach (var cell in blockArr)
            if (cell) n++;
        return n;
    }
}
