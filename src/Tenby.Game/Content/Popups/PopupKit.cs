using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.InGame;

namespace Tenby.Game.Content.Popups;

/// <summary>The parts every popup is made of: a hidden root with a centred panel, titles and switches.</summary>
public static class PopupKit
{
    public static readonly Vector2 Center = new(540, 960);

    /// <summary>A full-screen root, authored hidden, with a panel of the given size at the centre of the canvas.</summary>
    public static (Transform root, Transform panel) Panel(Transform parent, string name, Vector2 size)
    {
        var root = UiKit.Fill(parent, name);
        // authored hidden: a popup neither shows nor takes the pointer until it is opened
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var panel = UiKit.Rect(root, "Panel", Center, size);
        UiKit.Image(panel, ScreenArt.Panel, Color.White, raycast: true);
        return (root, panel);
    }

    /// <summary>A line of outlined text across the panel, centred at height <paramref name="y"/>.</summary>
    public static Text Title(Transform panel, string name, string text, float y, int size, Color color)
    {
        var label = UiKit.Label(UiKit.Rect(panel, name, new Vector2(panel.SizeDelta.X / 2, y), new Vector2(panel.SizeDelta.X - 40, size + 20)),
            text, size, color);
        label.OutlineColor = InGameArt.Outline;
        return label;
    }

    /// <summary>A switch: a box that shows a green mark while on, and its label to the right.</summary>
    public static Toggle Toggle(Transform panel, string name, Vector2 center, string label)
    {
        var rect = UiKit.Rect(panel, name, center, new Vector2(560, 110));
        UiKit.Image(rect, null, Color.Clear, raycast: true);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var box = UiKit.Rect(rect, "Box", new Vector2(55, 55), new Vector2(96, 96));
        UiKit.Image(box, InGameArt.ToggleBox, Color.White);
        var mark = UiKit.Rect(box, "Checkmark", new Vector2(48, 48), new Vector2(64, 64));
        toggle.Graphic = UiKit.Image(mark, InGameArt.Check, Color.White);
        UiKit.Label(UiKit.Rect(rect, "Label", new Vector2(330, 55), new Vector2(420, 100)), label, 50, Color.White,
            TextAnchor.MiddleLeft);
        return toggle;
    }
}
