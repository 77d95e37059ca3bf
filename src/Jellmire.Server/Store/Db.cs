using Jellmire.Backend;
using Npgsql;

namespace Jellmire.Server.Store;

/// <summary>One pooled connection and, inside <see cref="Transaction{T}"/>, its transaction. Parameters only; no SQL is built from input.</summary>
internal sealed class Db : IDisposable
{
    private readonly NpgsqlConnection connection;
    private NpgsqlTransaction? tx;

    private Db(NpgsqlConnection connection) => this.connection = connection;

    public static Db Open(NpgsqlDataSource source) => new(source.OpenConnection());

    /// <summary>Runs <paramref name="body"/> in one transaction: committed when it succeeds, rolled back otherwise.</summary>
    public ServiceResult<T> Transaction<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        using var t = connection.BeginTransaction();
        tx = t;
        try
        {
            var result = body(this);
            if (result.Succeeded) t.Commit();
            else t.Rollback();
            return result;
        }
        finally { tx = null; }
    }

    private NpgsqlCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public List<T> Rows<T>(string sql, Func<NpgsqlDataReader, T> map, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var rows = new List<T>();
        while (r.Read()) rows.Add(map(r));
        return rows;
    }

    public void Dispose() => connection.Dispose();
}
