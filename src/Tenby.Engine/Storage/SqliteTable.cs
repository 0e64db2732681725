using Microsoft.Data.Sqlite;

namespace Tenby.Engine;

/// <summary>How a table in a SQLite file compares with the layout a store makes.</summary>
public enum SqliteTableLayout { Missing, Same, Different }

/// <summary>What the SQLite stores share: running one statement, and checking a table's columns against theirs.</summary>
public static class SqliteTable
{
    public static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Compares the columns of <paramref name="table"/>, in order, with <paramref name="columns"/>: name, declared
    /// type in upper case, not null (1 or 0) and primary key position (0 for none).
    /// </summary>
    public static SqliteTableLayout LayoutOf(SqliteConnection c, string table,
        ReadOnlySpan<(string Name, string Type, long NotNull, long Pk)> columns)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info($t) ORDER BY cid;";
        cmd.Parameters.AddWithValue("$t", table);
        using var reader = cmd.ExecuteReader();
        int n = 0;
        bool same = true;
        while (reader.Read())
        {
            if (n >= columns.Length) { same = false; n++; continue; }
            var (name, type, notNull, pk) = columns[n++];
            if (reader.GetString(0) != name || reader.GetString(1) != type || reader.GetInt64(2) != notNull || reader.GetInt64(3) != pk)
                same = false;
        }
        if (n == 0) return SqliteTableLayout.Missing;
        return same && n == columns.Length ? SqliteTableLayout.Same : SqliteTableLayout.Different;
    }
}
