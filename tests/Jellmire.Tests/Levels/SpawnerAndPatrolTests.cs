/*
 * Checks the practice level's spawner and level manager, and the FollowWP patrol both there and in
 * small scenes built for one case. The built scenes set the points, start and frame time
 * themselves, so the expected positions follow from one unit of travel per second. The level tests
 * read components out of "Level1Test" instead.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Tests.Levels;

/// <summary>
/// Without this, another load of the level could replace levelmanager.main between the load and the
/// Assert.Same below.
/// </summary>
[Collection(PracticeLevelCollection.Name)]
public class SpawnerAndPatrolTests
{
    [Fact]
    public void The_spawner_shows_wave_1_and_logs_Spawn_Enemy_from_its_first_frame_on_without_making_an_enemy()
    {
        var run = LevelKit.AtLoad("Level1Test");
        var spawner = run.Component<EnemySpawner>();
        var objects = run.Engine.AllObjects().Count();
        // Four frames must give four log lines, one per frame, while the object count taken
        // beforehand stays the same.
        run.Game.Frames(4);
        Assert.Equal("1", spawner.Wave.Text);
        Assert.Equal(4, run.Engine.Log.Lines(LogLevel.Info).Count(l => l == "Spawn Enemy"));
        Assert.Equal(objects, run.Engine.AllObjects().Count());
        Assert.Equal(8, spawner.EnemiesPerWave());
        // Both fields are reached by name, so the strings must match their spelling in
        // EnemySpawner exactly; for a name that does not exist, GetField returns null and the
        // SetValue call throws.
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
        // The callback assigns this while the scene is being built, so it is set by the time Scene
        // returns.
        FollowWP patrol = null!;
        var host = LevelFixture.Scene(b =>
        {
            patrol = b.Object("Patrol").Add<FollowWP>();
            patrol.waypoints = [b.Point("A", 4, 0), b.Point("B", 4, 8), b.Point("C", -4, 8)];
            patrol.speed = 50f;
        }, frameTime: 0.25f);
        var visits = new List<int> { patrol.CurrentWP };
        var last = patrol.Owner.Position;
        // 400 frames of 0.25 units make 100 units, over three laps of a loop about 27 units long,
        // so the five visits checked below are reached with room to spare. The speed of 50 is
        // overwritten with the step length, 0.25.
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
        // Eight frames of 0.25 s at one unit per second climb 2 units; any drift in X or Z would
        // mean a wrong heading.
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
        // The 30 units of travel far exceed the 6 to the point. A patrol that flew straight on
        // would end about 24 units beyond it, so the bound, the starting distance plus rounding
        // room, catches that.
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
        // The owner turns with its heading while the art does not, so both are checked after the
        // same frame.
        Assert.Equal(Quaternion.Identity, art.Rotation);
        Assert.NotEqual(Quaternion.Identity, patrol.Owner.Rotation);
        Assert.InRange(patrol.Owner.Position.X, -4f, 4.5f);
    }
}
