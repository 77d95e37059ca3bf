/*
 * Checks the timing of the two curtain components and the loading bar by running a headless host
 * at a fixed frame time and reading panel state between frames. Build makes a small main menu
 * scene, loads it and returns a Rig holding the objects to inspect. Load itself performs the first
 * frame, the scene-start step, so frame counts in the bar test begin at 1. The curtain tests
 * trigger a run by hand and turn frames into seconds by multiplying by the frame time given to
 * Build. One run slides in for 1 s, holds until 3 s, then slides out for 1 s.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Shell;

public class CurtainAndLoadingTests
{
    /// <summary>
    /// The fields are filled while the scene callback runs during Load, hence the null-forgiving
    /// initial values. Bar, Slider and Text stay null when Build is called with withBar false.
    /// </summary>
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public SceneTransition Curtain = null!;
        public TransitionToMainMenu ToMenu = null!;
        public SceneObject Preparing = null!, Login = null!, Menu = null!, Internet = null!;
        public UiElement Rect = null!;
        public LoadingBarController Bar = null!;
        public UiSlider Slider = null!;
        public RichTextLabel Text = null!;
    }

    /// <summary>
    /// With the bar, the curtain is started by the loading sequence. Without it nothing moves until
    /// a test calls TriggerTransition, so that moment is time zero.
    /// </summary>
    private static Rig Build(float frameTime, bool withBar)
    {
        var r = new Rig();
        r.Host = ShellTestKit.Host(frameTime).WithScene("MainMenu", b =>
        {
            var canvas = b.Canvas();
            r.Preparing = canvas.Panel("Preparing").Owner;
            r.Login = canvas.Panel("Login").Owner;
            r.Menu = canvas.Panel("Menu").Owner;
            r.Login.SetActive(false);
            r.Menu.SetActive(false);
            r.Internet = canvas.Panel("Internet").Owner;
            r.Rect = canvas.Panel("Curtain");
            r.Rect.Stretch();
            // One canvas width to the left puts the curtain just out of view at the 1920-wide test
            // screen. The slide checks count on this start: a full slide covers 1920 units and
            // ends at 0.
            r.Rect.AnchoredX = -1920;
            var manager = b.Object("Curtains");
            r.Curtain = manager.Add<SceneTransition>();
            r.Curtain.panel = r.Rect;
            r.Curtain.PreparingGamePanel = r.Preparing;
            r.Curtain.LoginPanel = r.Login;
            r.Curtain.MainMenuPanel = r.Menu;
            // Both curtain components drive the same rectangle and the same two panels, so a test
            // should trigger one or the other, not both.
            r.ToMenu = manager.Add<TransitionToMainMenu>();
            r.ToMenu.panel = r.Rect;
            r.ToMenu.LoginPanel = r.Login;
            r.ToMenu.MainMenuPanel = r.Menu;
            if (!withBar) return;
            r.Slider = canvas.AddSlider("Bar", new Vector2(800, 40), Color.White, Color.Green, Color.White);
            r.Slider.MaxValue = 2f; // wide enough to show what the bar is given
            r.Text = canvas.AddRichLabel("Stage", "", new Vector2(800, 60));
            r.Bar = b.Object("Loader").Add<LoadingBarController>();
            r.Bar.sceneTransition = r.Curtain;
            r.Bar.panelRect = r.Rect;
            r.Bar.TransitionInternetPanel = r.Internet;
            r.Bar.loadingBar = r.Slider;
            r.Bar.loadingText = r.Text;
        });
        r.Host.Load("MainMenu");
        return r;
    }

    [Fact]
    public void The_bar_makes_101_additions_with_stage_texts_changing_at_20_41_61_81_and_starts_the_curtain_at_frame_102()
    {
        var r = Build(1f / 60f, withBar: true);
        var frames = new List<(float Value, string Text, bool Curtain)>
        {
            (r.Slider.Value, r.Text.Text, r.Curtain.IsTransitioning), // frame 1: the scene-start step
        };
        // Frame 1 was recorded straight after Build, so 101 further frames give 102 entries, and
        // frame n is found at index n - 1.
        for (var f = 2; f <= 102; f++)
        {
            r.Host.Frame();
            frames.Add((r.Slider.Value, r.Text.Text, r.Curtain.IsTransitioning));
        }

        string TextAt(int frame) => frames[frame - 1].Text;
        Assert.Equal("Connecting to Jellmire...", TextAt(1));
        Assert.Equal("Connecting to Jellmire...", TextAt(19));
        Assert.Equal("Preparing game...", TextAt(20));
        Assert.Equal("Preparing game...", TextAt(40));
        Assert.Equal("Almost there...", TextAt(41));
        Assert.Equal("Loading assets...", TextAt(61));
        Assert.Equal("Finishing up...", TextAt(81));
        Assert.Equal("Finishing up...", TextAt(101));
        Assert.Equal("Done!", TextAt(102));
        Assert.False(frames[100].Curtain);
        Assert.True(frames[101].Curtain);
        Assert.Equal(0.0099999998f, frames[0].Value);
        // One hundred float additions of 0.01 end slightly below 1, so the bar is not yet full and
        // a 101st addition follows, giving 1.0099994. That rounding is why the curtain starts in
        // frame 102; changing the step or the number type moves it.
        Assert.Equal(0.99999934f, frames[99].Value);
        Assert.Equal(1.0099994f, frames[100].Value);
        Assert.Equal(1.0099994f, frames[101].Value);
        Assert.True(r.Internet.ActiveSelf);
    }

    [Fact]
    public void The_bar_parks_the_curtain_one_width_left_within_the_start_step()
    {
        var r = Build(1f / 60f, withBar: true);
        // No frame has run since Load, so the position can come from the start step alone.
        Assert.Equal(new Vector2(-r.Rect.Width, 0), r.Rect.AnchoredPosition);
        Assert.Equal(1920f, r.Rect.Width);
    }

    [Fact]
    public void A_curtain_run_switches_at_the_trigger_swaps_at_d_and_clears_its_guard_at_d_plus_a_tenth()
    {
        var r = Build(0.05f, withBar: false);
        // Both panels are switched on by hand so that finding them off afterwards proves the
        // trigger did it, rather than the scene setup.
        r.Login.SetActive(true);
        r.Menu.SetActive(true);
        r.Curtain.TriggerTransition();
        Assert.True(r.Curtain.IsTransitioning);
        Assert.Equal((true, false, false), (r.Preparing.ActiveSelf, r.Login.ActiveSelf, r.Menu.ActiveSelf));

        // In numbers: three quarters of the 1920 units are behind it, so 480 remain and AnchoredX
        // is -480.
        r.Host.Frames(10); // 0.5 s into the in-slide: ease-out has covered 0.5 × (2 − 0.5) = 75 %
        Assert.Equal(-1920f * 0.25f, r.Rect.AnchoredX, 1);
        r.Host.Frames(10);
        Assert.Equal(0f, r.Rect.AnchoredX);

        r.Host.Frames(39); // 2.95 s: still behind the curtain
        Assert.False(r.Login.ActiveSelf);
        r.Host.Frame();    // 3.0 s
        Assert.Equal((false, true), (r.Preparing.ActiveSelf, r.Login.ActiveSelf));
        Assert.True(r.Curtain.IsTransitioning);
        r.Host.Frame();    // 3.05 s
        Assert.True(r.Curtain.IsTransitioning);
        r.Host.Frame();    // 3.1 s
        Assert.False(r.Curtain.IsTransitioning);
        // The out-slide began at 3.0 s and needs one second, so at 4.1 s the curtain is back one
        // width to the left, although the guard had cleared long before.
        r.Host.Frames(20); // 4.1 s
        Assert.Equal(-1920f, r.Rect.AnchoredX);
    }

    [Fact]
    public void A_second_trigger_while_running_changes_nothing()
    {
        var r = Build(0.1f, withBar: false);
        r.ToMenu.TriggerTransition();
        r.Host.Frames(5);
        r.Menu.SetActive(true); // something else shows the menu meanwhile
        r.ToMenu.TriggerTransition();
        // The panel switched on by hand is still on and one routine is running, so the refused
        // trigger neither switched panels again nor queued another run.
        Assert.True(r.Menu.ActiveSelf);
        Assert.Equal(1, r.Host.Engine.Routines.RunningCount);
        // With the 5 frames before, this makes 31 frames of 0.1 s, or 3.1 s after the first
        // trigger, when the guard clears.
        r.Host.Frames(26);
        Assert.False(r.ToMenu.IsTransitioning);
        Assert.Equal((false, true), (r.Login.ActiveSelf, r.Menu.ActiveSelf));
    }

    [Fact]
    public void The_main_menu_curtain_turns_the_login_panel_on_even_if_already_on_and_reads_the_width_at_the_out_slide()
    {
        var r = Build(0.1f, withBar: false);
        r.Login.SetActive(true);
        r.ToMenu.TriggerTransition();
        Assert.Equal((true, false), (r.Login.ActiveSelf, r.Menu.ActiveSelf));
        r.Host.Frames(15);
        r.Host.Engine.Screen.Resize(1080, 1920); // turned during the hold: the curtain is narrower now
        var narrower = r.Rect.Width;
        // 45 frames, or 4.5 s, take the run past the end of the out-slide. Had the width been
        // stored at the trigger, the curtain would stop at -1920 instead.
        r.Host.Frames(30);
        Assert.Equal(-narrower, r.Rect.AnchoredX, 3);
        Assert.NotEqual(1920f, narrower);
    }

    [Fact]
    public void A_trigger_just_after_the_guard_clears_starts_a_new_run_from_where_the_curtain_is()
    {
        var r = Build(0.1f, withBar: false);
        r.Curtain.TriggerTransition();
        r.Host.Frames(31); // 3.1 s: guard clear, out-slide 10 % through
        Assert.False(r.Curtain.IsTransitioning);
        var x = r.Rect.AnchoredX;
        Assert.InRange(x, -1920f, -1f);
        r.Curtain.TriggerTransition();
        Assert.True(r.Curtain.IsTransitioning);
        // One second is a whole in-slide. The earlier out-slide had 0.9 s left when the new run
        // began, yet the curtain must end at 0.
        r.Host.Frames(10);
        Assert.Equal(0f, r.Rect.AnchoredX);
    }
}
