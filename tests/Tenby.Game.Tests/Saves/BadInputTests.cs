/*
 * Starts the game on damaged, unfamiliar or out-of-range saved records and checks what survives. A
 * text that cannot be read is copied to a backup key and its whole record replaced; an unknown
 * name is dropped alone, also with a backup; a number out of range is corrected without one.
 * SaveFixture holds the texts the start will find, and the start fills the static caches of
 * GameDataManager2 with the profile and the offer record. The game situation is loaded by a
 * separate InitData call that takes the default to fall back on. The caches are static, so they
 * must be read before another fixture starts.
 */
using Newtonsoft.Json.Linq;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

public class BadInputTests
{
    /// <summary>
    /// Texts that no record type can use: empty or cut short, valid JSON of the wrong kind,
    /// trailing content, nesting thousands deep, and a malformed value of 1,048,576 characters.
    /// BrokenTexts pairs each of them with each DataType.
    /// </summary>
    private static readonly string[] AnyKey =
    {
        "",
        "NULL",
        "null",
        "garbage ~~ <not json> ~~",
        "{",
        "{\"coin\":",
        "[]",
        "42",
        "\"a string\"",
        "true",
        "{} {}",
        "{}}",
        new string('[', 5000),
        new string('{', 3000),
        "{\"a\":" + new string('x', 1 << 20) + "}",
    };

    /// <summary>
    /// A valid record to damage. Later checks rely on its contents: the profile's 300 coins and the
    /// situation's score of 12345 show that the rest survived. The last arm serves GameSituation.
    /// </summary>
    private static string Fresh(DataType type) => type switch
    {
        DataType.UserInfo => SaveJson.Serialize(UserInfo.CreateNew(300, 0, CharacterType.Panda)),
        DataType.AdInfo => SaveJson.Serialize(AdInfo.CreateNew(DateTime.Now)),
        _ => SaveJson.Serialize(RoundTripTests.VariedSituation(GameEndState.None)),
    };

    /// <summary>
    /// Changes a record that is otherwise valid, so a failure can be put down to that change.
    /// </summary>
    private static string With(DataType type, Action<JObject> change) => SavedJson.Edit(Fresh(type), change);

    /// <summary>
    /// The cell callback replaces single cells: returning a C# null leaves the ordinary block,
    /// while JValue.CreateNull() puts a JSON null on the board.
    /// </summary>
    private static JArray Board(int columns, int rows, Func<int, int, JToken?>? cell = null) =>
        SavedJson.Board(columns, rows, new JObject { ["onBlockType"] = "NormalBlock", ["shapeID"] = 1 }, cell);

    /// <summary>
    /// Cases in which the record as a whole is given up. Damage that costs just one member belongs
    /// in UnknownValues, and numbers that can be clamped in OutOfRangeCounters.
    /// </summary>
    public static TheoryData<DataType, string> BrokenTexts()
    {
        var data = new TheoryData<DataType, string>();
        foreach (var type in Enum.GetValues<DataType>())
        {
            foreach (var text in AnyKey) data.Add(type, text);
            var fresh = Fresh(type);
            // Half a record and a record without its last character, as an interrupted write could
            // leave them.
            data.Add(type, fresh[..(fresh.Length / 2)]);
            data.Add(type, fresh[..^1]);
        }

        // Profile: wrong types, huge numbers, unknown characters, null entries.
        foreach (var member in new[]
        {
            "\"coin\":\"lots\"", "\"coin\":{\"val\":\"x\"}", "\"coin\":{\"val\":null}", "\"coin\":[1]",
            "\"coin\":{\"val\":99999999999999999999}", "\"star\":{\"val\":4294967296}", "\"highScore\":{\"val\":1e400}",
            "\"haveCharacterList\":\"Panda\"", "\"haveCharacterList\":[null]", "\"unblockIdList\":[1,null]", "\"unblockIdList\":{\"a\":1}",
            "\"userSoundInfo\":{\"bgmOn\":\"maybe\"}", "\"userSoundInfo\":7", "\"isFirstTutorial\":{\"val\":\"yes\"}",
        })
            data.Add(DataType.UserInfo, "{" + member + "}");

        // Offer record: dates that are not dates.
        foreach (var member in new[]
        {
            "\"coinAdPopupTime\":{\"val\":\"tomorrow\"}", "\"coinAdPopupTime\":{\"val\":12345}",
            "\"coinAdPopupTime\":{\"val\":\"2024-02-30T10:00:00.0000000\"}", "\"coinAdPopupTime\":{\"val\":\"10000-01-01T00:00:00.0000000Z\"}",
            "\"coinAdPopupTime\":\"2024-01-01T00:00:00Z\"",
            "\"gameEndCount\":{\"val\":1e12}",
        })
            data.Add(DataType.AdInfo, "{" + member + "}");

        // Game situation: boards of the wrong size or with unknown kinds, and wrong types.
        var g = DataType.GameSituation;
        // The game's board is 10 by 10. A board one short, one over, far too large or empty is
        // refused rather than cropped or padded.
        data.Add(g, With(g, o => o["boardData"] = Board(9, 10)));
        data.Add(g, With(g, o => o["boardData"] = Board(10, 11)));
        data.Add(g, With(g, o => o["boardData"] = Board(100, 100)));
        data.Add(g, With(g, o => o["boardData"] = new JArray()));
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 3 && y == 4 ? JValue.CreateNull() : null)));
        // The outer array still counts ten, but its last inner array has nine cells, so checking
        // the outer length alone would miss it.
        data.Add(g, With(g, o => { var b = Board(10, 10); ((JArray)b[9]).RemoveAt(0); o["boardData"] = b; }));
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 9 && y == 9 ? new JObject { ["onBlockType"] = "Lava" } : null)));
        // Block kinds may be written as numbers too; 9 and, in the next case, -1 match no kind.
        // One bad cell is enough to refuse the record.
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 0 && y == 0 ? new JObject { ["onBlockType"] = 9 } : null)));
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 5 ? new JObject { ["onBlockType"] = -1 } : null)));
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => y == 2 ? new JObject { ["onBlockType"] = "BoomBlock", ["shapeID"] = -3 } : null)));
        // 99999999999 is beyond the int limit of 2,147,483,647, so the shape id cannot be held at
        // all.
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => new JObject { ["onBlockType"] = "NormalBlock", ["shapeID"] = 99999999999 })));
        data.Add(g, With(g, o => o["boardData"] = "full"));
        data.Add(g, With(g, o => o["boardData"] = new JArray(new JArray(1, 2, 3))));
        data.Add(g, With(g, o => o["nextLineDic"] = new JObject { ["BoomBlock"] = "soon" }));
        data.Add(g, With(g, o => o["saveInGameData"]!["currScore"] = "a lot"));
        data.Add(g, With(g, o => o["saveInGameData"]!["currScore"] = 1e30));
        data.Add(g, With(g, o => o["shapeDataList"] = "three"));
        // The inner arrays have two cells and one, which cannot fill a rectangular grid; the next
        // case has one dimension instead of two.
        data.Add(g, With(g, o => o["shapeDataList"]![0]!["blockArr"] = JArray.Parse("[[true,true],[true]]")));
        data.Add(g, With(g, o => o["shapeDataList"]![0]!["blockArr"] = JArray.Parse("[true,false]")));
        data.Add(g, With(g, o => o["ignoreBlockIdList"] = JArray.Parse("[1,\"two\"]")));
        // 4294967296 is 2 to the power 32: cut down to 32 bits it would pass for a harmless 0, so
        // it has to be refused.
        data.Add(g, With(g, o => o["totalLinesForStar"] = JObject.Parse("{\"val\":4294967296}")));
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void An_unreadable_record_is_kept_aside_logged_once_and_replaced_by_a_fresh_one(DataType type, string text)
    {
        // Records are stored under the name of their DataType.
        var key = type.ToString();
        using var f = new SaveFixture(new Dictionary<string, string> { [key] = text }).Start();
        // This instance is held on to so that Assert.Same can show InitData gave back the very
        // default it was passed. The call is made for all types, because the start alone does not
        // load the situation.
        var fresh = f.FreshSituation(4);
        var situation = f.Manager.InitData(DataType.GameSituation, fresh);

        // The game starts on fresh records.
        var user = GameDataManager2.userInfo_Cache;
        Assert.NotNull(user);
        Assert.NotNull(GameDataManager2.adInfo_Cache);
        // The replacement profile is built from the game's settings, so the expected one is built
        // from the same values.
        if (type == DataType.UserInfo)
            Records.AssertSame(UserInfo.CreateNew(f.Setting.beginCoin, f.Setting.beginStar, f.Setting.initCharcterType), user);
        if (type == DataType.AdInfo) Assert.Equal(0, GameDataManager2.adInfo_Cache.gameEndCount.val);
        if (type == DataType.GameSituation) Assert.Same(fresh, situation);

        // The broken text is kept, the store holds a readable record again.
        Assert.Equal(text, f.Prefs.GetString(key + GameDataManager2.BrokenSuffix));
        // One backup key in the whole store means the two records that were not broken have not
        // been set aside.
        Assert.Single(f.Prefs.Snapshot().Keys, k => k.EndsWith(GameDataManager2.BrokenSuffix));
        var stored = f.Prefs.GetString(key)!;
        Assert.NotEqual(text, stored);
        // Deserialize throws on a text it cannot read, so running it is the check. The cast to
        // object gives the arms a common type.
        _ = type switch
        {
            DataType.UserInfo => (object)SaveJson.Deserialize<UserInfo>(stored),
            DataType.AdInfo => SaveJson.Deserialize<AdInfo>(stored),
            _ => SaveJson.Deserialize<GameSituation>(stored),
        };

        var warnings = f.Lines.Where(l => l.Level == LogLevel.Warning && l.Line.Contains(key + GameDataManager2.BrokenSuffix)).ToList();
        var warning = Assert.Single(warnings);
        Assert.StartsWith("Saved record " + key + " could not be used", warning.Line);
        // Some of the broken texts are thousands of characters long and one over a million, so a
        // line that quoted them would break this limit.
        Assert.True(warning.Line.Length < 200, "the log line carries no stored content");
    }

    /// <summary>
    /// Each case is a type, a record with something unknown in it, and the words the warning must
    /// contain to say where.
    /// </summary>
    public static TheoryData<DataType, string, string> UnknownValues()
    {
        var data = new TheoryData<DataType, string, string>();
        var u = DataType.UserInfo;
        // Names must match in case, so "panda" is unknown. "Panda, Lama" is there because
        // Enum.Parse accepts a list separated by commas and merges the values into one.
        foreach (var (member, value) in new[]
        {
            ("haveCharacterList", "[\"Wizard\"]"), ("haveCharacterList", "[17]"), ("currCharacterType", "{\"val\":\"panda\"}"),
            ("currCharacterType", "{\"val\":-1}"), ("currCharacterType", "{\"val\":\"Panda, Lama\"}"),
        })
            data.Add(u, With(u, o => o[member] = JToken.Parse(value)), member);
        var g = DataType.GameSituation;
        data.Add(g, With(g, o => o["nextLineDic"] = new JObject { ["Lava"] = 3 }), "nextLineDic[Lava]");
        data.Add(g, With(g, o => o["saveInGameData"]!["gameEndState"] = "Over"), "saveInGameData.gameEndState");
        data.Add(g, With(g, o => o["saveInGameData"]!["gameEndState"] = 4), "saveInGameData.gameEndState");
        // An unknown kind costs the whole piece, so the warning names the piece by its index and
        // not the kind.
        data.Add(g, With(g, o => o["shapeDataList"]![0]!["onBlockTypes"] = JArray.Parse("[\"NormalBlock\",\"Glass\"]")), "shapeDataList[0]");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnknownValues))]
    public void A_value_the_game_does_not_know_is_dropped_alone_and_named_in_one_line(DataType type, string text, string member)
    {
        var key = type.ToString();
        using var f = new SaveFixture(new Dictionary<string, string> { [key] = text }).Start();
        f.Manager.InitData(DataType.GameSituation, f.FreshSituation(4));

        Assert.Equal(text, f.Prefs.GetString(key + GameDataManager2.BrokenSuffix));
        // This wording belongs to records given up entirely; here the record is repaired, although
        // its text is kept aside in the same way.
        Assert.DoesNotContain(f.Lines, l => l.Line.Contains("could not be used"));
        var warning = Assert.Single(f.Lines, l => l.Line.Contains(key + GameDataManager2.BrokenSuffix));
        Assert.Contains(member, warning.Line);
        // the repaired record is what the store holds now, and it reads cleanly
        Assert.NotEqual(text, f.Prefs.GetString(key));
        // 300 coins and a score of 12345 come from Fresh; a record replaced by the default would
        // not be expected to carry them.
        if (type == DataType.UserInfo) Assert.Equal(300, SaveJson.Deserialize<UserInfo>(f.Prefs.GetString(key)!).coin.val);
        else Assert.Equal(12345, SaveJson.Deserialize<GameSituation>(f.Prefs.GetString(key)!).saveInGameData.currScore);
    }

    /// <summary>
    /// The test looks for the word "number" in the story to choose the variant, so rewording these
    /// texts can change what is tested.
    /// </summary>
    [Theory]
    [InlineData("an owned and the equipped character of a later version")]
    [InlineData("an equipped character by an unknown number")]
    public void A_profile_with_characters_it_does_not_know_keeps_the_rest_and_the_text_aside(string story)
    {
        var profile = StartUpTests.StoredProfile();
        profile["haveCharacterList"] = JArray.Parse("[\"Tiger\", \"Wizard\", \"Panda\"]");
        profile["currCharacterType"] = story.Contains("number") ? JObject.Parse("{\"val\": 4096}") : JObject.Parse("{\"val\": \"Wizard\"}");
        var text = profile.ToString();
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = text });

        var user = GameDataManager2.userInfo_Cache;
        // The unknown Wizard is taken out of the middle and the order of the others stays.
        Assert.Equal(new[] { CharacterType.Tiger, CharacterType.Panda }, user.haveCharacterList);
        // The equipped character was unknown in both variants; Tiger is the first owned character
        // left.
        Assert.Equal(CharacterType.Tiger, user.currCharacterType.val);
        Assert.Equal((777, 12, 5400), (user.coin.val, user.star.val, user.highScore.val));
        Assert.Equal(new[] { 11, 14 }, user.unblockIdList);
        Assert.Equal(3, user.dailyRewardProgress.val);
        Assert.Equal(text, f.Prefs.GetString("UserInfo" + GameDataManager2.BrokenSuffix));
        // The repaired profile was also written back, so the next start reads what the game is
        // using now.
        Records.AssertSame(user, SaveJson.Deserialize<UserInfo>(f.Prefs.GetString("UserInfo")!));
        // With Wizard both owned and equipped there are two things to report, yet they share one
        // line.
        var warning = Assert.Single(f.Lines, l => l.Line.Contains("UserInfo" + GameDataManager2.BrokenSuffix));
        Assert.Contains("currCharacterType", warning.Line);
    }

    [Fact]
    public void A_game_with_block_kinds_and_states_it_does_not_know_keeps_its_board_and_drops_only_those()
    {
        // A second, untouched copy to compare with. This works because VariedSituation gives equal
        // contents on each call, and With starts from the same state.
        var situation = RoundTripTests.VariedSituation(GameEndState.None);
        var text = With(DataType.GameSituation, o =>
        {
            o["saveInGameData"]!["gameEndState"] = "Frozen";
            o["nextLineDic"]!["Lava"] = 3;
            o["shapeDataList"]![0]!["onBlockTypes"]![0] = "Glass";
        });
        using var f = new SaveFixture(new Dictionary<string, string> { ["GameSituation"] = text }).Start();
        var loaded = f.Manager.InitData(DataType.GameSituation, f.FreshSituation());
        // Written as a count so that a failure prints the logged lines.
        Assert.True(f.Lines.Count(l => l.Line.Contains("could not be used")) == 0, string.Join("\n", f.Lines.Select(l => l.Line)));

        Assert.Equal(GameEndState.None, loaded.saveInGameData.gameEndState);
        Assert.Equal(situation.saveInGameData.currScore, loaded.saveInGameData.currScore);
        Assert.Equal(situation.nextLineDic, loaded.nextLineDic);
        // The first piece holds the unknown "Glass" and is gone as a whole; the ones after it keep
        // their order.
        Assert.Equal(situation.shapeDataList.Skip(1).Select(p => p.shapeID), loaded.shapeDataList.Select(p => p.shapeID));
        Records.AssertSame(situation.boardData, loaded.boardData);
        Assert.Equal(text, f.Prefs.GetString("GameSituation" + GameDataManager2.BrokenSuffix));
    }

    [Fact]
    public void A_second_broken_text_replaces_the_first_backup_and_the_other_records_are_left_alone()
    {
        var profile = SaveJson.Serialize(UserInfo.CreateNew(5, 6, CharacterType.Panda));
        // The profile is readable and the offer record is not, so one start shows both treatments
        // side by side.
        using (var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = profile, ["AdInfo"] = "first" }))
        {
            Assert.Equal(5, GameDataManager2.userInfo_Cache.coin.val);
            Assert.Equal(profile, f.Prefs.GetString("UserInfo"));
            // The key is spelled out here, so a changed suffix constant fails this test; texts
            // already set aside lie under this name.
            Assert.Equal("first", f.Prefs.GetString("AdInfo.broken"));
            f.Prefs.SetString("AdInfo", "second");
            // Loading again on the same store acts as the next start. By now "AdInfo" holds
            // "second" and the backup still holds "first".
            f.Manager.InitGameDataManager2();
            Assert.Equal("second", f.Prefs.GetString("AdInfo.broken"));
            Assert.Equal(5, GameDataManager2.userInfo_Cache.coin.val);
        }
    }

    [Fact]
    public void A_direct_load_of_an_unreadable_text_keeps_it_aside_and_gives_back_the_default()
    {
        using var f = SaveFixture.Started();
        // Stored after the start, so the direct load below is the first to meet this text.
        f.Prefs.SetString("GameSituation", "{\"boardData\":[[");
        var fallback = new GameSituation();
        Assert.Same(fallback, f.Manager.LoadDataFromJson(DataType.GameSituation, fallback));
        Assert.Equal("{\"boardData\":[[", f.Prefs.GetString("GameSituation.broken"));
    }

    /// <summary>
    /// Member, stored value and expected value. A day of the year is valid from 1 to 366, so 0, 367
    /// and -2 turn into -1, while 1 stays. Reward progress stops at 7, the number of daily rewards.
    /// 2000000000 fits an int but is above MaxCounter, and values at a limit are left as they are.
    /// </summary>
    public static TheoryData<string, string, int> OutOfRangeCounters() => new()
    {
        { "coin", "-5", 0 },
        { "coin", "2000000000", SaveRepair.MaxCounter },
        { "star", "-1", 0 },
        { "highScore", "-70", 0 },
        { "highScore", "2147483647", SaveRepair.MaxCounter },
        { "lastDailyPopupDayOfYear", "0", -1 },
        { "lastDailyPopupDayOfYear", "367", -1 },
        { "lastDailyPopupDayOfYear", "-2", -1 },
        { "lastDailyPopupDayOfYear", "1", 1 },
        { "dailyRewardProgress", "-2", 0 },
        { "dailyRewardProgress", "99", 7 },
        { "dailyRewardProgress", "7", 7 },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeCounters))]
    public void Profile_counters_out_of_range_are_clamped_and_the_rest_kept(string member, string stored, int expected)
    {
        var profile = StartUpTests.StoredProfile();
        profile[member] = JObject.Parse("{\"val\":" + stored + "}");
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = profile.ToString() });
        // Ties the 7 in the table to the settings: with another number of rewards this fails first
        // and points at the cause.
        Assert.Equal(7, f.Setting.dailyRewards.Length);

        var user = GameDataManager2.userInfo_Cache;
        // Reflection lets one body check whichever counter the case names. The member must be a
        // public field of type SaveType<int>, spelled as in the saved record.
        var field = (SaveType<int>)typeof(UserInfo).GetField(member)!.GetValue(user)!;
        Assert.Equal(expected, field.val);
        // In the coin cases the coins are the value under test; in the others they must still be
        // the stored 777.
        Assert.Equal(member == "coin" ? expected : 777, user.coin.val);
        Assert.Equal(CharacterType.Tiger, user.currCharacterType.val);
        // Clamping keeps no copy of the old text, unlike the repair of unknown names.
        Assert.False(f.Prefs.HasKey("UserInfo.broken"));
    }

    [Fact]
    public void Repeated_characters_and_unlock_ids_are_kept_once()
    {
        var profile = StartUpTests.StoredProfile();
        // The 1 is Lama written as a number, so names and numbers may stand in one list. The first
        // occurrence sets the place: Tiger, Panda, Lama.
        profile["haveCharacterList"] = JArray.Parse("[\"Tiger\",\"Panda\",\"Tiger\",1,\"Panda\"]");
        profile["unblockIdList"] = JArray.Parse("[4,4,9,4]");
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["UserInfo"] = profile.ToString() });
        Assert.Equal(new[] { CharacterType.Tiger, CharacterType.Panda, CharacterType.Lama }, GameDataManager2.userInfo_Cache.haveCharacterList);
        Assert.Equal(new[] { 4, 9 }, GameDataManager2.userInfo_Cache.unblockIdList);
    }

    [Fact]
    public void An_offer_time_beyond_one_interval_is_brought_back_and_a_negative_count_cleared()
    {
        // Far dates without a zone, in UTC and with an offset. The first two sit at the very end
        // of what DateTime can hold, where a shift between zones could overflow.
        foreach (var far in new[] { "9999-12-31T23:59:59.9999999", "9999-12-31T23:59:59.9999999Z", "2200-01-01T00:00:00.0000000+09:00" })
        {
            var text = "{\"gameEndCount\":{\"val\":-3},\"coinAdPopupTime\":{\"val\":\"" + far + "\"}}";
            using var f = SaveFixture.Started(new Dictionary<string, string> { ["AdInfo"] = text });
            var ad = GameDataManager2.adInfo_Cache;
            Assert.Equal(0, ad.gameEndCount.val);
            // Taken after the load, so the repaired time can be no later than this; the minute
            // below it allows for a slow start.
            var expected = DateTime.Now.AddHours(f.Setting.coinEventHourInterval);
            Assert.InRange(ad.coinAdPopupTime.val, expected.AddMinutes(-1), expected);
            Assert.False(f.Prefs.HasKey("AdInfo.broken"));
        }

        // The earliest time there is, in any form, just means the offer is due.
        foreach (var early in new[] { "0001-01-01T00:00:00.0000000+14:00", "0001-01-01T00:00:00.0000000Z", "0001-01-01T00:00:00.0000000" })
        {
            var text = "{\"gameEndCount\":{\"val\":2},\"coinAdPopupTime\":{\"val\":\"" + early + "\"}}";
            using var f = SaveFixture.Started(new Dictionary<string, string> { ["AdInfo"] = text });
            // A loose bound, because conversion to local time may move the value by some hours.
            Assert.True(GameDataManager2.adInfo_Cache.coinAdPopupTime.val < DateTime.Now.AddYears(-2000));
            Assert.Equal(2, GameDataManager2.adInfo_Cache.gameEndCount.val);
            Assert.False(f.Prefs.HasKey("AdInfo.broken"));
        }
    }

    [Theory]
    [InlineData(null)]                                                    // the first start: a new record
    [InlineData("{\"gameEndCount\":{\"val\":1},\"coinAdPopupTime\":{\"val\":\"2300-01-01T00:00:00.0000000Z\"}}")] // repaired
    public void The_offer_time_a_start_sets_comes_from_the_world_clock(string? stored)
    {
        // a clock years away from the machine's, in a zone of its own: only the world's clock can give these times
        var utc = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // A zone made up here does not depend on the machine's zone data and has no daylight
        // saving.
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus nine", TimeSpan.FromHours(9), "plus nine", "plus nine");
        using var f = new SaveFixture(stored == null ? null : new Dictionary<string, string> { ["AdInfo"] = stored });
        // The clock has to be replaced before Start, because the offer time is set during the
        // start.
        var clock = f.Host.World.State<WallClock>();
        clock.UtcNow = () => utc;
        clock.LocalZone = zone;
        f.Start();

        // A new record makes the offer due at once, while a time too far ahead is brought back to
        // one full interval from now.
        var hours = stored == null ? 0 : f.Setting.coinEventHourInterval;
        // 07:08:09 in UTC is 16:08:09 at plus nine, so the stored time is local to the world's
        // zone.
        Assert.Equal(new DateTime(2031, 5, 6, 16, 8, 9).AddHours(hours), GameDataManager2.adInfo_Cache.coinAdPopupTime.val);
    }

    [Fact]
    public void Pieces_that_cannot_be_rebuilt_are_dropped_and_at_most_three_kept_in_order()
    {
        // The kinds list has one entry per filled cell: piece 1 fills three of its four cells and
        // names three kinds.
        JObject Piece(int id, string layout, string kinds) => new()
        {
            ["shapeID"] = id,
            ["blockArr"] = JArray.Parse(layout),
            ["onBlockTypes"] = JArray.Parse(kinds),
        };
        // Usable are 1, 10, 11 and 12. The others fail by a missing piece, a kind count that
        // differs from the filled cells, a length of six, no filled cell, the kind "None", a
        // negative id, or an absent layout or kinds list. Piece 10 shows that a length of five is
        // still accepted.
        var pieces = new JArray
        {
            Piece(1, "[[true,false],[true,true]]", "[\"NormalBlock\",\"NormalBlock\",\"LayerBlock2\"]"),
            JValue.CreateNull(),
            Piece(2, "[[true,true]]", "[\"NormalBlock\"]"),                                   // one kind short
            Piece(3, "[[true,true]]", "[\"NormalBlock\",\"NormalBlock\",\"NormalBlock\"]"),     // one kind too many
            Piece(4, "[[true],[true],[true],[true],[true],[true]]", "[\"NormalBlock\",\"NormalBlock\",\"NormalBlock\",\"NormalBlock\",\"NormalBlock\",\"NormalBlock\"]"),
            Piece(5, "[]", "[]"),
            Piece(6, "[[false,false]]", "[]"),
            Piece(7, "[[true]]", "[\"None\"]"),
            Piece(-1, "[[true]]", "[\"NormalBlock\"]"),
            new JObject { ["shapeID"] = 8, ["onBlockTypes"] = JArray.Parse("[\"NormalBlock\"]") },
            new JObject { ["shapeID"] = 9, ["blockArr"] = JArray.Parse("[[true]]") },
            Piece(10, "[[true,true,true,true,true]]", "[\"NormalBlock\",\"NormalBlock\",\"NormalBlock\",\"NormalBlock\",\"NormalBlock\"]"),
            Piece(11, "[[true]]", "[\"BoomBlock\"]"),
            Piece(12, "[[true]]", "[\"NormalBlock\"]"),
        };
        var text = With(DataType.GameSituation, o =>
        {
            // Bad counters go into the same record, to show that dropping pieces and clamping
            // numbers work together.
            o["shapeDataList"] = pieces;
            o["saveInGameData"]!["currScore"] = -10;
            o["saveInGameData"]!["leftChangeItemCount"] = -1;
            o["saveInGameData"]!["breakLineCount"] = int.MaxValue;
            o["nextLineDic"] = JObject.Parse("{\"BoomBlock\":-4,\"LayerBlock2\":12}");
            o["spawnBoomCount"] = JObject.Parse("{\"val\":-2}");
        });
        using var f = SaveFixture.Started(new Dictionary<string, string> { ["GameSituation"] = text });
        var s = f.Manager.InitData(DataType.GameSituation, f.FreshSituation());

        // Piece 12 is usable but comes fourth, so it is cut. The limit counts usable pieces:
        // counting stored entries would have left just piece 1.
        Assert.Equal(new[] { 1, 10, 11 }, s.shapeDataList.Select(p => p.shapeID));
        Assert.Equal(new[] { OnBlockType.NormalBlock, OnBlockType.NormalBlock, OnBlockType.LayerBlock2 }, s.shapeDataList[0].onBlockTypes);
        Assert.Equal(0, s.saveInGameData.currScore);
        Assert.Equal(0, s.saveInGameData.leftChangeItemCount);
        Assert.Equal(SaveRepair.MaxCounter, s.saveInGameData.breakLineCount);
        // The negative count becomes 0 and its key stays in the dictionary; the valid 12 beside it
        // is untouched.
        Assert.Equal(0, s.nextLineDic[OnBlockType.BoomBlock]);
        Assert.Equal(12, s.nextLineDic[OnBlockType.LayerBlock2]);
        Assert.Equal(0, s.spawnBoomCount.val);
        // The board and the rest are kept as stored.
        Records.AssertSame(RoundTripTests.VariedSituation(GameEndState.None).boardData, s.boardData);
        Assert.Equal(new[] { 8, 3, 15 }, s.ignoreBlockIdList);
        // Dropping pieces for their layout leaves no backup, whereas a piece with an unknown kind
        // name does.
        Assert.False(f.Prefs.HasKey("GameSituation.broken"));
    }
}
