using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherAabb = nkast.Aether.Physics2D.Collision.AABB;
using AetherOverlap = nkast.Aether.Physics2D.Collision.Collision;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

// Ray and circle queries.
public sealed partial class PhysicsWorld2D
{
    // The ray cast in progress; one cached callback instead of a closure per query.
    private readonly RayCastReportFixtureDelegate rayCallback;
    private RayHit2D? rayNearest;
    private LayerMask rayMask;
    private Vector2 rayOrigin, rayDirection;
    private float rayDistance;
    // The circle query in progress, likewise.
    private readonly QueryReportFixtureDelegate circleCallback;
    private readonly CircleShape circleProbe = new(1f, 1f);
    private AetherTransform circleAt;
    private LayerMask circleMask;
    private List<Shape2D>? circleAll;
    private Shape2D? circleFirst;


    /// <summary>
    /// The nearest shape on a layer of the mask that a ray from origin meets within distance world
    /// units along direction (normalised here; a zero direction finds nothing). A ray that starts
    /// inside a shape does not hit that shape. An empty mask finds nothing.
    /// </summary>
    public RayHit2D? CastRay(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        if (mask.Bits == 0 || !(distance > 0f) || !IsFinite(origin)) return null;
        var dir = VectorMath.Normalized(direction);
        if (dir == Vector2.Zero || !IsFinite(dir)) return null;
        distance = MathF.Min(distance, MaxRayLength);
        Sync();

        rayNearest = null;
        rayMask = mask;
        rayOrigin = origin;
        rayDirection = dir;
        rayDistance = distance;
        world.RayCast(rayCallback, Convert2D.To(origin), Convert2D.To(origin + dir * distance));
        var hit = rayNearest;
        rayNearest = null;
        return hit;
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Shape2D s || !Accepts(s, rayMask)) return -1f; // look past it
        var n = Convert2D.From(normal);
        var along = fraction * rayDistance;
        if (fixture.Shape is PolygonShape)
        {
            // Rays meet a box's core; its surface lies one skin further out.
            var facing = MathF.Max(MathF.Abs(Vector2.Dot(rayDirection, n)), 0.25f);
            along = MathF.Max(0f, along - AetherSettings.PolygonRadius / facing);
        }
        rayNearest = new RayHit2D(s, s.Owner, rayOrigin + rayDirection * along, along, n);
        return fraction; // only nearer hits from here on
    }

    /// <summary>A shape on a layer of the mask that overlaps the circle, or null.</summary>
    public Shape2D? FirstInCircle(Vector2 center, float radius, LayerMask mask)
    {
        QueryCircle(center, radius, mask, null);
        var found = circleFirst;
        circleFirst = null;
        return found;
    }

    /// <summary>Every shape on a layer of the mask that overlaps the circle.</summary>
    public IReadOnlyList<Shape2D> AllInCircle(Vector2 center, float radius, LayerMask mask)
    {
        var found = new List<Shape2D>();
        QueryCircle(center, radius, mask, found);
        return found;
    }

    /// <summary>Finds the first overlapping shape (into circleFirst), or all of them into a list.</summary>
    private void QueryCircle(Vector2 center, float radius, LayerMask mask, List<Shape2D>? all)
    {
        if (mask.Bits == 0 || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return;
        Sync();
        circleProbe.Radius = MathF.Max(radius, 1e-6f);
        circleAt = new AetherTransform(Convert2D.To(center), 0f);
        circleMask = mask;
        circleAll = all;
        var box = new AetherAabb(Convert2D.To(center - new Vector2(radius)), Convert2D.To(center + new Vector2(radius)));
        try { world.QueryAABB(circleCallback, ref box); }
        finally { circleAll = null; }
    }

    private bool OnCircleFixture(Fixture fixture)
    {
        if (fixture.Tag is not Shape2D s || !Accepts(s, circleMask)) return true;
        fixture.Body.GetTransform(out var at);
        if (!AetherOverlap.TestOverlap(circleProbe, 0, fixture.Shape, 0, ref circleAt, ref at)) return true;
        if (circleAll is null)
        {
            circleFirst = s;
            return false;
        }
        circleAll.Add(s);
        return true;
    }

    private bool Accepts(Shape2D s, LayerMask mask) =>
        !s.IsDestroyed && mask.Contains(s.Owner.Layer) && (QueriesHitTriggers || !s.IsTrigger);
}
