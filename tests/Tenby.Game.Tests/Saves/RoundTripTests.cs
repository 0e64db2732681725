/*
 * Checks that records written by the save code read back equal, and pins the form of the text. The
 * record tests save through the manager of a started SaveFixture, read back with defaults that
 * differ from what was saved, so that a silent fall back to the defaults would show, and compare
 * with Records.AssertSame. The text tests call SaveJson directly and need no host. VariedSituation
 * supplies the populated game for both kinds.
 */
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

public class RoundTripTests
{
    /// <summary>
    /// Builds a game whose values mostly differ from one another, so that a lost, swapped or
    /// transposed member shows up in the comparison. The end state also decides isCounting.
    /// </summary>
    internal static GameSituation VariedSituation(GameEndState endState)
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        var kinds = Enum.GetValues<OnBlockType>();
        // Cells where the sum divides by 4, such as (0, 0), stay as the reset left them. The
        // formulas weigh x and y differently, so a transposed board is noticed: (0, 1) gets shape
        // id 1 while (1, 0) gets 10.
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if ((x * 7 + y * 3) % 4 != 0)
                    s.boardData[x, y] = new SaveBlockData(kinds[(x + 2 * y) % kinds.Length], (x * 10 + y) % 23);
        s.shapeDataList.Add(new SaveShapeData
        {
            shapeID = 2,
            // A T with its stem down, three wide and two high: [x, y].
            blockArr = new bool[3, 2] { { true, false }, { true, true }, { true, false } },
            onBlockTypes = new List<OnBlockType> { OnBlockType.NormalBlock, OnBlockType.LayerBlock2, OnBlockType.NormalBlock, OnBlockType.NormalBlock },
        });
        // One wide and four high, so swapping the dimensions on the way through the text would
        // change its shape.
        s.shapeDataList.Add(new SaveShapeData
        {
            shapeID = 17,
            blockArr = new bool[1, 4] { { true, true, true, true } },
            onBlockTypes = new List<OnBlockType> { OnBlockType.LayerBlock2, OnBlockType.NormalBlock, OnBlockType.NormalBlock, OnBlockType.LayerBlock2 },
        });
        // Shape id 0 is a real value here and has to survive as such.
        s.shapeDataList.Add(new SaveShapeData
        {
            shapeID = 0,
            blockArr = new bool[1, 1] { { true } },
            onBlockTypes = new List<OnBlockType> { OnBlockType.NormalBlock },
        });
        s.saveInGameData = new SaveInGameData
        {
            currScore = 12345,
            breakLineCount = 61,
            leftChangeItemCount = 1,
            isReviveRespone = true,
            isCounting = endState == GameEndState.EndCount,
            isCounted = true,
            isShowBestScore = false,
            gameEndState = endState,
        };
        // The entry with 0 must come back as an entry: the comparison checks the key count and
        // each key, so dropping zeros would fail.
        s.nextLineDic = new Dictionary<OnBlockType, int>
        {
            [OnBlockType.BoomBlock] = 14,
            [OnBlockType.LayerBlock2] = 0,
            [OnBlockType.BoomRangeBlock] = 92,
        };
        // Deliberately unsorted, because lists are compared position by position and must keep
        // their order.
        s.ignoreBlockIdList = new List<int> { 8, 3, 15 };
        s.totalLinesForStar = new SaveType<int>(7);
        s.spawnBoomCount = new SaveType<int>(2);
        return s;
    }

    [Theory]
    [InlineData(GameEndState.None)]
    [InlineData(GameEndState.EndCount)]
    [InlineData(GameEndState.ReviveBoard)]
    [InlineData(GameEndState.GameEnd)]
    public void A_game_situation_comes_back_unchanged(GameEndState endState)
    {
        using var f = SaveFixture.Started();
        var saved = VariedSituation(endState);
        // Guards the fixture itself: a number or reference field added to the record later, but
        // not set in VariedSituation, fails here instead of passing the round trip unnoticed.
        Records.AssertEveryFieldSet(saved);
        f.Manager.SaveDataToJson(DataType.GameSituation, saved);

        // Reads the stored text by both routes, InitData with a reset game as the default and
        // LoadDataFromJson with a bare one; neither default may show through.
        var viaInit = f.Manager.InitData(DataType.GameSituation, f.FreshSituation());
        Records.AssertSame(saved, viaInit);
        Records.AssertSame(saved, f.Manager.LoadDataFromJson(DataType.GameSituation, new GameSituation()));
        Assert.False(f.Prefs.HasKey("GameSituation" + GameDataManager2.BrokenSuffix));
    }

    [Fact]
    public void A_profile_comes_back_unchanged()
    {
        using var f = SaveFixture.Started();
        var user = new UserInfo
        {
            coin = new SaveType<int>(98765),
            star = new SaveType<int>(31),
            highScore = new SaveType<int>(44444),
            haveCharacterList = new List<CharacterType> { CharacterType.Panda, CharacterType.Dragon, CharacterType.MrNacho },
            currCharacterType = new SaveType<CharacterType>(CharacterType.Dragon),
            unblockIdList = new List<int> { 12, 19, 20 },
            userSoundInfo = new UserSoundInfo(false, true),
            isItemUseFirst = new SaveType<bool>(false),
            isFirstTutorial = new SaveType<bool>(false),
            isFirstUseItem = new SaveType<bool>(true),
            lastDailyPopupDayOfYear = new SaveType<int>(366),
            dailyRewardProgress = new SaveType<int>(7),
        };
        Records.AssertEveryFieldSet(user);
        f.Manager.SaveDataToJson(DataType.UserInfo, user);
        // The default has no coins and the character Panda, so it cannot be mistaken for the saved
        // 98765 coins and Dragon.
        Records.AssertSame(user, f.Manager.InitData(DataType.UserInfo, UserInfo.CreateNew(0, 0, CharacterType.Panda)));
    }

    /// <summary>
    /// Covers the local, UTC and unspecified kinds. The odd ticks of 100 nanoseconds would be lost
    /// if the text stopped at milliseconds, and the leap day value is one tick short of 1 March.
    /// </summary>
    public static TheoryData<DateTime> OfferTimes() => new()
    {
        DateTime.Now.AddMinutes(-3).AddTicks(7),
        DateTime.Now.AddHours(1),
        new DateTime(2020, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(9_999_999),
        DateTime.SpecifyKind(new DateTime(2024, 7, 1, 6, 30, 0).AddTicks(1), DateTimeKind.Unspecified),
        DateTime.MinValue,
    };

    [Theory]
    [MemberData(nameof(OfferTimes))]
    public void An_offer_record_comes_back_with_the_same_ticks_and_kind(DateTime when)
    {
        using var f = SaveFixture.Started();
        var ad = new AdInfo { gameEndCount = new SaveType<int>(57), coinAdPopupTime = new SaveType<DateTime>(when) };
        f.Manager.SaveDataToJson(DataType.AdInfo, ad);
        Records.AssertSame(ad, f.Manager.InitData(DataType.AdInfo, AdInfo.CreateNew(DateTime.Now)));
        // The "o" format writes seven fraction digits plus an offset, a Z or nothing, which is how
        // both ticks and kind survive.
        Assert.Contains(when.ToString("o"), f.Prefs.GetString("AdInfo"));
    }

    [Fact]
    public void The_text_names_enums_and_writes_grids_as_arrays_of_columns()
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        s.boardData[0, 1] = new SaveBlockData(OnBlockType.BoomRangeBlock, 6);
        s.nextLineDic[OnBlockType.BoomBlock] = 5;
        var text = SaveJson.Serialize(s);
        // Cells [0, 0] and [0, 1] stand next to each other in the text, which shows that y runs
        // inside each column's array.
        Assert.Contains("{\"onBlockType\":\"None\",\"shapeID\":0},{\"onBlockType\":\"BoomRangeBlock\",\"shapeID\":6}", text);
        Assert.Contains("\"nextLineDic\":{\"BoomBlock\":5}", text);
        Assert.Contains("\"gameEndState\":\"None\"", text);

        // Kinds stored by value in older texts are read as well.
        var byValue = text.Replace("\"BoomRangeBlock\"", "4");
        // The bare 4 is the enum's number for BoomRangeBlock; reading takes either form, although
        // writing gives the name.
        Assert.Equal(OnBlockType.BoomRangeBlock, SaveJson.Deserialize<GameSituation>(byValue).boardData[0, 1].onBlockType);
    }

    [Fact]
    public void Cells_written_by_the_quick_writer_read_as_the_field_by_field_writer_writes_them()
    {
        var s = VariedSituation(GameEndState.None);
        // An undefined kind has no name to write, and the next line adds a missing cell; the two
        // writers must agree on both.
        s.boardData[3, 3] = new SaveBlockData((OnBlockType)99, 4); // a kind of a later version
        s.boardData[4, 4] = null!;
        // Copies the shared settings but leaves out SaveBlockDataWriter, so that converter is the
        // one intended difference. A setting added to SaveJson.Settings that affects the text has
        // to be copied here too.
        var plain = new Newtonsoft.Json.JsonSerializerSettings
        {
            Formatting = SaveJson.Settings.Formatting,
            NullValueHandling = SaveJson.Settings.NullValueHandling,
            Culture = SaveJson.Settings.Culture,
            Converters = SaveJson.Settings.Converters.Where(c => c is not SaveBlockDataWriter).ToList(),
        };
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(s, plain), SaveJson.Serialize(s));
    }
}
