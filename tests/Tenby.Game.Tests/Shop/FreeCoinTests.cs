/*
 * Runs the whole game headlessly and checks the two ways a rewarded video earns coins: the free
 * coin button inside a game, and the popup that offers a multiple of the reward when a new game
 * begins. Each test starts the game through AdGame with chosen ad settings, waits until a video is
 * available, taps into the game screen, and then compares coins, saved data and what is on screen.
 * Reward amounts and the offer interval are read from CommonSetting, so the expectations follow
 * the game's data. The offer tests also set the wall clock, because the offer depends on a saved
 * time.
 */
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Ads;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Shop;

public class FreeCoinTests
{
    private static void EnterGame(TestGame game)
    {
        game.Tap("PlayButton");
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        game.Advance(0.5f);
    }

    private static FreeCoinButton Button(TestGame game) => game.Get<FreeCoinButton>();

    /// <summary>
    /// The flag, the button, its opacity and the running coin animation must all agree, so a
    /// half-updated button counts as neither on nor off.
    /// </summary>
    private static bool IsOn(FreeCoinButton b) =>
        b.freeEnable && b.button!.Interactable && b.buttonGroup!.Alpha == 1f && b.freecoinAnimator!.Enabled
        && b.freecoinAnimator.GetCurrentAnimatorStateInfo(0).IsName(FreeCoinButton.CoinIconState);

    /// <summary>
    /// The faded opacity of 0.4 is compared with a small tolerance because it is a float.
    /// </summary>
    private static bool IsOff(FreeCoinButton b) =>
        !b.freeEnable && !b.button!.Interactable && MathF.Abs(b.buttonGroup!.Alpha - 0.4f) < 1e-4f && !b.freecoinAnimator!.Enabled;

    [Fact]
    public void The_button_follows_the_videos_and_turns_off_once_the_placement_is_capped()
    {
        using var ad = AdGame.Start(AdGame.Settings(coinCap: 1, videoSeconds: 1, fill: true));
        var game = ad.Game;
        EnterGame(game);
        var b = Button(game);
        Assert.True(ad.WaitAvailable());
        game.Frame();
        Assert.True(IsOn(b));
        Assert.True(game.HasLog("---0-------DL: True"));

        int start = ad.Coin;
        int reward = SdbInstance<CommonSetting>.Get()!.adReward;
        // Five quick taps may pay once only: a second payment would leave start + 2 * reward and
        // fail the equality checks on the live total, the stored total and the coin counter.
        var area = (CoinArea)GameSceneManager.Instance.GetCurrSceneCoinArea()!;
        // a hammered button asks for one video and is paid once
        for (int i = 0; i < 5; i++) game.Tap(TestGame.CenterOf(b.GameObject));
        Assert.True(ad.Manager.isRewardVideoShown);
        Assert.True(game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 4));
        game.Advance(0.6f);
        Assert.Equal(start + reward, ad.Coin);
        Assert.Equal(start + reward, AdGame.SavedCoin(ad.Prefs));
        Assert.Equal(start + reward, area.CurrGoodsCost);

        // capped now: off even with a new video ready
        Assert.True(ad.WaitAvailable());
        // A video is ready again at this point, so the button being off comes from the cap of 1
        // and not from a missing video.
        game.Frame();
        Assert.True(IsOff(b));
        game.Tap(TestGame.CenterOf(b.GameObject));
        Assert.False(ad.Manager.isRewardVideoShown);
    }

    [Fact]
    public void Without_a_video_the_button_is_faded_and_still_and_during_the_tutorial_it_ignores_presses()
    {
        // The inner block disposes the first game before the second one starts.
        using (var none = AdGame.Start(AdGame.Settings(fill: false)))
        {
            EnterGame(none.Game);
            none.Game.Advance(1);
            Assert.True(IsOff(Button(none.Game)));
        }

        using var ad = AdGame.Start(AdGame.Settings(coinCap: 5));
        EnterGame(ad.Game);
        Assert.True(ad.WaitAvailable());
        var b = Button(ad.Game);
        // The same press is made with the tutorial flag set and then cleared; only the flag
        // differs, so it is what holds the video back.
        InGameData.Instance.isTutorial = true;
        b.OnPressedFreeCoinButton();
        Assert.False(ad.Manager.isRewardVideoShown);
        InGameData.Instance.isTutorial = false;
        b.OnPressedFreeCoinButton();
        Assert.True(ad.Manager.isRewardVideoShown);
    }
}

public class CoinEventTests
{
    /// <summary>
    /// Read once for the class, so every time computed from it in a test shares one base.
    /// </summary>
    private static readonly DateTime Start = DateTime.Now.AddMinutes(5);

    /// <summary>
    /// The order matters: a given situation is stored before the game starts so that it is there to
    /// load, and the clock is set before play is tapped so that the offer is judged at that time.
    /// It returns once no popup is in transition, so callers can check the offer at once.
    /// </summary>
    private static AdGame StartGame(DateTime now, GameSituation? situation = null, MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        if (situation != null) prefs.SetString("GameSituation", SaveJson.Serialize(situation));
        var ad = AdGame.Start(AdGame.Settings(), prefs);
        SetClock(ad, now);
        Assert.True(ad.WaitAvailable());
        ad.Game.Tap("PlayButton");
        Assert.True(ad.Game.WaitForScene(SceneType.InGameScene));
        ad.Game.AdvanceUntil(() => !PopupManager.Instance.isTransition);
        return ad;
    }

    /// <summary>
    /// The time is converted once and captured, so the clock stands still until the next call,
    /// however many frames are advanced.
    /// </summary>
    private static void SetClock(AdGame ad, DateTime local)
    {
        var utc = SaveRepair.ToUtc(local);
        ad.Game.World.State<WallClock>().UtcNow = () => utc;
    }

    private static bool Offered => PopupManager.Instance.popupStack.Contains(PopupType.CoinEventAdPopup);

    /// <summary>
    /// Reads the stored text and not the live object, so it also proves the time was saved.
    /// </summary>
    private static DateTime SavedOfferTime(AdGame ad) =>
        SaveJson.Deserialize<AdInfo>(ad.Prefs.GetString("AdInfo")!).coinAdPopupTime.val;

    [Fact]
    public void The_offer_shows_the_multiple_the_coins_and_what_the_video_gives()
    {
        using var ad = StartGame(Start);
        Assert.True(Offered);
        var popup = ad.Game.Get<CoinEventAdPopup>();
        var common = SdbInstance<CommonSetting>.Get()!;
        Assert.Equal("x<size=70>" + common.eventAdRewardMultiple + "</size>", popup.rewardMultiple!.Value);
        Assert.True(popup.rewardMultiple.RichText);
        // Index 1 is the part after the plain "x", the one inside the size tag.
        Assert.Equal(70f, popup.rewardMultiple.Lines[0][1].Size);
        Assert.Equal("Coin " + common.adReward, popup.rewardCost!.Value);
        Assert.Equal("Watch a video to get " + common.adReward * common.eventAdRewardMultiple + " coins!", popup.descText!.Value);
    }

    [Fact]
    public void The_offer_comes_at_a_new_game_once_per_interval_and_closing_it_declines()
    {
        var prefs = new MemoryPreferenceStore();
        using (var ad = StartGame(Start, prefs: prefs))
        {
            int hours = SdbInstance<CommonSetting>.Get()!.coinEventHourInterval;
            Assert.True(Offered);
            // What is saved is the next time an offer may come, not the time of the last one. Both
            // sides go through ToUtc because DateTime equality ignores the kind.
            Assert.Equal(SaveRepair.ToUtc(Start.AddHours(hours)), SaveRepair.ToUtc(SavedOfferTime(ad)));
            int coins = ad.Coin;
            ad.Game.PressBack();
            Assert.True(ad.Game.AdvanceUntil(() => !Offered && !PopupManager.Instance.isTransition));
            Assert.False(ad.Manager.isRewardVideoShown);
            Assert.Equal(coins, ad.Coin);

            // a new game within the interval: no offer
            SetClock(ad, Start.AddHours(hours - 0.5));
            InGameController.Instance.ResetGame();
            ad.Game.Advance(2);
            Assert.False(Offered);

            // past the interval: offered again
            SetClock(ad, Start.AddHours(hours + 0.5));
            InGameController.Instance.ResetGame();
            Assert.True(ad.Game.AdvanceUntil(() => Offered, 3));
        }
    }

    [Fact]
    public void A_resumed_game_with_points_is_never_offered_the_coins()
    {
        var situation = new GameSituation();
        situation.ResetGameSituation(3);
        situation.saveInGameData.currScore = 40;
        using var ad = StartGame(Start, situation);
        ad.Game.Advance(1);
        Assert.False(Offered);
        // Still earlier than the start, so a skipped offer did not use up the interval.
        Assert.True(SaveRepair.ToUtc(SavedOfferTime(ad)) < SaveRepair.ToUtc(Start));
    }

    [Fact]
    public void Watching_the_offered_video_pays_the_multiple()
    {
        using var ad = StartGame(Start);
        Assert.True(Offered);
        var common = SdbInstance<CommonSetting>.Get()!;
        int coins = ad.Coin;
        var popup = ad.Game.Get<CoinEventAdPopup>();
        popup.OnPressedAdButton();
        // The second press must not add a second payment; the exact coin total below would show
        // it.
        popup.OnPressedAdButton();
        Assert.True(ad.Manager.isRewardVideoShown);
        Assert.True(ad.Game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 5));
        Assert.False(Offered);
        Assert.Equal(coins + common.adReward * common.eventAdRewardMultiple, ad.Coin);
        Assert.Equal(0, ad.RewardCoin);
    }
}
