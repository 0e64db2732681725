using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// One textured quad in canvas space: corners lower left, upper left, upper right, lower right, with texture
/// coordinates (0..1, y up) and a tint. A null texture draws a flat colour.
/// </summary>
public struct Quad
{
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Rect Uv;
    public Color Color;
}

/// <summary>A graphic that draws itself as quads (particles, trails ...). The desktop host asks it every frame.</summary>
public interface IQuadSource
{
    /// <summary>Appends this frame's quads; must not allocate.</summary>
    void EmitQuads(List<Quad> quads);
}

/// <summary>Names of the shaders a graphic can ask for through <see cref="Graphic.Material"/>.</summary>
public static class Materials
{
    /// <summary>Shifts hue, saturation and lightness: MaterialVector x = hue offset in turns, y = saturation delta (-1..1), z = lightness delta (-1..1).</summary>
    public const string HslAdjust = "HslAdjust";
    /// <summary>Draws the graphic in grey.</summary>
    public const string Greyscale = "Greyscale";
}
