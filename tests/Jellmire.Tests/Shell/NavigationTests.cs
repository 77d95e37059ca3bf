/*
 * Covers moving between scenes: the pause menu, the buttons that load a scene, and the level
 * select with its locked buttons. Tests call a component's method directly or click through the UI
 * driver, then run a frame, because a requested load takes effect after the frame's step and not
 * inside the call. Levels builds the menu and two pausable levels, while ScaleAtStart and Caller
 * are probes that record the time scale at scene start and run code inside a frame. Objects made
 * in one scene are gone after the next load, so tests create their button holders again.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Shell;

public class NavigationTests
{
    /// <summary>
    /// The scene callbacks run at load and overwrite the captured variables, so pause() and panel()
    /// return the objects of the level loaded last. A test that needs the older component across a
    /// load must keep its own reference.
    /// </summary>
    private static HeadlessHost Levels(out Func<PauseMenu> pause, out Func<SceneObject> panel)
    {
        PauseMenu? pm = null;
        SceneObject? pp = null;
        var host = ShellTestKit.Host(0.1f);
        host.WithScene("MainMenu", b => b.Object("menu-marker").Add<ScaleAtStart>());
        foreach (var name in new[] { "Level 1", "Level 2" })
        {
            host.WithScene(name, b =>
            {
                var canvas = b.Canvas();
                pp = canvas.Panel("PausePanel").Owner;
                pp.SetActive(false);
                pm = b.Object("Pause").Add<PauseMenu>();
                // The field is given by name as a string, so renaming pauseMenu in PauseMenu has
                // to be matched here.
                b.Set(pm, "pauseMenu", pp);
                b.Object(name + " marker").Add<ScaleAtStart>();
            });
        }
        pause = () => pm!;
        panel = () => pp!;
        return host;
    }

    [Fact]
    public void Pause_and_resume_switch_the_panel_and_the_time_scale()
    {
        var host = Levels(out var pause, out var panel);
        host.Load("Level 1");
        pause().Pause();
        Assert.True(panel().ActiveSelf);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.Frames(3);
        // Three frames of 0.1 s add nothing to game time, because each step is multiplied by a
        // time scale of 0.
        Assert.Equal(0f, host.Engine.Time.GameTime);
        pause().Resume();
        Assert.False(panel().ActiveSelf);
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        pause().Resume(); // without a pause: same result
        Assert.Equal((false, 1f), (panel().ActiveSelf, host.Engine.Time.TimeScale));
    }

    /// <summary>
    /// The list is static because the instances are created by the scene load, out of the test's
    /// reach. It therefore outlives a host, and a test must empty it before the load it wants to
    /// observe.
    /// </summary>
    private sealed class ScaleAtStart : Component
    {
        public static List<float> seen = [];
        protected override void OnStart() => seen.Add(Time.TimeScale);
    }

    /// <summary>
    /// Runs the action once from inside a frame step, then drops it, so later frames do not repeat
    /// the request.
    /// </summary>
    private sealed class Caller : Component
    {
        public Action? act;
        protected override void OnFrame()
        {
            act?.Invoke();
            act = null;
        }
    }

    [Theory]
    [InlineData("Home", "MainMenu")]
    [InlineData("Restart", "Level 2")]
    public void Home_and_restart_load_after_the_frame_with_the_time_scale_back_to_one_before_the_new_scene_starts(string operation, string expectedScene)
    {
        var host = Levels(out var pause, out _);
        host.Load("Level 2");
        var firstMarker = host.Engine.FindObject("Level 2 marker");
        pause().Pause();
        var pm = pause();
        var sceneInsideStep = "";
        host.Engine.CreateObject("caller").Add<Caller>().act = () =>
        {
            if (operation == "Home") pm.Home(); else pm.Restart();
            sceneInsideStep = host.Engine.Scenes.ActiveName;
        };
        // Loading Level 2 has already added an entry. Starting afresh leaves just the scale seen
        // by the scene about to load.
        ScaleAtStart.seen = [];
        host.Frame();
        // Still the old scene within the same step, which shows that the load is put off. For
        // Restart both names are equal, so there the marker check below is what proves a reload.
        Assert.Equal("Level 2", sceneInsideStep);
        Assert.Equal(expectedScene, host.Engine.Scenes.ActiveName);
        Assert.Equal([1f], ScaleAtStart.seen);
        // The variable still holds its reference, so Assert.Null would not do; the object's own ==
        // reports a destroyed object as null. After Restart a new marker has the same name, hence
        // the check on the old one.
        Assert.True(firstMarker == null);
    }

    /// <summary>
    /// Unlike Home and Restart, this component leaves the time scale alone, and it loads the main
    /// menu rather than the level that was active.
    /// </summary>
    [Fact]
    public void Reloading_the_main_menu_while_paused_keeps_the_time_scale_at_zero()
    {
        var host = Levels(out var pause, out _);
        host.Load("Level 1");
        pause().Pause();
        var reload = host.Engine.CreateObject("r").Add<ReloadScene>();
        reload.reloadScene();
        host.Frame();
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveName);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Fixed_name_buttons_and_the_start_button_load_their_scenes_and_the_last_scene_has_no_next()
    {
        var host = ShellTestKit.Host();
        // The order of registration is the build order, and StartGame loads the scene after the
        // active one: from MainMenu that is Level 1.
        foreach (var n in new[] { "MainMenu", "Level 1", "Level1Adventure", "Level1Test" }) host.WithScene(n, _ => { });
        host.Load("MainMenu");
        var o = host.Engine.CreateObject("buttons");
        var start = o.Add<StartMenu>();

        start.StartGame();
        host.Frame();
        Assert.Equal("Level 1", host.Engine.Scenes.ActiveName);

        o = host.Engine.CreateObject("buttons");
        o.Add<loadLevel1>().loadScene();
        host.Frame();
        Assert.Equal("Level1Adventure", host.Engine.Scenes.ActiveName);

        o = host.Engine.CreateObject("buttons");
        // The scene loaded is Level1Test, not the one the method name suggests; the assertion
        // records the actual target.
        o.Add<SceneLoader>().LoadLevel1Adventure();
        host.Frame();
        Assert.Equal("Level1Test", host.Engine.Scenes.ActiveName);

        o = host.Engine.CreateObject("buttons");
        o.Add<StartMenu>().StartGame(); // the last scene in build order
        host.Frame();
        Assert.Equal("Level1Test", host.Engine.Scenes.ActiveName);
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// With nothing stored the count falls back to 1, so the first button is open. Zero and
    /// negative counts open none, and 99 is cut to the four buttons present instead of running past
    /// the array.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { true, false, false, false })]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(-3, new[] { false, false, false, false })]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(99, new[] { true, true, true, true })]
    public void The_level_select_unlocks_buttons_up_to_the_stored_count(int? stored, bool[] expected)
    {
        var settings = new StoredSettings();
        if (stored is { } v) settings.SetInt("UnlockedLevel", v);
        UiButton[] buttons = [];
        var host = ShellTestKit.Host(settings: settings).WithScene("MainMenu", b =>
        {
            var canvas = b.Canvas();
            buttons = Enumerable.Range(1, 4).Select(i => canvas.AddButton($"Level{i}", $"{i}", new Vector2(100, 100))).ToArray();
            // All begin unlocked, so a false in the result must come from the level select locking
            // that button.
            foreach (var btn in buttons) btn.Interactable = true;
            b.Object("Select").Add<levelmenu1>().buttons = buttons;
        });
        host.Load("MainMenu");
        Assert.Equal(expected, buttons.Select(x => x.Interactable));
    }

    [Theory]
    [InlineData(12, "Level 12")]
    [InlineData(-1, "Level -1")]
    public void OpenLevel_loads_Level_space_number(int id, string scene)
    {
        // The name is built from the number without a range check, so -1 asks for "Level -1",
        // registered here so that the load can succeed.
        var host = ShellTestKit.Host().WithScene("MainMenu", _ => { }).WithScene(scene, b => b.Object("here"));
        host.Load("MainMenu");
        var select = host.Engine.CreateObject("s").Add<levelmenu1>();
        select.OpenLevel(id);
        host.Frame();
        Assert.Equal(scene, host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_locked_level_button_does_not_respond_to_a_click()
    {
        UiButton[] buttons = [];
        var host = ShellTestKit.Host().WithScene("MainMenu", b =>
        {
            var canvas = b.Canvas();
            // At 100 units wide and 400 apart the buttons cannot overlap, so a click lands on the
            // intended one.
            buttons = [canvas.AddButton("L1", "1", new Vector2(100, 100), at: new Vector2(-200, 0)),
                       canvas.AddButton("L2", "2", new Vector2(100, 100), at: new Vector2(200, 0))];
            var select = b.Object("Select").Add<levelmenu1>();
            select.buttons = buttons;
            buttons[0].Clicked.Bind(select, nameof(levelmenu1.OpenLevel), 1);
            buttons[1].Clicked.Bind(select, nameof(levelmenu1.OpenLevel), 2);
        }).WithScene("Level 1", _ => { }).WithScene("Level 2", _ => { });
        host.Load("MainMenu");
        // Nothing is stored, so the unlocked count is 1 and button 2 is locked. Its scene is
        // registered all the same, so a click that got through would visibly leave the main menu.
        host.Engine.Ui.Driver.Click(buttons[1].Owner);
        host.Frames(2);
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveName);
        host.Engine.Ui.Driver.Click(buttons[0].Owner);
        host.Frames(2);
        Assert.Equal("Level 1", host.Engine.Scenes.ActiveName);
    }
}
