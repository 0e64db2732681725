/*
 * Checks the score, line count and saved state kept by the play data of one game. Fresh hands the
 * data a score table and a recording view, then resets it from a save record, and the tests go on
 * from that known state. Points go in through AddScoreLine for a clear and AddScoreBlock for the
 * blocks placed; for a clearing placement the line call comes first. Results are read from the
 * data, from its change notifications and from the calls the view recorded.
 */
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Sdb;

namespace Tenby.Game.Tests.Pieces;

public sealed class InGameDataTests : IDisposable
{
    // the play data belongs to a world; each test gets its own
    private readonly HeadlessHost _host = new(_ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps the arguments of the calls in order, so a test can compare the whole sequence the
    /// display was given.
    /// </summary>
    private sealed class ScoreView : IScoreDisplay
    {
        public readonly List<(int score, bool clear, bool adding, int last)> calls = new();
        public void SetScore(int score, bool isClearLine, bool isShowAdding, int lastScore) => calls.Add((score, isClearLine, isShowAdding, lastScore));
    }

    /// <summary>
    /// The index is the number of lines plus bombs, so entry 0 is worth nothing, and a placed block
    /// is worth 2 points.
    /// </summary>
    private static readonly GameScoreSetting Table = new() { breakLineScores = new[] { 0, 10, 30, 60, 100 }, spawnBlockScore = 2 };

    /// <summary>The play data at the start of a game with the given score and lines, and what it told the view.</summary>
    private static (InGameData data, ScoreView view) Fresh(int score = 0, int lines = 0)
    {
        var data = InGameData.Instance;
        var view = new ScoreView();
        data.PreInitInGameData(Table, view);
        var record = new SaveInGameData();
        // ResetData comes first, so that the score and lines set after it are not overwritten.
        // Resetting from the record reports nothing to the view, so its calls start out empty.
        record.ResetData(3);
        record.currScore = score;
        record.breakLineCount = lines;
        data.ResetInGameData(record);
        return (data, view);
    }

    /// <summary>
    /// Lines and bombs are added to pick the entry: 1 line and 2 bombs give entry 3, worth 60. For
    /// 9 and 3 the sum 12 is past the last entry, so the points stop at 100 while all 12 still
    /// count as lines.
    /// </summary>
    public static TheoryData<int, int, int, int> Clears => new()
    {
        // lines, bombs set off, points, lines counted
        { 1, 0, 10, 1 },
        { 2, 0, 30, 2 },
        { 1, 2, 60, 3 },
        { 4, 0, 100, 4 },
        { 9, 3, 100, 12 }, // beyond the table: its last entry
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_clear_scores_the_table_entry_of_its_lines_and_bombs(int lines, int bombs, int points, int counted)
    {
        // Starts from values other than zero, so that adding to the totals can be told from
        // replacing them.
        var (data, _) = Fresh(score: 500, lines: 7);
        data.AddScoreLine(lines, bombs);
        Assert.Equal(500 + points, data.Score);
        Assert.Equal(7 + counted, data.BreakLineCount);
    }

    [Fact]
    public void A_placement_without_a_clear_shows_its_points_at_once_and_moves_lastScore()
    {
        var (data, view) = Fresh(score: 40);
        // 4 blocks at 2 points make 8, and 40 + 8 = 48. Without a clear no indicator follows, so
        // lastScore moves along and the view gets -1 in its place.
        data.AddScoreBlock(4, false);
        Assert.Equal(48, data.Score);
        Assert.Equal(48, data.lastScore);
        Assert.Equal(new[] { (48, false, false, -1) }, view.calls);
    }

    [Fact]
    public void A_clearing_placement_scores_the_lines_first_and_leaves_lastScore_for_the_indicator()
    {
        var (data, view) = Fresh(score: 40);
        var scores = new List<int>();
        var lines = new List<int>();
        void OnScore(int v) => scores.Add(v);
        void OnLine(int v) => lines.Add(v);
        // Adding a handler builds a new delegate, so these copies keep the earlier state and the
        // finally block can put it back.
        var (prevScore, prevLine) = (data.OnNotifyChangedScore, data.OnNotifyChangedBreakLine);
        data.OnNotifyChangedScore += OnScore;
        data.OnNotifyChangedBreakLine += OnLine;
        try
        {
            // the board reports the clear, then the blocks of the same placement
            data.AddScoreLine(2, 0);
            data.AddScoreBlock(5, true);
        }
        finally
        {
            data.OnNotifyChangedScore = prevScore;
            data.OnNotifyChangedBreakLine = prevLine;
        }
        // 40 + 30 for two lines is 70, then 5 blocks at 2 points make 80. The block call leaves
        // the line count alone, so there is a single line notification.
        Assert.Equal(new[] { 70, 80 }, scores);
        Assert.Equal(new[] { 2 }, lines);
        Assert.Equal(40, data.lastScore); // the indicator will show 80 - 40
        // The line call passes the old score of 40 to the view; the block call that follows passes
        // -1.
        Assert.Equal(new[] { (70, true, false, 40), (80, true, false, -1) }, view.calls);
    }

    [Fact]
    public void The_change_count_marks_the_countdown_used_only_when_it_reaches_zero()
    {
        var (data, _) = Fresh();
        data.CurChangeCount = 2;
        Assert.False(data.isCounted);
        data.CurChangeCount = 0;
        Assert.True(data.isCounted);
    }

    [Fact]
    public void The_saved_record_round_trips_every_saved_field_and_a_resume_counts_from_the_restored_score()
    {
        var (data, view) = Fresh();
        // Sets the fields to distinctive values, so that one lost on the way shows up in the
        // comparison below.
        var record = new SaveInGameData
        {
            currScore = 1234,
            breakLineCount = 56,
            leftChangeItemCount = 1,
            isReviveRespone = true,
            isCounting = true,
            isCounted = true,
            isShowBestScore = false,
            gameEndState = GameEndState.ReviveBoard,
        };
        // Set before the reset to show what it touches: the tutorial and best score flags are
        // cleared, while the unlocked shape's id is kept.
        data.unlockShowShapeID = 9;
        data.isTutorial = true;
        data.isBestScore = true;
        int lineNotes = 0;
        void OnLine(int _) => lineNotes++;
        var prev = data.OnNotifyChangedBreakLine;
        data.OnNotifyChangedBreakLine += OnLine;
        try { data.ResetInGameData(record); }
        finally { data.OnNotifyChangedBreakLine = prev; }

        // Restoring 56 lines is not a change made in play, so no line notification goes out.
        Assert.Equal(0, lineNotes);
        Assert.Equal(1234, data.lastScore);
        Assert.False(data.isTutorial);
        Assert.False(data.isBestScore);
        Assert.Equal(9, data.unlockShowShapeID);
        var back = data.GetSaveInGameData();
        // Comparing the serialized text compares the saved fields by value, and the data hands out
        // a record of its own.
        Assert.Equal(SaveJson.Serialize(record), SaveJson.Serialize(back));
        Assert.NotSame(record, back);

        // a resumed game's first indicator counts only what was scored after it
        data.AddScoreLine(1, 0);
        data.AddScoreBlock(3, true);
        Assert.Equal(1234, data.lastScore);
        Assert.Equal(1234 + 10 + 6, data.Score);
        // The call before the last is the line clear: 1234 + 10 = 1244, with the restored 1234 as
        // the score to count from.
        Assert.Equal((1244, true, false, 1234), view.calls[^2]);
    }

    [Fact]
    public void SetScore_changes_the_display_only()
    {
        var (data, view) = Fresh(score: 77);
        // The view is told 0 while the stored score stays at 77.
        data.SetScore(0);
        Assert.Equal(77, data.Score);
        Assert.Equal(new[] { (0, false, false, -1) }, view.calls);
    }

    [Fact]
    public void A_score_near_the_limit_stops_there_instead_of_turning_negative()
    {
        // Only 5 points are left below the limit, so the 100 for four lines already passes it. The
        // block call then overflows twice over, as its count times 2 does not fit an int either.
        var (data, _) = Fresh(score: int.MaxValue - 5);
        data.AddScoreLine(4, 0);
        data.AddScoreBlock(int.MaxValue, false);
        Assert.Equal(int.MaxValue, data.Score);
    }
}
