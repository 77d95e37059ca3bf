/*
 * Exercises the earlier login scene: the device sign-in at its start, the e-mail buttons, and the
 * carriers that take typed texts on to Level1. AtLogin brings a host to the point where the device
 * sign-in has been answered; tests then type, click, run frames and read the labels, requests and
 * log. The carriers are held in two static fields that outlive a host, so they are set to null
 * before a scene is loaded. The named collection keeps the test classes that belong to it from
 * running at the same time.
 */
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The earlier login scene and its carriers, across real scene loads.</summary>
[Collection(nameof(LoginCarrierState))]
public class EarlierLoginTests
{
    /// <summary>
    /// Labels, log and settings file are searched for this text, so it must not occur there for
    /// another reason.
    /// </summary>
    private const string Password = "Hush-pass-9";

    /// <summary>
    /// The scene signs in as soon as it starts, so accounts and forced errors have to be set up
    /// through before, which runs ahead of the load.
    /// </summary>
    private static GameTestHost AtLogin(Action<GameTestHost>? before = null)
    {
        // A carrier left by an earlier test would otherwise be taken for the first one and bring
        // its texts along.
        LogindontDestroy.scene1 = null;
        Scene2.scene2 = null;
        var g = new GameTestHost();
        // A fixed identifier makes the device sign-in independent of the machine the tests run on.
        g.Engine.Device.OverrideUniqueIdentifier("this-device");
        before?.Invoke(g);
        g.Load(EarlierLoginScene.Name);
        g.Frames(3); // the device sign-in has answered
        g.Harness.ClearSent();
        return g;
    }

    /// <summary>
    /// Sets the text directly, without focus or key presses.
    /// </summary>
    private static void Type(GameTestHost g, string field, string text)
    {
        g.Find(field).Require<TextInput>().Text = text;
    }

    private static string Message(GameTestHost g) => g.Ui.TextOf("MessageText");

    [Fact]
    public void The_scene_signs_the_device_in_at_start()
    {
        var g = AtLogin();
        var device = g.Harness.Sent.Count; // cleared after the start
        Assert.Equal(0, device);
        Assert.True(g.Backend.IsClientLoggedIn());
        // The log line and the session are the evidence here; success leaves the message label
        // empty.
        Assert.Contains("Successful login/account create", g.Host.Log.Lines(LogLevel.Info));
        Assert.Equal("", Message(g));
    }

    [Fact]
    public void A_failed_device_sign_in_shows_Error_before_anything_is_touched()
    {
        // Limited to one failure, which the sign-in at the scene's start uses up.
        var g = AtLogin(h => h.Harness.ForceError(nameof(BackendClient.LoginWithCustomID), BackendErrorCode.ServiceUnavailable, "down", times: 1));
        Assert.Equal("Error", Message(g));
        Assert.Equal(["Error while logging/creating account", "LoginWithCustomID failed with ServiceUnavailable (1002): down"],
            g.Host.Log.Lines(LogLevel.Info).TakeLast(2));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: five characters are turned down without a
    /// request, six send exactly one.
    /// </summary>
    [Theory]
    [InlineData("12345", false)]
    [InlineData("123456", true)]
    public void Registering_needs_six_characters(string password, bool sent)
    {
        var g = AtLogin();
        Type(g, "EmailInput", "new@example.com");
        Type(g, "PasswordInput", password);
        g.Click("RegisterButton");
        // Counted before the frames run, so only the request of the click itself is seen.
        Assert.Equal(sent, g.Harness.Sent.Count == 1);
        g.Frames(2);
        Assert.Equal(sent ? "Register and Logged in! :)" : "Password too Short!", Message(g));
    }

    [Fact]
    public void An_e_mail_sign_in_shows_the_balance_in_both_labels_and_becomes_the_game_s_player()
    {
        var g = AtLogin(h =>
        {
            h.Register("Slimy", "slimy@example.com", Password);
            // Registering signs the new account in; forgetting it lets the scene's start sign in
            // the device as a player of its own.
            h.Backend.ForgetAllCredentials();
        });
        var deviceId = g.Backend.SignedInPlayerId;
        Type(g, "EmailInput", "slimy@example.com");
        Type(g, "PasswordInput", Password);
        g.Click("LoginButton");
        g.Frames(3);
        Assert.Equal("Succesfully Logged In", Message(g));
        Assert.Equal(("250", "250"), (g.Ui.TextOf("GelcoinValue"), g.Ui.TextOf("GelcoinShopValue")));
        // The e-mail sign-in must replace the device's player, or the balance above could belong
        // to the wrong account.
        Assert.NotEqual(deviceId, g.Backend.SignedInPlayerId);
        Assert.DoesNotContain(g.Host.Log.Lines(), l => l.Contains(Password));
    }

    [Fact]
    public void Wrong_credentials_show_Error_and_keep_the_device_player()
    {
        var g = AtLogin();
        var deviceId = g.Backend.SignedInPlayerId;
        // An empty address makes the sign-in fail, and the failure must leave the existing session
        // as it was.
        Type(g, "EmailInput", "");
        Type(g, "PasswordInput", "whatever1");
        g.Click("LoginButton");
        g.Frames(2);
        Assert.Equal("Error", Message(g));
        Assert.Equal(deviceId, g.Backend.SignedInPlayerId);
    }

    [Fact]
    public void The_reset_button_sends_the_panel_s_title_and_a_known_address_gets_mail()
    {
        var g = AtLogin(h => h.Register("Slimy", "slimy@example.com"));
        Type(g, "EmailInput", "slimy@example.com");
        g.Click("ResetPasswordButton");
        g.Frames(2);
        Assert.Equal("Password reset mail sent!", Message(g));
        // The request has to name the title itself, and exactly one is sent for one click.
        Assert.Equal(BackendSettings.DefaultTitleId, Assert.Single(g.Sent<RecoveryMailRequest>(nameof(BackendClient.SendAccountRecoveryEmail))).TitleId);
        Assert.Single(g.Service.ReadOutbox());
    }

    [Fact]
    public void The_carried_e_mail_reaches_Level1_and_an_uncarried_password_shows_empty()
    {
        var g = AtLogin();
        Type(g, "CarryEmailInput", "slimy@example.com");
        g.Click("CarryEmailButton");
        g.Frame();
        Assert.Equal(SceneNames.Level1, g.Scene);
        // A text that was never carried shows as an empty label, not as an error or a leftover.
        Assert.Equal(("slimy@example.com", ""), (g.Ui.TextOf("CarriedEmail"), g.Ui.TextOf("CarriedPassword")));
        Assert.Equal("slimy@example.com", g.Find("BackEmailInput").Require<TextInput>().Text);
    }

    [Fact]
    public void The_carried_password_is_shown_only_masked_copied_only_into_a_masked_field_and_never_logged_or_saved()
    {
        var folder = Path.Combine(Path.GetTempPath(), "jellmire-carrier-" + Guid.NewGuid().ToString("N"));
        // A settings object with a real file, so that what is saved can be searched. It has to be
        // passed to the host, so this test doesn't use AtLogin and clears the carriers itself.
        var settings = new StoredSettings(Path.Combine(folder, "settings.json"));
        LogindontDestroy.scene1 = null;
        Scene2.scene2 = null;
        var g = new GameTestHost(settings);
        g.Load(EarlierLoginScene.Name);
        g.Frames(2);
        Type(g, "CarryPasswordInput", Password);
        g.Click("CarryPasswordButton");
        g.Frame();

        // One star for each character: the 11 characters of the password give 11 stars.
        Assert.Equal(new string('*', Password.Length), g.Ui.TextOf("CarriedPassword"));
        var back = g.Find("BackPasswordInput").Require<TextInput>();
        Assert.True(back.Masked);
        Assert.Equal(Password, back.Text);
        // Only labels are searched, because the masked input field does hold the real text.
        Assert.DoesNotContain(g.Engine.AllObjects().SelectMany(o => o.GetAll<TextLabelBase>()), l => l.Text.Contains(Password));
        // The file is written here so that the next check reads the settings as they stand after
        // the carrying.
        settings.Save();
        Assert.DoesNotContain(Password, File.ReadAllText(settings.FilePath!));
        Assert.DoesNotContain(g.Host.Log.Lines(), l => l.Contains(Password));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Coming_back_keeps_the_first_carrier_with_its_texts_and_its_buttons_still_carry()
    {
        var g = AtLogin();
        Type(g, "CarryEmailInput", "first@example.com");
        g.Click("CarryEmailButton");
        g.Frame();
        // Kept to prove below that the very same object survives when the scene is built a second
        // time.
        var first = LogindontDestroy.scene1;
        g.Click("EarlierLoginButton");
        g.Frame();
        Assert.Equal(EarlierLoginScene.Name, g.Scene);
        Assert.Same(first, LogindontDestroy.scene1);
        // The rebuilt scene brings a carrier of its own, which must give way to the first.
        Assert.Single(g.Engine.FindComponents<LogindontDestroy>());
        Assert.Equal("first@example.com", LogindontDestroy.scene1!.EmailText);

        // The buttons now belong to the rebuilt scene, yet must write to the surviving carrier.
        // Finding the old e-mail beside the new password shows that both ended up in one object.
        Type(g, "CarryPasswordInput", Password);
        g.Click("CarryPasswordButton");
        g.Frame();
        Assert.Equal(("first@example.com", new string('*', Password.Length)), (g.Ui.TextOf("CarriedEmail"), g.Ui.TextOf("CarriedPassword")));
    }

    [Fact]
    public void Scene2_registers_itself_and_Backtoscene1_does_nothing_while_none_is_there()
    {
        LogindontDestroy.scene1 = null;
        Scene2.scene2 = null;
        // A small scene holding only Backtoscene1 and its two fields, so that it starts while
        // Scene2.scene2 is null. The fields must stay empty and no error may be logged.
        var host = new HeadlessHost();
        TextInput? email = null;
        host.Engine.Scenes.Register("Back", b =>
        {
            var canvas = b.Engine.AddCanvas("Canvas");
            email = canvas.AddTextInput("Email", "", new System.Numerics.Vector2(300, 60));
            var back = b.Object("Back").Add<Backtoscene1>();
            back.EmailInput = email;
            back.PasswordInput = canvas.AddTextInput("Password", "", new System.Numerics.Vector2(300, 60));
        });
        host.Load("Back");
        host.Frame();
        Assert.Equal("", email!.Text);
        Assert.Empty(host.Log.Lines(LogLevel.Error));

        var g = new GameTestHost();
        g.Load(SceneNames.Level1); // no carrier at all: both labels empty
        g.Frame();
        // Loading the level is enough to set the static field; nothing else in the test assigns it
        // after the null above.
        Assert.Same(g.Engine.FindComponent<Scene2>(), Scene2.scene2);
        Assert.Equal(("", ""), (g.Ui.TextOf("CarriedEmail"), g.Ui.TextOf("CarriedPassword")));
    }
}
