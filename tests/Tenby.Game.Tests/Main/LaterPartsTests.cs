/*
 * Tests the delayed part of the start, where a LaterParts queue holds the screens and popups still
 * to be built. The queue shrinks as frames run, or is emptied at once when one of its parts is
 * asked for. Waiting reads its length, and the tests use it to prove that work is still
 * outstanding before they act. Starting with waitForTitle: false hands over the game early enough
 * to see the queue before it drains.
 */
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Scene;
using Tenby.Game.Tests.Support;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Main;

/// <summary>The title shows first; the character shop and the popups follow in the next frames or when first asked for.</summary>
public sealed class LaterPartsTests
{
    private static int Waiting(TestGame game) => game.World.State<LaterParts>().Count;

    [Fact]
    public void The_first_frame_shows_the_title_and_the_rest_is_built_over_the_next_frames()
    {
        using var game = TestGame.Start(waitForTitle: false);
        game.Frame();
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);
        Assert.True(Waiting(game) > 0);
        Assert.False(GameSceneManager.Instance.sceneDic.ContainsKey(SceneType.CharacterShopScene));
        Assert.Empty(PopupManager.Instance.popupDic);
        // The count is taken before the frames run; running that many frames must empty the queue,
        // so on average at least one part is built per frame.
        int parts = Waiting(game);

        game.Frame(parts);
        Assert.Equal(0, Waiting(game));
        var popups = PopupManager.Instance;
        foreach (var type in new[] { PopupType.GameOverAdPopup, PopupType.GameOverPopup, PopupType.SettingPopup, PopupType.DailyRewardPopup,
                     PopupType.PausePopup, PopupType.ShapeUnlockPopup, PopupType.ShopPopup, PopupType.LackStarPopup,
                     PopupType.CoinEventAdPopup, PopupType.TutorialPopup })
        {
            var popup = popups.popupDic[type];
            // prepared as the popups built before the manager started are: hidden and out of the pointer's way
            Assert.False(popup.isShown);
            Assert.Equal(0f, popup.group.Alpha);
            Assert.False(popup.group.BlocksRaycasts);
        }
        // ShopLackPopup is a second key for the same ShopPopup object, which is why the count
        // below expects one panel fewer than there are keys.
        Assert.Same(popups.popupDic[PopupType.ShopPopup], popups.popupDic[PopupType.ShopLackPopup]);
        // one dimming panel per popup, as when all were there at the start
        Assert.Equal(popups.popupDic.Count - 1, game.World.FindObjectsOfType<Dimming>().Count);

        var shop = GameSceneManager.Instance.sceneDic[SceneType.CharacterShopScene];
        Assert.Equal(0f, shop.group.Alpha);
        // the shop is drawn under the character, as the scene is authored
        Assert.True(shop.Transform.GetSiblingIndex() < CharacterManager.Instance.Transform.GetSiblingIndex());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_quick_tap_on_play_starts_the_first_game_with_its_tutorial_before_the_popups_are_built()
    {
        // a fresh profile that is not due the coin offer: play is pressed as soon as the title has shown
        using var play = Play.InGamePlay.Start(play: false, firstTutorial: true);
        var game = play.Game;
        // Checks the starting condition: with an empty queue the tap below would not prove that
        // play works before the popups exist.
        Assert.True(Waiting(game) > 0);

        game.Tap("PlayButton");
        Assert.True(game.AdvanceUntil(() => game.World.FindObjectOfType<TutorialController>() is { step: 2 }));
        Assert.Equal(SceneType.InGameScene, GameSceneManager.Instance.currSceneType);
        Assert.NotNull(PopupManager.Instance.GetPopup(PopupType.TutorialPopup));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Screens_and_popups_asked_for_on_the_first_frames_are_built_on_the_spot()
    {
        using var game = TestGame.Start(waitForTitle: false);
        game.Frame();
        Assert.True(Waiting(game) > 0);

        // Asking for one popup builds all that is waiting: the queue is already empty when
        // ShowPopup returns, with no frame run in between.
        PopupManager.Instance.ShowPopup(PopupType.ShopPopup, false);
        Assert.Equal(0, Waiting(game));
        Assert.True(game.AdvanceUntil(() => PopupManager.Instance.GetPopup(PopupType.ShopPopup)!.isShown));
        PopupManager.Instance.PopHidePopup();
        Assert.True(game.AdvanceUntil(() => PopupManager.Instance.popupStack.Count == 0 && !PopupManager.Instance.isTransition));

        using var other = TestGame.Start(waitForTitle: false);
        other.Frame();
        // The opening transition has to end before ChangeScene is called, yet parts must still be
        // waiting then, so that the request arrives ahead of the queue.
        Assert.True(other.AdvanceUntil(() => !GameSceneManager.Instance.isTransition));
        Assert.True(Waiting(other) > 0);
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(other.WaitForScene(SceneType.CharacterShopScene));
        Assert.IsType<CharacterShopScene>(GameSceneManager.Instance.GetCurrScene());
        Assert.Empty(other.Errors);
    }

    [Fact]
    public void A_first_start_opens_the_daily_calendar_over_the_title()
    {
        using var game = TestGame.Start(dailyReward: true);
        // Being in the stack and being shown are awaited separately: the popup is entered when it
        // starts to open, and isShown follows once it has opened.
        Assert.True(game.AdvanceUntil(() => PopupManager.Instance.popupStack.Contains(PopupType.DailyRewardPopup)));
        Assert.True(game.AdvanceUntil(() => PopupManager.Instance.GetPopup(PopupType.DailyRewardPopup)!.isShown));
    }
}
