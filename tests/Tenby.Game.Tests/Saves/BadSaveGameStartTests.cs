/*
 * Starts the whole game over a store in which one record's text has been damaged, plays one piece,
 * and starts again over the same store. Cases yields rows of key, text and expected outcome, built
 * by editing sound records from Fresh or by writing raw text. The theory stores the text before
 * the first start, and the outcome decides what it checks about the copy put aside under the key
 * plus BrokenSuffix and about the log. FirstFit and DragTo make the one move, and BlocksOn
 * measures its effect. The first game is disposed before the second opens, so the second sees what
 * the first left.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

/// <summary>
/// The whole game started over a store holding one damaged record: it reaches the title, play opens the in-game
/// screen on a fresh or repaired game, a piece can be placed, and the store is sound for the next start.
/// </summary>
public class BadSaveGameStartTests
{
    /// <summary>
    /// Expects the text unchanged under the suffixed key, a single log line saying the record could
    /// not be used, and play on a fresh game.
    /// </summary>
    private const string Broken = "broken";
    /// <summary>
    /// Expects no copy put aside and no log line about one: the values are corrected in place.
    /// </summary>
    private const string Repaired = "repaired";
    // values of a later version: the rest is kept and the text put aside
    private const string Kept = "kept";

    // A light game in progress: a few blocks bottom left, one piece in the slots.
    private static GameSituation Light()
    {
        // The reset comes before the cells, counters and piece, so nothing it sets can replace
        // them.
        var s = new GameSituation();
        s.ResetGameSituation(3);
        s.boardData[0, 9] = new SaveBlockData(OnBlockType.NormalBlock, 1);
        s.boardData[1, 9] = new SaveBlockData(OnBlockType.LayerBlock2, 1);
        s.saveInGameData.currScore = 40;
        s.saveInGameData.breakLineCount = 2;
        // The grid is indexed [x, y], so [2, 1] is two wide and one high, and the kinds list has
        // one entry for each of the two filled cells.
        s.shapeDataList.Add(new SaveShapeData
        {
            shapeID = 1,
            blockArr = new bool[2, 1] { { true }, { true } },
            onBlockTypes = new List<OnBlockType> { OnBlockType.NormalBlock, OnBlockType.NormalBlock },
        });
        return s;
    }

    private static string Fresh(string key) => key switch
    {
        "UserInfo" => SaveJson.Serialize(UserInfo.CreateNew(300, 0, CharacterType.Panda)),
        "AdInfo" => SaveJson.Serialize(AdInfo.CreateNew(DateTime.Now)),
        _ => SaveJson.Serialize(Light()),
    };

    /// <summary>
    /// Starts from sound text, so a row departs from a good record just in what its change touches.
    /// </summary>
    private static string With(string key, Action<JObject> change) => SavedJson.Edit(Fresh(key), change);

    private static JArray Board(int columns, int rows, Func<int, int, JToken?>? cell = null) =>
        SavedJson.Board(columns, rows, new JObject { ["onBlockType"] = "None", ["shapeID"] = 0 }, cell);

    private static readonly string[] Keys = { "UserInfo", "GameSituation", "AdInfo" };

    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        // Each key gets 13 rows: eleven texts that are no usable record and two cut from a sound
        // one. "{} {}" shows that content after a complete object also condemns the text, and the
        // runs of 5000 and 3000 open brackets do the same for very deep nesting.
        foreach (var key in Keys)
        {
            var fresh = Fresh(key);
            // garbage
            foreach (var text in new[] { "", "NULL", "null", "~~ not json ~~", "[]", "42", "\"text\"", "{} {}", new string('[', 5000), new string('{', 3000),
                "{\"a\":" + new string('x', 1 << 20) + "}" })
                data.Add(key, text, Broken);
            // truncated
            data.Add(key, fresh[..(fresh.Length / 2)], Broken);
            // Losing just the closing brace leaves the members complete, yet the text still counts
            // as broken and not as a record to repair.
            data.Add(key, fresh[..^1], Broken);
        }

        // wrong types and values beyond any number the record holds
        foreach (var member in new[]
        {
            "\"coin\":\"lots\"", "\"coin\":[1]", "\"star\":{\"val\":true}", "\"highScore\":{\"val\":99999999999999999999}",
            "\"haveCharacterList\":\"Panda\"",
            "\"unblockIdList\":{\"a\":1}", "\"userSoundInfo\":7", "\"isFirstTutorial\":{\"val\":\"yes\"}",
        })
            data.Add("UserInfo", "{" + member + "}", Broken);
        // The count is an int, so 1e12 lies past its top of 2147483647, and a bare 12345 is not
        // taken as a date.
        foreach (var member in new[]
        {
            "\"gameEndCount\":\"many\"", "\"gameEndCount\":{\"val\":1e12}", "\"coinAdPopupTime\":{\"val\":\"tomorrow\"}",
            "\"coinAdPopupTime\":{\"val\":12345}",
        })
            data.Add("AdInfo", "{" + member + "}", Broken);

        const string g = "GameSituation";
        data.Add(g, With(g, o => o["saveInGameData"]!["currScore"] = "a lot"), Broken);
        data.Add(g, With(g, o => o["saveInGameData"]!["currScore"] = 1e30), Broken);
        data.Add(g, With(g, o => o["shapeDataList"] = "three"), Broken);
        data.Add(g, With(g, o => o["nextLineDic"] = new JObject { ["BoomBlock"] = "soon" }), Broken);
        // 4294967296 is 2 to the power 32, which an unchecked cast to int would turn into a
        // harmless-looking 0; the row demands that it is refused instead.
        data.Add(g, With(g, o => o["totalLinesForStar"] = JObject.Parse("{\"val\":4294967296}")), Broken);
        // boards of the wrong size
        data.Add(g, With(g, o => o["boardData"] = Board(9, 10)), Broken);
        // Ten columns of ten cells is the accepted size: one row too many is refused just like one
        // column too few, not cropped or padded.
        data.Add(g, With(g, o => o["boardData"] = Board(10, 11)), Broken);
        data.Add(g, With(g, o => o["boardData"] = Board(200, 200)), Broken);
        data.Add(g, With(g, o => o["boardData"] = new JArray()), Broken);
        // Column 4 is left with nine cells while the outer array still has ten, so a check of the
        // column count alone would let this board through.
        data.Add(g, With(g, o => { var b = Board(10, 10); ((JArray)b[4]).RemoveAt(0); o["boardData"] = b; }), Broken);
        // unknown block kinds
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 9 && y == 0 ? new JObject { ["onBlockType"] = "Lava" } : null)), Broken);
        // A number that is no block kind, here down the whole of column 2, breaks the record just
        // as the unknown name above does.
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x == 2 ? new JObject { ["onBlockType"] = 77 } : null)), Broken);
        // values of a later version
        data.Add("UserInfo", "{\"haveCharacterList\":[\"Wizard\"]}", Kept);
        data.Add("UserInfo", "{\"currCharacterType\":{\"val\":4096}}", Kept);
        data.Add(g, With(g, o => o["saveInGameData"]!["gameEndState"] = "Over"), Kept);
        // The same unknown name breaks the record when it stands in a board cell, but as a cycle
        // key it leaves the rest usable.
        data.Add(g, With(g, o => o["nextLineDic"] = new JObject { ["Lava"] = 3 }), Kept);
        // a cycle numbered beyond the block kinds reads, and is dropped on its own
        data.Add(g, With(g, o => o["nextLineDic"] = new JObject { ["9"] = 3, ["BoomBlock"] = 4 }), Repaired);

        // Readable texts with values at the edge: the game resumes on them, corrected where needed.
        data.Add(g, With(g, o =>
        {
            // These numbers still fit an int, so they pass the parser and it is the repair that
            // has to bring them into range. A score left at int.MaxValue would overflow with the
            // next point.
            var play = o["saveInGameData"]!;
            play["currScore"] = int.MaxValue;
            play["breakLineCount"] = int.MaxValue;
            play["leftChangeItemCount"] = int.MaxValue;
            o["nextLineDic"] = new JObject { ["BoomBlock"] = int.MaxValue, ["LayerBlock2"] = int.MinValue };
            o["totalLinesForStar"] = new JObject { ["val"] = int.MaxValue };
            o["spawnBoomCount"] = new JObject { ["val"] = int.MaxValue };
        }), Repaired);
        // Fills the nine cells of the top left corner with valid blocks whose shape id is the
        // largest int.
        data.Add(g, With(g, o => o["boardData"] = Board(10, 10, (x, y) => x < 3 && y < 3
            ? new JObject { ["onBlockType"] = "NormalBlock", ["shapeID"] = int.MaxValue } : null)), Repaired);
        data.Add(g, With(g, o =>
        {
            o["shapeDataList"]![0]!["shapeID"] = int.MaxValue;
            // Mixes an id that is too large, a negative one and repeated zeros in one list.
            o["ignoreBlockIdList"] = new JArray(int.MaxValue, -1, 0, 0, 0, 0);
        }), Repaired);
        data.Add(g, With(g, o => o["shapeDataList"]![0]!["onBlockTypes"] = JArray.Parse("[\"BoomBlock\",\"BoomRangeBlock\"]")), Repaired);
        // Three bad pieces at once: a null, one without a grid, and one whose filled cell has the
        // kind None. The theory still wants one to three playable pieces afterwards.
        data.Add(g, With(g, o => o["shapeDataList"] = JArray.Parse("[null,{\"shapeID\":3},{\"blockArr\":[[true]],\"onBlockTypes\":[\"None\"]}]")), Repaired);
        data.Add("UserInfo", With("UserInfo", o =>
        {
            o["coin"] = new JObject { ["val"] = int.MaxValue };
            o["star"] = new JObject { ["val"] = int.MinValue };
            o["highScore"] = new JObject { ["val"] = int.MaxValue };
            o["unblockIdList"] = new JArray(int.MaxValue, -5, 2, 2);
            o["dailyRewardProgress"] = new JObject { ["val"] = int.MaxValue };
            o["lastDailyPopupDayOfYear"] = new JObject { ["val"] = int.MinValue };
        }), Repaired);
        data.Add("AdInfo", With("AdInfo", o =>
        {
            o["gameEndCount"] = new JObject { ["val"] = int.MaxValue };
            // This is the last tick a DateTime can hold, so adding any time to it would throw.
            o["coinAdPopupTime"] = new JObject { ["val"] = "9999-12-31T23:59:59.9999999Z" };
        }), Repaired);
        // A record of members it does not have loads as its defaults.
        foreach (var key in new[] { "GameSituation", "AdInfo" })
            data.Add(key, "{\"coin\":\"" + new string('9', 1 << 20) + "\"}", Repaired);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_plays_over_a_damaged_record(string key, string text, string outcome)
    {
        var prefs = new MemoryPreferenceStore();
        // Just this one key is filled, so the other records start with nothing stored.
        prefs.SetString(key, text);
        bool broken = outcome == Broken;

        using (var game = TestGame.Start(prefs))
        {
            game.Tap("PlayButton");
            Assert.True(game.WaitForScene(SceneType.InGameScene), "the in-game screen did not show");
            game.Advance(0.6f);

            var controller = InGameController.Instance;
            var board = controller.gameBoard!;
            var pieces = controller.shapeGenerator!.shapeList;
            // A damaged UserInfo or AdInfo also means a fresh game, because no GameSituation was
            // stored beside it.
            bool freshGame = broken || key != "GameSituation";
            if (freshGame)
            {
                Assert.Equal(3, pieces.Count);
                Assert.Equal(0, BlocksOn(board));
                Assert.Equal(0, InGameData.Instance.Score);
            }
            else
            {
                // A repair may drop pieces, so the slots need not be full, but at least one piece
                // has to remain.
                Assert.InRange(pieces.Count, 1, 3);
                Assert.InRange(InGameData.Instance.Score, 0, SaveRepair.MaxCounter);
            }
            Assert.All(pieces, p => Assert.InRange(p.BlockCount, 1, SaveRepair.MaxShapeSide * SaveRepair.MaxShapeSide));

            // The game plays: a piece that fits somewhere lands there.
            var (piece, at) = FirstFit(board, pieces);
            // On an empty board some piece must fit. A resumed board may have no room, and then
            // the move is skipped.
            if (freshGame) Assert.NotNull(piece);
            if (piece != null)
            {
                // Taken before the drag, since the move changes both the board and the list of
                // pieces.
                int before = BlocksOn(board), cells = piece.BlockCount, count = pieces.Count;
                DragTo(game, board, piece, at);
                // A line clear removes blocks while it runs, so counting waits for it to end, for
                // 10 seconds at most.
                game.AdvanceUntil(() => !controller.isLineClearAnimating, 10f);
                game.Advance(0.5f);
                // The count grows by the piece's cells unless a line was cleared; a score above
                // zero is accepted for that case.
                Assert.True(BlocksOn(board) == before + cells || InGameData.Instance.Score > 0, "the piece did not land");
                // Three pieces become two, while placing the last one may refill the slots to
                // three.
                Assert.True(pieces.Count == count - 1 || (count == 1 && pieces.Count == 3), "the slots were not updated");
            }

            Assert.Empty(game.Errors);
            var asides = game.Logs.Where(l => l.Contains(GameDataManager2.BrokenSuffix)).ToList();
            if (broken)
            {
                Assert.Equal(text, prefs.GetString(key + GameDataManager2.BrokenSuffix));
                // Assert.Single fails on no line as well as on several, so the text must be put
                // aside exactly once.
                Assert.StartsWith("Saved record " + key + " could not be used", Assert.Single(asides));
            }
            else if (outcome == Kept)
            {
                Assert.Equal(text, prefs.GetString(key + GameDataManager2.BrokenSuffix));
                // The colon straight after the key tells this message from the one for an unusable
                // record.
                Assert.StartsWith("Saved record " + key + ": ", Assert.Single(asides));
            }
            else
            {
                Assert.True(asides.Count == 0, string.Join("\n", asides));
                Assert.False(prefs.HasKey(key + GameDataManager2.BrokenSuffix));
            }
        }

        // Whatever the game wrote is read back at the next start without being put aside again.
        using (var again = TestGame.Start(prefs))
        {
            Assert.Empty(again.Errors);
            Assert.DoesNotContain(again.Logs, l => l.Contains(GameDataManager2.BrokenSuffix));
            // Looks for leftover extremes in the stored text: a counter still written as
            // "val":2147483647 means that its correction was not saved.
            foreach (var k in Keys)
                if (prefs.HasKey(k)) Assert.DoesNotContain("\"val\":" + int.MaxValue, prefs.GetString(k)!);
        }
    }

    /// <summary>
    /// An empty cell is null on the live board, unlike in the saved grid, where it is a cell of
    /// kind None.
    /// </summary>
    private static int BlocksOn(GameBoard board)
    {
        int n = 0;
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if (board.OnBoard(x, y) != null) n++;
        return n;
    }

    /// <summary>
    /// Tries the pieces in slot order and each position row by row from the top. The bounds keep
    /// the whole grid on the board: a piece three wide and two high is tried at x 0 to 7 and y 0 to
    /// 8. Gives a null piece when nothing fits.
    /// </summary>
    private static (Shape? piece, IntVec2 at) FirstFit(GameBoard board, List<Shape> pieces)
    {
        foreach (var piece in pieces)
        {
            int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
            for (int y = 0; y + h <= 10; y++)
                for (int x = 0; x + w <= 10; x++)
                    if (board.rules.IsCorrectBlockOnBoard(piece.blockArr, new IntVec2(x, y))) return (piece, new IntVec2(x, y));
        }
        return (null, default);
    }

    // Drags the piece so that its top-left cell lands on the cell.
    private static void DragTo(TestGame game, GameBoard board, Shape piece, IntVec2 at)
    {
        // The drag aims at the cell under the piece's middle, not its top-left one. Integer
        // division gives the offset: (1, 1) for a 3 by 2 piece, (0, 0) for 2 by 1 and (0, 2) for 1
        // by 4.
        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
        var cell = board.GetBoardBlockTrs(new IntVec2(at.x + (w - 1) / 2, at.y + h / 2)).Position;
        var pivot = new Vector2(cell.X + 5, cell.Y + 5);
        var from = piece.Transform.Position;
        // The held piece is shown fingerShowHeight away from the pointer along y, so the release
        // point is set back by that much.
        game.Host.Drag(new Vector2(from.X, from.Y), pivot - new Vector2(0, piece.fingerShowHeight), 0.3f);
    }
}
