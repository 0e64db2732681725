using System.Numerics;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Everything that decides how one graphic looks on a frame, so the next frame can tell whether it must be drawn
/// again, and the window pixels it may touch. Two states that compare equal draw the same pixels.
/// </summary>
internal struct DrawnState
{
    public Graphic Graphic;
    public Matrix3x2 Matrix;
    public Rect Rect;
    public Rect Extra;
    public Color Color;
    public Color Outline;
    public Vector4 MaterialVector;
    public string? Material;
    public object? Ref1, Ref2;
    public int Int1, Int2, Int3;
    public float Float1;
    public long QuadHash;
    public Rect? Clip;
    /// <summary>The window pixels the graphic may touch (after its clip); never compared.</summary>
    public PixelBox Bounds;
    /// <summary>The window pixels the graphic paints fully opaque, hiding all under it; never compared.</summary>
    public PixelBox Cover;
    /// <summary>For quad sources, where this frame's quads are in the renderer's list; never compared.</summary>
    public int QuadStart, QuadCount;

    public readonly bool SameLook(in DrawnState o) =>
        ReferenceEquals(Graphic, o.Graphic) && Matrix == o.Matrix && Rect == o.Rect && Extra == o.Extra && Color == o.Color
        && Outline == o.Outline && MaterialVector == o.MaterialVector && string.Equals(Material, o.Material, StringComparison.Ordinal)
        && ReferenceEquals(Ref1, o.Ref1) && ReferenceEquals(Ref2, o.Ref2) && Int1 == o.Int1 && Int2 == o.Int2 && Int3 == o.Int3
        && Float1.Equals(o.Float1) && QuadHash == o.QuadHash && Clip == o.Clip;
}
