using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Npgsql;

namespace Jellmire.Server.Store;

/// <summary>
/// The shared store: the same operations, answers and error codes as the embedded service, on
/// PostgreSQL, for any number of server processes at once. Nothing lives in a process: sessions
/// are rows (ticket hashes with an expiry), balances change only in single conditional updates,
/// and data writes can name the versions they read. All SQL is parameterised.
/// </summary>
public sealed partial class PostgresBackendService
{
    private const string SessionGone = "The backend does not know this session; sign in again.";

    private readonly NpgsqlDataSource db;
    private readonly StoreOptions options;
    private readonly TimeProvider clock;
    private readonly PasswordHashQueue hashing;
    private readonly Action<string>? log;
    private readonly (byte[] Salt, byte[] Hash) decoy;

    public PostgresBackendService(NpgsqlDataSource db, StoreOptions options, PasswordHashQueue hashing, TimeProvider? clock = null, Action<string>? log = null)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.hashing = hashing ?? throw new ArgumentNullException(nameof(hashing));
        if (options.StartingBalances.Count == 0)
            options.StartingBalances = new Dictionary<string, int>(new BackendSettings().StartingBalances, StringComparer.Ordinal);
        if (options.PasswordIterations < 1) throw new ArgumentOutOfRangeException(nameof(options), "PasswordIterations must be at least 1.");
        if (options.StartingBalances.Any(kv => kv.Value < 0 || string.IsNullOrEmpty(kv.Key)))
            throw new ArgumentOutOfRangeException(nameof(options), "Starting balances need a code and an amount of 0 or more.");
        this.clock = clock ?? TimeProvider.System;
        this.log = log;
        decoy = PasswordHasher.Hash("decoy password", options.PasswordIterations);
    }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    private ServiceResult<T> Guard<T>(object? request, Func<ServiceResult<T>> body) where T : class =>
        RequestText.Problem(request) is { } bad ? ServiceResult<T>.Fail(bad) : Guard(body);

    private ServiceResult<T> Guard<T>(Func<ServiceResult<T>> body) where T : class
    {
        try { return body(); }
        catch (Exception ex) when (IsDatabaseFailure(ex)) { return DatabaseFailed<T>(ex); }
    }

    private async Task<ServiceResult<T>> GuardAsync<T>(object? request, Func<Task<ServiceResult<T>>> body) where T : class
    {
        if (RequestText.Problem(request) is { } bad) return ServiceResult<T>.Fail(bad);
        try { return await body(); }
        catch (Exception ex) when (IsDatabaseFailure(ex)) { return DatabaseFailed<T>(ex); }
    }

    private static bool IsDatabaseFailure(Exception ex) =>
        ex is NpgsqlException or InvalidOperationException { InnerException: NpgsqlException } or TimeoutException;

    private ServiceResult<T> DatabaseFailed<T>(Exception ex) where T : class
    {
        log?.Invoke($"Database failure: {ex.GetType().Name}: {ex.Message}");
        // After a database restart every idle pooled connection is dead: drop them all at once
        // rather than failing one request per dead connection.
        if (ex is NpgsqlException { IsTransient: true } or PostgresException { SqlState: "57P01" }) db.Clear();
        return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The server could not read or write its database.");
    }

    private ServiceResult<T> InTransaction<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        using var c = Db.Open(db);
        return c.Transaction(body);
    }

    private ServiceResult<SignInResult>? TitleProblem(string? titleId)
    {
        if (string.IsNullOrEmpty(titleId))
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidTitleId, "A title identifier is needed.");
        if (!string.Equals(titleId, options.TitleId, StringComparison.Ordinal))
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidTitleId, $"This backend does not serve the title \"{RequestChecks.Shorten(titleId)}\".");
        return null;
    }

    private static ServiceResult<T> Invalid<T>(string message) where T : class => ServiceResult<T>.Fail(BackendErrorCode.InvalidRequest, message);

    private static ErrorDetailMap Detail(string key, string value) => new() { [key] = [value] };

    // Data keys and values are kept as UTF-8 bytes: PostgreSQL text cannot hold U+0000, and the game may store any text.
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(DbDataReader r, int column) => Encoding.UTF8.GetString((byte[])r[column]);

    private static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string NormaliseId(string id) => id.ToUpperInvariant();

    private static bool IsPlayerId(string id) => id.Length == 16 && id.All(char.IsAsciiHexDigitUpper);
}
