using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Jellmire.Backend.Embedded;

/// <summary>
/// The embedded backend: accounts, per-player data, currencies, friends and the recovery outbox
/// in one SQLite file (WAL mode). Safe to call from several threads; every write is one
/// transaction, committed before the method returns. All SQL is parameterised.
///
/// Passwords are kept only as salted PBKDF2-HMAC-SHA256 hashes with their salt and round count.
/// Session tickets live in memory only, and only as hashes, so a restart of the service ends
/// every session (players sign in again; their data stays); a session also ends at sign-out and
/// <see cref="SessionLifetime"/> after its sign-in. Device ids are stored hashed too,
/// since anyone who knows one can sign in with it.
/// </summary>
public sealed partial class SqliteBackendService : IBackendService, IDisposable
{
    /// <summary>How long a session lasts after its sign-in.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(24);

    private readonly string connectionString;
    private readonly SqliteConnection? memoryKeeper;
    private readonly object? memoryGate;
    private readonly WriteQueue writeGate;
    private readonly Action<string>? log;
    private readonly int iterations;
    private readonly Dictionary<string, int> startingBalances;
    // Ticket hash to the player and the moment the session ends.
    private readonly ConcurrentDictionary<string, (string Player, DateTimeOffset Ends)> sessions = new(StringComparer.Ordinal);
    private readonly TimeProvider clock;
    // Checked against when the account is unknown, so that answer costs one hash like a wrong password.
    private readonly (byte[] Salt, byte[] Hash) decoy;
    private long passwordHashes;
    private volatile bool disposed;

    /// <summary>Opens (or creates) the database file. Throws when the file cannot be opened.</summary>
    public SqliteBackendService(string databasePath, BackendSettings? settings = null, Action<string>? log = null)
        : this(settings, log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder)) DataFolder.Create(folder);
        MakeFilePrivate();
        writeGate = WriteGates.GetOrAdd(DatabasePath, _ => new WriteQueue());
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        Initialise(wal: true);
        // SQLite gives its -wal and -shm files the database file's mode; these were made before that held.
        DataFolder.MakePrivate(DatabasePath + "-wal");
        DataFolder.MakePrivate(DatabasePath + "-shm");
    }

    /// <summary>The database file owner-only; made empty (a valid empty database) when it is missing.</summary>
    private void MakeFilePrivate()
    {
        var path = DatabasePath!;
        if (File.Exists(path)) { DataFolder.MakePrivate(path); return; }
        try { using var created = DataFolder.OpenPrivate(path, FileMode.CreateNew); }
        catch (IOException) when (File.Exists(path)) { DataFolder.MakePrivate(path); } // another process was first
    }

    private SqliteBackendService(string memoryName, BackendSettings? settings, Action<string>? log, bool _)
        : this(settings, log)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = memoryName,
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        }.ToString();
        // A shared in-memory database lives while one connection to it is open.
        memoryKeeper = new SqliteConnection(connectionString);
        memoryKeeper.Open();
        memoryGate = new object();
        Initialise(wal: false);
    }

    private SqliteBackendService(BackendSettings? settings, Action<string>? log)
    {
        settings ??= new BackendSettings();
        if (settings.PasswordIterations < 1) throw new ArgumentOutOfRangeException(nameof(settings), "PasswordIterations must be at least 1.");
        if (settings.StartingBalances.Any(kv => kv.Value < 0 || string.IsNullOrEmpty(kv.Key)))
            throw new ArgumentOutOfRangeException(nameof(settings), "Starting balances need a code and an amount of 0 or more.");
        TitleId = settings.TitleId;
        iterations = settings.PasswordIterations;
        clock = settings.Clock ?? TimeProvider.System;
        startingBalances = new Dictionary<string, int>(settings.StartingBalances, StringComparer.Ordinal);
        this.log = log;
        connectionString = "";
        writeGate = new WriteQueue(); // a file's service shares its file's queue instead
        // Made now, not on first use: a first sign-in that paid for it would take twice as long
        // and tell the caller that the name is unknown.
        decoy = HashPassword("decoy password");
    }

    /// <summary>
    /// A private database in memory, gone when the service is disposed: for tests of the game
    /// that want the real rules without a file. Its calls run one at a time.
    /// </summary>
    public static SqliteBackendService InMemory(BackendSettings? settings = null, Action<string>? log = null) =>
        new("jellmire-" + Guid.NewGuid().ToString("N"), settings, log, true);

    /// <summary>The database file; null for an in-memory service.</summary>
    public string? DatabasePath { get; }

    /// <summary>The only title this service serves.</summary>
    public string TitleId { get; }

    private ServiceResult<T> Guard<T>(object? request, Func<ServiceResult<T>> body) where T : class =>
        RequestText.Problem(request) is { } bad ? ServiceResult<T>.Fail(bad) : Guard(body);

    private ServiceResult<T> Guard<T>(Func<ServiceResult<T>> body) where T : class
    {
        if (disposed) return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The backend has been shut down.");
        try { return body(); }
        catch (SqliteException ex)
        {
            log?.Invoke($"Backend database failure: {ex.Message}");
            return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The local backend could not read or write its database.");
        }
        catch (IOException ex)
        {
            log?.Invoke($"Backend database failure: {ex.Message}");
            return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The local backend could not read or write its database.");
        }
    }

    private ServiceResult<SignInResult>? TitleProblem(string? titleId)
    {
        if (string.IsNullOrEmpty(titleId))
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidTitleId, "A title identifier is needed.");
        if (!string.Equals(titleId, TitleId, StringComparison.Ordinal))
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidTitleId, $"This backend does not serve the title \"{RequestChecks.Shorten(titleId)}\".");
        return null;
    }

    private static ServiceResult<T> Invalid<T>(string message) where T : class =>
        ServiceResult<T>.Fail(BackendErrorCode.InvalidRequest, message);

    private static ErrorDetailMap Detail(string key, string value) => new() { [key] = [value] };

    private static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string NormaliseId(string id) => id.ToUpperInvariant();

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>Writes the WAL back into the main file and closes the pooled connections.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sessions.Clear();
        try
        {
            if (memoryKeeper is null)
            {
                // Tidy-up only: another process busy writing must not hold up the game's exit.
                using (var c = OpenConnection()) new Db(c, null).Exec("PRAGMA busy_timeout = 1000; PRAGMA wal_checkpoint(TRUNCATE);");
                SqliteConnection.ClearPool(new SqliteConnection(connectionString));
            }
            else memoryKeeper.Dispose();
        }
        catch (SqliteException ex)
        {
            log?.Invoke($"Backend database could not be closed cleanly: {ex.Message}");
        }
    }
}
