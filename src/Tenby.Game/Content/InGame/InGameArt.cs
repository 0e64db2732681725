/*
 * Holds the toggle and secondary button pictures with a few shared colours. Each sprite is painted
 * when its property is first read, and later reads return the same object.
 */
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Util;

namespace Tenby.Game.Content.InGame;

/// <summary>The in-game screen's own pictures, drawn once on first use.</summary>
public static class InGameArt
{
    public static readonly Color CongColor = GameUtil.HexToColor("FFE066");
    public static readonly Color ToggleBack = GameUtil.HexToColor("26235C");
    public static readonly Color Outline = GameUtil.HexToColor("14123A");

    private static readonly Lazy<Sprite> check = new(() => Sprite.FromTexture(
        Painter.RoundedRect("ToggleCheck", 64, 64, 16, Palette.Play, bevel: 6)));
    private static readonly Lazy<Sprite> box = new(() => Sprite.FromTexture(
        Painter.RoundedRect("ToggleBox", 96, 96, 24, ToggleBack)));
    /// <summary>
    /// The borders of 90 are wider than the corner value of 86, so the corners keep their shape
    /// when sliced; across, 200 - 180 = 20 pixels are left to stretch.
    /// </summary>
    private static readonly Lazy<Sprite> secondButton = new(() => Sprite.FromTexture(
        Painter.RoundedRect("SecondButton", 200, 180, 86, GameUtil.HexToColor("5B58C9"), bevel: 12), new System.Numerics.Vector4(90)));

    public static Sprite Check => check.Value;
    public static Sprite ToggleBox => box.Value;
    /// <summary>The face of a button that is not the main choice.</summary>
    public static Sprite SecondButton => secondButton.Value;
}
