/*
 * Types a 300-character text into three fields of the real game and compares screenshots taken
 * before and after. The script saves an empty and a typed picture for each card, plus a dump that
 * gives the card's and fields' rectangles. AssertOnlyFieldsChanged then walks the card pixel by
 * pixel: a change outside the fields fails, and so does a field that barely changed.
 */
namespace Jellmire.Tests.Scenes;

/// <summary>Long texts in the real window: each field keeps what is typed inside its own rect.</summary>
[Collection("window")]
public class TextFieldWindowTests
{
    private static readonly string Long = string.Concat(Enumerable.Repeat("slime", 60)); // 300 characters

    [WindowFact]
    public void A_long_user_name_password_and_friend_code_stay_inside_their_fields()
    {
        WindowTest.InFolder("jellmire-field-window", dir =>
        {
            const string signUp = "Canvas/LoginPanel/Card/SignUpPanel/";
            const string friends = "Canvas/MainMenuPanel/Windows/FriendsPanel/Card";
            // The password field has the focus in both sign-up pictures, and the friend code field
            // in both friends pictures, so focus alone makes no difference between them. The user
            // name is therefore typed first and the password last.
            var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"),
            [
                "wait-visible LoginPanel 15",
                "+1.5s click SignUpTab",
                "+0.2s click SignUpPassword", // the pointer rests where it ends, so no hover differs
                "+0.5s screenshot signup-empty.png",
                "dump signup.txt",
                "click SignUpUsername",
                "type " + Long,
                "click SignUpPassword",
                "type " + Long,
                "+0.2s screenshot signup-typed.png",
                "click GuestButton",
                "wait-visible MainMenuPanel 8",
                "+1.5s click FriendsButton",
                "+1s click FriendCodeInput", // the rich-text kind
                "+0.5s screenshot friends-empty.png",
                "dump friends.txt",
                "type " + Long,
                "+0.2s screenshot friends-typed.png",
                "quit",
            ], TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            // The typed text, password included, must not turn up in the game's console output.
            Assert.DoesNotContain(Long, run.Output);

            var up = WindowShots.Dump(Path.Combine(dir.FullName, "signup.txt"));
            AssertOnlyFieldsChanged(dir.FullName, "signup", up["Canvas/LoginPanel/Card"],
                up[signUp + "SignUpUsername"], up[signUp + "SignUpPassword"]);
            var f = WindowShots.Dump(Path.Combine(dir.FullName, "friends.txt"));
            AssertOnlyFieldsChanged(dir.FullName, "friends", f[friends], f[friends + "/FriendCodeInput"]);
        });
    }

    /// <summary>
    /// Inside the card (the scrolling background around it moves on its own), typing changed the
    /// fields and nothing else.
    /// </summary>
    private static void AssertOnlyFieldsChanged(string dir, string name, Box card, params Box[] fields)
    {
        // The two file names must match the script's screenshot steps: "signup" loads
        // signup-empty.png and signup-typed.png.
        var before = Shot.Load(Path.Combine(dir, name + "-empty.png"));
        var after = Shot.Load(Path.Combine(dir, name + "-typed.png"));
        // Allows two pixels around each field, so a change right at its border is not reported as
        // spilling out.
        bool InField(int x, int y) => fields.Any(b => x >= b.X - 2 && x <= b.X + b.W + 2 && y >= b.Y - 2 && y <= b.Y + b.H + 2);
        var outside = new List<string>();
        var inside = fields.ToDictionary(b => b, _ => 0);
        // Starts 16 pixels inside the card on every side, which leaves its edge, where the moving
        // background could show, out of the comparison.
        for (var y = (int)card.Y + 16; y < card.Y + card.H - 16; y++)
            for (var x = (int)card.X + 16; x < card.X + card.W - 16; x++)
            {
                // Small colour differences, up to the tolerance of 8, count as unchanged.
                if (WindowShots.Near(before.At(x, y), after.At(x, y), 8)) continue;
                if (!InField(x, y)) outside.Add($"({x}, {y})");
                // Uses the exact rectangle, so a change in the two-pixel margin counts neither as
                // outside nor as typed text.
                foreach (var b in fields)
                    if (x >= b.X && x <= b.X + b.W && y >= b.Y && y <= b.Y + b.H) inside[b]++;
            }
        Assert.True(outside.Count == 0, $"{name}: {outside.Count} pixels changed outside the fields, first {string.Join(" ", outside.Take(5))}");
        // Guards against a pass where nothing was typed: more than a twentieth of the field must
        // change, so a 300 by 40 field needs over 600 changed pixels.
        foreach (var (b, changed) in inside)
            Assert.True(changed > b.W * b.H / 20, $"{name}: the field at ({b.X}, {b.Y}) shows nothing typed ({changed} pixels changed)");
    }
}
