/*
 * Checks what ray casts and circle overlaps return: which shape, at what distance, and under which
 * layer mask. Most scenes consist of static boxes whose edges lie half a size from their centres,
 * and the expected numbers follow from those edges. Except for the chaser test, no frame is run,
 * so queries must pick up added and changed shapes by themselves. Row supplies the shared line of
 * boxes for the basic ray tests; the others build their own scene.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class QueryTests
{
    // Along +x from the origin: an enemy box from 1.0 to 2.0, obstacles from 2.5 to 3.5 and 5.5 to 6.5.
    private static (HeadlessHost Host, PhysicsWorld2D World) Row()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Enemy", new Vector2(1.5f, 0), new Vector2(1, 1), TestLayers.Enemy);
        StaticBox(e, "Near", new Vector2(3, 0), new Vector2(1, 1), TestLayers.Obstacle);
        StaticBox(e, "Far", new Vector2(6, 0), new Vector2(1, 1), TestLayers.Obstacle);
        // No frame has run when the world is handed out, so the first query has to take in all
        // three boxes itself.
        return (host, e.World2D);
    }

    /// <summary>
    /// The near obstacle's face is at 2.5, so a length of 2.6 reaches it and 2.4 stops short. An
    /// empty mask and a zero direction both give no hit rather than an error.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 10f, new[] { "Obstacle" }, "Near", 2.5f)]
    [InlineData(1f, 0f, 10f, new[] { "Enemy" }, "Enemy", 1.0f)]
    [InlineData(1f, 0f, 10f, new[] { "Enemy", "Obstacle" }, "Enemy", 1.0f)]
    [InlineData(1f, 0f, 2.6f, new[] { "Obstacle" }, "Near", 2.5f)]
    [InlineData(1f, 0f, 2.4f, new[] { "Obstacle" }, null, 0f)]
    [InlineData(0.5f, 0f, 2.6f, new[] { "Obstacle" }, "Near", 2.5f)] // a short direction: the length is still world units
    [InlineData(1f, 0f, 10f, new[] { "Ground" }, null, 0f)]
    [InlineData(1f, 0f, 10f, new string[0], null, 0f)]
    [InlineData(-1f, 0f, 10f, new[] { "Enemy", "Obstacle" }, null, 0f)]
    [InlineData(0f, 0f, 10f, new[] { "Enemy", "Obstacle" }, null, 0f)]
    public void A_ray_hits_the_nearest_shape_on_the_mask_within_its_length(
        float dx, float dy, float length, string[] layers, string? expected, float expectedDistance)
    {
        var (_, world) = Row();

        var hit = world.CastRay(Vector2.Zero, new Vector2(dx, dy), length, LayerMask.Named(layers));

        if (expected is null)
        {
            // The expected distance of 0 in the miss cases is only a filler and is not compared.
            Assert.Null(hit);
            return;
        }
        Assert.NotNull(hit);
        Assert.Equal(expected, hit.Value.Object.Name);
        Assert.Same(hit.Value.Object, hit.Value.Shape.Owner);
        Assert.Equal(expectedDistance, hit.Value.Distance, 2);
        // The ray runs along the x axis from the origin, so the hit point's x equals the distance.
        Assert.Equal(expectedDistance, hit.Value.Point.X, 2);
        // The normal points out of the struck left face, back toward the ray's origin.
        Assert.Equal(-1f, hit.Value.Normal.X, 3);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_shape_does_not_hit_that_shape()
    {
        var (_, world) = Row();

        // Starts at the centre of the near obstacle, which covers 2.5 to 3.5. The far one begins
        // at 5.5, so the distance is 5.5 - 3 = 2.5.
        var hit = world.CastRay(new Vector2(3, 0), Vector2.UnitX, 10f, LayerMask.Named("Obstacle"));

        Assert.Equal("Far", hit!.Value.Object.Name);
        Assert.Equal(2.5f, hit.Value.Distance, 2);
    }

    [Fact]
    public void A_chaser_probing_from_inside_its_own_body_sees_the_obstacle_beyond_it()
    {
        var host = Host();
        var e = host.Engine;
        // The floor's top is at -1 + 0.5 = -0.5, level with the chaser's underside, so the chaser
        // rests on it while the frames run.
        StaticBox(e, "Floor", new Vector2(0, -1), new Vector2(20, 1));
        var wall = StaticBox(e, "Wall", new Vector2(2, 0), new Vector2(1, 1), TestLayers.Ground);
        // The chaser shares the Ground layer with the wall, so the mask cannot keep its own box
        // out of the result; only the start inside it does.
        var chaser = DynamicBox(e, "Chaser", new Vector2(0, 0), new Vector2(1, 1), layer: TestLayers.Ground);
        host.Frames(10);

        // The wall's face is at 1.5, within the length of 2.
        var hit = e.World2D.CastRay(chaser.Position, Vector2.UnitX, 2f, LayerMask.Named("Ground"));

        Assert.Same(wall, hit?.Object);
    }

    [Fact]
    public void Rays_and_circles_find_triggers_unless_the_world_is_told_not_to()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Zone", new Vector2(3, 0), new Vector2(1, 1), TestLayers.Pickup, trigger: true);
        var world = e.World2D;
        var mask = LayerMask.Named("Pickup");

        Assert.Equal("Zone", world.CastRay(Vector2.Zero, Vector2.UnitX, 5f, mask)?.Object.Name);
        Assert.NotNull(world.FirstInCircle(new Vector2(3, 0), 0.1f, mask));

        // The switch applies to the very next query, with no frame in between.
        world.QueriesHitTriggers = false;
        Assert.Null(world.CastRay(Vector2.Zero, Vector2.UnitX, 5f, mask));
        Assert.Null(world.FirstInCircle(new Vector2(3, 0), 0.1f, mask));
    }

    /// <summary>
    /// The ground piece covers x from -2.5 to 2.5 and y from -0.5 to 0.5. At the right edge, a
    /// circle at 2.6 reaches back to 2.4 and overlaps, while one at 2.75 reaches only 2.55 and does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0.2f, new[] { "Ground" }, "Ground")]      // the circle dips 0.1 into the top
    [InlineData(0f, 0.75f, 0.2f, new[] { "Ground" }, null)]         // 0.05 above the top
    [InlineData(5f, 0f, 0.2f, new[] { "Ground" }, null)]            // on the obstacle, which is off the mask
    [InlineData(5f, 0f, 0.2f, new[] { "Obstacle" }, "Obstacle")]
    [InlineData(5f, 0f, 0.2f, new[] { "Ground", "Obstacle" }, "Obstacle")]
    [InlineData(0f, 0.6f, 0.2f, new string[0], null)]
    [InlineData(2.6f, 0f, 0.2f, new[] { "Ground" }, "Ground")]     // beside the right edge (x = 2.5)
    [InlineData(2.75f, 0f, 0.2f, new[] { "Ground" }, null)]
    public void An_overlap_circle_finds_a_shape_on_its_mask_and_none_off_it(
        float x, float y, float radius, string[] layers, string? expectedLayer)
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Ground piece", new Vector2(0, 0), new Vector2(5, 1), TestLayers.Ground);
        StaticBox(e, "Rock", new Vector2(5, 0), new Vector2(1, 1), TestLayers.Obstacle);

        var found = e.World2D.FirstInCircle(new Vector2(x, y), radius, LayerMask.Named(layers));

        // The boxes are 2 units apart, so a circle this small meets at most one of them and the
        // result does not depend on search order.
        Assert.Equal(expectedLayer, found is null ? null : Layers.LayerToName(found.Layer));
    }

    [Fact]
    public void All_in_circle_lists_every_overlapping_shape_on_the_mask()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "A", new Vector2(-0.6f, 0), new Vector2(1, 1), TestLayers.Ground);
        StaticBox(e, "B", new Vector2(0.6f, 0), new Vector2(1, 1), TestLayers.Ground);
        // The circle reaches 0.3 and each box starts 0.1 from the centre, so this one overlaps as
        // well and only the mask leaves it out.
        StaticBox(e, "C", new Vector2(0, 0.6f), new Vector2(1, 1), TestLayers.Enemy);

        var found = e.World2D.AllInCircle(Vector2.Zero, 0.3f, LayerMask.Named("Ground"));

        // Sorted by name because the order of the returned list is not part of what is checked.
        Assert.Equal(["A", "B"], found.Select(s => s.Owner.Name).Order());
    }

    /// <summary>
    /// One rock goes through all the changes, and each stage builds on the one before, so the
    /// stages cannot be reordered without new numbers.
    /// </summary>
    [Fact]
    public void Queries_see_the_scene_as_it_is_now_added_moved_and_switched_off_shapes_included()
    {
        var host = Host();
        var e = host.Engine;
        var world = e.World2D;
        var mask = LayerMask.Named("Obstacle");

        // Added this frame, before any physics step.
        var rock = StaticBox(e, "Rock", new Vector2(3, 0), new Vector2(1, 1), TestLayers.Obstacle);
        Assert.Equal(2.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 10f, mask)!.Value.Distance, 2);

        // Moved by code.
        rock.Position = new Vector3(5, 0, 0);
        Assert.Equal(4.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 10f, mask)!.Value.Distance, 2);

        // Resized by code.
        rock.Get<BoxShape2D>()!.Size = new Vector2(3, 1);
        // Half of the new width is 1.5, so the face moves from 4.5 to 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, world.CastRay(Vector2.Zero, Vector2.UnitX, 10f, mask)!.Value.Distance, 2);

        // Switched off, then on again.
        rock.SetActive(false);
        Assert.Null(world.CastRay(Vector2.Zero, Vector2.UnitX, 10f, mask));
        Assert.Null(world.FirstInCircle(new Vector2(5, 0), 0.5f, mask));
        rock.SetActive(true);
        // Being found again here shows that the final null comes from the disabled shape and not
        // from the object still being off.
        Assert.NotNull(world.FirstInCircle(new Vector2(5, 0), 0.5f, mask));

        // The shape component disabled on its own.
        rock.Get<BoxShape2D>()!.Enabled = false;
        Assert.Null(world.FirstInCircle(new Vector2(5, 0), 0.5f, mask));
    }

    [Fact]
    public void The_layer_a_query_sees_is_the_objects_layer_now()
    {
        var host = Host();
        var e = host.Engine;
        var piece = StaticBox(e, "Piece", new Vector2(0, 0), new Vector2(1, 1), TestLayers.Ground);
        var world = e.World2D;
        // This query makes the world take in the piece under its first layer; without it, a layer
        // read only once would still pass the checks below.
        Assert.NotNull(world.FirstInCircle(Vector2.Zero, 0.1f, LayerMask.Named("Ground")));

        piece.Layer = TestLayers.Obstacle;

        Assert.Null(world.FirstInCircle(Vector2.Zero, 0.1f, LayerMask.Named("Ground")));
        Assert.NotNull(world.FirstInCircle(Vector2.Zero, 0.1f, LayerMask.Named("Obstacle")));
    }

    [Fact]
    public void Scaled_and_offset_shapes_are_found_where_they_appear()
    {
        var host = Host();
        var e = host.Engine;
        var o = StaticBox(e, "Wide", new Vector2(0, 0), new Vector2(1, 1), TestLayers.Ground);
        o.LocalScale = new Vector3(4, 1, 1);
        o.Get<BoxShape2D>()!.Offset = new Vector2(0.5f, 0); // 2 units to the right once scaled

        // Cast from the right to measure the edge that both scale and offset push outward. An
        // unscaled offset would put that edge at 2.5 and give 7.5 instead of 6.
        var hit = e.World2D.CastRay(new Vector2(10, 0), -Vector2.UnitX, 20f, LayerMask.Named("Ground"));

        Assert.Equal(10f - 4f, hit!.Value.Distance, 2); // right edge at 2 + 2
    }
}
