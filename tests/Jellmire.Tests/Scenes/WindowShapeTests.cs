using Jellmire.Engine;

namespace Jellmire.Tests.Scenes;

/// <summary>
/// The main menu and Level 1 in real windows of three shapes: every control inside the picture
/// the letterbox leaves, none on top of another, the curtain gone once its run ends, and the
/// level's buttons working.
/// </summary>
[Collection("window")]
public class WindowShapeTests
{
    private static readonly string[] MenuControls =
    [
        "ProfileCard", "GelcoinCard", "ShopButton", "ProfileButton", "SignOutButton", "DeleteAccountButton",
        "PlayCard", "StartButton", "LevelsButton", "AdventureButton", "PracticeButton", "NewsButton", "HelpButton",
        "EquipButton", "RewardsButton", "FriendsButton", "EarlierLoginLink", "StatusChip",
    ];

    // The ones a player presses, which must not lie on top of each other.
    private static readonly string[] MenuButtons = [.. MenuControls.Where(n => n.EndsWith("Button", StringComparison.Ordinal) || n == "EarlierLoginLink")];

    private static readonly string[] LevelControls =
    [
        "TitleCard", "GelcoinCounter", "EquippedLook", "PauseButton", "MainMenuButton", "LeftButton", "RightButton", "JumpButton", "AimStick",
    ];

    // What the player must see of the world: the slime, the crate, the flag and the grass under them.
    private static readonly string[] LevelWorld = ["Player", "Crate", "GoalFlag", "Ground/Grass-4", "Ground/Grass0", "Ground/Grass4"];

    [WindowTheory]
    [InlineData(1000, 800)]
    [InlineData(1280, 720)]
    [InlineData(1800, 600)]
    public void The_menu_and_level_one_stay_whole_and_usable_at_this_window_shape(int w, int h)
    {
        WindowTest.InFolder("jellmire-shape", dir =>
        {
            var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"),
            [
                "wait-visible LoginPanel 10",
                "+1.5s dump login.txt",
                "click GuestButton",
                "wait-visible MainMenuPanel 6",
                "+1.5s dump menu.txt",
                "screenshot menu.png",
                "click StartButton",
                "+1.5s dump level.txt",
                "drag RightButton 0 0 30",
                "+2f dump walked.txt",
                "click PauseButton",
                "+0.2s dump paused.txt",
                "quit",
            ], TimeSpan.FromSeconds(120), args: ["--size", $"{w}x{h}"]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

            // The picture in window pixels (top-left origin): the letterbox's uncovered middle.
            var m = PictureFit.Middle(new System.Numerics.Vector2(w, h), 32f / 15f);
            var picture = new Box(m.X, h - m.YMax, m.Width, m.Height, true, "");
            Dictionary<string, Box> Dump(string name) => WindowShots.Dump(Path.Combine(dir.FullName, name));

            // The curtain has slid out past the picture's left edge after each run.
            foreach (var after in new[] { "login.txt", "menu.txt" })
            {
                var curtain = Dump(after)["Canvas/Curtain"];
                Assert.True(curtain.X + curtain.W <= picture.X + 1, $"{w}x{h} {after}: the curtain still covers up to x = {curtain.X + curtain.W}");
            }
            var shot = Shot.Load(Path.Combine(dir.FullName, "menu.png"));
            Assert.Equal((w, h), (shot.Width, shot.Height));

            var menu = Dump("menu.txt");
            var menuBoxes = MenuControls.ToDictionary(n => n, n => Find(menu, n));
            foreach (var (name, box) in menuBoxes) AssertInside(picture, box, $"{w}x{h} menu {name}");
            foreach (var a in MenuButtons)
                foreach (var b in MenuButtons)
                    if (string.CompareOrdinal(a, b) < 0)
                        Assert.False(Overlap(menuBoxes[a], menuBoxes[b]), $"{w}x{h}: {a} {menuBoxes[a]} overlaps {b} {menuBoxes[b]}");

            var level = Dump("level.txt");
            foreach (var name in LevelControls.Concat(LevelWorld)) AssertInside(picture, Find(level, name), $"{w}x{h} level {name}");

            // The buttons take the real mouse at this shape: ▶ walks the slime, pause opens its panel.
            var walked = Dump("walked.txt");
            Assert.True(walked["Player"].X > level["Player"].X + 20, $"{w}x{h}: the slime did not walk ({level["Player"].X} → {walked["Player"].X})");
            Assert.True(Find(Dump("paused.txt"), "PausePanel").Visible, $"{w}x{h}: the pause panel did not open");
        });
    }

    private static Box Find(Dictionary<string, Box> dump, string name)
    {
        var key = dump.Keys.FirstOrDefault(k => k == name || k.EndsWith("/" + name, StringComparison.Ordinal));
        Assert.True(key is not null, $"no {name} in the dump");
        return dump[key];
    }

    private static void AssertInside(Box picture, Box box, string what) =>
        Assert.True(box.Visible && box.X >= picture.X - 1 && box.Y >= picture.Y - 1
                    && box.X + box.W <= picture.X + picture.W + 1 && box.Y + box.H <= picture.Y + picture.H + 1,
            $"{what} at ({box.X}, {box.Y}, {box.W}, {box.H}) is not whole inside the picture ({picture.X}, {picture.Y}, {picture.W}, {picture.H})");

    private static bool Overlap(Box a, Box b) =>
        a.X + 1 < b.X + b.W && b.X + 1 < a.X + a.W && a.Y + 1 < b.Y + b.H && b.Y + 1 < a.Y + a.H;
}
