/*
 * Opens the SQLite file read-only and runs single queries on it, so that tests can compare stored
 * rows with what the client reports. The caller owns the connection from Open, passes it to the
 * two query methods and disposes it.
 */
using Microsoft.Data.Sqlite;

namespace Jellmire.Backend.Tests;

/// <summary>Raw looks into the database file, for checks the client cannot make.</summary>
internal static class Db
{
    public static SqliteConnection Open(string path)
    {
        // With pooling off, disposing the connection really closes the file, so no idle handle
        // stays on it while a test's folder is deleted.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static T Scalar<T>(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T));
    }

    public static List<object?[]> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (var i = 0; i < r.FieldCount; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
