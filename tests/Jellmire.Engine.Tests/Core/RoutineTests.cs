/*
 * Checks when routines and repeating calls run, measured in frames and game time on a headless
 * host. Setup loads a scene with one probe, and tests start local iterator functions through
 * Probe.Run, then advance the host by hand. The iterators write to captured locals such as marks,
 * ticks or frames, and the assertions read those afterwards. A routine runs up to its first wait
 * inside the call that starts it, so expected counts include that step.
 */
using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The builder passed to Register fills probe and obj when Load runs it. Until then both are
    /// null, so Load must come before the return.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe, SceneObject Obj) Setup(float frameTime = 0.1f)
    {
        var host = TestScenes.Host(frameTime);
        Probe probe = null!;
        SceneObject obj = null!;
        host.Register("A", b => { obj = b.Object("p"); probe = obj.Add<Probe>(); });
        host.Load("A");
        return (host, probe, obj);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (_, probe, _) = Setup();
        var marks = new List<string>();
        probe.Run(Steps());
        marks.Add("after start");
        Assert.Equal(["first step", "after start"], marks);

        IEnumerator Steps() { marks.Add("first step"); yield return null; marks.Add("second step"); }
    }

    [Theory]
    [InlineData(0.1f, 1.0f, 10)]   // lands exactly on a frame
    [InlineData(0.3f, 1.0f, 4)]    // 0.9 is short, 1.2 is the first frame at or after
    [InlineData(0.02f, 3.0f, 150)] // 150 frames of 0.02 s reach 3.0 despite rounding
    public void A_seconds_wait_ends_on_the_first_frame_at_or_after_its_time(float frameTime, float wait, int expectedFrame)
    {
        var (host, probe, _) = Setup(frameTime);
        // Minus one means "not finished yet". Together with the cap of 1000 frames it turns a wait
        // that never ends into a failed assertion instead of a hang.
        var doneAt = -1;
        var frame = 0;
        probe.Run(Steps());
        // The counter goes up before the frame runs, so a routine that resumes inside the frame
        // reads that frame's number, counted from 1. With 0.3 s frames the time reaches 0.3, 0.6,
        // 0.9 and 1.2, and the 1.0 s wait ends in frame 4.
        while (doneAt < 0 && frame < 1000) { frame++; host.Frame(frameTime); }
        Assert.Equal(expectedFrame, doneAt);

        IEnumerator Steps() { yield return Wait.Seconds(wait); doneAt = frame; }
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame_never_the_same_one()
    {
        var (host, probe, _) = Setup();
        var frames = new List<long>();
        host.Frame();
        probe.Run(Steps());
        host.Frames(3);
        // The first entry was added inside Run, before the three frames. Each frame then adds one
        // entry, which gives four consecutive numbers.
        var start = frames[0];
        Assert.Equal([start, start + 1, start + 2, start + 3], frames);

        IEnumerator Steps()
        {
            for (var i = 0; i < 4; i++) { frames.Add(host.Engine.Time.FrameCount); yield return null; }
        }
    }

    [Fact]
    public void A_parent_waits_for_its_nested_routine_and_resumes_right_after_its_last_step()
    {
        var (host, probe, _) = Setup(0.5f);
        var marks = new List<string>();
        probe.Run(Parent());
        // All four marks are made inside Run. Parent starts Child, Child yields a plain iterator
        // that ends at once, and Child goes on without losing a frame until it meets the one
        // second wait.
        Assert.Equal(["parent begins", "child begins", "instant child", "parent sees instant child done"], marks);

        host.Frames(2); // 1.0 s: the child's wait is over
        Assert.Equal(["child ends", "parent resumes"], marks.Skip(4).ToArray());
        // Two frames of 0.5 s make exactly 1.0, so loading the scene and starting the routine
        // added no game time.
        Assert.Equal(2.0 * 0.5, host.Engine.Time.GameTimeExact, 6);

        IEnumerator Parent()
        {
            marks.Add("parent begins");
            yield return probe.Run(Child());
            marks.Add("parent resumes");
        }
        IEnumerator Child()
        {
            marks.Add("child begins");
            yield return Instant();
            marks.Add("parent sees instant child done");
            yield return Wait.Seconds(1f);
            marks.Add("child ends");
        }
        IEnumerator Instant() { marks.Add("instant child"); yield break; }
    }

    [Fact]
    public void Routines_run_side_by_side_and_stop_for_good_when_their_object_is_hidden()
    {
        var (host, probe, obj) = Setup();
        var ticks = new int[2];
        probe.Run(Tick(0));
        probe.Run(Tick(1));
        host.Frames(3);
        // Four is one step inside Run plus one in each of the three frames.
        Assert.Equal([4, 4], ticks);

        obj.SetActive(false);
        host.Frames(3);
        // Showing the object again must not revive its routines: the counts stay at 4 and the
        // engine lists none as running.
        obj.SetActive(true);
        host.Frames(3);
        Assert.Equal([4, 4], ticks);
        Assert.Equal(0, host.Engine.Routines.RunningCount);

        IEnumerator Tick(int i) { while (true) { ticks[i]++; yield return null; } }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_destroyed_and_a_throwing_routine_ends()
    {
        var (host, probe, obj) = Setup();
        var ticks = 0;
        // Throws yields once before it fails, so the exception comes up inside host.Frame and not
        // in this call. The frame still completes, with the failure logged.
        var bad = probe.Run(Throws());
        probe.Run(Tick());
        host.Frame();
        Assert.True(bad.IsStopped);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("routine failed"));

        probe.Destroy(obj);
        host.Frame(); // still ticks in the frame of the request; gone at its end
        // The count is taken after the frame that carries out the destruction, because the tick in
        // that frame is legitimate.
        var atDestroy = ticks;
        host.Frames(3);
        Assert.Equal(atDestroy, ticks);

        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("routine failed"); }
    }

    private sealed class Monitor : Component
    {
        public List<double> calls = [];
        /// <summary>
        /// Private on purpose of the test: RepeatCall finds it by the string "CheckState", so a
        /// rename must change that string too.
        /// </summary>
        private void CheckState() => calls.Add(Time.GameTimeExact);
    }

    [Fact]
    public void A_repeating_call_by_name_runs_from_the_next_frame_on_its_period_and_halts_while_paused()
    {
        var host = TestScenes.Host(0.25f);
        Monitor m = null!;
        host.Register("A", b => m = b.Object("m").Add<Monitor>());
        host.Load("A");
        m.RepeatCall("CheckState", 0f, 0.5f);
        // A delay of zero still does not call the method inside RepeatCall; the first call waits
        // for the next frame.
        Assert.Empty(m.calls);

        host.Frames(4); // 0.25 .. 1.0
        // Due times count from the request at 0, not from the first actual call: 0, 0.5 and 1.0.
        // The one due at 0 runs in the first frame, at 0.25. Counting from there would have given
        // 0.75 instead of 0.5.
        Assert.Equal([0.25, 0.5, 1.0], m.calls.Select(t => Math.Round(t, 6)));

        host.Engine.Time.TimeScale = 0f;
        host.Frames(8);
        Assert.Equal(3, m.calls.Count);

        m.Destroy(m.Owner);
        // The scale goes back to 1 so that a silent Monitor is explained by its destruction and
        // not by the pause. The eight frames cover 2 s, time enough for four more calls.
        host.Engine.Time.TimeScale = 1f;
        host.Frames(8);
        Assert.Equal(3, m.calls.Count);
    }

    [Fact]
    public void A_repeating_call_to_a_missing_method_is_an_error_line()
    {
        var host = TestScenes.Host();
        Monitor m = null!;
        host.Register("A", b => m = b.Object("m").Add<Monitor>());
        host.Load("A");
        m.RepeatCall("NoSuchMethod", 0f, 1f);
        // The missing method shows up as a log line straight after the request, with no exception
        // and no frame needed.
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }
}
