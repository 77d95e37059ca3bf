/*
 * Builds and starts the server inside the constructor, so an instance is already listening when
 * the caller gets it; Dispose stops it before releasing it.
 */
using Jellmire.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Jellmire.TestSupport;

/// <summary>The shared server in this process, on a free loopback port, on the given database.</summary>
public sealed class RunningServer : IDisposable
{
    private readonly WebApplication app;

    public RunningServer(string connectionString, IReadOnlyDictionary<string, string?>? settings = null, Action<WebApplicationBuilder>? adjust = null)
    {
        ConnectionString = connectionString;
        // Port 0 lets the system pick a free port, so servers running at once don't compete for a
        // fixed one.
        var args = new List<string> { "--Urls=http://127.0.0.1:0", "--ConnectionStrings:Jellmire=" + connectionString, "--Logging:LogLevel:Default=Warning" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) args.Add($"--{key}={value}");
        app = ServerApp.Build([.. args], adjust);
        app.StartAsync().GetAwaiter().GetResult();
        // Read only after the start: the port really bound, such as 40123 in place of 0, is not
        // known earlier.
        Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public string ConnectionString { get; }

    /// <summary>For example "http://127.0.0.1:40123".</summary>
    public string Address { get; }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }
}
