using System.Data.Common;

namespace Jellmire.Backend.Embedded;

/// <summary>
/// The commands both stores run: SQL text with named parameters only, never SQL built from input.
/// Works on any ADO.NET connection, so the embedded SQLite store and the server's PostgreSQL store
/// share one way of binding values.
/// </summary>
public static class ParameterizedSql
{
    public static int Exec(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static List<T> Rows<T>(DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> map, (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        using var r = cmd.ExecuteReader();
        var rows = new List<T>();
        while (r.Read()) rows.Add(map(r));
        return rows;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
