using Microsoft.Data.Sqlite;
using static Tenby.Engine.SqliteTable;

namespace Tenby.Engine;

/// <summary>
/// The desktop preference store: one SQLite file ("prefs.db", WAL mode) with a key/value table. Everything is read
/// into memory on open; changes stay pending until <see cref="Flush"/> hands them to a writer thread, which commits
/// each flush in one transaction, in the order of the flushes. Flushes that come while a commit is under way are
/// merged and committed together next, so the file always holds whole flushes and never goes back.
/// <see cref="WaitForWrites"/> and <see cref="Dispose"/> wait until everything flushed is on disk. A value given
/// as chars (<see cref="SetText"/>) stays in a reused buffer and becomes a string on the writer thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly object _gate = new();
    // values are strings or StoredText; every place that keeps a StoredText counts as one of its holders
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);
    // Changes since the last flush: a value to write, or null for a deleted key.
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    // Flushed and waiting for the writer; the writer takes the whole batch at once.
    private Dictionary<string, object?> _queued = new(StringComparer.Ordinal);
    private bool _queuedDeleteAll;
    private Dictionary<string, object?> _writing = new(StringComparer.Ordinal);
    private readonly StoredTextPool _texts = new();
    private bool _busy;
    // a commit failed: the batch waits for the next flush rather than being retried at once
    private bool _failed;
    // why, for the game's thread to log
    private string? _failure;
    private string? _error;
    private bool _closing;
    private Thread? _writer;
    private SqliteConnection? _connection;

    public string Path { get; }
    public bool IsPersistent => true;

    /// <summary>True while some change has not been written.</summary>
    public bool HasPendingChanges
    {
        get { lock (_gate) return _pendingDeleteAll || _pending.Count > 0 || HasQueued || _busy; }
    }

    private bool HasQueued => _queuedDeleteAll || _queued.Count > 0;

    private SqlitePreferenceStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="folder"/> and checks that it can be written.
    /// Throws <see cref="InvalidDataException"/> when the file is there but is not a store of ours, and an IO or
    /// SQLite error when the folder or file cannot be used.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // Look before changing anything, so a file that is not ours is left as it was (side files included).
            if (File.Exists(path) && new FileInfo(path).Length > 0) Validate(path);

            var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
            try
            {
                connection.Open();
                var store = new SqlitePreferenceStore(path, connection);
                store.Prepare();
                return store;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCodes.NotADatabase or SqliteCodes.Corrupt)
        {
            throw new InvalidDataException($"not a readable database ({e.SqliteErrorCode})", e);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    private static void Validate(string path)
    {
        using var c = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        c.Open();
        var check = Scalar(c, "PRAGMA quick_check;");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new InvalidDataException("the database failed its integrity check");
        if (SchemaOf(c) == Schema.Foreign)
            throw new InvalidDataException("the database is not laid out as ours");
    }

    private void Prepare()
    {
        var c = _connection!;
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, "PRAGMA synchronous=FULL;");

        switch (SchemaOf(c))
        {
            case Schema.Empty:
                Execute(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");
                break;
            case Schema.Foreign:
                throw new InvalidDataException("the database is not laid out as ours");
        }

        // A write lock proves the folder and file can be written (WAL needs its side files too).
        Execute(c, "BEGIN IMMEDIATE; COMMIT;");

        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs;";
        using var reader = read.ExecuteReader();
        int longest = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            var value = reader.GetString(1);
            _values[reader.GetString(0)] = value;
            longest = Math.Max(longest, value.Length);
        }
        // a save then, the one being written and one waiting, for the longest records
        _texts.Reserve(4, longest);
    }

    public string? GetString(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return null;
            if (v is not StoredText t) return (string?)v;
            // read once as a string, the value stays one
            var text = t.ToString();
            _values[key] = text;
            _texts.Release(t);
            return text;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate) Set(key, value);
    }

    /// <summary>Sets the value from chars, copied at once into a buffer of the store's own.</summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) Set(key, _texts.Rent(value));
    }

    private void Set(string key, object value)
    {
        Put(_values, key, value);
        Put(_pending, key, value);
    }

    // puts a value in one of the dictionaries, letting go of the one it replaces
    private void Put(Dictionary<string, object?> into, string key, object? value)
    {
        if (into.TryGetValue(key, out var old)) _texts.Release(old);
        into[key] = StoredTextPool.Hold(value);
    }

    private void ReleaseAll<TValue>(Dictionary<string, TValue> from)
    {
        foreach (var value in from.Values) _texts.Release(value);
        from.Clear();
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            bool had = _values.Remove(key, out var old);
            _texts.Release(old);
            if (!had && !_pending.ContainsKey(key)) return;
            Put(_pending, key, null);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ReleaseAll(_values);
            ReleaseAll(_pending);
            _pendingDeleteAll = true;
        }
    }

    /// <summary>
    /// Hands every pending change to the writer and returns at once; the writer commits them in one transaction.
    /// False when the store is closed or the last commit failed: its changes wait, and go again with this flush
    /// (the failure is logged here, on the caller's thread).
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (_connection is null || _closing) return false;
            bool ok = !_failed;
            ReportFailure();
            if (_pendingDeleteAll)
            {
                ReleaseAll(_queued);
                _queuedDeleteAll = true;
            }
            // each value moves from the pending batch to the queued one, and so keeps its holder
            foreach (var (key, value) in _pending)
            {
                if (_queued.TryGetValue(key, out var old)) _texts.Release(old);
                _queued[key] = value;
            }
            bool handed = _pendingDeleteAll || _pending.Count > 0;
            _pending.Clear();
            _pendingDeleteAll = false;
            if (!handed && !_failed) return ok;
            _failed = false;
            if (_writer == null)
            {
                _writer = new Thread(WriteLoop) { Name = "prefs writer", IsBackground = true };
                _writer.UnsafeStart();
            }
            Monitor.PulseAll(_gate);
            return ok;
        }
    }

    /// <summary>
    /// Flushes, then waits until everything flushed is committed. False when it could not be: the changes stay
    /// pending and the next flush tries them again.
    /// </summary>
    public bool WaitForWrites()
    {
        if (!Flush() && _connection is null) return false;
        lock (_gate)
        {
            while (_busy || (HasQueued && !_failed)) Monitor.Wait(_gate);
            ReportFailure();
            return !_failed;
        }
    }

    private void ReportFailure()
    {
        if (_failure == null) return;
        Log.Error($"saving preferences failed, will retry on the next save: {_failure}");
        _failure = null;
    }

    private void WriteLoop()
    {
        while (true)
        {
            bool deleteAll;
            lock (_gate)
            {
                while ((!HasQueued || _failed) && !_closing) Monitor.Wait(_gate);
                if (!HasQueued || _failed) return;
                (_writing, _queued) = (_queued, _writing);
                deleteAll = _queuedDeleteAll;
                _queuedDeleteAll = false;
                _busy = true;
            }
            bool ok = Commit(_writing, deleteAll);
            lock (_gate)
            {
                if (!ok)
                {
                    // what was flushed since is newer and stays; the failed batch fills in under it, unless a
                    // newer delete-all has wiped it anyway
                    if (!_queuedDeleteAll)
                    {
                        foreach (var (key, value) in _writing)
                            if (!_queued.TryAdd(key, value)) _texts.Release(value);
                        _writing.Clear();
                        _queuedDeleteAll = deleteAll;
                    }
                    _failed = true;
                    _failure = _error;
                }
                ReleaseAll(_writing);
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // only the writer thread (or Dispose, once it has stopped) touches the connection
    private bool Commit(Dictionary<string, object?> batch, bool deleteAll)
    {
        var connection = _connection!;
        try
        {
            using var tx = connection.BeginTransaction();
            if (deleteAll) Execute(connection, "DELETE FROM prefs;", tx);

            using var upsert = connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            var uk = upsert.Parameters.Add("$k", SqliteType.Text);
            var uv = upsert.Parameters.Add("$v", SqliteType.Text);

            using var delete = connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);

            foreach (var (key, value) in batch)
            {
                if (value is null)
                {
                    dk.Value = key;
                    delete.ExecuteNonQuery();
                }
                else
                {
                    uk.Value = key;
                    uv.Value = value.ToString();
                    upsert.ExecuteNonQuery();
                }
            }
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            _error = e.Message;
            return false;
        }
    }

    /// <summary>Writes what is pending, waits for the writer and closes the file.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_connection is null || _closing) return;
        }
        WaitForWrites();
        lock (_gate)
        {
            _closing = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        lock (_gate)
        {
            // a batch whose commit failed gets one last try
            if (HasQueued)
            {
                var batch = new Dictionary<string, object?>(_queued, StringComparer.Ordinal);
                if (Commit(batch, _queuedDeleteAll)) { ReleaseAll(_queued); _queuedDeleteAll = false; }
                else Log.Error($"saving preferences failed as the store closed: {_error}");
            }
            _connection!.Dispose();
            _connection = null;
        }
    }

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() as string;
    }

    private enum Schema { Empty, Ours, Foreign }

    // name, declared type, not null, primary key: exactly as Prepare makes them
    private static readonly (string Name, string Type, long NotNull, long Pk)[] Columns =
    {
        ("key", "TEXT", 1, 1),
        ("value", "TEXT", 1, 0),
    };

    // Ours is the one table as this store creates it: a table with other columns, types or keys (or a trigger,
    // view or index in the file) would turn every save into an error. Other tables may stand beside it: services
    // of the game keep their own in the same file. A file of tables without ours is not ours.
    private static Schema SchemaOf(SqliteConnection c)
    {
        using (var objects = c.CreateCommand())
        {
            objects.CommandText = "SELECT type, name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\';";
            using var reader = objects.ExecuteReader();
            int count = 0;
            bool ours = false;
            while (reader.Read())
            {
                count++;
                if (reader.GetString(0) != "table") return Schema.Foreign;
                ours |= reader.GetString(1) == "prefs";
            }
            if (count == 0) return Schema.Empty;
            if (!ours) return Schema.Foreign;
        }

        return LayoutOf(c, "prefs", Columns) == SqliteTableLayout.Same ? Schema.Ours : Schema.Foreign;
    }
}
