/*
 * Checks the preference store that answers reads from memory and saves to a SQLite file. Set and
 * delete calls change memory at once, Flush hands the changes on for writing, and WaitForWrites
 * saves what is pending, waits, and reports success. Tests look at the file through connections of
 * their own, so memory and disk can be compared at the same moment. They cover failed commits, the
 * order of commits, reused character buffers and closing with changes still unsaved.
 */
using Microsoft.Data.Sqlite;

namespace Tenby.Engine.Tests.Storage;

public class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Opens its own read-only connection, so it sees committed rows and nothing the store still
    /// holds in memory. The prefs table must already exist, otherwise the query throws.
    /// </summary>
    private static Dictionary<string, string> ReadTable(string dbPath)
    {
        var rows = new Dictionary<string, string>();
        using var c = new SqliteConnection($"Data Source={dbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }

    // Other services of the game keep tables of their own in the same file (the scores of the leaderboard).
    [Fact]
    public void A_table_of_another_service_beside_ours_leaves_the_store_and_that_table_as_they_were()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetString("UserInfo", "kept");
            store.Flush();
            // The second connection writes while the store is still open, as another service
            // sharing the file would.
            using var other = new SqliteConnection($"Data Source={store.Path};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "CREATE TABLE leaderboard_scores (id INTEGER PRIMARY KEY, board TEXT NOT NULL, player TEXT NOT NULL, "
                + "score INTEGER NOT NULL, reported_at INTEGER NOT NULL); INSERT INTO leaderboard_scores (board, player, score, reported_at) "
                + "VALUES ('b', 'p', 120, 0);";
            cmd.ExecuteNonQuery();
        }

        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("kept", again.GetString("UserInfo"));
        // A strange table alone must not count as damage; if it did, the whole file would be set
        // aside and these scores would go with it.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.broken*"));
        using var check = new SqliteConnection($"Data Source={again.Path};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT score FROM leaderboard_scores";
        // SQLite integers come back as long, so the expected value has to be a long for the
        // comparison to hold.
        Assert.Equal(120L, count.ExecuteScalar());
    }

    [Fact]
    public void Values_survive_closing_and_reopening_and_changes_reach_the_file_only_on_flush()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            Assert.True(store.IsPersistent);
            store.SetString("profile", "{\"coins\":5}");
            store.SetString("empty", "");
            store.SetString("unicode", "Grüße 🐼");
            Assert.Equal("{\"coins\":5}", store.GetString("profile"));
            Assert.True(store.HasPendingChanges);
            // The values can already be read from the store, yet the file has no rows: setting
            // alone does not write.
            Assert.Empty(ReadTable(store.Path));

            store.WaitForWrites();
            Assert.False(store.HasPendingChanges);
            Assert.Equal(3, ReadTable(store.Path).Count);

            store.SetString("profile", "{\"coins\":6}");
            store.DeleteKey("empty");
            // Nothing waits for this flush, so closing the store has to see it through before the
            // file is opened again.
            store.Flush();
        }

        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("{\"coins\":6}", again.GetString("profile"));
        Assert.Equal("Grüße 🐼", again.GetString("unicode"));
        Assert.False(again.HasKey("empty"));
        // A missing key gives null, which keeps it apart from a key stored with an empty string,
        // as "empty" was before its deletion.
        Assert.Null(again.GetString("empty"));
        Assert.Equal("wal", JournalMode(again.Path));
    }

    // values set as chars from a buffer the caller writes over at once, or as strings
    private static Action<string, string> Setter(SqlitePreferenceStore store, bool asChars)
    {
        // One buffer serves all calls of the returned setter and holds 64 characters; a longer
        // value makes CopyTo throw.
        var buffer = new char[64];
        return (key, value) =>
        {
            if (!asChars) { store.SetString(key, value); return; }
            value.CopyTo(buffer);
            store.SetText(key, buffer.AsSpan(0, value.Length));
            // Overwrites the text straight after the call. If the store kept hold of this memory
            // and did not copy it, '#' would turn up in a later read.
            buffer.AsSpan().Fill('#');
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flush_that_fails_writes_nothing_and_the_next_one_commits_what_was_kept(bool asChars)
    {
        using var dir = new TempFolder();
        using var store = SqlitePreferenceStore.Open(dir.Path);
        var set = Setter(store, asChars);
        set("UserInfo", "first");
        // UserInfo must be in the table before the trigger is made: the trigger fires on updates,
        // so the later write of this key fails because its row already exists.
        Assert.True(store.WaitForWrites());

        // another hand makes every write fail, as a full disk does
        using var other = new SqliteConnection($"Data Source={store.Path};Pooling=False");
        other.Open();
        void Run(string sql)
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        Run("CREATE TRIGGER full BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");

        set("UserInfo", "second");
        set("AdInfo", "offer");
        var lines = new List<string>();
        using (Log.Listen((_, line) => lines.Add(line)))
            Assert.False(store.WaitForWrites());
        Assert.Contains(lines, l => l.Contains("database or disk is full", StringComparison.Ordinal));
        Assert.True(store.HasPendingChanges);
        // AdInfo is a new row that the trigger does not touch, yet it is absent too: the failed
        // batch is rolled back as a whole.
        Assert.Equal(new Dictionary<string, string> { ["UserInfo"] = "first" }, ReadTable(store.Path));
        Assert.Equal("second", store.GetString("UserInfo"));

        // more values while the failed ones wait: buffers the store has let go of are used again
        for (int i = 0; i < 20; i++) set("GameSituation", "board " + i);
        // Twenty replacements of another key must not write over the memory in which the unsaved
        // "second" waits.
        Assert.Equal("second", store.GetString("UserInfo"));
        Run("DROP TRIGGER full;");
        set("GameSituation", "board");
        Assert.True(store.WaitForWrites());
        Assert.False(store.HasPendingChanges);
        // The values from the failed flush go in together with the new one, without having been
        // set again.
        Assert.Equal(new Dictionary<string, string> { ["UserInfo"] = "second", ["AdInfo"] = "offer", ["GameSituation"] = "board" },
            ReadTable(store.Path));
    }

    [Fact]
    public void DeleteAll_then_flush_empties_the_file_and_keys_set_afterwards_are_kept()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetString("a", "1");
            store.SetString("b", "2");
            store.WaitForWrites();

            // Clears memory at once, while the file keeps a and b until the next write.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.SetString("c", "3");
            Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, ReadTable(store.Path));
            store.WaitForWrites();
            // The deletion has to be applied before the keys set after it, or c would be lost with
            // the rest.
            Assert.Equal(new Dictionary<string, string> { ["c"] = "3" }, ReadTable(store.Path));
        }

        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.False(again.HasKey("a"));
        Assert.False(again.HasKey("b"));
        Assert.Equal("3", again.GetString("c"));
    }

    [Fact]
    public async Task Flushes_reach_the_file_whole_and_in_order_while_the_game_goes_on()
    {
        using var dir = new TempFolder();
        using var store = SqlitePreferenceStore.Open(dir.Path);
        // A large value in each round makes a commit bigger, which gives the reader more chance to
        // catch one half done.
        var filler = new string('x', 20_000);
        var seen = new System.Collections.Concurrent.ConcurrentQueue<long>();
        using var stop = new CancellationTokenSource();
        // another connection reads the file as the rounds go in: each read must show one whole round, never an earlier one
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var rows = ReadTable(store.Path);
                // Before the first commit the table is empty and there is nothing to compare yet.
                if (rows.Count == 0) continue;
                var values = Enumerable.Range(0, 5).Select(i => rows["k" + i]).Distinct().ToArray();
                // The five keys of a round hold the same number, so two different numbers in one
                // read would mean that a round was visible in part.
                Assert.Single(values);
                Assert.Equal(values[0] + ":" + filler, rows["p"]);
                seen.Enqueue(long.Parse(values[0]));
            }
        });
        for (int round = 0; round < 300; round++)
        {
            for (int i = 0; i < 5; i++) store.SetString("k" + i, round.ToString());
            store.SetString("p", round + ":" + filler);
            // Does not wait, so later rounds are set while earlier ones may still be on their way
            // to the disk.
            store.Flush();
            // the game reads its own latest values at once, whatever the disk holds
            Assert.Equal(round.ToString(), store.GetString("k4"));
        }
        store.WaitForWrites();
        Assert.False(store.HasPendingChanges);
        // on a busy machine the writer can finish before the reader first looks; it must still see the last round
        Assert.True(SpinWait.SpinUntil(() => !seen.IsEmpty, TimeSpan.FromSeconds(10)), "the reader saw nothing");
        stop.Cancel();
        // A failed check inside the reader is thrown again here; without the await it would go
        // unnoticed.
        await reader;
        Assert.Equal("299", ReadTable(store.Path)["k0"]);
        var order = seen.ToArray();
        // Equal neighbours are fine, since the reader may look twice between commits, and skipped
        // rounds are fine too; just a step backwards fails.
        for (int i = 1; i < order.Length; i++) Assert.True(order[i] >= order[i - 1], $"read round {order[i]} after {order[i - 1]}");
    }

    [Fact]
    public void Values_set_as_chars_go_in_as_the_same_text_whatever_the_caller_does_with_its_buffer_after()
    {
        using var dir = new TempFolder();
        var buffer = new char[5000];
        // Letter and length change with the round, so a stale tail or a mixed-up buffer shows.
        // Round 199 is "199:" and 4,003 times 'r'; the longest text has 4,010 characters and fits
        // the buffer of 5,000.
        string Round(int round) => round + ":" + new string((char)('a' + round % 26), 4000 + round % 7);
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            for (int round = 0; round < 200; round++)
            {
                var text = Round(round);
                text.CopyTo(buffer);
                store.SetText("game", buffer.AsSpan(0, text.Length));
                store.SetText("small", buffer.AsSpan(0, 3));
                buffer.AsSpan().Fill('#');
                // In rounds 10, 60, 110 and 160 the key is deleted right after being set as chars,
                // and ten rounds later a string replaces the chars. In both cases the last call
                // before the flush must win.
                if (round % 50 == 10) store.DeleteKey("small");
                if (round % 50 == 20) store.SetString("small", "plain");
                store.Flush();
                if (round % 25 == 0) Assert.Equal(text, store.GetString("game"));
                if (round % 50 == 10) Assert.False(store.HasKey("small"));
            }
            Assert.True(store.WaitForWrites());
            Assert.Equal(Round(199), ReadTable(store.Path)["game"]);
            // Round 199 neither deletes nor replaces the key (199 % 50 is 49), so the first three
            // characters, "199", remain.
            Assert.Equal(Round(199)[..3], ReadTable(store.Path)["small"]);

            using var c = new SqliteConnection($"Data Source={store.Path};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT typeof(value) FROM prefs WHERE key = 'game'";
            // Text passed as chars must be stored with SQLite's text type and not as a blob, the
            // same as values set as strings.
            Assert.Equal("text", cmd.ExecuteScalar());
        }
        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(Round(199), again.GetString("game"));
    }

    [Fact]
    public void Reads_come_from_memory_after_open()
    {
        using var dir = new TempFolder();
        using (var seed = SqlitePreferenceStore.Open(dir.Path))
        {
            seed.SetString("a", "1");
            seed.Flush();
        }

        using var store = SqlitePreferenceStore.Open(dir.Path);
        using (var other = new SqliteConnection($"Data Source={store.Path};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // Empties the table behind the back of the open store; the values loaded by Open must
            // still be served.
            cmd.CommandText = "DELETE FROM prefs";
            cmd.ExecuteNonQuery();
        }

        Assert.Equal("1", store.GetString("a"));
        Assert.True(store.HasKey("a"));
    }

    [Fact]
    public void Dispose_writes_pending_changes()
    {
        using var dir = new TempFolder();
        // There is no Flush here on purpose: leaving the using block is the one thing that can
        // bring the value to the file.
        using (var store = SqlitePreferenceStore.Open(dir.Path))
            store.SetString("late", "yes");

        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("yes", again.GetString("late"));
    }

    /// <summary>
    /// SQLite records WAL mode in the database file itself, so a fresh connection reports the mode
    /// the store has set.
    /// </summary>
    private static string? JournalMode(string dbPath)
    {
        using var c = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        return cmd.ExecuteScalar() as string;
    }
}
