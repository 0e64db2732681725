/*
 * Compares the text from SaveWriter with SaveJson.Serialize for the same object, so the serializer
 * is the reference and no expected text is spelled out here. The theory passes names, and Named
 * builds the matching situation for each run. The fact sends several record types through one
 * writer, with a failing write between rounds, to show that nothing left over from one call
 * reaches the next.
 */
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

/// <summary>The saves' own writer gives, character for character, the text the serializer gives.</summary>
public class SaveWriterTests
{
    /// <summary>
    /// Indexes the first two shapes before adding more, so VariedSituation must supply at least
    /// two. The changes mix nulls, enum values cast from bare numbers, extreme integers and a 0 by
    /// 0 shape into one situation.
    /// </summary>
    private static GameSituation Odd()
    {
        var s = RoundTripTests.VariedSituation(GameEndState.EndCount);
        s.boardData[0, 0] = null!;
        s.boardData[9, 9] = new SaveBlockData((OnBlockType)9, -4);
        s.boardData[3, 5] = new SaveBlockData(OnBlockType.BoomRangeBlock, int.MaxValue);
        s.shapeDataList[0].slot = 2;
        s.shapeDataList[1].onBlockTypes.Add((OnBlockType)42);
        s.shapeDataList.Add(null!);
        s.shapeDataList.Add(new SaveShapeData { shapeID = int.MinValue, blockArr = null!, onBlockTypes = null!, slot = 0 });
        s.shapeDataList.Add(new SaveShapeData { shapeID = 1, blockArr = new bool[0, 0], onBlockTypes = new List<OnBlockType>() });
        s.nextLineDic[(OnBlockType)77] = 5;
        s.ignoreBlockIdList = new List<int> { 3, -1, 0 };
        s.saveInGameData.gameEndState = (GameEndState)12;
        s.totalLinesForStar = null!;
        return s;
    }

    private static GameSituation NoMembers() => new();

    private static GameSituation EmptyInside()
    {
        var s = new GameSituation();
        s.ResetGameSituation(0);
        // Three columns without cells: neither a null board nor a filled one, so the outer level
        // is still walked.
        s.boardData = new SaveBlockData[3, 0];
        s.nextLineDic.Clear();
        return s;
    }

    public static TheoryData<string> Situations => new() { "fresh", "varied", "odd", "no members", "empty inside" };

    /// <summary>
    /// The last arm takes "empty inside" and also a misspelt name, so a name added to Situations
    /// needs its own arm or it would silently test EmptyInside.
    /// </summary>
    private static GameSituation Named(string name) => name switch
    {
        "fresh" => Fresh(),
        "varied" => RoundTripTests.VariedSituation(GameEndState.ReviveBoard),
        "odd" => Odd(),
        "no members" => NoMembers(),
        _ => EmptyInside(),
    };

    private static GameSituation Fresh()
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        return s;
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_running_game_is_written_as_the_serializer_writes_it(string name)
    {
        var situation = Named(name);
        var writer = new SaveWriter();
        Assert.Equal(SaveJson.Serialize(situation), writer.Write(situation).ToString());
    }

    private sealed class Unwritable
    {
        public int before = 1;
        public int Broken => throw new InvalidOperationException("no value");
    }

    [Fact]
    public void One_writer_gives_whole_records_one_after_another_and_after_one_that_failed()
    {
        var writer = new SaveWriter();
        var user = UserInfo.CreateNew(300, 2, CharacterType.Panda);
        var offers = AdInfo.CreateNew(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var varied = RoundTripTests.VariedSituation(GameEndState.None);
        // The second round writes the user right after a failed write; the line after the loop
        // does the same for the last failure.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(SaveJson.Serialize(user), writer.Write(user).ToString());
            Assert.Equal(SaveJson.Serialize(varied), writer.Write(varied).ToString());
            Assert.Equal(SaveJson.Serialize(offers), writer.Write(offers).ToString());
            Assert.ThrowsAny<Exception>(() => writer.Write(new Unwritable()).ToString());
        }
        Assert.Equal(SaveJson.Serialize(user), writer.Write(user).ToString());
    }
}
