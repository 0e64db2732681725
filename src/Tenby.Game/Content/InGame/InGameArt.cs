using Tenby.Engine;
using Tenby.Game.Content.Art;

namespace Tenby.Game.Content.InGame;

/// <summary>The in-game screen's own pictures, drawn once on first use.</summary>
public static class InGameArt
{
    public static readonly Color ScoreColor = Color.White;
    public static readonly Color BestColor = GameUtil.HexToColor("FFD66B");
    public static readonly Color AddingColor = GameUtil.HexToColor("7CF2C2");
    public static readonly Color CongColor = GameUtil.HexToColor("FFE066");
    public static readonly Color StarColor = GameUtil.HexToColor("FFC93C");
    public static readonly Color ToggleBack = GameUtil.HexToColor("26235C");
    public static readonly Color Outline = GameUtil.HexToColor("14123A");

    private static readonly Lazy<Sprite> pause = new(() => Sprite.FromTexture(PauseIcon()));
    private static readonly Lazy<Sprite> check = new(() => Sprite.FromTexture(
        Painter.RoundedRect("ToggleCheck", 64, 64, 16, Palette.Play, bevel: 6)));
    private static readonly Lazy<Sprite> box = new(() => Sprite.FromTexture(
        Painter.RoundedRect("ToggleBox", 96, 96, 24, ToggleBack)));
    private static readonly Lazy<Sprite> secondButton = new(() => Sprite.FromTexture(
        Painter.RoundedRect("SecondButton", 200, 180, 86, GameUtil.HexToColor("5B58C9"), bevel: 12), new System.Numerics.Vector4(90)));

    /// <summary>A rounded button with two white bars.</summary>
    public static Sprite Pause => pause.Value;
    public static Sprite Check => check.Value;
    public static Sprite ToggleBox => box.Value;
    /// <summary>The face of a button that is not the main choice.</summary>
    public static Sprite SecondButton => secondButton.Value;

    private static Texture2D PauseIcon()
    {
        const int n = 120;
        var t = Painter.RoundedRect("Pause", n, n, 30, Palette.Panel, bevel: 6);
        for (int y = 30; y < 90; y++)
            for (int x = 0; x < n; x++)
            {
                bool bar = (x >= 38 && x < 54) || (x >= 66 && x < 82);
                if (bar) t.SetPixel(x, y, Color.White);
            }
        return t;
    }
}
