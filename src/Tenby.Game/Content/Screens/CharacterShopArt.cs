using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Hud;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Screens;

/// <summary>The character shop's sprites: the portrait frames and the arrow buttons, drawn once on first use.</summary>
public static class CharacterShopArt
{
    public static readonly Color FrameSelect = GameUtil.HexToColor("FFD66B");
    public static readonly Color Arrow = GameUtil.HexToColor("5B57C9");
    public static readonly Color BuyBlue = GameUtil.HexToColor("4A7BFF");
    public static readonly Color Equip = GameUtil.HexToColor("4A7BFF");

    private static readonly Lazy<Sprite> frame = new(() => Sliced(
        Painter.RoundedRect("PortraitFrame", 128, 128, 40, GameUtil.HexToColor("2A2766"), outline: 4,
            outlineColor: GameUtil.HexToColor("4B47A8")), 44));

    private static readonly Lazy<Sprite> frameSelected = new(() => Sliced(
        Painter.RoundedRect("PortraitFrameSelected", 128, 128, 40, GameUtil.HexToColor("5A55C8"), outline: 8,
            outlineColor: FrameSelect), 44));

    private static readonly Lazy<Sprite> prev = new(() => Sprite.FromTexture(ArrowTexture("PrevArrow", -1)));
    private static readonly Lazy<Sprite> next = new(() => Sprite.FromTexture(ArrowTexture("NextArrow", 1)));

    /// <summary>Background of a portrait that is not selected, and of the selected one.</summary>
    public static Sprite Frame => frame.Value;
    public static Sprite FrameSelected => frameSelected.Value;
    /// <summary>Round buttons with a chevron pointing back and on.</summary>
    public static Sprite PrevArrow => prev.Value;
    public static Sprite NextArrow => next.Value;

    /// <summary>A bevelled disc in the arrow colour with a white chevron pointing left (-1) or right (1).</summary>
    private static Texture2D ArrowTexture(string name, int dir) => Texture2D.Painted(name, ArrowSize, ArrowSize, () => PaintArrow(name, dir));

    private const int ArrowSize = 120;

    private static Texture2D PaintArrow(string name, int dir)
    {
        const int size = ArrowSize;
        var tex = Painter.PaintRoundedRect(name, size, size, size / 2f, Arrow, bevel: 8);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // two strokes meeting at the tip: distance to the chevron's polyline
                var p = new Vector2((x + 0.5f - c) * dir, y + 0.5f - c);
                float d = MathF.Min(StrokeFont.SegmentDistance(p, new Vector2(-10, -26), new Vector2(14, 0)),
                    StrokeFont.SegmentDistance(p, new Vector2(14, 0), new Vector2(-10, 26)));
                float cover = Math.Clamp(8.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                var under = tex.GetPixel(x, y);
                tex.SetPixel(x, y, Color.Lerp(under, Color.White.WithAlpha(under.A), cover));
            }
        tex.Apply();
        return tex;
    }

    private static Sprite Sliced(Texture2D texture, float border) => Sprite.FromTexture(texture, new Vector4(border));
}
