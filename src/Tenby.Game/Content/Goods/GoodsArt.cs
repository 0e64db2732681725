/*
 * Paints the coin and the star pixel by pixel and gets the pill from Painter. Reading a property
 * runs its Lazy, and the paint method behind it fills a square texture from each pixel's distance
 * to the shape, then calls Apply once the pixels are complete. Measures inside the two icons are
 * fractions of the half width r, so the pictures scale with the size passed in.
 */
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Goods;

/// <summary>The currency icons and the pill behind a currency number, drawn once on first use.</summary>
public static class GoodsArt
{
    public static readonly Color CoinGold = GameUtil.HexToColor("FFC43D");
    public static readonly Color CoinRim = GameUtil.HexToColor("D98A12");
    public static readonly Color StarYellow = GameUtil.HexToColor("FFE066");

    private static readonly Lazy<Sprite> coin = new(() => Sprite.FromTexture(CoinTexture(96)));
    private static readonly Lazy<Sprite> star = new(() => Sprite.FromTexture(StarTexture(96)));
    private static readonly Lazy<Sprite> pill = new(() => Sprite.FromTexture(
        Painter.RoundedRect("GoodsPill", 120, 72, 36, GameUtil.HexToColor("221F55"), outline: 3,
            outlineColor: GameUtil.HexToColor("4B47A8")), new System.Numerics.Vector4(36)));

    public static Sprite Coin => coin.Value;
    public static Sprite Star => star.Value;
    public static Sprite Pill => pill.Value;

    /// <summary>A gold coin: a darker rim, a lit face, an inner ring and a small shine at the upper left.</summary>
    private static Texture2D CoinTexture(int size) => Texture2D.Painted("Coin", size, size, () => PaintCoin(size));

    private static Texture2D PaintCoin(int size)
    {
        var tex = new Texture2D("Coin", size, size);
        float r = size * 0.5f;
        var face = CoinGold;
        var light = Painter.Lighten(face, 0.45f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Measured from the middle of the pixel, hence the 0.5, with the origin at the centre
            // of the picture. At size 96, r is 48 and a corner pixel has a d of about 67, well
            // outside the coin.
            float px = x + 0.5f - r, py = y + 0.5f - r;
            float d = MathF.Sqrt(px * px + py * py);
            // Fades over the last pixel inside the radius: a d of 47 gives 1, 47.5 gives 0.5 and
            // 48 gives 0.
            float coverage = Math.Clamp(r - d, 0f, 1f);
            if (coverage <= 0) { tex.Pixels[x + y * size] = 0; continue; }
            Color c;
            if (d > r * 0.86f) c = CoinRim;
            else
            {
                // lit from above: lighter towards the top (y up)
                c = Color.Lerp(face, light, Math.Clamp(py / r * 0.6f + 0.2f, 0f, 1f));
                // With r at 48 the ring is centred 29.8 pixels from the middle and reaches 2.4 to
                // either side.
                float ring = MathF.Abs(d - r * 0.62f);
                if (ring < r * 0.05f) c = Color.Lerp(c, CoinRim, 0.8f);
                float sx = px + r * 0.32f, sy = py - r * 0.32f;
                // Compares squared lengths, for a spot with a radius of about 0.14 r. It comes
                // after the ring because the two touch, and the shine has to lie on top.
                if (sx * sx + sy * sy < r * r * 0.02f) c = Color.Lerp(c, Color.White, 0.85f);
            }
            tex.Pixels[x + y * size] = c.WithAlpha(coverage).ToRgba32();
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A five-pointed star with a darker edge.</summary>
    private static Texture2D StarTexture(int size) => Texture2D.Painted("Star", size, size, () => PaintStar(size));

    private static Texture2D PaintStar(int size)
    {
        var tex = new Texture2D("Star", size, size);
        float r = size * 0.5f;
        var edge = Painter.Darken(StarYellow, 0.3f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f - r, py = y + 0.5f - r;
            // StarDistance works in units of r, so its result is scaled back to pixels before the
            // fade below, which spans half a pixel on each side of the edge.
            float d = StarDistance(px / r, py / r) * r;
            float coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage <= 0) { tex.Pixels[x + y * size] = 0; continue; }
            // At r = 48 the darker edge takes the outer 3.8 pixels, measured along the line to the
            // centre.
            var c = d > -r * 0.08f ? edge : StarYellow;
            tex.Pixels[x + y * size] = c.WithAlpha(coverage).ToRgba32();
        }
        tex.Apply();
        return tex;
    }

    // Approximate signed distance to a star with outer radius 0.95 and inner radius 0.42, one point straight up.
    private static float StarDistance(float x, float y)
    {
        // Atan2 gets x first, so angle 0 points straight up and not to the right.
        float angle = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        // In C# the result of % keeps the sign of the left operand, so adding a sector and taking
        // % again brings negative angles into 0 to 72 degrees. The rest folds that into a: 1 on a
        // point, 0 midway between two points. At 18 degrees a is 0.5 and the edge lies at 0.685.
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float edge = 0.42f + (0.95f - 0.42f) * a;
        return MathF.Sqrt(x * x + y * y) - edge;
    }
}
