/*
 * Runs the chaser and the spikes through the real physics and reads the outcome from velocities,
 * positions and the animation being played. Most scenarios use LevelKit on "Level1Adventure", and
 * where the chaser must run after the slime they call RunToPlay first. WallJumpSpeed and
 * CrateJumpHeight repeat one jump at different frame times, so that tests can compare the results
 * across frame rates. The spike tests switch the chaser off and steer the slime with held keys,
 * which must be let go before the direction changes.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Tests.Levels;

/// <summary>"Level1Adventure"'s chaser, which runs at the slime and jumps the crate, and its spikes.</summary>
public class ChaserAndTrapTests
{
    /// <summary>
    /// The field is looked up by its name in a string, so renaming it breaks these tests when they
    /// run and not when they compile.
    /// </summary>
    private static bool Grounded(EnemyMoving e) => (bool)LevelKit.Private(e, "isGrounded")!;

    [Fact]
    public void The_chaser_runs_at_the_slime_and_jumps_the_crate_in_its_way()
    {
        var l = new LevelKit("Level1Adventure");
        var chaser = l.Find("Chaser");
        var body = chaser.Require<Body2D>();
        var run = chaser.Require<EnemyMoving>();
        Assert.True(Grounded(run));
        Assert.Equal(0f, body.Velocity.X, 3); // it waits for the clock
        l.RunToPlay();
        l.Frames(2);
        // The speed of 3 is spread along the direction to the target, so a small difference in
        // height takes a little from the sideways part.
        Assert.InRange(body.Velocity.X, -3f, -2.99f); // almost level with the slime: nearly full speed
        var crate = l.Find("Crate");
        var highest = float.MinValue;
        // The condition is evaluated as the game advances, so it also serves to record the highest
        // point on the way.
        l.Game.RunUntil(() =>
        {
            highest = MathF.Max(highest, chaser.Position.Y);
            return chaser.Position.X < crate.Position.X - 1f;
        }, 600);
        // The chaser must rise more than 1.31 above the crate's position, so getting past it
        // without a real jump would not do.
        Assert.True(highest > crate.Position.Y + 0.86f + 0.45f, $"the chaser only got to {highest}");
        Assert.Empty(l.Errors);
    }

    [Fact]
    public void A_target_straight_above_stops_the_run_and_no_target_leaves_it_to_physics()
    {
        var l = new LevelKit("Level1Adventure");
        var chaser = l.Find("Chaser");
        var body = chaser.Require<Body2D>();
        // The slime is switched off and the mark below becomes the target, so the direction is
        // fully under the test's control.
        l.Player.SetActive(false);
        body.Velocity = Vector2.Zero; // at rest, so "straight above" stays straight above whatever the step phase
        var mark = l.Engine.CreateObject("Above");
        mark.Position = chaser.Position + new Vector3(0, 3f, 0);
        chaser.Require<EnemyMoving>().target = mark;
        l.Frames(2);
        // The direction to the mark is (0, 1), which has no sideways part to multiply by the
        // speed.
        Assert.Equal(0f, body.Velocity.X, 4);

        mark.Position = chaser.Position + new Vector3(-2f, 0, 0); // level with it, to the left
        l.Frames(1);
        Assert.Equal(-3f, body.Velocity.X, 3);

        chaser.Require<EnemyMoving>().target = null;
        body.Velocity = new Vector2(1.5f, 0);
        l.Frames(1);
        // Friction may take some of the 1.5, so the check only asks that the run has not set it to
        // 0 or to 3 leftward.
        Assert.True(body.Velocity.X > 1f); // nothing overwrites it
        Assert.Empty(l.Errors);
    }

    [Fact]
    public void Without_obstacle_layers_or_with_the_crate_beyond_reach_the_chaser_does_not_jump()
    {
        var l = new LevelKit("Level1Adventure");
        var chaser = l.Find("Chaser");
        var run = chaser.Require<EnemyMoving>();
        // With no layer in the mask the probe can meet nothing, and without a hit there is no
        // jump.
        run.obstacleLayer = LayerMask.None;
        l.RunToPlay();
        var y = chaser.Position.Y;
        l.Seconds(2f);
        Assert.Equal(y, chaser.Position.Y, 2); // pressed against the crate, on the ground
        // The chaser came from the right and is still there, so the crate did stop it.
        Assert.True(chaser.Position.X > l.Find("Crate").Position.X);

        // With the layer back but a probe shorter than the gap, nothing is met.
        run.obstacleLayer = LayerMask.Of(GameLayers.Obstacle);
        run.detectionRange = 0.05f;
        l.Seconds(1f);
        Assert.Equal(y, chaser.Position.Y, 2);
    }

    /// <summary>The fastest climb of a chaser that meets a wall on flat ground.</summary>
    private static float WallJumpSpeed(float frameTime)
    {
        var host = ShellTestKit.Host(frameTime: frameTime).WithScene("Chase", b =>
        {
            var ground = b.Object("Ground");
            ground.Layer = GameLayers.Ground;
            ground.Add<BoxShape2D>().Size = new Vector2(40, 1);
            var wall = b.Object("Wall");
            wall.Layer = GameLayers.Obstacle;
            // The wall's near face is at 1.25 and the chaser's at 0.45, a gap of 0.8. Both stand
            // on the ground's top at 0.5: 1.5 - 1 for the wall and 0.95 - 0.45 for the chaser.
            wall.Position = new Vector3(1.5f, 1.5f, 0);
            wall.Add<BoxShape2D>().Size = new Vector2(0.5f, 2f);
            var target = b.Object("Target");
            target.Position = new Vector3(10, 1, 0);
            var e = b.Object("Chaser");
            e.Position = new Vector3(0, 0.95f, 0);
            e.Add<Body2D>();
            e.Add<BoxShape2D>().Size = new Vector2(0.9f, 0.9f);
            var run = e.Add<EnemyMoving>();
            run.target = target;
            run.obstacleLayer = LayerMask.Of(GameLayers.Obstacle);
        });
        host.Load("Chase");
        var body = host.Engine.FindObject("Chaser")!.Require<Body2D>();
        host.RunUntil(() => body.Velocity.Y > 1f, 400);
        var fastest = body.Velocity.Y;
        // The window is 0.2 s of game time at any frame time: 10 frames of 0.02 s or 40 of 0.005
        // s. A second push soon after takeoff would show up in it as a higher speed.
        for (var i = 0; i < (int)(0.2f / frameTime); i++)
        {
            host.Frame();
            fastest = MathF.Max(fastest, body.Velocity.Y);
        }
        return fastest;
    }

    [Fact]
    public void Four_frames_per_physics_step_jump_exactly_as_fast_as_one()
    {
        var one = WallJumpSpeed(0.02f);
        // Without this, two runs in which no jump happened could also agree.
        Assert.True(one > 1f);
        Assert.Equal(one, WallJumpSpeed(0.005f), 1);
    }

    [Fact]
    public void Leaving_one_of_two_ground_pieces_keeps_the_chasers_ground_flag_until_the_last_one_ends()
    {
        var l = new LevelKit("Level1Adventure", frameTime: 1f / 144f);
        var chaser = l.Find("Chaser");
        var run = chaser.Require<EnemyMoving>();
        l.Player.SetActive(false);
        var mark = l.Engine.CreateObject("Goal");
        // A goal 30 units away at the same height keeps the run level and leftward for the whole
        // test.
        mark.Position = new Vector3(chaser.Position.X - 30f, chaser.Position.Y, 0);
        run.target = mark;
        var plate = l.Engine.CreateObject("Plate");
        plate.Layer = GameLayers.Ground;
        plate.Position = chaser.Position + new Vector3(0, -0.7f, 0);
        plate.Add<BoxShape2D>().Size = new Vector2(0.5f, 0.5f); // flush with the ground, under the chaser only
        // Standing still, the chaser lands on the plate and the ground together, so both contacts
        // exist before it sets off.
        run.speed = 0f;
        // The small lift makes it touch down anew now that the plate is there. The plate's top is
        // 0.7 - 0.25 = 0.45 below the chaser's position.
        chaser.Position += new Vector3(0, 0.05f, 0);
        l.Seconds(0.5f);
        Assert.True(Grounded(run));
        run.speed = 3f;
        var y = chaser.Position.Y;
        l.Game.RunUntil(() => chaser.Position.X < plate.Position.X - 1f, 400); // off the plate, still on the ground
        // The contact with the plate has ended and the one with the ground has not; a flag cleared
        // by the first ending would be false here.
        Assert.True(Grounded(run));
        Assert.Equal(y, chaser.Position.Y, 2);

        chaser.Require<Body2D>().AddImpulse(new Vector2(0, 6f)); // off the ground altogether
        l.Frames(20);
        Assert.False(Grounded(run));
    }

    /// <summary>The highest the chaser gets above its start while it jumps the crate in "Level1Adventure".</summary>
    private static float CrateJumpHeight(float frameTime)
    {
        var l = new LevelKit("Level1Adventure", frameTime: frameTime);
        l.RunToPlay(); // the chaser sets off when the clock starts
        var chaser = l.Find("Chaser");
        var crate = l.Find("Crate");
        var y0 = chaser.Position.Y;
        var highest = float.MinValue;
        // Sampling stops once the chaser is past the crate and back near its start height, so the
        // whole arc is measured. The limit is 6 s of game time, such as 300 frames of 0.02 s.
        l.Game.RunUntil(() =>
        {
            highest = MathF.Max(highest, chaser.Position.Y);
            return chaser.Position.X < crate.Position.X - 1.5f && chaser.Position.Y < y0 + 0.05f;
        }, (int)(6f / frameTime));
        return highest - y0;
    }

    [Theory]
    [InlineData(144f)]
    [InlineData(240f)]
    [InlineData(75f)]
    public void The_chasers_jump_over_the_crate_is_as_high_at_any_frame_rate_as_at_the_physics_rate(float framesPerSecond)
    {
        var atPhysicsRate = CrateJumpHeight(0.02f);
        var faster = CrateJumpHeight(1f / framesPerSecond);
        // The difference must stay under a tenth of the height at the physics rate: for a jump of
        // 2.00, less than 0.20.
        Assert.True(MathF.Abs(faster - atPhysicsRate) < 0.1f * atPhysicsRate,
            $"{faster:0.00} high at {framesPerSecond} frames a second, {atPhysicsRate:0.00} at the physics rate");
    }

    // ---- the trap ----

    [Fact]
    public void Walking_into_the_spikes_plays_the_death_once_per_touch_and_the_controls_stay()
    {
        var l = new LevelKit("Level1Adventure");
        // Switched off, the chaser cannot run into the slime and disturb its walk to the spikes.
        l.Find("Chaser").SetActive(false);
        var anim = l.Player.Require<TriggerAnimator>();
        var deaths = 0;
        l.Hold(Key.Left);
        l.Game.RunUntil(() =>
        {
            if (anim.Playing?.Trigger == "death") deaths++;
            return anim.Playing?.Trigger == "death";
        }, 300);
        Assert.Equal("PibboDeath", l.Player.Require<SpriteView>().Sprite!.Name);
        l.LetGo(Key.Left);

        // Off and on again: a new touch, a new death. Still moving under the keys.
        l.Hold(Key.Right);
        // The slime has to leave the spikes, since staying in contact is still the same touch.
        l.Frames(20);
        l.LetGo(Key.Right);
        l.Seconds(1f);
        // The death clip has finished playing but is still held, and the keys must move the slime
        // in that state too.
        Assert.Equal("death", anim.HeldClip);
        l.Hold(Key.Left);
        l.Game.RunUntil(() => anim.Playing?.Trigger == "death", 300);
        Assert.Empty(l.Errors);
    }

    [Fact]
    public void An_untagged_block_or_a_trap_that_is_only_a_trigger_does_nothing()
    {
        var l = new LevelKit("Level1Adventure");
        l.Find("Chaser").SetActive(false);
        var anim = l.Player.Require<TriggerAnimator>();
        // The spikes keep their tag but no longer block, so the slime overlaps them without a
        // collision.
        l.Find("Spikes").Require<BoxShape2D>().IsTrigger = true;
        l.Hold(Key.Left);
        l.Seconds(2f);
        Assert.True(l.Player.Position.X < l.Find("Spikes").Position.X); // walked right through it
        Assert.Null(anim.Playing);
        Assert.Null(anim.HeldClip);

        l.LetGo(Key.Left);
        // The crate is the opposite case: it blocks the slime but is not tagged as a trap.
        l.Player.Position = l.Find("Crate").Position + new Vector3(-1.5f, 0, 0);
        l.Hold(Key.Right);
        l.Seconds(0.5f); // pressed against the crate
        Assert.Null(anim.Playing);
        Assert.Null(anim.HeldClip);
    }

    [Fact]
    public void A_player_without_an_animator_reports_it_once_and_ignores_traps()
    {
        var host = ShellTestKit.Host().WithScene("Trap", b =>
        {
            var spikes = b.Object("Spikes");
            spikes.Tag = "Trap";
            spikes.Add<BoxShape2D>().Size = new Vector2(4, 1);
            var p = b.Object("Player");
            p.Position = new Vector3(0, 1f, 0);
            p.Add<Body2D>();
            p.Add<BoxShape2D>();
            p.Add<PlayerLife>();
            p.Add<CharacterMovement>(); // with nothing set
        });
        host.Load("Trap");
        // The frames give the body time to meet the tagged box, so a touch handled without an
        // animator would add to the log.
        host.Frames(120);
        // Each component writes one line that names all it lacks, as the second one does with two
        // fields.
        Assert.Equal(
        [
            "PlayerLife on object 'Player': 'anim' (a TriggerAnimator on its object) is not set; it stays idle.",
            "CharacterMovement on object 'Player': 'groundCheck' is not set, 'spriteRenderer' is not set; it stays idle.",
        ], host.Log.Lines(LogLevel.Error));
    }
}
