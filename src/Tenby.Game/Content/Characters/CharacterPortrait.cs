/*
 * Flattens a character into a single texture by copying the body and blending the eyes and then
 * the mouth over it. Get serves one cached smiling sprite per character type, while Compose starts
 * a new painting for any pose and leaves the caching to its caller. Paint does the layering
 * through Over, which resamples each face part at its scale.
 */
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Characters;

/// <summary>A character's body with its face parts laid on it, flattened into one texture (the shop's portrait).</summary>
public static class CharacterPortrait
{
    /// <summary>
    /// Held during the composing as well as the lookup, so two threads asking for the same type
    /// can't both build it and all callers share one sprite.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<CharacterType, Sprite> Portraits = new();

    public static Sprite Get(CharacterType type)
    {
        lock (Gate)
        {
            if (Portraits.TryGetValue(type, out var s)) return s;
            s = Sprite.FromTexture(Compose(type, EyeState.Open, MouthState.Smile));
            Portraits[type] = s;
            return s;
        }
    }

    /// <summary>The character in one pose: body, eyes and mouth in the given states, painted on a worker.</summary>
    public static Texture2D Compose(CharacterType type, EyeState eyes, MouthState mouth)
    {
        // The body is looked up here only for its size, which Painted needs up front; Paint looks
        // it up again when it runs.
        var body = CharacterArt.Look(type).Body.Texture;
        return Texture2D.Painted("portrait_" + type, body.Width, body.Height, () => Paint(type, eyes, mouth));
    }

    private static Texture2D Paint(CharacterType type, EyeState eyes, MouthState mouth)
    {
        var look = CharacterArt.Look(type);
        var body = look.Body.Texture;
        var tex = new Texture2D("portrait_" + type, body.Width, body.Height);
        // The face goes onto a copy, as the body's texture is shared with the character's look and
        // must stay faceless.
        Array.Copy(body.Pixels, tex.Pixels, body.Pixels.Length);
        var f = look.Face;
        // Both parts are centred on x = 128, the middle of a body 256 pixels wide; a body of
        // another width would need another value.
        Over(tex, CharacterArt.Eyes(eyes).Texture, 128, f.EyesY, f.EyesScale);
        Over(tex, CharacterBuilder.MouthSprite(look, mouth).Texture, 128, f.MouthY, f.MouthScale);
        tex.Apply();
        return tex;
    }

    /// <summary>Lays a texture centred on (cx, cy) at a scale over another, sampling it bilinearly.</summary>
    public static void Over(Texture2D dst, Texture2D src, float cx, float cy, float scale)
    {
        float w = src.Width * scale, h = src.Height * scale;
        // Only target pixels under the scaled part are visited, clipped to the target so that a
        // part may hang over its edge.
        int x0 = Math.Max(0, (int)(cx - w / 2)), x1 = Math.Min(dst.Width - 1, (int)(cx + w / 2) + 1);
        int y0 = Math.Max(0, (int)(cy - h / 2)), y1 = Math.Min(dst.Height - 1, (int)(cy + h / 2) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Maps the target pixel's centre back into the source, where whole numbers are
                // pixel centres. At scale 2 with the left edge at 0, x = 0 gives 0.5 / 2 - 0.5 =
                // -0.25.
                float u = (x + 0.5f - (cx - w / 2)) / scale - 0.5f;
                float v = (y + 0.5f - (cy - h / 2)) / scale - 0.5f;
                var c = Sample(src, u, v);
                if (c.A <= 0) continue;
                var d = dst.GetPixel(x, y);
                float a = c.A + d.A * (1 - c.A);
                var o = a <= 0 ? Color.Clear : new Color(
                    (c.R * c.A + d.R * d.A * (1 - c.A)) / a,
                    (c.G * c.A + d.G * d.A * (1 - c.A)) / a,
                    (c.B * c.A + d.B * d.A * (1 - c.A)) / a, a);
                dst.SetPixel(x, y, o);
            }
    }

    private static Color Sample(Texture2D t, float u, float v)
    {
        int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
        float fx = u - x, fy = v - y;
        var a = Pixel(t, x, y); var b = Pixel(t, x + 1, y);
        var c = Pixel(t, x, y + 1); var d = Pixel(t, x + 1, y + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    /// <summary>
    /// Reads beyond the border count as transparent, which fades the part's rim instead of failing
    /// or repeating edge pixels.
    /// </summary>
    private static Color Pixel(Texture2D t, int x, int y) =>
        x < 0 || y < 0 || x >= t.Width || y >= t.Height ? Color.Clear : t.GetPixel(x, y);
}
