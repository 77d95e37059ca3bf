/*
 * Answers a request for account recovery by storing a message in the outbox table, from which
 * ReadOutbox returns the messages. The caller needs no session, only a valid title id and a
 * well-formed address. The player lookup and the insert share one Write transaction, and the log
 * line follows once that has finished.
 */
using System.Globalization;

namespace Jellmire.Backend.Embedded;

// The recovery mail, kept in the outbox table.
public sealed partial class SqliteBackendService
{
    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => Guard(() =>
    {
        if (request is null) return Invalid<RecoveryMailReply>("The recovery request is missing.");
        // The failure is wrapped again because TitleProblem's result has a different reply type;
        // only its error is carried over.
        if (TitleProblem(request.TitleId) is { } bad) return ServiceResult<RecoveryMailReply>.Fail(bad.Error!);
        if (AccountRules.EmailProblem(request.Email) is { } problem)
            return ServiceResult<RecoveryMailReply>.Fail(BackendErrorCode.InvalidEmailAddress, problem, Detail("Email", problem));
        var email = request.Email!;
        // These two carry values out of the transaction body. A null playerId afterwards means no
        // message was stored, so nothing is logged.
        string? playerId = null;
        long mailId = 0;
        var result = Write(tx =>
        {
            // With no match, FirstOrDefault gives a default tuple whose Id is null, which is why
            // the test below looks at Id.
            var player = tx.Rows("SELECT player_id, username FROM players WHERE email_key = $k;",
                r => (Id: r.GetString(0), Name: r.GetString(1)), ("$k", AccountRules.EmailKey(email))).FirstOrDefault();
            // An unknown address gets the same answer as a known one, so the form tells nobody who has an account.
            if (player.Id is null) return ServiceResult<RecoveryMailReply>.Ok(new RecoveryMailReply());
            var body = RequestChecks.RecoveryMailBody(player.Id, player.Name);
            tx.Exec("INSERT INTO outbox (to_address, subject, body, created_at) VALUES ($to, $s, $b, $t);",
                ("$to", email), ("$s", "Your Jellmire account"), ("$b", body), ("$t", Now()));
            // SQLite keeps the last row id per connection, so this has to run on the same tx
            // straight after the insert.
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
}
