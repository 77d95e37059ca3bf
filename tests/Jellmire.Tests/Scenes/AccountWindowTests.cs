/*
 * Signs up, buys a slime and quits in one process, then signs in from a second process to show
 * that the account, balance and purchase were kept. Both processes get the same data folder, which
 * is the only thing that carries state from one to the other. Run starts the game with a script
 * and rejects a bad exit or an unexpected error line; the test then reads the dumps for text and
 * visibility and the screenshots for proof of drawing.
 */
namespace Jellmire.Tests.Scenes;

/// <summary>An account in the real game window: made, used, and found again after a restart.</summary>
[Collection("window")]
public class AccountWindowTests
{
    /// <summary>
    /// Typed at sign-up and again at sign-in, and expected as the player name on the menu both
    /// times.
    /// </summary>
    private const string Name = "winslime7";
    private const string Password = "jelly-pass-1";

    /// <summary>
    /// Each call needs its own script name, as both scripts go into the same folder. The exit code
    /// is checked first because its message carries the whole output, which explains a later
    /// failure best. Error lines that start with NotSignedInException are let through; any other
    /// line starting with [error] fails the test.
    /// </summary>
    private static WindowRun.Result Run(DirectoryInfo dir, string script, string[] steps, string data)
    {
        var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"), steps, TimeSpan.FromSeconds(150), data, file: script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.StartsWith("[error] NotSignedInException:", StringComparison.Ordinal));
        return run;
    }

    [WindowFact]
    public void Sign_up_buy_a_slime_restart_sign_in_and_the_slime_is_still_owned()
    {
        WindowTest.InFolder("jellmire-account-window", dir =>
        {
            // Lies inside the test's own folder and is handed to both runs; with a different
            // folder the second process would not find the account.
            var data = Path.Combine(dir.FullName, "data");
            var first = Run(dir, "signup.txt",
            [
                "wait-visible SignUpTab 20",
                "+1.2s click SignUpTab",
                "+5f click SignUpUsername",
                "type " + Name,
                "click SignUpEmail",
                "type " + Name + "@example.com",
                "click SignUpPassword",
                "type " + Password,
                "click SignUpPhone",
                "type +44 20 7946 0000",
                "+5f screenshot signup.png",
                "dump signup-form.txt",
                "click SignUpButton",
                "wait-visible MainMenuPanel 20",
                "+4s screenshot menu1.png",
                "dump menu1.txt",
                "click ShopButton",
                "+1.5s click BubbleBuyButton",
                "+3s screenshot shop1.png",
                "dump shop1.txt",
                "quit",
            ], data);
            Assert.Contains("[info] Successful Account Creation: " + Name, first.Output);
            // The name is expected in the log, but the password must not appear anywhere in the
            // output.
            Assert.DoesNotContain(Password, first.Output);

            // The filled form: every field holds what was typed; the password only as its mask.
            var form = Shot.Load(Path.Combine(dir.FullName, "signup.png"));
            var f = WindowShots.Dump(Path.Combine(dir.FullName, "signup-form.txt"));
            const string Fields = "Canvas/LoginPanel/Card/SignUpPanel/";
            Assert.Equal(Name, f[Fields + "SignUpUsername/Text"].Text);
            // The mask has one star per character, so the 12 characters typed must show as 12
            // stars.
            Assert.Equal(new string('*', Password.Length), f[Fields + "SignUpPassword/Text"].Text);
            Assert.Equal("+44 20 7946 0000", f[Fields + "SignUpPhone/Text"].Text);
            // The dump knows the text even if nothing was painted, so dark pixels are counted
            // inside each text box as well. For the e-mail this is the only check.
            foreach (var field in new[] { "SignUpUsername", "SignUpEmail", "SignUpPassword", "SignUpPhone" })
                Assert.True(form.Count(f[Fields + field + "/Text"], Dark) > 40, $"no typed text drawn in {field}");

            // The menu after sign-up: the name, the friend code and the starting balance.
            var menu = Shot.Load(Path.Combine(dir.FullName, "menu1.png"));
            var m = WindowShots.Dump(Path.Combine(dir.FullName, "menu1.txt"));
            Assert.Equal(Name, m["Canvas/MainMenuPanel/ProfileCard/PlayerName"].Text);
            // Sixteen upper-case hexadecimal digits and nothing else; the code itself is not known
            // beforehand, so only its form is checked.
            Assert.Matches("^[0-9A-F]{16}$", m["Canvas/MainMenuPanel/ProfileCard/FriendCode"].Text);
            Assert.Equal("250", m["Canvas/MainMenuPanel/GelcoinCard/Balance"].Text);
            Assert.True(menu.Count(m["Canvas/MainMenuPanel/ProfileCard/PlayerName"], Dark) > 100, "the name is not drawn");

            // The shop after buying Bubble for 200: its equip button instead of its price, 50 left.
            var shop = Shot.Load(Path.Combine(dir.FullName, "shop1.png"));
            var s = WindowShots.Dump(Path.Combine(dir.FullName, "shop1.txt"));
            // Finds the entry by the end of its path, so the containers above it may change.
            // Single fails on no match or two, and the entry's own buttons do not match because
            // their paths run on past the name.
            var entry = s.Keys.Single(k => k.EndsWith("/SlimeGroup/Bubble", StringComparison.Ordinal));
            Assert.True(Shown(s, entry + "/BubbleEquipButton"));
            Assert.False(Shown(s, entry + "/BubbleBuyButton"));
            Assert.Equal("50", s["Canvas/ShopPanel/Wallet/Balance"].Text);
            var equip = s[entry + "/BubbleEquipButton"];
            // The mint must fill over 30 % of the button, which leaves room for its label and
            // edges: a button of 120 by 40 pixels needs more than 1440.
            Assert.True(shop.Count(equip, IsMint) > equip.W * equip.H * 0.3f, "the equip button is not drawn");

            // A new process on the same data: sign in, and Bubble is still owned.
            Run(dir, "signin.txt",
            [
                "wait-visible SignInTab 20",
                "+1.2s click SignInUsername",
                "type " + Name,
                "click SignInPassword",
                "type " + Password,
                "click SignInButton",
                "wait-visible MainMenuPanel 20",
                "+4s screenshot menu2.png",
                "dump menu2.txt",
                "click ShopButton",
                "+1.5s screenshot shop2.png",
                "dump shop2.txt",
                "quit",
            ], data);
            var again = WindowShots.Dump(Path.Combine(dir.FullName, "menu2.txt"));
            Assert.Equal(Name, again["Canvas/MainMenuPanel/ProfileCard/PlayerName"].Text);
            // The 250 at the start less the 200 spent, now read by a process that never saw the
            // purchase.
            Assert.Equal("50", again["Canvas/MainMenuPanel/GelcoinCard/Balance"].Text);
            var s2 = WindowShots.Dump(Path.Combine(dir.FullName, "shop2.txt"));
            var entry2 = s2.Keys.Single(k => k.EndsWith("/SlimeGroup/Bubble", StringComparison.Ordinal));
            Assert.True(Shown(s2, entry2 + "/BubbleEquipButton"));
            Assert.False(Shown(s2, entry2 + "/BubbleBuyButton"));
            // The control case: Magma was not bought and still shows its buy button, so Bubble's
            // equip button comes from the saved purchase and not from every slime counting as
            // owned.
            Assert.True(Shown(s2, entry2.Replace("/Bubble", "/Magma", StringComparison.Ordinal) + "/MagmaBuyButton"));
            var shop2 = Shot.Load(Path.Combine(dir.FullName, "shop2.png"));
            var equip2 = s2[entry2 + "/BubbleEquipButton"];
            Assert.True(shop2.Count(equip2, IsMint) > equip2.W * equip2.H * 0.3f, "the equip button is not drawn after the restart");
        });
    }

    /// <summary>
    /// A path that the dump does not list counts as not shown, so the checks for hidden buttons
    /// work whether the button is listed as invisible or left out.
    /// </summary>
    private static bool Shown(Dictionary<string, Box> dump, string path) => dump.TryGetValue(path, out var b) && b.Visible;

    /// <summary>
    /// The limit for blue is a little higher, so dark bluish ink such as (40, 40, 120) still counts
    /// as text.
    /// </summary>
    private static bool Dark((int R, int G, int B) c) => c.R < 110 && c.G < 110 && c.B < 130;

    /// <summary>
    /// Green must lead the other two channels, not just be bright: (90, 200, 150) passes, while
    /// white and grey fail because their channels are equal.
    /// </summary>
    private static bool IsMint((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 20;
}
