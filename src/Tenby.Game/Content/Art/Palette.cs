/*
 * Holds the shared colours as static values, parsed from hex strings or built from components when
 * the class is initialised. ScreenArt bakes several of them into textures, so those are read when
 * a sprite is first drawn. The order of Blocks matters, because ScreenArt.Block picks a colour by
 * its position there.
 */
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Art;

/// <summary>The colours of the screens.</summary>
public static class Palette
{
    public static readonly Color BackgroundTop = GameUtil.HexToColor("2E2A6B");
    public static readonly Color BackgroundBottom = GameUtil.HexToColor("14123A");
    public static readonly Color Board = GameUtil.HexToColor("3A3683");
    public static readonly Color Cell = GameUtil.HexToColor("2A2766");
    public static readonly Color Slot = GameUtil.HexToColor("26235C");
    public static readonly Color Panel = GameUtil.HexToColor("3D3A8C");
    public static readonly Color Text = Color.White;
    public static readonly Color Notice = GameUtil.HexToColor("FFD66B");
    public static readonly Color Play = GameUtil.HexToColor("35C28A");
    /// <summary>
    /// The only colour here built with partial alpha: at 0.7, what lies behind still shows through.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.02f, 0.08f, 0.7f);

    /// <summary>Bright block colours for the decorations.</summary>
    public static readonly Color[] Blocks =
    {
        GameUtil.HexToColor("FF5A5F"), GameUtil.HexToColor("FFB400"), GameUtil.HexToColor("35AAA1"),
        GameUtil.HexToColor("4C8DFF"), GameUtil.HexToColor("B565F2"), GameUtil.HexToColor("7ED957"),
    };
}
