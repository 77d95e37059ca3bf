/*
 * Creates player accounts and turns a user name, e-mail address or device id into a session
 * ticket. Each sign-in checks its input, finds or creates a player id through Read and Write, and
 * ends in StartSession, which keeps the session in sessions under the SHA-256 hash of the ticket
 * and hands the ticket itself to the caller. Later calls bring that ticket to ForPlayer, which
 * hashes it again, checks the expiry and passes the player id to its body. CreatePlayer relies on
 * the transaction of a surrounding Write, so it must be called from inside one.
 */
using System.Security.Cryptography;

namespace Jellmire.Backend.Embedded;

// Registration, the three sign-ins, sessions and sign-out.
public sealed partial class SqliteBackendService
{
    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The registration request is missing.");

        if (RequestChecks.Registration(request) is { } refused) return ServiceResult<SignInResult>.Fail(refused);

        var email = request.Email!;
        // A request without a name gets an empty string, which skips the name check below and
        // makes CreatePlayer store a null username_key.
        var username = RequestChecks.WantsName(request) ? request.Username! : "";
        // The slow hash runs before the write lock is taken.
        var (salt, hash) = HashPassword(request.Password!);

        return Write(c =>
        {
            // Both uniqueness checks share the write transaction with the insert, so no other
            // writer can take the name or address in between. The caller gets an error naming the
            // field, where the UNIQUE columns alone would raise an exception.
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
        // A missing user name leaves both key and query null; CheckPassword then skips the lookup
        // but still pays for a hash against the decoy.
        var key = string.IsNullOrEmpty(request.Username) ? null : AccountRules.UsernameKey(request.Username);
        return CheckPassword(key is null ? null : "SELECT player_id, password_hash, password_salt, password_iterations FROM players WHERE username_key = $k;",
            key, request.Password, wrong);
    });

    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        return CheckPassword("SELECT player_id, password_hash, password_salt, password_iterations FROM players WHERE email_key = $k;",
            AccountRules.EmailKey(request.Email!), request.Password, "The e-mail address or password is incorrect.");
    });

    /// <summary>One answer for an unknown account and a wrong password, and about the same time for both.</summary>
    private ServiceResult<SignInResult> CheckPassword(string? sql, string? key, string? password, string wrongMessage)
    {
        var wrong = ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCredentials, wrongMessage);
        // This test looks only at the password, so it can return before any hashing without
        // showing whether the account exists. The upper bound also keeps huge inputs away from the
        // slow hash.
        if (string.IsNullOrEmpty(password) || password.Length > AccountRules.MaxPasswordLength) return wrong;

        // A null iteration count is read as 0, which the pattern below turns away just like a null
        // hash or salt.
        var found = sql is null ? null : Read(c => c.Rows(sql, r => new StoredPassword(r.GetString(0),
            r.IsDBNull(1) ? null : (byte[])r[1], r.IsDBNull(2) ? null : (byte[])r[2], r.IsDBNull(3) ? 0 : r.GetInt32(3)),
            ("$k", key)).FirstOrDefault());

        if (found is not { Hash: not null, Salt: not null, Rounds: > 0 })
        {
            // The result is ignored on purpose: even a password that matched the decoy must not
            // sign anyone in. The call is there for the time it takes.
            VerifyPassword(password, decoy.Salt, iterations, decoy.Hash);
            return wrong;
        }
        // The row's own iteration count is used, so hashes stored under another setting of
        // iterations still verify.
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

        // The table holds only this hash, so a device id has to be hashed the same way on each
        // lookup and insert.
        var idHash = Sha256Hex(request.CustomId);
        const string find = "SELECT player_id FROM device_ids WHERE custom_id_hash = $h;";
        // A known device is answered from a plain read and need not wait in the write queue.
        if (Read(c => c.Scalar(find, ("$h", idHash))) is string known)
            return ServiceResult<SignInResult>.Ok(StartSession(known, newlyCreated: false));
        if (!request.CreateAccount)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.AccountNotFound, "No account is linked to this device id.");

        return Write(c =>
        {
            // Checked again under the write lock: two first sign-ins of one device make one account.
            if (c.Scalar(find, ("$h", idHash)) is string raced)
                return ServiceResult<SignInResult>.Ok(StartSession(raced, newlyCreated: false));
            // A device account has no name, e-mail or password. Its key columns are null, and
            // SQLite's UNIQUE lets many nulls stand side by side.
            var id = CreatePlayer(c, "", null, null, null);
            // The player row has to exist first, because device_ids references it and foreign keys
            // are switched on. Both rows commit together.
            c.Exec("INSERT INTO device_ids (custom_id_hash, player_id) VALUES ($h, $p);", ("$h", idHash), ("$p", id));
            return ServiceResult<SignInResult>.Ok(StartSession(id, newlyCreated: true));
        });
    });

    private sealed record StoredPassword(string Id, byte[]? Hash, byte[]? Salt, int Rounds);

    /// <summary>Slow password hashes computed so far, the decoy included (tests check which calls pay for one).</summary>
    internal long PasswordHashesComputed => Interlocked.Read(ref passwordHashes);

    /// <summary>
    /// Hashing goes through this method and VerifyPassword so that each computation is counted;
    /// calling PasswordHasher directly would make PasswordHashesComputed too low.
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
    /// Inserts the player and the starting balances and returns the new id. An empty username is
    /// stored as it is but with a null key, and the iteration count is stored only when there is a
    /// hash.
    /// </summary>
    private string CreatePlayer(Db c, string username, string? email, byte[]? salt, byte[]? hash)
    {
        string id;
        // Eight random bytes give an id of 16 upper-case hex digits. The loop draws again if the
        // id is in use, and the write lock keeps a free one free until the insert.
        do id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (c.Scalar("SELECT 1 FROM players WHERE player_id = $p;", ("$p", id)) is not null);

        c.Exec("""
            INSERT INTO players (player_id, username, username_key, email, email_key, password_hash, password_salt, password_iterations, created_at)
            VALUES ($p, $u, $uk, $e, $ek, $h, $s, $i, $t);
            """,
            ("$p", id), ("$u", username), ("$uk", username.Length > 0 ? AccountRules.UsernameKey(username) : null),
            ("$e", email), ("$ek", email is null ? null : AccountRules.EmailKey(email)),
            ("$h", hash), ("$s", salt), ("$i", hash is null ? null : iterations), ("$t", Now()));
        foreach (var (code, amount) in startingBalances)
            c.Exec("INSERT INTO balances (player_id, currency, amount) VALUES ($p, $c, $a);",
                ("$p", id), ("$c", code), ("$a", amount));
        return id;
    }

    /// <summary>
    /// Adds a session without touching earlier ones, so a player can be signed in several times at
    /// once. The end time is fixed here and ForPlayer does not extend it.
    /// </summary>
    private SignInResult StartSession(string playerId, bool newlyCreated)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        sessions[Sha256Hex(ticket)] = (playerId, clock.GetUtcNow() + SessionLifetime);
        return new SignInResult(new SignInReply { PlayFabId = playerId, NewlyCreated = newlyCreated }, ticket, playerId);
    }

    /// <summary>
    /// Runs the body with the player id behind the ticket, or fails with NotAuthenticated before
    /// the body starts. Bodies can therefore take the id as known, but must still check the request
    /// for null themselves.
    /// </summary>
    private ServiceResult<T> ForPlayer<T>(string sessionTicket, object? request, Func<string, ServiceResult<T>> body) where T : class => Guard(request, () =>
    {
        if (string.IsNullOrEmpty(sessionTicket) || !sessions.TryGetValue(Sha256Hex(sessionTicket), out var session))
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "The backend does not know this session; sign in again.");
        // The end moment itself counts as expired: a session ending at 12:00:00 is refused at
        // 12:00:00. An expired entry is removed only when its ticket is presented here.
        if (clock.GetUtcNow() >= session.Ends)
        {
            sessions.TryRemove(Sha256Hex(sessionTicket), out _);
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "This session has expired; sign in again.");
        }
        return body(session.Player);
    });

    /// <summary>
    /// The ticket must still be valid, so signing out twice with the same one gives
    /// NotAuthenticated the second time. The player's other sessions stay open.
    /// </summary>
    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => ForPlayer<SignOutReply>(sessionTicket, null, me =>
    {
        sessions.TryRemove(Sha256Hex(sessionTicket), out _);
        return ServiceResult<SignOutReply>.Ok(new SignOutReply());
    });
}
