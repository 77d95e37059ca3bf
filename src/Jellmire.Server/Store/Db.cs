using System.Data.Common;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Npgsql;

namespace Jellmire.Server.Store;

/// <summary>One pooled connection and, inside <see cref="Transaction{T}"/>, its transaction. Parameters only; no SQL is built from input.</summary>
internal sealed class Db : IDisposable
{
    private readonly NpgsqlConnection connection;
    private NpgsqlTransaction? tx;

    private Db(NpgsqlConnection connection) => this.connection = connection;

    public static Db Open(NpgsqlDataSource source) => new(source.OpenConnection());

    /// <summary>
    /// The server's connections. Timeouts the connection string leaves out are short, so a request
    /// while the database is down or unreachable fails well inside the client's 10 s rather than
    /// after Npgsql's defaults (15 s to connect, 30 s a command). A command that times out also
    /// tries to cancel itself on a new connection, which can cost two connect timeouts more: 3 + 2 x 2 s.
    /// </summary>
    public static NpgsqlDataSource Source(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        var given = settings.Keys.Cast<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!given.Contains(nameof(settings.Timeout))) settings.Timeout = 2;
        if (!given.Contains("Command Timeout")) settings.CommandTimeout = 3;
        return NpgsqlDataSource.Create(settings);
    }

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

    public int Exec(string sql, params (string, object?)[] args) => ParameterizedSql.Exec(connection, tx, sql, args);

    public object? Scalar(string sql, params (string, object?)[] args) => ParameterizedSql.Scalar(connection, tx, sql, args);

    public List<T> Rows<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args) => ParameterizedSql.Rows(connection, tx, sql, map, args);

    public void Dispose() => connection.Dispose();
}
