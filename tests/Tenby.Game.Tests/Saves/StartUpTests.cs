/*
 * Starts the game's data layer on an in-memory preference store and checks what it loads, creates,
 * repairs and saves. SaveFixture.Started takes the stored texts and a change to the settings, and
 * the results are then read from the static caches of GameDataManager2, from the store itself and
 * from counted log lines. The profile and the offer record are handled during start-up, while the
 * game situation goes through explicit InitData calls. Since the caches are static, each test
 * reads them while its own fixture is alive.
 */
using Newtonsoft.Json.Linq;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

public class StartUpTests
{
    [Fact]
    public void First_start_creates_and_stores_the_profile_and_the_offer_record_from_the_settings()
    {
        // Taken before the start, so the new popup time must fall between this moment and the
        // check below.
        var before = DateTime.Now;
        using var f = SaveFixture.Started(tune: s => { s.beginCoin = 321; s.beginStar = 4; });

        var user = GameDataManager2.userInfo_Cache;
        Assert.Equal(321, user.coin.val);
        Assert.Equal(4, user.star.val);
        Assert.Equal(0, user.highScore.val);
        Assert.Equal(new[] { CharacterType.Panda }, user.haveCharacterList);
        Assert.Equal(CharacterType.Panda, user.currCharacterType.val);
        Assert.Empty(user.unblockIdList);
        Assert.True(user.userSoundInfo.bgmOn && user.userSoundInfo.sfxOn);
        Assert.True(user.isItemUseFirst.val && user.isFirstTutorial.val && user.isFirstUseItem.val);
        Assert.Equal(-1, user.lastDailyPopupDayOfYear.val);
        Assert.Equal(0, user.dailyRewardProgress.val);

        var ad = GameDataManager2.adInfo_Cache;
        Assert.Equal(0, ad.gameEndCount.val);
        // DateTime comparison ignores Kind, so the range check alone would also accept a time with
        // the wrong Kind.
        Assert.Equal(DateTimeKind.Local, ad.coinAdPopupTime.val.Kind);
        Assert.InRange(ad.coinAdPopupTime.val, before, DateTime.Now);

        // Both stored at once and flushed; the game situation waits for the in-game screen.
        Assert.True(f.Prefs.HasKey("UserInfo") && f.Prefs.HasKey("AdInfo"));
        Assert.False(f.Prefs.HasKey("GameSituation"));
        Assert.Equal(1, f.Count("SAVED!! key: UserInfo"));
        Assert.Equal(1, f.Count("SAVED!! key: AdInfo"));
        Assert.True(f.Prefs.FlushCount >= 2);
        // Reads the stored text back, so a member lost in writing shows up as a difference from
        // the cache.
        Records.AssertSame(user, SaveJson.Deserialize<UserInfo>(f.Prefs.GetString("UserInfo")!));
    }

    [Fact]
    public void A_missing_game_situation_is_created_with_its_defaults_and_stored_then_loaded_on_the_next_call()
    {
        using var f = SaveFixture.Started();
        var fresh = f.FreshSituation(5);
        // Log texts are matched exactly as the code emits them, spelling included; correcting a
        // message there means changing it here.
        Assert.Equal(1, f.Count("RESET SITUATION!"));
        Assert.Equal(1, f.Count("REST DAAT"));

        // With no stored key, InitData hands back the very object it was given and saves it once.
        var first = f.Manager.InitData(DataType.GameSituation, fresh);
        Assert.Same(fresh, first);
        Assert.Equal(1, f.Count("SAVED!! key: GameSituation"));

        // Changed and saved after the first call, so the cell can reach the second result only
        // through the stored text, not through the default passed to it.
        first.boardData[2, 7] = new SaveBlockData(OnBlockType.NormalBlock, 4);
        f.Manager.SaveDataToJson(DataType.GameSituation, first);
        var second = f.Manager.InitData(DataType.GameSituation, f.FreshSituation(5));
        // With the key now stored, the result is a newly read object.
        Assert.NotSame(first, second);
        Assert.Equal(OnBlockType.NormalBlock, second.boardData[2, 7].onBlockType);
        Assert.Equal(4, second.boardData[2, 7].shapeID);
        Assert.Equal(5, second.saveInGameData.leftChangeItemCount);
        Assert.True(second.saveInGameData.isShowBestScore);
    }

    [Theory]
    [InlineData("userSoundInfo")]
    [InlineData("dailyRewardProgress")]
    [InlineData("isFirstUseItem")]
    public void A_profile_missing_a_member_gets_the_default_for_it_and_keeps_everything_else(string missing)
    {
        var stored = StoredProfile();
        stored.Remove(missing);
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = stored.ToString() });

        var user = GameDataManager2.userInfo_Cache;
        // The stored profile has both sounds off and the default has them on, so the value tells
        // which source was used.
        if (missing == "userSoundInfo") Assert.True(user.userSoundInfo.bgmOn && user.userSoundInfo.sfxOn);
        else Assert.False(user.userSoundInfo.bgmOn || user.userSoundInfo.sfxOn);
        Assert.Equal(missing == "dailyRewardProgress" ? 0 : 3, user.dailyRewardProgress.val);
        // Stored as false and true by default, so the expected value is true just in the run where
        // this member was removed.
        Assert.Equal(missing == "isFirstUseItem", user.isFirstUseItem.val);

        // Everything present stays as stored, even where the default differs.
        Assert.Equal(777, user.coin.val);
        Assert.Equal(12, user.star.val);
        Assert.Equal(5400, user.highScore.val);
        Assert.Equal(new[] { CharacterType.Panda, CharacterType.Tiger }, user.haveCharacterList);
        Assert.Equal(CharacterType.Tiger, user.currCharacterType.val);
        Assert.Equal(new[] { 11, 14 }, user.unblockIdList);
        Assert.False(user.isItemUseFirst.val);
        Assert.False(user.isFirstTutorial.val);
        Assert.Equal(200, user.lastDailyPopupDayOfYear.val);

        // Repaired in memory only: the stored text is written again at the next save.
        Assert.Equal(0, f.Count("SAVED!! key: UserInfo"));
        // The member is absent from the text until SaveCache writes the repaired profile, which is
        // why the same check is made on both sides of that call.
        Assert.False(JObject.Parse(f.Prefs.GetString("UserInfo")!).ContainsKey(missing));
        f.Manager.SaveCache(DataType.UserInfo);
        Assert.True(JObject.Parse(f.Prefs.GetString("UserInfo")!).ContainsKey(missing));
        // A missing member is filled in without the stored text being set aside under the
        // broken-key suffix.
        Assert.False(f.Prefs.HasKey("UserInfo" + GameDataManager2.BrokenSuffix));
    }

    [Fact]
    public void Every_absent_member_of_every_record_is_filled_from_the_default()
    {
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = "{}", ["AdInfo"] = "{}" });
        Records.AssertSame(UserInfo.CreateNew(f.Setting.beginCoin, f.Setting.beginStar, f.Setting.initCharcterType), GameDataManager2.userInfo_Cache);
        // The default time depends on the clock, so it is checked for presence and not for a
        // value.
        Assert.NotNull(GameDataManager2.adInfo_Cache.coinAdPopupTime);
        Assert.Equal(0, GameDataManager2.adInfo_Cache.gameEndCount.val);

        // Put into the store after the start, because start-up leaves the situation alone; the
        // InitData call below is what reads it.
        f.Prefs.SetString("GameSituation", "{\"totalLinesForStar\":{\"val\":6}}");
        var fresh = f.FreshSituation(2);
        var loaded = f.Manager.InitData(DataType.GameSituation, fresh);
        Assert.Equal(6, loaded.totalLinesForStar.val);
        // Absent members take the default's own objects, not copies, so a later change through one
        // situation is visible in the other.
        Assert.Same(fresh.boardData, loaded.boardData);
        Assert.Same(fresh.saveInGameData, loaded.saveInGameData);
        Assert.Same(fresh.spawnBoomCount, loaded.spawnBoomCount);
        Assert.NotNull(loaded.nextLineDic);
        Assert.NotNull(loaded.shapeDataList);
        Assert.NotNull(loaded.ignoreBlockIdList);
    }

    [Theory]
    [InlineData("[\"Tiger\"]", "Tiger", true)]
    [InlineData("[]", "Tiger", true)]
    [InlineData("[\"Tiger\",\"Panda\"]", "Tiger", false)]
    public void A_profile_without_Panda_gains_it_selected_and_is_saved(string owned, string selected, bool gains)
    {
        // The owned list and the selection are replaced together. With ["Tiger"] or [] the start
        // adds Panda, moves the selection from Tiger to Panda and saves once; with both owned,
        // Tiger stays selected and nothing is saved.
        var stored = StoredProfile();
        stored["haveCharacterList"] = JArray.Parse(owned);
        stored["currCharacterType"] = new JObject { ["val"] = selected };
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = stored.ToString() });

        var user = GameDataManager2.userInfo_Cache;
        Assert.Contains(CharacterType.Panda, user.haveCharacterList);
        Assert.Equal(gains ? CharacterType.Panda : CharacterType.Tiger, user.currCharacterType.val);
        Assert.Equal(gains ? 1 : 0, f.Count("SAVED!! key: UserInfo"));
        // In the case without a gain this is still the seeded text, so the checks below hold for a
        // repaired and for an untouched profile alike.
        var saved = SaveJson.Deserialize<UserInfo>(f.Prefs.GetString("UserInfo")!);
        Assert.Contains(CharacterType.Panda, saved.haveCharacterList);
        Assert.Equal(user.currCharacterType.val, saved.currCharacterType.val);
        Assert.Equal(777, saved.coin.val);
    }

    [Fact]
    public void With_isReset_every_start_begins_from_a_new_profile()
    {
        var store = new Dictionary<string, string>
        {
            ["UserInfo"] = StoredProfile().ToString(),
            ["GameSituation"] = "{}",
            ["AdInfo"] = "{\"gameEndCount\":{\"val\":9}}",
            ["SomethingElse"] = "x",
        };
        // The second run starts from what the first one saved, with 5 coins, so finding beginCoin
        // again shows that the reset happens on each start and not just on the first.
        for (int run = 0; run < 2; run++)
        {
            // Declared inside the loop, so this fixture is disposed at the end of the round,
            // before the next start.
            using var f = SaveFixture.Started(store, s => s.isReset = true);
            Assert.Equal(f.Setting.beginCoin, GameDataManager2.userInfo_Cache.coin.val);
            Assert.True(GameDataManager2.userInfo_Cache.isFirstTutorial.val);
            Assert.Equal(0, GameDataManager2.adInfo_Cache.gameEndCount.val);
            Assert.False(f.Prefs.HasKey("GameSituation"));
            Assert.False(f.Prefs.HasKey("SomethingElse"));
            // Keys are sorted because a dictionary promises no order. The exact list also proves
            // that the unrelated key was wiped with the rest.
            Assert.Equal(new[] { "AdInfo", "UserInfo" }, f.Prefs.Snapshot().Keys.OrderBy(k => k));

            // Play a little and carry the store into the next start.
            GameDataManager2.userInfo_Cache.coin.val = 5;
            f.Manager.SaveCache(DataType.UserInfo);
            // Copied while the fixture is still alive, since the store belongs to it.
            store = new Dictionary<string, string>(f.Prefs.Snapshot());
        }
    }

    [Fact]
    public void Loading_a_key_that_was_never_stored_logs_the_error_and_gives_back_the_default()
    {
        using var f = SaveFixture.Started();
        var fallback = new GameSituation();
        var got = f.Manager.LoadDataFromJson(DataType.GameSituation, fallback);
        Assert.Same(fallback, got);
        // The missing space after the key name is part of the logged text and has to match.
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Error && l.Line == "DataType: GameSituationis Not Initailize!!");
        // Falling back to the default must not store it; that is left to InitData.
        Assert.False(f.Prefs.HasKey("GameSituation"));
    }

    [Fact]
    public void SaveCache_writes_the_cached_profile_and_offer_record_and_ignores_the_game_situation()
    {
        using var f = SaveFixture.Started();
        GameDataManager2.userInfo_Cache.coin.val = 42;
        GameDataManager2.adInfo_Cache.gameEndCount.val = 3;
        // Start-up has already flushed, so the later count is measured from here.
        int flushes = f.Prefs.FlushCount;

        f.Manager.SaveCache(DataType.UserInfo);
        f.Manager.SaveCache(DataType.AdInfo);
        f.Manager.SaveCache(DataType.GameSituation);

        Assert.Equal(42, SaveJson.Deserialize<UserInfo>(f.Prefs.GetString("UserInfo")!).coin.val);
        Assert.Equal(3, SaveJson.Deserialize<AdInfo>(f.Prefs.GetString("AdInfo")!).gameEndCount.val);
        Assert.False(f.Prefs.HasKey("GameSituation"));
        // Three calls but two flushes: the situation has no cached object to write, so its call
        // leaves the store untouched.
        Assert.Equal(flushes + 2, f.Prefs.FlushCount);
        Assert.Equal(0, f.Count("SAVED!! key: GameSituation"));
    }

    /// <summary>A stored profile where every member differs from a new one.</summary>
    internal static JObject StoredProfile() => JObject.Parse("""
        {
          "coin": {"val": 777}, "star": {"val": 12}, "highScore": {"val": 5400},
          "haveCharacterList": ["Panda", "Tiger"], "currCharacterType": {"val": "Tiger"},
          "unblockIdList": [11, 14], "userSoundInfo": {"bgmOn": false, "sfxOn": false},
          "isItemUseFirst": {"val": false}, "isFirstTutorial": {"val": false}, "isFirstUseItem": {"val": false},
          "lastDailyPopupDayOfYear": {"val": 200}, "dailyRewardProgress": {"val": 3}
        }
        """);
}
