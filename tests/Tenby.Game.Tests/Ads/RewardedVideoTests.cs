/*
 * Follows rewarded videos from loading to payout: availability, caps, rewards, early closing, app
 * pauses, input, the coin display and memory use. Most tests start an AdGame, wait until a video
 * is available, call ShowRewradVideo and advance frames, then compare coins, listener counters and
 * log lines. The request has to follow the wait, because it is refused while no video is loaded.
 * Advancing the game plays the video, while the hourly caps follow ad.Now, which a test moves by
 * hand.
 */
using Tenby.Engine;
using Tenby.Game.Content.Ads;
using Tenby.Game.Tests.Support;
using Tenby.Platform.Ads;
using Tenby.Game.Manager;
using Tenby.Game.Util;
using Tenby.Game.Ui;

namespace Tenby.Game.Tests.Ads;

[Collection(AllocationCollection.Name)]
public class RewardedVideoTests
{
    [Fact]
    public void Videos_become_available_after_loading_and_again_after_each_video()
    {
        var settings = AdGame.Settings();
        AdsSettings? seen = null;
        using var ad = AdGame.Start(settings);
        seen = ad.Sdk.Settings;
        // The service works with the very object that was registered, not with a copy.
        Assert.Same(settings, seen);
        Assert.True(ad.WaitAvailable());
        Assert.Equal(1, ad.AvailableTrue);
        Assert.True(ad.Game.HasLog("[ZB] Reward_Ad_Can_Availablitiy : True"));

        ad.Manager.ShowRewradVideo(RewardPlacement.ContinueReward);
        // No frame has run since the request: availability drops inside the call, and the listener
        // hears false once.
        Assert.False(ad.Manager.IsRewardedVideoAvailable());
        Assert.Equal(1, ad.AvailableFalse);
        Assert.True(ad.Game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 5));
        // The next video has to load before true is raised a second time.
        Assert.True(ad.WaitAvailable());
        Assert.Equal(2, ad.AvailableTrue);
    }

    [Fact]
    public void No_fill_means_no_video_and_a_refused_request()
    {
        using var ad = AdGame.Start(AdGame.Settings(fill: false));
        // Four times the half-second load, so a video would have been ready if there were any to
        // fill the request.
        ad.Game.Advance(2);
        Assert.False(ad.Manager.IsRewardedVideoAvailable());
        Assert.False(ad.Manager.IsRewardedVideoReady(RewardPlacement.CoinReward));
        int coin = ad.Coin;
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        Assert.False(ad.Manager.isRewardVideoShown);
        Assert.False(ad.Screen.IsVisible);
        Assert.True(ad.Game.HasLog("[ZB] RewardVideo Available Fail.."));
        Assert.Equal(coin, ad.Coin);
        // A refused request opened no video, so it is not reported as one that was left early.
        Assert.Equal(0, ad.NotCompleted);
    }

    [Fact]
    public void A_capped_placement_is_refused_and_the_cap_holds_across_a_restart_until_the_hour_has_passed()
    {
        // Used by both games below; this store is what carries the recorded shows over the
        // restart.
        var prefs = new MemoryPreferenceStore();
        var start = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        using (var ad = AdGame.Start(AdGame.Settings(coinCap: 2), prefs, start))
        {
            ad.Watch(RewardPlacement.CoinReward);
            // The service's clock stands still unless it is moved, so the two shows are recorded
            // at 12:00 and 12:10.
            ad.Now = start.AddMinutes(10);
            ad.Watch(RewardPlacement.CoinReward);
            // Waits for the next video first, so that the refusal below is due to the cap and not
            // to loading.
            Assert.True(ad.WaitAvailable());
            Assert.True(ad.Manager.IsCapped(RewardPlacement.CoinReward));
            Assert.False(ad.Manager.IsRewardedVideoReady(RewardPlacement.CoinReward));
            // other placements have caps of their own
            Assert.True(ad.Manager.IsRewardedVideoReady(RewardPlacement.ContinueReward));

            int coin = ad.Coin;
            ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
            Assert.False(ad.Manager.isRewardVideoShown);
            Assert.Equal(1, ad.Game.CountLog("[ZB] RewardVideo Capped!!, Placement: CoinReward"));
            // Longer than the three-second video, so a reward from a video that had started after
            // all would arrive in this time.
            ad.Game.Advance(4);
            Assert.Equal(coin, ad.Coin);
            Assert.True(prefs.HasKey(PlacementCaps.PrefsKey));
        }

        using (var again = AdGame.Start(AdGame.Settings(coinCap: 2), prefs, start.AddMinutes(30)))
        {
            Assert.True(again.WaitAvailable());
            Assert.True(again.Manager.IsCapped(RewardPlacement.CoinReward));
            // the first show leaves the hour, the second does not yet
            again.Now = start.AddMinutes(60).AddSeconds(1);
            // At 13:00:01 the 12:00 show is just over 60 minutes old and drops out, while the
            // 12:10 one has 9 minutes 59 seconds left. The count falls from 2 to 1, below the cap
            // of 2.
            Assert.False(again.Manager.IsCapped(RewardPlacement.CoinReward));
            Assert.Equal(1, again.Sdk.ShowsInPeriod("CoinReward"));
            // Takes the freed place: the shows at 12:10 and 13:00:01 reach the cap again.
            again.Watch(RewardPlacement.CoinReward);
            Assert.True(again.Manager.IsCapped(RewardPlacement.CoinReward));
        }
    }

    /// <summary>
    /// Only CoinReward raises OnRewardCoin. CoinRewardx2 adds 50 times 3 = 150 coins without either
    /// event, and ContinueReward raises its own event and adds no coins.
    /// </summary>
    public static TheoryData<RewardPlacement, int, int, int> Rewards => new()
    {
        // placement, coins added (adReward 50, multiple 3), OnRewardCoin, OnContinueReward
        { RewardPlacement.CoinReward, 50, 1, 0 },
        { RewardPlacement.CoinRewardx2, 150, 0, 0 },
        { RewardPlacement.ContinueReward, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_video_watched_to_its_end_rewards_once(RewardPlacement placement, int coins, int rewardCoin, int cont)
    {
        using var ad = AdGame.Start(AdGame.Settings());
        int before = ad.Coin;
        ad.Watch(placement);
        // An extra second in which a second reward or close event would show itself.
        ad.Game.Advance(1);

        Assert.Equal(before + coins, ad.Coin);
        Assert.Equal(before + coins, AdGame.SavedCoin(ad.Prefs));
        Assert.Equal(rewardCoin, ad.RewardCoin);
        // The store already held the new total when the event was raised, so listeners may read
        // the saved coins. A value of -1 would mean that the event never came.
        if (rewardCoin > 0) Assert.Equal(before + coins, ad.SavedCoinAtRewardCoin);
        Assert.Equal(cont, ad.Continue);
        Assert.Equal(0, ad.NotCompleted);
        Assert.True(ad.Manager.isRewarded);
        Assert.False(ad.Screen.IsVisible);
        Assert.Equal(1, ad.Game.CountLog("[ZB] Reward Event!: placement: " + placement));
        Assert.Equal(1, ad.Game.CountLog("[ZB] Reward_Ad_Close_Event"));
        Assert.Empty(ad.Game.Errors);
    }

    [Fact]
    public void The_video_shows_its_countdown_and_rewards_only_at_its_end()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 3));
        Assert.True(ad.WaitAvailable());
        int before = ad.Coin;
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        ad.Game.Frame();
        Assert.True(ad.Screen.IsVisible);
        // The countdown rounds up: after one frame just under 3 seconds are left and it reads 3;
        // after 1.5 more, just under 1.5 are left and it reads 2.
        Assert.Equal("3", ad.Screen.countdownText!.Value);
        ad.Game.Advance(1.5f);
        Assert.Equal("2", ad.Screen.countdownText.Value);
        // About 1.5 of 3 seconds gives a fill near 0.5; the margin allows for time moving in whole
        // frames.
        Assert.InRange(ad.Screen.progressFill!.FillAmount, 0.4f, 0.6f);
        Assert.Equal(before, ad.Coin);
        Assert.True(ad.Manager.isRewardVideoShown);
        // Brings the time played to just over 3.1 seconds, past the end of the video.
        ad.Game.Advance(1.6f);
        Assert.False(ad.Manager.isRewardVideoShown);
        Assert.Equal(before + 50, ad.Coin);
    }

    /// <summary>
    /// The ways to leave a video early that the test below runs; both must have the same result.
    /// </summary>
    public enum CloseBy { Button, BackKey }

    [Theory]
    [InlineData(CloseBy.Button, RewardPlacement.CoinReward)]
    [InlineData(CloseBy.BackKey, RewardPlacement.CoinReward)]
    [InlineData(CloseBy.Button, RewardPlacement.ContinueReward)]
    [InlineData(CloseBy.BackKey, RewardPlacement.ContinueReward)]
    public void A_video_closed_early_grants_nothing_and_reports_not_completed(CloseBy by, RewardPlacement placement)
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 3));
        Assert.True(ad.WaitAvailable());
        int before = ad.Coin;
        ad.Manager.ShowRewradVideo(placement);
        // One second of three, so no reward is due yet.
        ad.Game.Advance(1);

        if (by == CloseBy.Button) ad.Game.Tap(AdVideoBuilder.CloseButtonCenter);
        else ad.Game.PressBack();

        Assert.False(ad.Manager.isRewardVideoShown);
        Assert.False(ad.Manager.isRewarded);
        Assert.False(ad.Screen.IsVisible);
        // Reported on closing, without waiting for the time the video had left; the check is
        // repeated below to catch a second report.
        Assert.Equal(1, ad.NotCompleted);
        // Longer than the two seconds that were left, so a countdown still running after the close
        // would pay out here.
        ad.Game.Advance(4);
        Assert.Equal(before, ad.Coin);
        Assert.Equal(0, ad.RewardCoin);
        Assert.Equal(0, ad.Continue);
        Assert.Equal(1, ad.NotCompleted);
        // the back key that closed the video did not also act on the title screen (where it quits)
        Assert.False(ad.Game.Host.App.QuitRequested);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);
    }

    [Fact]
    public void The_video_takes_every_press_and_the_back_key_only_closes_it()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 3));
        Assert.True(ad.WaitAvailable());
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        ad.Game.Frame();
        // the title's play button lies under the video
        ad.Game.Tap("PlayButton");
        // Time for a scene change to begin, had the press reached the play button.
        ad.Game.Advance(0.5f);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);
        Assert.False(GameSceneManager.Instance.isTransition);
        Assert.True(ad.Manager.isRewardVideoShown);

        ad.Game.PressBack();
        Assert.False(ad.Manager.isRewardVideoShown);
        // Spare frames in which the same key press could still reach the title screen and quit.
        ad.Game.Frame(3);
        Assert.False(ad.Game.Host.App.QuitRequested);
        // with the video gone the back key is the screen's again
        ad.Game.PressBack();
        Assert.True(ad.Game.Host.App.QuitRequested);
    }

    [Fact]
    public void Hammering_the_show_call_and_the_close_button_gives_one_video_and_one_reward()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 2));
        Assert.True(ad.WaitAvailable());
        int before = ad.Coin;
        // Five requests with no frame between them: the first opens the video and the others must
        // change nothing.
        for (int i = 0; i < 5; i++) ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        for (int f = 0; f < 60; f++)
        {
            ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
            // Asks for the other coin placement too, so the test would notice if a later request
            // changed what the running video pays.
            ad.Manager.ShowRewradVideo(RewardPlacement.CoinRewardx2);
            ad.Game.Frame();
        }
        // The requests have stopped by now, so none can open a new video once this one has closed.
        Assert.True(ad.Game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 3));
        // presses on the close button after the end do nothing
        for (int i = 0; i < 3; i++) ad.Game.Tap(AdVideoBuilder.CloseButtonCenter);
        ad.Game.Advance(1);

        Assert.Equal(before + 50, ad.Coin);
        Assert.Equal(1, ad.RewardCoin);
        Assert.Equal(0, ad.NotCompleted);
        // Shows are counted by placement, and the refused requests use up nothing of either cap.
        Assert.Equal(1, ad.Sdk.ShowsInPeriod("CoinReward"));
        Assert.Equal(0, ad.Sdk.ShowsInPeriod("CoinRewardx2"));
        Assert.Equal(1, ad.Game.CountLog("[ZB] Reward_Ad_Close_Event"));
    }

    [Fact]
    public void A_pause_of_the_app_holds_the_video()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 2));
        Assert.True(ad.WaitAvailable());
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        ad.Game.Advance(0.5f);
        ad.Game.Host.Pause(true);
        // Longer than the whole two-second video, which would have ended if its time ran on during
        // the pause.
        ad.Game.Advance(5);
        Assert.True(ad.Manager.isRewardVideoShown);
        ad.Game.Host.Pause(false);
        // With 0.5 seconds played before the pause, about 1.5 remain, which fits in the limit of
        // 2.
        Assert.True(ad.Game.AdvanceUntil(() => !ad.Manager.isRewardVideoShown, 2));
        Assert.Equal(1, ad.RewardCoin);
    }

    [Fact]
    public void A_reward_counts_the_current_screens_coin_display_up_to_the_new_total()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 1));
        var area = (CoinArea?)GameSceneManager.Instance.GetCurrSceneCoinArea();
        Assert.NotNull(area);
        int before = ad.Coin;
        // The display starts on the current total, which gives the range check below its lower
        // end.
        Assert.Equal(before, area!.CurrGoodsCost);
        Assert.Equal(before.ToString(), area.goodsText!.Value);

        Assert.True(ad.WaitAvailable());
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        // Stops as soon as the reward is raised; waiting longer could miss the numbers in between.
        Assert.True(ad.Game.AdvanceUntil(() => ad.RewardCoin == 1, 3));
        bool sawBetween = false;
        for (int f = 0; f < 40; f++)
        {
            ad.Game.Frame();
            Assert.Equal(area.CurrGoodsCost.ToString(), area.goodsText.Value);
            Assert.InRange(area.CurrGoodsCost, before, before + 50);
            // One value strictly between the ends is enough to show that the display counted and
            // did not jump.
            if (area.CurrGoodsCost > before && area.CurrGoodsCost < before + 50) sawBetween = true;
        }
        Assert.True(sawBetween);
        Assert.Equal(before + 50, area.CurrGoodsCost);
        Assert.False(area.IsCounting);
    }

    [Fact]
    public void Frames_allocate_nothing_while_waiting_for_a_video_or_watching_one()
    {
        // Thirty seconds must outlast the 720 frames stepped after the show call; the last
        // assertion confirms that the video was still running while memory was measured.
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 30));
        Assert.True(ad.WaitAvailable());
        // Warm-up frames keep one-time allocations, such as those of first calls, out of the
        // measurement.
        ad.Game.Frame(120);
        // This counter covers the current thread alone, so allocations on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ad.Game.Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        ad.Manager.ShowRewradVideo(RewardPlacement.ContinueReward);
        // Opening the video may allocate; the show call and these first frames are left out of the
        // measurement.
        ad.Game.Frame(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        ad.Game.Frame(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ad.Manager.isRewardVideoShown);
    }

    [Fact]
    public void Widgets_that_subscribe_before_start_up_hear_the_rewards()
    {
        int rewarded = 0, available = 0;
        // Uses TestGame directly because AdGame.Start subscribes its counters after InitAdManager,
        // and this test needs the reverse order.
        using var game = TestGame.Start(addContent: w =>
        {
            w.Resources.Register(AdsSettings.ResourcePath, () => AdGame.Settings(videoSeconds: 1));
            AdManager.Instance.adListener.OnRewardCoin += () => rewarded++;
            AdManager.Instance.adListener.OnChangedRewardAvailablity += _ => available++;
            // Comes after the subscriptions, so initialising has to keep the listener and the
            // handlers already on it.
            AdManager.Instance.InitAdManager();
        });
        var manager = AdManager.Instance;
        Assert.True(game.AdvanceUntil(manager.IsRewardedVideoAvailable, 3));
        manager.ShowRewradVideo(RewardPlacement.CoinReward);
        Assert.True(game.AdvanceUntil(() => rewarded == 1, 3));
        // One call when the video has loaded and one when it is shown; loading the next video may
        // add another, so the check sets no upper limit.
        Assert.True(available >= 2);
    }

    [Fact]
    public void Coins_are_granted_on_a_screen_without_a_coin_display()
    {
        using var ad = AdGame.Start(AdGame.Settings(videoSeconds: 1));
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(ad.Game.WaitForScene(SceneType.CharacterShopScene));
        // Makes sure of the case under test: with no display to animate, the coins must still be
        // added and saved.
        Assert.Null(GameSceneManager.Instance.GetCurrSceneCoinArea());
        int before = ad.Coin;
        ad.Watch(RewardPlacement.CoinRewardx2);
        Assert.Equal(before + 150, ad.Coin);
        Assert.Equal(before + 150, AdGame.SavedCoin(ad.Prefs));
        Assert.Empty(ad.Game.Errors);
    }
}
