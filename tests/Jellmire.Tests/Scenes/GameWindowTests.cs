namespace Jellmire.Tests.Scenes;

/// <summary>The real game in a real window under a display: what a player sees on the way in.</summary>
[Collection("window")]
public class GameWindowTests
{
    [WindowFact]
    public void A_player_sees_the_splash_the_filling_bar_with_its_stage_text_and_the_login_panel_after_the_curtain()
    {
        WindowTest.InFolder("jellmire-game-window", dir =>
        {
            var run = WindowTest.RunScript(dir, WindowTest.Program("Jellmire.dll"),
            [
                "@1.0s screenshot splash.png",
                "dump splash.txt",
                "@3.9s screenshot loading.png",
                "dump loading.txt",
                "wait-visible LoginPanel 10",
                "+1.5s screenshot login.png",
                "dump login.txt",
                "click SignUpTab",
                "+5f dump signup.txt",
                "click GuestButton",
                "wait-visible MainMenuPanel 6",
                "+1.5s screenshot menu.png",
                "dump menu.txt",
                "quit",
            ], TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            // The only errors allowed are the client's refusals of the menu's start-up reads while nobody is signed in.
            Assert.Empty(GameTestHost.UnexpectedErrors(run.Output));

            // Splash: the logo fading in on the night background, the name on its ribbon.
            var splash = Shot.Load(Path.Combine(dir.FullName, "splash.png"));
            var s = WindowShots.Dump(Path.Combine(dir.FullName, "splash.txt"));
            Assert.Equal((1280, 720), (splash.Width, splash.Height));
            Assert.Equal("Jellmire", s["Canvas/Title"].Text);
            var logo = s["Canvas/SplashImage"];
            Assert.True(splash.Count(logo, c => c.G > c.R + 30) > 2000, "no green slime in the splash picture");
            Assert.True(WindowShots.Near(splash.At(40, 360), (0x1E, 0x1A, 0x3A), 12), $"background {splash.At(40, 360)}");
            Assert.Equal((0, 0, 0), splash.At(640, 20)); // the letterbox bar over 16:9

            // Loading: about half way, with its stage text, and the bar's fill on its left only.
            var loading = Shot.Load(Path.Combine(dir.FullName, "loading.png"));
            var l = WindowShots.Dump(Path.Combine(dir.FullName, "loading.txt"));
            Assert.Equal("Almost there...", l["Canvas/PreparingGamePanel/Card/LoadingText"].Text);
            var bar = l["Canvas/PreparingGamePanel/Card/LoadingBar"];
            Assert.True(IsMint(loading.At(bar.X + bar.W * 0.2f, bar.CY)), $"fill {loading.At(bar.X + bar.W * 0.2f, bar.CY)}");
            Assert.False(IsMint(loading.At(bar.X + bar.W * 0.85f, bar.CY)), $"track {loading.At(bar.X + bar.W * 0.85f, bar.CY)}");
            Assert.True(Shown(l, "Canvas/PreparingGamePanel"));

            // Login: the curtain has gone and left the login card with its tabs.
            var login = Shot.Load(Path.Combine(dir.FullName, "login.png"));
            var g = WindowShots.Dump(Path.Combine(dir.FullName, "login.txt"));
            Assert.False(Shown(g, "Canvas/PreparingGamePanel"));
            Assert.Equal("Welcome to Jellmire", g["Canvas/LoginPanel/Card/Heading"].Text);
            var heading = g["Canvas/LoginPanel/Card/Heading"];
            Assert.True(login.Count(heading, c => c.R < 90 && c.G < 80 && c.B < 120) > 300, "no dark heading text");
            var tab1 = g["Canvas/LoginPanel/Card/SignInTab"];
            var tab2 = g["Canvas/LoginPanel/Card/SignUpTab"];
            var green = login.At(tab1.X + 20, tab1.CY);
            var cyan = login.At(tab2.X + 20, tab2.CY);
            Assert.True(green.G > 200 && green.B < 200 && green.R < 200, $"selected tab {green}");
            Assert.True(cyan.G > 200 && cyan.B > 200 && cyan.R < 200, $"other tab {cyan}");
            Assert.True(Shown(g, "Canvas/LoginPanel/Card/SignInPanel"));

            var up = WindowShots.Dump(Path.Combine(dir.FullName, "signup.txt"));
            Assert.True(Shown(up, "Canvas/LoginPanel/Card/SignUpPanel"));
            Assert.False(Shown(up, "Canvas/LoginPanel/Card/SignInPanel"));

            // Main menu after the second curtain.
            var menu = Shot.Load(Path.Combine(dir.FullName, "menu.png"));
            var m = WindowShots.Dump(Path.Combine(dir.FullName, "menu.txt"));
            Assert.False(Shown(m, "Canvas/LoginPanel/Card")); // the guest curtain puts the login card away
            var play = m["Canvas/MainMenuPanel/PlayCard/StartButton"];
            Assert.True(IsMint(menu.At(play.X + play.W * 0.8f, play.Y + play.H * 0.3f)), $"play button {menu.At(play.X + play.W * 0.8f, play.Y + play.H * 0.3f)}");
        });
    }

    // Dumps list only what is shown; a hidden element may be missing.
    private static bool Shown(Dictionary<string, Box> dump, string path) => dump.TryGetValue(path, out var b) && b.Visible;

    private static bool IsMint((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 20;
}
