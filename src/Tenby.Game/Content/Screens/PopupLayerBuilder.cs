using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.End;
using Tenby.Game.Content.Popups;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Screens;

/// <summary>The popup canvas with the popup manager and the dimming panel template; the first popups apart.</summary>
public static class PopupLayerBuilder
{
    public static PopupManager Build(World world, Transform templates)
    {
        var canvas = UiKit.Canvas(world, "PopupCanvas", 10);
        var layer = UiKit.Fill(canvas, "PopupManager");
        var manager = layer.GameObject.AddComponent<PopupManager>();
        manager.scaler = canvas.GetComponent<CanvasScaler>();
        manager.coinPopupTrs = UiKit.Fill(canvas, "CoinPopupTrs");

        var template = BuildDimming(templates);
        template.GameObject.Template = BuildDimmingCopy;
        manager.dimmingPrefab = template;
        return manager;
    }

    /// <summary>The game-over popups, the settings and the daily reward.</summary>
    public static void BuildPopups(PopupManager manager, Transform templates)
    {
        var layer = manager.Transform;
        manager.AddPopup(PopupType.GameOverAdPopup, EndBuilder.BuildGameOverAdPopup(layer));
        manager.AddPopup(PopupType.GameOverPopup, EndBuilder.BuildGameOverPopup(layer));
        manager.AddPopup(PopupType.SettingPopup, SettingPopupBuilder.Build(layer));
        manager.AddPopup(PopupType.DailyRewardPopup, DailyRewardPopupBuilder.Build(layer, templates));
    }

    private static GameObject BuildDimmingCopy(Transform? parent) =>
        BuildDimming(parent ?? throw new ArgumentNullException(nameof(parent))).GameObject;

    /// <summary>A full-screen dark panel that catches taps.</summary>
    public static Dimming BuildDimming(Transform parent)
    {
        var t = UiKit.Fill(parent, "Dimming");
        // authored hidden: a panel waiting in the pool neither shows nor takes the pointer
        var group = t.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var image = UiKit.Image(t, null, Palette.Dim, raycast: true);
        var dimming = t.GameObject.AddComponent<Dimming>();
        dimming.dimmingImg = image;
        return dimming;
    }
}
