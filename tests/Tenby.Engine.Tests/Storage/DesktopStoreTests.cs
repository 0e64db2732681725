/*
 * Checks what DesktopStore.Open does with the state it finds on disk: a healthy database is kept,
 * a damaged or foreign one is renamed and replaced, and an unusable location gives a memory store
 * with a warning. The helpers prepare a damaged prefs.db in a temporary folder before Open is
 * called. Tests then look at the returned store and warning, the files left behind and the lines
 * written to the log.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Tenby.Engine.Tests.Storage;

public class DesktopStoreTests
{
    /// <summary>
    /// Anchored at both ends, so it matches the renamed database but not its side files, which
    /// carry a further suffix such as "-wal".
    /// </summary>
    private static readonly Regex BackupName = new(@"^prefs\.db\.broken-\d{8}-\d{6}$");

    private static void WriteGarbage(string folder) =>
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), "this is not a database, just some text that someone left here"u8.ToArray());

    /// <summary>
    /// Leaves the first half of a real database, so the file still begins with a valid header and
    /// the damage lies further in. The 300 values of 900 characters make about 270,000 characters,
    /// well past the 40,000 bytes asked for, and the store is closed before the file is cut.
    /// </summary>
    private static void WriteTruncated(string folder)
    {
        using (var store = SqlitePreferenceStore.Open(folder))
        {
            for (int i = 0; i < 300; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 900));
            store.Flush();
        }
        var path = Path.Combine(folder, "prefs.db");
        var length = new FileInfo(path).Length;
        Assert.True(length > 40_000, "the database should span many pages");
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length / 2);
    }

    private static void WriteSchema(string folder, string sql)
    {
        // Without pooling the connection really closes on Dispose, so no handle stays on the file
        // that Open will have to move.
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Tables that look like ours but are not exactly ours: every save into them would fail.
    private static readonly Dictionary<string, string> NearlyOurs = new()
    {
        ["other schema"] = "CREATE TABLE photos (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos (data) VALUES (x'00');",
        ["no primary key"] = "CREATE TABLE prefs (key TEXT, value TEXT); INSERT INTO prefs VALUES ('UserInfo', '{}');",
        ["other column types"] = "CREATE TABLE prefs (key INTEGER PRIMARY KEY NOT NULL, value BLOB NOT NULL);",
        ["an extra column"] = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, at INTEGER);",
        ["a trigger beside it"] = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL); " +
            "CREATE TRIGGER no_writes BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'read only'); END;",
    };

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("other schema")]
    [InlineData("no primary key")]
    [InlineData("other column types")]
    [InlineData("an extra column")]
    [InlineData("a trigger beside it")]
    public void A_damaged_store_is_moved_aside_and_a_fresh_one_works(string damage)
    {
        using var dir = new TempFolder();
        switch (damage)
        {
            case "garbage": WriteGarbage(dir.Path); break;
            case "truncated": WriteTruncated(dir.Path); break;
            // Any other name is looked up in NearlyOurs, so new inline data needs an entry there
            // under the same text or the test fails with a missing key.
            default: WriteSchema(dir.Path, NearlyOurs[damage]); break;
        }
        var damagedBytes = File.ReadAllBytes(dir.File("prefs.db"));
        // A leftover log under the name SQLite would use for the fresh database. It has to move
        // away together with the main file.
        File.WriteAllText(dir.File("prefs.db-wal"), "stale side file");

        var lines = new List<(LogLevel, string)>();
        StoreOpenResult result;
        using (Log.Listen((level, line) => lines.Add((level, line))))
            result = DesktopStore.Open(dir.Path);

        // Recovery gives no warning for the player, because the new store does keep progress; the
        // one trace is a single log line naming the backup.
        Assert.Null(result.Warning);
        Assert.Equal(dir.Path, result.Folder);
        var store = Assert.IsType<SqlitePreferenceStore>(result.Store);
        Assert.Equal(1, lines.Count(l => l.Item2.Contains("prefs.db.broken-")));

        var backups = Directory.GetFiles(dir.Path, "prefs.db.broken-*").Select(Path.GetFileName).ToArray();
        var main = Assert.Single(backups, n => BackupName.IsMatch(n!));
        Assert.Contains(main + "-wal", backups);
        // The old file is renamed with its bytes untouched, so its contents can still be looked
        // into later.
        Assert.Equal(damagedBytes, File.ReadAllBytes(dir.File(main!)));

        store.SetString("coins", "10");
        Assert.True(store.Flush());
        store.Dispose();
        // Opening the file again shows that the value reached the new database and not just the
        // store's memory.
        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("10", again.GetString("coins"));
    }

    [Fact]
    public void An_unwritable_folder_gives_a_memory_store_and_a_warning_for_the_player()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");
        // A directory cannot be made below a plain file, whatever rights the user has, so this
        // fails reliably even where permissions would not stop it.
        var folder = Path.Combine(dir.File("plain-file"), "tenby");

        var lines = new List<string>();
        StoreOpenResult result;
        using (Log.Listen((_, line) => lines.Add(line)))
            result = DesktopStore.Open(folder);

        Assert.IsType<MemoryPreferenceStore>(result.Store);
        Assert.False(result.Store.IsPersistent);
        Assert.Equal("Progress will not be kept: the data folder cannot be written.", result.Warning);
        Assert.Single(lines);
        // The memory store still takes and returns values, so the game can go on for this session.
        result.Store.SetString("a", "1");
        result.Store.Flush();
        Assert.Equal("1", result.Store.GetString("a"));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_for_writing_gives_the_memory_store()
    {
        using var dir = new TempFolder();
        // A folder where the database file should be: SQLite cannot open it, and it is not ours to move.
        Directory.CreateDirectory(dir.File("prefs.db"));

        var result = DesktopStore.Open(dir.Path);

        Assert.IsType<MemoryPreferenceStore>(result.Store);
        Assert.Equal(DesktopStore.UnwritableWarning, result.Warning);
        // What stood at the path is neither moved nor deleted when it is not a database file.
        Assert.True(Directory.Exists(dir.File("prefs.db")));
    }

    [Fact]
    public void A_missing_folder_is_created_and_a_healthy_store_is_kept()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "nested", "tenby");

        var first = DesktopStore.Open(folder);
        Assert.Null(first.Warning);
        first.Store.SetString("k", "v");
        first.Store.Flush();
        ((IDisposable)first.Store).Dispose();

        var second = DesktopStore.Open(folder);
        Assert.Equal("v", second.Store.GetString("k"));
        ((IDisposable)second.Store).Dispose();
        // No backup means that the second Open accepted the existing file, so the value read above
        // did not come from a replacement.
        Assert.Empty(Directory.GetFiles(folder, "*broken*"));
    }
}
