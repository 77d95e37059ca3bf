/*
 * Runs the built game as a separate program and judges it by the screenshots and layout dumps it
 * leaves behind. A test opens a folder with WindowTest.InFolder and hands its steps to Play, which
 * puts the shared path to the menu before them and "quit" after them. Play returns once the run
 * has ended with exit code 0 and no unexpected errors; only then can the test read the files, by
 * the names its own steps gave them. Dumps tell where an object is, and pixel counts inside that
 * box tell whether it was really drawn there. Y grows downwards in these boxes.
 */
namespace Jellmire.Tests.Levels;

/// <summary>The levels played in the real window, entered through the real menus.</summary>
[Collection("window")]
public class LevelWindowTests
{
    /// <summary>
    /// The script's opening steps enter as a guest, so nobody is signed in during these runs. A
    /// test's own steps follow the menu screenshot directly and can click a menu button at once.
    /// </summary>
    private static readonly string[] ToTheMenu =
    [
        "wait-visible LoginPanel 10",
        "+1.5s click GuestButton",
        "wait-visible MainMenuPanel 6",
        "+1.5s screenshot menu.png",
    ];

    /// <param name="settings">The device's stored settings to start from (settings.json), if any.</param>
    private static void Play(DirectoryInfo dir, IEnumerable<string> steps, string? settings = null)
    {
        // Stays null when a test brings no settings, and RunScript then gets no data folder.
        string? data = null;
        if (settings is not null)
        {
            // The folder sits inside the test's own folder, so stored settings are not shared
            // between tests. The file has to be written before the program starts.
            data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        }
        var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"), [.. ToTheMenu, .. steps, "quit"], TimeSpan.FromSeconds(120), data);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        // Only the client's refusals while nobody is signed in (the menu's start-up reads, a guest's cherries).
        Assert.Empty(GameTestHost.UnexpectedErrors(run.Output));
    }

    /// <summary>How many pixels of a box changed clearly between two screenshots.</summary>
    private static int Changed(Shot a, Shot b, Box box) =>
        a.Count(box, _ => true) - CountSame(a, b, box);

    /// <summary>
    /// Both corners are cut to whole pixels and the far edge is left out: a box at X 10.6 with W 5
    /// covers columns 10 to 14. Changed subtracts this from Shot.Count over the same box, so both
    /// must visit the same pixels or the difference is wrong.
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
            // Fields are split by tabs: path, x, y, width, height, a "1" flag and sometimes a
            // text. The invariant culture keeps "10.5" from being misread on a machine that writes
            // decimals with a comma.
            float N(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            return new Box(N(1), N(2), N(3), N(4), f[5] == "1", f.Length > 6 ? f[6] : "");
        }).ToArray();

    [WindowFact]
    public void In_the_adventure_the_arrow_key_walks_the_slime_and_space_lifts_it_off_the_ground()
    {
        WindowTest.InFolder("jellmire-adventure", dir =>
        {
            Play(dir,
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
            var before = WindowShots.Dump(Path.Combine(dir.FullName, "start.txt"))["Player"];
            var after = WindowShots.Dump(Path.Combine(dir.FullName, "jump.txt"))["Player"];
            // Right is held for 0.5 s alone and 0.2 s together with Space, so the slime must be
            // both further right and higher in the same dump.
            Assert.True(after.X > before.X + 100, $"moved from {before.X} to {after.X}");
            // Compares the bottom edges, since a slime that only changed its height would move its
            // top without leaving the ground. Higher on screen means a smaller Y.
            Assert.True(after.Y + after.H < before.Y + before.H - 30, $"feet at {after.Y + after.H}, ground at {before.Y + before.H}");

            var start = Shot.Load(Path.Combine(dir.FullName, "start.png"));
            var jump = Shot.Load(Path.Combine(dir.FullName, "jump.png"));
            // The slime is drawn where the dump says, and gone from where it stood.
            Assert.True(Changed(start, jump, after) > after.W * after.H * 0.3f, "no slime drawn at its new place");
            // Checking the old box as well catches a slime drawn twice or left behind, which the
            // check at the new place would pass.
            Assert.True(Changed(start, jump, before) > before.W * before.H * 0.3f, "the slime is still drawn where it stood");
            Assert.True(jump.Count(after, c => c.G > c.B + 20 && c.G > c.R + 20) > 500, "no green slime in the air");
        });
    }

    [WindowFact]
    public void In_level_one_dragging_the_stick_shows_the_dot_trail_and_letting_go_fires_a_goo_shot()
    {
        // The stick's centre at 1280 x 720: (1280 - 440 × 2/3, 720 - 260 × 2/3).
        WindowTest.InFolder("jellmire-level1", dir =>
        {
            // The stick's centre works out at about (987, 547), so a press at (1047, 507) pushes
            // it 60 px right and 40 px up. That is why the trail is expected to reach right and
            // rise.
            Play(dir,
            [
                "click StartButton",
                "+9.2s screenshot start.png", // the intro's band is gone: the meadow shows as it is played
                "press-at 1047 507",
                "+0.3s screenshot dots.png",
                "dump dots.txt",
                "release-at 1047 507",
                "+4f screenshot shot.png",
                "dump shot.txt",
            ]);
            var dots = WindowShots.Dump(Path.Combine(dir.FullName, "dots.txt"));
            // Every dot has the same path, so read them line by line.
            var trail = DumpLines(Path.Combine(dir.FullName, "dots.txt"), "Player/AimPoint/AimDot");
            Assert.Equal(10, trail.Length);
            var player = dots["Player"];
            Assert.True(trail.Max(d => d.X) > player.X + player.W + 100, "the trail does not reach out to the right");
            Assert.True(trail.Min(d => d.Y) < player.Y, "the trail does not rise");
            var start = Shot.Load(Path.Combine(dir.FullName, "start.png"));
            var withDots = Shot.Load(Path.Combine(dir.FullName, "dots.png"));
            // The farthest dot is the one tested, as the nearer ones may overlap the slime and
            // change few pixels of their own.
            var far = trail.OrderBy(d => d.X).Last();
            Assert.True(Changed(start, withDots, far) > far.W * far.H * 0.2f, "the far dot is not drawn");

            var shots = WindowShots.Dump(Path.Combine(dir.FullName, "shot.txt"));
            // A hidden dot shows up here as a missing line in the dump, so the test looks for the
            // absence of the path.
            Assert.DoesNotContain(shots.Keys, k => k.StartsWith("Player/AimPoint/AimDot", StringComparison.Ordinal)); // hidden again
            var goo = shots["GooShot"];
            var shot = Shot.Load(Path.Combine(dir.FullName, "shot.png"));
            // Compared with the picture from before the press, so neither the trail nor the pushed
            // stick is part of the baseline.
            Assert.True(Changed(start, shot, goo) > goo.W * goo.H * 0.3f, "no shot drawn where it flies");
        });
    }

    /// <summary>The run's "aim.txt" dump and its aim bar, checked to be that tall and drawn red in "aim.png".</summary>
    private static (Dictionary<string, Box> Dump, Box Bar) RedBar(DirectoryInfo dir, string path, float minHeight)
    {
        // The calling test's script must have written both "aim.txt" and "aim.png" while the aim
        // was still held. A bar missing from the dump fails at the lookup, before its height is
        // tested.
        var dump = WindowShots.Dump(Path.Combine(dir.FullName, "aim.txt"));
        var bar = dump[path];
        Assert.True(bar.H > minHeight, $"the bar is {bar.H} px tall");
        var shot = Shot.Load(Path.Combine(dir.FullName, "aim.png"));
        // Red has to lead green and blue by more than 40, and 30% of the box is enough, which
        // leaves room for edges and blending.
        Assert.True(shot.Count(bar, c => c.R > c.G + 40 && c.R > c.B + 40) > bar.W * bar.H * 0.3f, "no red bar drawn");
        return (dump, bar);
    }

    [WindowFact]
    public void In_the_adventure_play_starts_with_the_slime_alive_and_the_aim_marker_and_bar_on_it()
    {
        WindowTest.InFolder("jellmire-adventure-aim", dir =>
        {
            Play(dir,
            [
                "click AdventureButton",
                "+9.9s dump start.txt",
                "screenshot start.png",
                "hold Up",
                "+0.3s dump aim.txt",
                "screenshot aim.png",
                "let-go Up",
            ]);
            var start = WindowShots.Dump(Path.Combine(dir.FullName, "start.txt"));
            var player = start["Player"];
            // Almost ten seconds after the click the clock still reads zero, so the opening has
            // not used up play time.
            Assert.Equal("00:00", start["Canvas/TimerChip/TimerText"].Text);
            Assert.True(start["Chaser/Look"].X > player.X + player.W + 300, "the chaser is already on the slime");
            var picture = Shot.Load(Path.Combine(dir.FullName, "start.png"));
            Assert.True(picture.Count(player, c => c.G > c.B + 20 && c.G > c.R + 20) > player.W * player.H * 0.3f, "no live green slime");
            var dial = start["Canvas/AimDial"];
            Assert.InRange(dial.CX, player.X, player.X + player.W);
            Assert.InRange(dial.CY, player.Y, player.Y + player.H);

            var (aim, bar) = RedBar(dir, "Canvas/AimDial/AimBar", 80);
            // The bar's bottom edge stays within 15 px of the dial's centre while its height
            // exceeds 80, so it can only extend upwards.
            Assert.InRange(bar.Y + bar.H, aim["Canvas/AimDial"].CY - 15, aim["Canvas/AimDial"].CY + 15); // it grows up out of the marker
        });
    }

    [WindowFact]
    public void Level_two_is_a_lawn_seen_from_above_with_the_red_aim_bar_at_the_slime()
    {
        // The aim stick's centre at 1280 x 720: (1280 - 300 × 2/3, 720 - 370 × 2/3); pushed up.
        WindowTest.InFolder("jellmire-level2", dir =>
        {
            // Level2Button needs the stored UnlockedLevel of 2 passed below. The stick's centre is
            // about (1080, 473), so pressing at y 393 is a push of 80 px straight up.
            Play(dir,
            [
                "click LevelsButton",
                "+1.5s click Level2Button",
                "+2.5s screenshot lawn.png",
                "press-at 1080 393",
                "+0.2s dump aim.txt",
                "screenshot aim.png",
                "release-at 1080 393",
            ], settings: """{ "version": 1, "ints": { "UnlockedLevel": 2 }, "floats": {}, "strings": {} }""");
            var lawn = Shot.Load(Path.Combine(dir.FullName, "lawn.png"));
            // Between the sticks and under the cards: grass everywhere, no sky.
            var middle = new Box(300, 180, 680, 370, true, "");
            // The box holds 251,600 pixels: more than 176,120 must be clearly green, and fewer
            // than 5,032 may be sky blue.
            var area = middle.W * middle.H;
            Assert.True(lawn.Count(middle, c => c.G > c.R + 30 && c.G > c.B + 30) > area * 0.7f, "the middle is not lawn");
            Assert.True(lawn.Count(middle, c => c.B > c.R + 40 && c.B > c.G) < area * 0.02f, "sky shows in the middle");

            var (aim, bar) = RedBar(dir, "Canvas/AimMarker/AimBar", 50); // pushed 80 px of the base's 100 up
            var player = aim["Player"];
            var stick = aim["Canvas/AimStick"];
            // The bar may stand beside the slime, but the slime's centre must lie within one slime
            // width of it on either side.
            Assert.InRange(player.CX, bar.X - player.W, bar.X + bar.W + player.W);
            // Being wholly left of, below or above the stick is enough to be clear of it; only one
            // of the three has to hold.
            Assert.True(bar.X + bar.W < stick.X || bar.Y > stick.Y + stick.H || bar.Y + bar.H < stick.Y, "the bar is on the stick");
        });
    }
}
