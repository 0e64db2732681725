/*
 * Assembles the settings popup on a hidden PopupKit panel and hands its switches and version label
 * to the SettingPopup component. It only returns the popup, so the caller has to register it.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Popups;

/// <summary>Builds the settings popup: a title, the music and sound switches, a close button and the version.</summary>
public static class SettingPopupBuilder
{
    public static readonly Vector2 PanelSize = new(820, 900);

    public static SettingPopup Build(Transform parent)
    {
        var (root, panel) = PopupKit.Panel(parent, "SettingPopup", PanelSize);
        var popup = root.GameObject.AddComponent<SettingPopup>();
        PopupKit.Title(panel, "Title", "SETTINGS", 810, 80, Color.White);

        popup.bgmToggle = PopupKit.Toggle(panel, "SettingBgmToggle", new Vector2(410, 640), "MUSIC");
        popup.sfxToggle = PopupKit.Toggle(panel, "SettingSfxToggle", new Vector2(410, 500), "SOUND");

        UiKit.Button(panel, "SettingCloseButton", new Vector2(410, 190), new Vector2(440, 130), ScreenArt.PlayButton, "OK", 56,
            popup.OnPressedCloseButton);

        var version = UiKit.Rect(panel, "Version", new Vector2(410, 70), new Vector2(700, 50));
        // Only the prefix is written here; the label is kept on the popup so the number can be
        // added. It covers heights 45 to 95, clear of the button, which starts at 125.
        popup.versionText = UiKit.Label(version, "Ver. ", 32, Title.TitleArt.SubText);
        return popup;
    }
}
