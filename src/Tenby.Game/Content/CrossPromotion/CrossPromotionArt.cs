/*
 * Paints the round close button pixel by pixel: a rounded rectangle whose radius is half its size
 * makes the disc, and a cross is then blended over it. CloseSize also sets the size of the
 * button's rectangle in CrossPromotionBuilder, so picture and layout change together.
 */
using Tenby.Engine;
using Tenby.Game.Content.Art;

namespace Tenby.Game.Content.CrossPromotion;

/// <summary>The promotion views' own sprite: the close button, a dark disc with a white cross.</summary>
public static class CrossPromotionArt
{
    public const int CloseSize = 112;

    public static Sprite CloseButton() => Sprite.FromTexture(Texture2D.Painted("btn_close", CloseSize, CloseSize, PaintClose));

    private static Texture2D PaintClose()
    {
        var tex = Painter.PaintRoundedRect("btn_close", CloseSize, CloseSize, CloseSize / 2f, new Color(0.05f, 0.05f, 0.12f, 0.75f),
            outline: 5, outlineColor: new Color(1, 1, 1, 0.85f));
        float c = CloseSize / 2f, arm = CloseSize * 0.22f, half = 5.5f;
        for (int y = 0; y < CloseSize; y++)
        {
            for (int x = 0; x < CloseSize; x++)
            {
                float px = x + 0.5f - c, py = y + 0.5f - c;
                // distance to the nearer diagonal, inside the arms' reach
                float d = MathF.Min(MathF.Abs(px - py), MathF.Abs(px + py)) / MathF.Sqrt(2);
                float reach = MathF.Max(MathF.Abs(px), MathF.Abs(py));
                // The first factor is the stroke's width, full up to 5 pixels from a diagonal and
                // gone at 6. The second cuts the arms off, fading to nothing when reach is about
                // 29.
                float cover = Math.Clamp(half - d + 0.5f, 0f, 1f) * Math.Clamp(arm - reach + 0.5f + half * 0.7f, 0f, 1f);
                if (cover <= 0) continue;
                var under = tex.GetPixel(x, y);
                // The larger alpha is kept, so the cross is solid over the translucent disc and
                // its soft edge never makes the disc thinner.
                tex.SetPixel(x, y, Color.Lerp(under, Color.White, cover).WithAlpha(MathF.Max(under.A, cover)));
            }
        }
        tex.Apply();
        return tex;
    }
}
