/*
 * Checks how scenes replace one another: when a requested load takes place, what is destroyed or
 * survives, and how bad requests are handled. Tests register builder callbacks under names, load
 * the first scene through the host, then request another through Engine.Scenes and run a frame.
 * The request is only noted when made; the switch happens at the end of that frame. Small private
 * components make the request from inside a step or record what exists while the new scene is
 * being created.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public string target = "";
        public bool destroySelfToo;
        public bool fire;
        /// <summary>
        /// Clearing fire first limits each arming to one request. The load is requested before the
        /// destroy, so the test can show that the destroyed object is still gone before the new
        /// scene's objects are created.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (!fire) return;
            fire = false;
            Scenes.Load(target);
            if (destroySelfToo) Destroy(Owner);
        }
    }

    /// <summary>Records, at its creation, which objects exist and whether an earlier loader is gone.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// Static, so the list outlives any one Witness and carries over between uses. A test must
        /// assign a fresh list before it loads the scene.
        /// </summary>
        public static List<string> seen = [];
        public Loader? earlier;
        /// <summary>
        /// The reference in earlier still points to an object, yet == null is expected to be true
        /// once the component is destroyed. That relies on the engine's own == operator; an "is
        /// null" test would bypass it and give a different answer.
        /// </summary>
        protected internal override void OnCreate() =>
            seen.Add($"earlier gone={earlier == null}; objects={string.Join(",", Engine.AllObjects().Select(o => o.Name))}");
    }

    [Fact]
    public void A_load_asked_for_in_a_step_waits_for_the_end_of_the_frame_and_objects_destroyed_there_are_gone_first()
    {
        var host = TestScenes.Host();
        Loader loader = null!;
        var journal = new List<string>();
        host.Register("A", b =>
        {
            loader = b.Object("loader").Add<Loader>();
            loader.target = "B";
            loader.destroySelfToo = true;
            var keeper = b.Object("keeper");
            host.Engine.SurviveSceneLoads(keeper);
            var p = b.Object("after").Add<Probe>(); p.label = "after"; p.journal = journal;
        });
        Witness.seen = [];
        host.Register("B", b =>
        {
            b.Object("b-object");
            var w = b.Object("witness").Add<Witness>();
            // Set after Add, yet in time for OnCreate: during a scene build, creation callbacks
            // run after the builder's assignments. The tag count test further down depends on the
            // same order.
            w.earlier = loader;
        });
        host.Load("A");
        // Drops the lines written while scene A loaded, so that the journal holds just the frame
        // under test.
        journal.Clear();

        loader.fire = true;
        host.Frame();

        // The rest of the frame ran in scene A after the request.
        Assert.Contains("after.frame", journal);
        Assert.Contains("after.late", journal);
        Assert.Equal("after.destroy", journal[^1]);
        Assert.Equal("B", host.Engine.Scenes.ActiveName);
        // The surviving keeper comes first, followed by B's objects in build order. The loader and
        // "after" are missing because they were removed before B's creation callbacks ran.
        Assert.Equal(["earlier gone=True; objects=keeper,b-object,witness"], Witness.seen);
    }

    [Fact]
    public void Unknown_names_and_indices_are_logged_and_the_scene_keeps_running()
    {
        var host = TestScenes.Host();
        host.Register("A", b => b.Object("a"));
        host.Load("A");
        host.Engine.Scenes.Load("Nowhere");
        // One scene is registered, so 0 is the sole valid index. Both 5 and -1 lie outside the
        // range, and with the two unknown names they make the four expected error lines.
        host.Engine.Scenes.Load(5);
        host.Engine.Scenes.Load(-1);
        host.Engine.Scenes.Load("");
        host.Frame();
        Assert.Equal("A", host.Engine.Scenes.ActiveName);
        Assert.NotNull(host.Engine.FindObject("a"));
        Assert.Equal(4, host.Log.Lines(LogLevel.Error).Count);
    }

    [Fact]
    public void Loads_by_index_follow_build_order_and_the_last_request_of_a_frame_wins()
    {
        var host = TestScenes.Host();
        // Registration order sets the index: Zero is 0, One is 1 and Two is 2.
        foreach (var n in new[] { "Zero", "One", "Two" }) host.Register(n, b => b.Object(n + "-obj"));
        host.Load(0);
        Assert.Equal((0, "Zero"), (host.Engine.Scenes.ActiveIndex, host.Engine.Scenes.ActiveName));

        host.Engine.Scenes.Load(host.Engine.Scenes.ActiveIndex + 1);
        // Replaces the request for index 1 made just before. Both fall in the same frame, so One
        // is never loaded.
        host.Engine.Scenes.Load("Two");
        host.Frame();
        Assert.Equal("Two", host.Engine.Scenes.ActiveName);
        Assert.Null(host.Engine.FindObject("Zero-obj"));
        Assert.NotNull(host.Engine.FindObject("Two-obj"));
    }

    [Fact]
    public void Survivors_keep_state_routines_and_count_in_the_next_scenes_tag_search()
    {
        var host = TestScenes.Host(0.1f);
        Probe carried = null!;
        host.Register("A", b =>
        {
            var music = b.Object("music");
            music.Tag = "GameMusic";
            carried = music.Add<Probe>();
            // Marking a top-level object carries its children along, so "child" needs no mark of
            // its own. "plain" has the same tag but no mark, and goes with scene A.
            host.Engine.SurviveSceneLoads(music);
            b.Object("child", music);
            b.Object("plain").Tag = "GameMusic";
        });
        // Minus one tells "the callback never ran" apart from a real count of zero.
        var countAtCreation = -1;
        host.Register("B", b => b.Object("counter").Add<TagCounter>().onCreate = e => countAtCreation = e.FindActiveWithTag("GameMusic").Count);
        host.Load("A");
        var ticks = 0;
        carried.Run(Tick());

        host.Engine.Scenes.Load("B");
        host.Frame();
        Assert.False(carried == null);
        Assert.NotNull(carried.Owner.FindChild("child"));
        Assert.Null(host.Engine.FindObject("plain"));
        // Scene A had two objects tagged GameMusic. Counting 1 while B is being created shows that
        // the unmarked one has already left the tag search and the survivor is still in it.
        Assert.Equal(1, countAtCreation);
        var before = ticks;
        host.Frames(2);
        // One tick per frame: the routine neither restarted nor skipped a frame because of the
        // load.
        Assert.Equal(before + 2, ticks);

        System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    private sealed class TagCounter : Component
    {
        public Action<Engine>? onCreate;
        protected internal override void OnCreate() => onCreate?.Invoke(Engine);
    }

    [Fact]
    public void Only_top_level_objects_can_survive_and_marking_a_doomed_object_does_not_save_it()
    {
        var host = TestScenes.Host();
        SceneObject root = null!, child = null!;
        host.Register("A", b => { root = b.Object("root"); child = b.Object("child", root); });
        host.Register("B", b => { });
        host.Load("A");
        // A child cannot be marked on its own. The call logs one error and does not throw.
        host.Engine.SurviveSceneLoads(child);
        Assert.Single(host.Log.Lines(LogLevel.Error));

        host.Engine.Destroy(root);
        // The destroy request came first and wins: the mark does not cancel it, and root is gone
        // at the end of the frame.
        host.Engine.SurviveSceneLoads(root);
        host.Frame();
        Assert.True(root == null);
    }

    [Fact]
    public void The_time_scale_outlives_scene_loads()
    {
        var host = TestScenes.Host();
        host.Register("A", b => { });
        host.Register("B", b => { });
        host.Load("A");
        host.Engine.Time.TimeScale = 0f;
        host.Engine.Scenes.Load("B");
        host.Frame();
        // The scale belongs to the engine and not to a scene, so code that pauses and then loads
        // must set it back itself.
        Assert.Equal(0f, host.Engine.Time.TimeScale);
    }
}
