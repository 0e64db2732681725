namespace Tenby.Game.Sdb;

/// <summary>The table of piece kinds; a kind's id is its position in the table.</summary>
public sealed class ShapeArray : ISettingsAsset
{
    public const int TutorialTId = 2;
    public const int TutorialSquareId = 10;

    public ShapeData[] shapes = Array.Empty<ShapeData>();

    public string? Validate()
    {
        if (shapes == null || shapes.Length == 0) return "shapes needs at least one kind";
        bool anyFromStart = false;
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            if (s == null) return $"shapes[{i}] is empty";
            if (s.shapeId != i) return $"shapes[{i}] has shapeId {s.shapeId}; ids must equal their positions";
            var problem = s.shapeArr == null ? "shapeArr is missing" : s.shapeArr.Validate();
            if (problem != null) return $"shapes[{i}].shapeArr: {problem}";
            if (s.rotateCnt < 1 || s.rotateCnt > 4) return $"shapes[{i}].rotateCnt must be 1 to 4";
            if (s.frequency < 0 || float.IsNaN(s.frequency) || float.IsInfinity(s.frequency)) return $"shapes[{i}].frequency must be a non-negative number";
            if (s.requireLine < 0) return $"shapes[{i}].requireLine must not be negative";
            if (s.requireLine == 0 && (int)(s.frequency * 100) > 0) anyFromStart = true;
        }
        if (!anyFromStart) return "at least one kind must be dealable from the start (requireLine 0, frequency of at least 0.01)";
        if (shapes.Length <= TutorialSquareId) return $"shapes needs at least {TutorialSquareId + 1} kinds (the tutorial deals ids {TutorialTId} and {TutorialSquareId})";
        if (!shapes[TutorialTId].shapeArr.Matches("###", ".#.")) return $"shape {TutorialTId} must be a T with its stem down (###/.#.)";
        if (!shapes[TutorialSquareId].shapeArr.Matches("###", "###", "###")) return $"shape {TutorialSquareId} must be the 3 x 3 square";
        return null;
    }
}

/// <summary>The static data of one piece kind.</summary>
public sealed class ShapeData
{
    public ArrayLayout shapeArr = new();
    public int shapeId;
    /// <summary>Relative weight in the deal, worked in hundredths.</summary>
    public float frequency;
    /// <summary>Distinct orientations, 1 to 4.</summary>
    public int rotateCnt = 1;
    /// <summary>Lines to clear in a game before the kind is dealt.</summary>
    public int requireLine;
}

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
