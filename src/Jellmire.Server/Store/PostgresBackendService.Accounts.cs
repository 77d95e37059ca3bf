/*
 * Creates accounts, signs players in by user name, e-mail address or device id, and checks the
 * session ticket for the operations that need a signed-in player. Both password sign-ins meet in
 * CheckPassword, which awaits the slow hash from PasswordHashQueue and opens its transaction only
 * afterwards. Each success ends in StartSession, which hands out a ticket and stores just its
 * hash. ForPlayer takes that ticket back, finds the unexpired session row and gives its body an
 * open connection and the player id. Accounts are found through player_names, player_emails and
 * device_ids, so those rows must be written in one transaction with the player.
 */
using System.Security.Cryptography;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Server.Store;

// Registration, the three sign-ins, sessions (rows with an expiry) and sign-out.
public sealed partial class PostgresBackendService
{
    public Task<ServiceResult<SignInResult>> RegisterPlayFabUserAsync(string titleId, RegistrationRequest request) => GuardAsync(request, async () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The registration request is missing.");

        if (RequestChecks.Registration(request) is { } refused) return ServiceResult<SignInResult>.Fail(refused);

        // The null-forgiving reads from here on rest on RequestChecks.Registration having passed,
        // so that check has to stay above them.
        var email = request.Email!;
        // Without a wanted name the player gets an empty one and no player_names row, so nameless
        // accounts do not collide with each other.
        var username = RequestChecks.WantsName(request) ? request.Username! : "";
        // The slow hash runs before any row is locked.
        if (HashPassword(request.Password!) is not { } hashed) return Busy();
        var (salt, hash) = await hashed;

        return InTransaction(tx =>
        {
            var id = NewPlayerId(tx);
            // The lookup rows are the uniqueness checks: the first insert wins, a racing one finds the row.
            if (username.Length > 0 && tx.Exec("INSERT INTO player_names (username_key, player_id) VALUES (@k, @p) ON CONFLICT DO NOTHING;",
                    ("k", AccountRules.UsernameKey(username)), ("p", id)) == 0)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.UsernameNotAvailable, "That user name is already taken.",
                    Detail("Username", "already taken"));
            // The name row is already inserted at this point, so a refusal here relies on the
            // failed result undoing the transaction; otherwise the name would stay taken by a
            // player who does not exist.
            if (tx.Exec("INSERT INTO player_emails (email_key, player_id) VALUES (@k, @p) ON CONFLICT DO NOTHING;",
                    ("k", AccountRules.EmailKey(email)), ("p", id)) == 0)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.EmailAddressNotAvailable, "That e-mail address is already in use.",
                    Detail("Email", "already in use"));
            CreatePlayer(tx, id, username, email, salt, hash);
            // The first session is written in the same transaction as the account, so neither is
            // committed without the other.
            return ServiceResult<SignInResult>.Ok(StartSession(tx, id, newlyCreated: true));
        });
    });

    public Task<ServiceResult<SignInResult>> LoginWithPlayFabAsync(string titleId, UserNameSignInRequest request) => GuardAsync(request, async () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        // A name the sign-up would refuse has no account; it is not looked up (it may hold U+0000, which the database refuses).
        var key = AccountRules.UsernameProblem(request.Username) is null ? AccountRules.UsernameKey(request.Username!) : null;
        // With a null key the SELECT is null too: CheckPassword then skips the lookup but still
        // verifies against the decoy, and the caller gets the ordinary wrong-password answer.
        return await CheckPassword(key is null ? null : "SELECT player_id FROM player_names WHERE username_key = @k;",
            key, request.Password, "The user name or password is incorrect.");
    });

    public Task<ServiceResult<SignInResult>> LoginWithEmailAddressAsync(string titleId, EmailSignInRequest request) => GuardAsync(request, async () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        // This answer depends on the form of the address alone, not on whether an account uses it.
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        return await CheckPassword("SELECT player_id FROM player_emails WHERE email_key = @k;",
            AccountRules.EmailKey(request.Email!), request.Password, "The e-mail address or password is incorrect.");
    });

    /// <summary>One answer for an unknown account and a wrong password, and about the same time for both.</summary>
    private async Task<ServiceResult<SignInResult>> CheckPassword(string? findSql, string? key, string? password, string wrongMessage)
    {
        var wrong = ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCredentials, wrongMessage);
        // Decided from the password alone, before any lookup, so the quick answer is the same for
        // known and unknown accounts. The length cap also keeps huge inputs away from the hashing
        // threads.
        if (string.IsNullOrEmpty(password) || password.Length > AccountRules.MaxPasswordLength) return wrong;

        StoredPassword? found = null;
        if (findSql is not null)
        {
            // The connection is disposed at the end of this block, so none is held while the hash
            // waits in the queue.
            using var c = Db.Open(db);
            if (c.Scalar(findSql, ("k", key)) is string id)
                found = c.Rows("SELECT password_hash, password_salt, password_iterations FROM players WHERE player_id = @p;",
                    r => new StoredPassword(id, r.IsDBNull(0) ? null : (byte[])r[0], r.IsDBNull(1) ? null : (byte[])r[1], r.IsDBNull(2) ? 0 : r.GetInt32(2)),
                    ("p", id)).FirstOrDefault();
        }

        // A row lacking hash, salt or a positive round count cannot be verified and is treated
        // like an unknown account.
        var stored = found is { Hash: not null, Salt: not null, Rounds: > 0 } ? found : null;
        // The rounds come from the player's row, so hashes made under an earlier
        // PasswordIterations still verify after the option changes.
        var verified = stored is null
            ? VerifyPassword(password, decoy.Salt, options.PasswordIterations, decoy.Hash)
            : VerifyPassword(password, stored.Salt!, stored.Rounds, stored.Hash!);
        if (verified is null) return Busy();
        // The await must stay on the left: testing stored first would skip the wait for unknown
        // accounts and show in the timing. The second test is needed as well, because a password
        // that matches the decoy belongs to no player.
        if (!await verified || stored is null) return wrong;
        return InTransaction(tx => ServiceResult<SignInResult>.Ok(StartSession(tx, stored.Id, newlyCreated: false)));
    }

    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => Guard(request, () =>
    {
        if (TitleProblem(titleId) is { } bad) return bad;
        if (request is null) return Invalid<SignInResult>("The sign-in request is missing.");
        if (string.IsNullOrEmpty(request.CustomId) || request.CustomId.Length > AccountRules.MaxCustomIdLength)
            return ServiceResult<SignInResult>.Fail(BackendErrorCode.InvalidCustomId,
                $"A device id is 1 to {AccountRules.MaxCustomIdLength} characters.");

        // The table holds the hash, not the device id itself, so each lookup and insert has to use
        // this same value.
        var idHash = Sha256Hex(request.CustomId);
        var create = request.CreateAccount;
        const string find = "SELECT player_id FROM device_ids WHERE custom_id_hash = @h;";
        return InTransaction(tx =>
        {
            // A known device signs in whatever CreateAccount says; the flag matters only when no
            // row is found.
            if (tx.Scalar(find, ("h", idHash)) is string known)
                return ServiceResult<SignInResult>.Ok(StartSession(tx, known, newlyCreated: false));
            if (!create)
                return ServiceResult<SignInResult>.Fail(BackendErrorCode.AccountNotFound, "No account is linked to this device id.");
            var id = NewPlayerId(tx);
            // Two first sign-ins of one device make one account: the loser of the insert signs in to the winner's.
            var owner = tx.Exec("INSERT INTO device_ids (custom_id_hash, player_id) VALUES (@h, @p) ON CONFLICT DO NOTHING;", ("h", idHash), ("p", id)) == 1
                ? id
                : (string)tx.Scalar(find, ("h", idHash))!; // a new statement: it sees the row the other sign-in committed
            // The loser's own id is dropped unused. It must not reach CreatePlayer, which would
            // leave a second player that no device id leads to.
            if (owner != id) return ServiceResult<SignInResult>.Ok(StartSession(tx, owner, newlyCreated: false));
            CreatePlayer(tx, id, "", null, null, null);
            return ServiceResult<SignInResult>.Ok(StartSession(tx, id, newlyCreated: true));
        });
    });

    /// <summary>Ends the session of this ticket on every server process; an unknown ticket is NotAuthenticated.</summary>
    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => ForPlayer<SignOutReply>(sessionTicket, null, (c, me) =>
    {
        // Only this ticket's row goes; the player's sessions on other devices stay.
        c.Exec("DELETE FROM sessions WHERE player_id = @p AND ticket_hash = @h;", ("p", me), ("h", Sha256Hex(sessionTicket)));
        return ServiceResult<SignOutReply>.Ok(new SignOutReply());
    });

    private sealed record StoredPassword(string Id, byte[]? Hash, byte[]? Salt, int Rounds);

    // Null when the hashing queue is full.
    private Task<(byte[] Salt, byte[] Hash)>? HashPassword(string password) =>
        hashing.TryRun(() => PasswordHasher.Hash(password, options.PasswordIterations));

    /// <summary>
    /// A null task means the queue took no job, while false inside the task means a mismatch, so
    /// callers test for null before awaiting.
    /// </summary>
    private Task<bool>? VerifyPassword(string password, byte[] salt, int rounds, byte[] expected) =>
        hashing.TryRun(() => PasswordHasher.Verify(password, salt, rounds, expected));

    private static ServiceResult<SignInResult> Busy() =>
        ServiceResult<SignInResult>.Fail(BackendErrorCode.TooManyRequests, "The server is busy with other sign-ins; try again in a moment.");

    /// <summary>
    /// Eight random bytes become 16 upper-case hex digits, the exact shape IsPlayerId accepts; an
    /// id already in players is drawn again.
    /// </summary>
    private static string NewPlayerId(Db tx)
    {
        string id;
        do id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (tx.Scalar("SELECT 1 FROM players WHERE player_id = @p;", ("p", id)) is not null);
        return id;
    }

    /// <summary>
    /// Has to run in the caller's transaction, after the lookup row is won. A null hash stores null
    /// iterations too, which marks an account without a password.
    /// </summary>
    private void CreatePlayer(Db tx, string id, string username, string? email, byte[]? salt, byte[]? hash)
    {
        tx.Exec("""
            INSERT INTO players (player_id, username, email, password_hash, password_salt, password_iterations, created_at)
            VALUES (@p, @u, @e, @h, @s, @i, @t);
            """,
            ("p", id), ("u", username), ("e", email), ("h", hash), ("s", salt),
            ("i", hash is null ? null : options.PasswordIterations), ("t", Now));
        // Only currencies configured now get a row; for later ones GetUserInventory shows 0 and
        // ChangeBalance makes the row when it is first needed.
        foreach (var (code, amount) in options.StartingBalances)
            tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, @a);", ("p", id), ("c", code), ("a", amount));
    }

    // The ticket starts with the player id, so its row is found under the player's key alone.
    private SignInResult StartSession(Db tx, string playerId, bool newlyCreated)
    {
        // 16 id characters, a dash and 64 hex digits make 81 characters, well under the 200 that
        // SessionKey lets through.
        var ticket = playerId + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // Each new session clears the player's expired ones; unexpired sessions stay, so several
        // devices can be signed in at once.
        tx.Exec("DELETE FROM sessions WHERE player_id = @p AND expires_at <= @now;", ("p", playerId), ("now", Now));
        tx.Exec("INSERT INTO sessions (player_id, ticket_hash, expires_at) VALUES (@p, @h, @e);",
            ("p", playerId), ("h", Sha256Hex(ticket)), ("e", Now + options.SessionLifetime));
        return new SignInResult(new SignInReply { PlayFabId = playerId, NewlyCreated = newlyCreated }, ticket, playerId);
    }

    /// <summary>
    /// Splits a ticket into its row key without touching the database; null means it cannot be one
    /// of ours. The hash covers the whole ticket, id included, just as StartSession stored it.
    /// </summary>
    private static (string Player, string Hash)? SessionKey(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200 || !RequestText.IsValid(ticket)) return null;
        var dash = ticket.IndexOf('-');
        // IndexOf gives -1 for no dash and 0 for a leading one, so both are refused before the
        // slice.
        if (dash <= 0 || !IsPlayerId(ticket[..dash])) return null;
        return (ticket[..dash], Sha256Hex(ticket));
    }

    /// <summary>
    /// The ticket is checked before the body sees the request, so a bad ticket wins over a missing
    /// request. The connection closes when the body returns, so results must be fully read by then.
    /// </summary>
    private ServiceResult<T> ForPlayer<T>(string sessionTicket, object? request, Func<Db, string, ServiceResult<T>> body) where T : class => Guard(request, () =>
    {
        if (SessionKey(sessionTicket) is not var (player, hash))
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, SessionGone);
        using var c = Db.Open(db);
        if (c.Scalar("SELECT expires_at FROM sessions WHERE player_id = @p AND ticket_hash = @h;", ("p", player), ("h", hash)) is not DateTime ends)
            return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, SessionGone);
        // The moment of expiry itself counts as expired, matching the <= in StartSession's
        // clean-up.
        if (Now >= ends) return ServiceResult<T>.Fail(BackendErrorCode.NotAuthenticated, "This session has expired; sign in again.");
        return body(c, player);
    });
}
