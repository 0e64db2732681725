/*
 * Turns small formulas into sprites. Several shapes are distance functions that Draw passes to
 * PaintDistance for filling and outlining; the words come from StrokeFont, the plain rounded
 * shapes from Painter, and the glows and the pause button have paint methods of their own. A
 * property read triggers its Lazy, which keeps the sprite for later reads. Coordinates are pixels
 * with y growing upwards, and a shape made of parts takes the smallest of their distances.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Hud;

/// <summary>The pictures of the heads-up display, drawn once on first use.</summary>
public static class HudArt
{
    /// <summary>
    /// The order ties each word to its colours and to its place in CongTexts.
    /// </summary>
    public static readonly string[] CongWords = { "GREAT!", "AWESOME!", "EXCELLENT!", "AMAZING!", "FANTASTIC!" };
    public const string HighScoreWord = "HIGH SCORE!";

    public static readonly Color Gold = GameUtil.HexToColor("FFD23F");
    public static readonly Color Amber = GameUtil.HexToColor("FF8A1F");
    public static readonly Color Ink = GameUtil.HexToColor("2A1550");

    private static readonly Lazy<Sprite[]> cong = new(() =>
    {
        // Both colour lists need an entry for each word in CongWords. With a shorter one the index
        // runs out of range on first use, and Lazy keeps that exception and throws it again on
        // later reads.
        var tops = new[] { "FFF27A", "8CF5FF", "B7FF7A", "FFB3F0", "FFE27A" };
        var bottoms = new[] { "FF9F1C", "2F8BFF", "1FB85C", "E0379B", "FF5A36" };
        var list = new Sprite[CongWords.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = Sprite.FromTexture(StrokeFont.Render("Cong" + i, CongWords[i], 13f,
                GameUtil.HexToColor(tops[i]), GameUtil.HexToColor(bottoms[i]), Ink));
        return list;
    });

    private static readonly Lazy<Sprite> highScore = new(() => Sprite.FromTexture(StrokeFont.Render("CongHighScore",
        HighScoreWord, 13f, GameUtil.HexToColor("FFFBD0"), GameUtil.HexToColor("FFB000"), GameUtil.HexToColor("7A1F00"))));

    private static readonly Lazy<Sprite> crown = new(() => Sprite.FromTexture(Draw("Crown", 96, 80, CrownDistance, Gold, Amber, Ink, 3f)));
    private static readonly Lazy<Sprite> star = new(() => Sprite.FromTexture(Draw("Star", 96, 96,
        (x, y) => StarDistance(x - 48, y - 46, 44, 20), GameUtil.HexToColor("FFF07A"), GameUtil.HexToColor("FFB21F"), Ink, 4f)));
    private static readonly Lazy<Sprite> pause = new(() => Sprite.FromTexture(PauseTexture()));
    private static readonly Lazy<Sprite> circleOn = new(() => Sprite.FromTexture(Painter.RoundedRect("ItemCircleOn", 160, 160, 80,
        Color.White, bevel: 10)));
    private static readonly Lazy<Sprite> circleOff = new(() => Sprite.FromTexture(Painter.RoundedRect("ItemCircleOff", 160, 160, 80,
        Color.White)));
    private static readonly Lazy<Sprite> changeIcon = new(() => Sprite.FromTexture(Draw("ChangeIcon", 96, 96, ChangeIconDistance,
        Color.White, GameUtil.HexToColor("E6F4F2"), GameUtil.HexToColor("1D5E59"), 3f)));
    private static readonly Lazy<Sprite> glow = new(() => Sprite.FromTexture(GlowTexture("ItemGlow", 256)));
    private static readonly Lazy<Sprite> dot = new(() => Sprite.FromTexture(GlowTexture("Spark", 24)));
    /// <summary>
    /// The absolute value turns a circle line into a band, here from radius 33 to 43, within the
    /// picture's half width of 48.
    /// </summary>
    private static readonly Lazy<Sprite> ring = new(() => Sprite.FromTexture(Draw("Ripple", 96, 96,
        (x, y) => MathF.Abs(Len(x - 48, y - 48) - 38) - 5, Color.White, Color.White, Color.White, 0)));
    private static readonly Lazy<Sprite> finger = new(() => Sprite.FromTexture(Draw("Finger", 110, 140, FingerDistance,
        Color.White, GameUtil.HexToColor("FFE3C8"), Ink, 4f)));
    private static readonly Lazy<Sprite> toast = new(() => Sprite.FromTexture(Painter.RoundedRect("Toast", 96, 96, 40,
        new Color(0.07f, 0.06f, 0.2f, 0.92f), outline: 3, outlineColor: GameUtil.HexToColor("8F86FF")), new Vector4(44)));
    private static readonly Lazy<Sprite> priceTag = new(() => Sprite.FromTexture(Painter.RoundedRect("PriceTag", 96, 56, 28,
        Color.White), new Vector4(28)));
    private static readonly Lazy<Sprite> coin = new(() => Sprite.FromTexture(Draw("PriceCoin", 48, 48,
        (x, y) => Len(x - 24, y - 24) - 21, GameUtil.HexToColor("FFE066"), GameUtil.HexToColor("F2A516"), GameUtil.HexToColor("8A5A00"), 2.5f)));

    /// <summary>
    /// Hands out the same array on each read, so an entry changed by one reader is changed for the
    /// others too.
    /// </summary>
    public static Sprite[] CongTexts => cong.Value;
    public static Sprite HighScoreText => highScore.Value;
    public static Sprite Crown => crown.Value;
    public static Sprite Star => star.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite ItemCircleOn => circleOn.Value;
    public static Sprite ItemCircleOff => circleOff.Value;
    public static Sprite ChangeIcon => changeIcon.Value;
    public static Sprite Glow => glow.Value;
    public static Sprite Spark => dot.Value;
    public static Sprite Ripple => ring.Value;
    public static Sprite Finger => finger.Value;
    public static Sprite Toast => toast.Value;
    public static Sprite PriceTag => priceTag.Value;
    public static Sprite Coin => coin.Value;

    /// <summary>
    /// Fills the inside of a signed distance (pixels, negative inside) with a vertical gradient and an outline of
    /// the given width. Painted on a worker.
    /// </summary>
    public static Texture2D Draw(string name, int w, int h, Func<float, float, float> distance, Color top, Color bottom,
        Color outline, float outlineWidth) =>
        Texture2D.Painted(name, w, h, () => PaintDistance(name, w, h, distance, top, bottom, outline, outlineWidth));

    /// <summary>
    /// Calls distance for each pixel away from the caller's thread, so the function should depend
    /// on its arguments and on fixed data alone.
    /// </summary>
    private static Texture2D PaintDistance(string name, int w, int h, Func<float, float, float> distance, Color top, Color bottom,
        Color outline, float outlineWidth)
    {
        var tex = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the lowest and takes nearly the bottom colour. The colour is the same
            // across a row, so it is worked out once outside the inner loop.
            var fill = Color.Lerp(bottom, top, (y + 0.5f) / h);
            for (int x = 0; x < w; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                // Turns distance into coverage over one pixel around the edge: a d of -0.5 gives
                // 1, 0 gives 0.5 and 0.5 gives 0.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0) { tex.Pixels[x + y * w] = 0; continue; }
                // The same step moved inwards by the outline width. With a width of 3, a d of -2.5
                // is still pure outline, -3 is half and half, and -3.5 is pure fill.
                float inner = Math.Clamp(0.5f - d - outlineWidth, 0f, 1f);
                // At width 0, inner equals the coverage, and blending would tint the soft edge
                // with the outline colour, so the fill is taken as it is.
                var c = outlineWidth > 0 ? Color.Lerp(outline, fill, inner) : fill;
                // Multiplying keeps the alpha of a see-through colour and applies the soft edge on
                // top of it.
                tex.Pixels[x + y * w] = c.WithAlpha(c.A * a).ToRgba32();
            }
        }
        tex.Apply();
        return tex;
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Covers the points within r of the line from a to b, which gives a bar with round ends.
    /// </summary>
    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r) =>
        StrokeFont.SegmentDistance(new Vector2(x, y), new Vector2(ax, ay), new Vector2(bx, by)) - r;

    /// <summary>Distance to a polygon given as corner points (negative inside).</summary>
    private static float Polygon(float x, float y, Vector2[] pts)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, which closes the shape without
        // repeating its first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, StrokeFont.SegmentDistance(p, pts[j], pts[i]));
            // An edge that crosses the point's height to its right flips inside, so an odd number
            // of crossings means inside. The first test also rules out level edges, which keeps
            // the divisor from being zero. In CrownPoints, (48, 30) has one crossing to its right,
            // at x of about 87.3, and is inside.
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Declared after the crown's Lazy, which works because the points are read only when the crown
    /// is painted. A field initializer further up that read them directly would find null.
    /// </summary>
    private static readonly Vector2[] CrownPoints =
    {
        new(10, 14), new(86, 14), new(90, 62), new(68, 40), new(48, 70), new(28, 40), new(6, 62),
    };

    private static float CrownDistance(float x, float y)
    {
        // Subtracting 2 grows the body by 2 pixels all round and rounds its outer corners.
        float body = Polygon(x, y, CrownPoints) - 2f;
        // The balls on the tips reach x 1 and 95 and y 78, so the 96 by 80 picture has hardly any
        // room for larger ones.
        float jewels = MathF.Min(Len(x - 48, y - 72) - 6, MathF.Min(Len(x - 6, y - 64) - 5, Len(x - 90, y - 64) - 5));
        return MathF.Min(body, jewels);
    }

    private static float StarDistance(float x, float y, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps by 36 degrees, with the star's points at even i and the
            // notches at odd i. Corner 0 is (0, outer).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return Polygon(x, y, pts) - 3f;
    }

    // Two curved arrows chasing each other round a circle.
    private static float ChangeIconDistance(float x, float y)
    {
        float cx = x - 48, cy = y - 48;
        float ang = MathF.Atan2(cy, cx) * 180f / MathF.PI;
        // Atan2 gives -180 to 180. The shift turns straight down from -90 into 270, so that it
        // falls within the second arc's range.
        if (ang < 0) ang += 360;
        float ringD = MathF.Abs(Len(cx, cy) - 28) - 6;
        // gaps in the ring where the arrow heads sit
        bool inArc = (ang > 20 && ang < 160) || (ang > 200 && ang < 340);
        // The largest float keeps the ring out of the minimum below, so in a gap only an arrow
        // head can be drawn.
        float arc = inArc ? ringD : float.MaxValue;
        // The right-hand head points down and the left-hand one up. They are the same triangle
        // turned by half a circle, so both follow the ring clockwise.
        float head1 = Polygon(cx, cy, new[] { new Vector2(28 - 17, 4), new Vector2(28 + 17, 4), new Vector2(28, -16) }) - 1.5f;
        float head2 = Polygon(cx, cy, new[] { new Vector2(-28 + 17, -4), new Vector2(-28 - 17, -4), new Vector2(-28, 16) }) - 1.5f;
        return MathF.Min(arc, MathF.Min(head1, head2));
    }

    // A hand with the index finger pointing up-left; its tip sits at the picture's upper-left corner.
    private static float FingerDistance(float x, float y)
    {
        float index = Capsule(x, y, 22, 118, 52, 64, 13);
        float palm = Painter.RoundedBox(x - 68, y - 44, 30, 30, 16);
        float thumb = Capsule(x, y, 36, 52, 46, 30, 10);
        // Joining the parts before painting gives the hand a single outline, with no lines where
        // finger, palm and thumb overlap.
        return MathF.Min(index, MathF.Min(palm, thumb));
    }

    private static Texture2D GlowTexture(string name, int size) => Texture2D.Painted(name, size, size, () => PaintGlow(name, size));

    private static Texture2D PaintGlow(string name, int size)
    {
        var tex = new Texture2D(name, size, size);
        float h = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = Len(x + 0.5f - h, y + 0.5f - h) / h;
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Squaring makes the light fall off quickly near the middle and run out softly:
                // halfway to the rim a is 0.5 and the alpha 0.25.
                tex.Pixels[x + y * size] = new Color(1f, 1f, 1f, a * a).ToRgba32();
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PauseTexture() => Texture2D.Painted("PauseButton", 120, 120, PaintPause);

    private static Texture2D PaintPause()
    {
        // The face has to be painted first, since the bars are blended over its pixels. Its size
        // must agree with the 120 in the loops, the pixel index and PauseTexture.
        var tex = Painter.PaintRoundedRect("PauseButton", 120, 120, 34, Palette.Panel, bevel: 7);
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 120; x++)
            {
                // The bars are centred on x 46 and 74, 14 to each side of the middle; the smaller
                // distance belongs to the nearer bar.
                float d = MathF.Min(Painter.RoundedBox(x + 0.5f - 46, y + 0.5f - 62, 9, 26, 6),
                    Painter.RoundedBox(x + 0.5f - 74, y + 0.5f - 62, 9, 26, 6));
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0) continue;
                uint u = tex.Pixels[x + y * 120];
                // Unpacks from the highest byte down, which has to match the order in which
                // ToRgba32 packs, as the blended colour goes back through it.
                var under = Color.FromBytes((byte)(u >> 24), (byte)(u >> 16), (byte)(u >> 8), (byte)u);
                tex.Pixels[x + y * 120] = Color.Lerp(under, Color.White, a).ToRgba32();
            }
        tex.Apply();
        return tex;
    }
}
