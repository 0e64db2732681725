/*
 * Turns a gradient description into a texture: Generate picks a fill method by the source's type,
 * and that method writes each pixel at x + y * Width. Coord maps pixel indexes to 0..1, and the
 * linear and radial fills turn those into a position t that Sample looks up in stops ordered by
 * Sorted. A new gradient type needs its own case and fill method here.
 */
using Tenby.Engine;

namespace Tenby.Platform.Gradients;

/// <summary>Draws gradient descriptions into textures (rows bottom up, like every texture of ours).</summary>
public static class GradientTexture
{
    public static Texture2D Generate(GradientSource source) => Generate(source, source.Width, source.Height);

    public static Texture2D Generate(GradientSource source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        // A width or height below 1 is raised to 1, so there is at least one pixel to fill.
        var texture = new Texture2D("Gradient" + source.Kind, Math.Max(1, width), Math.Max(1, height));
        switch (source)
        {
            case LinearGradient linear: FillLinear(texture, linear); break;
            case FourCornerGradient corners: FillFourCorner(texture, corners); break;
            case RadialGradient radial: FillRadial(texture, radial); break;
            default: throw new ArgumentException($"unknown gradient kind {source.Kind}", nameof(source));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The colour at position <paramref name="t"/> of stops sorted by position; clear when there are none.</summary>
    public static Color Sample(GradientStop[] sortedStops, float t)
    {
        if (sortedStops.Length == 0) return Color.Clear;
        if (t <= sortedStops[0].Position) return sortedStops[0].Color;
        for (int i = 1; i < sortedStops.Length; i++)
        {
            var b = sortedStops[i];
            // Two stops at one position make a hard edge: with stops at 0, 0.5, 0.5 and 1, t = 0.5
            // takes the first of the pair and anything above blends from the second.
            if (t > b.Position) continue;
            var a = sortedStops[i - 1];
            float span = b.Position - a.Position;
            // For stops at 0.2 and 0.6, t = 0.3 gives (0.3 - 0.2) / 0.4 = 0.25, a quarter of the
            // way to b.
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Position) / span);
        }
        return sortedStops[^1].Color;
    }

    private static void FillLinear(Texture2D texture, LinearGradient g)
    {
        var stops = Sorted(g.Stops);
        float rad = g.Angle * MathUtil.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // Half the extent of the unit square along the direction: the corners land on 0 and 1.
        float half = 0.5f * (MathF.Abs(dx) + MathF.Abs(dy));
        for (int y = 0; y < texture.Height; y++)
        {
            float v = Coord(y, texture.Height) - 0.5f;
            for (int x = 0; x < texture.Width; x++)
            {
                float u = Coord(x, texture.Width) - 0.5f;
                // At 45 degrees dx, dy and half are all about 0.707, so the top right corner (u =
                // v = 0.5) gets 0.5 + 0.707 / 1.414 = 1.
                float t = 0.5f + (u * dx + v * dy) / (2f * half);
                texture.Pixels[x + y * texture.Width] = Sample(stops, t).ToRgba32();
            }
        }
    }

    private static void FillFourCorner(Texture2D texture, FourCornerGradient g)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            float v = Coord(y, texture.Height);
            var left = Color.Lerp(g.BottomLeft, g.TopLeft, v);
            var right = Color.Lerp(g.BottomRight, g.TopRight, v);
            for (int x = 0; x < texture.Width; x++)
                texture.Pixels[x + y * texture.Width] = Color.Lerp(left, right, Coord(x, texture.Width)).ToRgba32();
        }
    }

    private static void FillRadial(Texture2D texture, RadialGradient g)
    {
        var stops = Sorted(g.Stops);
        // The floor keeps a zero or negative radius from dividing by zero or turning t negative.
        float radius = g.Radius > 1e-6f ? g.Radius : 1e-6f;
        for (int y = 0; y < texture.Height; y++)
        {
            float dv = Coord(y, texture.Height) - g.Center.Y;
            for (int x = 0; x < texture.Width; x++)
            {
                float du = Coord(x, texture.Width) - g.Center.X;
                float t = MathF.Sqrt(du * du + dv * dv) / radius;
                texture.Pixels[x + y * texture.Width] = Sample(stops, t).ToRgba32();
            }
        }
    }

    // Pixel index to 0..1 with the first and last pixel on the edges exactly.
    private static float Coord(int i, int size) => size <= 1 ? 0.5f : i / (float)(size - 1);

    /// <summary>
    /// Sorts a copy so that the caller's array keeps its order. Array.Sort is not stable, so stops
    /// at equal positions may change places.
    /// </summary>
    private static GradientStop[] Sorted(GradientStop[]? stops)
    {
        if (stops is null || stops.Length == 0) return [];
        var copy = (GradientStop[])stops.Clone();
        Array.Sort(copy, static (a, b) => a.Position.CompareTo(b.Position));
        return copy;
    }
}
