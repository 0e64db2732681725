using Tenby.Game.Util;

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
