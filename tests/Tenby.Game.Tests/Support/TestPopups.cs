using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Content.Art;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Support;

/// <summary>A plain popup for tests: a panel with a close button, counting what happens to it.</summary>
public class TestPopup : PopupBase
{
    public int inits, releases, shows, hides;

    public override void Init() { base.Init(); inits++; }
    public override void Release() { base.Release(); releases++; }

    public override IEnumerator ShowPopup()
    {
        shows++;
        yield return base.ShowPopup();
    }

    public override IEnumerator HidePopup()
    {
        hides++;
        yield return base.HidePopup();
    }
}

/// <summary>A test popup that takes the title of the popup type it is opened for.</summary>
public sealed class TitledTestPopup : TestPopup, ITitleEditablePopup
{
    public Text? title;
    public PopupType? lastTitle;

    public void SetTitle(PopupType type)
    {
        lastTitle = type;
        if (title != null) title.Value = type == PopupType.ShopLackPopup ? "Not enough coins!" : "Shop";
    }
}

/// <summary>Builds test popups into the popup layer, as the scene's authored popups would be.</summary>
public static class TestPopups
{
    /// <summary>
    /// Adds a popup panel of the given type (under the popup manager) before the game starts, in place of the one
    /// the scene would build later: those are built first.
    /// </summary>
    public static T Add<T>(World world, PopupType type, string? name = null) where T : TestPopup, new()
    {
        world.State<LaterParts>().BuildAll();
        var manager = world.FindObjectOfType<PopupManager>()!;
        var root = UiKit.Fill(manager.Transform, name ?? type.ToString());
        root.GameObject.AddComponent<CanvasGroup>();
        var popup = root.GameObject.AddComponent<T>();

        var panel = UiKit.Rect(root, "Panel", new Vector2(540, 960), new Vector2(800, 700));
        UiKit.Image(panel, ScreenArt.Panel, Color.White, raycast: true);
        var title = UiKit.Label(UiKit.Rect(panel, "Title", new Vector2(400, 560), new Vector2(760, 120)), type.ToString(), 60, Color.White);
        if (popup is TitledTestPopup titled) titled.title = title;
        UiKit.Button(panel, "Close", new Vector2(400, 120), new Vector2(300, 120), ScreenArt.PlayButton, "OK", 50,
            popup.OnPressedCloseButton);

        manager.popupDic[type] = popup;
        return popup;
    }
}
