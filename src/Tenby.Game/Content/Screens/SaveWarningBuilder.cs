/*
 * Builds a canvas of its own holding a hidden strip with an empty label, and gives both to the
 * SaveWarning component that it returns.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Screens;

/// <summary>The failed-save line: a dark strip at the top edge, above the screens and the popups.</summary>
public static class SaveWarningBuilder
{
    /// <summary>
    /// Must stay above the popup canvas, which is built with order 10.
    /// </summary>
    public const int SortingOrder = 400;
    public static readonly Vector2 Center = new(540, 1895);
    public static readonly Vector2 Size = new(1080, 50);

    public static SaveWarning Build(World world)
    {
        var canvas = UiKit.Canvas(world, "SaveWarningCanvas", SortingOrder);
        var warning = canvas.GameObject.AddComponent<SaveWarning>();
        var panel = UiKit.Rect(canvas, "SaveWarning", Center, Size);
        UiKit.Image(panel, null, new Color(0, 0, 0, 0.7f));
        var text = UiKit.Rect(panel, "Label", new Vector2(Size.X / 2, Size.Y / 2), Size);
        warning.label = UiKit.Label(text, "", 28, Palette.Notice);
        warning.panel = panel.GameObject;
        // The component sits on the canvas, not on this panel, so it stays active while the panel
        // is hidden.
        panel.GameObject.SetActive(false);
        return warning;
    }
}
