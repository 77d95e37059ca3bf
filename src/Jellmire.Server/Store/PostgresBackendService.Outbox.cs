/*
 * Answers a recovery request by writing a mail to the outbox table; nothing is sent from here. The
 * address is looked up and the mail stored in one transaction, and the log line follows once that
 * has finished.
 */
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Server.Store;

// The recovery mail, kept in the outbox table.
public sealed partial class PostgresBackendService
{
    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => Guard(() =>
    {
        if (request is null) return Invalid<RecoveryMailReply>("The recovery request is missing.");
        // TitleProblem is typed for sign-ins, so only its error is carried over into this reply
        // type.
        if (TitleProblem(request.TitleId) is { } bad) return ServiceResult<RecoveryMailReply>.Fail(bad.Error!);
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<RecoveryMailReply>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        var email = request.Email!;
        // Set inside the transaction and read after it; it stays null for an unknown address,
        // which is then not logged.
        string? playerId = null;
        var result = InTransaction(tx =>
        {
            // An unknown address gets the same answer as a known one, so the form tells nobody who has an account.
            if (tx.Scalar("SELECT player_id FROM player_emails WHERE email_key = @k;", ("k", AccountRules.EmailKey(email))) is not string id)
                return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
            var name = (string)tx.Scalar("SELECT username FROM players WHERE player_id = @p;", ("p", id))!;
            var body = RequestChecks.RecoveryMailBody(id, name);
            // The mail goes to the address as typed in this request, which matched the account
            // through its EmailKey.
            tx.Exec("INSERT INTO outbox (player_id, to_address, subject, body, created_at) VALUES (@p, @to, @s, @b, @t);",
                ("p", id), ("to", email), ("s", "Your Jellmire account"), ("b", body), ("t", Now));
            playerId = id;
            return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
        });
        if (playerId is not null) log?.Invoke($"Account recovery mail for player {playerId} written to the outbox (no mail server is set up).");
        return result;
    });
}
