/*
 * Builds a running game with rewarded videos set up for the ad tests and records what the ad
 * listener raises. Start registers the settings, initialises the manager inside the game's set-up
 * callback, replaces the service's clock and subscribes the counters; a test then uses
 * WaitAvailable and Watch, or calls Manager itself. Two times run apart: Game advances frames,
 * while Now moves when a test assigns it.
 */
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Platform.Ads;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Ads;

/// <summary>
/// The game with the ad manager started (as start-up does, before the screens), settings of the test's own, a
/// wall clock the test moves, and counters for every callback of the listener.
/// </summary>
public sealed class AdGame : IDisposable
{
    public const string Key = "0a1b2c3d";

    public TestGame Game { get; }
    public MemoryPreferenceStore Prefs { get; }
    public DateTime Now;
    public int RewardCoin, Continue, NotCompleted, AvailableTrue, AvailableFalse;
    /// <summary>The saved coin count when OnRewardCoin was raised.</summary>
    public int SavedCoinAtRewardCoin = -1;

    private AdGame(TestGame game, MemoryPreferenceStore prefs, DateTime now)
    {
        Game = game;
        Prefs = prefs;
        Now = now;
    }

    /// <summary>
    /// Half a second to load and 3 to play keep waits short. CoinReward's default cap of 2 an hour
    /// is low enough for a test to reach.
    /// </summary>
    public static AdsSettings Settings(string key = Key, int coinCap = 2, float videoSeconds = 3, bool fill = true) => new()
    {
        AppKey = key,
        VideoSeconds = videoSeconds,
        LoadSeconds = 0.5f,
        Fill = fill,
        Placements = new Dictionary<string, PlacementCap>
        {
            ["CoinReward"] = new() { MaxShows = coinCap, PeriodMinutes = 60 },
            ["ContinueReward"] = new() { MaxShows = 10, PeriodMinutes = 60 },
            ["CoinRewardx2"] = new() { MaxShows = 3, PeriodMinutes = 60 },
        },
    };

    /// <param name="settings">Null reads the shipped settings file.</param>
    public static AdGame Start(AdsSettings? settings = null, MemoryPreferenceStore? prefs = null, DateTime? now = null,
        bool debug = false)
    {
        prefs ??= new MemoryPreferenceStore();
        var clock = now ?? new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        AdGame? ad = null;
        var game = TestGame.Start(prefs, w =>
        {
            // Must come before InitAdManager so that the manager finds these settings and not the
            // shipped file.
            if (settings != null) w.Resources.Register(AdsSettings.ResourcePath, () => settings);
            var manager = AdManager.Instance;
            manager.isDebug = debug;
            manager.InitAdManager();
            // ad is still null while the set-up runs, so the clock answers with the start time
            // until AdGame exists, and with Now after that.
            manager.sdk!.UtcNow = () => ad?.Now ?? clock;
            var l = manager.adListener;
            // The handlers write to ad, so they rely on no event being raised until Start has
            // assigned it.
            l.OnRewardCoin += () =>
            {
                ad!.RewardCoin++;
                // Reads the store at the moment of the event, which lets a test check that the
                // coins were saved before listeners heard of them.
                ad.SavedCoinAtRewardCoin = SavedCoin(prefs);
            };
            l.OnContinueReward += () => ad!.Continue++;
            l.OnNotCompletedContinueReward += () => ad!.NotCompleted++;
            l.OnChangedRewardAvailablity += a => { if (a) ad!.AvailableTrue++; else ad!.AvailableFalse++; };
        });
        ad = new AdGame(game, prefs, clock);
        return ad;
    }

    public AdManager Manager => AdManager.Instance;
    public RewardedVideoSdk Sdk => Manager.sdk!;
    public RewardedVideoScreen Screen => Sdk.Screen!;
    public int Coin => GameDataManager2.userInfo_Cache.coin.val;

    public bool WaitAvailable() => Game.AdvanceUntil(() => Manager.IsRewardedVideoAvailable(), 5);

    /// <summary>Asks for a video and plays it to its end.</summary>
    public void Watch(RewardPlacement placement)
    {
        Assert.True(WaitAvailable(), "no video became available");
        Manager.ShowRewradVideo(placement);
        Assert.True(Manager.isRewardVideoShown);
        // Waits for the length of the video plus a margin of 2 seconds.
        Assert.True(Game.AdvanceUntil(() => !Manager.isRewardVideoShown, Sdk.Settings.VideoSeconds + 2));
    }

    public static int SavedCoin(IPreferenceStore prefs)
    {
        // Reads the stored text and not the cache, so a reward that was added but not saved shows
        // up as a difference.
        var text = prefs.GetString("UserInfo") ?? "";
        return SaveJson.Deserialize<UserInfo>(text).coin.val;
    }

    public void Dispose() => Game.Dispose();
}
