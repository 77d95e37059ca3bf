/*
 * Tests the vertical motion of Body3D: impulses, gravity, the floor and pausing. Jumper builds a
 * host with one body at a chosen height, and the tests set velocity or add impulses, advance
 * frames, then read position and velocity. Impulses take effect at once, while gravity and
 * movement happen in fixed steps, one per frame here. Host() and Step come from the static import
 * of PhysicsKit.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class Body3DTests
{
    /// <summary>
    /// The default height of 0 is floor level, so a body made with the defaults starts at rest on
    /// the floor. Tests of free fall must turn the floor off.
    /// </summary>
    private static (HeadlessHost Host, Body3D Body) Jumper(float y = 0f, bool floor = true, bool gravity = true, float mass = 1f)
    {
        var host = Host();
        var o = host.Engine.CreateObject("Jumper");
        o.Position = new Vector3(0, y, 0);
        var body = o.Add<Body3D>();
        body.Mass = mass;
        body.HasFloor = floor;
        body.UseGravity = gravity;
        return (host, body);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(0.5f, 20f)]
    public void An_impulse_along_world_up_changes_velocity_by_impulse_over_mass_at_once(float mass, float expected)
    {
        var (_, body) = Jumper(mass: mass);

        body.AddImpulse(new Vector3(0, 10, 0));

        Assert.Equal(new Vector3(0, expected, 0), body.Velocity);
    }

    [Fact]
    public void Gravity_is_integrated_velocity_first_in_every_fixed_step()
    {
        var (host, body) = Jumper(y: 100f, floor: false);

        host.Frames(50);

        const float g = 9.81f;
        Assert.Equal(-g * Step * 50, body.Velocity.Y, 3);
        // Semi-implicit Euler: y drops by g dt² (1 + 2 + ... + n).
        Assert.Equal(100f - g * Step * Step * (50 * 51 / 2f), body.Owner.Y(), 3);
    }

    [Fact]
    public void A_jump_from_the_floor_rises_and_lands_back_on_it_with_no_vertical_speed()
    {
        var (host, body) = Jumper(y: 0f);
        host.Frames(5);
        Assert.Equal(0f, body.Owner.Y());

        body.AddImpulse(new Vector3(0, 5, 0));
        host.Frames(10);
        // After ten steps the height is about 10 x 0.1 - 0.22 = 0.78.
        Assert.True(body.Owner.Y() > 0.5f);

        // The flight lasts about 2 x 5 / 9.81 = 1.02 s, or some 51 frames, so the body has long
        // landed by the end.
        host.Frames(100);
        Assert.Equal(0f, body.Owner.Y());
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void Impulses_in_the_air_add_up()
    {
        var (_, body) = Jumper(y: 2f);

        body.AddImpulse(new Vector3(0, 3, 0));
        body.AddImpulse(new Vector3(0, 3, 0));

        // No frame runs between the impulses, so gravity has taken nothing off the sum.
        Assert.Equal(6f, body.Velocity.Y);
    }

    [Fact]
    public void Without_gravity_the_body_keeps_its_velocity_and_code_may_move_it_sideways()
    {
        var (host, body) = Jumper(y: 1f, floor: false, gravity: false);
        body.Velocity = new Vector3(0, 1, 0);
        // The callback moves the object directly, 0.1 per frame, 5 in all. The body's own step
        // must keep this sideways change and must not turn it into velocity.
        body.Owner.Add<StepProbe>().Frame = _ => body.Owner.Position += new Vector3(0.1f, 0, 0);

        host.Frames(50);

        Assert.Equal(new Vector3(0, 1, 0), body.Velocity);
        Assert.Equal(2f, body.Owner.Y(), 3);
        Assert.Equal(5f, body.Owner.X(), 3);
    }

    [Fact]
    public void Time_scale_zero_holds_the_body_still()
    {
        var (host, body) = Jumper(y: 0f);
        body.AddImpulse(new Vector3(0, 5, 0));
        host.Frames(5);
        // Sampled in mid-air with the body still rising, so the pause has to hold both a changing
        // height and a non-zero velocity.
        var y = body.Owner.Y();
        var v = body.Velocity;

        host.Engine.Time.TimeScale = 0f;
        host.Frames(20);

        Assert.Equal(y, body.Owner.Y());
        Assert.Equal(v, body.Velocity);
    }
}
