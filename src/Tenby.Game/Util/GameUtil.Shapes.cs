using Tenby.Game.Sdb;

namespace Tenby.Game.Util;

public static partial class GameUtil
{
    /// <summary>The grid form [width, height] of a layout.</summary>
    public static bool[,] ArrLayoutToBoolArray(ArrayLayout layout)
    {
        var grid = new bool[layout.width, layout.height];
        for (int y = 0; y < layout.height; y++)
            for (int x = 0; x < layout.width; x++)
                grid[x, y] = layout.rows[y].row[x];
        return grid;
    }

    /// <summary>A fresh layout from a grid [width, height].</summary>
    public static ArrayLayout BoolArrayToArrLayout(bool[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var layout = new ArrayLayout { width = w, height = h, rows = new rowData[h], layoutHeight = 0 };
        for (int y = 0; y < h; y++)
        {
            var row = new bool[w];
            for (int x = 0; x < w; x++) row[x] = grid[x, y];
            layout.rows[y] = new rowData { row = row };
        }
        return layout;
    }

    /// <summary>A quarter turn clockwise on screen (row 0 on top): [W, H] becomes [H, W]; the input stays as it is.</summary>
    public static T[,] RotateToRightArray<T>(T[,] input)
    {
        int w = input.GetLength(0), h = input.GetLength(1);
        var result = new T[h, w];
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
                result[i, j] = input[j, h - 1 - i];
        return result;
    }

    /// <summary>The same quarter turn into a buffer of size [H, W] (the game-over test reuses its buffers).</summary>
    public static void RotateToRightArray<T>(T[,] input, T[,] result)
    {
        int w = input.GetLength(0), h = input.GetLength(1);
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
                result[i, j] = input[j, h - 1 - i];
    }
}
