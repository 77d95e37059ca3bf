/*
 * Runs the built fixture as its own process and judges it from outside, by exit code, printed
 * output, screenshots and layout dumps. Two tests drive it with script steps; the third presses
 * keys through xdotool while it runs and then reads the field text from its output. In the first
 * test the dumps give each element's rectangle and the screenshots give the pixels inside it, so
 * each pair of steps has to describe the same moment. FixtureDll locates the program for all
 * three, which must have been built beforehand.
 */
using System.Globalization;
using Jellmire.Engine;

namespace Jellmire.Desktop.Tests;

/// <summary>Runs the fixture scene in a real window under a display and checks what it drew.</summary>
[Collection("window")]
public class FixtureWindowTests
{
    /// <summary>
    /// Takes configuration and framework from the test's own output folder, so the fixture must be
    /// built with the same two; a missing file fails here with its path.
    /// </summary>
    private static string FixtureDll()
    {
        // tests/Jellmire.Desktop.Tests/bin/<Configuration>/<tfm>/ → tests/Jellmire.Desktop.Fixture/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        // Four parents up from the framework folder: configuration, bin, test project, tests.
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "Jellmire.Desktop.Fixture", "bin", config, tfm, "Jellmire.Desktop.Fixture.dll");
        Assert.True(File.Exists(dll), $"The fixture is not built at {dll}.");
        return dll;
    }

    [WindowFact]
    public void The_fixture_draws_buttons_text_and_sprites_and_a_click_and_typing_change_what_is_shown()
    {
        WindowTest.InFolder("jellmire-window", dir =>
        {
            var run = WindowTest.RunScript(dir, FixtureDll(),
            [
                "+3f screenshot before.png",
                "dump before.txt",
                "click Email",
                "type slime@example.com",
                "key Tab",
                "type hunter2",
                "click SignIn",
                "+10f screenshot after.png",
                "dump after.txt",
                "click Canvas/NoSuchPanel",
            ], TimeSpan.FromSeconds(90));
            // The last step names a missing element: the run must fail loudly, after the rest ran.
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Contains("line 10: no element 'Canvas/NoSuchPanel'", run.Output);

            var before = Shot.Load(Path.Combine(dir.FullName, "before.png"));
            var after = Shot.Load(Path.Combine(dir.FullName, "after.png"));
            Assert.Equal((1280, 720), (before.Width, before.Height));
            var b = WindowShots.Dump(Path.Combine(dir.FullName, "before.txt"));
            var a = WindowShots.Dump(Path.Combine(dir.FullName, "after.txt"));

            // The sign-in button is green where its label is not.
            var button = b["Canvas/LoginPanel/Buttons/SignIn"];
            Assert.True(WindowShots.Near(before.At(button.X + button.W * 0.08f, button.CY), (0x3D, 0xBE, 0x7A)),
                $"button pixel {before.At(button.X + button.W * 0.08f, button.CY)}");

            // The heading is dark text on the cream card: both colours inside its rect.
            var heading = b["Canvas/LoginPanel/Heading"];
            Assert.Equal("Sign in", heading.Text);
            // Counted over the whole rect, since a single sampled point could fall between the
            // letters.
            Assert.True(before.Count(heading, c => c.R < 90 && c.G < 90 && c.B < 90) > 200, "no dark text pixels in the heading");
            Assert.True(before.Count(heading, c => WindowShots.Near(c, (0xFB, 0xF6, 0xEC), 12)) > 500, "no card pixels around the heading");

            // The slime sprite in the world is drawn in its green, with its light outline at the top.
            var slime = b["Pibbo"];
            var body = before.At(slime.CX, slime.Y + slime.H * 0.7f);
            Assert.True(body.G > body.R + 40 && body.G > body.B, $"slime pixel {body}");
            // The strip starts 6 above the slime's top and is 14 high, so it reaches 8 into the
            // sprite.
            Assert.True(before.Count(new Box(slime.X, slime.Y - 6, slime.W, 14, true, ""), c => c.R > 220 && c.G > 220 && c.B > 130 && c.B < 210) > 20,
                "no outline above the slime");

            // The click lit the status dot and rewrote the status line; typing filled the fields.
            var light = b["Canvas/LoginPanel/StatusRow/StatusLight"];
            Assert.True(WindowShots.Near(before.At(light.CX, light.CY), (0xB0, 0xB7, 0xC3), 20), $"dot before {before.At(light.CX, light.CY)}");
            Assert.True(WindowShots.Near(after.At(light.CX, light.CY), (0x3D, 0xBE, 0x7A), 20), $"dot after {after.At(light.CX, light.CY)}");
            Assert.Equal("Not signed in", b["Canvas/LoginPanel/StatusRow/Status"].Text);
            Assert.Equal("Welcome back, slime@example.com!", a["Canvas/LoginPanel/StatusRow/Status"].Text);
            // Seven stars for the seven characters of hunter2, which also shows that Tab moved
            // typing on from the Email field.
            Assert.Equal("*******", a["Canvas/LoginPanel/Password"].Text);
            var email = a["Canvas/LoginPanel/Email"];
            // Dark pixels must grow by more than 100 within the same rect, so dark ones already
            // there do not pass for typed text.
            Assert.True(after.Count(email, c => c.R < 90 && c.G < 90 && c.B < 100) > before.Count(email, c => c.R < 90 && c.G < 90 && c.B < 100) + 100,
                "the typed email is not drawn");
        });
    }

    [WindowFact]
    public void A_script_with_an_unknown_step_fails_before_opening_a_window()
    {
        WindowTest.InFolder("jellmire-window", dir =>
        {
            var run = WindowTest.RunScript(dir, FixtureDll(), ["click Email", "jump Email"], TimeSpan.FromSeconds(60), file: "bad.txt");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("line 2: unknown step 'jump'", run.Output);
        });
    }

    [XdotoolFact]
    public void Editing_keys_pressed_a_few_milliseconds_apart_on_the_real_keyboard_all_count()
    {
        var run = WindowRun.RunDotnet(FixtureDll(), [], TimeSpan.FromSeconds(90), alongside: game =>
        {
            // Waits until a visible window has exactly this title; if several match, the first id
            // is used.
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Jellmire$").Split('\n')[0];
            Thread.Sleep(2000); // the first frames
            // The Email field's centre in the fixture's 1280 x 720 layout.
            Xdotool("mousemove", "--window", window, "--sync", "226", "307");
            Xdotool("click", "1");
            Thread.Sleep(300);
            Xdotool("type", "--delay", "80", "abcdefghij");
            Thread.Sleep(300);
            // Two quick presses each: both fall inside one frame.
            Xdotool("key", "--delay", "2", "BackSpace", "BackSpace");
            Thread.Sleep(300);
            Xdotool("key", "--delay", "2", "Left", "Left");
            Thread.Sleep(300);
            Xdotool("key", "--delay", "2", "Delete", "Delete");
            Thread.Sleep(500);
            // No script was given to end the run, so the test stops the process once the last keys
            // have had time to show.
            game.Kill();
        });
        // The label "Email field: " is 13 characters long; what follows it is the field's text,
        // and the last such line is its final state.
        var shown = run.Output.Split('\n').Where(l => l.Contains("Email field: ")).Select(l => l[(l.IndexOf("Email field: ") + 13)..].TrimEnd('\r')).ToList();
        Assert.True(shown.Count > 0, run.Output);
        // Ten letters less two by BackSpace give abcdefgh; two Lefts put the cursor before g, and
        // two Deletes take g and h. Losing any one press would leave seven letters.
        Assert.Equal("abcdef", shown[^1]);
    }

    /// <summary>
    /// Runs one xdotool command to its end and returns its trimmed output; a non-zero exit code
    /// fails the test, so later steps never follow a failed one.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(WindowRun.XdotoolPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Points xdotool at the display WindowRun names, whatever the test process inherited.
        psi.Environment["DISPLAY"] = WindowRun.Display();
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read before waiting for the exit: a child blocked on a full pipe would never finish.
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output.Trim();
    }
}
