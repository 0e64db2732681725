using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Hud;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Tutorial;

/// <summary>The tutorial's pictures: the gap highlights fitted to the board's cells, the turning arrows and the start word.</summary>
public static class TutorialArt
{
    public static readonly Color GuideColor = GameUtil.HexToColor("FFE066");
    public static readonly Color ShadowColor = new(1f, 1f, 1f, 0.34f);
    private const float GuideWidth = 7f;
    private const float GuideGap = 5f;
    private const float Pad = 18f;

    private static readonly Lazy<Sprite> rotate = new(() => Sprite.FromTexture(HudArt.Draw("TutoRotate", 150, 150, RotateDistance,
        Color.White, GameUtil.HexToColor("CFF6FF"), HudArt.Ink, 4f)));
    private static readonly Lazy<Sprite> start = new(() => Sprite.FromTexture(StrokeFont.Render("TutoStart", "START!", 16f,
        GameUtil.HexToColor("B7FF7A"), GameUtil.HexToColor("1FB85C"), HudArt.Ink)));

    public static Sprite RotateArrows => rotate.Value;
    public static Sprite StartWord => start.Value;

    /// <summary>
    /// The highlight of a gap: its cells as soft light squares (<paramref name="outline"/> false), or the outline
    /// around all of them (true). The picture's centre is the centre of the cells' bounding box.
    /// </summary>
    public static Sprite Gap(string name, IntVec2[] cells, float cellSize, float margin, bool outline)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var c in cells)
        {
            minX = Math.Min(minX, c.x); maxX = Math.Max(maxX, c.x);
            minY = Math.Min(minY, c.y); maxY = Math.Max(maxY, c.y);
        }
        float step = cellSize + margin;
        int w = (int)MathF.Ceiling((maxX - minX + 1) * step + 2 * Pad);
        int h = (int)MathF.Ceiling((maxY - minY + 1) * step + 2 * Pad);
        var own = (IntVec2[])cells.Clone();
        return Sprite.FromTexture(Texture2D.Painted(name, w, h, () => PaintGap(name, own, cellSize, outline, minX, minY, step, w, h)));
    }

    private static Texture2D PaintGap(string name, IntVec2[] cells, float cellSize, bool outline, int minX, int minY, float step, int w, int h)
    {
        var tex = new Texture2D(name, w, h);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // cell rows count downwards; texture rows upwards
                float x = px + 0.5f - Pad, y = h - py - 0.5f - Pad;
                float d = float.MaxValue;
                foreach (var c in cells)
                {
                    float cx = (c.x - minX + 0.5f) * step, cy = (c.y - minY + 0.5f) * step;
                    // the outline runs round the cells together, so their boxes touch across the margin
                    float half = outline ? step * 0.5f : cellSize * 0.5f;
                    d = MathF.Min(d, Painter.RoundedBox(x - cx, y - cy, half, half, outline ? 4f : 14f));
                }
                float a;
                Color col;
                if (outline)
                {
                    float band = MathF.Abs(d - GuideGap - GuideWidth * 0.5f) - GuideWidth * 0.5f;
                    a = Math.Clamp(0.5f - band, 0f, 1f);
                    col = GuideColor;
                }
                else
                {
                    a = Math.Clamp(0.5f - d, 0f, 1f) * ShadowColor.A;
                    col = ShadowColor;
                }
                tex.Pixels[px + py * w] = a <= 0 ? 0 : col.WithAlpha(a).ToRgba32();
            }
        tex.Apply();
        return tex;
    }

    // Two curved arrows chasing each other round a circle.
    private static float RotateDistance(float x, float y)
    {
        float cx = x - 75, cy = y - 75;
        float r = MathF.Sqrt(cx * cx + cy * cy);
        float ang = MathF.Atan2(cy, cx);
        float ring = MathF.Abs(r - 48) - 9;
        // each arrow covers a bit less than half the circle
        float a = ((ang % MathF.PI) + MathF.PI) % MathF.PI;
        float arc = a < 0.35f ? float.MaxValue : ring;
        float head = float.MaxValue;
        for (int k = 0; k < 2; k++)
        {
            float baseAng = k * MathF.PI + 0.35f;
            var tip = new Vector2(MathF.Cos(baseAng) * 48, MathF.Sin(baseAng) * 48);
            var dir = new Vector2(-MathF.Sin(baseAng), MathF.Cos(baseAng));
            var side = new Vector2(MathF.Cos(baseAng), MathF.Sin(baseAng));
            // the heads point clockwise, the way the hint turns
            var p0 = tip + dir * 6;
            head = MathF.Min(head, Triangle(new Vector2(cx, cy), p0 + side * 24, p0 - side * 24, tip - dir * 26));
        }
        return MathF.Min(arc, head);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(StrokeFont.SegmentDistance(p, a, b), MathF.Min(StrokeFont.SegmentDistance(p, b, c), StrokeFont.SegmentDistance(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
