/*
 * Integer rectangle arithmetic in which Right and Bottom are exclusive and a box without positive
 * width and height counts as empty.
 */
namespace Tenby.Engine.Raylib;

/// <summary>A rectangle of window pixels, from the top-left corner.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>
    /// Strict comparisons: boxes spanning 0 to 10 and 10 to 20 only touch, so they don't overlap.
    /// </summary>
    public bool Overlaps(PixelBox o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelBox Intersect(PixelBox o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelBox Union(PixelBox o)
    {
        // An empty box's position must not stretch the result.
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(Right, o.Right), y1 = Math.Max(Bottom, o.Bottom);
        return new PixelBox(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Widened before multiplying, since 65536 x 65536 overflows int.
    /// </summary>
    public long Area => IsEmpty ? 0 : (long)Width * Height;
}
