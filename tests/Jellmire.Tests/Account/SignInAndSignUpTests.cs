/*
 * Walks an account's life through the main menu's forms and buttons and checks the screen texts,
 * the requests sent and the log. Two separate facts run through the tests: the backend client's
 * sign-in, seen with IsClientLoggedIn, and the menu manager's own loggedIn flag, which is false in
 * a freshly loaded menu. Much of the flow hangs on time, so Settle waits for replies while Frames
 * and Seconds carry the curtains. After a menu reload the tests run 101 frames and 4.2 seconds
 * before they rely on the login panel.
 */
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>Sign-up, sign-in, guest, sign-out and deletion in the real main menu.</summary>
public class SignInAndSignUpTests
{
    /// <summary>
    /// One submit leads to a registration, a stored phone number, a login and the starter grant.
    /// The balance is read by its full path because the menu and the shop each have an element
    /// called Balance.
    /// </summary>
    [Fact]
    public void Sign_up_opens_the_menu_with_name_friend_code_and_balance_and_grants_the_starter()
    {
        var g = AccountKit.SignedUp("slimy42");
        Assert.Equal("Successful Account Creation!", g.Ui.TextOf("SignUpOutputText"));
        Assert.Equal("Successful login!", g.Ui.TextOf("SignInOutputText"));
        Assert.Equal("slimy42", g.Ui.TextOf("PlayerName"));
        Assert.Equal("slimy42", g.Ui.TextOf("ProfileName"));
        Assert.Equal(g.Backend.SignedInPlayerId, g.Ui.TextOf("FriendCode"));
        Assert.Equal(g.Backend.SignedInPlayerId, g.Ui.TextOf("PartyFriendCode"));
        Assert.Equal("250", g.Ui.TextOf("Canvas/MainMenuPanel/GelcoinCard/Balance"));
        Assert.Equal("250", g.Ui.TextOf("Canvas/ShopPanel/Wallet/Balance"));
        Assert.Equal("Pibbo", g.Record());
        // the catch-up refresh after the starter landed shows it as owned
        Assert.True(g.Shows("PibboEquipButton"));
        Assert.False(g.Shows("PibboBuyButton"));
        Assert.False(g.Shows("PibboNotOwnedCover"));
        Assert.True(g.Shows("BubbleBuyButton"));
        Assert.Equal(1, g.Engine.Settings.GetInt(SettingKeys.IsUserLoggedIn));
        Assert.True(g.Shows("SignInButton"));
        Assert.False(g.Shows("SignInButtonWaiting"));
        Assert.Contains("Successful Account Creation: slimy42, slimy42@example.com, +44 20 7946 0000", g.Host.Log.Lines(LogLevel.Info));
        // Lines is called without a level here, so the password is looked for in more than the
        // info lines.
        Assert.DoesNotContain(g.Host.Log.Lines(), l => l.Contains(AccountKit.Password, StringComparison.Ordinal));
        Assert.Empty(g.UnexpectedErrors());

        // Single picks the one data write that holds PhoneNumber, because the starter grant writes
        // user data too.
        var phone = g.Harness.SentRequests<UserDataWriteRequest>().Single(r => r.Data!.ContainsKey("PhoneNumber"));
        Assert.Equal("+44 20 7946 0000", phone.Data!["PhoneNumber"]); // exactly as typed
    }

    [Fact]
    public void Settings_that_cannot_be_saved_are_logged_and_the_sign_up_and_sign_in_go_on()
    {
        // A file where the data folder should be: every save fails, as on a full disk.
        var blocker = Path.Combine(Path.GetTempPath(), "jellmire-blocked-" + Guid.NewGuid().ToString("N"));
        // Nothing can be created below an ordinary file, so settings.json inside this path cannot
        // be written.
        File.WriteAllText(blocker, "not a folder");
        try
        {
            // The settings get the log of a second host, which keeps the expected save errors out
            // of the game's own log, where the test still demands that no unexpected error
            // appears.
            var settingsLog = new HeadlessHost().Log;
            var g = GameTestHost.AtLogin(new StoredSettings(Path.Combine(blocker, "settings.json"), settingsLog));
            g.FillSignUp("saver1", "saver1@example.com", AccountKit.Password, "+1 555 0100");
            // loggedIn turns true as soon as the registration is in, so the wait also asks for the
            // menu to be visible and the login panel to be gone.
            g.RunUntil(() => g.Manager().loggedIn && g.Ui.IsVisible("MainMenuPanel") && !g.Ui.IsVisible("LoginPanel"), 600);
            g.Settle();

            Assert.Equal("Successful login!", g.Ui.TextOf("SignInOutputText"));
            Assert.Equal("saver1", g.Ui.TextOf("PlayerName"));
            Assert.Equal(g.Backend.SignedInPlayerId, g.Ui.TextOf("FriendCode"));
            Assert.Equal("250", g.Ui.TextOf("Canvas/MainMenuPanel/GelcoinCard/Balance"));
            Assert.True(g.Shows("SignInButton"));
            Assert.False(g.Shows("SignInButtonWaiting"));
            Assert.Equal(1, g.Engine.Settings.GetInt(SettingKeys.IsUserLoggedIn)); // kept in memory
            Assert.NotEmpty(settingsLog.Lines(LogLevel.Error));
            Assert.All(settingsLog.Lines(LogLevel.Error), l => Assert.StartsWith("Stored settings could not be saved", l, StringComparison.Ordinal));
            Assert.Empty(g.UnexpectedErrors());
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void Until_the_sign_up_chains_login_answers_the_waiting_buttons_show_and_the_profile_is_unchanged()
    {
        var g = GameTestHost.AtLogin();
        // Only the login is slowed to 30 frames; the other calls keep their short latency, so
        // frame 10 falls between the two. At that point PlayerName already has the new name while
        // ProfileName still says Guest.
        g.Harness.SetLatency("LoginWithPlayFab", 30);
        g.FillSignUp("waiting1", "waiting1@example.com", AccountKit.Password, "7");
        g.Frames(10); // registration and the phone number have landed, the login has not
        Assert.Equal("Successful Account Creation!", g.Ui.TextOf("SignUpOutputText"));
        Assert.True(g.Shows("SignUpButtonWaiting"));
        Assert.False(g.Shows("SignUpButton"));
        Assert.Equal("waiting1", g.Ui.TextOf("PlayerName"));
        Assert.Equal("Guest", g.Ui.TextOf("ProfileName"));
        Assert.True(g.Manager().loggedIn);
        g.Settle();
        Assert.Equal("waiting1", g.Ui.TextOf("ProfileName"));
        Assert.True(g.Shows("SignUpButton"));
        Assert.Equal("Successful login!", g.Ui.TextOf("SignInOutputText"));
    }

    [Theory]
    [InlineData(null, null)]        // nothing typed at all
    [InlineData("nobody", "")]     // an empty password goes as it is
    [InlineData("x'--", "' OR '1'='1")]
    public void A_refused_sign_in_says_so_and_nothing_else_changes(string? name, string? password)
    {
        var g = GameTestHost.AtLogin();
        if (name is not null) g.TypeInto("SignInUsername", name);
        if (password is { Length: > 0 }) g.TypeInto("SignInPassword", password);
        g.Click("SignInButton");
        g.Settle();
        Assert.Equal("Unsuccessful login.", g.Ui.TextOf("SignInOutputText"));
        Assert.False(g.Backend.IsClientLoggedIn());
        Assert.False(g.Manager().loggedIn);
        // The request goes out even with blank fields, so the refusal comes from the service. Null
        // and empty names are treated as equal on both sides.
        Assert.Equal(name ?? "", g.Harness.SentRequests<UserNameSignInRequest>().Single().Username ?? "");
        Assert.Empty(g.UnexpectedErrors());
    }

    /// <summary>
    /// The field's Text child holds what is drawn; the eight characters of secret-1 must come out
    /// as eight asterisks.
    /// </summary>
    [Fact]
    public void The_password_fields_show_only_the_mask()
    {
        var g = GameTestHost.AtLogin();
        g.TypeInto("SignInPassword", "secret-1");
        Assert.Equal("********", g.Ui.TextOf(g.Find("SignInPassword").FindChild("Text")!));
    }

    [Theory]
    [InlineData("")]            // empty name
    [InlineData("taken")]       // a name someone already has
    [InlineData("a'; DROP TABLE players;--")]
    public void A_refused_sign_up_says_so_and_keeps_the_login_panel(string name)
    {
        var g = GameTestHost.AtLogin();
        g.Backend.RegisterPlayFabUser(new RegistrationRequest { Username = "taken", Email = "t@example.com", Password = AccountKit.Password }, _ => { }, _ => { });
        g.Settle();
        // Registering signs the client in, so the credentials are dropped; otherwise
        // IsClientLoggedIn could be true at the end whatever the form did.
        g.Backend.ForgetAllCredentials();

        g.FillSignUp(name, "new@example.com", AccountKit.Password, "1");
        g.Settle();
        Assert.Equal("Error while creating an account.", g.Ui.TextOf("SignUpOutputText"));
        Assert.False(g.Manager().loggedIn);
        Assert.False(g.Backend.IsClientLoggedIn());
        Assert.True(g.Ui.IsVisible("LoginPanel"));
        Assert.Contains(g.Host.Log.Lines(LogLevel.Info), l => l.StartsWith("Unsuccessful Account Creation: " + name + ", new@example.com, 1 \n ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_password_says_so_then_the_right_one_signs_in_and_finds_what_was_bought()
    {
        var g = AccountKit.SignedUp("buyer1");
        g.OpenShop();
        g.Click("BubbleBuyButton");
        g.Settle();
        g.CloseShop();
        // Sign-out reloads the menu only after its curtain, so the load count is noted first and
        // the wait ends when it rises.
        var loads = g.Engine.Scenes.LoadCount;
        g.Click("SignOutButton");
        g.RunUntil(() => g.Engine.Scenes.LoadCount > loads, 400);
        g.Frames(101);
        g.Seconds(4.2f);

        g.SignInThroughForm("buyer1", "wrong-password");
        g.Settle();
        Assert.Equal("Unsuccessful login.", g.Ui.TextOf("SignInOutputText"));
        Assert.True(g.Ui.IsVisible("LoginPanel"));

        // The text is assigned, not typed, so it replaces the wrong password as a whole.
        g.Find("SignInPassword").Require<Jellmire.Engine.UI.TextInput>().Text = AccountKit.Password;
        g.Click("SignInButton");
        g.Settle();
        Assert.Equal("Successful login!", g.Ui.TextOf("SignInOutputText"));
        g.Seconds(3.2f);
        Assert.True(g.Ui.IsVisible("MainMenuPanel"));
        Assert.Equal("buyer1", g.Ui.TextOf("PlayerName"));
        // 250 less 200 for Bubble. The menu was reloaded in between, so the balance and the
        // ownership have come back from the service.
        Assert.Equal("50", g.Ui.TextOf("Canvas/MainMenuPanel/GelcoinCard/Balance"));
        Assert.True(g.Shows("BubbleEquipButton"));
        Assert.False(g.Shows("BubbleBuyButton"));
    }

    [Fact]
    public void Guest_opens_the_menu_with_its_own_curtain_and_loading_text_and_sends_nothing()
    {
        var g = GameTestHost.AtLogin();
        g.Harness.ClearSent();
        g.Click("GuestButton");
        Assert.True(g.Ui.IsVisible("LoadingPanelTIP"));
        Assert.Equal("Loading", g.Ui.TextOf("Canvas/LoadingPanelTIP/LoadingText"));
        g.Click("GuestButton"); // a second press while the curtain runs starts no second curtain
        // At 1.6 seconds the menu is already visible and the loading text has gained a dot; eight
        // seconds later the text is back to its plain form.
        g.Seconds(1.6f);
        Assert.True(g.Ui.IsVisible("MainMenuPanel"));
        Assert.True(g.Manager().Guest);
        Assert.False(g.Manager().loggedIn);
        Assert.Equal("Loading.", g.Ui.TextOf("Canvas/LoadingPanelTIP/LoadingText"));
        g.Seconds(8f);
        Assert.Equal("Loading", g.Ui.TextOf("Canvas/LoadingPanelTIP/LoadingText"));
        Assert.Empty(g.Harness.Sent);
        Assert.Equal("Guest", g.Ui.TextOf("PlayerName"));
    }

    [Fact]
    public void A_guest_after_an_earlier_sign_in_carries_on_with_that_account_until_Sign_out()
    {
        var g = AccountKit.SignedUp("stayer");
        var loads = g.Engine.Scenes.LoadCount;
        // Deleting the account reloads the menu without ending the sign-in, which gives a login
        // panel with a live session behind it.
        g.Click("DeleteAccountButton");
        g.RunUntil(() => g.Engine.Scenes.LoadCount > loads, 100);
        g.Frames(101);
        g.Seconds(4.2f);
        Assert.True(g.Ui.IsVisible("LoginPanel")); // the login card shows while the sign-in is still alive

        g.Click("GuestButton");
        g.Seconds(2.2f); // the curtain has slid out again
        g.Settle();
        // The player entered as a guest, but the client still holds its session, so the balance
        // and the purchase belong to the earlier account: 250 less 200 leaves 50.
        Assert.Equal("250", g.Ui.TextOf("Canvas/MainMenuPanel/GelcoinCard/Balance"));
        g.OpenShop();
        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Equal("Pibbo,Bubble", g.Record());
        Assert.Equal(50, g.Balance(CurrencyCodes.Gelcoin));
        g.CloseShop();

        // Sign out ends the sign-in: a guest from then on saves nothing and cannot buy.
        g.Click("SignOutButton");
        g.Seconds(2.7f);
        g.Frames(101);
        g.Seconds(4.2f);
        g.Click("GuestButton");
        g.Seconds(2.2f); // the curtain has slid out again
        g.Settle();
        // Drops the request that sign-out sends to end the session, so that the empty list below
        // speaks for the guest's shop visit alone.
        g.Harness.ClearSent();
        g.OpenShop();
        g.Click("BubbleBuyButton");
        g.Settle();
        Assert.Empty(g.Harness.Sent);
        Assert.False(g.Backend.IsClientLoggedIn());
    }

    [Fact]
    public void Sign_out_forgets_the_login_slides_back_and_reloads_the_menu()
    {
        var g = AccountKit.SignedUp("leaver");
        var loads = g.Engine.Scenes.LoadCount;
        var old = g.Manager();
        g.Click("SignOutButton");
        Assert.False(g.Backend.IsClientLoggedIn());
        // The two waits bracket the reload: not yet at 2.45 seconds, done by 2.65. A change to the
        // curtain's timing has to stay inside that span or move both numbers.
        g.Seconds(2.45f);
        Assert.Equal(loads, g.Engine.Scenes.LoadCount);
        g.Seconds(0.2f);
        Assert.Equal(loads + 1, g.Engine.Scenes.LoadCount);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, g.Manager());
        Assert.False(g.Manager().loggedIn);

        g.Manager().TriggerSignOut(); // nobody signed in any more: logged, and the curtain and reload still run
        Assert.Contains("User is not logged in.", g.Host.Log.Lines(LogLevel.Info));
        g.Seconds(2.7f);
        Assert.Equal(loads + 2, g.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Reloading_the_menu_while_signed_in_shows_the_login_again_and_keeps_the_earlier_manager()
    {
        var g = AccountKit.SignedUp("stayer");
        var old = g.Manager();
        // The scene is loaded directly, without the sign-out path. The earlier manager survives
        // this load, while after a sign-out it is destroyed, and Manager returns the new one in
        // both cases.
        g.Load(SceneNames.MainMenu);
        g.Frames(2);
        var fresh = g.Manager();
        Assert.NotSame(old, fresh);
        Assert.False(old.IsDestroyed);
        Assert.False(fresh.loggedIn);
        Assert.True(g.Backend.IsClientLoggedIn());
        g.Frames(101);
        g.Seconds(4.2f);
        Assert.True(g.Ui.IsVisible("LoginPanel"));
    }

    [Fact]
    public void Delete_account_empties_the_record_and_reloads_and_only_the_starter_comes_back()
    {
        var g = AccountKit.SignedUp("deleter");
        g.OpenShop();
        g.Click("BubbleBuyButton");
        g.Settle();
        g.CloseShop();
        var loads = g.Engine.Scenes.LoadCount;
        g.Click("DeleteAccountButton");
        g.RunUntil(() => g.Engine.Scenes.LoadCount > loads, 100);
        // Checked before Settle, while the emptying write is still the last one; the new menu's
        // starter grant writes the record again afterwards. The record is written as an empty
        // text, not removed.
        Assert.Equal("", g.Harness.SentRequests<UserDataWriteRequest>().Last().Data![SlimeInventoryRecord.Key]);
        Assert.Contains("Account deleted successfully!", g.Host.Log.Lines(LogLevel.Info));
        Assert.True(g.Backend.IsClientLoggedIn()); // the account and its login stay
        g.Settle();
        // the new menu's starter grant puts the starter back; the bought slime is gone
        Assert.Equal("Pibbo", g.Record());
        Assert.True(g.Shows("BubbleBuyButton"));
        Assert.True(g.Shows("BubbleNotOwnedCover"));
    }

    /// <summary>
    /// Deletion reads the record first and stops when there is no entry, so GetUserData is the one
    /// operation sent and no reload follows.
    /// </summary>
    [Fact]
    public void Delete_account_without_a_record_does_nothing()
    {
        var g = AccountKit.SignedUp("nothing");
        g.SetRecord(null); // removes the entry
        var loads = g.Engine.Scenes.LoadCount;
        g.Harness.ClearSent();
        g.Manager().DeleteAccount();
        g.Settle();
        Assert.Equal(["GetUserData"], g.Harness.SentOperations);
        Assert.Equal(loads, g.Engine.Scenes.LoadCount);
    }
}
