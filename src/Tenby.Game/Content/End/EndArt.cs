using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Hud;
using Tenby.Game.Util;

namespace Tenby.Game.Content.End;

/// <summary>The pictures of the end of a game: the countdown dial, the offer's buttons and icons, the celebration.</summary>
public static class EndArt
{
    public static readonly Color CounterRed = GameUtil.HexToColor("FF4D6D");
    public static readonly Color CounterOrange = GameUtil.HexToColor("FF9F1C");
    public static readonly Color AdGreen = GameUtil.HexToColor("35C28A");
    public static readonly Color CoinButton = GameUtil.HexToColor("FFB627");
    public static readonly Color Title = GameUtil.HexToColor("FFE066");
    public static readonly Color Ink = GameUtil.HexToColor("14123A");

    private static readonly Lazy<Sprite> disc = new(() => Sprite.FromTexture(HudArt.Draw("CounterDisc", 256, 256,
        (x, y) => Len(x - 128, y - 128) - 124, GameUtil.HexToColor("3D2A7A"), GameUtil.HexToColor("221A55"), Color.White, 6f)));
    private static readonly Lazy<Sprite> ring = new(() => Sprite.FromTexture(HudArt.Draw("CounterRing", 256, 256,
        (x, y) => MathF.Abs(Len(x - 128, y - 128) - 112) - 12, Color.White, Color.White, Color.White, 0)));
    private static readonly Lazy<Sprite> button = new(() => Sprite.FromTexture(Painter.RoundedRect("EndButton", 192, 96, 44,
        Color.White, bevel: 8), new Vector4(46)));
    private static readonly Lazy<Sprite> skip = new(() => Sprite.FromTexture(Painter.RoundedRect("SkipButton", 160, 80, 38,
        GameUtil.HexToColor("F2F0FF"), bevel: 6), new Vector4(40)));
    private static readonly Lazy<Sprite> bar = new(() => Sprite.FromTexture(Painter.RoundedRect("SkipBar", 96, 96, 44,
        new Color(0.04f, 0.03f, 0.15f, 0.75f)), new Vector4(46)));
    private static readonly Lazy<Sprite> play = new(() => Sprite.FromTexture(HudArt.Draw("PlayIcon", 64, 64,
        (x, y) => Triangle(x - 32, y - 32, 24), Color.White, GameUtil.HexToColor("E2FFF2"), Ink, 0f)));
    private static readonly Lazy<Sprite> heart = new(() => Sprite.FromTexture(HudArt.Draw("Heart", 160, 144, HeartDistance,
        GameUtil.HexToColor("FF8FA8"), GameUtil.HexToColor("E0304E"), GameUtil.HexToColor("5A0F22"), 5f)));
    private static readonly Lazy<Sprite> petal = new(() => Sprite.FromTexture(HudArt.Draw("Petal", 24, 24,
        (x, y) => Len((x - 12) * 0.7f, y - 12) - 7, Color.White, Color.White, Color.White, 0)));

    public static Sprite CounterDisc => disc.Value;
    public static Sprite CounterRing => ring.Value;
    public static Sprite Button => button.Value;
    public static Sprite Skip => skip.Value;
    public static Sprite SkipBar => bar.Value;
    public static Sprite Play => play.Value;
    public static Sprite Heart => heart.Value;
    public static Sprite Petal => petal.Value;

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    // A triangle pointing right, centred on 0, of the given half height.
    private static float Triangle(float x, float y, float r)
    {
        // three half planes: the left edge and the two slanted edges meeting at (r, 0)
        float left = -r * 0.8f - x;
        float n = 1f / MathF.Sqrt(1 + 0.25f);
        float upper = (0.5f * x + y - 0.5f * r) * n;
        float lower = (0.5f * x - y - 0.5f * r) * n;
        return MathF.Max(left, MathF.Max(upper, lower));
    }

    // Two circles and a point below them make the heart (y up).
    private static float HeartDistance(float x, float y)
    {
        float cx = x - 80, cy = y - 72;
        float a = Len(cx + 34, cy - 18) - 40;
        float b = Len(cx - 34, cy - 18) - 40;
        // the lower point: a cone opening upwards from (0, -66), cut off where the circles take over
        float tri = MathF.Max(MathF.Abs(cx) * 0.76f - (cy + 66) * 0.65f, cy - 20);
        return MathF.Min(MathF.Min(a, b), tri);
    }
}
