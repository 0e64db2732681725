/*
 * Pairs a colour with a particle gradient for every shape id, the id being the index into two
 * arrays of equal length. GetShapeColor clamps the id it is given, while Validate returns the
 * first broken rule as text, or null when all hold.
 */
using Tenby.Engine;

namespace Tenby.Game.Sdb;

/// <summary>The colour and the particle gradient of every shape id.</summary>
public sealed class TestDefaultSkinData : ISettingsAsset
{
    public Color[] ShapeColors = Array.Empty<Color>();
    public CustomGradient[] ShapeGradient = Array.Empty<CustomGradient>();

    /// <summary>The colour of a shape id; ids outside the list take the nearest end.</summary>
    public Color GetShapeColor(int shapeID)
    {
        if (ShapeColors.Length == 0) return Color.White;
        // With 12 colours, id -1 gives entry 0 and id 40 gives entry 11. The empty case has to
        // leave first, as Math.Clamp throws when its maximum is below its minimum.
        return ShapeColors[Math.Clamp(shapeID, 0, ShapeColors.Length - 1)];
    }

    public string? Validate()
    {
        if (ShapeColors == null || ShapeColors.Length == 0) return "ShapeColors needs at least one colour";
        if (ShapeGradient == null || ShapeGradient.Length != ShapeColors.Length) return "ShapeGradient needs one entry per colour";
        for (int i = 0; i < ShapeColors.Length; i++)
            if (!InRange(ShapeColors[i])) return $"ShapeColors[{i}] has a channel outside 0..1";
        for (int i = 0; i < ShapeGradient.Length; i++)
            if (ShapeGradient[i] == null || !InRange(ShapeGradient[i].startColor) || !InRange(ShapeGradient[i].endColor))
                return $"ShapeGradient[{i}] needs a start and an end colour with channels in 0..1";
        return null;
    }

    private static bool InRange(Color c) => In01(c.R) && In01(c.G) && In01(c.B) && In01(c.A);
    /// <summary>
    /// NaN fails both comparisons and so is rejected.
    /// </summary>
    private static bool In01(float v) => v >= 0 && v <= 1;
}

/// <summary>A two-colour gradient.</summary>
public sealed class CustomGradient
{
    public Color startColor;
    public Color endColor;
}
