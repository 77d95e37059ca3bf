using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Levels.Enemies;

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
        Assert.Empty(Walkers(run));
        Assert.Equal("Get ready...", banner.Text); // the scene's text until the first wave

        var before = new HashSet<EnemyMovement>();
        for (var n = 1; n <= 4; n++)
        {
            run.RunTo(5.0 * n);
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
        paused.Game.Frames(699);
        paused.ClickPause(); // the click lands in the next frame, which still runs at full speed
        Assert.Equal(0f, paused.Engine.Time.TimeScale);
        var held = State(paused).ToList();
        paused.Game.Frames(600); // ten seconds: two waves' worth of waiting
        Assert.Equal(held, State(paused));
        paused.ClickResume(); // this frame began paused
        Assert.Equal(1f, paused.Engine.Time.TimeScale);

        steady.Game.Frames(300);
        paused.Game.Frames(300);
        Assert.Equal(State(steady), State(paused));
        Assert.Contains("Wave: 3", State(paused));
    }
}

[Collection(PracticeLevelCollection.Name)]
public class SpawnerAndPatrolTests
{
    [Fact]
    public void The_spawner_shows_wave_1_and_logs_Spawn_Enemy_from_its_first_frame_on_without_making_an_enemy()
    {
        var run = LevelKit.AtLoad("Level1Test");
        var spawner = run.Component<EnemySpawner>();
        var objects = run.Engine.AllObjects().Count();
        run.Game.Frames(4);
        Assert.Equal("1", spawner.Wave.Text);
        Assert.Equal(4, run.Engine.Log.Lines(LogLevel.Info).Count(l => l == "Spawn Enemy"));
        Assert.Equal(objects, run.Engine.AllObjects().Count());
        Assert.Equal(8, spawner.EnemiesPerWave());
        SceneFields.Set(spawner, "diificultyScalingFactor", 0.75f);
        typeof(EnemySpawner).GetField("currentWave", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(spawner, 2);
        Assert.Equal(13, spawner.EnemiesPerWave());
    }

    [Fact]
    public void The_level_manager_makes_itself_reachable_with_the_practice_path()
    {
        var run = LevelKit.AtLoad("Level1Test");
        var manager = run.Component<levelmanager>();
        Assert.Same(manager, levelmanager.main);
        Assert.Same(run.Component<TowerDefenseManager>().waypoints, manager.path);
    }

    [Fact]
    public void A_patrol_loops_over_its_points_moving_one_unit_per_second_whatever_its_speed()
    {
        FollowWP patrol = null!;
        var host = LevelFixture.Scene(b =>
        {
            patrol = b.Object("Patrol").Add<FollowWP>();
            patrol.waypoints = [b.Point("A", 4, 0), b.Point("B", 4, 8), b.Point("C", -4, 8)];
            patrol.speed = 50f;
        }, frameTime: 0.25f);
        var visits = new List<int> { patrol.CurrentWP };
        var last = patrol.Owner.Position;
        for (var i = 0; i < 400; i++)
        {
            host.Frame();
            Assert.Equal(0.25f, Vector3.Distance(last, patrol.Owner.Position), 4);
            Assert.Equal(0.25f, patrol.speed);
            last = patrol.Owner.Position;
            if (patrol.CurrentWP != visits[^1]) visits.Add(patrol.CurrentWP);
        }
        Assert.Equal([0, 1, 2, 0, 1], visits.Take(5));
    }

    [Theory]
    [InlineData(0f)]  // facing into the screen, as made
    [InlineData(90f)] // facing right, as after a point on its right
    public void A_patrol_whose_point_is_straight_above_climbs_to_it_in_the_play_plane(float startYaw)
    {
        FollowWP patrol = null!;
        var host = LevelFixture.Scene(b =>
        {
            patrol = b.Object("Patrol").Add<FollowWP>();
            patrol.Owner.Rotation = VectorMath.FromEuler(0, startYaw, 0);
            patrol.waypoints = [b.Point("Above", 0, 10)];
        }, frameTime: 0.25f);
        host.Frames(8);
        Assert.Equal(0f, patrol.Owner.Position.X, 3);
        Assert.Equal(0f, patrol.Owner.Position.Z, 3);
        Assert.Equal(2f, patrol.Owner.Position.Y, 3);
    }

    [Fact]
    public void A_patrol_with_one_point_keeps_heading_back_to_it()
    {
        FollowWP patrol = null!;
        var host = LevelFixture.Scene(b =>
        {
            patrol = b.Object("Patrol").Add<FollowWP>();
            patrol.Owner.Position = new Vector3(-6, 0, 0);
            patrol.waypoints = [b.Point("Home", 0, 0)];
        }, frameTime: 0.5f);
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
            Assert.True(patrol.Owner.Position.Length() < 6.01f);
        }
        Assert.Equal(0, patrol.CurrentWP);
    }

    [Fact]
    public void The_practice_patrol_flies_between_its_points_with_its_art_upright()
    {
        var run = LevelKit.AtLoad("Level1Test", 0.25f);
        var patrol = run.Component<FollowWP>();
        var art = patrol.Owner.FindChild("Art")!;
        run.Game.Frames(200);
        Assert.Equal(Quaternion.Identity, art.Rotation);
        Assert.NotEqual(Quaternion.Identity, patrol.Owner.Rotation);
        Assert.InRange(patrol.Owner.Position.X, -4f, 4.5f);
    }
}
