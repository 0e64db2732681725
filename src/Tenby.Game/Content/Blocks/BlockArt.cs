using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Hud;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Blocks;

/// <summary>
/// The block art, drawn once into textures: a rounded block shaded light at the top and dark at the bottom (tinted
/// per shape colour), the board cell, the bomb and range-bomb icons and the layer shell per shape colour, the ring,
/// the laser beam, the particle dot, and the fuse spark and shell glint of the idle effects.
/// </summary>
public static class BlockArt
{
    public const int BlockSize = 92;
    /// <summary>
    /// Guards every cache below. Skin can call Block while holding it, which works because a C#
    /// lock may be re-entered by the same thread.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>Frames of the glint that sweeps over the layer shell.</summary>
    public const int GlintFrames = 8;
    private static Sprite? _block, _cell, _ring, _beam, _dot, _flash, _spark;
    private static Sprite[]? _glint;
    /// <summary>
    /// The shape colour is painted into these icons, so each pair of kind and packed colour needs
    /// its own sprite.
    /// </summary>
    private static readonly Dictionary<(OnBlockType, uint), Sprite> Skins = new();

    public static Sprite Block => Get(ref _block, () => Make("block", BlockSize, BlockSize, BlockPixel));
    public static Sprite Cell => Get(ref _cell, () => Make("cell", BlockSize, BlockSize, CellPixel));
    public static Sprite Ring => Get(ref _ring, () => Make("ring", 96, 96, RingPixel));
    public static Sprite Beam => Get(ref _beam, () => Make("beam", 256, 48, BeamPixel));
    public static Sprite Dot => Get(ref _dot, () => Make("dot", 32, 32, DotPixel));
    public static Sprite Flash => Get(ref _flash, () => Make("flash", BlockSize, BlockSize, FlashPixel));
    public static Sprite Spark => Get(ref _spark, () => Make("spark", 40, 40, SparkPixel));

    /// <summary>One frame of the shell glint, 0 to <see cref="GlintFrames"/> - 1, the band moving up and right.</summary>
    public static Sprite Glint(int frame)
    {
        lock (Gate)
        {
            if (_glint == null)
            {
                var frames = new Sprite[GlintFrames];
                for (int i = 0; i < frames.Length; i++)
                {
                    // The band centre runs from -24 to 194 in x + y, in steps of about 31. Pixel
                    // centres span 1 to 169 and the band reaches 16 either side, so the first and
                    // last frames are fully clear.
                    float band = -24f + i * (218f / (GlintFrames - 1));
                    // Each painting function captures the band of its own loop pass, so it keeps
                    // the right value even if it runs after the loop has moved on.
                    frames[i] = Make("glint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 85, 85,
                        (x, y, w, h) => GlintPixel(x, y, w, h, band));
                }
                _glint = frames;
            }
            // Out-of-range frames stick to the ends: -1 shows frame 0 and 9 shows frame 7.
            return _glint[Math.Clamp(frame, 0, GlintFrames - 1)];
        }
    }

    /// <summary>The icon of a special kind in the colour family of a shape colour.</summary>
    public static Sprite Skin(OnBlockType kind, Color shapeColor)
    {
        var key = (kind, shapeColor.ToRgba32());
        lock (Gate)
        {
            if (Skins.TryGetValue(key, out var s)) return s;
            s = kind switch
            {
                OnBlockType.BoomBlock => Make("bomb", 100, 100, (x, y, w, h) => BombPixel(x, y, w, h, shapeColor, false)),
                OnBlockType.BoomRangeBlock => Make("rangebomb", 100, 100, (x, y, w, h) => BombPixel(x, y, w, h, shapeColor, true)),
                OnBlockType.LayerBlock2 => Make("layer", 85, 85, (x, y, w, h) => ShellPixel(x, y, w, h, shapeColor)),
                _ => Block,
            };
            Skins[key] = s;
            return s;
        }
    }

    /// <summary>
    /// Takes the field by reference so that the sprite is stored in it under the lock; make runs
    /// only while the field is still null.
    /// </summary>
    private static Sprite Get(ref Sprite? slot, Func<Sprite> make)
    {
        lock (Gate) return slot ??= make();
    }

    /// <summary>
    /// The painting is handed to Texture2D.Painted, which works on a worker, so a pixel function
    /// should depend only on its arguments and captured values. The added 0.5 samples pixel
    /// centres.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Func<float, float, int, int, Color> pixel) =>
        Sprite.FromTexture(Texture2D.Painted(name, w, h, () =>
        {
            var tex = new Texture2D(name, w, h);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    tex.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f, w, h));
            tex.Apply();
            return tex;
        }));

    // ---- shape helpers ----

    /// <summary>Signed distance to a rounded rectangle centred in the texture (negative inside).</summary>
    private static float RoundRect(float x, float y, int w, int h, float inset, float radius)
    {
        float hx = w * 0.5f - inset - radius, hy = h * 0.5f - inset - radius;
        float dx = MathF.Abs(x - w * 0.5f) - hx, dy = MathF.Abs(y - h * 0.5f) - hy;
        float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
        // The root term measures distance past the straight sides and round the corners; the Min
        // term takes over inside, where both overshoots are zero.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0) - radius;
    }

    /// <summary>
    /// Gives an edge one pixel wide: distance -0.5 is opaque, 0 is half covered and 0.5 is clear.
    /// </summary>
    private static float Cover(float distance) => MathUtil.Clamp01(0.5f - distance);

    private static Color Grey(float v, float a) => new(v, v, v, a);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, MathUtil.Clamp01(t));

    private static Color Over(Color below, Color above)
    {
        // Blends colours with unmultiplied alpha, so the weighted sums are divided by the combined
        // alpha. The early return avoids dividing by zero when both layers are clear.
        float a = above.A + below.A * (1 - above.A);
        if (a <= 0) return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1 - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1 - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1 - above.A)) / a, a);
    }

    // ---- the pictures ----

    private static Color BlockPixel(float x, float y, int w, int h)
    {
        // The inset of 1 leaves the outermost ring of pixels clear, since their centres lie 0.5
        // outside the shape.
        float d = RoundRect(x, y, w, h, 1, 16);
        float a = Cover(d);
        if (a <= 0) return Color.Clear;
        float t = y / h; // 0 bottom, 1 top
        float v = 0.86f;
        if (t > 0.84f) v = 1f;                               // light top edge
        else if (t < 0.14f) v = 0.6f;                        // dark bottom edge
        else v = 0.86f + (t - 0.5f) * 0.08f;
        if (d > -6 && t >= 0.14f && t <= 0.84f) v -= 0.05f;  // soft rim at the sides
        // a small gloss spot near the upper left
        float gx = x - w * 0.3f, gy = y - h * 0.72f;
        // An ellipse about 11 pixels by 5.5 in half-size; the brightening is capped at 1.
        if (gx * gx / 120f + gy * gy / 30f < 1f) v = MathF.Min(1f, v + 0.12f);
        return Grey(v, a);
    }

    private static Color CellPixel(float x, float y, int w, int h)
    {
        float d = RoundRect(x, y, w, h, 1, 14);
        float a = Cover(d);
        if (a <= 0) return Color.Clear;
        float t = y / h;
        float v = d > -4 ? (t > 0.5f ? 0.8f : 1f) : 0.92f;  // inset look: darker top rim, lighter bottom rim
        return Grey(v, a);
    }

    private static Color FlashPixel(float x, float y, int w, int h)
    {
        // Uses the same inset and radius as BlockPixel, and the texture size matches too, so the
        // flash covers a block's outline exactly.
        float a = Cover(RoundRect(x, y, w, h, 1, 16));
        return Grey(1f, a);
    }

    private static Color RingPixel(float x, float y, int w, int h)
    {
        float r = new Vector2(x - w * 0.5f, y - h * 0.5f).Length();
        float outer = w * 0.5f - 1, inner = outer - 7;
        // Multiplying an outer and an inner ramp leaves only the band between them: at width 96,
        // radius 40 to 47 with soft edges.
        float a = MathUtil.Clamp01(outer - r + 0.5f) * MathUtil.Clamp01(r - inner + 0.5f);
        return Grey(1f, a);
    }

    private static Color BeamPixel(float x, float y, int w, int h)
    {
        float t = MathF.Abs(y - h * 0.5f) / (h * 0.5f);  // 0 centre, 1 edge
        float core = MathUtil.Clamp01(1f - t * 3f);
        float glow = MathUtil.Clamp01(1f - t) * MathUtil.Clamp01(1f - t);
        float end = MathUtil.Clamp01(MathF.Min(x, w - x) / 24f);
        // Core and glow add up to 1.8 on the centre line and are clamped after the end fade, so
        // the centre is already solid about 13 pixels from each end.
        return Grey(1f, MathUtil.Clamp01((core + glow * 0.8f) * end));
    }

    private static Color DotPixel(float x, float y, int w, int h)
    {
        float r = new Vector2(x - w * 0.5f, y - h * 0.5f).Length() / (w * 0.5f);
        float a = MathUtil.Clamp01(1f - r);
        // A smoothstep curve that eases the falloff at both ends: 0.5 stays 0.5, while 0.25 drops
        // to about 0.16.
        return Grey(1f, a * a * (3 - 2 * a));
    }

    private static Color BombPixel(float x, float y, int w, int h, Color shape, bool range)
    {
        var dark = Mix(shape, Color.Black, 0.55f).WithAlpha(1f);
        var c = Color.Clear;
        // fuse and spark, upper right
        var fuseA = new Vector2(w * 0.64f, h * 0.68f);
        var fuseB = new Vector2(w * 0.78f, h * 0.84f);
        float fd = StrokeFont.SegmentDistance(new Vector2(x, y), fuseA, fuseB);
        if (fd < 4f) c = Over(c, new Color(0.55f, 0.42f, 0.3f, MathUtil.Clamp01(4f - fd)));
        float sd = new Vector2(x, y).DistanceTo(new Vector2(w * 0.82f, h * 0.88f));
        if (sd < 11f)
        {
            float glow = MathUtil.Clamp01(1f - sd / 11f);
            c = Over(c, new Color(1f, 0.85f, 0.3f, glow));
            if (sd < 4.5f) c = Over(c, new Color(1f, 1f, 0.85f, MathUtil.Clamp01(4.5f - sd)));
        }
        // body
        var centre = new Vector2(w * 0.46f, h * 0.44f);
        float radius = w * 0.34f;
        float bd = new Vector2(x, y).DistanceTo(centre);
        float body = MathUtil.Clamp01(radius - bd + 0.5f);
        if (body > 0)
        {
            float shade = MathUtil.Clamp01((y - (centre.Y - radius)) / (2 * radius));
            var bodyColor = Mix(Mix(dark, Color.Black, 0.35f), dark, shade);
            if (bd > radius - 4f) bodyColor = Mix(bodyColor, shape, 0.6f);  // a rim in the shape colour
            var hl = new Vector2(x, y) - (centre + new Vector2(-radius * 0.38f, radius * 0.38f));
            if (hl.LengthSquared() < radius * radius * 0.06f) bodyColor = Mix(bodyColor, Color.White, 0.7f);
            if (range)
            {
                // a 3 x 3 grid of dots: the square it clears
                var local = new Vector2(x, y) - centre;
                float cell = radius * 0.42f;
                float gx = local.X / cell, gy = local.Y / cell;
                if (MathF.Abs(gx) < 1.5f && MathF.Abs(gy) < 1.5f)
                {
                    float fx = gx - MathF.Round(gx), fy = gy - MathF.Round(gy);
                    if (MathF.Abs(fx) < 0.3f && MathF.Abs(fy) < 0.3f) bodyColor = Mix(Color.White, shape, 0.25f);
                }
            }
            c = Over(c, bodyColor.WithAlpha(body));
        }
        // the cap where the fuse leaves the body
        float capD = RoundRectAt(x, y, fuseA.X - 2, fuseA.Y - 4, 12, 9);
        if (capD < 0.5f) c = Over(c, Mix(dark, Color.White, 0.3f).WithAlpha(Cover(capD)));
        return c;
    }

    private static float RoundRectAt(float x, float y, float cx, float cy, float w, float h)
    {
        // Takes the larger overshoot of the two axes, so the box has square corners; w and h are
        // full sizes, halved here.
        float dx = MathF.Abs(x - cx) - w * 0.5f, dy = MathF.Abs(y - cy) - h * 0.5f;
        return MathF.Max(dx, dy);
    }

    private static Color ShellPixel(float x, float y, int w, int h, Color shape)
    {
        float d = RoundRect(x, y, w, h, 1, 14);
        float a = Cover(d);
        if (a <= 0) return Color.Clear;
        float t = y / h;
        // The outer 12 pixels are the opaque shell; further in, only a faint white cover is
        // returned. GlintPixel uses the same limit, so change both together.
        if (d > -12f)
        {
            // the thick shell: pale metal in the shape's family, lit from the top
            var light = Mix(shape, Color.White, 0.75f);
            var deep = Mix(shape, Color.Black, 0.35f);
            var col = Mix(deep, light, t);
            if (d > -2.5f) col = Mix(col, Color.White, 0.5f);
            // rivets at the four corners
            float rx = MathF.Min(x, w - x), ry = MathF.Min(y, h - y);
            // Taking the nearer edge on each axis folds the four corners into one, so a single
            // test at (9, 9) draws all four rivets.
            float rd = new Vector2(rx - 9f, ry - 9f).Length();
            if (rd < 3.2f) col = Mix(col, Color.White, 0.85f);
            return col.WithAlpha(a);
        }
        // a faint glassy cover over the block inside
        return Color.White.WithAlpha(0.18f * a + (t > 0.7f ? 0.12f : 0f));
    }

    /// <summary>A four-pointed star over a warm glow.</summary>
    private static Color SparkPixel(float x, float y, int w, int h)
    {
        float dx = MathF.Abs(x - w * 0.5f) / (w * 0.5f), dy = MathF.Abs(y - h * 0.5f) / (h * 0.5f);
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float glow = MathUtil.Clamp01(1f - r);
        glow *= glow;
        // Each arm is bright along one axis, fades to nothing at the texture edge, and is under 2
        // pixels wide to either side at size 40.
        float arms = MathF.Max(
            MathUtil.Clamp01(1f - dy * 12f) * MathUtil.Clamp01(1f - dx),
            MathUtil.Clamp01(1f - dx * 12f) * MathUtil.Clamp01(1f - dy));
        float a = MathUtil.Clamp01(MathF.Max(glow * 0.9f, arms));
        var col = Mix(new Color(1f, 0.78f, 0.25f, 1f), new Color(1f, 1f, 0.9f, 1f), MathF.Max(arms, glow * glow * 2f));
        return col.WithAlpha(a);
    }

    /// <summary>A soft diagonal band of light, strong on the shell and faint on the cover inside it.</summary>
    private static Color GlintPixel(float x, float y, int w, int h, float band)
    {
        // Matches the inset and radius in ShellPixel, so the glint never spills past the shell's
        // outline.
        float d = RoundRect(x, y, w, h, 1, 14);
        float a = Cover(d);
        if (a <= 0) return Color.Clear;
        // Pixels with equal x + y lie on one diagonal, so a larger band value moves the stripe up
        // and right.
        float along = MathUtil.Clamp01(1f - MathF.Abs(x + y - band) / 16f);
        along = along * along * (3 - 2 * along);
        float strength = d > -12f ? 0.95f : 0.3f;
        return Color.White.WithAlpha(a * along * strength);
    }

    private static float DistanceTo(this Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
