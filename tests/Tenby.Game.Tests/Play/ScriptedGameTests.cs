/*
 * Plays short scripted games from prepared boards and checks score, clears, stored record and
 * dealt pieces after a drop. A drop adds the points of the broken lines first and then one point
 * per placed cell. Data.Score changes at once, while lastScore and the shown score wait for the
 * break animation, so SettleClear has to run before the cleared board is read. Boards are ten
 * strings of ten characters, where the string index is y and the character index is x.
 */
using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;

namespace Tenby.Game.Tests.Play;

public class ScriptedGameTests
{
    /// <summary>
    /// Row 9 lacks columns 0 to 2, so a bar of three cells dropped at (0, 9) completes it.
    /// </summary>
    private static readonly string[] BottomRowGap =
    {
        "..........", "..........", "..........", "..........", "..........",
        "..........", "..........", "..........", "..........", "...#######",
    };

    [Fact]
    public void A_game_of_placements_scores_clears_saves_each_step_and_deals_a_fresh_set()
    {
        var situation = InGamePlay.Situation(BottomRowGap,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"), InGamePlay.Piece(1, "##"));
        using var p = InGamePlay.Start(situation);
        var scores = new List<int>();
        // Kept in a variable so that the finally block can take off this same delegate.
        Action<int> record = scores.Add;
        p.Data.OnNotifyChangedScore += record;
        try
        {
            // a line: the line's points come first, then the blocks'; the shown score waits for the clear
            var first = p.Piece(0);
            p.DragTo(first, 0, 9);
            Assert.True(first.isAttached);
            // One line gives 10, then the three cells of the bar make it 13, each step with its
            // own notification.
            Assert.Equal(new[] { 10, 13 }, scores);
            Assert.Equal(0, p.Data.lastScore);
            Assert.True(p.Controller.isLineClearAnimating);
            Assert.Equal("0", CurrScore(p));
            Assert.Equal(1, p.Data.BreakLineCount);

            // once the break has played, the score shows the clear and the gained points pop up beside it
            var adding = p.Game.Get("AddingScore");
            Assert.True(p.Game.AdvanceUntil(() => adding.GetComponent<AddingScore>()!.IsShowing, 5f));
            Assert.Equal("13", CurrScore(p));
            Assert.Equal("13", adding.Transform.Find("AddingText")!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal("+", adding.Transform.Find("Plus")!.GameObject.GetComponent<Text>()!.Value);
            p.SettleClear();
            Assert.Equal(13, p.Data.lastScore);
            Assert.Equal(InGamePlay.Empty, p.Render());
            Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(p.Stored().boardData));
            Assert.Equal(13, p.Stored().saveInGameData.currScore);

            // no line: the score and lastScore move together at once
            p.DragTo(p.Piece(0), 5, 5);
            // The placed bar has left the list, so Piece(0) was the single cell this time: 13 + 1
            // = 14.
            Assert.Equal(14, p.Data.Score);
            Assert.Equal(14, p.Data.lastScore);
            var stored = p.Stored();
            Assert.Equal(p.Render(), InGamePlay.Rows(stored.boardData));
            Assert.Single(stored.shapeDataList);
            Assert.Equal(1, stored.shapeDataList[0].shapeID);

            // the last piece: a fresh set of three slides in, and is what is saved
            p.DragTo(p.Piece(0), 0, 0);
            Assert.Equal(16, p.Data.Score);
            Assert.Equal(3, p.Gen.shapeList.Count);
            Assert.All(p.Gen.shapeList, s => Assert.False(s.isAttached));
            stored = p.Stored();
            Assert.Equal(new[] { "##........", "..........", "..........", "..........", "..........",
                ".....#....", "..........", "..........", "..........", ".........." }, InGamePlay.Rows(stored.boardData));
            Assert.Equal(p.Gen.shapeList.Select(s => s.shapeID), stored.shapeDataList.Select(s => s.shapeID));
            Assert.Empty(p.Game.Errors);
        }
        finally
        {
            // Taking the last handler off a delegate leaves null, so an empty handler steps in and
            // the field stays callable.
            p.Data.OnNotifyChangedScore = (p.Data.OnNotifyChangedScore - record) ?? (static _ => { });
        }
    }

    private static string CurrScore(InGamePlay p) => p.Game.Get("CurrScore").GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void A_clear_bigger_than_the_score_table_takes_its_last_entry()
    {
        // The one open corner, (0, 9), belongs to both column 0 and row 9, so a single cell
        // completes two lines.
        var board = new[]
        {
            "#.........", "#.........", "#.........", "#.........", "#.........",
            "#.........", "#.........", "#.........", "#.........", ".#########",
        };
        using var p = InGamePlay.Start(InGamePlay.Situation(board, InGamePlay.Piece(0, "#"), InGamePlay.Piece(3, "###")),
            tune: s => s.gameScoreSetting.breakLineScores = new[] { 0, 10 });
        p.DragTo(p.Piece(0), 0, 9);
        Assert.Equal(2, p.Data.BreakLineCount);
        // The table has entries for 0 and 1 lines. Two lines fall past its end and get the last
        // entry, 10, plus 1 for the placed cell.
        Assert.Equal(10 + 1, p.Data.Score);
        p.SettleClear();
        Assert.Equal(InGamePlay.Empty, p.Render());
    }

[Fact]
    public void A_drop_on_an_occupied_cell_returns_the_piece_and_changes_nothing()
    {
        // Cloned because Empty is shared with other tests, and an edit in place would change their
        // boards too.
        var board = (string[])InGamePlay.Empty.Clone();
        board[4] = ".....#....";
        using var p = InGamePlay.Start(InGamePlay.Situation(board, InGamePlay.Piece(3, "###")));
        var piece = p.Piece(0);
        // The bar would cover (4, 4) to (6, 4), and (5, 4) is already filled.
        p.DragTo(piece, 4, 4);
        Assert.False(piece.isAttached);
        Assert.Single(p.Gen.shapeList);
        Assert.Equal(0, p.Data.Score);
        Assert.Equal(board, p.Render());
    }
}
