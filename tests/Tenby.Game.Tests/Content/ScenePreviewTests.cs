/*
 * Opens each named scene preview in a headless game and checks that the promised screen, and the
 * popup if there is one, really appears. The names come from ScenePreviews itself, so a newly
 * listed preview is tested without a change here. Scene, popup and score are read from singletons
 * that the started game fills, so the host has to exist before they are looked up.
 */
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Content.Previews;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Content;

public class ScenePreviewTests
{
    public static IEnumerable<object[]> Names => ScenePreviews.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_opens_its_screen_and_its_popup_on_sample_data(string name)
    {
        var errors = new List<string>();
        // Listening starts before the host is built, so errors logged while the game is being
        // built are collected too.
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        using var host = new HeadlessHost(w => TenbyGame.Build(w, new GameOptions { Scene = name }));
        Assert.True(ScenePreviews.TryFind(name, out var screen, out var popup));
        var scenes = GameSceneManager.Instance;
        var popups = PopupManager.Instance;

        // A popup the game lacks never reaches the stack; the error logged for it ends the wait
        // instead of letting it run the full 10 seconds.
        bool Shown() => scenes.currSceneType == screen && !scenes.isTransition &&
                        (popup == null || popups.popupStack.Contains(popup.Value) || errors.Count > 0);
        Assert.True(host.AdvanceUntil(Shown, 10f), $"{name}: on {scenes.currSceneType}, popups [{string.Join(", ", popups.popupStack)}]");
        // One more second shows that the screen and popup stay, and gives late errors time to
        // arrive.
        host.Advance(1f);

        Assert.Equal(screen, scenes.currSceneType);
        if (popup is { } type && popups.GetPopup(type) != null)
        {
            Assert.Equal(type, popups.popupStack.Peek());
            Assert.Empty(errors);
        }
        else if (popup is { } missing)
        {
            // For a missing popup exactly this one error is expected, so any other error fails the
            // test.
            Assert.Equal(new[] { "ScenePreview: the game has no " + missing }, errors);
        }
        if (screen == SceneType.InGameScene)
        {
            Assert.Equal(ScenePreview.SampleScore, InGameData.Instance.Score);
            Assert.False(InGameData.Instance.isTutorial);
        }
    }

    [Fact]
    public void Names_are_found_in_any_case_and_unknown_ones_are_not()
    {
        Assert.True(ScenePreviews.TryFind("gameoverpopup", out var screen, out var popup));
        Assert.Equal((SceneType.InGameScene, PopupType.GameOverPopup), (screen, popup));
        Assert.False(ScenePreviews.TryFind("Board", out _, out _));
        Assert.Throws<ArgumentException>(() => ScenePreviews.Open(new World(new HeadlessAppInfo()), "Board"));
    }
}
