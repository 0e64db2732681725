using Tenby.Engine;
using Tenby.Game.Content.Art;

namespace Tenby.Game.Content.Screens;

/// <summary>The popup canvas with the popup manager and the dimming panel template.</summary>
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

    private static GameObject BuildDimmingCopy(Transform? parent) =>
        BuildDimming(parent ?? throw new ArgumentNullException(nameof(parent))).GameObject;

    /// <summary>A full-screen dark panel that catches taps.</summary>
    public static Dimming BuildDimming(Transform parent)
    {
        var t = UiKit.Fill(parent, "Dimming");
        t.GameObject.AddComponent<CanvasGroup>();
        var image = UiKit.Image(t, null, Palette.Dim, raycast: true);
        var dimming = t.GameObject.AddComponent<Dimming>();
        dimming.dimmingImg = image;
        return dimming;
    }
}
