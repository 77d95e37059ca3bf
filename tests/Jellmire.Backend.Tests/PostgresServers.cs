using System.Globalization;
using Jellmire.Backend.Http;
using Jellmire.Server.Store;
using Jellmire.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Jellmire.Backend.Tests;

/// <summary>
/// One throwaway PostgreSQL cluster for the whole run. Each test gets its own database (a copy
/// of one already migrated) and its own server process on it, reached over HTTP on loopback.
/// </summary>
public sealed class PostgresServers : IDisposable
{
    private const string Template = "jellmire";
    private readonly NpgsqlDataSource admin;

    public PostgresServers()
    {
        Cluster = new PostgresCluster();
        using (var template = NpgsqlDataSource.Create(Cluster.ConnectionString(Template))) SchemaMigrator.Apply(template);
        NpgsqlConnection.ClearAllPools();
        // Unpooled: a test that restarts the cluster leaves no dead connection behind for the next.
        admin = NpgsqlDataSource.Create(Cluster.ConnectionString("postgres") + ";Pooling=false");
    }

    public PostgresCluster Cluster { get; }

    /// <summary>A fresh database with the schema in place.</summary>
    public string NewDatabase()
    {
        var name = "t" + Guid.NewGuid().ToString("N")[..16];
        using var cmd = admin.CreateCommand($"CREATE DATABASE {name} TEMPLATE {Template};"); // a name we made, not input
        cmd.ExecuteNonQuery();
        return Cluster.ConnectionString(name);
    }

    /// <summary>
    /// A server on a fresh database with the client settings' title, rounds and balances. Limits that
    /// the embedded service does not have are opened wide unless <paramref name="extra"/> sets them.
    /// </summary>
    public (HttpBackendService Service, RunningServer Server) Start(BackendSettings settings, IReadOnlyDictionary<string, string?>? extra = null,
        string? database = null, Action<WebApplicationBuilder>? adjust = null)
    {
        var config = new Dictionary<string, string?>
        {
            ["Jellmire:TitleId"] = settings.TitleId,
            ["Jellmire:PasswordIterations"] = settings.PasswordIterations.ToString(CultureInfo.InvariantCulture),
            ["Jellmire:MaxAddAmount"] = int.MaxValue.ToString(CultureInfo.InvariantCulture),
            ["Jellmire:MaxAddTotalPerHour"] = int.MaxValue.ToString(CultureInfo.InvariantCulture),
            ["Jellmire:SignInsPerMinutePerAddress"] = "100000",
            ["Jellmire:SignInsPerMinutePerName"] = "100000",
        };
        foreach (var (code, amount) in settings.StartingBalances)
            config["Jellmire:StartingBalances:" + code] = amount.ToString(CultureInfo.InvariantCulture);
        foreach (var (k, v) in extra ?? new Dictionary<string, string?>()) config[k] = v;
        // The server measures sessions and hourly totals on the clock the client settings carry, as the embedded service does.
        var server = new RunningServer(database ?? NewDatabase(), config, b =>
        {
            b.Services.AddSingleton(settings.Clock);
            adjust?.Invoke(b);
        });
        return (new HttpBackendService(server.Address), server);
    }

    public void Dispose()
    {
        admin.Dispose();
        NpgsqlConnection.ClearAllPools();
        Cluster.Dispose();
    }
}
