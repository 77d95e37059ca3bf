using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Jellmire.Backend.Embedded;

/// <summary>A message the service would have mailed; kept in the outbox table since there is no mail server.</summary>
public sealed record OutboxMessage(long Id, string To, string Subject, string Body, DateTime CreatedAt);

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
public sealed class SqliteBackendService : IBackendService, IDisposable
{
    private static int SchemaVersion => Migrations.Length;
    /// <summary>
    /// Used both for SQLite's own waiting and as the limit in BeginImmediate, so a blocked read and
    /// a blocked write give up after about the same time.
    /// </summary>
    private const int BusyTimeoutMs = 30_000;

    /// <summary>How long a session lasts after its sign-in.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(24);

    // One writer at a time per database file in this process: the writers of one process then
    // never race each other for SQLite's file lock, only queue here, first come first served.
    private static readonly ConcurrentDictionary<string, WriteQueue> WriteGates = new(StringComparer.Ordinal);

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
        // Done before the first connection is opened, since SQLite would otherwise create a
        // missing file itself with its default permissions.
        MakeFilePrivate();
        // Replaces the private queue made by the shared constructor. The key is the full path, so
        // two services opened with a relative and an absolute path to one file still meet in the
        // same queue.
        writeGate = WriteGates.GetOrAdd(DatabasePath, _ => new WriteQueue());
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // The -wal and -shm files come into being here at the latest, so their permissions can
        // only be set afterwards.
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
        // CreateNew fails if the file has appeared since the Exists check. The filter catches just
        // that case; an error that leaves no file behind, such as a full disk or a missing folder,
        // reaches the caller.
        try { using var created = DataFolder.OpenPrivate(path, FileMode.CreateNew); }
        catch (IOException) when (File.Exists(path)) { DataFolder.MakePrivate(path); } // another process was first
    }

    /// <summary>
    /// The unused bool only gives this constructor a different signature from the public one, which
    /// also starts with a string.
    /// </summary>
    private SqliteBackendService(string memoryName, BackendSettings? settings, Action<string>? log, bool _)
        : this(settings, log)
    {
        // With a shared cache, connections in this process that use the same name see the same
        // database. InMemory puts a new GUID in the name, so two services do not share their data.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = memoryName,
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        }.ToString();
        // A shared in-memory database lives while one connection to it is open.
        memoryKeeper = new SqliteConnection(connectionString);
        // Must be open before Initialise, which closes its own connection at the end: with no
        // other connection left, the new tables would vanish with it.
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

    // ---- set-up ----

    private void Initialise(bool wal)
    {
        using var conn = OpenConnection();
        var c = new Db(conn, null);
        if (wal)
        {
            var mode = c.Scalar("PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"The backend database could not switch to WAL mode (it reports '{mode}').");
        }
        // Read under the write lock, so two copies opening an old file at once upgrade it once.
        using var tx = conn.BeginTransaction(deferred: false);
        var db = new Db(conn, tx);
        var version = Convert.ToInt32(db.Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"The backend database was written by a newer version of the game (schema {version}).");
        // Every step runs in this one transaction: a file is either upgraded whole or left as it was.
        for (var step = version; step < SchemaVersion; step++) db.Exec(Migrations[step]);
        db.Exec($"PRAGMA user_version = {SchemaVersion};");
        tx.Commit();
    }

    /// <summary>The schema's steps: step n takes a file from version n to n + 1. Only ever append.</summary>
    private static readonly string[] Migrations =
    [
        // 1: the first schema. (Files from before versions were counted have it already, hence IF NOT EXISTS.)
        """
        CREATE TABLE IF NOT EXISTS players (
            player_id TEXT PRIMARY KEY NOT NULL,
            username TEXT NOT NULL DEFAULT '',
            username_key TEXT UNIQUE,
            email TEXT,
            email_key TEXT UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            created_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS device_ids (
            custom_id_hash TEXT PRIMARY KEY NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(player_id)
        );
        CREATE TABLE IF NOT EXISTS user_data (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (player_id, data_key)
        );
        CREATE TABLE IF NOT EXISTS balances (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0 AND amount <= 2147483647),
            PRIMARY KEY (player_id, currency)
        );
        CREATE TABLE IF NOT EXISTS friends (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(player_id),
            friend_id TEXT NOT NULL REFERENCES players(player_id),
            added_at TEXT NOT NULL,
            UNIQUE (player_id, friend_id)
        );
        CREATE TABLE IF NOT EXISTS outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            to_address TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        """,
        // 2: a version per data key (entries already stored count as written once), and the
        // purchases applied, so a repeated purchase id answers as the first time.
        """
        ALTER TABLE user_data ADD COLUMN version INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE purchases (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            purchase_id TEXT NOT NULL,
            currency TEXT NOT NULL,
            new_balance INTEGER NOT NULL,
            change INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (player_id, purchase_id)
        );
        """,
    ];

    /// <summary>
    /// Called for each read and each write. These two settings belong to the connection and not to
    /// the file, so they are set on every open instead of relying on a default or on what a pooled
    /// connection was left with.
    /// </summary>
    private SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // A lock another process holds is waited out inside SQLite, in steps of a few milliseconds;
        // without this the client library retries in 150 ms steps and stalls for seconds.
        // (Writes take the write lock in BeginImmediate, which waits more closely still.)
        new Db(c, null).Exec($"PRAGMA foreign_keys = ON; PRAGMA busy_timeout = {BusyTimeoutMs};");
        return c;
    }

    // ---- sign-in and registration ----

    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The registration request is missing.");

        if (RequestChecks.Registration(request) is { } refused) return ServiceResult<SignInResult>.Fail(refused);

        var email = request.Email!;
        var username = RequestChecks.WantsName(request) ? request.Username! : "";
        // The slow hash runs before the write lock is taken.
        var (salt, hash) = HashPassword(request.Password!);

        return Write(c =>
        {
            if (username.Length > 0 &&
                c.Scalar("SELECT 1 FROM players WHERE username_key = $k;", ("$k", AccountRules.UsernameKey(username))) is not null)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.UsernameNotAvailable, "That user name is already taken.",
                    Detail("Username", "already taken"));
            if (c.Scalar("SELECT 1 FROM players WHERE email_key = $k;", ("$k", AccountRules.EmailKey(email))) is not null)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.EmailAddressNotAvailable, "That e-mail address is already in use.",
                    Detail("Email", "already in use"));
            var id = CreatePlayer(c, username, email, salt, hash);
            return ServiceResult<SignInResult>.Ok(StartSession(id, newlyCreated: true));
        });
    });

    public ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        const string wrong = "The user name or password is incorrect.";
        // An empty name becomes a null key, which makes CheckPassword skip the query but still
        // spend the time of one hash.
        var key = string.IsNullOrEmpty(request.Username) ? null : AccountRules.UsernameKey(request.Username);
        return CheckPassword(key is null ? null : "SELECT player_id, password_hash, password_salt, password_iterations FROM players WHERE username_key = $k;",
            key, request.Password, wrong);
    });

    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        // Answering here without a hash gives nothing away, since the result depends on the form
        // of the address and not on whether an account has it.
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        return CheckPassword("SELECT player_id, password_hash, password_salt, password_iterations FROM players WHERE email_key = $k;",
            AccountRules.EmailKey(request.Email!), request.Password, "The e-mail address or password is incorrect.");
    });

    /// <summary>One answer for an unknown account and a wrong password, and about the same time for both.</summary>
    private ServiceResult<SignInResult> CheckPassword(string? sql, string? key, string? password, string wrongMessage)
    {
        var wrong = ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCredentials, wrongMessage);
        // No hash is spent on these either, as the answer depends on the input alone. Registration
        // refuses such passwords, so no account can be locked out by this test.
        if (string.IsNullOrEmpty(password) || password.Length > AccountRules.MaxPasswordLength) return wrong;

        // The query finishes and its connection is closed before the slow hash begins. NULL
        // columns become null, or 0 for the round count, which the next test treats as an account
        // without a password.
        var found = sql is null ? null : Read(c => c.Rows(sql, r => new StoredPassword(r.GetString(0),
            r.IsDBNull(1) ? null : (byte[])r[1], r.IsDBNull(2) ? null : (byte[])r[2], r.IsDBNull(3) ? 0 : r.GetInt32(3)),
            ("$k", key)).FirstOrDefault());

        // Three cases end here: no name was given, no row matched, or the row has no usable
        // password.
        if (found is not { Hash: not null, Salt: not null, Rounds: > 0 })
        {
            // The result is dropped on purpose: the call is made for the time it takes, with the
            // round count used for new passwords.
            VerifyPassword(password, decoy.Salt, iterations, decoy.Hash);
            return wrong;
        }
        // Uses the round count stored with the account and not the current setting, so passwords
        // hashed under another count still work after the setting changes.
        return VerifyPassword(password, found.Salt!, found.Rounds, found.Hash!)
            ? ServiceResult<SignInResult>.Ok(StartSession(found.Id, newlyCreated: false))
            : wrong;
    }

    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        if (string.IsNullOrEmpty(request.CustomId) || request.CustomId.Length > AccountRules.MaxCustomIdLength)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCustomId,
                $"A device id is 1 to {AccountRules.MaxCustomIdLength} characters.");

        // Only this hash reaches the database, so the same id must give the same hash each time; a
        // random salt would make the lookup impossible.
        var idHash = Sha256Hex(request.CustomId);
        const string find = "SELECT player_id FROM device_ids WHERE custom_id_hash = $h;";
        // A device seen before is answered by this read alone and does not have to wait in the
        // write queue.
        if (Read(c => c.Scalar(find, ("$h", idHash))) is string known)
            return ServiceResult<SignInResult>.Ok(StartSession(known, newlyCreated: false));
        if (!request.CreateAccount)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.AccountNotFound, "No account is linked to this device id.");

        return Write(c =>
        {
            // Checked again under the write lock: two first sign-ins of one device make one account.
            if (c.Scalar(find, ("$h", idHash)) is string raced)
                return ServiceResult<SignInResult>.Ok(StartSession(raced, newlyCreated: false));
            // No name, address or password: such an account cannot be reached by the two password
            // sign-ins, only through its device id.
            var id = CreatePlayer(c, "", null, null, null);
            // The player row has to be there first, because player_id refers to it. Both inserts
            // are in one transaction, so a failure of the second leaves no account without its
            // device.
            c.Exec("INSERT INTO device_ids (custom_id_hash, player_id) VALUES ($h, $p);", ("$h", idHash), ("$p", id));
            return ServiceResult<SignInResult>.Ok(StartSession(id, newlyCreated: true));
        });
    });

    /// <summary>
    /// What CheckPassword needs from a player row. Hash and Salt are null, and Rounds is 0, where
    /// the columns hold NULL.
    /// </summary>
    private sealed record StoredPassword(string Id, byte[]? Hash, byte[]? Salt, int Rounds);

    /// <summary>Slow password hashes computed so far, the decoy included (tests check which calls pay for one).</summary>
    internal long PasswordHashesComputed => Interlocked.Read(ref passwordHashes);

    /// <summary>
    /// Password hashing goes through this method and VerifyPassword so that the counter covers it;
    /// calling PasswordHasher directly would leave the count short.
    /// </summary>
    private (byte[] Salt, byte[] Hash) HashPassword(string password)
    {
        Interlocked.Increment(ref passwordHashes);
        return PasswordHasher.Hash(password, iterations);
    }

    private bool VerifyPassword(string password, byte[] salt, int rounds, byte[] expected)
    {
        Interlocked.Increment(ref passwordHashes);
        return PasswordHasher.Verify(password, salt, rounds, expected);
    }

    /// <summary>
    /// Must be called from a Write body: the id check, the player row and the starting balances
    /// rely on its transaction to stand or fall together.
    /// </summary>
    private string CreatePlayer(Db c, string username, string? email, byte[]? salt, byte[]? hash)
    {
        string id;
        // Eight random bytes give 16 upper-case hex digits, the form that NormaliseId brings typed
        // ids into. A value already in use is drawn again.
        do id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (c.Scalar("SELECT 1 FROM players WHERE player_id = $p;", ("$p", id)) is not null);

        // An empty name is stored as it is but with a NULL key, since an empty key would let only
        // one nameless account exist. The round count is NULL when there is no hash.
        c.Exec("""
            INSERT INTO players (player_id, username, username_key, email, email_key, password_hash, password_salt, password_iterations, created_at)
            VALUES ($p, $u, $uk, $e, $ek, $h, $s, $i, $t);
            """,
            ("$p", id), ("$u", username), ("$uk", username.Length > 0 ? AccountRules.UsernameKey(username) : null),
            ("$e", email), ("$ek", email is null ? null : AccountRules.EmailKey(email)),
            ("$h", hash), ("$s", salt), ("$i", hash is null ? null : iterations), ("$t", Now()));
        // Gives the player one row for each currency known now. Currencies added to the settings
        // later are covered by GetUserInventory, which shows 0, and by ChangeBalance, which adds
        // the row.
        foreach (var (code, amount) in startingBalances)
            c.Exec("INSERT INTO balances (player_id, currency, amount) VALUES ($p, $c, $a);",
                ("$p", id), ("$c", code), ("$a", amount));
        return id;
    }

    private SignInResult StartSession(string playerId, bool newlyCreated)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        sessions[Sha256Hex(ticket)] = (playerId, clock.GetUtcNow() + SessionLifetime);
        return new SignInResult(new SignInReply { PlayFabId = playerId, NewlyCreated = newlyCreated }, ticket, playerId);
    }

    // ---- calls for a signed-in player ----

    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => ForPlayer<AccountInfoReply>(sessionTicket, request, me =>
    {
        // Without an id the caller asks about their own account. With one, the reply on another
        // player holds the id, name and creation time, but not the e-mail address.
        var target = request?.PlayFabId is null ? me : NormaliseId(request.PlayFabId);
        var info = Read(c => c.Rows("SELECT player_id, username, created_at FROM players WHERE player_id = $p;",
            r => new AccountDetails { PlayFabId = r.GetString(0), Username = r.GetString(1), Created = ParseTime(r.GetString(2)) },
            ("$p", target)).FirstOrDefault());
        return info is null
            ? ServiceResult<AccountInfoReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this id.")
            : ServiceResult<AccountInfoReply>.Ok(new AccountInfoReply { AccountInfo = info });
    });

    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => ForPlayer<UserDataReply>(sessionTicket, request, me =>
    {
        var rows = Read(c => c.Rows("SELECT data_key, value, updated_at, version FROM user_data WHERE player_id = $p ORDER BY data_key;",
            r => (Key: r.GetString(0), Entry: new UserDataEntry { Value = r.GetString(1), LastUpdated = ParseTime(r.GetString(2)), Version = r.GetInt64(3) }),
            ("$p", me)));
        var data = rows.ToDictionary(r => r.Key, r => r.Entry, StringComparer.Ordinal);
        return ServiceResult<UserDataReply>.Ok(new UserDataReply { Data = data });
    });

    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => ForPlayer<DataWriteReply>(sessionTicket, request, me =>
    {
        if (RequestChecks.DataWrite(request) is { } refused) return ServiceResult<DataWriteReply>.Fail(refused);
        var data = request.Data!;
        var expected = request.ExpectedVersions;

        return Write(tx =>
        {
            if (expected is not null)
            {
                var stale = new ErrorDetailMap();
                foreach (var (key, version) in expected)
                {
                    var current = DataVersion(tx, me, key);
                    if (current != version)
                        stale.Add("Versions", $"\"{key}\" is at {current.ToString(CultureInfo.InvariantCulture)}, not {version.ToString(CultureInfo.InvariantCulture)}");
                }
                if (stale.Count > 0)
                    return ServiceResult<DataWriteReply>.Fail(BackendErrorCode.DataVersionConflict,
                        "The data changed since it was read; nothing was written.", stale);
            }
            var now = Now();
            foreach (var (key, value) in data)
            {
                if (value is null)
                    tx.Exec("DELETE FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", me), ("$k", key));
                else PutData(tx, me, key, value, now);
            }
            return ServiceResult<DataWriteReply>.Ok(new DataWriteReply());
        });
    });

    /// <summary>The key's version, 0 when it has no entry.</summary>
    private static long DataVersion(Db tx, string player, string key) =>
        tx.Scalar("SELECT version FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", player), ("$k", key)) is { } v
            ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : 0;

    /// <summary>Stores one entry; its version goes up by one (1 for a new entry).</summary>
    private static void PutData(Db tx, string player, string key, string value, string now) =>
        tx.Exec("""
            INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES ($p, $k, $v, $t, 1)
            ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, version = version + 1;
            """, ("$p", player), ("$k", key), ("$v", value), ("$t", now));

    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => ForPlayer<InventoryReply>(sessionTicket, request, me =>
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var code in startingBalances.Keys) balances[code] = 0; // a currency added after the account was made
        var rows = Read(c => c.Rows("SELECT currency, amount FROM balances WHERE player_id = $p;",
            r => (Code: r.GetString(0), Amount: r.GetInt32(1)), ("$p", me)));
        // Stored amounts replace the zeros above. A currency that has since left the settings is
        // still listed here, though ChangeBalance no longer accepts it.
        foreach (var (code, amount) in rows) balances[code] = amount;
        return ServiceResult<InventoryReply>.Ok(new InventoryReply { VirtualCurrency = balances });
    });

    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: true);

    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: false);

    private ServiceResult<CurrencyChangeReply> ChangeBalance(string sessionTicket, CurrencyChangeRequest request, bool add) =>
        ForPlayer<CurrencyChangeReply>(sessionTicket, request, me =>
        {
            if (request is null) return Invalid<CurrencyChangeReply>("The currency request is missing.");
            var code = request.VirtualCurrency;
            if (string.IsNullOrEmpty(code) || !startingBalances.ContainsKey(code))
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.UnknownCurrency,
                    $"There is no currency \"{RequestChecks.Shorten(code)}\"; the currencies are {string.Join(", ", startingBalances.Keys)}.");
            var amount = request.Amount;
            if (amount < 0)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InvalidAmount, $"The amount must be 0 or more, not {amount}.");
            var item = add ? null : request.PurchaseItem;
            if (item is not null && RequestChecks.Purchase(request) is { } refused) return ServiceResult<CurrencyChangeReply>.Fail(refused);
            var recordKey = request.PurchaseKey ?? "";
            var purchaseId = item is null ? null : request.PurchaseId;

            return Write(tx =>
            {
                // A purchase: answered as before when this id was applied already, refused when the
                // item is owned; otherwise the charge and the item's append commit together.
                string? newRecord = null;
                if (purchaseId is not null && tx.Rows("SELECT currency, new_balance, change FROM purchases WHERE player_id = $p AND purchase_id = $i;",
                        r => new CurrencyChangeReply { Currency = r.GetString(0), NewBalance = r.GetInt32(1), Change = r.GetInt32(2) },
                        ("$p", me), ("$i", purchaseId)).FirstOrDefault() is { } earlier)
                    return ServiceResult<CurrencyChangeReply>.Ok(earlier);
                if (item is not null)
                {
                    var record = tx.Scalar("SELECT value FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", me), ("$k", recordKey)) as string;
                    if (!string.IsNullOrEmpty(record) && record.Split(',').Any(n => string.Equals(n, item, StringComparison.OrdinalIgnoreCase)))
                        return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.ItemAlreadyOwned,
                            $"\"{RequestChecks.Shorten(item)}\" is already in {recordKey}; nothing was charged.", Detail("PurchaseItem", "already owned"));
                    newRecord = string.IsNullOrEmpty(record) ? item : record + "," + item;
                    if (newRecord.Length > AccountRules.MaxDataValueLength)
                        return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.DataValueTooLong,
                            $"{recordKey} would pass {AccountRules.MaxDataValueLength} characters; nothing was charged.");
                }
                tx.Exec("INSERT OR IGNORE INTO balances (player_id, currency, amount) VALUES ($p, $c, 0);", ("$p", me), ("$c", code));
                // The condition sits in the UPDATE itself, so two overlapping subtracts can never both pass it.
                var changed = tx.Exec(add
                        ? "UPDATE balances SET amount = amount + $a WHERE player_id = $p AND currency = $c AND amount <= 2147483647 - $a;"
                        : "UPDATE balances SET amount = amount - $a WHERE player_id = $p AND currency = $c AND amount >= $a;",
                    ("$p", me), ("$c", code), ("$a", amount));
                var balance = Convert.ToInt32(tx.Scalar("SELECT amount FROM balances WHERE player_id = $p AND currency = $c;",
                    ("$p", me), ("$c", code)), CultureInfo.InvariantCulture);
                if (changed == 0)
                {
                    var details = Detail("Balance", balance.ToString(CultureInfo.InvariantCulture));
                    return add
                        ? ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.BalanceLimitExceeded,
                            $"Adding {amount} {code} would take the balance past its limit.", details)
                        : ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InsufficientFunds,
                            $"Not enough {code}: the balance is {balance}, and {amount} was asked for.", details);
                }
                var reply = new CurrencyChangeReply { Currency = code, NewBalance = balance, Change = add ? amount : -amount };
                if (newRecord is not null)
                {
                    var now = Now();
                    PutData(tx, me, recordKey, newRecord, now);
                    if (purchaseId is not null)
                        tx.Exec("INSERT INTO purchases (player_id, purchase_id, currency, new_balance, change, created_at) VALUES ($p, $i, $c, $b, $d, $t);",
                            ("$p", me), ("$i", purchaseId), ("$c", code), ("$b", balance), ("$d", reply.Change), ("$t", now));
                }
                return ServiceResult<CurrencyChangeReply>.Ok(reply);
            });
        });

    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => ForPlayer<FriendAddedReply>(sessionTicket, request, me =>
    {
        // Friend codes are player ids, so one typed in lower case is accepted. A missing code
        // becomes empty and is answered like an unknown one.
        var friend = NormaliseId(request?.FriendPlayFabId ?? "");
        if (friend == me)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.CannotAddSelfAsFriend, "You cannot add yourself as a friend.");
        return Write(tx =>
        {
            if (friend.Length == 0 || tx.Scalar("SELECT 1 FROM players WHERE player_id = $p;", ("$p", friend)) is null)
                return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this friend code.");
            // Checked here to give a clear answer; the UNIQUE pair would otherwise raise an
            // exception that Guard reports as a database failure.
            if (tx.Scalar("SELECT 1 FROM friends WHERE player_id = $p AND friend_id = $f;", ("$p", me), ("$f", friend)) is not null)
                return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.FriendAlreadyAdded, "That player is already in your friends list.");
            // Friendship goes one way: the row puts the friend on the caller's list and leaves the
            // friend's own list as it was.
            tx.Exec("INSERT INTO friends (player_id, friend_id, added_at) VALUES ($p, $f, $t);",
                ("$p", me), ("$f", friend), ("$t", Now()));
            return ServiceResult<FriendAddedReply>.Ok(new FriendAddedReply());
        });
    });

    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => ForPlayer<FriendsListReply>(sessionTicket, request, me =>
    {
        // Sorted by seq, so friends appear in the order they were added. A friend without a user
        // name comes back with an empty name, not null.
        var friends = Read(c => c.Rows("""
            SELECT f.friend_id, p.username FROM friends f JOIN players p ON p.player_id = f.friend_id
            WHERE f.player_id = $p ORDER BY f.seq;
            """, r => new FriendEntry { FriendPlayFabId = r.GetString(0), Username = r.GetString(1) }, ("$p", me)));
        return ServiceResult<FriendsListReply>.Ok(new FriendsListReply { Friends = friends });
    });

    // ---- recovery mail (no player needed) ----

    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => Guard(() =>
    {
        if (request is null) return Invalid<RecoveryMailReply>("The recovery request is missing.");
        if (TitleProblem(request.TitleId) is { } bad) return ServiceResult<RecoveryMailReply>.Fail(bad.Error!);
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<RecoveryMailReply>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        var email = request.Email!;
        string? playerId = null;
        long mailId = 0;
        var result = Write(tx =>
        {
            var player = tx.Rows("SELECT player_id, username FROM players WHERE email_key = $k;",
                r => (Id: r.GetString(0), Name: r.GetString(1)), ("$k", AccountRules.EmailKey(email))).FirstOrDefault();
            // An unknown address gets the same answer as a known one, so the form tells nobody who has an account.
            if (player.Id is null) return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
            var body = RequestChecks.RecoveryMailBody(player.Id, player.Name);
            tx.Exec("INSERT INTO outbox (to_address, subject, body, created_at) VALUES ($to, $s, $b, $t);",
                ("$to", email), ("$s", "Your Jellmire account"), ("$b", body), ("$t", Now()));
            mailId = Convert.ToInt64(tx.Scalar("SELECT last_insert_rowid();"), CultureInfo.InvariantCulture);
            playerId = player.Id;
            return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
        });
        if (playerId is not null)
            log?.Invoke($"Account recovery mail {mailId} for player {playerId} written to the outbox (no mail server is set up).");
        return result;
    });

    /// <summary>The recovery messages written so far, oldest first.</summary>
    public IReadOnlyList<OutboxMessage> ReadOutbox() => Read(c => c.Rows(
        "SELECT id, to_address, subject, body, created_at FROM outbox ORDER BY id;",
        r => new OutboxMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), ParseTime(r.GetString(4)))));

    // ---- helpers ----

    private ServiceResult<T> ForPlayer<T>(string sessionTicket, object? request, Func<string, ServiceResult<T>> body) where T : class => Guard(request, () =>
    {
        if (string.IsNullOrEmpty(sessionTicket) || !sessions.TryGetValue(Sha256Hex(sessionTicket), out var session))
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "The backend does not know this session; sign in again.");
        if (clock.GetUtcNow() >= session.Ends)
        {
            sessions.TryRemove(Sha256Hex(sessionTicket), out _);
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "This session has expired; sign in again.");
        }
        return body(session.Player);
    });

    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => ForPlayer<SignOutReply>(sessionTicket, null, me =>
    {
        sessions.TryRemove(Sha256Hex(sessionTicket), out _);
        return ServiceResult<SignOutReply>.Ok(new SignOutReply());
    });

    /// <summary>
    /// The request's text is checked first, before the shutdown test and before any session lookup.
    /// </summary>
    private ServiceResult<T> Guard<T>(object? request, Func<ServiceResult<T>> body) where T : class =>
        RequestText.Problem(request) is { } bad ? ServiceResult<T>.Fail(bad) : Guard(body);

    /// <summary>
    /// Only database and I/O exceptions become a result; others pass through to the caller. By the
    /// time one is caught here, Write has already dealt with its transaction and left the queue.
    /// </summary>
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

    /// <summary>
    /// File reads take no gate: in WAL mode they see the last committed state and do not wait for a
    /// writer. The body must finish reading before it returns, as the connection is closed right
    /// after; Rows therefore returns a filled list.
    /// </summary>
    private T Read<T>(Func<Db, T> body)
    {
        if (memoryGate is null) { using var c = OpenConnection(); return body(new Db(c, null)); }
        lock (memoryGate) { using var c = OpenConnection(); return body(new Db(c, null)); }
    }

    /// <summary>
    /// One IMMEDIATE transaction, after this process's earlier writes to the file: committed when
    /// the body succeeds, rolled back otherwise.
    /// </summary>
    private ServiceResult<T> Write<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        // Entered outside the try, so that Exit runs only for a turn that was really taken. A body
        // must not call Write again: the inner call would wait for a turn that comes only after
        // the outer one ends.
        writeGate.Enter();
        try
        {
            if (memoryGate is null) return WriteCore(body);
            lock (memoryGate) return WriteCore(body);
        }
        finally { writeGate.Exit(); }
    }

    /// <summary>
    /// A lock that serves waiters in arrival order. A plain monitor lets the thread that just
    /// wrote take it again at once, so one writer could wait through many others' writes.
    /// </summary>
    private sealed class WriteQueue
    {
        private readonly object sync = new();
        /// <summary>
        /// The number the next arrival will get. It equals serving when nobody holds the queue or
        /// waits in it.
        /// </summary>
        private long next;
        /// <summary>
        /// The number whose turn it is; Exit moves it on by one.
        /// </summary>
        private long serving;

        public void Enter()
        {
            lock (sync)
            {
                // If A holds 0 while B draws 1 and C draws 2, A's Exit sets serving to 1: both
                // wake, B goes on, and C finds 2 != 1 and waits again.
                var mine = next++;
                while (mine != serving) Monitor.Wait(sync);
            }
        }

        /// <summary>
        /// Must follow each Enter exactly once: a missing call blocks all later writers, and an
        /// extra one lets two in together.
        /// </summary>
        public void Exit()
        {
            lock (sync)
            {
                serving++;
                // All are woken because a single pulse might reach a thread whose turn it is not,
                // leaving the right one asleep.
                Monitor.PulseAll(sync);
            }
        }
    }

    private ServiceResult<T> WriteCore<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        // The transaction is begun and ended with plain SQL on this connection, so the Db given to
        // the body carries no transaction object yet still works inside it.
        using var c = OpenConnection();
        BeginImmediate(c);
        var done = false;
        try
        {
            var result = body(new Db(c, null));
            // A body may therefore write first and refuse afterwards: returning a failed result
            // undoes what it did.
            if (result.Succeeded) Exec(c, "COMMIT;");
            else Exec(c, "ROLLBACK;");
            // Set only after COMMIT or ROLLBACK has gone through. If something threw, the finally
            // block asks SQLite whether a transaction is still open, since some errors end it by
            // themselves. That last rollback ignores its return code, so the first exception is
            // the one the caller sees.
            done = true;
            return result;
        }
        finally
        {
            // Never hand a connection with an open transaction back to the pool.
            if (!done && raw.sqlite3_get_autocommit(c.Handle) == 0) raw.sqlite3_exec(c.Handle, "ROLLBACK;");
        }
    }

    /// <summary>
    /// Takes the database's write lock. While another process holds it, this polls within
    /// microseconds instead of SQLite's growing back-off (up to 100 ms a try), which would let a
    /// busy process keep the lock for long stretches: a waiting write gets the next free moment.
    /// </summary>
    private static void BeginImmediate(SqliteConnection c)
    {
        var h = c.Handle!;
        // With no waiting inside SQLite, a BEGIN that meets a lock returns at once and the loop
        // below sets the pace.
        raw.sqlite3_busy_timeout(h, 0);
        try
        {
            var start = Stopwatch.GetTimestamp();
            var spin = new SpinWait();
            while (true)
            {
                var rc = raw.sqlite3_exec(h, "BEGIN IMMEDIATE;");
                if (rc == raw.SQLITE_OK) return;
                var waited = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The low byte is the basic result code, so extended forms of busy count too: 517
                // & 0xFF is 5, SQLITE_BUSY. Any other error, or a wait beyond the limit, ends the
                // loop with an exception.
                if ((rc & 0xFF) != raw.SQLITE_BUSY || waited > BusyTimeoutMs) throw Failure(h, rc);
                // For the first 100 ms the thread spins and yields but does not sleep for a
                // millisecond, which -1 turns off. After that it sleeps between tries to spare the
                // processor.
                if (waited < 100) spin.SpinOnce(sleep1Threshold: -1);
                else Thread.Sleep(1);
            }
        }
        finally
        {
            // Put back on failure as well, so that later statements on this connection wait for
            // locks again.
            raw.sqlite3_busy_timeout(h, BusyTimeoutMs);
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        var rc = raw.sqlite3_exec(c.Handle!, sql);
        // The raw call reports errors by return code only; without this test a failed COMMIT would
        // pass for success.
        if (rc != raw.SQLITE_OK) throw Failure(c.Handle!, rc);
    }

    /// <summary>
    /// The message is read from the connection, which describes its latest call, so this must run
    /// before anything else uses the handle. The exception type is the one Guard catches.
    /// </summary>
    private static SqliteException Failure(sqlite3 h, int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(h).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(h));

    /// <summary>A connection, and the transaction its commands run in (if any). Parameters only; no SQL is built from input.</summary>
    private readonly record struct Db(SqliteConnection C, SqliteTransaction? Tx)
    {
        private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
        {
            var cmd = C.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = Tx;
            // A null has to be passed as DBNull, because the library treats a parameter with a
            // null value as not set.
            foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return cmd;
        }

        /// <summary>
        /// Returns the number of rows changed, which ChangeBalance uses to tell whether its
        /// condition held.
        /// </summary>
        public int Exec(string sql, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Null stands both for no row and for a NULL value. Existence checks therefore select a
        /// constant 1 or a column that cannot be NULL.
        /// </summary>
        public object? Scalar(string sql, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            var v = cmd.ExecuteScalar();
            return v is DBNull ? null : v;
        }

        /// <summary>
        /// Reads all rows into a list before the reader is closed. The map function is called once
        /// a row and must take its values out then, not keep the reader.
        /// </summary>
        public List<T> Rows<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            using var r = cmd.ExecuteReader();
            var rows = new List<T>();
            while (r.Read()) rows.Add(map(r));
            return rows;
        }
    }

    /// <summary>
    /// Gives 64 upper-case hex digits. Stored device ids depend on this exact form, so a change
    /// would cut devices off from their accounts.
    /// </summary>
    private static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Matches the upper-case hex that CreatePlayer generates, so "3fa9" finds "3FA9".
    /// </summary>
    private static string NormaliseId(string id) => id.ToUpperInvariant();


    /// <summary>
    /// The round-trip format keeps full precision and ends in Z for UTC, so ParseTime gets back the
    /// same moment.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// RoundtripKind keeps the value in UTC; by default the parser would convert it to local time.
    /// </summary>
    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>Writes the WAL back into the main file and closes the pooled connections.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Set before the clean-up, so that calls arriving meanwhile are refused by Guard.
        disposed = true;
        sessions.Clear();
        try
        {
            if (memoryKeeper is null)
            {
                // Tidy-up only: another process busy writing must not hold up the game's exit.
                using (var c = OpenConnection()) new Db(c, null).Exec("PRAGMA busy_timeout = 1000; PRAGMA wal_checkpoint(TRUNCATE);");
                // Pools are found by connection string, so a new, unopened connection with the
                // same string is enough to name this one. Clearing it closes the idle connections,
                // which would otherwise keep the file open.
                SqliteConnection.ClearPool(new SqliteConnection(connectionString));
            }
            else memoryKeeper.Dispose();
        }
        catch (SqliteException ex)
        {
            // Logged and not thrown, so that shutting down goes on. Committed data is not lost by
            // a skipped checkpoint: it stays in the -wal file and SQLite reads it on the next
            // open.
            log?.Invoke($"Backend database could not be closed cleanly: {ex.Message}");
        }
    }
}
