using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Previews;

/// <summary>
/// The screens and popups the game can open on straight away, for a designer's look or a screenshot: each
/// popup opens over the screen it belongs to, on sample data.
/// </summary>
public static class ScenePreviews
{
    // the screen each popup opens over
    private static readonly (PopupType Popup, SceneType Home)[] PopupHomes =
    {
        (PopupType.PausePopup, SceneType.InGameScene),
        (PopupType.GameOverAdPopup, SceneType.InGameScene),
        (PopupType.GameOverPopup, SceneType.InGameScene),
        (PopupType.ShapeUnlockPopup, SceneType.InGameScene),
        (PopupType.TutorialPopup, SceneType.InGameScene),
        (PopupType.CoinEventAdPopup, SceneType.InGameScene),
        (PopupType.ShopLackPopup, SceneType.InGameScene),
        (PopupType.ShopPopup, SceneType.TitleScene),
        (PopupType.SettingPopup, SceneType.TitleScene),
        (PopupType.DailyRewardPopup, SceneType.TitleScene),
        (PopupType.LackStarPopup, SceneType.CharacterShopScene),
    };

    private static readonly SceneType[] Screens = { SceneType.TitleScene, SceneType.InGameScene, SceneType.CharacterShopScene };

    /// <summary>Every name <see cref="Open"/> takes: the screens, then the popups.</summary>
    public static IReadOnlyList<string> Names { get; } =
        Screens.Select(s => s.ToString()).Concat(PopupHomes.Select(p => p.Popup.ToString())).ToArray();

    /// <summary>Finds a name, ignoring case; false when there is no such screen or popup.</summary>
    public static bool TryFind(string name, out SceneType screen, out PopupType? popup)
    {
        foreach (var s in Screens)
            if (string.Equals(s.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                (screen, popup) = (s, null);
                return true;
            }
        foreach (var (p, home) in PopupHomes)
            if (string.Equals(p.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                (screen, popup) = (home, p);
                return true;
            }
        (screen, popup) = (SceneType.None, null);
        return false;
    }

    /// <summary>Adds the object that opens the named screen or popup once the game has started.</summary>
    public static void Open(World world, string name)
    {
        if (!TryFind(name, out var screen, out var popup)) throw new ArgumentException("no screen or popup named " + name, nameof(name));
        var preview = new GameObject(world, "ScenePreview").AddComponent<ScenePreview>();
        preview.screen = screen;
        preview.popup = popup;
    }
}
