namespace Tenby.Game.Util;

/// <summary>A piece layout: rows top first, each a row of cells leftmost first; true holds a block.</summary>
public sealed class ArrayLayout
{
    public int width;
    public int height;
    public rowData[] rows = Array.Empty<rowData>();
    /// <summary>Display value for authoring; never read by the game.</summary>
    public float layoutHeight;

    public bool this[int x, int y] => rows[y].row[x];

    public string? Validate()
    {
        if (width < 1 || height < 1 || width > 10 || height > 10) return "width and height must be 1 to 10";
        if (rows == null || rows.Length != height) return $"rows must hold {height} rows";
        bool any = false;
        for (int y = 0; y < height; y++)
        {
            var r = rows[y].row;
            if (r == null || r.Length != width) return $"row {y} must hold {width} cells";
            for (int x = 0; x < width; x++) any |= r[x];
        }
        return any ? null : "the layout has no filled cell";
    }

    /// <summary>True when the layout equals the picture ('#' filled, anything else empty), rows top first.</summary>
    public bool Matches(params string[] picture)
    {
        if (height != picture.Length || rows.Length != height) return false;
        for (int y = 0; y < height; y++)
        {
            if (picture[y].Length != width || rows[y].row == null || rows[y].row.Length != width) return false;
            for (int x = 0; x < width; x++)
                if (rows[y].row[x] != (picture[y][x] == '#')) return false;
        }
        return true;
    }

    /// <summary>A layout from a picture ('#' filled), rows top first.</summary>
    public static ArrayLayout FromPicture(params string[] picture)
    {
        var layout = new ArrayLayout { height = picture.Length, width = picture.Length == 0 ? 0 : picture[0].Length };
        layout.rows = new rowData[layout.height];
        for (int y = 0; y < layout.height; y++)
        {
            var r = new bool[layout.width];
            for (int x = 0; x < layout.width; x++) r[x] = x < picture[y].Length && picture[y][x] == '#';
            layout.rows[y] = new rowData { row = r };
        }
        return layout;
    }
}

/// <summary>One row of a layout.</summary>
public struct rowData
{
    public bool[] row;
}
