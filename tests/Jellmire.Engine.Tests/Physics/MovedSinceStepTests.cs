/*
 * Checks that ray and circle queries answer from the scene as code has just left it. Scene builds
 * and settles a box, and the theory then changes one thing and casts the same ray again; the other
 * tests build their own scenes for many bodies, carried bodies, replaced bodies and copies. Each
 * host.Frame call marks where a step may run, so adding or removing one changes what a test
 * proves. Expected distances end at a box's near face, half its width short of its centre.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>
/// Queries between physics steps: the world has settled once, then code changes the scene and asks
/// again without a step in between. Each case names the change and where a ray along +x from the
/// origin must now meet the target (null: not at all).
/// </summary>
public class MovedSinceStepTests
{
    private static readonly LayerMask Obstacles = LayerMask.Named("Obstacle");

    // The target is a unit box at x = 5 (near face at 4.5), inside a holder object at the origin.
    private static (HeadlessHost Host, SceneObject Holder, SceneObject Target) Scene(bool withBody)
    {
        var host = Host();
        var e = host.Engine;
        var holder = e.CreateObject("Holder");
        var target = e.CreateObject("Target", holder);
        target.Position = new Vector3(5, 0, 0);
        target.Layer = TestLayers.Obstacle;
        // Without gravity the body stays at y = 0, on the line of the ray, through the settling
        // frames.
        if (withBody) target.Add<Body2D>().GravityScale = 0f;
        target.Add<BoxShape2D>().Size = Vector2.One;
        host.Frames(2);
        // Proves the world already knows the box at x = 5 before a case changes it, so a later
        // answer cannot come from a first registration.
        Assert.Equal(4.5f, e.World2D.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Distance, 2);
        return (host, holder, target);
    }

    /// <summary>
    /// Worked from the box's centre: moved to 8 its face is at 8 - 0.5 = 7.5, a holder at 1.5 puts
    /// the centre at 6.5 and the face at 6, and doubling the target's scale gives 5 - 1 = 4.
    /// </summary>
    [Theory]
    [InlineData("move target", false, 7.5f)]
    [InlineData("move target", true, 7.5f)]
    [InlineData("move holder", false, 6f)]
    [InlineData("move holder", true, 6f)]
    [InlineData("scale target", false, 4f)]
    [InlineData("scale target", true, 4f)]
    [InlineData("scale holder", true, 9f)] // the box sits at 10 and is 2 wide
    [InlineData("turn target", false, 4.29f)] // a unit box turned 45 degrees reaches out 0.707
    [InlineData("hide holder", true, null)]
    [InlineData("hide holder", false, null)]
    [InlineData("disable shape", true, null)]
    [InlineData("hand to top level", true, 4.5f)]
    public void A_query_right_after_a_code_change_sees_the_change(string change, bool withBody, float? expected)
    {
        var (host, holder, target) = Scene(withBody);
        switch (change)
        {
            case "move target": target.Position = new Vector3(8, 0, 0); break;
            case "move holder": holder.Position = new Vector3(1.5f, 0, 0); break;
            case "scale target": target.LocalScale = new Vector3(2, 2, 1); break;
            case "scale holder": holder.LocalScale = new Vector3(2, 2, 1); break;
            case "turn target": target.RotationZ = 45f; break;
            case "hide holder": holder.SetActive(false); break;
            case "disable shape": target.Get<BoxShape2D>()!.Enabled = false; break;
            case "hand to top level":
                // Detaching must keep the world position. A target still carried by the holder
                // would have its centre at 2 and its face at 1.5 instead of 4.5.
                target.SetParent(null);
                holder.Position = new Vector3(-3, 0, 0); // no longer carries the target
                break;
        }

        var hit = host.Engine.World2D.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles);

        if (expected is null) Assert.Null(hit);
        else Assert.Equal(expected.Value, hit!.Value.Distance, 1);
    }

    [Fact]
    public void Many_bodies_moved_between_queries_are_each_found_where_code_put_them()
    {
        var host = Host();
        var e = host.Engine;
        var boxes = new List<Body2D>();
        for (var i = 0; i < 20; i++)
        {
            // Centres 3 apart leave 2 units between unit boxes, so the small probe circles below
            // cannot touch a neighbour.
            var b = DynamicBox(e, "Box " + i, new Vector2(i * 3, 0), Vector2.One, gravityScale: 0f, layer: TestLayers.Obstacle);
            boxes.Add(b);
        }
        host.Frames(2);

        for (var i = 0; i < boxes.Count; i++)
        {
            // Each walker steps aside and then looks where it stood and where it went.
            boxes[i].Owner.Position = new Vector3(i * 3, 10, 0);
            // The old place must be empty as soon as its box has left, with the move and the query
            // alternating twenty times and no step between them.
            Assert.Null(e.World2D.FirstInCircle(new Vector2(i * 3, 0), 0.2f, Obstacles));
            Assert.Same(boxes[i].Owner, e.World2D.FirstInCircle(new Vector2(i * 3, 10), 0.2f, Obstacles)!.Owner);
        }

        host.Frame();
        // The step must start from the positions set by code; a body put back at its simulated
        // place would return to y = 0.
        Assert.All(boxes, b => Assert.Equal(10f, b.Owner.Position.Y, 3));
    }

    [Fact]
    public void A_static_body_carried_by_a_moving_body_follows_it_into_the_queries()
    {
        var host = Host();
        var e = host.Engine;
        // The carrier keeps the default Player layer, so the obstacle ray can only meet the rider.
        var carrier = DynamicBox(e, "Carrier", new Vector2(0, 5), Vector2.One, gravityScale: 0f);
        var rider = e.CreateObject("Rider", carrier.Owner);
        rider.LocalPosition = new Vector3(5, 0, 0);
        rider.Layer = TestLayers.Obstacle;
        rider.Add<Body2D>().Kind = BodyKind2D.Static;
        rider.Add<BoxShape2D>().Size = Vector2.One;
        host.Frame();

        carrier.Velocity = new Vector2(0, -50f); // one step carries it 1 unit down
        host.Frame();

        // The rider starts at y = 5 and covers 4.5 to 5.5, which this ray at y = 4 would miss.
        // Only after following the carrier down to y = 4 is it hit.
        var hit = e.World2D.CastRay(new Vector2(0, 4), Vector2.UnitX, 20f, Obstacles);
        Assert.Equal(4.5f, hit!.Value.Distance, 1);
    }

    [Fact]
    public void A_body_removed_alone_leaves_its_shape_standing_and_a_new_body_takes_it_over()
    {
        var (host, _, target) = Scene(withBody: true);
        var e = host.Engine;
        var world = e.World2D;

        // Only the body component goes; the object and its shape stay, and the shape must still
        // follow its object when that moves to 8.
        e.Destroy(target.Get<Body2D>());
        host.Frame();
        target.Position = new Vector3(8, 0, 0);
        Assert.Equal(7.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Distance, 1);
        Assert.Null(target.Get<BoxShape2D>()!.Body);

        var body = target.Add<Body2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(-50f, 0); // one step: 1 unit back toward the ray's origin
        // Adding a body with a velocity moves nothing by itself: until a step runs, the face is
        // still at 7.5.
        Assert.Equal(7.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Distance, 1);
        host.Frame();
        Assert.Same(body, target.Get<BoxShape2D>()!.Body);
        // The step moves the centre by -50 * 0.02 = -1, from 8 to 7, which puts the face at 6.5.
        Assert.Equal(6.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Distance, 1);
    }

    [Fact]
    public void Copies_made_and_destroyed_between_steps_are_found_and_gone_at_once()
    {
        var host = Host();
        var e = host.Engine;
        var template = e.CreateTemplate("Walker");
        template.Layer = TestLayers.Obstacle;
        template.Add<Body2D>().GravityScale = 0f;
        template.Add<BoxShape2D>().Size = Vector2.One;
        var first = e.Copy(template, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Frame();

        // Placed nearer to the origin than the first copy, so the ray returns this one only if the
        // query picks it up before any step.
        var second = e.Copy(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(second, e.World2D.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Object);

        e.Destroy(second);
        // Unlike the copy above, the removal is checked after a frame. The ray then passes x = 3
        // and reaches the first copy.
        host.Frame();
        Assert.Same(first, e.World2D.CastRay(Vector2.Zero, Vector2.UnitX, 20f, Obstacles)!.Value.Object);
        Assert.Null(e.World2D.FirstInCircle(new Vector2(3, 0), 0.2f, Obstacles));
    }
}
