/*
 * Checks how ad settings are read and how placement caps count shows. The settings tests go
 * through LoadFile or Parse, or start a whole game with AdGame to see whether the service comes up
 * and what it logs. The caps tests build PlacementCaps directly on an in-memory store and pass the
 * time as an argument, so they need no running game.
 */
using Tenby.Engine;
using Tenby.Platform.Ads;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Ads;

public class AdsSettingsTests
{
    [Fact]
    public void The_shipped_settings_load_with_a_valid_key_and_a_cap_for_every_placement()
    {
        var settings = AdsSettings.LoadFile(ResourceRegistry.FindAssetsRoot());
        Assert.True(AdsSettings.IsValidAppKey(settings.AppKey));
        Assert.True(settings.Fill);
        // The names of the enum are the keys of the placement table, so a new placement without an
        // entry fails here, with its name as the message.
        foreach (var name in Enum.GetNames<RewardPlacement>())
        {
            Assert.True(settings.Placements.TryGetValue(name, out var cap), name);
            Assert.True(cap!.MaxShows > 0);
        }
    }

    [Fact]
    public void The_manager_starts_the_service_with_the_key_of_the_settings_file_and_never_logs_it()
    {
        var fileKey = AdsSettings.LoadFile(ResourceRegistry.FindAssetsRoot()).AppKey;
        // Null settings make the game read the shipped file. Debug is on and a whole video is
        // played, so the log check at the end covers both.
        using var ad = AdGame.Start(settings: null, debug: true);
        Assert.Equal(fileKey, ad.Sdk.Settings.AppKey);
        Assert.True(ad.Sdk.IsInitialized);
        Assert.True(ad.Sdk.TracksNetworkState);
        Assert.True(ad.WaitAvailable());
        ad.Watch(RewardPlacement.CoinReward);
        Assert.Contains(ad.Game.Logs, l => l.StartsWith("rewarded video integration: started", StringComparison.Ordinal));
        Assert.DoesNotContain(ad.Game.Logs, l => l.Contains(fileKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Against the accepted form, as in 0a1b2c3d, the cases are empty, upper case, one character
    /// short, one too long, a letter past f, and a space inside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0A1B2C3D")]
    [InlineData("0a1b2c3")]
    [InlineData("0a1b2c3d4")]
    [InlineData("0a1b2c3g")]
    [InlineData("0a1b 2c3")]
    public void A_bad_key_leaves_videos_off_without_logging_the_key(string key)
    {
        using var ad = AdGame.Start(AdGame.Settings(key: key));
        // Two seconds is well past the half-second load, so the missing video is not just a slow
        // one.
        ad.Game.Advance(2);
        Assert.False(ad.Sdk.IsInitialized);
        Assert.False(ad.Manager.IsRewardedVideoAvailable());
        ad.Manager.ShowRewradVideo(RewardPlacement.CoinReward);
        Assert.False(ad.Manager.isRewardVideoShown);
        Assert.Contains(ad.Game.Logs, l => l.Contains("application key", StringComparison.Ordinal));
        // Every string contains the empty string, so the check would fail for that case and is
        // skipped.
        if (key.Length > 0) Assert.DoesNotContain(ad.Game.Logs, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"appKey\": 12345678}")]
    public void Unreadable_settings_turn_videos_off(string json)
    {
        // Parse returns settings with no valid key and no placements instead of throwing. The last
        // case is valid JSON whose key is a number, not a string.
        var settings = AdsSettings.Parse(json);
        Assert.False(AdsSettings.IsValidAppKey(settings.AppKey));
        Assert.Empty(settings.Placements);
    }

    [Fact]
    public void Values_out_of_range_are_replaced_and_placements_without_a_table_are_uncapped()
    {
        var settings = AdsSettings.Parse("""
            { "appKey": "00ff00ff", "videoSeconds": 0, "loadSeconds": -3, "fill": false,
              "placements": { "CoinReward": { "maxShows": -4, "periodMinutes": 0 }, "ContinueReward": 7,
                              "CoinRewardx2": { "maxShows": 2, "periodMinutes": 30 } } }
            """);
        Assert.Equal("00ff00ff", settings.AppKey);
        // Lengths that are zero or negative fall back to defaults: 0 becomes 5 seconds and -3
        // becomes 1.
        Assert.Equal(5f, settings.VideoSeconds);
        Assert.Equal(1f, settings.LoadSeconds);
        Assert.False(settings.Fill);
        // A negative cap becomes 0 and a period of 0 becomes 60 minutes, while the valid 30 is
        // kept; the entry that is a bare 7 is dropped.
        Assert.Equal(0, settings.Placements["CoinReward"].MaxShows);
        Assert.Equal(60, settings.Placements["CoinReward"].PeriodMinutes);
        Assert.False(settings.Placements.ContainsKey("ContinueReward"));
        Assert.Equal(30, settings.Placements["CoinRewardx2"].PeriodMinutes);

        // The store is empty, so CoinReward is capped by its limit of 0 alone and not by earlier
        // shows.
        var caps = new PlacementCaps(new MemoryPreferenceStore(), settings.Placements);
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(caps.IsCapped("CoinReward", now));      // at most none
        Assert.False(caps.IsCapped("ContinueReward", now)); // no cap
    }

    [Theory]
    [InlineData("garbage{")]
    [InlineData("[]")]
    [InlineData("{\"CoinReward\": \"soon\", \"CoinRewardx2\": [\"a\", 1.5, null]}")]
    public void A_damaged_record_of_shows_starts_afresh(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PlacementCaps.PrefsKey, stored);
        var caps = new PlacementCaps(prefs, AdGame.Settings(coinCap: 1).Placements);
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.False(caps.IsCapped("CoinReward", now));
        // With a cap of 1, one show fills it. A second instance on the same store, asked 59
        // minutes later, still finds that show inside the 60-minute period.
        caps.RecordShow("CoinReward", now);
        Assert.True(caps.IsCapped("CoinReward", now));
        // what it stored reads back
        Assert.True(new PlacementCaps(prefs, AdGame.Settings(coinCap: 1).Placements).IsCapped("CoinReward", now.AddMinutes(59)));
    }

    [Fact]
    public void Shows_ahead_of_a_clock_set_back_do_not_cap_the_placement()
    {
        var prefs = new MemoryPreferenceStore();
        var placements = AdGame.Settings(coinCap: 1).Placements;
        var caps = new PlacementCaps(prefs, placements);
        var now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        caps.RecordShow("CoinReward", now);
        Assert.True(caps.IsCapped("CoinReward", now));
        // Seen from a day earlier, the show lies in the future and is not counted.
        Assert.False(caps.IsCapped("CoinReward", now.AddDays(-1)));
        caps.RecordShow("CoinReward", now.AddDays(-1));
        // The count is 1 and not 2: the show just recorded counts, the one a day ahead does not.
        Assert.Equal(1, caps.ShowsInPeriod("CoinReward", now.AddDays(-1)));
    }
}
