using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.InGame;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Popups;

/// <summary>Builds the in-game screen's popups into the popup layer: pause and shape unlock.</summary>
public static class InGamePopupsBuilder
{
    public static readonly Vector2 Center = new(540, 960);

    public static void Build(PopupManager manager, InGameController controller)
    {
        manager.popupDic[PopupType.PausePopup] = BuildPause(manager.Transform);
        manager.popupDic[PopupType.ShapeUnlockPopup] = BuildShapeUnlock(manager.Transform, controller);
    }

    /// <summary>A hidden full-screen popup root with a panel of the given size at the centre.</summary>
    internal static (Transform root, Transform panel) Panel(Transform parent, string name, Vector2 size)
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

    private static Text Title(Transform panel, string name, string text, float y, int size, Color color)
    {
        var label = UiKit.Label(UiKit.Rect(panel, name, new Vector2(panel.SizeDelta.X / 2, y), new Vector2(panel.SizeDelta.X - 40, size + 20)),
            text, size, color);
        label.OutlineColor = InGameArt.Outline;
        return label;
    }

    public static PausePopup BuildPause(Transform parent)
    {
        var (root, panel) = Panel(parent, "PausePopup", new Vector2(820, 1040));
        var popup = root.GameObject.AddComponent<PausePopup>();
        Title(panel, "Title", "PAUSED", 950, 80, Color.White);

        popup.bgmToggle = Toggle(panel, "BgmToggle", new Vector2(410, 800), "MUSIC OFF");
        popup.sfxToggle = Toggle(panel, "SfxToggle", new Vector2(410, 660), "SOUND OFF");

        var size = new Vector2(560, 130);
        UiKit.Button(panel, "ResumeButton", new Vector2(410, 470), size, ScreenArt.PlayButton, "RESUME", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.Resume)));
        UiKit.Button(panel, "ResetButton", new Vector2(410, 310), size, InGameArt.SecondButton, "RESTART", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.Reset)));
        UiKit.Button(panel, "HomeButton", new Vector2(410, 150), size, InGameArt.SecondButton, "HOME", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.GoHome)));
        return popup;
    }

    /// <summary>A switch: a box that shows a green mark while on, and its label to the right.</summary>
    private static Toggle Toggle(Transform panel, string name, Vector2 center, string label)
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

    public static ShapeUnlockPopup BuildShapeUnlock(Transform parent, InGameController controller)
    {
        var (root, panel) = Panel(parent, "ShapeUnlockPopup", new Vector2(760, 760));
        var popup = root.GameObject.AddComponent<ShapeUnlockPopup>();
        Title(panel, "Title", "NEW BLOCK!", 670, 76, InGameArt.CongColor);
        Title(panel, "Subtitle", "now in the deal", 585, 40, Color.White);

        var holder = UiKit.Rect(panel, "ShowShape", new Vector2(380, 300), new Vector2(460, 460));
        var views = new GameObject(parent.World, "Views", holder).Transform;
        views.SizeDelta = new Vector2(460, 460);
        var shape = holder.GameObject.AddComponent<Shape>();
        shape.views = views;
        shape.shapeMargin = Board.GameBoardBuilder.Margin;
        shape.initSclae = 1f;
        popup.showShape = shape;
        popup.shapeGene = controller.shapeGenerator;
        popup.blockPool = controller.gameBoard?.blockPool;
        return popup;
    }
}
