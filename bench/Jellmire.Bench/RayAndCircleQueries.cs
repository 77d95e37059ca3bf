/*
 * Times ray casts and circle overlaps on two worlds holding the same row of boxes, one behind the
 * engine and one plain Aether. Setup builds both and lets them settle; after that no benchmark
 * steps either world, so queries meet boxes at rest or where the loop has just put them. Column
 * gives the spot that query q aims at, and BareRay does the casting for both bare ray loops.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherAabb = nkast.Aether.Physics2D.Collision.AABB;
using AetherOverlap = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Bench;

/// <summary>
/// Ray casts and circle queries through the engine against the same queries made straight on an
/// Aether world of the same bodies. "AfterMoves" moves one body by code before each query, the way
/// walkers that steer themselves and then look ahead do.
/// </summary>
[MemoryDiagnoser]
public class RayAndCircleQueries
{
    [Params(100, 1000, 5000)] public int Bodies;
    [Params(100, 1000)] public int Queries;

    private GameEngine engine = null!;
    /// <summary>
    /// Kept in build order: box i was placed at x = i * Spacing, so index q % Bodies is the box
    /// under Column(q).
    /// </summary>
    private List<Body2D> engineBodies = null!;
    private World bare = null!;
    private List<Body> bareBodies = null!;
    private LayerMask everything;
    /// <summary>
    /// The 0.5 radius has to match the bounding box in BareCircles and the radius passed in
    /// EngineCircles, or the two would search different areas.
    /// </summary>
    private readonly CircleShape probe = new(0.5f, 1f);

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { AutoGuiPass = false });
        engineBodies = PhysicsRows.BuildEngine(engine, Bodies);
        PhysicsRows.Settle(engine);
        (bare, bareBodies) = PhysicsRows.BuildBare(Bodies);
        PhysicsRows.Settle(bare);
        // All bits set, so the mask rules out no layer; the bare queries take no mask.
        everything = new LayerMask(~0);
    }

    /// <summary>
    /// Wraps when there are more queries than boxes: with 100 boxes, q = 250 gives x = 50 * 2 =
    /// 100. Rays start at height 5; circles replace it with 0.
    /// </summary>
    private Vector2 Column(int q) => new((q % Bodies) * PhysicsRows.Spacing, 5f);

    [Benchmark(Baseline = true)]
    public float BareRays()
    {
        var sum = 0f;
        for (var q = 0; q < Queries; q++) sum += BareRay(Column(q));
        // Returned so that the queries have a used result and cannot be optimised away.
        return sum;
    }

    [Benchmark]
    public float EngineRays()
    {
        var sum = 0f;
        var world = engine.World2D;
        for (var q = 0; q < Queries; q++)
            if (world.CastRay(Column(q), -Vector2.UnitY, 10f, everything) is { } hit) sum += hit.Distance;
        return sum;
    }

    [Benchmark]
    public float BareRaysAfterMoves()
    {
        var sum = 0f;
        for (var q = 0; q < Queries; q++)
        {
            var b = bareBodies[q % Bodies];
            var p = b.Position;
            // Keeping x leaves the box under its ray; y becomes 0.01 for even q and 0 for odd.
            b.SetTransform(new AVector2(p.X, (q & 1) == 0 ? 0.01f : 0f), 0f);
            sum += BareRay(Column(q));
        }
        return sum;
    }

    [Benchmark]
    public float EngineRaysAfterMoves()
    {
        var sum = 0f;
        var world = engine.World2D;
        for (var q = 0; q < Queries; q++)
        {
            var o = engineBodies[q % Bodies].Owner;
            var p = o.Position;
            o.Position = new Vector3(p.X, (q & 1) == 0 ? 0.01f : 0f, 0f);
            if (world.CastRay(Column(q), -Vector2.UnitY, 10f, everything) is { } hit) sum += hit.Distance;
        }
        return sum;
    }

    [Benchmark]
    public int BareCircles()
    {
        var found = 0;
        for (var q = 0; q < Queries; q++)
        {
            var c = Column(q) with { Y = 0f };
            var at = new AetherTransform(new AVector2(c.X, c.Y), 0f);
            var box = new AetherAabb(new AVector2(c.X - 0.5f, c.Y - 0.5f), new AVector2(c.X + 0.5f, c.Y + 0.5f));
            Fixture? first = null;
            bare.QueryAABB(f =>
            {
                f.Body.GetTransform(out var t);
                // The world query compares bounding boxes only, so the exact shape test decides.
                // True asks for the next candidate, false ends the query at the first hit.
                if (!AetherOverlap.TestOverlap(probe, 0, f.Shape, 0, ref at, ref t)) return true;
                first = f;
                return false;
            }, ref box);
            if (first is not null) found++;
        }
        return found;
    }

    [Benchmark]
    public int EngineCircles()
    {
        var found = 0;
        var world = engine.World2D;
        for (var q = 0; q < Queries; q++)
            if (world.FirstInCircle(Column(q) with { Y = 0f }, 0.5f, everything) is not null) found++;
        return found;
    }

    private float BareRay(Vector2 from)
    {
        // Stays -1 when the ray meets nothing; a hit at fraction 0.45 of the 10-unit ray gives
        // 4.5.
        var nearest = -1f;
        bare.RayCast((_, _, _, fraction) =>
        {
            nearest = fraction * 10f;
            // Clips the ray to this hit, so later callbacks can only be nearer and the last value
            // written is the nearest.
            return fraction;
        }, new AVector2(from.X, from.Y), new AVector2(from.X, from.Y - 10f));
        return nearest;
    }
}
