/*
 * Drives the login card's recovery form and checks three things after a press: the message on the
 * form, the request sent, and the mail in the service's outbox. AtLogin brings a host to the open
 * form with one known address, and Send fills the field, presses the button and returns the
 * message. A well-formed address gets the same success text whether or not an account has it; only
 * the outbox tells the two apart.
 */
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The login card's recovery form against the embedded service, with nobody signed in.</summary>
public class RecoveryFormTests
{
    private const string Sent = "Recovery email sent successfully. Please check your email.";

    /// <summary>
    /// The account is registered and its credentials forgotten, so its address is known while
    /// nobody is signed in. Clearing the sent list last removes the registration from what the
    /// tests count.
    /// </summary>
    private static GameTestHost AtLogin()
    {
        var g = new GameTestHost();
        g.Register("Slimy", "slimy@example.com");
        g.Backend.ForgetAllCredentials();
        g.Load(SceneNames.MainMenu);
        g.Find("PreparingGamePanel").SetActive(false);
        g.Find("LoginPanel").SetActive(true);
        g.Frame();
        g.Click("ForgotPasswordLink");
        Assert.True(g.Ui.IsVisible("RecoveryForm"));
        g.Harness.ClearSent();
        return g;
    }

    private static string Send(GameTestHost g, string email)
    {
        // Replaces the whole text, so a test can call Send again without clearing the field. The
        // two frames let the reply reach the label.
        g.Find("RecoveryEmailInput").Require<TextInput>().Text = email;
        g.Click("RecoveryButton");
        g.Frames(2);
        return g.Ui.TextOf("RecoveryMessageText");
    }

    [Fact]
    public void An_empty_field_asks_for_an_address_and_sends_nothing()
    {
        var g = AtLogin();
        Assert.Equal("Please enter a valid email address.", Send(g, ""));
        Assert.Empty(g.Harness.Sent);
    }

    [Fact]
    public void Known_and_unknown_addresses_read_alike_and_only_the_known_one_gets_mail()
    {
        var g = AtLogin();
        Assert.Equal(Sent, Send(g, "nobody@example.com"));
        // The outbox is still empty after the unknown address, so the single mail found later
        // belongs to the second request.
        Assert.Empty(g.Service.ReadOutbox());
        Assert.Equal(Sent, Send(g, "slimy@example.com"));
        var mail = Assert.Single(g.Service.ReadOutbox());
        Assert.Equal("slimy@example.com", mail.To);
        var request = g.Sent<RecoveryMailRequest>(nameof(BackendClient.SendAccountRecoveryEmail))[^1];
        Assert.Equal(BackendSettings.DefaultTitleId, request.TitleId);
    }

    /// <summary>
    /// Only an empty field is stopped on the form. A single space already counts as input and goes
    /// out untrimmed, for the service to refuse.
    /// </summary>
    [Theory]
    [InlineData(" ")]
    [InlineData("not an address")]
    [InlineData("<b>x</b>@@example.com")]
    [InlineData("'; DROP TABLE players; --")]
    public void A_malformed_address_is_sent_as_typed_and_shows_the_service_s_message(string email)
    {
        var g = AtLogin();
        var text = Send(g, email);
        Assert.Equal(email, Assert.Single(g.Sent<RecoveryMailRequest>(nameof(BackendClient.SendAccountRecoveryEmail))).Email);
        Assert.StartsWith("Error sending recovery email: ", text);
        Assert.True(text.Length > "Error sending recovery email: ".Length);
        Assert.Empty(g.Service.ReadOutbox());
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void Two_quick_presses_send_two_requests_and_the_label_keeps_the_last_answer()
    {
        var g = AtLogin();
        // A good address followed by a bad one gives two different messages, so the label shows
        // which answer stands at the end. The second press comes early and must still send its own
        // request.
        g.Find("RecoveryEmailInput").Require<TextInput>().Text = "slimy@example.com";
        g.Harness.Order = ReplyOrder.Reversed;
        g.Ui.Click("RecoveryButton");
        g.Frame();
        g.Find("RecoveryEmailInput").Require<TextInput>().Text = "bad";
        g.Click("RecoveryButton");
        g.Frames(3);
        Assert.Equal(2, g.Sent<RecoveryMailRequest>(nameof(BackendClient.SendAccountRecoveryEmail)).Count);
        Assert.StartsWith("Error sending recovery email: ", g.Ui.TextOf("RecoveryMessageText"));
    }
}
