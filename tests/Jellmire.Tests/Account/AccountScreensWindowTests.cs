/*
 * Plays one long scripted session in the real game program and then checks what it left behind.
 * Two accounts are first written to a database file in a temporary folder, the game runs its
 * script on that file, and the test reads back the exit code, the output, the database, a
 * screenshot and two text dumps. The order matters, because each service is disposed before
 * anything else opens the file, and the script's later steps depend on the sign-in made in its
 * middle.
 */
using Jellmire.Backend;
using Jellmire.Backend.Embedded;


namespace Jellmire.Tests.Account;

/// <summary>The account screens in the real game window, on a backend file prepared by the test.</summary>
[Collection("window")]
public class AccountScreensWindowTests
{
    /// <summary>
    /// Registration, the typed script and the final sign-in share this one value, and the run's
    /// output is searched for it, so it has to be text that nothing else would print.
    /// </summary>
    private const string Password = "Window-pass-7";

    [WindowFact]
    public void A_signed_in_player_asks_for_recovery_mail_claims_day_0_adds_a_friend_and_equips_a_slime()
    {
        // The folder ties the stages together: database, screenshots and dumps are all found under
        // it.
        WindowTest.InFolder("jellmire-screens-window", dir =>
        {
            // The backend's own file name is used so that the game, run in this folder, finds the
            // accounts made here.
            var db = Path.Combine(dir.FullName, BackendSettings.DatabaseFileName);
            var settings = new BackendSettings { DatabasePath = db, PasswordIterations = 1000 };
            string friendCode;
            // Scoped so that the service is disposed before the game starts on the same file.
            using (var service = new SqliteBackendService(db, settings))
            {
                // Only Bubbly's id is kept, since Slimy is the player who types it in as a friend
                // code.
                friendCode = Register(service, "Bubbly", "bubbly@example.com");
                Register(service, "Slimy", "slimy@example.com");
            }

            // Recovery is asked for while nobody is signed in. The first guest entry only leads to
            // the earlier login card, where Slimy signs in; the second guest entry then keeps that
            // session, which is why the claim, the friend and the slime are later found on Slimy's
            // account.
            var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"),
            [
                "wait-visible LoginPanel 15",
                "+1.5s click ForgotPasswordLink",
                "+0.2s click RecoveryEmailInput",
                "type slimy@example.com",
                "click RecoveryButton",
                "+2s expect-text RecoveryMessageText Recovery email sent successfully. Please check your email.",
                "screenshot recovery.png",
                "click Canvas/LoginPanel/Card/RecoveryLayer/RecoveryForm/CloseButton",
                "+0.2s click GuestButton",
                "wait-visible MainMenuPanel 8",
                "+1.5s click EarlierLoginLink",
                "wait-visible EarlierLoginCard 5",
                "+0.5s click Canvas/EarlierLoginCard/EmailInput",
                "type slimy@example.com",
                "click Canvas/EarlierLoginCard/PasswordInput",
                "type " + Password,
                "click LoginButton",
                "+1s expect-text MessageText Succesfully Logged In",
                "click MainMenuButton",
                "wait-visible LoginPanel 15",
                "+1.5s click GuestButton",
                "wait-visible MainMenuPanel 8",
                "+1.5s click RewardsButton",
                "+0.5s click Day0",
                "+0.5s screenshot rewards.png",
                "dump rewards.txt",
                "click Canvas/MainMenuPanel/Windows/RewardsPanel/Card/CloseButton",
                "+0.2s click FriendsButton",
                "+0.5s click FriendCodeInput",
                "type " + friendCode,
                "key Enter",
                "+1s expect-text Canvas/MainMenuPanel/Windows/FriendsPanel/Card/FriendList/Entries/FriendEntry/FriendNameText Bubbly",
                "expect-text FriendResultText Request sent successfully.",
                "screenshot friends.png",
                "click Canvas/MainMenuPanel/Windows/FriendsPanel/Card/CloseButton",
                "+0.2s click EquipButton",
                "+0.5s click EquipMagma",
                "+0.5s expect-text LobbySlimeStatus Magma",
                "screenshot equip.png",
                "dump equip.txt",
                "quit",
            ], TimeSpan.FromSeconds(180), dir.FullName);
            // Checked first and with the whole output in the message, because a script that
            // stopped early would make the later checks fail for less obvious reasons.
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            // Only the client's refusals while nobody is signed in (the menu's start-up reads, a guest's cherries).
            Assert.Empty(GameTestHost.UnexpectedErrors(run.Output));
            // The script types the password, so this also covers any echo of the script's steps.
            Assert.DoesNotContain(Password, run.Output);

            // Opened again after the run, so these checks see what was stored, not what the
            // screens claimed.
            using (var service = new SqliteBackendService(db, settings))
            {
                var mail = Assert.Single(service.ReadOutbox());
                Assert.Equal("slimy@example.com", mail.To);
                var ticket = service.LoginWithPlayFab(settings.TitleId, new UserNameSignInRequest { Username = "Slimy", Password = Password }).Value!.SessionTicket;
                var data = service.GetUserData(ticket, new UserDataRequest()).Value!.Data!;
                // The stored index is the next day to claim: claiming day 0 moves it from 0 to 1.
                Assert.Equal("1", data["DayIndex"].Value);
                Assert.Equal("Magma", data["EquippedSlime"].Value);
                var friend = Assert.Single(service.GetFriendsList(ticket, new FriendsListRequest()).Value!.Friends!);
                Assert.Equal(friendCode, friend.FriendPlayFabId);
            }

            // The track: day 0 open and claimed, day 2 still under its cover.
            var rewards = Shot.Load(Path.Combine(dir.FullName, "rewards.png"));
            var r = WindowShots.Dump(Path.Combine(dir.FullName, "rewards.txt"));
            // Only the shape of the text is checked, as the value depends on the time of day of
            // the run.
            Assert.Matches(@"^\d\d:\d\d:\d\d$", r["Canvas/MainMenuPanel/Windows/RewardsPanel/Card/Countdown"].Text);
            Assert.True(r["Canvas/MainMenuPanel/Windows/RewardsPanel/Card/Days/Day2/Cover"].Visible);
            // A cover that is switched off may be missing from the dump or listed as not visible;
            // both count as uncovered.
            Assert.False(r.TryGetValue("Canvas/MainMenuPanel/Windows/RewardsPanel/Card/Days/Day1/Cover", out var c1) && c1.Visible);
            var day0 = r["Canvas/MainMenuPanel/Windows/RewardsPanel/Card/Days/Day0"];
            var day2 = r["Canvas/MainMenuPanel/Windows/RewardsPanel/Card/Days/Day2"];
            // Both points lie 12 to the right of the panel's X at its centre height. The margin is
            // on the sum of three channels, so 34 more in each, 102 in all, is just enough.
            Assert.True(Bright(rewards.At(day0.X + 12, day0.CY)) > Bright(rewards.At(day2.X + 12, day2.CY)) + 100, "the covered day is not darker");

            var equip = WindowShots.Dump(Path.Combine(dir.FullName, "equip.txt"));
            // All three slots are compared, so equipping Magma must also leave the other two
            // unequipped.
            Assert.Equal(("Equip", "Equip", "Equipped"), (
                equip["Canvas/MainMenuPanel/Windows/EquipPanel/Card/PibboSlot/EquipPibbo/Status"].Text,
                equip["Canvas/MainMenuPanel/Windows/EquipPanel/Card/QuarzelSlot/EquipQuarzel/Status"].Text,
                equip["Canvas/MainMenuPanel/Windows/EquipPanel/Card/MagmaSlot/EquipMagma/Status"].Text));
        });
    }

    private static int Bright((int R, int G, int B) c) => c.R + c.G + c.B;

    /// <summary>
    /// A registration that yields no value throws here, so the test stops before the game is
    /// started.
    /// </summary>
    private static string Register(SqliteBackendService service, string name, string email) =>
        service.RegisterPlayFabUser(BackendSettings.DefaultTitleId, new RegistrationRequest
        {
            Username = name, Email = email, Password = Password,
        }).Value!.PlayerId;
}
