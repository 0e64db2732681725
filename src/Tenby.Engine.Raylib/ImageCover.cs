using System.Numerics;

namespace Tenby.Engine.Raylib;

/// <summary>
/// The window pixels an upright image paints fully opaque, given the opaque texels of its picture: nothing drawn
/// under it shows there. Pixels are counted only where their centre falls inside, and the outermost opaque texels
/// are left out, because smooth sampling blends them with their neighbours.
/// </summary>
internal static class ImageCover
{
    /// <param name="rect">The rectangle the image is drawn in, in its local space.</param>
    /// <param name="toPixel">Local space to window pixels.</param>
    /// <param name="opaqueTexels">The picture's opaque texels; ignored for an image without a sprite, which is a
    /// plain rectangle.</param>
    public static PixelBox Of(Image image, Rect rect, in Matrix3x2 toPixel, PixelBox opaqueTexels)
    {
        if (image.Type == ImageType.Filled || toPixel.M12 != 0 || toPixel.M21 != 0) return default;
        if (!(rect.Width > 0) || !(rect.Height > 0)) return default;
        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        var sprite = image.Sprite;
        if (sprite != null)
        {
            var region = sprite.Region;
            if (!(region.Width > 0) || !(region.Height > 0)) return default;
            float a = MathF.Max(opaqueTexels.X + 1, region.XMin) - region.XMin;
            float b = MathF.Min(opaqueTexels.Right - 1, region.XMax) - region.XMin;
            float c = MathF.Max(opaqueTexels.Y + 1, region.YMin) - region.YMin;
            float d = MathF.Min(opaqueTexels.Bottom - 1, region.YMax) - region.YMin;
            if (opaqueTexels.IsEmpty || !(b > a) || !(d > c)) return default;
            var border = image.Type == ImageType.Sliced ? sprite.Border : Vector4.Zero;
            if (border.X + border.Z > region.Width || border.Y + border.W > region.Height) return default;
            (x0, x1) = Span(a, b, region.Width, border.X, border.Z, rect.XMin, rect.XMax);
            (y0, y1) = Span(c, d, region.Height, border.Y, border.W, rect.YMin, rect.YMax);
        }
        var p = Vector2.Transform(new Vector2(x0, y0), toPixel);
        var q = Vector2.Transform(new Vector2(x1, y1), toPixel);
        float left = MathF.Min(p.X, q.X), right = MathF.Max(p.X, q.X), top = MathF.Min(p.Y, q.Y), bottom = MathF.Max(p.Y, q.Y);
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(top) || !float.IsFinite(bottom)) return default;
        const float Limit = 1 << 20;
        int px0 = (int)MathF.Ceiling(Math.Clamp(left, -Limit, Limit)), px1 = (int)MathF.Floor(Math.Clamp(right, -Limit, Limit));
        int py0 = (int)MathF.Ceiling(Math.Clamp(top, -Limit, Limit)), py1 = (int)MathF.Floor(Math.Clamp(bottom, -Limit, Limit));
        return px1 > px0 && py1 > py0 ? new PixelBox(px0, py0, px1 - px0, py1 - py0) : default;
    }

    // Where the texels from..to of a run of the given length land along one side of the rectangle, when the
    // first and last texels of the run (the borders) keep their size, squeezed only where the side is shorter
    // than both, and the texels between are stretched over the rest.
    private static (float From, float To) Span(float from, float to, float length, float first, float last, float min, float max)
    {
        float side = max - min;
        float squeeze = first + last > side && first + last > 0 ? side / (first + last) : 1f;
        float middleFrom = min + first * squeeze, middleTo = max - last * squeeze;
        float middle = length - first - last;
        float At(float t, bool lower)
        {
            if (t < first || (lower && t == first)) return min + t * squeeze;
            if (t > length - last || (!lower && t == length - last)) return max - (length - t) * squeeze;
            return middle > 0 ? middleFrom + (t - first) / middle * (middleTo - middleFrom) : lower ? middleFrom : middleTo;
        }
        return (At(from, lower: true), At(to, lower: false));
    }
}
