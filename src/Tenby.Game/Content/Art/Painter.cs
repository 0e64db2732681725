using Tenby.Engine;

namespace Tenby.Game.Content.Art;

/// <summary>Draws the screens' shapes into textures: rounded rectangles with soft edges and a bevel.</summary>
public static class Painter
{
    /// <summary>
    /// A rounded rectangle of the given pixel size. With a bevel, the face is inset so a lighter band shows along the
    /// top edge and a darker band along the bottom edge. Painted on a worker (see <see cref="Texture2D.Painted"/>).
    /// </summary>
    public static Texture2D RoundedRect(string name, int width, int height, float radius, Color fill,
        float bevel = 0, Color? top = null, Color? bottom = null, float outline = 0, Color? outlineColor = null) =>
        Texture2D.Painted(name, width, height,
            () => PaintRoundedRect(name, width, height, radius, fill, bevel, top, bottom, outline, outlineColor));

    /// <summary>The same rounded rectangle painted here and now, for art that draws more over it.</summary>
    public static Texture2D PaintRoundedRect(string name, int width, int height, float radius, Color fill,
        float bevel = 0, Color? top = null, Color? bottom = null, float outline = 0, Color? outlineColor = null)
    {
        var tex = new Texture2D(name, width, height);
        float hx = width * 0.5f, hy = height * 0.5f;
        var topColor = top ?? Lighten(fill, 0.35f);
        var bottomColor = bottom ?? Darken(fill, 0.35f);
        var lineColor = outlineColor ?? Darken(fill, 0.5f);
        for (int y = 0; y < height; y++)
        {
            float py = y + 0.5f - hy;
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f - hx;
                float d = RoundedBox(px, py, hx, hy, radius);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0) { tex.Pixels[x + y * width] = 0; continue; }

                var c = fill;
                if (bevel > 0)
                {
                    // the face sits a little lower than the middle: more light band on top, dark band below
                    float faceD = RoundedBox(px, py - bevel * 0.15f, hx - bevel, hy - bevel * 1.15f, MathF.Max(1f, radius - bevel));
                    float inFace = Math.Clamp(0.5f - faceD, 0f, 1f);
                    float up = Math.Clamp(0.5f + py / (hy * 0.6f), 0f, 1f);
                    var band = Color.Lerp(bottomColor, topColor, up);
                    c = Color.Lerp(band, fill, inFace);
                    // a soft sheen towards the top of the face
                    c = Color.Lerp(c, topColor, 0.18f * inFace * Math.Clamp(py / hy, 0f, 1f));
                }
                if (outline > 0)
                {
                    float inner = Math.Clamp(-d - outline + 0.5f, 0f, 1f);
                    c = Color.Lerp(lineColor, c, inner);
                }
                tex.Pixels[x + y * width] = c.WithAlpha(c.A * coverage).ToRgba32();
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Signed distance to a rounded box of half size (hx, hy) centred on 0: negative inside.</summary>
    public static float RoundedBox(float px, float py, float hx, float hy, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        float qx = MathF.Abs(px) - (hx - radius);
        float qy = MathF.Abs(py) - (hy - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black.WithAlpha(c.A), t);
}
