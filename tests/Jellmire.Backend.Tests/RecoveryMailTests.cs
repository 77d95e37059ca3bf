/*
 * Checks account recovery on the embedded service, where the mail is read back from an outbox
 * instead of a mailbox. Each test registers an account, sends the request through the client with
 * Ask, then compares the answer with what reached the outbox and the log. The answer alone must
 * not tell whether an address is known; only the outbox and the log may differ.
 */
namespace Jellmire.Backend.Tests;

public sealed class RecoveryMailTests : IDisposable
{
    private readonly TestBackend b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Turns the client's success and error callbacks into one Answer. Both arguments may be null,
    /// so a test can leave out either field.
    /// </summary>
    private Answer<RecoveryMailReply> Ask(string? email, string? title) =>
        b.Call<RecoveryMailReply>((ok, err) => b.Client.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = email, TitleId = title }, ok, err));

    [Fact]
    public void A_known_address_gets_a_message_in_the_outbox_and_a_log_line_without_secrets()
    {
        var id = b.Register("Slimy", "slimy@example.com", "Secret-Pass-42");
        var ticket = b.Client.SessionTicketForTests!;
        // The request is made signed out, as by a player who cannot get in.
        b.Client.ForgetAllCredentials();

        // The case differs from the registered address: the lookup ignores case, and the mail goes
        // to the address as it was typed.
        Assert.True(Ask("SLIMY@example.com", b.Client.TitleId).Succeeded);

        var mail = Assert.Single(b.Sqlite.ReadOutbox());
        Assert.Equal("SLIMY@example.com", mail.To);
        Assert.Contains(id, mail.Body);
        Assert.Contains("Slimy", mail.Body);
        Assert.DoesNotContain("Secret-Pass-42", mail.Body);

        // Exactly one Info line may mention the outbox. It names the player id, so support can
        // trace the request without the password or the ticket.
        var line = Assert.Single(b.Log.Lines(LogLevel.Info), l => l.Contains("outbox"));
        Assert.Contains(id, line);
        foreach (var text in b.Log.Lines())
        {
            Assert.DoesNotContain("Secret-Pass-42", text);
            Assert.DoesNotContain(ticket, text);
        }
    }

    [Theory]
    [InlineData("Slimy", "on the login card with the account's user name, \"Slimy\", and your password.", "\"Earlier login\" on the main menu takes this e-mail address")]
    [InlineData(null, "through the \"Earlier login\" on the main menu with this e-mail address and your password.", "has no user name, so the login card cannot sign it in")]
    public void The_mail_names_the_way_in_that_exists(string? username, string howToSignIn, string theOtherWay)
    {
        // The null row registers with an e-mail address alone, so the rule that both are required
        // is switched off for it.
        b.Register(username, "slimy@example.com", both: username is not null);
        b.Client.ForgetAllCredentials();
        Assert.True(Ask("slimy@example.com", b.Client.TitleId).Succeeded);

        var body = Assert.Single(b.Sqlite.ReadOutbox()).Body;
        Assert.Contains("If that was you, sign in " + howToSignIn, body);
        Assert.Contains(theOtherWay, body);
        // Each account gets the one way in that works for it, never a general phrase that offers
        // both.
        Assert.DoesNotContain("user name or e-mail address", body);
    }

    /// <summary>
    /// Each row spoils one field and keeps the other valid, so the expected code shows which check
    /// refused it.
    /// </summary>
    public static TheoryData<string?, string?, BackendErrorCode> Refusals => new()
    {
        { "not an address", BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { "a@b@example.com", BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { "'; DROP TABLE players; --@example.com", BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { "", BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { " ", BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { null, BackendSettings.DefaultTitleId, BackendErrorCode.InvalidEmailAddress },
        { "slimy@example.com", null, BackendErrorCode.InvalidTitleId },
        { "slimy@example.com", "OTHERGAME", BackendErrorCode.InvalidTitleId },
        { "slimy@example.com", "jellmire", BackendErrorCode.InvalidTitleId },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Malformed_addresses_and_wrong_titles_get_an_error_and_no_mail(string? email, string? title, BackendErrorCode expected)
    {
        // The account exists, so in the title rows the address would match and only the refusal
        // keeps the outbox empty.
        b.Register("Slimy", "slimy@example.com");
        Assert.Equal(expected, Ask(email, title).Error!.Error);
        Assert.Empty(b.Sqlite.ReadOutbox());
    }

    [Fact]
    public void Known_and_unknown_addresses_get_the_same_answer_and_only_a_known_one_gets_mail()
    {
        b.Register("Slimy", "slimy@example.com");
        b.Client.ForgetAllCredentials();
        // Drops the lines written by the registration, so the log check below sees only the
        // recovery request.
        b.Log.Clear();

        var unknown = Ask("nobody@example.com", b.Client.TitleId);
        Assert.True(unknown.Succeeded);
        Assert.Empty(b.Sqlite.ReadOutbox());
        Assert.DoesNotContain(b.Log.Lines(), l => l.Contains("outbox"));

        var known = Ask("slimy@example.com", b.Client.TitleId);
        Assert.True(known.Succeeded);
        // Both calls succeed and agree on whether a reply object is present, so neither tells the
        // caller that the account exists.
        Assert.Equal(unknown.Reply is null, known.Reply is null);
        Assert.Equal("slimy@example.com", Assert.Single(b.Sqlite.ReadOutbox()).To);
    }
}
