/*
 * Opens one SQLite connection per store, makes sure the scores table has the expected columns, and
 * then inserts and queries scores through it. Open is the way in: it connects, sets the lock wait,
 * runs Prepare and only then hands out an instance, so the other methods can take the table's
 * layout as settled. Add and the four queries run inside Guarded, which turns database and file
 * errors into ScoreStoreException; Open is outside it and lets the original exception through.
 * Times go in and out as Unix milliseconds, so the same conversion serves inserts, range limits
 * and results.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tenby.Engine;
using static Tenby.Engine.SqliteTable;

namespace Tenby.Platform.GameServices;

/// <summary>
/// Scores kept in a table of their own in the preference store's SQLite file, one transaction per report.
/// A table that is not laid out as this version keeps it (damaged, or written by a newer version) is renamed
/// aside with one log line and a fresh one is made; rows whose values are not whole numbers are not read.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string TableName = "leaderboard_scores";
    /// <summary>
    /// Start of the name a displaced table gets; Prepare adds a UTC time stamp and, if that name is
    /// taken, a number.
    /// </summary>
    public const string AsidePrefix = TableName + "_aside_";

    // name, declared type, not null, primary key: exactly as Create makes them
    private static readonly (string Name, string Type, long NotNull, long Pk)[] Columns =
    {
        ("id", "INTEGER", 0, 1),
        ("board", "TEXT", 1, 0),
        ("player", "TEXT", 1, 0),
        ("score", "INTEGER", 1, 0),
        ("reported_at", "INTEGER", 1, 0),
    };

    /// <summary>
    /// SQLite column types are only affinities, so an INTEGER column can still hold text or a
    /// fraction. Without this condition a text score would sort above every number and win both
    /// ORDER BY and max.
    /// </summary>
    private const string Readable = "typeof(score) = 'integer' AND typeof(reported_at) = 'integer'";

    private readonly SqliteConnection _connection;

    public string Path { get; }

    private SqliteScoreStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
    }

    /// <summary>Opens the scores table in the SQLite file at <paramref name="path"/>, making or replacing it as needed.</summary>
    public static SqliteScoreStore Open(string path)
    {
        // ReadWrite without Create means the file must already exist, or opening fails. With
        // pooling off, disposing the connection really closes the file instead of parking the
        // handle.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            // Set before Prepare, so that its transaction too waits up to five seconds for another
            // connection's lock instead of failing at once.
            Execute(connection, "PRAGMA busy_timeout = 5000;");
            Prepare(connection);
            return new SqliteScoreStore(path, connection);
        }
        catch
        {
            // The caller never receives a store when opening fails, so nobody else could close
            // this connection.
            connection.Dispose();
            throw;
        }
    }

    private static void Prepare(SqliteConnection c)
    {
        var layout = LayoutOf(c, TableName, Columns);
        if (layout == SqliteTableLayout.Same) return;
        // Rename and create share one transaction: if either fails, disposing it without a commit
        // rolls both back and the old table keeps its name.
        using var tx = c.BeginTransaction();
        if (layout == SqliteTableLayout.Different)
        {
            var stamp = AsidePrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var aside = stamp;
            // Two displacements within one second would give the same stamp; the second then gets
            // "_2", the next "_3", until a name is free.
            for (int n = 2; TableExists(c, aside); n++) aside = stamp + "_" + n;
            Execute(c, "ALTER TABLE " + TableName + " RENAME TO " + aside + ";", tx);
            Log.Warning("leaderboard: the stored scores table is not laid out as this version keeps it; kept aside as "
                + aside + " and started afresh");
        }
        Execute(c, "CREATE TABLE " + TableName + " (id INTEGER PRIMARY KEY, board TEXT NOT NULL, player TEXT NOT NULL, "
            + "score INTEGER NOT NULL, reported_at INTEGER NOT NULL);", tx);
        tx.Commit();
    }

    private static bool TableExists(SqliteConnection c, string name)
    {
        // CreateCommand gives the command the connection's open transaction, so this can run in
        // the middle of Prepare's.
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $n;";
        cmd.Parameters.AddWithValue("$n", name);
        return cmd.ExecuteScalar() is long count && count > 0;
    }

    public void Add(string board, ScoreEntry entry) => Guarded(() =>
    {
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        // The id is left out so that SQLite assigns it, normally one above the largest present;
        // Last relies on that order.
        cmd.CommandText = "INSERT INTO " + TableName + " (board, player, score, reported_at) VALUES ($b, $p, $s, $t);";
        cmd.Parameters.AddWithValue("$b", board);
        cmd.Parameters.AddWithValue("$p", entry.Player);
        cmd.Parameters.AddWithValue("$s", entry.Score);
        cmd.Parameters.AddWithValue("$t", ToMillis(entry.ReportedUtc));
        cmd.ExecuteNonQuery();
        tx.Commit();
    });

    public IReadOnlyList<ScoreEntry> Best(string board, DateTime fromUtc, DateTime toUtc, int limit) => Guarded(() =>
    {
        // The list is filled before the lambda returns, so an error while stepping through rows is
        // still caught by Guarded. A limit of 0 gives an empty list, while SQLite takes a negative
        // one as no limit.
        var list = new List<ScoreEntry>();
        using var cmd = Query("SELECT player, score, reported_at FROM " + TableName
            + " WHERE board = $b AND " + Readable + " AND reported_at >= $from AND reported_at < $to"
            + " ORDER BY score DESC, reported_at ASC, id ASC LIMIT $n;", board, fromUtc, toUtc);
        cmd.Parameters.AddWithValue("$n", limit);
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) list.Add(Read(reader));
        return list;
    });

    public int? AllTimeBest(string board, string player) => Guarded(() =>
    {
        using var cmd = Query("SELECT max(score) FROM " + TableName + " WHERE board = $b AND player = $p AND " + Readable + ";", board);
        cmd.Parameters.AddWithValue("$p", player);
        // Over no rows max gives one NULL, which is not a long, so a player without scores gets
        // null rather than 0.
        return cmd.ExecuteScalar() is long best ? ClampScore(best) : (int?)null;
    });

    public ScoreEntry? Last(string board, string player) => Guarded(() =>
    {
        // Most recent means last inserted: the order is by id, not by reported_at, so a clock set
        // back does not change the answer.
        using var cmd = Query("SELECT player, score, reported_at FROM " + TableName
            + " WHERE board = $b AND player = $p AND " + Readable + " ORDER BY id DESC LIMIT 1;", board);
        cmd.Parameters.AddWithValue("$p", player);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? Read(reader) : (ScoreEntry?)null;
    });

    public int CountAbove(string board, DateTime fromUtc, DateTime toUtc, int score) => Guarded(() =>
    {
        // Equal scores do not count: with 50, 40 and 40 in the range, a score of 40 gives 1.
        using var cmd = Query("SELECT count(*) FROM " + TableName + " WHERE board = $b AND " + Readable
            + " AND reported_at >= $from AND reported_at < $to AND score > $s;", board, fromUtc, toUtc);
        cmd.Parameters.AddWithValue("$s", score);
        return cmd.ExecuteScalar() is long n ? (int)Math.Min(n, int.MaxValue) : 0;
    });

    /// <summary>
    /// The lambda returns a value, so the call binds to the generic overload below and not to this
    /// one again.
    /// </summary>
    private static void Guarded(Action work) => Guarded(() =>
    {
        work();
        return 0;
    });

    // a busy, full or broken file fails as this store's own error, for writes and reads alike
    private static T Guarded<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            // The cause stays available as the inner exception. Exceptions of other types pass
            // through unchanged.
            throw new ScoreStoreException(e.Message, e);
        }
    }

    /// <summary>
    /// The caller disposes the command and adds any further parameters. SQL that names $from or $to
    /// needs the matching date passed, or running it throws for the missing value.
    /// </summary>
    private SqliteCommand Query(string sql, string board, DateTime? fromUtc = null, DateTime? toUtc = null)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$b", board);
        if (fromUtc is { } from) cmd.Parameters.AddWithValue("$from", ToMillis(from));
        if (toUtc is { } to) cmd.Parameters.AddWithValue("$to", ToMillis(to));
        return cmd;
    }

    /// <summary>
    /// Expects the columns in the order player, score, reported_at. Readable does not check the
    /// player, so its value is turned into text whatever its type.
    /// </summary>
    private static ScoreEntry Read(SqliteDataReader r) =>
        new(r.IsDBNull(0) ? "" : r.GetValue(0)?.ToString() ?? "", ClampScore(r.GetInt64(1)), FromMillis(r.GetInt64(2)));

    /// <summary>
    /// SQLite integers have 64 bits: a stored 3000000000 is returned as 2147483647, though sorting
    /// and counting in SQL use the stored value.
    /// </summary>
    private static int ClampScore(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// SpecifyKind relabels without converting, so callers must pass UTC; an unspecified kind would
    /// otherwise be read as local time. Fractions of a millisecond are dropped.
    /// </summary>
    private static long ToMillis(DateTime utc) =>
        new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>
    /// The limits are the range FromUnixTimeMilliseconds accepts. Beyond them it throws
    /// ArgumentOutOfRangeException, which Guarded does not translate, and one odd row would fail
    /// the whole read.
    /// </summary>
    private static DateTime FromMillis(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(ms, -62135596800000L, 253402300799999L)).UtcDateTime;

    public void Dispose() => _connection.Dispose();
}
