/*
 * Paints the board's backdrop texture on first use and holds the tuning of the board's particle
 * effects. The Backdrop property keeps one shared sprite behind a lock, and PaintBackdrop fills
 * its texture pixel by pixel from a signed distance to a rounded square. The BoardParticles
 * methods only write settings onto a ParticleSystem that already exists; GameBoardBuilder passes
 * them as setup callbacks. A setting that a method leaves out stays as the caller or the component
 * had it.
 */
using Tenby.Engine;
using Tenby.Game.Content.Blocks;

namespace Tenby.Game.Content.Board;

/// <summary>The board's backdrop: a rounded panel a little lighter than the screen behind it.</summary>
public static class BoardArt
{
    private static readonly object Gate = new();
    private static Sprite? _backdrop;

    public static Sprite Backdrop
    {
        get
        {
            // Without the lock two threads could both find the field null and make a sprite each.
            lock (Gate)
            {
                return _backdrop ??= Sprite.FromTexture(Texture2D.Painted("board-backdrop", BackdropSize, BackdropSize, PaintBackdrop));
            }
        }
    }

    /// <summary>
    /// Matches the 980 units GameBoardBuilder gives the backdrop: 980 / 4 = 245. A change of that
    /// size should be followed here.
    /// </summary>
    private const int BackdropSize = 245; // drawn at a quarter and stretched: the panel is smooth

    private static Texture2D PaintBackdrop()
    {
        const int size = BackdropSize;
        var tex = new Texture2D("board-backdrop", size, size);
        float r = 8f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Half extents of the square that remains after taking off the corner radius and a
                // one-pixel margin: 122.5 - 1 - 8 = 113.5.
                float hx = size * 0.5f - 1 - r, hy = size * 0.5f - 1 - r;
                float dx = MathF.Abs(px - size * 0.5f) - hx, dy = MathF.Abs(py - size * 0.5f) - hy;
                float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
                // Signed distance to the rounded edge, negative inside. In the middle row, x = 0
                // gives dx = 8.5 and d = 0.5, so alpha is 0; x = 1 gives d = -0.5 and alpha 1.
                // That leaves a clear border one pixel wide.
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0) - r;
                float a = MathUtil.Clamp01(0.5f - d);
                // The outer 2.5 pixels are full white as a rim; inside it the grey climbs with y
                // from about 0.92 to 1.
                float v = d > -2.5f ? 1f : 0.92f + 0.08f * (py / size);
                tex.SetPixel(x, y, new Color(v, v, v, a));
            }
        tex.Apply();
        return tex;
    }
}

/// <summary>The authored settings of the board's particle effects.</summary>
public static class BoardParticles
{
    public static void Boom(ParticleSystem ps)
    {
        ps.MaxParticles = 48;
        ps.BurstCount = 36;
        ps.LifetimeMin = 0.4f; ps.LifetimeMax = 0.9f;
        ps.SpeedMin = 250; ps.SpeedMax = 700;
        ps.SizeMin = 14; ps.SizeMax = 30;
        ps.Drag = 0.05f;
        ps.EndSizeFactor = 0.1f;
    }

    public static void Layer(ParticleSystem ps)
    {
        ps.MaxParticles = 24;
        ps.BurstCount = 18;
        ps.LifetimeMin = 0.4f; ps.LifetimeMax = 0.7f;
        ps.SpeedMin = 150; ps.SpeedMax = 420;
        ps.SizeMin = 10; ps.SizeMax = 22;
        ps.Gravity = new System.Numerics.Vector2(0, -1400);
        ps.SpinMax = 360;
        // Replaces the dot texture that BuildParticle assigns, which works because the setup
        // callback runs after that assignment.
        ps.Texture = BlockArt.Block.Texture;
        ps.EndSizeFactor = 0.5f;
    }

    public static void Normal(ParticleSystem ps)
    {
        ps.MaxParticles = 16;
        ps.BurstCount = 10;
        ps.LifetimeMin = 0.25f; ps.LifetimeMax = 0.5f;
        ps.SpeedMin = 120; ps.SpeedMax = 360;
        ps.SizeMin = 8; ps.SizeMax = 18;
        ps.EmitRadius = 20;
        ps.Drag = 0.1f;
        ps.StartColorA = new Color(1f, 1f, 1f, 0.95f);
        ps.StartColorB = new Color(1f, 0.95f, 0.7f, 0.9f);
    }

    public static void Range(ParticleSystem ps)
    {
        ps.MaxParticles = 64;
        ps.BurstCount = 48;
        ps.LifetimeMin = 0.5f; ps.LifetimeMax = 0.8f;
        ps.SpeedMin = 500; ps.SpeedMax = 650;
        ps.SizeMin = 16; ps.SizeMax = 26;
        ps.Drag = 0.08f;
        ps.StartColorA = new Color(1f, 1f, 0.9f);
        ps.StartColorB = new Color(1f, 0.8f, 0.4f);
    }

    public static void Laser(ParticleSystem ps)
    {
        // BurstCount is not set here, nor in Eating, so both keep the component's own value.
        ps.MaxParticles = 64;
        ps.LifetimeMin = 0.3f; ps.LifetimeMax = 0.7f;
        ps.SpeedMin = 60; ps.SpeedMax = 260;
        ps.SizeMin = 10; ps.SizeMax = 24;
        ps.EmitRadius = 420;
        ps.Drag = 0.2f;
    }

    public static void Eating(ParticleSystem ps)
    {
        ps.MaxParticles = 48;
        ps.LifetimeMin = 0.5f; ps.LifetimeMax = 1.0f;
        ps.SpeedMin = 200; ps.SpeedMax = 500;
        ps.AngleMin = 45; ps.AngleMax = 135;
        ps.SizeMin = 10; ps.SizeMax = 20;
        ps.Gravity = new System.Numerics.Vector2(0, -900);
        ps.StartColorA = new Color(1f, 0.9f, 0.4f);
        ps.StartColorB = new Color(0.6f, 1f, 0.9f);
    }
}
