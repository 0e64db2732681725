/*
 * Turns a line of text into a texture by measuring, for each pixel, the distance to the nearest
 * stroke centre line and deriving fill, outline and shadow from that one number. Render works out
 * the size from Measure and hands the drawing to Paint, which first fills the distance field glyph
 * by glyph and then colours it. Measure and Paint must advance by the same rule, or the text would
 * no longer fit its texture. The glyphs come from a table built once, and characters missing from
 * it are skipped.
 */
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Content.Hud;

/// <summary>
/// A small font of rounded strokes for the congratulation pictures: each capital is a few polylines on a grid six
/// units high, drawn thick with a dark outline and a soft shadow.
/// </summary>
public static class StrokeFont
{
    private sealed record Glyph(float Width, Vector2[][] Lines);

    /// <summary>
    /// Static fields are set in the order they are written, so Build must not read a static
    /// readonly field declared below this one; constants are fine.
    /// </summary>
    private static readonly Dictionary<char, Glyph> Glyphs = Build();

    public const float Height = 6f;
    private const float Stroke = 0.7f;
    private const float Outline = 0.38f;
    /// <summary>
    /// Gap between centre-line extents. The outlined strokes take 1.08 from each side, which leaves
    /// 2.3 - 2.16 = 0.14 between two facing uprights.
    /// </summary>
    private const float Spacing = 2.3f;
    private static readonly Vector2 ShadowOffset = new(0.2f, -0.45f);

    public static bool Has(char c) => Glyphs.ContainsKey(c);

    /// <summary>Width of a line of text in grid units.</summary>
    public static float Measure(string text)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var g)) continue;
            // The gap depends on the index, not on whether a glyph came before. HI gives 4 + 2.3 +
            // 0 = 6.3.
            w += g.Width + (i > 0 ? Spacing : 0);
        }
        return w;
    }

    /// <summary>
    /// 0.7 + 0.38 + 0.8 = 1.88 units on each side. The outline needs 1.08 and the shadow's drop up
    /// to 0.45 more, so neither is cut off at the edge.
    /// </summary>
    private const float Margin = Stroke + Outline + 0.8f;

    /// <summary>Draws one line of capitals into a texture, <paramref name="unit"/> pixels per grid unit, on a worker.</summary>
    public static Texture2D Render(string name, string text, float unit, Color top, Color bottom, Color outline)
    {
        // HI at 10 pixels per unit needs (6.3 + 3.76) * 10 = 100.6, rounded up to 101, so the last
        // partial pixel is kept.
        int width = (int)MathF.Ceiling((Measure(text) + 2 * Margin) * unit);
        int height = (int)MathF.Ceiling((Height + 2 * Margin) * unit);
        return Texture2D.Painted(name, width, height, () => Paint(name, text, unit, top, bottom, outline, width, height));
    }

    /// <summary>
    /// Runs from the callback given to Painted, so it works from its arguments and the finished
    /// glyph table alone.
    /// </summary>
    private static Texture2D Paint(string name, string text, float unit, Color top, Color bottom, Color outline, int width, int height)
    {
        const float margin = Margin;
        // distance in grid units to the nearest stroke centre line
        var field = new float[width * height];
        Array.Fill(field, float.MaxValue);
        // Limits the columns visited for each glyph. It has to stay above Stroke + Outline,
        // because pixels outside the range keep their old distance and would lose part of the
        // outline.
        float reach = Stroke + Outline + 1f;
        float pen = margin;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var g)) continue;
            if (i > 0) pen += Spacing;
            int x0 = Math.Max(0, (int)((pen - reach) * unit)), x1 = Math.Min(width - 1, (int)((pen + g.Width + reach) * unit) + 1);
            for (int py = 0; py < height; py++)
            {
                // Samples at the pixel's centre. Row 0 is the lower edge, as grid heights grow
                // upwards.
                float gy = (py + 0.5f) / unit - margin;
                for (int px = x0; px <= x1; px++)
                {
                    var p = new Vector2((px + 0.5f) / unit - pen, gy);
                    // Starts from the stored distance because the column ranges of neighbouring
                    // glyphs can overlap; the smaller one wins.
                    float d = field[px + py * width];
                    foreach (var line in g.Lines)
                    {
                        // A dot, as under the exclamation mark, has no segment, so the loop after
                        // this would skip it.
                        if (line.Length == 1) d = MathF.Min(d, Vector2.Distance(p, line[0]));
                        for (int k = 0; k + 1 < line.Length; k++) d = MathF.Min(d, SegmentDistance(p, line[k], line[k + 1]));
                    }
                    field[px + py * width] = d;
                }
            }
            pen += g.Width;
        }

        var tex = new Texture2D(name, width, height);
        // The signs are turned because each pixel looks back to the spot that casts its shadow. At
        // 20 pixels per unit the offset (0.2, -0.45) gives a look-up 4 to the left and 9 up, so
        // the shadow falls to the right and down.
        int sx = (int)MathF.Round(-ShadowOffset.X * unit), sy = (int)MathF.Round(-ShadowOffset.Y * unit);
        var shadow = new Color(0.05f, 0.02f, 0.15f, 0.55f);
        for (int py = 0; py < height; py++)
        {
            float gy = (py + 0.5f) / unit - margin;
            var fill = Color.Lerp(bottom, top, Math.Clamp(gy / Height, 0f, 1f));
            // a light sheen on the upper half of each stroke band
            for (int px = 0; px < width; px++)
            {
                float d = field[px + py * width];
                float inner = Cover(Stroke - d, unit);
                float outer = Cover(Stroke + Outline - d, unit);
                int qx = px + sx, qy = py + sy;
                // Beyond the texture there is no letter, so the largest distance yields no shadow.
                float ds = qx >= 0 && qx < width && qy >= 0 && qy < height ? field[qx + qy * width] : float.MaxValue;
                float shade = Cover(Stroke + Outline - ds, unit) * shadow.A;
                var c = Color.Lerp(outline, fill, inner);
                float a = outer;
                // shadow under the letter: composite the letter over it
                float outA = a + shade * (1 - a);
                // Nothing covers this pixel; leaving here also avoids dividing by zero below.
                if (outA <= 0)
                {
                    tex.Pixels[px + py * width] = 0;
                    continue;
                }
                // Dividing by the combined alpha stores a colour not multiplied by it. With a =
                // 0.5 and shade = 0.55, outA is 0.5 + 0.275 = 0.775.
                var mixed = new Color(
                    (c.R * a + shadow.R * shade * (1 - a)) / outA,
                    (c.G * a + shadow.G * shade * (1 - a)) / outA,
                    (c.B * a + shadow.B * shade * (1 - a)) / outA, outA);
                tex.Pixels[px + py * width] = mixed.ToRgba32();
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Turns a distance inside an edge into coverage with a ramp one pixel wide: 0 on the edge
    /// gives 0.5, half a pixel inside gives 1 and half a pixel outside gives 0.
    /// </summary>
    private static float Cover(float inside, float unit) => Math.Clamp(inside * unit + 0.5f, 0f, 1f);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping to the ends is what rounds the stroke caps. A segment of no length, as where
        // joined parts meet, is measured as its first point.
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Returns steps + 1 points with both ends included. Angles grow counter-clockwise from the
    /// right, so 90 to -90 runs down the right side, as in the bowls of B and R.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps = 14)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Puts the points in one polyline, so the end of each part is also joined to the start of the
    /// next by a stroke.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts)
    {
        var list = new List<Vector2>();
        foreach (var p in parts) list.AddRange(p);
        return list.ToArray();
    }

    /// <summary>
    /// Heights run from 0 at the base to 6 at the top. The space draws nothing but still gets a gap
    /// on both sides, so letters around it stand 2.3 + 1.5 + 2.3 = 6.1 apart.
    /// </summary>
    private static Dictionary<char, Glyph> Build() => new()
    {
        [' '] = new(1.5f, Array.Empty<Vector2[]>()),
        ['!'] = new(0f, new[] { new[] { V(0, 6), V(0, 2) }, new[] { V(0, 0) } }),
        ['A'] = new(4f, new[] { new[] { V(0, 0), V(2, 6), V(4, 0) }, new[] { V(0.75f, 2.1f), V(3.25f, 2.1f) } }),
        ['B'] = new(4f, new[] { Join(new[] { V(0, 3), V(0, 6), V(2.3f, 6) }, Arc(2.3f, 4.5f, 1.5f, 1.5f, 90, -90), new[] { V(0, 3) }),
            Join(new[] { V(0, 3), V(0, 0), V(2.5f, 0) }, Arc(2.5f, 1.5f, 1.5f, 1.5f, -90, 90), new[] { V(0, 3) }) }),
        ['C'] = new(4f, new[] { Arc(2.2f, 3, 2.2f, 3, 45, 315) }),
        ['E'] = new(3.6f, new[] { new[] { V(3.6f, 6), V(0, 6), V(0, 0), V(3.6f, 0) }, new[] { V(0, 3), V(3, 3) } }),
        ['F'] = new(3.6f, new[] { new[] { V(3.6f, 6), V(0, 6), V(0, 0) }, new[] { V(0, 3), V(3, 3) } }),
        ['G'] = new(4.2f, new[] { Join(Arc(2.2f, 3, 2.2f, 3, 45, 360), new[] { V(2.4f, 3) }) }),
        ['H'] = new(4f, new[] { new[] { V(0, 0), V(0, 6) }, new[] { V(4, 0), V(4, 6) }, new[] { V(0, 3), V(4, 3) } }),
        ['I'] = new(0f, new[] { new[] { V(0, 0), V(0, 6) } }),
        ['L'] = new(3.4f, new[] { new[] { V(0, 6), V(0, 0), V(3.4f, 0) } }),
        ['M'] = new(5f, new[] { new[] { V(0, 0), V(0, 6), V(2.5f, 2.4f), V(5, 6), V(5, 0) } }),
        ['N'] = new(4f, new[] { new[] { V(0, 0), V(0, 6), V(4, 0), V(4, 6) } }),
        ['O'] = new(4.4f, new[] { Arc(2.2f, 3, 2.2f, 3, 0, 360, 24) }),
        ['R'] = new(4f, new[] { Join(new[] { V(0, 0), V(0, 6), V(2.4f, 6) }, Arc(2.4f, 4.5f, 1.5f, 1.5f, 90, -90), new[] { V(0, 3) }),
            new[] { V(2.2f, 3), V(4, 0) } }),
        ['S'] = new(4f, new[] { Join(Arc(2, 4.5f, 2, 1.5f, 20, 270), Arc(2, 1.5f, 2, 1.5f, 90, -160)) }),
        ['T'] = new(4.4f, new[] { new[] { V(0, 6), V(4.4f, 6) }, new[] { V(2.2f, 6), V(2.2f, 0) } }),
        ['W'] = new(5.4f, new[] { new[] { V(0, 6), V(1.35f, 0), V(2.7f, 4), V(4.05f, 0), V(5.4f, 6) } }),
        ['X'] = new(4f, new[] { new[] { V(0, 0), V(4, 6) }, new[] { V(0, 6), V(4, 0) } }),
        ['Y'] = new(4f, new[] { new[] { V(0, 6), V(2, 3), V(4, 6) }, new[] { V(2, 3), V(2, 0) } }),
        ['Z'] = new(4f, new[] { new[] { V(0, 6), V(4, 6), V(0, 0), V(4, 0) } }),
    };
}
