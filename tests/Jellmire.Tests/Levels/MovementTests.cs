/*
 * Plays the slime's different movers in loaded levels and checks speed, facing, jumping and
 * landing. LevelKit lets the slime settle before a test starts, so a position read at the top is
 * its resting place. Press, Release, Hold and LetGo run one frame themselves, which counts towards
 * the distances and speeds checked after them. Calls on Ui or directly on a component run no
 * frame, and tests use them where two inputs must fall into the same frame.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Tests.Levels;

/// <summary>The slime's movers in the levels that use them.</summary>
public class MovementTests
{
    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 3")]
    [InlineData("Level1Adventure")]
    [InlineData("Level1Test")]
    [InlineData("Level1")]
    public void Every_side_view_level_stands_the_slime_on_the_ground_without_errors(string scene)
    {
        var l = new LevelKit(scene);
        l.Seconds(1f);
        // Both values are rounded to one decimal, so a resting height that rounds to -3.1 passes.
        Assert.Equal(-3.095f, l.Player.Position.Y, 1);
        Assert.Empty(l.Errors);
    }

    // ---- "Level 1": on-screen buttons held with the pointer ----

    [Fact]
    public void Held_buttons_walk_the_slime_and_it_faces_the_way_it_moves_left_winning_over_right()
    {
        var l = new LevelKit("Level 1");
        var view = l.Player.Require<SpriteView>();
        var x0 = l.Player.Position.X;

        l.Press("RightButton");
        // With the frame inside Press this makes 21 frames, or 0.35 s: at 5 units a second about
        // 1.75 units, well over the 1.2 asked for below.
        l.Frames(20);
        Assert.Equal(5f, l.PlayerBody.Velocity.X, 3);
        Assert.False(view.FlipX);
        Assert.True(l.Player.Position.X > x0 + 1.2f, $"x {l.Player.Position.X}");

        // A second pointer holds left as well: left wins and the sprite turns.
        l.Ui.PressAt(l.CenterOf("LeftButton"), pointerId: 1);
        l.Frames(2);
        Assert.Equal(-5f, l.PlayerBody.Velocity.X, 3);
        Assert.True(view.FlipX);

        // Both pointers are let go before a frame runs, so the slime never gets a frame with only
        // the right button held.
        l.Ui.ReleaseAt(l.CenterOf("LeftButton"), pointerId: 1);
        l.Release("RightButton");
        l.Frames(1);
        Assert.Equal(0f, l.PlayerBody.Velocity.X, 3); // stops at once
        Assert.True(view.FlipX);                       // and keeps facing the last way
        Assert.Empty(l.Errors);
    }

    [Fact]
    public void Jump_leaves_the_ground_a_press_in_the_air_is_dropped_and_it_lands_again()
    {
        var l = new LevelKit("Level 1");
        var groundY = l.Player.Position.Y;
        l.Press("JumpButton");
        // Read after the single frame inside Press, before gravity has visibly slowed the jump.
        Assert.Equal(5f, l.PlayerBody.Velocity.Y, 2);
        l.Release("JumpButton");
        l.Frames(15);
        Assert.True(l.Player.Position.Y > groundY + 0.5f, $"y {l.Player.Position.Y}");

        l.Press("JumpButton"); // in the air: not kept for later
        l.Release("JumpButton");
        l.Seconds(1.5f);
        Assert.Equal(groundY, l.Player.Position.Y, 1);
        Assert.Equal(0f, l.PlayerBody.Velocity.Y, 1);
    }

    [Fact]
    public void A_jump_pressed_on_ground_waits_for_the_landing_when_the_next_ground_test_fails()
    {
        var l = new LevelKit("Level 1");
        var mover = l.Component<CharacterMovement>();
        // Called directly because Press would run a frame and let the jump happen before the slime
        // is lifted.
        mover.OnJumpPressed(); // grounded now
        l.Player.Position += new Vector3(0, 2f, 0); // lifted before the next frame's test
        l.Frames(1);
        Assert.True(l.PlayerBody.Velocity.Y <= 0f);
        l.Game.RunUntil(() => l.PlayerBody.Velocity.Y > 4f, 200);
        // The lift puts the slime at about -1.1 and it rests at about -3.1, so a jump seen below
        // -2.8 must have started at the landing.
        Assert.True(l.Player.Position.Y < -2.8f, $"jumped at {l.Player.Position.Y}, not on landing");
    }

    [Fact]
    public void The_crate_counts_as_ground_for_the_button_mover()
    {
        var l = new LevelKit("Level 1");
        var crate = l.Find("Crate");
        // Dropped from above the crate's centre, so it has to land on the crate by itself before
        // the jump is tried.
        l.Player.Position = crate.Position + new Vector3(0, 1.2f, 0);
        l.Seconds(1f);
        Assert.True(l.Player.Position.Y > crate.Position.Y + 0.7f, "the slime sank into the crate");
        l.Press("JumpButton");
        Assert.Equal(5f, l.PlayerBody.Velocity.Y, 2);
    }

    // ---- "Level1Adventure": the keyboard ----

    [Fact]
    public void The_horizontal_axis_sets_the_speed_each_physics_step_and_space_jumps_once_per_press()
    {
        var l = new LevelKit("Level1Adventure");
        // Switched off so that the chaser cannot reach the slime and disturb the run.
        l.Find("Chaser").SetActive(false);
        var x0 = l.Player.Position.X;
        l.Hold(Key.D);
        // 31 frames with the one in Hold, a little over half a second: about 2.6 units at speed 5.
        l.Frames(30);
        Assert.Equal(5f, l.PlayerBody.Velocity.X, 3);
        Assert.True(l.Player.Position.X > x0 + 2f);
        l.LetGo(Key.D);
        l.Frames(2);
        Assert.Equal(0f, l.PlayerBody.Velocity.X, 3);

        var groundY = l.Player.Position.Y;
        l.Hold(Key.Space);
        Assert.Equal(7f, l.PlayerBody.Velocity.Y, 1);
        l.Seconds(2f); // still held after landing: no second jump
        Assert.Equal(groundY, l.Player.Position.Y, 1);
        l.LetGo(Key.Space);

        l.Hold(Key.Left);
        l.Frames(3);
        Assert.Equal(-5f, l.PlayerBody.Velocity.X, 3);
        Assert.Empty(l.Errors);
    }

    [Fact]
    public void MoveRight_lasts_only_until_the_next_physics_step_writes_the_axis_again()
    {
        // A frame as long as a physics step, so the single frame below brings the step that
        // overwrites the speed.
        var l = new LevelKit("Level1Adventure", frameTime: 0.02f);
        l.Find("Chaser").SetActive(false);
        var mover = l.Component<PlrMovement>();
        mover.MoveRight();
        Assert.Equal(5f, l.PlayerBody.Velocity.X, 3);
        l.Frames(1);
        Assert.Equal(0f, l.PlayerBody.Velocity.X, 3);
    }

    [Fact]
    public void Leaving_one_of_two_ground_pieces_keeps_the_ground_flag_so_space_still_jumps()
    {
        var l = new LevelKit("Level1Adventure", frameTime: 1f / 144f);
        l.Find("Chaser").SetActive(false);
        // A second "ground" piece flush with the ground, under the slime only.
        var step = l.Engine.CreateObject("Step");
        step.Tag = "ground";
        step.Layer = GameLayers.Ground;
        // The piece is 0.5 high and centred 0.25 below the slime's position, so its top is level
        // with where the slime stands.
        step.Position = l.Player.Position + new Vector3(0, -0.25f, 0);
        step.Add<BoxShape2D>().Size = new Vector2(0.6f, 0.5f);
        // Lifted so that it falls again and touches both ground pieces on landing.
        l.Player.Position += new Vector3(0, 0.3f, 0);
        l.Seconds(0.5f);
        Assert.True((bool)LevelKit.Private(l.Component<PlrMovement>(), "isGrounded")!);

        l.Hold(Key.Right);
        // The piece ends 0.3 from its centre, so at 1.2 the slime has left it and stands on the
        // main ground alone.
        l.Game.RunUntil(() => l.Player.Position.X > step.Position.X + 1.2f, 400);
        l.LetGo(Key.Right);
        l.Frames(5);
        Assert.True((bool)LevelKit.Private(l.Component<PlrMovement>(), "isGrounded")!);
        var y = l.Player.Position.Y;
        l.Hold(Key.Space);
        l.Frames(10);
        Assert.True(l.Player.Position.Y > y + 0.3f, $"the slime stayed at {l.Player.Position.Y}, from {y}");
    }

    // ---- "Level 2": the top-down mover on the fixed joystick ----

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    public void The_stick_turns_the_slime_to_face_it(float x, float y, float z)
    {
        // Zero means facing up, and turning right counts as negative. A stick at rest leaves the
        // slime at zero as well.
        var l = new LevelKit("Level 2");
        var c = l.CenterOf("MoveStick");
        l.PressAt(c + new Vector2(x, y) * 150f);
        var turn = l.Player.RotationZ;
        // Compares the difference and not the raw angles, as 180 and -180 are the same heading.
        Assert.Equal(0f, AimStickTests.Turn(turn - z), 2);
    }

    [Fact]
    public void The_top_down_mover_moves_by_speed_times_the_physics_step_and_stops_at_rest()
    {
        var l = new LevelKit("Level 2", frameTime: 0.02f);
        var start = l.Player.Position;
        l.PressAt(l.CenterOf("MoveStick") + new Vector2(150f, 0));
        l.Frames(10);
        // The press's frame read the stick after its physics step; the ten frames after it made ten steps of 4 × 0.02.
        Assert.Equal(start.X + 10 * 0.08f, l.Player.Position.X, 2);
        Assert.Equal(start.Y, l.Player.Position.Y, 2);
        l.ReleaseAt(l.CenterOf("MoveStick") + new Vector2(150f, 0));
        // Read after the release's own frame, which may still have moved the slime before the
        // stick was seen at rest.
        var x = l.Player.Position.X;
        l.Frames(10);
        Assert.Equal(x, l.Player.Position.X, 2);
        Assert.Equal(0f, l.Player.RotationZ, 2);
    }

    // ---- "Level1Test": buttons that the controller wires itself ----

    [Fact]
    public void A_click_sets_off_until_a_stop_and_both_ways_at_once_stand_still()
    {
        var l = new LevelKit("Level1Test");
        var x0 = l.Player.Position.X;
        l.Click("RightButton");
        l.Seconds(0.5f);
        // Half a second at speed 5 is 2.5 units; the margin of 0.2 allows for the frames around
        // the click.
        Assert.InRange(l.Player.Position.X - x0, 2.3f, 2.7f); // 5 units a second, still going after the release

        l.Click("StopButton");
        var x1 = l.Player.Position.X;
        l.Seconds(0.5f);
        Assert.Equal(x1, l.Player.Position.X, 3);

        l.Click("LeftButton"); // its release stops a rightward run; the click sets off left
        l.Seconds(0.5f);
        Assert.True(l.Player.Position.X < x1 - 2f);

        // Going through the button component skips the pointer release that would have stopped the
        // leftward run.
        l.Find("RightButton").Require<Jellmire.Engine.UI.UiButton>().Click(); // a click alone, no release: both flags
        l.Frames(1);
        var x2 = l.Player.Position.X;
        l.Seconds(0.5f);
        Assert.Equal(x2, l.Player.Position.X, 3);
    }

    [Fact]
    public void A_run_that_nobody_stops_ends_at_the_wall_and_stays_in_view()
    {
        var l = new LevelKit("Level1Test");
        l.Player.Position = new Vector3(5f, l.Player.Position.Y, 0); // past the crate, which stops it too
        l.Click("RightButton");
        l.Seconds(3f);
        // Three seconds at speed 5 would carry it 15 units, to about 20, so only the wall can
        // explain a stop here.
        Assert.InRange(l.Player.Position.X, 8.5f, 9.7f);
        Assert.Equal(-3.095f, l.Player.Position.Y, 1);
    }

    [Fact]
    public void Jump_clicks_add_impulses_with_no_ground_test()
    {
        var l = new LevelKit("Level1Test");
        // The slime in this level moves on a Body3D, so the kit's PlayerBody, which requires a
        // Body2D, is not used.
        var body = l.Player.Require<Body3D>();
        l.Click("JumpButton");
        Assert.Equal(6f, body.Velocity.Y, 0);
        var vy = body.Velocity.Y;
        l.Click("JumpButton"); // in the air
        // Tells adding from setting: the speed was at least 5.5, so a second click that merely set
        // it to 6 would stay short of the 10.5 or more needed.
        Assert.True(body.Velocity.Y > vy + 5f, $"vy {body.Velocity.Y}");
        l.Seconds(3f);
        Assert.Equal(-3.095f, l.Player.Position.Y, 2); // back on the floor
    }

    [Fact]
    public void ButtonHold_reports_a_press_until_its_release()
    {
        var l = new LevelKit("Level1Adventure");
        var hold = l.Component<ButtonHold>();
        Assert.False(hold.IsPressed());
        l.Press("EmoteButton");
        Assert.True(hold.IsPressed());
        // The pointer is released far from the button, so the hold has to end with the press
        // itself and not with a release over the button.
        l.ReleaseAt(new Vector2(5, 5)); // let go away from it: the press still ends
        Assert.False(hold.IsPressed());
    }
}
