using System.Globalization;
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
public sealed class PostgresBackendService : IBackendService
{
    private const string SessionGone = "The backend does not know this session; sign in again.";

    private readonly NpgsqlDataSource db;
    private readonly StoreOptions options;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim hashWorkers;
    private readonly Action<string>? log;
    private readonly (byte[] Salt, byte[] Hash) decoy;

    public PostgresBackendService(NpgsqlDataSource db, StoreOptions options, TimeProvider? clock = null, Action<string>? log = null)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.StartingBalances.Count == 0)
            options.StartingBalances = new Dictionary<string, int>(new BackendSettings().StartingBalances, StringComparer.Ordinal);
        if (options.PasswordIterations < 1) throw new ArgumentOutOfRangeException(nameof(options), "PasswordIterations must be at least 1.");
        if (options.StartingBalances.Any(kv => kv.Value < 0 || string.IsNullOrEmpty(kv.Key)))
            throw new ArgumentOutOfRangeException(nameof(options), "Starting balances need a code and an amount of 0 or more.");
        this.clock = clock ?? TimeProvider.System;
        this.log = log;
        hashWorkers = new SemaphoreSlim(Math.Max(1, options.PasswordHashWorkers));
        decoy = HashPassword("decoy password");
    }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    // ---- sign-in and registration ----

    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The registration request is missing.");

        if (RequestChecks.Registration(request) is { } refused) return ServiceResult<SignInResult>.Fail(refused);

        var email = request.Email!;
        var username = RequestChecks.WantsName(request) ? request.Username! : "";
        // The slow hash runs before any row is locked.
        var (salt, hash) = HashPassword(request.Password!);

        return InTransaction(tx =>
        {
            var id = NewPlayerId(tx);
            // The lookup rows are the uniqueness checks: the first insert wins, a racing one finds the row.
            if (username.Length > 0 && tx.Exec("INSERT INTO player_names (username_key, player_id) VALUES (@k, @p) ON CONFLICT DO NOTHING;",
                    ("k", AccountRules.UsernameKey(username)), ("p", id)) == 0)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.UsernameNotAvailable, "That user name is already taken.",
                    Detail("Username", "already taken"));
            if (tx.Exec("INSERT INTO player_emails (email_key, player_id) VALUES (@k, @p) ON CONFLICT DO NOTHING;",
                    ("k", AccountRules.EmailKey(email)), ("p", id)) == 0)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.EmailAddressNotAvailable, "That e-mail address is already in use.",
                    Detail("Email", "already in use"));
            CreatePlayer(tx, id, username, email, salt, hash);
            return ServiceResult<SignInResult>.Ok(StartSession(tx, id, newlyCreated: true));
        });
    });

    public ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        // A name the sign-up would refuse has no account; it is not looked up (it may hold U+0000, which the database refuses).
        var key = AccountRules.UsernameProblem(request.Username) is null ? AccountRules.UsernameKey(request.Username!) : null;
        return CheckPassword(key is null ? null : "SELECT player_id FROM player_names WHERE username_key = @k;",
            key, request.Password, "The user name or password is incorrect.");
    });

    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        return CheckPassword("SELECT player_id FROM player_emails WHERE email_key = @k;",
            AccountRules.EmailKey(request.Email!), request.Password, "The e-mail address or password is incorrect.");
    });

    /// <summary>One answer for an unknown account and a wrong password, and about the same time for both.</summary>
    private ServiceResult<SignInResult> CheckPassword(string? findSql, string? key, string? password, string wrongMessage)
    {
        var wrong = ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCredentials, wrongMessage);
        if (string.IsNullOrEmpty(password) || password.Length > AccountRules.MaxPasswordLength) return wrong;

        StoredPassword? found = null;
        if (findSql is not null)
        {
            using var c = Db.Open(db);
            if (c.Scalar(findSql, ("k", key)) is string id)
                found = c.Rows("SELECT password_hash, password_salt, password_iterations FROM players WHERE player_id = @p;",
                    r => new StoredPassword(id, r.IsDBNull(0) ? null : (byte[])r[0], r.IsDBNull(1) ? null : (byte[])r[1], r.IsDBNull(2) ? 0 : r.GetInt32(2)),
                    ("p", id)).FirstOrDefault();
        }

        if (found is not { Hash: not null, Salt: not null, Rounds: > 0 })
        {
            VerifyPassword(password, decoy.Salt, options.PasswordIterations, decoy.Hash);
            return wrong;
        }
        if (!VerifyPassword(password, found.Salt!, found.Rounds, found.Hash!)) return wrong;
        return InTransaction(tx => ServiceResult<SignInResult>.Ok(StartSession(tx, found.Id, newlyCreated: false)));
    }

    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        if (string.IsNullOrEmpty(request.CustomId) || request.CustomId.Length > AccountRules.MaxCustomIdLength)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCustomId,
                $"A device id is 1 to {AccountRules.MaxCustomIdLength} characters.");

        var idHash = Sha256Hex(request.CustomId);
        var create = request.CreateAccount;
        const string find = "SELECT player_id FROM device_ids WHERE custom_id_hash = @h;";
        return InTransaction(tx =>
        {
            if (tx.Scalar(find, ("h", idHash)) is string known)
                return ServiceResult<SignInResult>.Ok(StartSession(tx, known, newlyCreated: false));
            if (!create)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.AccountNotFound, "No account is linked to this device id.");
            var id = NewPlayerId(tx);
            // Two first sign-ins of one device make one account: the loser of the insert signs in to the winner's.
            var owner = tx.Exec("INSERT INTO device_ids (custom_id_hash, player_id) VALUES (@h, @p) ON CONFLICT DO NOTHING;", ("h", idHash), ("p", id)) == 1
                ? id
                : (string)tx.Scalar(find, ("h", idHash))!; // a new statement: it sees the row the other sign-in committed
            if (owner != id) return ServiceResult<SignInResult>.Ok(StartSession(tx, owner, newlyCreated: false));
            CreatePlayer(tx, id, "", null, null, null);
            return ServiceResult<SignInResult>.Ok(StartSession(tx, id, newlyCreated: true));
        });
    });

    /// <summary>Ends the session of this ticket on every server process; an unknown ticket is NotAuthenticated.</summary>
    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => ForPlayer<SignOutReply>(sessionTicket, null, (c, me) =>
    {
        c.Exec("DELETE FROM sessions WHERE player_id = @p AND ticket_hash = @h;", ("p", me), ("h", Sha256Hex(sessionTicket)));
        return ServiceResult<SignOutReply>.Ok(new SignOutReply());
    });

    private sealed record StoredPassword(string Id, byte[]? Hash, byte[]? Salt, int Rounds);

    private (byte[] Salt, byte[] Hash) HashPassword(string password)
    {
        hashWorkers.Wait();
        try { return PasswordHasher.Hash(password, options.PasswordIterations); }
        finally { hashWorkers.Release(); }
    }

    private bool VerifyPassword(string password, byte[] salt, int rounds, byte[] expected)
    {
        hashWorkers.Wait();
        try { return PasswordHasher.Verify(password, salt, rounds, expected); }
        finally { hashWorkers.Release(); }
    }

    private static string NewPlayerId(Db tx)
    {
        string id;
        do id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (tx.Scalar("SELECT 1 FROM players WHERE player_id = @p;", ("p", id)) is not null);
        return id;
    }

    private void CreatePlayer(Db tx, string id, string username, string? email, byte[]? salt, byte[]? hash)
    {
        tx.Exec("""
            INSERT INTO players (player_id, username, email, password_hash, password_salt, password_iterations, created_at)
            VALUES (@p, @u, @e, @h, @s, @i, @t);
            """,
            ("p", id), ("u", username), ("e", email), ("h", hash), ("s", salt),
            ("i", hash is null ? null : options.PasswordIterations), ("t", Now));
        foreach (var (code, amount) in options.StartingBalances)
            tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, @a);", ("p", id), ("c", code), ("a", amount));
    }

    // The ticket starts with the player id, so its row is found under the player's key alone.
    private SignInResult StartSession(Db tx, string playerId, bool newlyCreated)
    {
        var ticket = playerId + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        tx.Exec("DELETE FROM sessions WHERE player_id = @p AND expires_at <= @now;", ("p", playerId), ("now", Now));
        tx.Exec("INSERT INTO sessions (player_id, ticket_hash, expires_at) VALUES (@p, @h, @e);",
            ("p", playerId), ("h", Sha256Hex(ticket)), ("e", Now + options.SessionLifetime));
        return new SignInResult(new SignInReply { PlayFabId = playerId, NewlyCreated = newlyCreated }, ticket, playerId);
    }

    private static (string Player, string Hash)? SessionKey(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200 || !RequestText.IsValid(ticket)) return null;
        var dash = ticket.IndexOf('-');
        if (dash <= 0 || !IsPlayerId(ticket[..dash])) return null;
        return (ticket[..dash], Sha256Hex(ticket));
    }

    // ---- calls for a signed-in player ----

    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => ForPlayer<AccountInfoReply>(sessionTicket, request, (c, me) =>
    {
        var target = request?.PlayFabId is null ? me : NormaliseId(request.PlayFabId);
        var info = !IsPlayerId(target) ? null : c.Rows("SELECT player_id, username, created_at FROM players WHERE player_id = @p;",
            r => new AccountDetails { PlayFabId = r.GetString(0), Username = r.GetString(1), Created = r.GetDateTime(2) },
            ("p", target)).FirstOrDefault();
        return info is null
            ? ServiceResult<AccountInfoReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this id.")
            : ServiceResult<AccountInfoReply>.Ok(new AccountInfoReply { AccountInfo = info });
    });

    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => ForPlayer<UserDataReply>(sessionTicket, request, (c, me) =>
    {
        var data = c.Rows("SELECT data_key, value, updated_at, version FROM user_data WHERE player_id = @p;",
                r => (Key: Text(r, 0), Entry: new UserDataEntry { Value = Text(r, 1), LastUpdated = r.GetDateTime(2), Version = r.GetInt64(3) }),
                ("p", me))
            .ToDictionary(r => r.Key, r => r.Entry, StringComparer.Ordinal);
        return ServiceResult<UserDataReply>.Ok(new UserDataReply { Data = data });
    });

    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => ForPlayer<DataWriteReply>(sessionTicket, request, (c, me) =>
    {
        if (RequestChecks.DataWrite(request) is { } refused) return ServiceResult<DataWriteReply>.Fail(refused);
        var data = request.Data!;
        var expected = request.ExpectedVersions ?? [];

        return c.Transaction(tx =>
        {
            // Rows read FOR UPDATE: a concurrent writer of the same keys waits, then sees the new version.
            var stale = new ErrorDetailMap();
            foreach (var (key, version) in expected.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var current = tx.Scalar("SELECT version FROM user_data WHERE player_id = @p AND data_key = @k FOR UPDATE;",
                    ("p", me), ("k", Bytes(key))) is long v ? v : 0;
                if (current != version)
                    stale.Add("Versions", $"\"{key}\" is at {current.ToString(CultureInfo.InvariantCulture)}, not {version.ToString(CultureInfo.InvariantCulture)}");
            }
            if (stale.Count > 0) return Conflict(stale);
            // A missing row cannot be locked, so the writes of listed keys carry their condition too.
            foreach (var (key, value) in data)
            {
                if (!expected.TryGetValue(key, out var version)) Put(tx, me, key, value);
                else if (!PutIf(tx, me, key, value, version)) return Conflict(new ErrorDetailMap { ["Versions"] = [$"\"{key}\" was written meanwhile"] });
            }
            return ServiceResult<DataWriteReply>.Ok(new DataWriteReply());
        });
    });

    private static ServiceResult<DataWriteReply> Conflict(ErrorDetailMap details) =>
        ServiceResult<DataWriteReply>.Fail(BackendErrorCode.DataVersionConflict, "The data changed since it was read; nothing was written.", details);

    /// <summary>Writes the key only if it is still at <paramref name="version"/> (0: still missing).</summary>
    private bool PutIf(Db tx, string me, string key, string? value, long version)
    {
        if (value is null)
            return version == 0 || tx.Exec("DELETE FROM user_data WHERE player_id = @p AND data_key = @k AND version = @v;",
                ("p", me), ("k", Bytes(key)), ("v", version)) == 1;
        return version == 0
            ? tx.Exec("INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @val, @t, 1) ON CONFLICT DO NOTHING;",
                ("p", me), ("k", Bytes(key)), ("val", Bytes(value)), ("t", Now)) == 1
            : tx.Exec("UPDATE user_data SET value = @val, updated_at = @t, version = version + 1 WHERE player_id = @p AND data_key = @k AND version = @v;",
                ("p", me), ("k", Bytes(key)), ("val", Bytes(value)), ("t", Now), ("v", version)) == 1;
    }

    private void Put(Db tx, string me, string key, string? value)
    {
        if (value is null)
            tx.Exec("DELETE FROM user_data WHERE player_id = @p AND data_key = @k;", ("p", me), ("k", Bytes(key)));
        else
            tx.Exec("""
                INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @v, @t, 1)
                ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, version = user_data.version + 1;
                """, ("p", me), ("k", Bytes(key)), ("v", Bytes(value)), ("t", Now));
    }

    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => ForPlayer<InventoryReply>(sessionTicket, request, (c, me) =>
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var code in options.StartingBalances.Keys) balances[code] = 0; // a currency added after the account was made
        foreach (var (code, amount) in c.Rows("SELECT currency, amount FROM balances WHERE player_id = @p;",
                     r => (r.GetString(0), r.GetInt32(1)), ("p", me)))
            balances[code] = amount;
        return ServiceResult<InventoryReply>.Ok(new InventoryReply { VirtualCurrency = balances });
    });

    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: true);

    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: false);

    private ServiceResult<CurrencyChangeReply> ChangeBalance(string sessionTicket, CurrencyChangeRequest request, bool add) =>
        ForPlayer<CurrencyChangeReply>(sessionTicket, request, (c, me) =>
        {
            if (request is null) return Invalid<CurrencyChangeReply>("The currency request is missing.");
            var code = request.VirtualCurrency;
            if (string.IsNullOrEmpty(code) || !options.StartingBalances.ContainsKey(code))
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.UnknownCurrency,
                    $"There is no currency \"{RequestChecks.Shorten(code)}\"; the currencies are {string.Join(", ", options.StartingBalances.Keys)}.");
            var amount = request.Amount;
            if (amount < 0)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InvalidAmount, $"The amount must be 0 or more, not {amount}.");
            if (add && amount > options.MaxAddAmount)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.CurrencyAddLimitExceeded,
                    $"One add may carry at most {options.MaxAddAmount} {code}; {amount} was asked for.");
            var purchase = !add && request.PurchaseItem is not null;
            if (purchase && RequestChecks.Purchase(request) is { } refused) return ServiceResult<CurrencyChangeReply>.Fail(refused);

            return c.Transaction(tx =>
            {
                if (purchase && Purchase(tx, me, request) is { } answered) return answered;
                if (add && amount > 0 && !CountAdd(tx, me, amount))
                    return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.CurrencyAddLimitExceeded,
                        $"At most {options.MaxAddTotalPerHour} may be added per hour; try again later.");

                tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, 0) ON CONFLICT DO NOTHING;", ("p", me), ("c", code));
                // The condition sits in the UPDATE itself, so two overlapping subtracts can never both pass it.
                var changed = tx.Rows(add
                        ? "UPDATE balances SET amount = amount + @a WHERE player_id = @p AND currency = @c AND amount <= 2147483647 - @a RETURNING amount;"
                        : "UPDATE balances SET amount = amount - @a WHERE player_id = @p AND currency = @c AND amount >= @a RETURNING amount;",
                    r => r.GetInt32(0), ("p", me), ("c", code), ("a", amount));
                if (changed.Count == 0)
                {
                    var balance = (int)tx.Scalar("SELECT amount FROM balances WHERE player_id = @p AND currency = @c;", ("p", me), ("c", code))!;
                    var details = Detail("Balance", balance.ToString(CultureInfo.InvariantCulture));
                    return add
                        ? ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.BalanceLimitExceeded,
                            $"Adding {amount} {code} would take the balance past its limit.", details)
                        : ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InsufficientFunds,
                            $"Not enough {code}: the balance is {balance}, and {amount} was asked for.", details);
                }
                var reply = new CurrencyChangeReply { Currency = code, NewBalance = changed[0], Change = add ? amount : -amount };
                if (purchase) RecordPurchase(tx, me, request, reply);
                return ServiceResult<CurrencyChangeReply>.Ok(reply);
            });
        });

    /// <summary>A repeated purchase id's first answer, or ItemAlreadyOwned; null to go on and charge.</summary>
    private static ServiceResult<CurrencyChangeReply>? Purchase(Db tx, string me, CurrencyChangeRequest request)
    {
        // The player's balance rows are the purchase lock: purchases of one player run one after the
        // other, so a retry sees its first answer and a record that does not exist yet is made once.
        tx.Exec("SELECT 1 FROM balances WHERE player_id = @p FOR UPDATE;", ("p", me));
        if (!string.IsNullOrEmpty(request.PurchaseId))
        {
            var earlier = tx.Rows("SELECT currency, new_balance, change FROM purchases WHERE player_id = @p AND purchase_id = @i;",
                r => new CurrencyChangeReply { Currency = r.GetString(0), NewBalance = r.GetInt32(1), Change = r.GetInt32(2) },
                ("p", me), ("i", Sha256Hex(request.PurchaseId))).FirstOrDefault();
            if (earlier is not null) return ServiceResult<CurrencyChangeReply>.Ok(earlier);
        }
        var record = tx.Scalar("SELECT value FROM user_data WHERE player_id = @p AND data_key = @k FOR UPDATE;",
            ("p", me), ("k", Bytes(request.PurchaseKey!))) is byte[] stored ? Encoding.UTF8.GetString(stored) : null;
        if (!string.IsNullOrEmpty(record) && record.Split(',').Any(p => string.Equals(p, request.PurchaseItem, StringComparison.OrdinalIgnoreCase)))
            return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.ItemAlreadyOwned,
                $"\"{RequestChecks.Shorten(request.PurchaseItem)}\" is already in {request.PurchaseKey}; nothing was charged.", Detail("PurchaseItem", "already owned"));
        if ((string.IsNullOrEmpty(record) ? 0 : record.Length + 1) + request.PurchaseItem!.Length > AccountRules.MaxDataValueLength)
            return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.DataValueTooLong,
                $"{request.PurchaseKey} would pass {AccountRules.MaxDataValueLength} characters; nothing was charged.");
        return null;
    }

    private void RecordPurchase(Db tx, string me, CurrencyChangeRequest request, CurrencyChangeReply reply)
    {
        // Appended in the statement itself, so a plain data write racing the purchase cannot drop the item.
        tx.Exec("""
            INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @item, @t, 1)
            ON CONFLICT (player_id, data_key) DO UPDATE SET
                value = CASE WHEN octet_length(user_data.value) = 0 THEN excluded.value ELSE user_data.value || '\x2c'::bytea || excluded.value END,
                updated_at = excluded.updated_at, version = user_data.version + 1;
            """, ("p", me), ("k", Bytes(request.PurchaseKey!)), ("item", Bytes(request.PurchaseItem!)), ("t", Now));
        if (!string.IsNullOrEmpty(request.PurchaseId))
            tx.Exec("INSERT INTO purchases (player_id, purchase_id, currency, new_balance, change) VALUES (@p, @i, @c, @b, @d);",
                ("p", me), ("i", Sha256Hex(request.PurchaseId)), ("c", reply.Currency), ("b", reply.NewBalance), ("d", reply.Change));
    }

    /// <summary>Counts an add against the player's hourly total; false (and nothing counted) past the limit.</summary>
    private bool CountAdd(Db tx, string me, int amount)
    {
        var now = Now;
        var hour = new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0, DateTimeKind.Utc);
        return tx.Rows("""
            INSERT INTO currency_adds (player_id, hour_start, total) VALUES (@p, @h, @a)
            ON CONFLICT (player_id, hour_start) DO UPDATE SET total = currency_adds.total + excluded.total
            WHERE currency_adds.total + excluded.total <= @max
            RETURNING total;
            """, r => r.GetInt64(0), ("p", me), ("h", hour), ("a", (long)amount), ("max", (long)options.MaxAddTotalPerHour)) is [var total]
            && total <= options.MaxAddTotalPerHour;
    }

    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => ForPlayer<FriendAddedReply>(sessionTicket, request, (c, me) =>
    {
        var friend = NormaliseId(request?.FriendPlayFabId ?? "");
        if (friend == me)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.CannotAddSelfAsFriend, "You cannot add yourself as a friend.");
        if (!IsPlayerId(friend) || c.Scalar("SELECT 1 FROM players WHERE player_id = @p;", ("p", friend)) is null)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this friend code.");
        return c.Exec("INSERT INTO friends (player_id, friend_id, added_at) VALUES (@p, @f, @t) ON CONFLICT DO NOTHING;",
                ("p", me), ("f", friend), ("t", Now)) == 0
            ? ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.FriendAlreadyAdded, "That player is already in your friends list.")
            : ServiceResult<FriendAddedReply>.Ok(new FriendAddedReply());
    });

    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => ForPlayer<FriendsListReply>(sessionTicket, request, (c, me) =>
    {
        var ids = c.Rows("SELECT friend_id FROM friends WHERE player_id = @p ORDER BY seq;", r => r.GetString(0), ("p", me));
        var names = ids.Count == 0 ? [] : c.Rows("SELECT player_id, username FROM players WHERE player_id = ANY(@ids);",
            r => (r.GetString(0), r.GetString(1)), ("ids", ids.ToArray())).ToDictionary(r => r.Item1, r => r.Item2);
        var friends = ids.Select(id => new FriendEntry { FriendPlayFabId = id, Username = names.GetValueOrDefault(id, "") }).ToList();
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
        var result = InTransaction(tx =>
        {
            // An unknown address gets the same answer as a known one, so the form tells nobody who has an account.
            if (tx.Scalar("SELECT player_id FROM player_emails WHERE email_key = @k;", ("k", AccountRules.EmailKey(email))) is not string id)
                return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
            var name = (string)tx.Scalar("SELECT username FROM players WHERE player_id = @p;", ("p", id))!;
            var body = RequestChecks.RecoveryMailBody(id, name);
            tx.Exec("INSERT INTO outbox (player_id, to_address, subject, body, created_at) VALUES (@p, @to, @s, @b, @t);",
                ("p", id), ("to", email), ("s", "Your Jellmire account"), ("b", body), ("t", Now));
            playerId = id;
            return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
        });
        if (playerId is not null) log?.Invoke($"Account recovery mail for player {playerId} written to the outbox (no mail server is set up).");
        return result;
    });

    // ---- helpers ----

    private ServiceResult<T> ForPlayer<T>(string sessionTicket, object? request, Func<Db, string, ServiceResult<T>> body) where T : class => Guard(request, () =>
    {
        if (SessionKey(sessionTicket) is not var (player, hash))
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, SessionGone);
        using var c = Db.Open(db);
        if (c.Scalar("SELECT expires_at FROM sessions WHERE player_id = @p AND ticket_hash = @h;", ("p", player), ("h", hash)) is not DateTime ends)
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, SessionGone);
        if (Now >= ends) return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "This session has expired; sign in again.");
        return body(c, player);
    });

    private ServiceResult<T> Guard<T>(object? request, Func<ServiceResult<T>> body) where T : class =>
        RequestText.Problem(request) is { } bad ? ServiceResult<T>.Fail(bad) : Guard(body);

    private ServiceResult<T> Guard<T>(Func<ServiceResult<T>> body) where T : class
    {
        try { return body(); }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException { InnerException: NpgsqlException } or TimeoutException)
        {
            log?.Invoke($"Database failure: {ex.GetType().Name}: {ex.Message}");
            // After a database restart every idle pooled connection is dead: drop them all at once
            // rather than failing one request per dead connection.
            if (ex is NpgsqlException { IsTransient: true } or PostgresException { SqlState: "57P01" }) db.Clear();
            return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The server could not read or write its database.");
        }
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

    private static string Text(NpgsqlDataReader r, int column) => Encoding.UTF8.GetString((byte[])r[column]);

    private static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string NormaliseId(string id) => id.ToUpperInvariant();

    private static bool IsPlayerId(string id) => id.Length == 16 && id.All(char.IsAsciiHexDigitUpper);

}
