/*
 * Drives the shooting controls of four scenes with keys, sticks and buttons, then reads the shots
 * that result. Each test loads its own LevelKit, sends input through it, lets frames pass, and
 * looks up live shots by object name, "GooShot" or "GooShotArc". Speed and direction come from the
 * shot's Body2D. Pointer positions are offsets from the stick's centre, with y upward, and waits
 * are chosen around each scheme's interval and shot lifetime, so changing either in a scene shifts
 * the counts expected here.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>Each level's fire scheme: what fires, where the shot goes, how fast, and how long it lives.</summary>
public class FireSchemeTests
{
    private static Body2D BodyOf(SceneObject shot) => shot.Require<Body2D>();

    // ---- "Level1Adventure": aimed with the axes, fires on a clock once aimed ----

    [Fact]
    public void Keyboard_aim_fires_nothing_before_the_first_aim_then_every_interval_the_last_way_aimed()
    {
        var l = new LevelKit("Level1Adventure");
        // The chaser is switched off so that it cannot push the slime about while the test waits.
        l.Find("Chaser").SetActive(false);
        l.Seconds(1f);
        Assert.Empty(l.Live("GooShot"));

        l.Hold(Key.Up);
        l.LetGo(Key.Up);
        var bar = l.Find("AimBar").Require<UiElement>();
        Assert.Equal(0f, bar.Width); // back at rest: the bar hides, the aim stays
        Assert.Equal(90f, bar.Owner.RotationZ, 1);
        l.Seconds(1f);
        var shots = l.Live("GooShot");
        Assert.InRange(shots.Count, 5, 6); // one each 0.2 s, with no key held
        foreach (var s in shots)
        {
            Assert.Equal(new Vector2(0, 10), BodyOf(s).Velocity);
            Assert.Equal(0f, BodyOf(s).GravityScale);
        }
        // All shots fly straight up at the same speed without gravity, so the highest one is the
        // oldest.
        var first = shots.OrderBy(s => s.Position.Y).Last();
        Assert.True(first.Require<SpriteView>().Sprite is not null);
        l.Seconds(3.05f);
        Assert.True(first.IsDestroyed); // 3 s after it was made
    }

    [Fact]
    public void A_diagonal_aim_longer_than_one_gives_the_full_bar_and_the_unit_direction()
    {
        var l = new LevelKit("Level1Adventure");
        l.Find("Chaser").SetActive(false);
        // Pressing through Ui runs no frame, so both keys count from the same frame. The aim is
        // then (1, 1), about 1.41 long; the bar stops at 220 and the shot gets 10 units a second
        // in total, about 7.07 on each axis.
        l.Ui.HoldKey(Key.Right);
        l.Ui.HoldKey(Key.Up);
        l.Frames(1);
        var bar = l.Find("AimBar").Require<UiElement>();
        Assert.Equal(220f, bar.Width, 2);
        Assert.Equal(45f, bar.Owner.RotationZ, 1);
        l.Seconds(0.3f);
        var v = BodyOf(l.Live("GooShot")[0]).Velocity;
        Assert.Equal(10f, v.Length(), 3);
        Assert.Equal(v.X, v.Y, 3);
    }

    [Fact]
    public void With_no_interval_a_shot_leaves_in_every_frame_once_aimed()
    {
        var l = new LevelKit("Level1Adventure");
        l.Find("Chaser").SetActive(false);
        l.Component<NewAimedShooting>().shootInterval = 0f;
        l.Hold(Key.A);
        l.Frames(9);
        // Ten rather than nine, because Hold runs a frame of its own and the first shot already
        // leaves in it.
        Assert.Equal(10, l.Live("GooShot").Count);
    }

    // ---- "Level 2": the aiming stick turns the fire point and fires while off centre ----

    [Fact]
    public void The_stick_fires_at_once_then_once_a_second_while_held_along_the_turned_fire_point()
    {
        var l = new LevelKit("Level 2");
        var firePoint = l.Find("FirePoint");
        var c = l.CenterOf("AimStick");
        l.PressAt(c + new Vector2(0, 100)); // straight up
        var shots = l.Live("GooShot");
        Assert.Single(shots);
        // The stick turns the fire point before the shot is made, so shot, velocity and fire point
        // all share the 90 degrees.
        Assert.Equal(90f, firePoint.RotationZ, 1);
        Assert.Equal(0f, BodyOf(shots[0]).Velocity.X, 3);
        Assert.Equal(10f, BodyOf(shots[0]).Velocity.Y, 3);
        Assert.Equal(90f, shots[0].RotationZ, 1);
        Assert.Equal(firePoint.Position.X, shots[0].Position.X, 1);

        l.Seconds(0.95f);
        Assert.Single(l.Live("GooShot"));
        // 0.95 s and 0.1 s bring the time to 1.05 s, just past the one-second wait.
        l.Seconds(0.1f);
        Assert.Equal(2, l.Live("GooShot").Count);

        l.ReleaseAt(c + new Vector2(0, 100));
        // This ends about 1.85 s after the first shot, still inside the two-second lifetime, so
        // both shots remain to be counted.
        l.Seconds(0.8f);
        Assert.Equal(2, l.Live("GooShot").Count); // let go: no more
    }

    [Fact]
    public void A_new_press_fires_at_once_only_after_the_last_shot_s_wait_and_shots_end_after_two_seconds()
    {
        var l = new LevelKit("Level 2");
        var c = l.CenterOf("AimStick");
        l.PressAt(c + new Vector2(100, 0));
        var first = l.Live("GooShot").Single();
        l.ReleaseAt(c + new Vector2(100, 0));
        l.Seconds(0.3f);
        // The wait belongs to the shooter, not to the press: 0.3 s after the first shot a new
        // press has to wait, and 0.75 s later, at 1.05 s, the held stick has fired again.
        l.PressAt(c + new Vector2(100, 0));
        Assert.Single(l.Live("GooShot")); // the wait still runs
        l.Seconds(0.75f);
        Assert.Equal(2, l.Live("GooShot").Count);

        // The template's own lifetime: gone 2 s after the shot started.
        Assert.False(first.IsDestroyed);
        l.Seconds(1f);
        Assert.True(first.IsDestroyed);
        // The stick is still held and the second shot is only about a second old, so there is a
        // live shot to look at.
        Assert.Equal(0f, l.Live("GooShot")[0].Require<Body2D>().GravityScale);
    }

    [Fact]
    public void A_fire_rate_of_zero_allows_the_first_shot_and_no_later_one()
    {
        var l = new LevelKit("Level 2");
        // Zero here is a rate and means no further shot, the opposite of a zero shootInterval in
        // the adventure, which fires in every frame.
        l.Component<PlayerShooting>().fireRate = 0f;
        l.PressAt(l.CenterOf("AimStick") + new Vector2(100, 0));
        var shot = l.Live("GooShot").Single();
        l.Seconds(1.5f);
        // At 1.5 s the shot is inside its two-second life, and being the same object shows that it
        // was not replaced by a newer one.
        Assert.Same(shot, l.Live("GooShot").Single());
        l.Seconds(1.5f);
        Assert.Empty(l.Live("GooShot")); // the one shot has ended, nothing followed
    }

    [Fact]
    public void Projectile_removes_its_shot_after_its_lifetime_of_game_time_and_waits_through_a_pause()
    {
        var l = new LevelKit("Level 2");
        l.PressAt(l.CenterOf("AimStick") + new Vector2(100, 0));
        var shot = l.Live("GooShot").Single();
        l.ReleaseAt(l.CenterOf("AimStick") + new Vector2(100, 0));
        l.Seconds(1f);
        l.Click("PauseButton");
        // The lifetime is split around the pause: one second before and one after make up the two
        // seconds of game time, while the five paused seconds alone would outlast it.
        l.Seconds(5f);
        Assert.False(shot.IsDestroyed);
        var x = shot.Position.X;
        l.Click("ResumeButton");
        Assert.Equal(x, shot.Position.X, 3); // it did not fly while paused
        l.Seconds(1f);
        Assert.True(shot.IsDestroyed);
    }

    // ---- "Level1Test": drag-to-shoot, and the bar that fires on "Fire1" ----

    [Fact]
    public void A_tap_on_the_pivot_fires_nothing_and_a_tap_elsewhere_fires_one_shot_toward_it()
    {
        var l = new LevelKit("Level1Test");
        var c = l.CenterOf("ShootStick");
        // A press exactly on the pivot gives no direction to shoot in.
        l.PressAt(c);
        l.ReleaseAt(c);
        Assert.Empty(l.Live("GooShot"));

        l.PressAt(c + new Vector2(-30, 30));
        l.ReleaseAt(c + new Vector2(-30, 30));
        var shot = l.Live("GooShot").Single();
        var v = BodyOf(shot).Velocity;
        Assert.Equal(10f, v.Length(), 3); // full speed for a short drag
        Assert.Equal(-v.X, v.Y, 3);
        Assert.True(v.X < 0);
        // At about 7.07 units a second to the left, 0.2 units is less than 0.03 s of flight, so
        // the shot must have started at the shoot point.
        Assert.InRange(shot.Position.X - l.Find("ShootPoint").Position.X, -0.2f, 0f); // one physics step out
    }

    [Fact]
    public void A_long_drag_stops_the_knob_on_the_circle_and_the_lift_puts_everything_back()
    {
        var l = new LevelKit("Level1Test");
        var c = l.CenterOf("ShootStick");
        var knob = l.Find("ShootStick").FindChild("Knob")!.Require<UiElement>();
        var line = l.Find("WhiteDot").Require<UiElement>();
        var start = knob.AnchoredPosition;
        l.PressAt(c + new Vector2(10, 0));
        l.MoveTo(c + new Vector2(0, 250));
        // The pull of 250 is cut to 100 in the same direction. The line takes that cut length and
        // keeps its thickness of 10.
        Assert.Equal(new Vector2(0, 100), knob.AnchoredPosition);
        Assert.Equal(new Vector2(10, 100), line.Size);
        Assert.Equal(90f, line.Owner.RotationZ, 1);

        l.ReleaseAt(c + new Vector2(0, 250));
        Assert.Equal(start, knob.AnchoredPosition);
        Assert.Equal(new Vector2(10, 10), line.Size);
        Assert.Equal(90f, line.Owner.RotationZ, 1); // the line keeps its turn
        Assert.Single(l.Live("GooShot"));
    }

    [Fact]
    public void A_drag_that_ends_back_on_the_pivot_fires_nothing()
    {
        var l = new LevelKit("Level1Test");
        var c = l.CenterOf("ShootStick");
        l.PressAt(c + new Vector2(60, 0));
        l.MoveTo(c + new Vector2(60, 60));
        // Only the place of the lift counts in this scheme, however far the drag went before. The
        // dot-trail scheme in "Level 1" differs: it remembers the last direction aimed.
        l.MoveTo(c);
        l.ReleaseAt(c);
        Assert.Empty(l.Live("GooShot"));
    }

    [Fact]
    public void The_trailing_bar_catches_its_mark_and_then_fires_a_shot_that_does_not_move()
    {
        var l = new LevelKit("Level1Test");
        l.Seconds(1f); // the bar has reached the mark standing still
        var bar = l.Find("AimBar");
        Assert.Equal(l.Find("AimMark").Position.X, bar.Position.X, 3);
        l.Hold(Key.LeftControl);
        l.LetGo(Key.LeftControl); // "Fire1" released
        var shot = l.Live("GooShotArc").Single();
        // The shot flies from the bar toward the mark, and with the bar already on the mark there
        // is no direction left, so it stays where it was made.
        Assert.Equal(Vector2.Zero, BodyOf(shot).Velocity);
        Assert.Same(l.Find("Shots"), shot.Parent);
    }

    [Fact]
    public void A_far_mark_draws_the_bar_one_unit_a_frame_at_full_length()
    {
        var l = new LevelKit("Level1Test");
        var bar = l.Find("AimBar");
        var mark = l.Find("AimMark");
        mark.Position = bar.Position + new Vector3(8f, 0, 0);
        var x = bar.Position.X;
        l.Frames(1);
        // The mark is 8 units away, so after one frame about 7 remain and the bar is still at its
        // full length of 2.
        Assert.Equal(x + 1f, bar.Position.X, 3);
        Assert.Equal(new Vector3(2f, 0.1f, 1f), bar.LocalScale);
        l.Hold(Key.LeftControl);
        l.LetGo(Key.LeftControl);
        // The key press and release take only a few more frames at one unit each, so the mark is
        // still to the right and the shot gets a real direction.
        var v = BodyOf(l.Live("GooShotArc").Single()).Velocity;
        Assert.Equal(10f, v.X, 2);
        Assert.Equal(0f, v.Y, 2);
    }

    [Fact]
    public void Shots_that_never_expire_are_kept_to_the_newest_two_hundred_per_scheme()
    {
        var l = new LevelKit("Level1Test");
        var drag = l.Component<JoystickAimShoot>();
        var c = l.CenterOf("ShootStick");
        for (var i = 0; i < 205; i++)
        {
            // These calls go straight to Ui, so press and lift fall into one frame and each round
            // costs a single frame. 205 shots are five more than the limit.
            l.Ui.PressAt(c + new Vector2(40, 0));
            l.Ui.ReleaseAt(c + new Vector2(40, 0));
            l.Frames(1);
        }
        l.Frames(1);
        Assert.Equal(LiveShots.Limit, drag.LiveShotCount);
        // The scene is counted as well as the scheme's own list, so a shot dropped from the list
        // must also be gone from the scene.
        Assert.Equal(LiveShots.Limit, l.Live("GooShot").Count);
    }

    // ---- "Level 1": the dot trail and the shot on release ----

    [Fact]
    public void The_trail_shows_ten_dots_out_to_the_spread_along_the_aim_and_none_at_rest()
    {
        var l = new LevelKit("Level 1");
        var aim = l.Component<DotAiming>();
        var origin = l.Find("AimPoint").Position;
        var c = l.CenterOf("AimStick");
        l.PressAt(c + new Vector2(60, 80)); // value (0.4, 0.53): off centre, direction (0.6, 0.8)
        Assert.Equal(10, aim.Dots.Count);
        for (var k = 0; k < 10; k++)
        {
            var d = aim.Dots[k];
            Assert.True(d.ActiveSelf);
            // Dots are evenly spaced: the first is 0.35 from the aim point and the tenth 3.5, at
            // (2.1, 2.8) for the direction (0.6, 0.8). The pull's strength plays no part.
            var s = 3.5f * (k + 1) / 10f;
            Assert.Equal(origin.X + 0.6f * s, d.Position.X, 3);
            Assert.Equal(origin.Y + 0.8f * s, d.Position.Y, 3);
            Assert.Equal(0f, d.Position.Z);
        }
        l.MoveTo(c + new Vector2(10, 0)); // inside the dead zone, still held
        Assert.All(aim.Dots, d => Assert.False(d.ActiveSelf));
        Assert.Empty(l.Live("GooShot"));
    }

    [Fact]
    public void Letting_go_fires_once_in_the_last_direction_aimed_off_centre()
    {
        var l = new LevelKit("Level 1");
        var c = l.CenterOf("AimStick");
        l.PressAt(c + new Vector2(-90, 0));
        l.MoveTo(c + new Vector2(-90, 90));
        // The earlier pull to (-90, 90) gives the direction (-0.71, 0.71). This smaller one must
        // not overwrite it, or the shot would leave down to the right.
        l.MoveTo(c + new Vector2(5, -5)); // back inside the dead zone before the lift
        Assert.Empty(l.Live("GooShot"));
        l.ReleaseAt(c + new Vector2(5, -5));
        var shot = l.Live("GooShot").Single();
        var v = BodyOf(shot).Velocity;
        Assert.Equal(-10f / MathF.Sqrt(2), v.X, 2);
        Assert.Equal(10f / MathF.Sqrt(2), v.Y, 2);
        Assert.Equal(0f, BodyOf(shot).GravityScale);
        Assert.Equal(l.Find("AimPoint").Position.X, shot.Position.X, 2);
        l.Frames(30);
        Assert.Single(l.Live("GooShot")); // one per press-and-lift

        // The 30 frames before took half a second, so this reaches 2.05 s after the shot.
        l.Seconds(1.55f);
        Assert.True(shot.IsDestroyed); // 2 s after it left
    }

    [Fact]
    public void A_press_and_lift_that_never_leaves_the_dead_zone_fires_nothing()
    {
        var l = new LevelKit("Level 1");
        var c = l.CenterOf("AimStick");
        // No direction was ever stored, so unlike a pull that returns to the centre, this lift has
        // nothing to fire along.
        l.PressAt(c + new Vector2(8, 8));
        l.ReleaseAt(c + new Vector2(8, 8));
        l.Frames(5);
        Assert.Empty(l.Live("GooShot"));
    }
}
