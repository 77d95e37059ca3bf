/*
 * Runs the real scenes without a window and plays the shell through GameTestHost: splash, loading,
 * login, menu, level select, pause and the way back. Most tests start from AtLogin or AtMenu,
 * click elements by name and step frames or seconds before checking. Timing matters throughout,
 * because panels change behind a sliding curtain that also takes clicks while it covers the view.
 * Each test makes its own host, and so starts with fresh settings, clock and scene.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Scenes;

/// <summary>The shell as a player meets it, in the real scenes.</summary>
public class GameFlowTests
{
    private static GameTestHost AtLogin(StoredSettings? settings = null) => GameTestHost.AtLogin(settings);

    /// <summary>
    /// Enters as a guest and returns once the menu can be used. The menu is already visible after
    /// 1.6 s, but the wait goes on to 4.2 s so that the curtain has moved away and no longer
    /// catches the clicks that follow.
    /// </summary>
    private static GameTestHost AtMenu(StoredSettings? settings = null)
    {
        var g = AtLogin(settings);
        g.Click("GuestButton");
        g.Seconds(4.2f);
        Assert.True(g.Ui.IsVisible("MainMenuPanel"));
        return g;
    }

    [Fact]
    public void The_build_opens_on_the_splash_and_lists_every_scene_the_game_loads()
    {
        var g = new GameTestHost();
        Assert.Equal(GameScenes.BuildOrder, g.Engine.Scenes.Names);
        Assert.Equal(GameScenes.Splash, g.Engine.Scenes.Names[0]);
        Assert.Equal(SceneNames.MainMenu, g.Engine.Scenes.Names[1]);
        Assert.Equal("Level 1", g.Engine.Scenes.Names[2]);
        // These names have no space after "Level": "Level1" and "Level 1" are two different scenes
        // in the same build.
        foreach (var n in new[] { "Level1", "Level1Adventure", "Level1Test" }) Assert.Contains(n, g.Engine.Scenes.Names);
    }

    [Fact]
    public void The_splash_fades_its_logo_and_hands_over_to_the_main_menu_at_three_seconds()
    {
        var g = new GameTestHost(frameTime: 0.05f);
        g.Load(GameScenes.Splash);
        var logo = g.Find("SplashImage").Require<UiImage>();
        Assert.Equal(0f, logo.DrawColor.A);
        // At 0.05 s a frame, 30 frames are 1.5 s and the fade is complete. After 59 frames, at
        // 2.95 s, the splash is still there, and the 60th reaches 3 s and changes the scene.
        g.Frames(30);
        Assert.Equal(1f, logo.RenderedAlpha, 3);
        Assert.Equal(1f, g.Find("Title").Require<TextLabel>().Color.A, 3); // the name fades with its picture
        g.Frames(29);
        Assert.Equal(GameScenes.Splash, g.Scene);
        g.Frames(1);
        Assert.Equal(SceneNames.MainMenu, g.Scene);
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void The_main_menu_fills_its_bar_then_the_curtain_brings_the_login_panel()
    {
        var g = new GameTestHost();
        g.Load(SceneNames.MainMenu);
        Assert.True(g.Ui.IsVisible("PreparingGamePanel"));
        Assert.Equal("Connecting to Jellmire...", g.Ui.TextOf("LoadingText"));
        var curtain = g.Find("Curtain").Require<UiElement>();
        // The curtain waits one full width to the left, just outside the view. It slides to 0 to
        // cover everything and is back at the same place by the end.
        Assert.Equal(-curtain.Width, curtain.AnchoredX);
        Assert.False(g.Ui.IsOnScreen(g.Find("Curtain")));

        // The bar is stepped by frames, 101 in all before it reads "Done!", while the curtain
        // after it is timed in seconds.
        g.Frames(50);
        Assert.Equal("Almost there...", g.Ui.TextOf("LoadingText"));
        g.Frames(51);
        Assert.Equal("Done!", g.Ui.TextOf("LoadingText"));
        g.Seconds(1.05f);
        Assert.Equal(0f, curtain.AnchoredX);          // covering the view
        // At the moment of full cover the panels have not changed yet, so the player does not see
        // the login panel appear.
        Assert.False(g.Ui.IsVisible("LoginPanel"));
        g.Seconds(2.0f);
        Assert.True(g.Ui.IsVisible("LoginPanel"));
        Assert.False(g.Ui.IsVisible("PreparingGamePanel"));
        g.Seconds(1.1f);
        Assert.Equal(-curtain.Width, curtain.AnchoredX);
        Assert.True(g.Ui.IsVisible("TransitionInternetPanel"));
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void While_the_curtain_covers_the_view_it_takes_the_clicks_meant_for_the_panels()
    {
        var g = AtLogin();
        g.Click("GuestButton");
        g.Seconds(1.45f); // the guest curtain's lead-in, then nearly all of its slide
        Assert.InRange(g.Find("Curtain").Require<UiElement>().AnchoredX, -60f, 0f);
        // ObjectAt gives the object that a click at that spot would reach. The button is under the
        // curtain there, so the curtain must be the answer.
        Assert.Same(g.Find("Curtain"), g.Ui.ObjectAt(g.Ui.CenterOf(g.Find("ConnectButton"))));
    }

    [Fact]
    public void The_login_tabs_switch_panels_and_colours()
    {
        var g = AtLogin();
        var signIn = g.Find("SignInTab").Require<UiImage>();
        var signUp = g.Find("SignUpTab").Require<UiImage>();
        // Green marks the open tab and cyan the other one; a click on the second tab has to swap
        // both colours, not just set its own.
        Assert.Equal((Color.Green, Color.Cyan), (signIn.Color, signUp.Color));
        g.Click("SignUpTab");
        Assert.True(g.Ui.IsVisible("SignUpPanel"));
        Assert.False(g.Ui.IsVisible("SignInPanel"));
        Assert.Equal((Color.Cyan, Color.Green), (signIn.Color, signUp.Color));
        g.Click("SignInTab");
        Assert.True(g.Ui.IsVisible("SignInPanel"));
    }

    [Fact]
    public void The_guest_button_runs_the_curtain_to_the_main_menu()
    {
        var g = AtLogin();
        g.Click("GuestButton");
        Assert.True(g.Ui.IsVisible("LoginPanel"));
        Assert.False(g.Ui.IsVisible("MainMenuPanel"));
        g.Seconds(1.6f);
        Assert.True(g.Ui.IsVisible("MainMenuPanel"));
        Assert.False(g.Ui.IsVisible("Canvas/LoginPanel/Card"));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(50, GameScenes.LevelCount)]
    public void The_level_select_opens_the_unlocked_levels(int? unlocked, int expectedOpen)
    {
        var settings = new StoredSettings();
        // With null the setting is left unwritten, which tests the default of one open level; that
        // differs from a stored 0, which opens none. A stored 50 is cut to the number of levels.
        if (unlocked is { } u) settings.SetInt(SettingKeys.UnlockedLevel, u);
        var g = AtMenu(settings);
        g.Click("LevelsButton");
        g.Seconds(0.9f);
        // The opening animation has finished by now, and its end scale has 0 in Z, not 1.
        Assert.Equal(new Vector3(1, 1, 0), g.Find("LevelSelect").LocalScale);
        var open = Enumerable.Range(1, GameScenes.LevelCount).Count(n => g.Find($"Level{n}Button").Require<UiButton>().Interactable);
        Assert.Equal(expectedOpen, open);

        // Clicks the highest open level. With none open, Max turns 0 into 1, so the click lands on
        // a locked button and the game must stay in the main menu.
        g.Click($"Level{Math.Max(1, expectedOpen)}Button");
        g.Frame();
        Assert.Equal(expectedOpen == 0 ? SceneNames.MainMenu : SceneNames.Level(expectedOpen), g.Scene);
    }

    [Fact]
    public void Play_goes_to_the_next_scene_in_build_order_and_the_fixed_buttons_to_their_levels()
    {
        // A click on one of these buttons leaves the menu, so each of the three starts from a
        // fresh host.
        var g = AtMenu();
        g.Click("StartButton");
        g.Frame();
        Assert.Equal("Level 1", g.Scene);

        g = AtMenu();
        g.Click("AdventureButton");
        g.Frame();
        Assert.Equal(SceneNames.Level1Adventure, g.Scene);

        g = AtMenu();
        g.Click("PracticeButton");
        g.Frame();
        Assert.Equal(SceneNames.Level1Test, g.Scene);
        g.Click("NextButton");
        g.Frame();
        Assert.Equal(SceneNames.Level1, g.Scene);
    }

    [Fact]
    public void The_pause_menu_pauses_resumes_restarts_and_goes_home_keeping_one_music_object()
    {
        var g = AtMenu();
        var music = g.Engine.FindActiveWithTag(Tags.GameMusic).Single();
        g.Click("StartButton");
        g.Frame();
        Assert.Equal("Level 1", g.Scene);

        g.Click("PauseButton");
        Assert.True(g.Ui.IsVisible("PausePanel"));
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        // A paused game still runs frames, so ten of them must pass without moving the game clock.
        var frozen = g.Engine.Time.GameTime;
        g.Frames(10);
        Assert.Equal(frozen, g.Engine.Time.GameTime);
        g.Click("ResumeButton");
        Assert.False(g.Ui.IsVisible("PausePanel"));
        Assert.Equal(1f, g.Engine.Time.TimeScale);

        // Restart and home are both clicked while paused, since each has to set the time scale
        // back to 1 itself; otherwise the next scene would begin frozen.
        g.Click("PauseButton");
        g.Click("RestartButton");
        g.Frame();
        Assert.Equal("Level 1", g.Scene);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(g.Ui.IsVisible("PausePanel"));

        g.Click("PauseButton");
        g.Click("HomeButton");
        g.Frame();
        Assert.Equal(SceneNames.MainMenu, g.Scene);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        g.Frames(2);
        // The menu has now been loaded a second time. Single fails if that left two tagged music
        // objects, and Same fails if the first was replaced by a new one.
        Assert.Same(music, g.Engine.FindActiveWithTag(Tags.GameMusic).Single());
        Assert.True(music.Get<MusicSource>()!.IsPlaying);
    }

    [Fact]
    public void The_main_menu_button_of_a_level_goes_home_and_keeps_a_paused_time_scale()
    {
        var g = AtMenu();
        g.Click("StartButton");
        g.Frame();
        g.Click("PauseButton");
        // Called directly, this leads to the main menu like the pause panel's home button, but it
        // leaves the time scale at 0 where the home button restores 1.
        var reload = g.Engine.FindComponent<ReloadScene>()!;
        reload.reloadScene(); // the button is under the pause panel; its operation still works
        g.Frame();
        Assert.Equal(SceneNames.MainMenu, g.Scene);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void Link_buttons_open_their_addresses()
    {
        var g = AtMenu();
        g.Click("NewsButton");
        g.Click("HelpButton");
        Assert.Equal([MainMenuScene.NewsUrl, MainMenuScene.HelpUrl], g.Links.Opened);
    }

    [Fact]
    public void The_connection_chip_reports_until_connected_then_slides_away_and_shows_the_menu()
    {
        var g = AtLogin();
        g.Click("StatusChip");
        // Only the start of the text is compared, so whatever follows these words may vary.
        Assert.StartsWith("Connecting to server", g.Ui.TextOf("StatusText"));
        g.Click("ConnectButton");
        var chip = g.Find("StatusChip").Require<UiElement>();
        var x0 = chip.AnchoredX;
        g.Seconds(1f);
        Assert.Equal(x0 + 10f, chip.AnchoredX, 1);
        // Connecting has no fixed length here, so the loop waits for the panel to switch itself
        // off, for at most 3600 frames. The guest button was not used, so it is the connection
        // that brings up the menu.
        g.RunUntil(() => !g.Find("TransitionInternetPanel").ActiveSelf, maxFrames: 60 * 60);
        Assert.True(g.Find("MainMenuPanel").ActiveSelf);
    }

    [Fact]
    public void The_menu_background_drifts_and_its_slimes_wear_outlines()
    {
        var g = AtLogin();
        var scroller = g.Engine.FindComponent<InfiniteDiagonalScrollingBackground>()!;
        Assert.InRange(scroller.Owner.ChildCount, 1, InfiniteDiagonalScrollingBackground.MaxObjects);
        var p0 = scroller.Owner.GetChild(0).Position;
        g.Frames(10);
        Assert.NotEqual(p0, scroller.Owner.GetChild(0).Position);
        foreach (var outline in g.Engine.FindComponents<SpriteOutline>())
            Assert.Equal("Custom/SpriteOutlineShader", outline.Owner.Require<SpriteView>().Material?.Shader.Name);
        // The count also guards the loop above, which would pass without checking anything if the
        // scene had no outlines.
        Assert.Equal(2, g.Engine.FindComponents<SpriteOutline>().Count());
    }

    [Fact]
    public void Every_scene_builds_without_errors_and_fits_the_screen()
    {
        var g = new GameTestHost();
        // One host goes through all the scenes in turn, so errors from leaving a scene are caught
        // too, and the list is checked once at the end.
        foreach (var scene in g.Engine.Scenes.Names)
        {
            g.Load(scene);
            g.Frames(2);
            Assert.Equal(ScreenOrientation.LandscapeLeft, g.Engine.Device.RequestedOrientation);
            Assert.Equal(2, g.Engine.Gui.Commands.Count); // the letterbox's top and bottom bars at 16:9
        }
        Assert.Empty(g.UnexpectedErrors());
    }
}
