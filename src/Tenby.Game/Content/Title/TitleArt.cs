/*
 * Supplies colours and ready-made sprites, and draws a picture only when its property is first
 * read. Each property reads a Lazy field, so later reads return the same Sprite and its texture is
 * not painted again. The logo comes from StrokeFont and the plates from Painter.RoundedRect, while
 * the tick, cog and podium are painted pixel by pixel through callbacks given to
 * Texture2D.Painted. Those three painters share one scheme: turn the pixel centre into a distance
 * from the shape's edge, turn that into a coverage of 0 to 1, and store white with that alpha.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Hud;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Title;

/// <summary>The title screen's and the daily calendar's pictures, drawn once on first use.</summary>
public static class TitleArt
{
    public static readonly Color BottomFace = GameUtil.HexToColor("4E4BB8");
    public static readonly Color NotiRed = GameUtil.HexToColor("FF4D5E");
    public static readonly Color CellFace = GameUtil.HexToColor("5A55C8");
    public static readonly Color MarkDisc = GameUtil.HexToColor("35C28A");
    public static readonly Color Gray = GameUtil.HexToColor("5C5A7A");
    public static readonly Color SubText = new(1, 1, 1, 0.65f);

    private static readonly Lazy<Sprite> logo = new(() => Sprite.FromTexture(StrokeFont.Render("Logo", "TENBY", 27f,
        Color.White, GameUtil.HexToColor("9FD8FF"), GameUtil.HexToColor("14123A"))));
    /// <summary>
    /// The four values of 44 just exceed the corner radius plus the bevel (34 + 9 = 43), which
    /// leaves a plain middle of 120 - 88 = 32 pixels. Keep them above that sum if either changes.
    /// </summary>
    private static readonly Lazy<Sprite> bottomButton = new(() => Sprite.FromTexture(
        Painter.RoundedRect("TitleBottomButton", 120, 120, 34, BottomFace, bevel: 9), new Vector4(44)));
    /// <summary>
    /// A radius of 48 is half the 96 pixel side, so the rounded rectangle closes into a circle.
    /// </summary>
    private static readonly Lazy<Sprite> disc = new(() => Sprite.FromTexture(
        Painter.RoundedRect("Disc", 96, 96, 48, Color.White, outline: 4, outlineColor: new Color(0, 0, 0, 0.25f))));
    private static readonly Lazy<Sprite> cell = new(() => Sprite.FromTexture(
        Painter.RoundedRect("DailyCell", 96, 96, 28, Color.White), new Vector4(32)));
    private static readonly Lazy<Sprite> check = new(() => Sprite.FromTexture(CheckTexture(96)));
    private static readonly Lazy<Sprite> gear = new(() => Sprite.FromTexture(GearTexture(96)));
    private static readonly Lazy<Sprite> podium = new(() => Sprite.FromTexture(PodiumTexture(96)));

    public static Sprite Logo => logo.Value;
    public static Sprite BottomButton => bottomButton.Value;
    /// <summary>A white disc, tinted by its image colour.</summary>
    public static Sprite Disc => disc.Value;
    /// <summary>A white rounded plate, tinted by its image colour.</summary>
    public static Sprite Cell => cell.Value;
    public static Sprite Check => check.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Podium => podium.Value;

    /// <summary>A thick white tick.</summary>
    private static Texture2D CheckTexture(int size) => Texture2D.Painted("Check", size, size, () => PaintCheck(size));

    private static Texture2D PaintCheck(int size)
    {
        var tex = new Texture2D("Check", size, size);
        // The stroke runs a to b to c, with b as the low corner of the tick because texture rows
        // count upwards.
        var a = new Vector2(0.2f, 0.52f) * size;
        var b = new Vector2(0.42f, 0.28f) * size;
        var c = new Vector2(0.8f, 0.74f) * size;
        float half = size * 0.08f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Taking the nearer of the two segments joins them at b without a seam; subtracting
            // half the stroke width makes d negative inside the stroke.
            float d = MathF.Min(StrokeFont.SegmentDistance(p, a, b), StrokeFont.SegmentDistance(p, b, c)) - half;
            // The edge fades over one pixel: d = -0.5 gives 1, d = 0 gives 0.5 and d = 0.5 gives
            // 0.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            tex.Pixels[x + y * size] = cover > 0 ? Color.White.WithAlpha(cover).ToRgba32() : 0;
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white cog with eight teeth and a hole.</summary>
    private static Texture2D GearTexture(int size) => Texture2D.Painted("Gear", size, size, () => PaintGear(size));

    private static Texture2D PaintGear(int size)
    {
        var tex = new Texture2D("Gear", size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f - r, py = y + 0.5f - r;
            float dist = MathF.Sqrt(px * px + py * py);
            float angle = MathF.Atan2(py, px);
            // teeth: the outline swings between two radii eight times around
            float tooth = MathF.Cos(angle * 8) > 0.1f ? 0.46f : 0.36f;
            // Here positive means inside, the reverse of the tick's d. At size 96 the outline lies
            // at 44.16 or 34.56 pixels and the hole ends at 14.4.
            float outer = tooth * size - dist;
            float hole = dist - 0.15f * size;
            // The smaller value wins, so a pixel must be both within the outline and beyond the
            // hole to be painted.
            float cover = Math.Clamp(MathF.Min(outer, hole) + 0.5f, 0f, 1f);
            tex.Pixels[x + y * size] = cover > 0 ? Color.White.WithAlpha(cover).ToRgba32() : 0;
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Three white bars of a podium, the middle one highest.</summary>
    private static Texture2D PodiumTexture(int size) => Texture2D.Painted("Podium", size, size, () => PaintPodium(size));

    private static Texture2D PaintPodium(int size)
    {
        var tex = new Texture2D("Podium", size, size);
        // X is a bar's centre and H its height, as fractions of the size. With the base at 0.1,
        // the middle bar reaches from 0.1 to 0.85.
        var bars = new (float X, float H)[] { (0.2f, 0.45f), (0.5f, 0.75f), (0.8f, 0.3f) };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            // Starts at the largest float so that the first bar replaces it; the minimum over the
            // bars then merges them into one shape.
            float d = float.MaxValue;
            foreach (var (bx, bh) in bars)
                d = MathF.Min(d, Painter.RoundedBox((u - bx) * size, (v - 0.1f - bh * 0.5f) * size, 0.13f * size, bh * 0.5f * size, 4));
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            tex.Pixels[x + y * size] = cover > 0 ? Color.White.WithAlpha(cover).ToRgba32() : 0;
        }
        tex.Apply();
        return tex;
    }
}
