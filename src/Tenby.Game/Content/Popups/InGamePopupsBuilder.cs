/*
 * Builds the pause and shape unlock popups on hidden PopupKit panels and registers them with the
 * popup manager. The pause popup only needs its own switches and buttons, while the unlock popup
 * borrows the running game's shape generator and block pool from the controller. Those references
 * are copied during the build, so the controller must already be wired up.
 */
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
    public static void Build(PopupManager manager, InGameController controller)
    {
        manager.AddPopup(PopupType.PausePopup, BuildPause(manager.Transform));
        manager.AddPopup(PopupType.ShapeUnlockPopup, BuildShapeUnlock(manager.Transform, controller));
    }

    public static PausePopup BuildPause(Transform parent)
    {
        var (root, panel) = PopupKit.Panel(parent, "PausePopup", new Vector2(820, 1040));
        var popup = root.GameObject.AddComponent<PausePopup>();
        PopupKit.Title(panel, "Title", "PAUSED", 950, 80, Color.White);

        // The labels name the off state, so a checked box reads as music or sound off, unlike the
        // switches in SettingPopupBuilder.
        popup.bgmToggle = PopupKit.Toggle(panel, "BgmToggle", new Vector2(410, 800), "MUSIC OFF");
        popup.sfxToggle = PopupKit.Toggle(panel, "SfxToggle", new Vector2(410, 660), "SOUND OFF");

        var size = new Vector2(560, 130);
        // All three buttons share one handler, which takes the choice as a string. Using nameof
        // ties that string to the enum member, so a rename cannot leave a stale literal here.
        UiKit.Button(panel, "ResumeButton", new Vector2(410, 470), size, ScreenArt.PlayButton, "RESUME", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.Resume)));
        UiKit.Button(panel, "ResetButton", new Vector2(410, 310), size, InGameArt.SecondButton, "RESTART", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.Reset)));
        UiKit.Button(panel, "HomeButton", new Vector2(410, 150), size, InGameArt.SecondButton, "HOME", 56,
            () => popup.OnPressedPausePopupButton(nameof(PausePopupButtonType.GoHome)));
        return popup;
    }

    public static ShapeUnlockPopup BuildShapeUnlock(Transform parent, InGameController controller)
    {
        var (root, panel) = PopupKit.Panel(parent, "ShapeUnlockPopup", new Vector2(760, 760));
        var popup = root.GameObject.AddComponent<ShapeUnlockPopup>();
        PopupKit.Title(panel, "Title", "NEW BLOCK!", 670, 76, InGameArt.CongColor);
        PopupKit.Title(panel, "Subtitle", "now in the deal", 585, 40, Color.White);

        var holder = UiKit.Rect(panel, "ShowShape", new Vector2(380, 300), new Vector2(460, 460));
        var views = new GameObject(parent.World, "Views", holder).Transform;
        views.SizeDelta = new Vector2(460, 460);
        var shape = holder.GameObject.AddComponent<Shape>();
        shape.views = views;
        shape.shapeMargin = Board.GameBoardBuilder.Margin;
        shape.initSclae = 1f;
        popup.showShape = shape;
        popup.shapeGene = controller.shapeGenerator;
        // The popup shares the board's own pool and does not create one. Without a board the pool
        // is null.
        popup.blockPool = controller.gameBoard?.blockPool;
        return popup;
    }
}
