/*
 * Plays short step scripts against an engine without a window and checks when clicks land, what a
 * text field ends up holding and how a bad step is reported. Scene builds a canvas with one button
 * and one text field; its Run method parses the lines, then alternates the runner with engine
 * frames until the script ends. Mistakes in the script text come out of Parse as exceptions, while
 * a step that fails during the run is read from the runner's ExitCode and Failure.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Tests;

/// <summary>The step file, run against a headless engine the way the window host runs it.</summary>
public class ScriptRunnerTests
{
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new(1280, 720, ScriptRunner.FrameTime);
        public readonly List<long> ClickFrames = [];
        public readonly UiButton Play;
        public readonly TextInput Name;

        public Scene()
        {
            var canvas = Host.Engine.AddCanvas("Canvas");
            Play = canvas.AddButton("Play", "Play", new Vector2(300, 100), at: new Vector2(0, -200));
            Play.Clicked.AddListener(() => ClickFrames.Add(Host.Engine.Time.FrameCount));
            Name = canvas.AddTextInput("Name", "Your name", new Vector2(400, 80));
        }

        /// <summary>Runs the script frame by frame until it finishes (at most maxFrames).</summary>
        public ScriptRunner Run(string[] lines, int maxFrames = 600)
        {
            var runner = ScriptRunner.Parse(lines, Host.Engine);
            // Running out of frames throws nothing: the runner comes back with Finished still
            // false, so a test of a long script has to look at that or raise maxFrames.
            for (var i = 0; i < maxFrames && !runner.Finished; i++)
            {
                // The runner goes first so that the input a step makes is there for the frame that
                // follows.
                runner.BeforeFrame();
                Host.Frame();
            }
            return runner;
        }
    }

    [Fact]
    public void Steps_wait_for_their_time_or_frame_and_click_through_the_same_input_path()
    {
        var s = new Scene();
        // "@" counts from the start of the run and "+" from the step before. The canvas is shown
        // at two thirds of its units with y pointing up, so the button at -200 lies 133 px below
        // the window's middle: 360 + 133 = 493.
        var r = s.Run(["@10f click Canvas/Play", "+0.5s click Play", "@2s click-at 640 493", "quit 0"]);
        Assert.True(r.Finished);
        Assert.Equal(0, r.ExitCode);
        // Frame 10, then 30 frames later, then at 2 s (frame 120): window y 493 is the button's middle.
        Assert.Equal([10L, 40L, 120L], s.ClickFrames);
    }

    [Fact]
    public void Typing_keys_and_checks_of_what_is_shown()
    {
        var s = new Scene();
        // No element is called Nothing: one that does not exist counts as hidden.
        var r = s.Run(["click Name", "type Pibbo the Great", "key Backspace", "key Enter", "expect-text Name Pibbo the Grea", "expect-visible Play", "expect-hidden Nothing"]);
        Assert.Null(r.Failure);
        Assert.Equal("Pibbo the Grea", s.Name.Text);
    }

    /// <summary>
    /// An empty field is compared by the placeholder it shows, and a wait for an element that does
    /// not exist fails only when its time is up.
    /// </summary>
    [Theory]
    [InlineData("click Canvas/Missing", "line 1: no element 'Canvas/Missing' in the scene")]
    [InlineData("expect-text Name hello", "line 1: 'Name' shows \"Your name\", not \"hello\"")]
    [InlineData("wait-visible Popup 0.5", "line 1: 'Popup' did not become visible within 0.5 s")]
    public void A_failing_step_ends_the_run_with_code_2_and_its_line(string step, string message)
    {
        var s = new Scene();
        var r = s.Run([step, "click Play"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(message, r.Failure);
        Assert.Empty(s.ClickFrames); // nothing after the failure runs
    }

    [Theory]
    [InlineData("fly Play", "line 1: unknown step 'fly'")]
    [InlineData("key Hyper", "line 1: unknown key 'Hyper'")]
    [InlineData("@2x click Play", "line 1: '@2x' must end in s (seconds) or f (frames)")]
    [InlineData("click-at 10", "line 1: 'click-at' takes 2 arguments")]
    [InlineData("drag Play right 10", "line 1: 'right' is not a number")]
    public void Mistakes_in_the_file_are_reported_before_anything_runs(string step, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(["# comment", step], new HeadlessHost().Engine));
        Assert.Equal(message.Replace("line 1", "line 2"), e.Message);
    }

    [Fact]
    public void A_drag_spreads_its_moves_over_frames_and_drives_the_joystick()
    {
        var s = new Scene();
        var stick = s.Host.Engine.Ui.Driver.Require("Canvas").AddJoystick("Stick", 200, Color.White, Color.White, at: new Vector2(-600, 0));
        s.Host.Engine.CreateObject("Probe").Add<StickProbe>().Stick = stick;
        var r = s.Run(["drag Stick 60 0 5", "quit"]); // 12 px a frame; the radius is 100 canvas units = 66.7 px
        Assert.Equal(0, r.ExitCode);
        var values = s.Host.Engine.FindComponent<StickProbe>()!.Seen;
        // Each move adds 12 / 66.7 = 0.18, up to 60 / 66.7 = 0.9. The zeros around the drag are
        // filtered out, and Distinct folds frames in which the stick did not move.
        Assert.Equal([0.18f, 0.36f, 0.54f, 0.72f, 0.9f], values.Where(v => v != 0).Select(v => MathF.Round(v, 2)).Distinct());
        Assert.Equal(0f, stick.Horizontal); // released at the end
    }
}
