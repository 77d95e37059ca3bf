namespace Jellmire.Backend;

/// <summary>How a <see cref="BackendClient"/> reaches its service. Every value has a playable default.</summary>
public sealed class BackendSettings
{
    public const string DefaultTitleId = "JELLMIRE";
    public const string DatabaseFileName = "backend.db";
    public const int DefaultPasswordIterations = 600_000;

    /// <summary>The title the client signs in to; the embedded service serves this title.</summary>
    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>
    /// The shared server's address (http:// or https://); null or empty for the embedded service.
    /// Ignored when <see cref="Service"/> is given.
    /// </summary>
    public string? ServerAddress { get; init; }

    /// <summary>The service to talk to; null for the shared server at <see cref="ServerAddress"/> or the embedded SQLite service at <see cref="DatabasePath"/>.</summary>
    public IBackendService? Service { get; init; }

    /// <summary>The embedded service's database; null for backend.db in the game's data folder.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>How requests travel; null for a background worker that answers through the main-thread queue.</summary>
    public IBackendTransport? Transport { get; init; }

    /// <summary>PBKDF2-HMAC-SHA256 rounds for new password hashes. Tests lower it; players keep the default.</summary>
    public int PasswordIterations { get; init; } = DefaultPasswordIterations;

    /// <summary>Balances a new account starts with; these codes are also the only currencies the service knows.</summary>
    public IReadOnlyDictionary<string, int> StartingBalances { get; init; } = new Dictionary<string, int>
    {
        ["GX"] = 250,
        ["FZ"] = 20,
    };

    /// <summary>The clock the embedded service measures session lifetimes on; tests give a fixed one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The environment variable that names the shared server when neither the command line nor settings.json does.</summary>
    public const string ServerVariable = "JELLMIRE_SERVER";

    /// <summary>The settings.json string (under "strings") that names the shared server.</summary>
    public const string ServerSettingKey = "ServerAddress";

    /// <summary>The server to use: the command line's, else the environment's, else the stored setting's; null for none.</summary>
    public static string? ChooseServer(string? fromCommandLine, string? fromSettings)
    {
        foreach (var s in new[] { fromCommandLine, Environment.GetEnvironmentVariable(ServerVariable), fromSettings })
            if (!string.IsNullOrWhiteSpace(s)) return s.Trim();
        return null;
    }

    public string ResolveDatabasePath() => DatabasePath ?? Path.Combine(DataFolder.Default(), DatabaseFileName);
}
