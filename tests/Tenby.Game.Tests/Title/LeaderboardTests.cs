/*
 * Drives the running game and checks score reporting and the leaderboard screen through what they
 * leave behind: log lines, stored scores, screen texts and the showing flags. Tests start a game,
 * act through title buttons, play or the service manager, then advance frames before asserting,
 * because requests are carried out by the frame loop. Time-dependent tests replace the wall clock
 * with a lambda over a local variable, so changing the variable moves the game's time. Failure
 * tests run on a SQLite file in a temporary folder and damage it through a second connection while
 * the game holds it open.
 */
using Microsoft.Data.Sqlite;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tests.Support;
using Tenby.Game.Util;
using Tenby.Platform.GameServices;

namespace Tenby.Game.Tests.Title;

/// <summary>The game services on this machine: sign-in, score reports and the leaderboard screen.</summary>
public class LeaderboardTests
{
    /// <summary>
    /// Looked up at each use, not kept, so a test that starts a second game reads that game's
    /// manager, SDK and screen through the same three properties.
    /// </summary>
    private static GameServiceManager Services => GameServiceManager.Instance;
    private static GameServicesSdk Sdk => Services.sdk!;
    private static LeaderboardScreen Screen => Sdk.Screen!;

    /// <summary>
    /// The score is part of the line, so counting it shows which score was accepted, not merely
    /// that a report was made.
    /// </summary>
    private static string Succeeded(int score) => "[ZB] New score= " + score + ".";

    private static string Finished(string id) => "[ZB] Request to report score to leaderboard with GID= " + id + " finished successfully.";

    [Fact]
    public void The_player_is_signed_in_at_start_under_the_user_name_and_the_first_leaderboard_receives_the_scores()
    {
        using var game = TestGame.Start();
        Assert.True(Sdk.IsSignedIn);
        Assert.Equal(GameServicesSdk.PlayerName(Environment.UserName), Sdk.LocalPlayerName);
        Assert.Equal(Sdk.Leaderboards[0].Id, Services.highScoreID);
        // A start without a preference file keeps scores in memory; WithScoresFile is the way to
        // the SQLite store.
        Assert.IsType<MemoryScoreStore>(Sdk.Store);
    }

    [Fact]
    public void Two_ranking_presses_before_the_screen_opens_show_it_once_and_the_back_key_closes_it_without_quitting()
    {
        using var game = TestGame.Start();
        var title = (Tenby.Game.Scene.TitleScene)GameSceneManager.Instance.sceneDic[SceneType.TitleScene];
        title.OnPressedBottomButtons("Ranking");
        title.OnPressedBottomButtons("Ranking");
        // The flag is raised by the press itself, while the screen appears only in later frames.
        // The second press falls into that gap, and the show count of 1 below proves it was
        // dropped.
        Assert.True(Services.isShowing);
        Assert.False(Screen.IsVisible);
        game.Frame(2);
        Assert.True(Screen.IsVisible);
        Assert.Equal(1, Sdk.ShowCount);

        // a press while it shows asks for nothing more
        title.OnPressedBottomButtons("Ranking");
        game.Frame(2);
        Assert.Equal(1, Sdk.ShowCount);

        game.PressBack();
        game.Frame();
        Assert.False(Screen.IsVisible);
        Assert.False(Services.isShowing);
        Assert.Equal(1, game.CountLog("Closed leaderboard UI."));
        // The screen consumed the key: with no leaderboard up, the same key on the title requests
        // quit, as the unreadable-scores test checks.
        Assert.False(game.Host.App.QuitRequested);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);

        // once closed it opens again; its close button closes it too
        title.OnPressedBottomButtons("Ranking");
        game.Frame(2);
        Assert.Equal(2, Sdk.ShowCount);
        game.Tap("LeaderboardCloseButton");
        Assert.False(Services.isShowing);
        Assert.Equal(2, game.CountLog("Closed leaderboard UI."));
    }

    [Fact]
    public void A_finished_game_and_a_restarted_game_are_reported_with_their_scores()
    {
        using (var p = InGamePlay.Start(GameEndDeadEnd(), profile: u => u.highScore.val = 0))
        {
            // A single-cell piece scores 1 point, which is the score looked for in the log and in
            // the store.
            p.DragTo(p.Piece(0), 0, 0);
            Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 5f));
            p.Game.Frame(2);
            var id = Services.highScoreID!;
            Assert.Equal(1, p.Game.CountLog(Finished(id)));
            Assert.Equal(1, p.Game.CountLog(Succeeded(1)));
            Assert.Equal(1, Sdk.Store.AllTimeBest(id, Sdk.LocalPlayerName));
        }

        // The first game is disposed by the end of its block before this one starts. Here the
        // first piece is a 2 by 2 square, so placing it scores 4.
        using var q = InGamePlay.Start(InGamePlay.Situation(InGamePlay.Empty, InGamePlay.Piece(5, "##", "##"),
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#")));
        q.DragTo(q.Piece(0), 0, 0);
        q.Game.Tap("PauseButton");
        // The reset button is on a popup, so the popups must settle before it can be tapped. The
        // score is then reported by the restart alone, with no game over.
        q.WaitPopups();
        q.Game.Tap("ResetButton");
        q.WaitPopups();
        q.Game.Frame(2);
        Assert.Equal(1, q.Game.CountLog(Succeeded(4)));
        Assert.Equal(4, Sdk.Store.Last(Services.highScoreID!, Sdk.LocalPlayerName)!.Value.Score);
    }

    // The answered revive offer sends the next dead end straight to the final popup.
    private static Save.GameSituation GameEndDeadEnd()
    {
        var s = InGamePlay.Situation(InGamePlay.Striped(),
            InGamePlay.Piece(0, "#"), InGamePlay.Piece(10, "###", "###", "###"), InGamePlay.Piece(10, "###", "###", "###"));
        s.saveInGameData.isReviveRespone = true;
        return s;
    }

    [Fact]
    public void The_board_shows_this_weeks_best_ten_from_monday_local_time_the_best_ever_and_the_rank_of_the_last_game()
    {
        // Tokyo: Monday 00:00 local is Sunday 15:00 UTC
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Test/Tokyo", TimeSpan.FromHours(9), "Tokyo", "Tokyo");
        var now = new DateTime(2026, 3, 11, 3, 0, 0, DateTimeKind.Utc); // Wednesday noon in Tokyo
        var clockAt = now;
        using var game = TestGame.Start(addContent: w =>
        {
            var clock = w.State<WallClock>();
            clock.UtcNow = () => clockAt;
            clock.LocalZone = tokyo;
        });
        // Moves the clock, reports, and runs one frame so the report is handled at that time
        // before the next call moves the clock again.
        void Report(DateTime at, int score)
        {
            clockAt = at;
            Services.ReportHighScore(score);
            game.Frame();
        }
        var monday = new DateTime(2026, 3, 8, 15, 0, 0, DateTimeKind.Utc);
        Report(monday.AddMinutes(-1), 900);     // Sunday 23:59 in Tokyo: last week
        Report(monday, 50);                     // Monday 00:00: this week
        // Adds 10, 20 up to 110, one an hour from Monday 01:00 to 11:00 Tokyo time, so with the 50
        // before and the 55 after, this week holds 13 scores for ten rows.
        for (int i = 1; i <= 11; i++) Report(monday.AddHours(i), i * 10);
        Report(now, 55);
        clockAt = now;

        Services.ShowHighScoreRanking();
        game.Frame(2);
        var shown = Screen.rows.Count(r => r.ActiveSelf);
        Assert.Equal(10, shown);
        var scores = Screen.scoreTexts.Take(shown).Select(t => int.Parse(t.Value)).ToArray();
        // The two 50s are the one reported exactly at Monday 00:00 and the one from the loop (i =
        // 5). If the week's start were exclusive, one would go and the list would end in 30.
        // Scores of one player are listed separately, not merged into a best.
        Assert.Equal(new[] { 110, 100, 90, 80, 70, 60, 55, 50, 50, 40 }, scores);
        Assert.DoesNotContain(Screen.scoreTexts, t => t.Value == "900");
        Assert.Equal("900", Screen.bestText!.Value);
        // The last report, 55, stands behind 110, 100, 90, 80, 70 and 60, hence seventh.
        Assert.Equal("#7 (55)", Screen.lastRankText!.Value);
        Assert.Equal(Sdk.LocalPlayerName, Screen.nameTexts[0].Value);
        Assert.False(Screen.emptyNote!.ActiveSelf);
    }

    [Fact]
    public void A_new_week_starts_empty_with_the_best_ever_kept()
    {
        var clockAt = TestGame.Now;
        using var game = TestGame.Start(addContent: w => w.State<WallClock>().UtcNow = () => clockAt);
        Services.ReportHighScore(70);
        game.Frame();
        // Seven days on is in the following week whatever weekday the start falls on, so the 70
        // leaves the weekly list but stays the best ever.
        clockAt = clockAt.AddDays(7);
        Services.ShowHighScoreRanking();
        game.Frame(2);
        Assert.All(Screen.rows, r => Assert.False(r.ActiveSelf));
        Assert.True(Screen.emptyNote!.ActiveSelf);
        Assert.Equal("70", Screen.bestText!.Value);
        // The last game was played in the earlier week, so it has no rank in this one.
        Assert.Equal("-", Screen.lastRankText!.Value);
    }

    [Fact]
    public void A_report_that_cannot_be_stored_logs_the_two_failure_lines_and_keeps_nothing()
    {
        WithScoresFile((game, prefs) =>
        {
            var id = Services.highScoreID!;
            Assert.IsType<SqliteScoreStore>(Sdk.Store);
            // The trigger aborts each insert into the score table with this message, while reads
            // still work. It is stored in the database file, so it also binds the connection the
            // game already has open.
            Run(prefs!.Path, "CREATE TRIGGER full BEFORE INSERT ON " + SqliteScoreStore.TableName
                + " BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
            int coins = GameDataManager2.userInfo_Cache.coin.val;

            Services.ReportHighScore(42);
            game.Frame();
            Assert.Equal(1, game.CountLog("[ZB] Request to report score to leaderboard with GID= " + id + " failed."));
            Assert.Single(game.Logs, l => l.StartsWith("[ZB] Error= ", StringComparison.Ordinal)
                && l.Contains("database or disk is full", StringComparison.Ordinal));
            Assert.Equal(0, game.CountLog(Succeeded(42)));
            Assert.Null(Sdk.Store.AllTimeBest(id, Sdk.LocalPlayerName));
            Assert.Equal(coins, GameDataManager2.userInfo_Cache.coin.val);
            // The failure is reported through ordinary log lines and must not count as a game
            // error.
            Assert.Empty(game.Errors);

            // nothing is queued for later: the next report stores only itself
            Run(prefs.Path, "DROP TRIGGER full;");
            Services.ReportHighScore(43);
            game.Frame();
            Assert.Equal(1, game.CountLog(Succeeded(43)));
            // One row means only 43 was stored; a retried 42 would have made it two.
            Assert.Equal(1, Count(prefs.Path));
        });
    }

    [Fact]
    public void Scores_that_cannot_be_read_close_the_request_with_the_error_and_leave_the_keys_to_the_game()
    {
        WithScoresFile((game, prefs) =>
        {
            // the table goes from under the open store, as in a file broken by another program
            Run(prefs.Path, "DROP TABLE " + SqliteScoreStore.TableName + ";");
            Services.ShowHighScoreRanking();
            game.Frame(2);
            Assert.False(Services.isShowing);
            Assert.False(Sdk.IsShowing);
            Assert.False(Screen.IsVisible);
            // Matched by its start because the error follows the closing text; the table name in
            // it ties the message to the dropped table.
            Assert.Single(game.Logs, l => l.StartsWith("Closed leaderboard UI.", StringComparison.Ordinal)
                && l.Contains(SqliteScoreStore.TableName, StringComparison.Ordinal));
            Assert.Single(game.Logs, l => l.StartsWith("leaderboard: the scores cannot be read", StringComparison.Ordinal));

            // a later press asks again, and the back key is the title's again
            Services.ShowHighScoreRanking();
            game.Frame(2);
            // The log accumulates, so two lines mean the second press made a request of its own
            // instead of being blocked by the failed one.
            Assert.Equal(2, game.Logs.Count(l => l.StartsWith("Closed leaderboard UI.", StringComparison.Ordinal)));
            game.PressBack();
            Assert.True(game.Host.App.QuitRequested);
        });
    }

    // the game on a preference store in a file of its own, so the scores are kept in SQLite beside it
    private static void WithScoresFile(Action<TestGame, SqlitePreferenceStore> test)
    {
        // A fresh name for each call keeps tests from sharing a database.
        var folder = Path.Combine(Path.GetTempPath(), "tenby-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Declared outside the try because the start callback opens it and the finally block must
        // close it, even when the start or the test throws.
        SqlitePreferenceStore? prefs = null;
        try
        {
            // Disposed on leaving the try block, so the order is game, then preferences, then
            // folder. Deleting the folder while a database is still open fails on Windows.
            using var game = TestGame.Start(addContent: w =>
            {
                prefs = SqlitePreferenceStore.Open(folder);
                w.Prefs = prefs;
            });
            Assert.IsType<SqliteScoreStore>(Sdk.Store);
            test(game, prefs!);
        }
        finally
        {
            prefs?.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Executes one statement on a connection separate from the game's. Pooling is off so that
    /// disposing really closes the file; a pooled handle would stay open and could block the
    /// folder's deletion.
    /// </summary>
    private static void Run(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts the rows of the whole table, whatever the leaderboard or player. SQLite returns
    /// count(*) as a 64-bit integer, so the boxed value must be unboxed as long; a cast to int
    /// would throw.
    /// </summary>
    private static long Count(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM " + SqliteScoreStore.TableName;
        return (long)cmd.ExecuteScalar()!;
    }
}
