/*
 * Checks that level components with a missing or lost scene reference log one error, switch off
 * and leave the scene alone. Cases pairs a key with the expected wording, Build turns the key into
 * a component lacking just that reference, and the theory runs the scene and looks for side
 * effects. Two further tests take an object away while the scene is already running: a camera's
 * target, and an enemy in the middle of its walk.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>A level component missing a scene reference says so once and does nothing more.</summary>
public class MissingReferenceTests
{
    /// <summary>
    /// The part of a key before '-' is the component name expected in the log; the rest only tells
    /// two set-ups of one component apart. Case matters: "level1intro" and "Level1Intro" are
    /// different components.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "level1intro", "'enemyTemplate' is not set" },
        { "TowerDefenseController", "'waveText' is not set, 'enemyParent' is not set" },
        { "TowerDefenseManager", "'spawnPoint' is not set" },
        { "TowerDefenseManager-no-walker", "'enemyTemplate' carries no EnemyMovement" },
        { "EnemySpawner", "'Wave' is not set" },
        { "FollowWP", "'waypoints' is empty" },
        { "FollowWP-gone-point", "'waypoints' holds an object that is not set or gone" },
        { "PlayerCamera", "'target' is not set" },
        { "CameraFollow", "'player' is not set" },
        { "TimerScript", "'timerText' is not set" },
        { "Level1Intro", "'GameTimer' is not set" },
    };

    /// <summary>
    /// Sets the other references so that the error can name only the gap under test. A new case
    /// needs its own branch here, because an unknown key falls through to Level1Intro.
    /// </summary>
    private static Component Build(SceneBuilder b, string which)
    {
        var canvas = b.Engine.AddCanvas("Canvas");
        UiImage Img(string n) => canvas.AddImage(n, new Vector2(10, 10), Color.White);
        var o = b.Object("Subject");
        var template = b.Template("Enemy");
        template.Add<EnemyMovement>();
        List<SceneObject> path = [b.Point("P0", 0, 0), b.Point("P1", 3, 0)];
        switch (which)
        {
            case "level1intro":
                var l = o.Add<level1intro>();
                (l.number3, l.number2, l.number1, l.Defend, l.levelnameImage) = (Img("3"), Img("2"), Img("1"), Img("D"), Img("N"));
                (l.intro, l.waypoints, l.endGameUI, l.enemyParent) = (b.Object("Intro"), path, b.Object("End"), b.Object("Enemies"));
                return l;
            case "TowerDefenseController":
                // Two references are left out on purpose: both must be named in a single line, not
                // in two errors.
                var t = o.Add<TowerDefenseController>();
                (t.waypoints, t.enemyTemplate, t.endGameUI) = (path, template, b.Object("End"));
                return t;
            case "TowerDefenseManager":
                // With 0.2 s between waves, the six seconds the test runs would give a manager
                // that is not idle plenty of time to spawn.
                var m = o.Add<TowerDefenseManager>();
                (m.enemyTemplate, m.waypoints, m.timeBetweenWaves) = (template, path, 0.2f);
                return m;
            case "TowerDefenseManager-no-walker":
                var w = o.Add<TowerDefenseManager>();
                (w.enemyTemplate, w.spawnPoint, w.waypoints, w.timeBetweenWaves) = (b.Template("Plain"), path[0], path, 0.2f);
                return w;
            case "EnemySpawner": return o.Add<EnemySpawner>();
            case "FollowWP":
                var f = o.Add<FollowWP>();
                f.waypoints = [];
                return f;
            case "FollowWP-gone-point":
                var g = o.Add<FollowWP>();
                // The list is not empty, so this reaches the check on its entries and not the one
                // for an empty path.
                g.waypoints = [path[0], null!];
                return g;
            case "PlayerCamera": return o.Add<PlayerCamera>();
            case "CameraFollow": return o.Add<CameraFollow>();
            case "TimerScript":
                var ts = o.Add<TimerScript>();
                // Set as already running, so a timer that ignored its missing text would have work
                // to do on the first frames.
                ts.isRunning = true;
                return ts;
            default:
                var i = o.Add<Level1Intro>();
                (i.Intro, i.youVEnemy, i.Title, i.Defend, i.VsPanel) = (b.Object("I"), b.Object("Y"), b.Object("T"), b.Object("D"), b.Object("V"));
                return i;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_clear_error_line_names_the_component_and_the_field_and_the_component_stays_idle(string which, string why)
    {
        Component subject = null!;
        var host = LevelFixture.Scene(b => subject = Build(b, which));
        // Counted after the load, so the objects Build made are included and only later spawns
        // would change the number.
        var objects = host.Engine.AllObjects().Count();
        var at = subject.Owner.Position;
        // Starting the timer by hand must neither wake the idle component nor log a second error.
        if (subject is TimerScript timer) timer.StartTimer();
        // Sixty frames of 0.1 s are six seconds, enough for an error repeated per frame to break
        // the single-line check.
        host.Frames(60);

        var line = Assert.Single(host.Log.Lines(LogLevel.Error));
        var name = which.Split('-')[0];
        Assert.Equal($"{name} on object 'Subject': {why}; it stays idle.", line);
        Assert.False(subject.Enabled);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
        Assert.Equal(objects, host.Engine.AllObjects().Count());
        Assert.Equal(at, subject.Owner.Position);
        Assert.DoesNotContain("Spawn Enemy", host.Log.Lines());
    }

    [Fact]
    public void A_camera_whose_followed_object_goes_away_says_so_once_and_stops()
    {
        CameraFollow follow = null!;
        PlayerCamera player = null!;
        SceneObject slime = null!;
        var host = LevelFixture.Scene(b =>
        {
            slime = b.Point("Slime", 4, 4);
            follow = b.Object("Follow").Add<CameraFollow>();
            follow.player = slime;
            player = b.Object("Chase").Add<PlayerCamera>();
            player.target = slime;
        }, frameTime: 0.02f);
        // The cameras first follow a live target for five frames, so the error comes from losing
        // it and not from a reference that was never set.
        host.Frames(5);
        host.Engine.Destroy(slime);
        host.Frames(30);
        // Sorting the lines keeps the test independent of which camera notices the loss first.
        Assert.Equal(
            ["CameraFollow on object 'Follow': its 'player' is gone; it stays idle.", "PlayerCamera on object 'Chase': its 'target' is gone; it stays idle."],
            host.Log.Lines(LogLevel.Error).Order());
    }

    [Fact]
    public void An_enemy_removed_by_something_else_mid_walk_ends_its_walk_and_the_waves_go_on()
    {
        var run = LevelKit.AtLoad("Level 2", 0.1f);
        var c = run.Component<TowerDefenseController>();
        run.RunTo(3.5);
        // Assert.Single also proves that exactly one enemy is walking at 3.5 s; another count
        // would make the removal test something else.
        run.Engine.Destroy(Assert.Single(c.enemyParent.Children));
        run.RunTo(60);
        // The end screen appears only if the controller got past the removed enemy and finished
        // its waves.
        Assert.True(c.endGameUI.ActiveSelf);
        Assert.Empty(run.Errors);
    }
}
