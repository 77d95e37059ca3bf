/*
 * Drives the built game through a timed script, then judges it by the screenshots and text dumps
 * the script leaves behind. The dumps tell which elements are shown and where; the pixel counts
 * prove that the pictures were really drawn there. Enemies are found by colour, as the increase
 * over an earlier shot of the same level, so that similar colours in the scenery cancel out.
 */
namespace Jellmire.Tests.Levels;

/// <summary>The levels in a real window, entered through the menus as a player would.</summary>
[Collection("window")]
public class WaveWindowTests
{
    [WindowFact]
    public void A_player_sees_the_count_down_then_thornbugs_on_the_level_1_path_and_bees_on_the_practice_path()
    {
        WindowTest.InFolder("jellmire-level-window", dir =>
        {
            // Each delay counts from the step before it. The first shot, 4 s into the level, falls
            // while the 3 is up (3 to 4.5 s), and the second, 9 s later, falls after the waves
            // begin at 9 s. Going home leads back to the login panel, so the guest entry is
            // repeated before practice.
            var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"),
            [
                "wait-visible LoginPanel 15",
                "+1.5s click GuestButton",
                "wait-visible MainMenuPanel 10",
                "+1.5s click Canvas/MainMenuPanel/PlayCard/StartButton",
                "+4.0s screenshot countdown.png",
                "dump countdown.txt",
                "+9.0s screenshot wave.png",
                "dump wave.txt",
                "click PauseButton",
                "+0.5s click HomeButton",
                "wait-visible LoginPanel 15",
                "+1.5s click GuestButton",
                "wait-visible MainMenuPanel 10",
                "+1.5s click PracticeButton",
                "+3.0s screenshot practice-ready.png",
                "+14.0s screenshot practice-wave.png",
                "dump practice.txt",
                "quit",
            ], TimeSpan.FromSeconds(150));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Empty(GameTestHost.UnexpectedErrors(run.Output));
            string F(string name) => Path.Combine(dir.FullName, name);

            // The count-down's "3" over the meadow, the level's name gone.
            var countdown = Shot.Load(F("countdown.png"));
            var c = WindowShots.Dump(F("countdown.txt"));
            Assert.True(Shown(c, "Canvas/Intro/Number3"));
            Assert.False(Shown(c, "Canvas/Intro/Number2"));
            Assert.False(Shown(c, "Canvas/Intro/LevelName"));
            Assert.True(countdown.Count(c["Canvas/Intro/Number3"], IsCountRed) > 2000, "no red 3 on the screen");

            // Mid-wave: the intro has gone and a red-shelled thornbug walks the ground path.
            var wave = Shot.Load(F("wave.png"));
            var w = WindowShots.Dump(F("wave.txt"));
            Assert.False(Shown(w, "Canvas/Intro"));
            // Y grows downward, so top plus height is the slime's lower edge, and the strip below
            // covers the 90 pixels above it across the full width.
            var feet = c["Player"].Y + c["Player"].H; // the path runs along the grass the slime stands on
            var groundPath = new Box(0, feet - 90, 1280, 90, true, "");
            var bugs = wave.Count(groundPath, IsShell) - countdown.Count(groundPath, IsShell);
            Assert.True(bugs > 600, $"only {bugs} more shell-red pixels on the path than before the waves");

            // Practice grounds: at 17 s the bees of waves 2 and 3 fly the zigzag in the sky.
            var ready = Shot.Load(F("practice-ready.png"));
            var flying = Shot.Load(F("practice-wave.png"));
            var p = WindowShots.Dump(F("practice.txt"));
            Assert.Equal("Wave: 3", p["Canvas/WaveBanner"].Text);
            // The chip still reads 1 while the banner has reached wave 3, so the two do not follow
            // the same count.
            Assert.Equal("1", p["Canvas/SpawnerChip/Value"].Text);
            var sky = new Box(0, 230, 1280, 240, true, "");
            var bees = flying.Count(sky, IsBee) - ready.Count(sky, IsBee);
            Assert.True(bees > 350, $"only {bees} more bee-yellow pixels in the sky than before the first wave");
        });
    }

    /// <summary>
    /// A path missing from the dump counts as not shown instead of throwing, and a listed one must
    /// also be marked visible.
    /// </summary>
    private static bool Shown(Dictionary<string, Box> dump, string path) => dump.TryGetValue(path, out var b) && b.Visible;

    /// <summary>
    /// Looser in green and blue than IsShell but stricter in red: (200, 120, 140) passes here and
    /// fails there.
    /// </summary>
    private static bool IsCountRed((int R, int G, int B) c) => c.R > 190 && c.G < 140 && c.B < 150;

    private static bool IsShell((int R, int G, int B) c) => c.R > 160 && c.G < 110 && c.B < 100;

    /// <summary>
    /// Needs strong red and green with little blue, so (230, 180, 40) passes, while white fails on
    /// blue and shell red on green.
    /// </summary>
    private static bool IsBee((int R, int G, int B) c) => c.R > 210 && c.G > 150 && c.B < 90;
}
