using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

public partial class ShapeGenerator
{
    /// <summary>
    /// The layout turned clockwise idx quarter turns, as a new layout; idx -1 draws the turns from [0, totalRotCnt).
    /// The table's own layout is never changed or handed out.
    /// </summary>
    public static ArrayLayout RotationShapeArr(ArrayLayout shapeArr, int totalRotCnt, int idx)
    {
        if (idx == -1) idx = RandomValue.Range(0, Math.Max(1, totalRotCnt));
        var grid = GameUtil.ArrLayoutToBoolArray(shapeArr);
        for (int i = 0; i < idx; i++) grid = GameUtil.RotateToRightArray(grid);
        return GameUtil.BoolArrayToArrLayout(grid);
    }
}
