/*
 * Checks the order and number of the steps in an engine frame: scene load, posted callbacks,
 * physics, frame, late and gui steps, and coroutine waits. Most tests register a scene "A" whose
 * probes write to a journal, load it, clear the journal and then run frames with chosen lengths.
 * Others look at the clock, at the error log after a step or callback throws, and at objects that
 * are hidden when the scene loads.
 */
using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class FrameLoopTests
{
    [Fact]
    public void Scene_load_runs_every_creation_step_before_any_start_and_a_frame_runs_the_steps_in_order()
    {
        var host = TestScenes.Host(0.02f);
        var journal = new List<string>();
        host.Register("A", b =>
        {
            // Label and journal are set after Add, yet the create entries carry them: during a
            // load, creation waits until the scene's builder has returned.
            var first = b.Object("first").Add<Probe>();
            first.label = "a"; first.journal = journal;
            var second = b.Object("second").Add<Probe>();
            second.label = "b"; second.journal = journal;
        });

        host.Load("A");
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start"], journal);

        journal.Clear();
        host.Frame(0.02f);
        // Frame and frame-end come in pairs, one component after another, whereas the late steps
        // wait until every component has had its frame step.
        Assert.Equal(
            ["a.physics", "b.physics", "a.frame", "a.frame-end", "b.frame", "b.frame-end", "a.late", "b.late", "a.gui", "b.gui"],
            journal);
    }

    /// <summary>
    /// A physics step is 0.02 s and the remainder carries over. With frames of 0.05 s, the first
    /// runs 2 steps and keeps 0.01 s; the second then has 0.06 s, runs 3 and keeps nothing.
    /// </summary>
    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    public void Physics_steps_follow_accumulated_scaled_time(float frameTime, int[] stepsPerFrame)
    {
        var host = TestScenes.Host();
        var journal = new List<string>();
        host.Register("A", b => { var p = b.Object("p").Add<Probe>(); p.journal = journal; });
        host.Load("A");
        foreach (var expected in stepsPerFrame)
        {
            journal.Clear();
            host.Frame(frameTime);
            // The probe has no label here, so its entries begin with the dot.
            Assert.Equal(expected, journal.Count(s => s == ".physics"));
        }
    }

    /// <summary>
    /// Row by row: 1 s is cut to 0.1 s, which is 5 steps; 0.2 s is within the limit and owes 10
    /// steps, but 3 run and 7 are lost; NaN counts as no time at all. In each case the next 0.02 s
    /// frame runs exactly one step, which shows that nothing was carried over.
    /// </summary>
    [Theory]
    // a stall counts as the longest frame; steps past the cap are dropped, not owed to later frames
    [InlineData(1.0f, 0.1f, 100, 0.1, new[] { 5, 1 })]
    [InlineData(0.2f, 10f, 3, 0.2, new[] { 3, 1 })]
    [InlineData(float.NaN, 0.1f, 100, 0.0, new[] { 0, 1 })]
    public void A_long_frame_is_clamped_and_its_physics_steps_capped(float longFrame, float maxFrame, int maxSteps, double firstFrameTime, int[] stepsPerFrame)
    {
        var host = new HeadlessHost(new Engine(new EngineOptions { MaxFrameTime = maxFrame, MaxPhysicsSteps = maxSteps }), 0.02f);
        var journal = new List<string>();
        host.Register("A", b => { var p = b.Object("p").Add<Probe>(); p.journal = journal; });
        host.Load("A");
        host.Frame(longFrame);
        Assert.Equal(firstFrameTime, host.Engine.Time.RealTime, 1e-6);
        Assert.Equal(stepsPerFrame[0], journal.Count(s => s == ".physics"));
        journal.Clear();
        host.Frame(0.02f);
        Assert.Equal(stepsPerFrame[1], journal.Count(s => s == ".physics"));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_and_physics_but_not_frames_or_frame_waits()
    {
        var host = TestScenes.Host(0.1f);
        var journal = new List<string>();
        Probe probe = null!;
        host.Register("A", b => { probe = b.Object("p").Add<Probe>(); probe.journal = journal; });
        host.Load("A");
        var marks = new List<string>();
        probe.Run(Seconds(marks));
        probe.Run(Frames(marks));

        // The scale is set before the first frame, so GameTime can be expected to be exactly zero
        // after 20 frames.
        host.Engine.Time.TimeScale = 0f;
        journal.Clear();
        host.Frames(20);
        Assert.Equal(0, journal.Count(s => s == ".physics"));
        Assert.Equal(20, journal.Count(s => s == ".frame"));
        Assert.Equal(0f, host.Engine.Time.FrameTime);
        Assert.Equal(0f, host.Engine.Time.GameTime);
        Assert.Equal(["frames done"], marks);

        host.Engine.Time.TimeScale = 1f;
        // Ten frames of 0.1 s make up the full second; the 2 s that passed at scale zero counted
        // for nothing.
        host.Frames(10);
        Assert.Equal(["frames done", "seconds done"], marks);

        static IEnumerator Seconds(List<string> m) { yield return Wait.Seconds(1f); m.Add("seconds done"); }
        static IEnumerator Frames(List<string> m) { for (var i = 0; i < 3; i++) yield return null; m.Add("frames done"); }
    }

    [Fact]
    public void A_throwing_step_is_logged_skips_only_its_own_rest_and_runs_again_next_frame()
    {
        var host = TestScenes.Host();
        var journal = new List<string>();
        host.Register("A", b =>
        {
            var bad = b.Object("bad").Add<Probe>(); bad.label = "bad"; bad.journal = journal; bad.throwInFrame = true;
            var good = b.Object("good").Add<Probe>(); good.label = "good"; good.journal = journal;
        });
        host.Load("A");
        journal.Clear();
        host.Frames(2);

        // The probe writes its "frame" entry before it throws, so the entry is there while
        // "frame-end" is missing. The late step still runs, and each of the two frames logs its
        // own error.
        Assert.Equal(2, journal.Count(s => s == "bad.frame"));
        Assert.DoesNotContain("bad.frame-end", journal);
        Assert.Equal(2, journal.Count(s => s == "good.frame-end"));
        Assert.Equal(2, journal.Count(s => s == "bad.late"));
        var errors = host.Log.Lines(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("boom", e));
    }

    [Fact]
    public void Main_thread_callbacks_run_at_the_start_of_a_later_frame_and_a_throwing_one_does_not_stop_the_rest()
    {
        var host = TestScenes.Host();
        var journal = new List<string>();
        host.Register("A", b => { var p = b.Object("p").Add<Probe>(); p.label = "p"; p.journal = journal; });
        host.Load("A");
        journal.Clear();

        var q = host.Engine.MainThread;
        q.Post(() => journal.Add("first"));
        q.Post(() => throw new InvalidOperationException("bad callback"));
        // A callback posted while the queue is being emptied waits for the next frame, so one that
        // keeps posting itself cannot hold up a frame for ever.
        q.Post(() => { journal.Add("third"); q.Post(() => journal.Add("posted while draining")); });
        Assert.Empty(journal);

        host.Frame();
        // The callbacks come before the physics step, the earliest component step of a frame.
        Assert.Equal(["first", "third", "p.physics"], journal.Take(3));
        Assert.DoesNotContain("posted while draining", journal);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("bad callback"));

        host.Frame();
        Assert.Contains("posted while draining", journal);
    }

    /// <summary>
    /// Fails in its start step and then notes each frame step, to show that the failure does not
    /// take it out of the frame loop.
    /// </summary>
    private sealed class Faller : Component
    {
        public List<string> journal = [];
        protected internal override void OnStart() => throw new InvalidOperationException("start failed");
        protected internal override void OnFrame() => journal.Add("frame");
    }

    [Fact]
    public void A_component_whose_start_step_threw_still_gets_frames()
    {
        var host = TestScenes.Host();
        Faller f = null!;
        host.Register("A", b => f = b.Object("f").Add<Faller>());
        host.Load("A");
        host.Frames(2);
        Assert.Equal(["frame", "frame"], f.journal);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("start failed"));
    }

    [Fact]
    public void Objects_inactive_at_load_are_created_and_started_when_first_shown()
    {
        var host = TestScenes.Host();
        var journal = new List<string>();
        SceneObject panel = null!;
        host.Register("A", b =>
        {
            panel = b.Object("panel");
            panel.SetActive(false);
            var p = b.Object("inner", panel).Add<Probe>(); p.label = "inner"; p.journal = journal;
        });
        host.Load("A");
        host.Frame();
        Assert.Empty(journal);

        panel.SetActive(true);
        // Creation and enabling happen within SetActive itself, with no frame in between; the
        // start step waits for the next frame and so becomes the third entry.
        Assert.Equal(["inner.create", "inner.enable"], journal);
        host.Frame();
        Assert.Equal("inner.start", journal[2]);
        Assert.Contains("inner.frame", journal);

        journal.Clear();
        panel.SetActive(false);
        panel.SetActive(true);
        // Hiding and showing again only disables and enables: creation happens just the first
        // time.
        Assert.Equal(["inner.disable", "inner.enable"], journal);
    }
}
