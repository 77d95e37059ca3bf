/*
 * Runs the real game four times, one after another, against a single server process backed by
 * PostgreSQL, and judges each run by the UI dump it leaves. Run starts the game with a script and
 * a data folder, checks that the run was healthy and returns the dump; SignUp and SignIn supply
 * the opening steps of those scripts. The order matters: the second run types the friend code read
 * from the first, and the last two sign in to the account the second created.
 */
using System.Globalization;

namespace Jellmire.Tests.Scenes;

/// <summary>Two games on two data folders, as on two machines, playing through one shared server.</summary>
[Collection("window")]
public class SharedServerWindowTests
{
    private const string Password = "jelly-pass-1";

    /// <summary>
    /// The name goes into both the script file and the dump file, so runs sharing a folder need
    /// different names. The dump and quit steps are appended here, so callers pass only what leads
    /// up to the dump.
    /// </summary>
    private static Dictionary<string, Box> Run(DirectoryInfo dir, string name, string data, string server, string[] steps)
    {
        var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"), [.. steps, $"dump {name}-dump.txt", "quit"],
            TimeSpan.FromSeconds(150), data, args: ["--server", server], file: name + ".txt");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.StartsWith("[error] NotSignedInException:", StringComparison.Ordinal));
        // Without a local database in the data folder, what the dump shows must have come through
        // the server.
        Assert.False(File.Exists(Path.Combine(data, "backend.db")), "the game opened its own backend");
        return WindowShots.Dump(Path.Combine(dir.FullName, name + "-dump.txt"));
    }

    /// <summary>
    /// Each type step goes to the field clicked just before it, so the pairs must stay together.
    /// The closing wait lets the menu settle before the next step or the dump.
    /// </summary>
    private static string[] SignUp(string name) =>
    [
        "wait-visible SignUpTab 20",
        "+1.2s click SignUpTab",
        "+5f click SignUpUsername",
        "type " + name,
        "click SignUpEmail",
        "type " + name + "@example.com",
        "click SignUpPassword",
        "type " + Password,
        "click SignUpPhone",
        "type +44 20 7946 0000",
        "click SignUpButton",
        "wait-visible MainMenuPanel 20",
        "+3s wait 0",
    ];

    private static string[] SignIn(string name) =>
    [
        "wait-visible SignInTab 20",
        "+1.2s click SignInUsername",
        "type " + name,
        "click SignInPassword",
        "type " + Password,
        "click SignInButton",
        "wait-visible MainMenuPanel 20",
        "+3s wait 0",
    ];

    [WindowFact]
    public void Two_games_become_friends_and_see_one_balance_through_one_server()
    {
        using var cluster = new PostgresCluster();
        // Declared after the cluster, so it is disposed first and the database outlives the server
        // that uses it.
        using var server = new RunningServer(cluster.ConnectionString(), new Dictionary<string, string?> { ["Jellmire:PasswordIterations"] = "1000" });
        WindowTest.InFolder("jellmire-shared-server", dir =>
        {
            var home = Path.Combine(dir.FullName, "home");
            var away = Path.Combine(dir.FullName, "away");
            var first = Run(dir, "first", home, server.Address, SignUp("alphaslime"));
            var code = first["Canvas/MainMenuPanel/ProfileCard/FriendCode"].Text;
            Assert.Matches("^[0-9A-F]{16}$", code);

            var friends = Run(dir, "second", away, server.Address,
            [
                .. SignUp("betaslime"),
                "click FriendsButton",
                "+1s click FriendCodeInput",
                "type " + code,
                "key Enter",
                "+3s wait 0",
            ]);
            // The key is matched by its ending, so the row's place in the friends list does not
            // matter.
            Assert.Contains(friends, kv => kv.Key.EndsWith("/FriendNameText", StringComparison.Ordinal) && kv.Value.Visible && kv.Value.Text == "alphaslime");

            var shop = Run(dir, "buy", away, server.Address,
            [
                .. SignIn("betaslime"),
                "click ShopButton",
                "+1.5s click BubbleBuyButton",
                "+3s wait 0",
            ]);
            var left = shop["Canvas/ShopPanel/Wallet/Balance"].Text;
            // The balance must read 50 after the purchase; the same text is compared with the last
            // run.
            Assert.Equal((250 - 200).ToString(CultureInfo.InvariantCulture), left);

            // Only alphaslime has used the home folder so far, so betaslime's name and balance
            // cannot come from files left there.
            var elsewhere = Run(dir, "elsewhere", home, server.Address, SignIn("betaslime"));
            Assert.Equal("betaslime", elsewhere["Canvas/MainMenuPanel/ProfileCard/PlayerName"].Text);
            Assert.Equal(left, elsewhere["Canvas/MainMenuPanel/GelcoinCard/Balance"].Text);
        });
    }
}
