/*
 * Rasterises vector shapes into an in-memory pixel buffer and turns the result into a texture.
 * Each shape method reduces its geometry to a distance function plus a bounding box and hands both
 * to Fill, directly or through Stroke or Polygon. Fill samples the function at pixel centres,
 * derives coverage and outline from the distance, and composites through Blend into the shared
 * buffer. Calls therefore layer in order, later shapes over earlier ones, and ToTexture comes last
 * because it copies the buffer as it stands.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Hud;

namespace Tenby.Game.Content.Characters;

/// <summary>
/// A small vector painter for the character art: filled shapes given by signed distances (negative inside),
/// anti-aliased, with an optional outline, laid one over another. Pixel coordinates, origin lower left, y up.
/// </summary>
public sealed class CharacterPainter
{
    public const float Line = 5f;

    /// <summary>
    /// Row by row from the bottom, indexed x + y * Width, with colour not premultiplied by alpha.
    /// </summary>
    private readonly Color[] _px;
    public int Width { get; }
    public int Height { get; }

    public CharacterPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Color[width * height];
    }

    /// <summary>
    /// Must return a distance in pixels, since Fill reads it directly as edge coverage and outline
    /// depth; a function scaled by two would halve the width of both.
    /// </summary>
    public delegate float Sdf(float x, float y);

    /// <summary>Paints a shape inside the given bounds; the outline (if any) is drawn inside the shape's edge.</summary>
    public void Fill(Sdf sdf, float minX, float minY, float maxX, float maxY, Color fill, float outline = 0, Color? line = null)
    {
        var lineColor = line ?? Darken(fill, 0.55f);
        // The 2 pixel margin keeps the soft edge from being cut off, and clamping to the canvas
        // lets a shape hang partly or wholly outside it; a box entirely outside leaves an empty
        // loop.
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 2)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 2));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 2)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + 2));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // Coverage falls from 1 to 0 across one pixel centred on the edge: d = -0.5 gives
                // 1, d = 0 gives 0.5, d = 0.5 gives 0.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                var c = fill;
                if (outline > 0)
                {
                    // Zero in the outline band and 1 in the fill, with a one pixel transition.
                    // With outline 5, d = -4.5 gives pure line colour, d = -5 an even mix and d =
                    // -5.5 pure fill.
                    float inner = Math.Clamp(-d - outline + 0.5f, 0f, 1f);
                    c = Color.Lerp(lineColor, fill, inner);
                }
                Blend(x, y, c, cover);
            }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        float a = c.A * cover;
        ref var dst = ref _px[x + y * Width];
        // Source-over with straight alpha: the colours are weighted by alpha and divided by the
        // resulting alpha, so the early return also prevents a division by zero.
        float outA = a + dst.A * (1 - a);
        if (outA <= 0) { dst = Color.Clear; return; }
        dst = new Color(
            (c.R * a + dst.R * dst.A * (1 - a)) / outA,
            (c.G * a + dst.G * dst.A * (1 - a)) / outA,
            (c.B * a + dst.B * dst.A * (1 - a)) / outA,
            outA);
    }

    // ---- shapes ----

    public void Circle(float cx, float cy, float r, Color fill, float outline = Line, Color? line = null) =>
        Fill((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, cx - r, cy - r, cx + r, cy + r, fill, outline, line);

    /// <summary>An ellipse turned by the given degrees.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color fill, float outline = Line, Color? line = null, float degrees = 0)
    {
        // The sample point is turned back by the angle instead of turning the shape, hence the
        // minus sign; positive degrees turn the shape counter-clockwise.
        float cos = MathF.Cos(-degrees * MathF.PI / 180), sin = MathF.Sin(-degrees * MathF.PI / 180);
        // The larger radius bounds the ellipse at any angle.
        float m = MathF.Max(rx, ry);
        Fill((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = dx * cos - dy * sin, v = dx * sin + dy * cos;
            return EllipseDistance(u, v, rx, ry);
        }, cx - m, cy - m, cx + m, cy + m, fill, outline, line);
    }

    public void RoundRect(float cx, float cy, float w, float h, float radius, Color fill, float outline = Line, Color? line = null, float degrees = 0)
    {
        float cos = MathF.Cos(-degrees * MathF.PI / 180), sin = MathF.Sin(-degrees * MathF.PI / 180);
        // Half the diagonal, so the box holds the rectangle however it is turned.
        float m = MathF.Sqrt(w * w + h * h) / 2;
        Fill((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = dx * cos - dy * sin, v = dx * sin + dy * cos;
            return Art.Painter.RoundedBox(u, v, w / 2, h / 2, radius);
        }, cx - m, cy - m, cx + m, cy + m, fill, outline, line);
    }

    /// <summary>A triangle with rounded corners of the given radius.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color fill, float outline = Line, Color? line = null, float round = 3)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) - round, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) + round;
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - round, maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + round;
        var tri = new[] { a, b, c };
        // Subtracting the radius pushes the edge outwards, so the painted triangle reaches that
        // far beyond its corner points; the bounds above are widened to match.
        Fill((x, y) => PolygonDistance(new Vector2(x, y), tri) - round, minX, minY, maxX, maxY, fill, outline, line);
    }

    /// <summary>A stroke through the points with round ends.</summary>
    public void Stroke(Color color, float width, params Vector2[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        float r = width / 2;
        Fill((x, y) =>
        {
            var q = new Vector2(x, y);
            float d = float.MaxValue;
            // Taking the nearest segment makes the whole line one shape, so a translucent colour
            // does not darken where segments meet.
            for (int i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, StrokeFont.SegmentDistance(q, points[i], points[i + 1]));
            // A single point has no segments and would stay at float.MaxValue; this makes it a
            // round dot.
            if (points.Length == 1) d = Vector2.Distance(q, points[0]);
            return d - r;
        }, minX - r, minY - r, maxX + r, maxY + r, color);
    }

    /// <summary>An arc of a circle from one angle to another (degrees, counter-clockwise from +x) as a stroke.</summary>
    public void Arc(float cx, float cy, float radius, float fromDeg, float toDeg, Color color, float width)
    {
        // Sixteen straight segments stand in for the curve, whatever its length: a 90 degree arc
        // bends by 5.625 degrees per segment.
        const int n = 16;
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180;
            pts[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        Stroke(color, width, pts);
    }

    /// <summary>A star with the given number of points.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, Color fill, float outline = 0, Color? line = null, float degrees = 90)
    {
        var poly = new Vector2[points * 2];
        for (int i = 0; i < poly.Length; i++)
        {
            // Tips and notches alternate at half the tip spacing: five points give ten vertices 36
            // degrees apart, and the default 90 degrees puts the first tip straight up.
            float a = (degrees + i * 180f / points) * MathF.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            poly[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        Polygon(poly, fill, outline, line);
    }

    /// <summary>A simple polygon (any winding).</summary>
    public void Polygon(Vector2[] poly, Color fill, float outline = Line, Color? line = null, float round = 0)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in poly)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Fill((x, y) => PolygonDistance(new Vector2(x, y), poly) - round, minX - round, minY - round, maxX + round, maxY + round, fill, outline, line);
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(name, Width, Height);
        // Pixels are converted by value in the same order, so painting afterwards does not change
        // a texture already returned.
        for (int i = 0; i < _px.Length; i++) tex.Pixels[i] = _px[i].ToRgba32();
        tex.Apply();
        return tex;
    }

    // ---- distances ----

    private static float EllipseDistance(float u, float v, float rx, float ry)
    {
        // scaled-circle estimate, corrected by the gradient so edges stay about one pixel wide
        float k0 = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
        // k0 is 1 on the edge and k1 / k0 is its slope, so k0 - 1 divided by that slope
        // approximates pixels. For radii 20 and 10 at (22, 0), k0 = 1.1 and k1 = 0.055, giving 2.
        float k1 = MathF.Sqrt(u * u / (rx * rx * rx * rx) + v * v / (ry * ry * ry * ry));
        // At the centre both terms vanish and the quotient would be 0 / 0; the depth there is the
        // smaller radius.
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1) / k1;
    }

    /// <summary>
    /// Distance to the nearest edge, signed by the even-odd rule: each edge crossed by a ray
    /// towards +x flips the side, which is why winding does not matter.
    /// </summary>
    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, StrokeFont.SegmentDistance(p, v[j], v[i]));
            // The first test skips horizontal edges, keeping the divisor non-zero, and its strict
            // comparison counts a vertex level with the ray consistently for both edges sharing
            // it.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Blending towards black with the colour's own alpha keeps the opacity unchanged.
    /// </summary>
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black.WithAlpha(c.A), t);
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);
}
