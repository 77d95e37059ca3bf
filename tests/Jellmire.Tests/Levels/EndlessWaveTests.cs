/*
 * Covers the endless practice waves of the scene "Level1Test", the walkers in them and what a
 * pause does to both. The wave and pause tests load the whole scene through LevelKit, where RunTo
 * takes seconds since the load. The walker tests build a bare scene of path points and one
 * EnemyMovement, so each step can be worked out by hand. Times such as 4.875 rely on the kit's
 * default frame of an eighth of a second, while the pause test asks for sixtieths.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

[Collection(PracticeLevelCollection.Name)]
public class EndlessWaveTests
{
    private static List<EnemyMovement> Walkers(LevelKit run) => [.. run.Engine.FindComponents<EnemyMovement>()];

    [Fact]
    public void Practice_waves_come_every_five_seconds_and_wave_n_is_n_walkers_made_together_at_the_spawn_point()
    {
        var run = LevelKit.AtLoad("Level1Test");
        var manager = run.Component<TowerDefenseManager>();
        var banner = (RichTextLabel)manager.waveText!;
        run.RunTo(4.875);
        // 4.875 s is the last eighth-second frame before the first wave at 5 s, so the wave cannot
        // come early unnoticed.
        Assert.Empty(Walkers(run));
        Assert.Equal("Get ready...", banner.Text); // the scene's text until the first wave

        var before = new HashSet<EnemyMovement>();
        for (var n = 1; n <= 4; n++)
        {
            run.RunTo(5.0 * n);
            // Wave n is whatever was not seen before: at 15 s the set holds three walkers, from
            // waves 1 and 2, and three new ones must join them.
            var fresh = Walkers(run).Where(w => !before.Contains(w)).ToList();
            Assert.Equal(n, fresh.Count);
            Assert.Equal($"Wave: {n}", banner.Text);
            Assert.All(fresh, w =>
            {
                Assert.Equal(manager.spawnPoint.Position, w.Owner.Position);
                Assert.Same(manager.waypoints, w.waypoints); // handed the path itself, not a copy
                Assert.Null(w.Owner.Parent);
            });
            before.UnionWith(fresh);
        }

        // Same path, same speed: a wave walks in step, on top of one another.
        run.Game.Frames(7);
        // The set now holds all ten walkers, and the last four are wave 4 only while the search
        // returns walkers in the order they were made. The seven frames take 0.875 s, too short
        // for a fifth wave.
        var wave4 = Walkers(run).Where(w => before.Contains(w)).TakeLast(4).Select(w => w.Owner.Position).Distinct();
        Assert.Single(wave4);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_changed_wait_applies_to_the_next_wave()
    {
        var run = LevelKit.AtLoad("Level1Test");
        var manager = run.Component<TowerDefenseManager>();
        run.RunTo(5.0);
        manager.timeBetweenWaves = 2.0f; // the wait for wave 2 is already counting with 5 s
        run.RunTo(9.875);
        Assert.Equal("Wave: 1", manager.waveText!.Text);
        run.RunTo(10.0);
        Assert.Equal("Wave: 2", manager.waveText.Text);
        // The 2 s wait starts with wave 2 at 10 s, so wave 3 comes at 12 s, not 15 s.
        run.RunTo(12.0);
        Assert.Equal("Wave: 3", manager.waveText.Text);
    }

    [Fact]
    public void A_walker_steps_at_its_speed_lands_on_each_point_and_removes_itself_after_the_last_calling_back_once_first()
    {
        EnemyMovement walker = null!;
        var host = LevelFixture.Scene(b =>
        {
            List<SceneObject> path = [b.Point("A", 0, 0), b.Point("B", 1, 0), b.Point("C", 1, 1.25f)];
            var o = b.Object("Walker");
            walker = o.Add<EnemyMovement>();
            walker.speed = 4f;
            walker.waypoints = path;
        }, frameTime: 0.125f); // half a unit per frame
        var calls = new List<bool>();
        // Each call records whether the object was already removed, so the list shows both how
        // often the callback ran and that it ran before the removal.
        walker.onReachedEnd = () => calls.Add(walker.Owner.IsDestroyed);
        var o = walker.Owner;

        host.Frame();
        Assert.Equal((Vector3.Zero, 1), (o.Position, walker.CurrentWaypoint)); // already on A
        host.Frame();
        Assert.Equal(new Vector3(0.5f, 0, 0), o.Position);
        host.Frame();
        Assert.Equal((new Vector3(1, 0, 0), 2), (o.Position, walker.CurrentWaypoint));
        host.Frames(2);
        Assert.Equal(new Vector3(1, 1, 0), o.Position);
        host.Frame(); // 0.25 left: lands exactly, and that counts as arrival in the same frame
        Assert.Equal([false], calls);
        // The variable still holds its reference; this passes because SceneObject's own == treats
        // a removed object as null, which an "is null" test would not.
        Assert.True(o == null);
        host.Frames(3);
        Assert.Single(calls);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.0999f, true)]
    public void A_walker_arrives_only_when_nearer_than_a_tenth(float distance, bool arrives)
    {
        EnemyMovement walker = null!;
        var host = LevelFixture.Scene(b =>
        {
            walker = b.Object("Walker").Add<EnemyMovement>();
            // With no speed the walker cannot close the gap itself, so the distance given is
            // exactly the one compared.
            walker.speed = 0f;
            walker.waypoints = [b.Point("Far", distance, 0), b.Point("Next", 5, 0)];
        });
        host.Frame();
        Assert.Equal(arrives ? 1 : 0, walker.CurrentWaypoint);
    }

    [Fact]
    public void SetWaypoints_part_way_restarts_at_the_new_paths_first_point_and_an_empty_path_stands_still()
    {
        EnemyMovement walker = null!;
        List<SceneObject> other = null!;
        var host = LevelFixture.Scene(b =>
        {
            walker = b.Object("Walker").Add<EnemyMovement>();
            walker.waypoints = [b.Point("A", 0, 0), b.Point("B", 10, 0), b.Point("C", 20, 0)];
            other = [b.Point("X", 0, -3), b.Point("Y", 0, -6)];
        });
        host.Frames(5);
        Assert.Equal(1, walker.CurrentWaypoint);
        walker.SetWaypoints(other);
        Assert.Equal(0, walker.CurrentWaypoint);
        host.Frame();
        Assert.True(walker.Owner.Position.Y < 0); // heading for X now

        walker.SetWaypoints([]);
        var at = walker.Owner.Position;
        host.Frames(10);
        Assert.Equal(at, walker.Owner.Position);
        Assert.False(walker.Owner.IsDestroyed);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Pausing_stops_walkers_and_the_wave_clock_and_resuming_carries_on_exactly_where_they_were()
    {
        static IEnumerable<string> State(LevelKit r) =>
            r.Engine.FindComponents<EnemyMovement>().Select(w => $"{w.Owner.Position}/{w.CurrentWaypoint}")
                .Append(r.Component<TowerDefenseManager>().waveText!.Text);

        var steady = LevelKit.AtLoad("Level1Test", 1f / 60f);
        var paused = LevelKit.AtLoad("Level1Test", 1f / 60f);
        steady.Game.Frames(700);
        // One frame fewer than the steady run, because the pause click runs the 700th.
        paused.Game.Frames(699);
        paused.ClickPause(); // the click lands in the next frame, which still runs at full speed
        Assert.Equal(0f, paused.Engine.Time.TimeScale);
        // State is lazy and would read the walkers again at each comparison, so the list fixes
        // their values at the moment of the pause.
        var held = State(paused).ToList();
        paused.Game.Frames(600); // ten seconds: two waves' worth of waiting
        Assert.Equal(held, State(paused));
        paused.ClickResume(); // this frame began paused
        Assert.Equal(1f, paused.Engine.Time.TimeScale);

        // The resume click's frame adds no game time, so both runs end at 1000 counted frames,
        // about 16.7 s, past wave 3 at 15 s.
        steady.Game.Frames(300);
        paused.Game.Frames(300);
        Assert.Equal(State(steady), State(paused));
        Assert.Contains("Wave: 3", State(paused));
    }
}
