/*
 * Tests the visible shell pieces one by one: splash, connection status, tabs, letterbox, rotation,
 * music, links, scrolling background, sprite outline and pop-up panel. Each test builds a small
 * scene, loads it on a headless host with a chosen frame time or screen size, and compares state
 * with values worked out by hand. Since time advances by whole frames, an expected value is
 * usually a rate times the frame time times the number of passes. The Connection helper and its
 * ConnRig serve the connection tests; the others set up their scene in place.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Shell;

public class PresentationTests
{
    [Fact]
    public void The_splash_is_invisible_at_first_and_asks_for_its_scene_at_three_seconds_with_alpha_about_six_tenths()
    {
        UiImage image = null!;
        var host = ShellTestKit.Host(0.05f).WithScene("Splash", b =>
        {
            image = b.Canvas().AddImage("Logo", new Vector2(400, 400), Color.White);
            var s = b.Object("Splash").Add<ScnenLoader>();
            s.splashImage = image;
            s.loadLevel = "MainMenu";
        }).WithScene("MainMenu", b => b.Object("menu"));
        host.Load("Splash");
        Assert.Equal(0f, image.DrawColor.A);

        var alphas = new List<float>();
        // The cap of 200 frames ends the loop if the splash never asks for its scene, so the test
        // fails instead of hanging.
        while (host.Engine.Scenes.ActiveName == "Splash" && alphas.Count < 200)
        {
            host.Frame();
            // Checked again because the frame just run may have loaded the menu, and the splash
            // image belongs to the scene that is then gone.
            if (host.Engine.Scenes.ActiveName == "Splash") alphas.Add(image.RenderedAlpha);
        }
        Assert.Equal(60, alphas.Count + 1); // loaded in frame 60: 60 × 0.05 s = 3.0 s
        // Index 39 is frame 40, and 40 × 0.05 s = 2.0 s. The last entry, checked next, is frame 59
        // at 2.95 s, with the fade-out well under way but not finished.
        Assert.Equal(1f, alphas[39], 3);     // 2.0 s: fully shown, fade-out about to begin
        Assert.InRange(alphas[^1], 0.58f, 0.64f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void A_splash_with_an_unknown_scene_keeps_showing_and_the_engine_reports_it(string target)
    {
        var host = ShellTestKit.Host(0.1f).WithScene("Splash", b =>
        {
            var s = b.Object("Splash").Add<ScnenLoader>();
            s.splashImage = b.Canvas().AddImage("Logo", new Vector2(400, 400), Color.White);
            s.loadLevel = target;
        });
        host.Load("Splash");
        // Four seconds, a full second past the request at 3 s. The single error line below then
        // also shows that the failed load is not asked for again in each later frame.
        host.Frames(40);
        Assert.Equal("Splash", host.Engine.Scenes.ActiveName);
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Filled by the scene callback during Load, so nothing here may be read before Connection
    /// returns.
    /// </summary>
    private sealed class ConnRig
    {
        public HeadlessHost Host = null!;
        public ConnectionManager Manager = null!;
        public RichTextLabel Status = null!;
        public UiElement Panel = null!;
        public SceneObject Menu = null!, Internet = null!;
    }

    /// <summary>
    /// The slide ends when the panel's x equals its own width, so panelWidth sets how far it
    /// travels: at 10 units a second, a width of 20 takes 2 s.
    /// </summary>
    private static ConnRig Connection(float frameTime, float panelWidth = 1000)
    {
        var r = new ConnRig();
        r.Host = ShellTestKit.Host(frameTime).WithScene("MainMenu", b =>
        {
            var canvas = b.Canvas();
            r.Menu = canvas.Panel("Menu").Owner;
            r.Menu.SetActive(false);
            r.Internet = canvas.Panel("Internet").Owner;
            r.Panel = r.Internet.AddImage("Slide", new Vector2(panelWidth, 200), Color.White).Element;
            // The label sits inside the sliding panel, which sits inside Internet, so switching
            // Internet off on arrival hides all of it.
            r.Status = r.Panel.Owner.AddRichLabel("Status", "(scene text)", new Vector2(600, 60));
            r.Manager = b.Object("Connection").Add<ConnectionManager>();
            r.Manager.statusText = r.Status;
            r.Manager.panelRect = r.Panel;
            r.Manager.MainMenuPanel = r.Menu;
            r.Manager.TransitionInternetPanel = r.Internet;
        });
        r.Host.Load("MainMenu");
        return r;
    }

    /// <summary>
    /// Each pass adds the frame time to a timer, and the dots appear when it exceeds 1, after which
    /// it restarts from zero. The comparison is strict: a total of exactly 1.0 leaves the plain
    /// text. Steps of 0.25 are exact in binary, so that boundary is really hit.
    /// </summary>
    [Fact]
    public void The_status_line_gains_dots_only_in_the_frame_the_timer_passes_one_second_strictly()
    {
        var r = Connection(0.25f);
        r.Host.Frame();
        r.Manager.TransitionUpdateStatus(); // first pass inside the call: 0.25 gathered
        var texts = new List<string> { r.Status.Text };
        // Eight frames after the first pass give nine texts. The fifth stands at 1.25 and has the
        // dots; the ninth is the fourth pass after the restart, at exactly 1.0, so it is plain
        // again.
        for (var i = 0; i < 8; i++) { r.Host.Frame(); texts.Add(r.Status.Text); }
        // 0.25, 0.5, 0.75, 1.0 (not above), 1.25 → dots, then 0.25 again ...
        Assert.Equal(
            ["Connecting to server", "Connecting to server", "Connecting to server", "Connecting to server",
             "Connecting to server...", "Connecting to server", "Connecting to server", "Connecting to server",
             "Connecting to server"],
            texts);
    }

    [Fact]
    public void Once_connected_the_panel_slides_right_at_ten_units_a_second_and_reveals_the_menu_on_arrival()
    {
        var r = Connection(0.5f, panelWidth: 20);
        r.Host.Frame();
        r.Manager.SetConnected(true);
        r.Manager.TransitionUpdateStatus();
        Assert.Equal("(scene text)", r.Status.Text); // connected before the start: never written
        // The first pass runs inside the call: 10 units a second × 0.5 s = 5. Two more frames make
        // 15, and the fourth pass reaches 20.
        Assert.Equal(5f, r.Panel.AnchoredX, 4);
        r.Host.Frames(2);
        Assert.Equal(15f, r.Panel.AnchoredX, 4);
        // At 15 of 20 units the menu must still be hidden, since it is revealed on arrival and not
        // when the slide starts.
        Assert.False(r.Menu.ActiveSelf);
        r.Host.Frame();
        Assert.Equal(new Vector2(20, 0), r.Panel.AnchoredPosition);
        Assert.Equal((true, false), (r.Menu.ActiveSelf, r.Internet.ActiveSelf));

        r.Manager.SetConnected(false); // the text comes back; the panel never slides back
        r.Host.Frame();
        Assert.Equal(new Vector2(20, 0), r.Panel.AnchoredPosition);
        Assert.True(r.Menu.ActiveSelf);
    }

    /// <summary>
    /// Nothing stops a second launch: each call starts its own loop, and both move the same panel.
    /// Two first passes of 5 units give 10 with no frame in between.
    /// </summary>
    [Fact]
    public void Two_launches_slide_twice_as_fast_and_a_panel_already_there_arrives_in_the_first_pass()
    {
        var r = Connection(0.5f, panelWidth: 100);
        r.Host.Frame();
        r.Manager.SetConnected(true);
        r.Manager.TransitionUpdateStatus();
        r.Manager.TransitionUpdateStatus();
        Assert.Equal(10f, r.Panel.AnchoredX, 4);

        var there = Connection(0.5f, panelWidth: 100);
        // Already at the target, so the first pass has no distance to cover and shows the menu
        // inside the call, before another frame runs.
        there.Panel.AnchoredPosition = new Vector2(100, 0);
        there.Host.Frame();
        there.Manager.SetConnected(true);
        there.Manager.TransitionUpdateStatus();
        Assert.True(there.Menu.ActiveSelf);
    }

    /// <summary>
    /// Tab numbers count from 1 while the last column is a zero-based index. Tab 1 is selected at
    /// load, so clicking it changes nothing, and -1 marks numbers without a tab, which must leave
    /// colours and panels as they were.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, 1)]
    [InlineData(1, true, false, 0)]
    [InlineData(0, true, false, -1)]
    [InlineData(3, true, false, -1)]
    public void Tabs_colour_their_images_and_switch_panels(int clickTab, bool panel1On, bool panel2On, int selectedIndexOrUnchanged)
    {
        UiButton t1 = null!, t2 = null!;
        SceneObject p1 = null!, p2 = null!;
        TabController tabs = null!;
        var host = ShellTestKit.Host().WithScene("MainMenu", b =>
        {
            var canvas = b.Canvas();
            t1 = canvas.AddButton("Tab1", "Sign in", new Vector2(300, 80), at: new Vector2(-200, 300));
            t2 = canvas.AddButton("Tab2", "Sign up", new Vector2(300, 80), at: new Vector2(200, 300));
            p1 = canvas.Panel("Panel1", 800, 400).Owner;
            p2 = canvas.Panel("Panel2", 800, 400).Owner;
            p2.SetActive(false);
            tabs = b.Object("Tabs").Add<TabController>();
            tabs.tabButton1 = t1; tabs.tabButton2 = t2; tabs.panel1 = p1; tabs.panel2 = p2;
        });
        host.Load("MainMenu");
        // Green marks the selected tab and cyan the other one.
        var green = new Color(0, 1, 0, 1);
        var cyan = new Color(0, 1, 1, 1);
        Assert.Equal((green, cyan), (t1.Owner.Get<UiImage>()!.Color, t2.Owner.Get<UiImage>()!.Color));

        if (clickTab is 1 or 2) host.Engine.Ui.Driver.Click(clickTab == 1 ? t1.Owner : t2.Owner);
        else typeof(TabController).GetMethod("OnTabSelected", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(tabs, [clickTab]);
        host.Frames(2);

        Assert.Equal((panel1On, panel2On), (p1.ActiveSelf, p2.ActiveSelf));
        // The 0 and -1 cases share one expectation, because both end with tab 1 selected.
        var expected = selectedIndexOrUnchanged == 1 ? (cyan, green) : (green, cyan);
        Assert.Equal(expected, (t1.Owner.Get<UiImage>()!.Color, t2.Owner.Get<UiImage>()!.Color));
    }

    /// <summary>
    /// The visible area is held at 32:15. For 1920 × 1080 it is 1920 × 15 / 32 = 900 high, leaving
    /// (1080 - 900) / 2 = 90 above and below. For 2340 × 1080 it is 1080 × 32 / 15 = 2304 wide,
    /// leaving 18 at each side, or 17.999998 in float. 1280 × 600 matches the ratio exactly and
    /// needs no bars.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 90f, 0f)]
    [InlineData(1080, 1920, 706.875f, 0f)]
    [InlineData(2340, 1080, 0f, 17.999998f)]
    [InlineData(1280, 600, 0f, 0f)]
    public void Letterbox_bars_follow_the_worked_values(int w, int h, float barHeight, float barWidth)
    {
        LetterboxEffect box = null!;
        var host = ShellTestKit.Host(width: w, height: h).WithScene("S", b => box = b.Object("Box").Add<LetterboxEffect>());
        host.Load("S");
        host.Frame();
        var (top, bottom, left, right) = box.Bars;
        // 32-bit arithmetic: 1920 × 1080 gives 90.0000076, which the worked table rounds to 90.
        Assert.Equal(barHeight, top.Height, 0.0001f);
        // The lower bar starts its own height above the bottom edge, 1080 - 90 = 990. When the
        // side pair is in use this rectangle is empty, with Y at 0.
        Assert.Equal(barHeight > 0 ? h - barHeight : 0f, bottom.Y, 0.0001f);
        Assert.Equal(barWidth, left.Width);
        Assert.Equal(barHeight > 0 ? 0f : w - barWidth, right.X, 0.0001f); // 32:15 exactly takes the side branch, width 0
        var drawn = host.Engine.Gui.Commands;
        // A pair of zero size issues no draw commands, so the exact 32:15 screen expects none.
        Assert.Equal(barHeight > 0 || barWidth > 0 ? 2 : 0, drawn.Count);
        Assert.All(drawn, c => Assert.Equal(new Color(0, 0, 0, 1), c.Tint));
        if (barHeight > 0) Assert.Equal(top, drawn[0].ScreenRect);
    }

    /// <summary>
    /// 1920 × 1080 needs bars above and below, 2340 × 1080 at the sides. If the first pair were not
    /// reset on the change, both pairs would be drawn and four commands counted.
    /// </summary>
    [Fact]
    public void Letterbox_clears_the_other_pair_when_the_screen_changes_shape()
    {
        LetterboxEffect box = null!;
        var host = ShellTestKit.Host(width: 1920, height: 1080).WithScene("S", b => box = b.Object("Box").Add<LetterboxEffect>());
        host.Load("S");
        host.Engine.Screen.Resize(2340, 1080);
        host.Frame();
        Assert.Equal(0f, box.Bars.Top.Height);
        Assert.True(box.Bars.Left.Width > 0);
        host.Engine.Gui.Color = Color.White;
        host.Engine.RunGuiPass(); // a second pass draws the same bars again
        Assert.Equal(2, host.Engine.Gui.Commands.Count);
    }

    /// <summary>
    /// The expected values fit comparing w/h and h/w with 16/9 and taking the closer, with a tie
    /// going to landscape. For 600 × 2000, w/h = 0.3 is 1.48 away and h/w = 3.33 is 1.56 away, so a
    /// tall screen asks for landscape. A square screen is the tie.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 2000, ScreenOrientation.LandscapeLeft)]
    [InlineData(2000, 600, ScreenOrientation.Portrait)]
    [InlineData(1080, 1920, ScreenOrientation.Portrait)]
    [InlineData(1920, 1080, ScreenOrientation.LandscapeLeft)]
    public void AutoRotate_asks_for_the_orientation_nearest_sixteen_to_nine(int w, int h, ScreenOrientation expected)
    {
        var host = ShellTestKit.Host(width: w, height: h).WithScene("S", b => b.Object("R").Add<AutoRotate>());
        host.Load("S");
        Assert.Equal(expected, host.Engine.Device.RequestedOrientation);
    }

    /// <summary>
    /// Both scenes bring their own music object, so going A, B, A creates a newcomer at each load
    /// while the earlier one is carried over.
    /// </summary>
    [Fact]
    public void Exactly_one_music_object_remains_after_two_loads_of_scenes_that_each_bring_one()
    {
        var host = ShellTestKit.Host();
        foreach (var n in new[] { "A", "B" })
            host.WithScene(n, b =>
            {
                var m = b.Object("Music");
                m.Tag = "GameMusic";
                m.Add<DoNotDestroy>();
            });
        host.Load("A");
        var first = host.Engine.FindObject("Music");
        host.Engine.Scenes.Load("B");
        host.Frame();
        host.Engine.Scenes.Load("A");
        host.Frame();
        host.Frame();
        var music = host.Engine.AllObjects().Where(o => o.Name == "Music").ToList();
        Assert.Single(music);
        // One remaining object is not enough: it has to be the very first, so that the newcomers
        // are the ones removed.
        Assert.Same(first, music[0]);
    }

    [Fact]
    public void OpenURL_logs_a_null_url_and_passes_an_empty_one_to_the_opener()
    {
        var host = ShellTestKit.Host().WithScene("S", _ => { });
        host.Load("S");
        var opener = new RecordingUrlOpener();
        // Set before the calls so that addresses are recorded in a list instead of being opened.
        host.Engine.Device.UrlOpener = opener;
        var links = host.Engine.CreateObject("Links").Add<URLManager>();
        links.OpenURL(null);
        links.OpenURL("");
        links.OpenURL("https://jellmire.example/news");
        // Other information lines may be present, so the log is filtered first. The null call adds
        // the message and never reaches the opener, whose list holds just the other two.
        Assert.Equal(["The Url Is Null"], host.Log.Lines(LogLevel.Info).Where(l => l.Contains("Url")));
        Assert.Equal(["", "https://jellmire.example/news"], opener.Opened);
    }

    /// <summary>
    /// Objects start at (1, 0, 0) and move one unit a second left and up, so a 0.25 s frame takes
    /// them to (0.75, 0.25, 0). Past an edge they return to the start point rather than to the
    /// opposite side.
    /// </summary>
    [Fact]
    public void The_scroller_makes_its_objects_at_the_start_point_drifts_them_and_wraps_past_the_edges()
    {
        InfiniteDiagonalScrollingBackground bg = null!;
        var host = ShellTestKit.Host(0.25f).WithScene("S", b =>
        {
            var template = b.Template("Drop");
            bg = b.Object("Scroller").Add<InfiniteDiagonalScrollingBackground>();
            bg.scrollObjectTemplate = template;
            bg.numObjects = 2;
        });
        host.Load("S");
        Assert.Equal(2, bg.Owner.ChildCount);
        Assert.All(bg.Owner.Children, c => Assert.Equal(new Vector3(1, 0, 0), c.Position));

        host.Frame(); // moves both by 0.25, and the first frame's clock (game time ≥ 0) adds one
        Assert.Equal(3, bg.Owner.ChildCount);
        Assert.Equal(new Vector3(0.75f, 0.25f, 0), bg.Owner.GetChild(0).Position);
        Assert.Equal(new Vector3(1, 0, 0), bg.Owner.GetChild(2).Position);

        var stray = bg.Owner.GetChild(1);
        // Beyond the left edge while y is still in range, so the x test alone must send it back.
        // The odd z shows that the whole position is reset, not just x and y.
        stray.Position = new Vector3(-1.5f, 0.2f, 4f);
        host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), stray.Position);

        // Child 0 has made two moves and stands at (0.5, 0.5); two more bring it to (0, 1). The
        // edge itself still counts as inside, so the wrap comes one frame later.
        host.Frames(2); // child 0 reaches y 1.0 (not past), then the next step passes it
        Assert.Equal(new Vector3(0, 1, 0), bg.Owner.GetChild(0).Position);
        host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), bg.Owner.GetChild(0).Position);
    }

    [Fact]
    public void The_scroller_reuses_a_hidden_child_first_and_stops_making_objects_at_its_bound()
    {
        InfiniteDiagonalScrollingBackground bg = null!;
        var host = ShellTestKit.Host(0.5f).WithScene("S", b =>
        {
            var template = b.Template("Drop");
            bg = b.Object("Scroller").Add<InfiniteDiagonalScrollingBackground>();
            bg.scrollObjectTemplate = template;
            bg.numObjects = 1;
            // Shorter than the 0.5 s frame, so the clock is due in each frame and the test need
            // not wait for a spawn.
            bg.spawnDelay = 0.1f;
        });
        host.Load("S");
        var only = bg.Owner.GetChild(0);
        // Hidden by hand to offer the clock a spare. The child count staying at 1 while the object
        // is visible again shows reuse instead of a new copy.
        only.SetActive(false);
        host.Frame();
        Assert.Equal(1, bg.Owner.ChildCount);
        Assert.True(only.ActiveSelf);

        // Twice as many frames as the bound, so spawning would overshoot it if it were not
        // checked.
        host.Frames(InfiniteDiagonalScrollingBackground.MaxObjects * 2);
        Assert.Equal(InfiniteDiagonalScrollingBackground.MaxObjects, bg.Owner.ChildCount);
    }

    [Fact]
    public void SpriteOutline_gives_an_outline_material_while_enabled_and_none_while_disabled()
    {
        SpriteView view = null!;
        SpriteOutline outline = null!;
        var host = ShellTestKit.Host().WithScene("S", b =>
        {
            var o = b.Object("Mascot");
            view = o.Add<SpriteView>();
            // Set before the outline starts, to show that it adds its own values to the existing
            // overrides instead of replacing the set.
            view.Overrides.SetFloat("_Glow", 2f);
            outline = o.Add<SpriteOutline>();
            b.Set(outline, "outlineColor", new Color(1, 1, 1, 1));
            b.Set(outline, "outlineThickness", 0.05f);
        });
        host.Load("S");
        var firstMaterial = view.Material;
        Assert.Equal("Custom/SpriteOutlineShader", firstMaterial?.Shader.Name);
        Assert.Equal(new Color(1, 1, 1, 1), view.Overrides.GetColor("_OutlineColor"));
        Assert.Equal(0.05f, view.Overrides.GetFloat("_OutlineThickness"));
        Assert.Equal(2f, view.Overrides.GetFloat("_Glow")); // values the renderer had stay

        // Disabling removes the material, and enabling builds a new one, so a reference kept from
        // before is out of date afterwards.
        outline.Enabled = false;
        Assert.Null(view.Material);
        outline.Enabled = true;
        Assert.NotNull(view.Material);
        Assert.NotSame(firstMaterial, view.Material);
    }

    [Fact]
    public void SpriteOutline_without_a_sprite_renderer_is_reported_once_at_load_and_enabling_it_again_says_nothing_more()
    {
        SpriteOutline outline = null!;
        var host = ShellTestKit.Host().WithScene("S", b => outline = b.Object("Bare").Add<SpriteOutline>());
        host.Load("S");
        // Off and on again runs the enable step once more without a renderer. Exactly one error
        // line in total means that the later attempt stays silent.
        outline.Enabled = false;
        outline.Enabled = true;
        host.Frame();
        var line = Assert.Single(host.Log.Lines(LogLevel.Error));
        Assert.Contains("needs a sprite renderer", line);
    }

    [Fact]
    public void The_scroller_makes_as_many_objects_at_start_as_asked_even_above_its_bound_and_the_clock_adds_none()
    {
        InfiniteDiagonalScrollingBackground bg = null!;
        // The bound restrains the clock, not the objects made at start, so six more than the bound
        // are all created. Since the count is already above it, ten frames with a spawn due add
        // nothing.
        var asked = InfiniteDiagonalScrollingBackground.MaxObjects + 6;
        var host = ShellTestKit.Host(0.5f).WithScene("S", b =>
        {
            var template = b.Template("Drop");
            bg = b.Object("Scroller").Add<InfiniteDiagonalScrollingBackground>();
            bg.scrollObjectTemplate = template;
            bg.numObjects = asked;
            bg.spawnDelay = 0.1f;
        });
        host.Load("S");
        Assert.Equal(asked, bg.Owner.ChildCount);
        host.Frames(10);
        Assert.Equal(asked, bg.Owner.ChildCount);
    }

    /// <summary>
    /// Four frames of 0.1 s reach half size and eight reach full size, so opening takes 0.8 s at a
    /// constant rate. Only x and y grow; z is expected to be 0 even when the panel is open.
    /// </summary>
    [Fact]
    public void The_pop_panel_starts_shut_opens_linearly_and_a_close_during_the_open_runs_alongside()
    {
        playPanelTransition pop = null!;
        var host = ShellTestKit.Host(0.1f).WithScene("S", b =>
        {
            var canvas = b.Canvas();
            pop = canvas.Panel("Pop", 600, 400).Owner.Add<playPanelTransition>();
        });
        host.Load("S");
        Assert.Equal(Vector3.Zero, pop.Owner.LocalScale);
        pop.Open();
        host.Frames(4);
        Assert.Equal(0.5f, pop.Owner.LocalScale.X, 4);
        Assert.Equal(0f, pop.Owner.LocalScale.Z);
        host.Frames(4);
        Assert.Equal(new Vector3(1, 1, 0), pop.Owner.LocalScale);

        pop.Close();
        host.Frames(10);
        Assert.Equal(Vector3.Zero, pop.Owner.LocalScale);

        pop.Open();
        // At 0.2 s the opening still has 0.6 s to run when Close is called. Ten more frames let
        // both tweens finish, and the panel must end shut.
        host.Frames(2);
        pop.Close(); // two tweens on one scale: the later one writes last
        host.Frames(10);
        Assert.Equal(Vector3.Zero, pop.Owner.LocalScale);
    }
}
