using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>
/// Bodies that code moves frame after frame (walkers), while what they hold changes under them,
/// and kinematic bodies that the steps move only while they have a velocity.
/// </summary>
public class MovedBodyTests
{
    private static readonly LayerMask Obstacles = LayerMask.Named("Obstacle");

    private static float? RayHit(Engine e) =>
        e.World2D.CastRay(Vector2.Zero, Vector2.UnitX, 50f, Obstacles)?.Distance;

    // A kinematic walker with a unit box at x = 5, walked one unit along +x per frame.
    [Theory]
    [InlineData("nothing", 0.5f)]
    [InlineData("shape on a new child", 2.5f)] // the child's box sits 2 behind
    [InlineData("body on a new child", 2.5f)]
    [InlineData("second shape", 2.5f)]
    [InlineData("shape removed", null)]
    [InlineData("body removed", 0.5f)] // the box stays behind as a static shape and is moved with its object
    [InlineData("body replaced", 0.5f)]
    [InlineData("scaled", 1f)]
    public void A_walked_body_carries_what_it_holds_after_the_change(string change, float? faceBehind)
    {
        var host = Host();
        var e = host.Engine;
        var walker = e.CreateObject("Walker");
        walker.Layer = TestLayers.Obstacle;
        walker.Position = new Vector3(5, 0, 0);
        var body = walker.Add<Body2D>();
        body.Kind = BodyKind2D.Kinematic;
        var box = walker.Add<BoxShape2D>();
        host.Frames(2);
        walker.Position = new Vector3(6, 0, 0);
        host.Frame();

        switch (change)
        {
            case "shape on a new child":
                box.Enabled = false;
                var child = e.CreateObject("Tail", walker);
                child.Layer = TestLayers.Obstacle;
                child.LocalPosition = new Vector3(-2, 0, 0);
                child.Add<BoxShape2D>();
                break;
            case "body on a new child":
                box.Enabled = false;
                var rider = e.CreateObject("Rider", walker);
                rider.Layer = TestLayers.Obstacle;
                rider.LocalPosition = new Vector3(-2, 0, 0);
                rider.Add<Body2D>().Kind = BodyKind2D.Kinematic;
                rider.Add<BoxShape2D>();
                break;
            case "second shape":
                box.Enabled = false;
                walker.Add<CircleShape2D>().Offset = new Vector2(-2, 0);
                break;
            case "shape removed": e.Destroy(box); break;
            case "body removed": e.Destroy(body); break;
            case "body replaced":
                walker.Add<Body2D>().Kind = BodyKind2D.Kinematic;
                e.Destroy(body);
                break;
            case "scaled": walker.LocalScale = new Vector3(2, 2, 1); break;
        }
        host.Frame();

        for (var x = 7; x <= 9; x++)
        {
            walker.Position = new Vector3(x, 0, 0);
            host.Frame();
        }
        walker.Position = new Vector3(10, 0, 0); // and asked before the next step

        if (faceBehind is null) Assert.Null(RayHit(e));
        else Assert.Equal(10f - faceBehind.Value, RayHit(e)!.Value, 2);
        host.Frame();
        Assert.Equal(new Vector3(10, 0, 0), walker.Position);
    }

    [Fact]
    public void A_turned_walker_slid_by_code_keeps_its_turn()
    {
        var host = Host();
        var e = host.Engine;
        var walker = e.CreateObject("Walker");
        walker.Layer = TestLayers.Obstacle;
        walker.Position = new Vector3(5, 0, 0);
        walker.Add<Body2D>().Kind = BodyKind2D.Kinematic;
        walker.Add<BoxShape2D>();
        host.Frame();
        walker.RotationZ = 45f;
        host.Frame();

        for (var x = 6; x <= 8; x++)
        {
            walker.Position = new Vector3(x, 0, 0);
            host.Frame();
        }

        Assert.Equal(8f - MathF.Sqrt(0.5f), RayHit(e)!.Value, 2); // a unit box turned 45 degrees reaches out 0.707
        Assert.Equal(45f, walker.RotationZ, 3);
    }

    /// <summary>The ways a kinematic body comes by a velocity; each must carry it 1 unit in 10 steps.</summary>
    [Theory]
    [InlineData("set while simulated")]
    [InlineData("set before it is simulated")]
    [InlineData("kept from its dynamic days")]
    [InlineData("set while it was hidden")]
    public void A_kinematic_body_with_a_velocity_is_carried_by_the_steps(string how)
    {
        var host = Host();
        var e = host.Engine;
        var drifter = DynamicBox(e, "Drifter", Vector2.Zero, Vector2.One, gravityScale: 0f);
        var velocity = new Vector2(5, 0);
        if (how == "kept from its dynamic days")
        {
            // Gathered in the simulation (a sideways pull of 125 for two steps), not set by code.
            drifter.GravityScale = 1f;
            e.World2D.Gravity = new Vector2(125, 0);
        }
        else drifter.Kind = BodyKind2D.Kinematic;
        if (how == "set before it is simulated") drifter.Velocity = velocity;
        host.Frames(2); // a still kinematic body stays put meanwhile
        if (how != "kept from its dynamic days") Assert.Equal(how == "set before it is simulated" ? 0.2f : 0f, drifter.Owner.X(), 4);

        switch (how)
        {
            case "set while simulated": drifter.Velocity = velocity; break;
            case "kept from its dynamic days": drifter.Kind = BodyKind2D.Kinematic; break;
            case "set while it was hidden":
                drifter.Owner.SetActive(false);
                host.Frame();
                drifter.Velocity = velocity;
                drifter.Owner.SetActive(true);
                break;
        }
        host.Frame(); // the change reaches the simulation
        var from = drifter.Owner.X();
        host.Frames(10);

        Assert.Equal(from + 1f, drifter.Owner.X(), 3);
        Assert.Equal(velocity.X, drifter.Velocity.X, 3);

        drifter.Velocity = Vector2.Zero;
        host.Frame();
        var stopped = drifter.Owner.X();
        host.Frames(5);
        Assert.Equal(stopped, drifter.Owner.X());
    }
}
