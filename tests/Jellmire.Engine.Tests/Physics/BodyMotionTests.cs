/*
 * Checks how bodies move in the 2D world: velocity, impulses, gravity, MovePosition, friction,
 * rotation, and positions written straight to the transform. Most tests build bodies with the
 * PhysicsKit helpers, run a number of frames and compare the result with a value worked out by
 * hand from the step of 0.02 s. StepProbe runs test code inside a frame, either in the physics
 * step or in the per-frame step that follows it, and this order decides when a change is first
 * seen.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void Velocity_set_in_a_per_frame_step_takes_effect_at_the_next_physics_step()
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Slime", Vector2.Zero, Vector2.One, gravityScale: 0f);
        var setter = body.Owner.Add<StepProbe>();
        setter.Frame = p =>
        {
            // The vertical part is passed on as it is; writing zero there would wipe out what
            // gravity has built up.
            body.Velocity = new Vector2(5f, body.Velocity.Y);
            p.Frame = null; // once
        };

        host.Frame(); // this frame's physics step runs before the per-frame steps
        Assert.Equal(0f, body.Owner.X());
        Assert.Equal(new Vector2(5f, 0f), body.Velocity);

        host.Frame();
        // One step at 5 units per second: 5 × 0.02 = 0.1. The transform and the body must agree on
        // it.
        Assert.Equal(5f * Step, body.Owner.X(), 4);
        Assert.Equal(5f * Step, body.Position.X, 4);
    }

    [Fact]
    public void Setting_the_horizontal_velocity_keeps_the_vertical_part_to_gravity()
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Slime", new Vector2(0, 100), Vector2.One);
        body.Owner.Add<StepProbe>().Frame = _ => body.Velocity = new Vector2(3f, body.Velocity.Y);

        host.Frames(51); // 50 steps of 0.02 s after the first frame's set-up

        Assert.Equal(3f, body.Velocity.X, 3);
        // Every one of the 51 frames adds its share of gravity: 9.81 × 51 × 0.02 is about 10.01
        // downward, although the velocity is written back after each step.
        Assert.Equal(-9.81f * 51 * Step, body.Velocity.Y, 2);
    }

    [Fact]
    public void Time_scale_zero_stops_the_bodies_and_they_go_on_when_time_resumes()
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Slime", new Vector2(0, 100), Vector2.One);
        host.Frames(10);
        var y = body.Owner.Y();
        var v = body.Velocity;

        host.Engine.Time.TimeScale = 0f;
        host.Frames(30);
        // Compared without a tolerance, because at scale zero no step may touch the body at all.
        Assert.Equal(y, body.Owner.Y());
        Assert.Equal(v, body.Velocity);

        host.Engine.Time.TimeScale = 1f;
        host.Frame();
        Assert.True(body.Owner.Y() < y);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass_at_once(float mass)
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Slime", Vector2.Zero, Vector2.One, gravityScale: 0f);
        body.Mass = mass;

        // An impulse must work on both sides of joining the simulation. Here it changes the stored
        // velocity: 5 / 0.25 gives 20 for the lightest mass and 2.5 for a mass of 2.
        body.AddImpulse(new Vector2(0f, 5f)); // before the body is in the simulation
        Assert.Equal(5f / mass, body.Velocity.Y, 4);

        host.Frame();
        Assert.True(body.IsSimulated);
        var before = body.Velocity;
        // The velocity is read right after the call with no frame in between, so the change may
        // not wait for the next step.
        body.AddImpulse(new Vector2(3f, 5f)); // and once it is
        Assert.Equal(before.X + 3f / mass, body.Velocity.X, 4);
        Assert.Equal(before.Y + 5f / mass, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(BodyKind2D.Kinematic)]
    [InlineData(BodyKind2D.Static)]
    public void Impulses_do_not_move_kinematic_or_static_bodies(BodyKind2D kind)
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Block", Vector2.Zero, Vector2.One);
        // The helper makes a dynamic body, and the kind is changed before the first frame brings
        // it into the simulation.
        body.Kind = kind;
        host.Frame();

        body.AddImpulse(new Vector2(0f, 5f));
        host.Frames(5);

        Assert.Equal(Vector2.Zero, body.Velocity);
        // Gravity was not switched off for this body, so an unchanged height shows that neither
        // the impulse nor gravity moved it.
        Assert.Equal(0f, body.Owner.Y());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_pull_of_the_world(float scale)
    {
        var host = Host();
        // Starts high up in an empty world; the fall of one second covers about 5 units at scale
        // one and 10 at scale two, with nothing to land on.
        var body = DynamicBox(host.Engine, "Shot", new Vector2(0, 100), Vector2.One, gravityScale: scale);

        host.Frames(50); // one second

        Assert.Equal(-9.81f * scale, body.Velocity.Y, 2);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        var host = Host();
        // The sideways part shows that gravity is a full vector. After 50 steps, one second, the
        // velocity equals it.
        host.Engine.World2D.Gravity = new Vector2(2f, -20f);
        var body = DynamicBox(host.Engine, "Slime", new Vector2(0, 100), Vector2.One);

        host.Frames(50);

        Assert.Equal(2f, body.Velocity.X, 2);
        Assert.Equal(-20f, body.Velocity.Y, 2);
    }

    [Fact]
    public void A_body_rests_on_the_ground_without_jitter_and_jumps_to_the_expected_height()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var body = DynamicBox(e, "Slime", new Vector2(0, 2), new Vector2(1, 1));
        body.Mass = 2f;
        // The floor's top is at 0.5 and the box is 1 high, so it falls 1 unit, which takes about
        // 0.45 s; two seconds leave time to settle.
        host.Frames(100);

        var heights = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            host.Frame();
            heights.Add(body.Owner.Y());
            Assert.True(MathF.Abs(body.Velocity.Y) < 0.05f, $"vertical velocity {body.Velocity.Y} at rest");
        }
        Assert.True(heights.Max() - heights.Min() < 0.001f, "the body moves while resting");
        Assert.InRange(heights[^1], 0.99f, 1.001f); // the box's surface sits at its size: 0.5 above the floor's top

        var rest = body.Owner.Y();
        // The impulse of 12 is divided by the mass of 2.
        body.AddImpulse(new Vector2(0f, 2f * 6f)); // 6 units per second up
        var top = rest;
        // The jump lasts about 2 × 6 / 9.81 = 1.2 s, so two seconds of frames cover both the rise
        // and the landing.
        for (var i = 0; i < 100; i++)
        {
            host.Frame();
            top = MathF.Max(top, body.Owner.Y());
        }
        Assert.InRange(top - rest, 1.7f, 1.85f); // 6² / (2 × 9.81) = 1.83, less a little for the fixed step
        Assert.InRange(body.Owner.Y(), rest - 0.01f, rest + 0.01f); // back on the floor
        Assert.Equal(0f, body.Owner.X(), 3);
    }

    [Fact]
    public void A_teleported_dynamic_body_continues_from_the_new_place_with_its_velocity()
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Walker", Vector2.Zero, Vector2.One, gravityScale: 0f);
        body.Velocity = new Vector2(1f, 0f);
        host.Frames(5);
        Assert.Equal(5 * Step, body.Owner.X(), 4);

        body.Owner.Position = new Vector3(10f, 5f, 0f);
        // The body reports the new place at once, before a step has run.
        Assert.Equal(new Vector2(10f, 5f), body.Position);
        host.Frame();

        // One step at 1 unit per second from the new place, 10.02; a body that had kept its old
        // place inside the simulation would go on from 0.1.
        Assert.Equal(10f + Step, body.Owner.X(), 4);
        Assert.Equal(5f, body.Owner.Y(), 4);
        Assert.Equal(new Vector2(1f, 0f), body.Velocity);
    }

    [Fact]
    public void A_body_walked_by_its_transform_every_frame_lands_and_collides_where_it_is_put()
    {
        var host = Host();
        var e = host.Engine;
        var floor = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(20, 1));
        var body = DynamicBox(e, "Enemy", new Vector2(-5, 1), new Vector2(1, 1));
        var log = body.Owner.Add<ContactLog>();
        // Writes the transform after each physics step, which the simulation has to take over
        // without losing the contact with the floor or the fall under gravity.
        body.Owner.Add<StepProbe>().Frame = _ => body.Owner.Position += new Vector3(0.05f, 0f, 0f);

        host.Frames(100);

        Assert.Equal(-5f + 100 * 0.05f, body.Owner.X(), 2);
        Assert.Equal(1f, body.Owner.Y(), 1);
        // One beginning and no end: moving the body by its transform must not break the contact
        // and make it again every frame.
        Assert.Equal(1, log.BeginsWith(floor));
        Assert.Equal(0, log.EndsWith(floor));
    }

    [Theory]
    [InlineData(BodyKind2D.Dynamic)]
    [InlineData(BodyKind2D.Kinematic)]
    [InlineData(BodyKind2D.Static)]
    public void Move_position_gets_to_the_target_in_the_next_physics_step(BodyKind2D kind)
    {
        var host = Host();
        var body = DynamicBox(host.Engine, "Top-down", Vector2.Zero, Vector2.One);
        body.Kind = kind;
        var mover = body.Owner.Add<StepProbe>();
        // Each target builds on the position reached so far, so 20 steps add up to (2, 1) only if
        // every one arrives in full; a step that fell short would show in the sum.
        mover.Physics = _ => body.MovePosition(body.Position + new Vector2(0.1f, 0.05f));

        host.Frames(20);

        Assert.Equal(2f, body.Owner.X(), 3);
        Assert.Equal(1f, body.Owner.Y(), 3); // gravity does not pull a body while it is moved
        // The move must leave no velocity behind, or the body would drift on once the calls stop.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    /// <summary>
    /// A kinematic body that only code moves, under a turned and scaled parent: the steps leave its
    /// transform exactly as code set it, while one with a velocity is still carried by the world.
    /// </summary>
    [Fact]
    public void Steps_leave_a_kinematic_body_moved_only_by_code_where_code_put_it()
    {
        var host = Host();
        var e = host.Engine;
        var holder = e.CreateObject("Holder");
        // The turn, scale and offset of the parent make converting between local and world values
        // inexact in floating point. A position written back by a step would therefore differ
        // slightly from the one set.
        holder.RotationZ = 30f;
        holder.LocalScale = new Vector3(1.7f, 1.7f, 1);
        holder.Position = new Vector3(0.3f, -1.1f, 0);
        var walker = e.CreateObject("Walker", holder);
        walker.Add<Body2D>().Kind = BodyKind2D.Kinematic;
        walker.Add<CircleShape2D>().Radius = 0.4f;
        var drifter = e.CreateObject("Drifter", holder);
        var drift = drifter.Add<Body2D>();
        drift.Kind = BodyKind2D.Kinematic;
        drifter.Add<CircleShape2D>().Radius = 0.4f;
        // Lets both bodies join the simulation before the walker is moved by code.
        host.Frames(2);

        var local = new Vector3(1.3f, 0.7f, 0);
        for (var i = 0; i < 10; i++)
        {
            local += new Vector3(0.1f, 0, 0);
            walker.LocalPosition = local;
            host.Frames(1);
            // An exact comparison on purpose, since even a rounding difference would show that a
            // step had rewritten the transform.
            Assert.Equal(local, walker.LocalPosition);
        }

        drift.Velocity = new Vector2(5, 0);
        var before = drifter.Position.X;
        host.Frames(10);
        // Ten steps of 0.02 s at 5 units per second make 1 unit along the world's x, although the
        // parent is turned and scaled.
        Assert.Equal(before + 1f, drifter.Position.X, 3);
    }

    [Fact]
    public void Move_position_is_stopped_by_a_wall()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Wall", new Vector2(3, 0), new Vector2(1, 4), TestLayers.Obstacle);
        var body = DynamicBox(e, "Top-down", Vector2.Zero, Vector2.One, gravityScale: 0f);
        // The target is measured from where the body really is, so against the wall it asks for
        // 0.2 more in every step instead of piling up distance.
        body.Owner.Add<StepProbe>().Physics = _ => body.MovePosition(body.Position + new Vector2(0.2f, 0f));

        host.Frames(50); // would be 10 units without the wall

        Assert.InRange(body.Owner.X(), 1.9f, 2.01f); // the wall's face is at 2.5, the body's half width 0.5
    }

    [Fact]
    public void Values_set_by_scene_data_after_adding_the_components_are_the_ones_simulated()
    {
        var host = Host();
        var e = host.Engine;
        Body2D? body = null;
        e.Scenes.Register("Level", b =>
        {
            var o = b.Object("Slime");
            o.Position = new Vector3(0, 0, 0);
            body = o.Add<Body2D>();
            var box = o.Add<BoxShape2D>();
            // Fields are set by name after Add has returned, so a component that had already taken
            // its defaults into the simulation would miss them.
            b.Set(body, "mass", 4f);
            b.Set(body, "gravityScale", 0f);
            b.Set(box, "size", new Vector2(2f, 2f));
            var wall = b.Object("Wall");
            wall.Layer = TestLayers.Obstacle;
            wall.Position = new Vector3(5, 0, 0);
            var wallBox = wall.Add<BoxShape2D>();
            b.Set(wallBox, "size", new Vector2(2f, 2f));
        });
        host.Load("Level");
        host.Frame();

        body!.AddImpulse(new Vector2(8f, 0f));
        // The impulse of 8 over the mass of 4 gives 2, which shows that the mass from the scene
        // data was used.
        Assert.Equal(2f, body.Velocity.X, 4);
        host.Frame();
        Assert.Equal(0f, body.Velocity.Y, 4);
        // The wall is centred at x = 5 and 2 wide, so its near face is at 6 and the ray from 10
        // travels 4. The layer mask keeps the slime out of the result.
        var hit = e.World2D.CastRay(new Vector2(10, 0), -Vector2.UnitX, 20f, LayerMask.Named("Obstacle"));
        Assert.Equal(4f, hit!.Value.Distance, 2);
    }

    [Fact]
    public void A_shot_copied_from_a_template_flies_at_the_velocity_set_right_after_the_copy()
    {
        var host = Host();
        var e = host.Engine;
        var template = e.CreateTemplate("Shot");
        var tb = template.Add<Body2D>();
        tb.Mass = 2f;
        template.Add<CircleShape2D>().Radius = 0.1f;

        var shot = e.Copy(template, new Vector3(1, 2, 0), Quaternion.Identity);
        var body = shot.Get<Body2D>()!;
        // Set before the copy has seen a frame, so the velocity has to be kept until the body
        // joins the simulation: after one step x is 1 + 10 × 0.02 = 1.2.
        body.Velocity = new Vector2(10f, 0f);
        body.GravityScale = 0f;
        Assert.Equal(2f, body.Mass);

        host.Frame();
        Assert.Equal(1f + 10f * Step, shot.X(), 4);
        Assert.Equal(2f, shot.Y(), 4);
        body.AddImpulse(new Vector2(4f, 0f));
        // An impulse of 4 over a mass of 2 adds 2 to the speed of 10.
        Assert.Equal(12f, body.Velocity.X, 4); // the copy's mass is the template's
        Assert.False(tb.IsSimulated); // templates never take part
    }

    [Theory]
    [InlineData(0.4f, 0f)]   // the default: 0.4 × 9.81 slows 5 units per second to a stop within the second and a half
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]    // nonsense counts as none rather than breaking the solver
    public void Friction_slows_a_body_sliding_on_the_floor(float friction, float expectedSpeed)
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(100, 1));
        var body = DynamicBox(e, "Slider", new Vector2(0, 1f), Vector2.One);
        body.Owner.Get<BoxShape2D>()!.Friction = friction;
        // Lets the box settle on the floor first, so that the sliding is measured with the contact
        // already there.
        host.Frames(5);
        body.Velocity = new Vector2(5f, 0f);

        // 75 steps are 1.5 s. Friction 0.4 takes off about 3.92 units per second each second and
        // stops the box after about 1.3 s; without friction it slides 7.5 units, still well on the
        // floor.
        host.Frames(75);

        Assert.Equal(expectedSpeed, body.Velocity.X, 1);
        Assert.InRange(body.Owner.Y(), 0.99f, 1.01f);
    }

    [Fact]
    public void Bodies_do_not_turn_unless_allowed()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        // Lands on a corner of the floor: with rotation allowed it tips over the edge.
        var fixedBody = DynamicBox(e, "Fixed", new Vector2(-5.3f, 2f), Vector2.One);
        // The floor ends at x = 5, so this box overlaps it by 0.2 while its centre lies 0.3 beyond
        // the edge, and its weight tips it outward. The fixed one is its mirror image on the other
        // side.
        var free = DynamicBox(e, "Free", new Vector2(5.3f, 2f), Vector2.One);
        free.FixedRotation = false;

        host.Frames(100);

        // Exactly zero, as a body with fixed rotation must not pick up even a small turn from the
        // uneven support.
        Assert.Equal(0f, fixedBody.Owner.RotationZ);
        Assert.True(MathF.Abs(free.Owner.RotationZ) > 5f, $"turned {free.Owner.RotationZ} degrees");
    }
}
