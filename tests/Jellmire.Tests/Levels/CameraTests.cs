/*
 * Steps the two level cameras a known number of times and compares their positions with sums done
 * by hand. PlayerCamera covers a fixed fraction of the way in each physics step and turns to its
 * target, while CameraFollow eases by speed times frame time and keeps its turn and depth. Player
 * and Follow each build a bare scene with one camera and one target, and the last two tests check
 * the cameras as the real levels set them up. The frame time matters throughout, since it decides
 * how far one frame moves a camera.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Tests.Levels;

public class CameraTests
{
    /// <summary>
    /// The camera starts at the origin and the target at (8, 0, 0), so with no offset there are 8
    /// units to cover.
    /// </summary>
    private static (HeadlessHost Host, PlayerCamera Camera, SceneObject Target) Player(float smoothSpeed, Vector3 offset)
    {
        PlayerCamera cam = null!;
        SceneObject target = null!;
        // Frames of exactly one physics step each.
        var host = LevelFixture.Scene(b =>
        {
            target = b.Point("Target", 8, 0);
            cam = b.Object("Camera").Add<PlayerCamera>();
            cam.target = target;
            cam.smoothSpeed = smoothSpeed;
            cam.offset = offset;
        }, frameTime: 0.02f);
        return (host, cam, target);
    }

    private static void AssertLooksAt(SceneObject camera, Vector3 point)
    {
        var want = Vector3.Normalize(point - camera.Position);
        // The point must not be the camera's own position: a zero vector normalizes to NaN, and
        // the comparison then fails.
        Assert.True(Vector3.Distance(want, camera.Forward) < 1e-4f, $"forward {camera.Forward}, toward the target {want}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    public void The_player_camera_covers_its_fraction_of_the_way_per_physics_step_and_looks_at_the_target(float smoothSpeed, float covered)
    {
        var offset = new Vector3(0, 2, -10);
        var (host, cam, target) = Player(smoothSpeed, offset);
        var goal = target.Position + offset;
        host.Frame();
        // From the origin, a fraction of the way is that fraction of the goal: 0.125 of (8, 2,
        // -10) is (1, 0.25, -1.25). Fractions above 1 or below 0 count as 1 and 0.
        Assert.Equal(goal * covered, cam.Owner.Position);
        AssertLooksAt(cam.Owner, target.Position);
    }

    [Theory]
    [InlineData(0f, 6f)]  // straight above the target: looks down
    [InlineData(0f, -6f)] // straight below: looks up
    public void The_player_camera_looks_at_a_target_straight_below_or_above_it(float x, float y)
    {
        // A smooth speed of 0 keeps the camera where the next line puts it, so only its turn is
        // tested. Looking straight up or down is the special case, as the view is then parallel to
        // the up axis.
        var (host, cam, target) = Player(0f, Vector3.Zero);
        cam.Owner.Position = target.Position + new Vector3(x, y, 0);
        host.Frame();
        AssertLooksAt(cam.Owner, target.Position);
        Assert.Equal(-Math.Sign(y), cam.Owner.Forward.Y, 5);
    }

    [Fact]
    public void The_default_player_camera_leaves_seven_of_eight_units_after_one_step_and_only_moves_in_physics_steps()
    {
        var (host, cam, _) = Player(0.125f, Vector3.Zero);
        host.Frame();
        // 8 × (1 - 0.125) = 7.
        Assert.Equal(7f, Vector3.Distance(cam.Owner.Position, new Vector3(8, 0, 0)), 5);
        // At time scale 0 frames still run but physics steps do not, so a camera moved per frame
        // would drift here.
        host.Engine.Time.TimeScale = 0f;
        var at = cam.Owner.Position;
        host.Frames(20);
        Assert.Equal(at, cam.Owner.Position);
    }

    private static (HeadlessHost Host, CameraFollow Camera, SceneObject Player) Follow(Vector3 cameraAt, float frameTime = 0.1f)
    {
        CameraFollow cam = null!;
        SceneObject player = null!;
        var host = LevelFixture.Scene(b =>
        {
            player = b.Point("Player", 0, 0);
            var o = b.Object("Camera");
            o.Position = cameraAt;
            // The camera starts with a turn of 10 degrees, so resetting the rotation would be
            // noticed as well as changing it.
            o.Rotation = VectorMath.RotationZ(10f);
            cam = o.Add<CameraFollow>();
            cam.player = player;
        }, frameTime);
        return (host, cam, player);
    }

    [Fact]
    public void The_follow_camera_eases_by_speed_times_frame_time_never_aims_below_its_start_and_never_turns_or_changes_depth()
    {
        var (host, cam, player) = Follow(new Vector3(0, 1, -10));
        var turn = cam.Owner.Rotation;

        player.Position = new Vector3(10, -5, 3); // below the start height: aims at the start height
        host.Frame();
        Assert.Equal(new Vector3(2f, 1f, -10f), cam.Owner.Position); // 2/s × 0.1 s = a fifth of the way
        // Each frame leaves four fifths of the distance, so 50 frames shrink the remaining 8 units
        // to about 0.0001.
        host.Frames(50);
        Assert.Equal(1f, cam.Owner.Position.Y);
        Assert.Equal(10f, cam.Owner.Position.X, 2);

        player.Position = new Vector3(10, 6, 3); // above it: rises toward the player
        host.Frame();
        // A fifth of the way from 1 to 6 is 1 unit, hence 2.
        Assert.Equal(2f, cam.Owner.Position.Y, 4);
        Assert.Equal(-10f, cam.Owner.Position.Z);
        Assert.Equal(turn, cam.Owner.Rotation);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_long_frame_lands_the_follow_camera_on_its_goal(float frameTime)
    {
        var (host, cam, player) = Follow(new Vector3(0, 0, -10), frameTime);
        player.Position = new Vector3(-7, 3, 0);
        host.Frame();
        // Speed 2 times 0.5 s is exactly 1, and times 2 s is 4, which must count as 1 or the
        // camera would overshoot. The depth stays at -10.
        Assert.Equal(new Vector3(-7, 3, -10), cam.Owner.Position);
    }

    [Fact]
    public void The_follow_camera_holds_still_while_paused()
    {
        var (host, cam, player) = Follow(new Vector3(0, 0, -10));
        player.Position = new Vector3(5, 0, 0);
        host.Engine.Time.TimeScale = 0f;
        host.Frames(10);
        Assert.Equal(new Vector3(0, 0, -10), cam.Owner.Position);
    }

    [Fact]
    public void Level_1_camera_keeps_the_opening_view_and_eases_after_the_slime_when_it_moves()
    {
        var run = LevelKit.AtLoad("Level 1", 0.02f);
        var cam = run.Component<PlayerCamera>();
        Assert.Same(run.Find("Player"), cam.target);
        var start = cam.Owner.Position;
        run.Game.Frames(10);
        Assert.Equal(start.X, cam.Owner.Position.X, 3);

        cam.target.Position += new Vector3(8, 0, 0);
        run.Game.Frame();
        // One physics step covers an eighth of the 8 units.
        Assert.Equal(start.X + 1f, cam.Owner.Position.X, 2);
    }

    [Fact]
    public void Level_2_camera_follows_the_slime_sideways_from_the_start()
    {
        var run = LevelKit.AtLoad("Level 2", 0.1f);
        var cam = run.Component<CameraFollow>();
        Assert.Same(run.Find("Player"), cam.player);
        var start = cam.Owner.Position;
        // 100 frames of 0.1 s are 10 s of easing, enough to close the gap to two decimals.
        run.Game.Frames(100);
        Assert.Equal(cam.player.Position.X, cam.Owner.Position.X, 2);
        Assert.Equal(start.Y, cam.Owner.Position.Y); // the slime stands below the camera's start height
        Assert.Equal(start.Z, cam.Owner.Position.Z);
    }
}
