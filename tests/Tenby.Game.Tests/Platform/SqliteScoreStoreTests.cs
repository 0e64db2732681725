/*
 * Runs SqliteScoreStore against a real SQLite file in a temporary folder. The constructor makes
 * that file through SqlitePreferenceStore, so the scores table has to live beside a stored
 * preference. Tests open and dispose the score store themselves, while Run and Tables reach the
 * same file over connections of their own to plant tables and rows or to list what is there. xUnit
 * builds a new instance for each test case, so the cases share no file, and Dispose deletes the
 * folder afterwards.
 */
using Microsoft.Data.Sqlite;
using Tenby.Engine;
using Tenby.Platform.GameServices;

namespace Tenby.Game.Tests.Platform;

/// <summary>The scores table in the preference store's file: kept, read back, and set aside when it is not ours.</summary>
public sealed class SqliteScoreStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and parallel runs from meeting in one folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tenby-scorestore-" + Guid.NewGuid().ToString("N"));
    private readonly string _db;

    public SqliteScoreStoreTests()
    {
        Directory.CreateDirectory(_folder);
        // The preference is flushed and its store closed before a test opens the file, so "kept"
        // is already there to be found again at the end.
        using (var prefs = SqlitePreferenceStore.Open(_folder))
        {
            prefs.SetString("UserInfo", "kept");
            prefs.Flush();
            _db = prefs.Path;
        }
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps leftover
        // files from failing a test. Other exceptions still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Run(string sql)
    {
        // Without pooling, disposing the connection closes the file handle; a pooled one could
        // stay open and block the folder's deletion.
        using var c = new SqliteConnection($"Data Source={_db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private List<string> Tables()
    {
        using var c = new SqliteConnection($"Data Source={_db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// A whole second in UTC, so a time stored in milliseconds compares equal when read back.
    /// </summary>
    private static readonly DateTime T = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scores_outlive_the_store_and_the_preference_store_beside_them_stays_ours()
    {
        using (var store = SqliteScoreStore.Open(_db))
        {
            store.Add("b", new ScoreEntry("ann", 30, T));
            store.Add("b", new ScoreEntry("ann", 70, T.AddMinutes(1)));
            // A higher score on another board: 999 would win below if the reads ignored the board.
            store.Add("other", new ScoreEntry("ann", 999, T));
        }
        using (var again = SqliteScoreStore.Open(_db))
        {
            // The score of 30 was reported exactly at T, so this also shows that the window
            // includes its start.
            Assert.Equal(new[] { 70, 30 }, again.Best("b", T, T.AddDays(1), 10).Select(e => e.Score));
            Assert.Equal(70, again.AllTimeBest("b", "ann"));
            Assert.Equal(70, again.Last("b", "ann")!.Value.Score);
            Assert.Equal(T.AddMinutes(1), again.Last("b", "ann")!.Value.ReportedUtc);
            Assert.Null(again.AllTimeBest("b", "bob"));
        }
        using var prefs = SqlitePreferenceStore.Open(_folder);
        Assert.Equal("kept", prefs.GetString("UserInfo"));
        Assert.Empty(Directory.GetFiles(_folder, "prefs.db.broken*"));
    }

    // a table of the same name laid out otherwise: damaged, or written by a newer version
    [Theory]
    [InlineData("id INTEGER PRIMARY KEY, board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_at INTEGER NOT NULL, season INTEGER NOT NULL DEFAULT 1")]
    [InlineData("score TEXT")]
    [InlineData("id INTEGER PRIMARY KEY, board TEXT, player TEXT, score INTEGER, reported_at INTEGER")]
    public void A_table_not_laid_out_as_ours_is_set_aside_with_one_line_and_a_fresh_one_works(string columns)
    {
        Run("CREATE TABLE leaderboard_scores (" + columns + ");");
        // The layout starting with "score" has no other column to fill. Either way the old row
        // holds 12, which must not show up in the fresh table.
        Run(columns.StartsWith("score", StringComparison.Ordinal)
            ? "INSERT INTO leaderboard_scores (score) VALUES ('12');"
            : "INSERT INTO leaderboard_scores (board, player, score, reported_at) VALUES ('b', 'ann', 12, 0);");
        var lines = new List<string>();
        SqliteScoreStore store;
        // Listening ends once Open returns, so the lines counted are those of the opening.
        using (Log.Listen((_, line) => lines.Add(line)))
            store = SqliteScoreStore.Open(_db);
        using (store)
        {
            // Assert.Single returns the table's name, which ties the log line to the table really
            // made.
            var aside = Assert.Single(Tables(), t => t.StartsWith(SqliteScoreStore.AsidePrefix, StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("kept aside as " + aside, StringComparison.Ordinal));
            Assert.Null(store.AllTimeBest("b", "ann"));
            store.Add("b", new ScoreEntry("ann", 5, T));
            Assert.Equal(5, store.AllTimeBest("b", "ann"));
        }
        using var prefs = SqlitePreferenceStore.Open(_folder);
        Assert.Equal("kept", prefs.GetString("UserInfo"));
    }

    [Fact]
    public void Tables_set_aside_within_the_same_second_get_names_of_their_own()
    {
        for (int i = 0; i < 3; i++)
        {
            // The drop removes the table the previous pass left behind, so each of the three
            // openings meets a wrong layout.
            Run("DROP TABLE IF EXISTS leaderboard_scores; CREATE TABLE leaderboard_scores (score TEXT); "
                + "INSERT INTO leaderboard_scores (score) VALUES ('" + i + "');");
            using (SqliteScoreStore.Open(_db)) { }
        }
        var aside = Tables().Where(t => t.StartsWith(SqliteScoreStore.AsidePrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(3, aside.Count);
        // the second the table went aside, numbered when that second has one already
        Assert.All(aside, a => Assert.Matches("^" + SqliteScoreStore.AsidePrefix + @"\d{14}(_\d+)?$", a));
    }

    [Fact]
    public void Rows_whose_values_are_not_whole_numbers_are_not_read()
    {
        // Opening once creates the table in the store's own layout, ready for the rows below.
        using (SqliteScoreStore.Open(_db)) { }
        // SQLite can keep text or a fraction in an integer column. Just the last row has both a
        // whole score and a whole time.
        Run("INSERT INTO leaderboard_scores (board, player, score, reported_at) VALUES ('b', 'ann', 'lots', 0), "
            + "('b', 'ann', 9.5, 0), ('b', 'ann', 8, 'yesterday'), ('b', 'ann', 4, " + new DateTimeOffset(T).ToUnixTimeMilliseconds() + ");");
        using var store = SqliteScoreStore.Open(_db);
        Assert.Equal(new[] { 4 }, store.Best("b", DateTime.MinValue, DateTime.MaxValue, 10).Select(e => e.Score));
        Assert.Equal(4, store.AllTimeBest("b", "ann"));
        // The 4 itself is not above 4, while 9.5 or 8 would be counted if their rows were read.
        Assert.Equal(0, store.CountAbove("b", DateTime.MinValue, DateTime.MaxValue, 4));
    }

    [Fact]
    public void Reads_of_a_table_gone_from_under_the_store_fail_as_score_store_errors()
    {
        using var store = SqliteScoreStore.Open(_db);
        store.Add("b", new ScoreEntry("ann", 5, T));
        Run("DROP TABLE leaderboard_scores;");
        // Best has to throw in the call itself, as nothing here enumerates its result.
        var reads = new (string Name, Action Read)[]
        {
            ("Best", () => store.Best("b", DateTime.MinValue, DateTime.MaxValue, 10)),
            ("AllTimeBest", () => store.AllTimeBest("b", "ann")),
            ("Last", () => store.Last("b", "ann")),
            ("CountAbove", () => store.CountAbove("b", DateTime.MinValue, DateTime.MaxValue, 0)),
        };
        foreach (var (name, read) in reads)
        {
            var e = Assert.Throws<ScoreStoreException>(read);
            Assert.True(e.InnerException is SqliteException, name);
            Assert.Contains("no such table", e.Message, StringComparison.Ordinal);
        }
    }
}
