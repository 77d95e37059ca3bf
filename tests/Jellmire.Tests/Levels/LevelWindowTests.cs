/*
 * Runs the built game as a separate process with a script of timed clicks, key holds and pointer
 * presses, then judges the levels from the screenshots and dumps it leaves behind. Play writes the
 * script, runs it and hands back the temporary directory, which each test deletes in a finally
 * block. Dumps give the boxes where objects should be, and Changed compares two screenshots inside
 * such a box, so a test passes only if the object is both placed and drawn there.
 */
using Jellmire.Tests.Scenes;

namespace Jellmire.Tests.Levels;

/// <summary>The levels played in the real window, entered through the real menus.</summary>
[Collection("window")]
public class LevelWindowTests
{
    /// <summary>
    /// Play puts these steps before the test's own: the guest button leads from the login panel to
    /// the main menu, and the waits hold back the clicks until each panel is up.
    /// </summary>
    private static readonly string[] ToTheMenu =
    [
        "wait-visible LoginPanel 10",
        "+1.5s click GuestButton",
        "wait-visible MainMenuPanel 6",
        "+1.5s screenshot menu.png",
    ];

    private static (DirectoryInfo Dir, WindowRun.Result Run) Play(string name, IEnumerable<string> steps)
    {
        // The tests look in this directory for the files that a script names without a path, such
        // as start.png.
        var dir = Directory.CreateTempSubdirectory("jellmire-" + name);
        var script = Path.Combine(dir.FullName, "steps.txt");
        // The closing quit makes the game end by itself; without it only the 120 second limit
        // would stop the run.
        File.WriteAllLines(script, [.. ToTheMenu, .. steps, "quit"]);
        var dll = Path.Combine(AppContext.BaseDirectory, "Jellmire.dll");
        Assert.True(File.Exists(dll), $"The game is not built at {dll}.");
        var run = WindowRun.RunDotnet(dll, ["--script", script], TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        // Only the client's refusals while nobody is signed in (the menu's start-up reads, a guest's cherries).
        Assert.Empty(GameTestHost.UnexpectedErrors(run.Output));
        return (dir, run);
    }

    /// <summary>How many pixels of a box changed clearly between two screenshots.</summary>
    private static int Changed(Shot a, Shot b, Box box) =>
        a.Count(box, _ => true) - CountSame(a, b, box);

    /// <summary>
    /// Truncates the box edges to whole pixels and leaves out the far edge: X 10.6 and W 5 give
    /// columns 10 to 14. Changed subtracts this result from the box's pixel count, so both counts
    /// must cover the same pixels.
    /// </summary>
    private static int CountSame(Shot a, Shot b, Box box)
    {
        var n = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.H); y++)
            for (var x = (int)box.X; x < (int)(box.X + box.W); x++)
                if (WindowShots.Near(a.At(x, y), b.At(x, y), 24)) n++;
        return n;
    }

    // Dumps are keyed by path; objects of one name under one parent (the dots) share a path.
    private static Box[] DumpLines(string file, string path) =>
        File.ReadAllLines(file).Select(l => l.Split('\t')).Where(f => f[0] == path).Select(f =>
        {
            // The invariant culture reads a point as the decimal mark whatever the machine's
            // regional settings.
            float N(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            // Field 0 is the path, 1 to 4 are the box's numbers, 5 is a flag written as 1, and 6
            // is a text that may be absent and then becomes empty.
            return new Box(N(1), N(2), N(3), N(4), f[5] == "1", f.Length > 6 ? f[6] : "");
        }).ToArray();

    [WindowFact]
    public void In_the_adventure_the_arrow_key_walks_the_slime_and_space_lifts_it_off_the_ground()
    {
        // Right goes down half a second before Space, and both stay held through the second
        // screenshot and dump, so the slime is caught while moving and in the air.
        var (dir, _) = Play("adventure",
        [
            "click AdventureButton",
            "+1.0s screenshot start.png",
            "dump start.txt",
            "hold Right",
            "+0.5s hold Space",
            "+0.2s screenshot jump.png",
            "dump jump.txt",
            "let-go Space",
            "let-go Right",
        ]);
        try
        {
            var before = WindowShots.Dump(Path.Combine(dir.FullName, "start.txt"))["Player"];
            var after = WindowShots.Dump(Path.Combine(dir.FullName, "jump.txt"))["Player"];
            Assert.True(after.X > before.X + 100, $"moved from {before.X} to {after.X}");
            // Screen Y grows downward, so the feet are at Y + H and a jump makes that sum smaller,
            // here by more than 30.
            Assert.True(after.Y + after.H < before.Y + before.H - 30, $"feet at {after.Y + after.H}, ground at {before.Y + before.H}");

            var start = Shot.Load(Path.Combine(dir.FullName, "start.png"));
            var jump = Shot.Load(Path.Combine(dir.FullName, "jump.png"));
            // The slime is drawn where the dump says, and gone from where it stood.
            Assert.True(Changed(start, jump, after) > after.W * after.H * 0.3f, "no slime drawn at its new place");
            Assert.True(Changed(start, jump, before) > before.W * before.H * 0.3f, "the slime is still drawn where it stood");
            // A pixel counts as green when G beats both other channels by more than 20, so white
            // and grey pixels do not count.
            Assert.True(jump.Count(after, c => c.G > c.B + 20 && c.G > c.R + 20) > 500, "no green slime in the air");
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void In_level_one_dragging_the_stick_shows_the_dot_trail_and_letting_go_fires_a_goo_shot()
    {
        // The stick's centre at 1280 x 720: (1280 - 440 × 2/3, 720 - 260 × 2/3).
        var (dir, _) = Play("level1",
        [
            "click StartButton",
            "+1.0s screenshot start.png",
            "press-at 1047 507",
            "+0.3s screenshot dots.png",
            "dump dots.txt",
            "release-at 1047 507",
            "+4f screenshot shot.png",
            "dump shot.txt",
        ]);
        try
        {
            var dots = WindowShots.Dump(Path.Combine(dir.FullName, "dots.txt"));
            // Every dot has the same path, so read them line by line.
            var trail = DumpLines(Path.Combine(dir.FullName, "dots.txt"), "Player/AimPoint/AimDot");
            Assert.Equal(10, trail.Length);
            var player = dots["Player"];
            Assert.True(trail.Max(d => d.X) > player.X + player.W + 100, "the trail does not reach out to the right");
            Assert.True(trail.Min(d => d.Y) < player.Y, "the trail does not rise");
            var start = Shot.Load(Path.Combine(dir.FullName, "start.png"));
            var withDots = Shot.Load(Path.Combine(dir.FullName, "dots.png"));
            // The dot furthest to the right lies well away from the slime, so a change in its box
            // comes from the dot and not from the slime.
            var far = trail.OrderBy(d => d.X).Last();
            Assert.True(Changed(start, withDots, far) > far.W * far.H * 0.2f, "the far dot is not drawn");

            var shots = WindowShots.Dump(Path.Combine(dir.FullName, "shot.txt"));
            Assert.DoesNotContain(shots.Keys, k => k.StartsWith("Player/AimPoint/AimDot", StringComparison.Ordinal)); // hidden again
            // This lookup already fails the test if no shot was fired, because a missing key
            // throws.
            var goo = shots["GooShot"];
            var shot = Shot.Load(Path.Combine(dir.FullName, "shot.png"));
            Assert.True(Changed(start, shot, goo) > goo.W * goo.H * 0.3f, "no shot drawn where it flies");
        }
        finally { dir.Delete(true); }
    }
}
