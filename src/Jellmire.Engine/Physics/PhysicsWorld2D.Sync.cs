using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

// Scene to simulation: what is simulated, and where.
public sealed partial class PhysicsWorld2D
{
    // A body that sync teleported: new pairs are looked for once, through it, for all of them.
    private AetherBody? contactsDue;


    /// <summary>
    /// Brings the simulation in line with the scene: bodies and shapes in or out as their objects
    /// turn on and off, fixtures rebuilt when a shape's geometry changed, transforms that code
    /// moved written into bodies.
    /// </summary>
    private void Sync()
    {
        if (world.IsLocked) return;
        if (LateSweep.Due(bodiesGone, bodies.Count))
        {
            LateSweep.Drop(bodies);
            bodiesGone = 0;
        }
        if (LateSweep.Due(shapesGone, shapes.Count))
        {
            LateSweep.Drop(shapes);
            shapesGone = 0;
        }
        // A shape that outlived its body belongs to another body now, or stands alone.
        foreach (var s in orphans)
            if (!s.IsDestroyed) changed = true;
        orphans.Clear();
        if (changed) SyncFromScene();
        else
        {
            if (added.Count > 0) SyncAdded();
            if (moved.Count > 0) SyncMoved();
        }
        ApplyDueMasses();
        FindNewContacts();
    }

    /// <summary>
    /// Pairs the shapes that sync moved with what they now overlap, so that this step already
    /// sees them touch. One search over all moved shapes; a search per moved body costs far more.
    /// </summary>
    private void FindNewContacts()
    {
        if (contactsDue is not { } body) return;
        contactsDue = null;
        // Any body in the world will do if that one has left it since.
        if (body.World is null)
        {
            if (world.BodyList.Count == 0) return;
            body = world.BodyList[0];
        }
        var at = body.Position;
        body.SetTransform(ref at, body.Rotation);
    }

    private void SyncFromScene()
    {
        changed = false;
        added.Clear();
        ClearMoved();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var wanted = b.IsActiveAndEnabled;
            if (wanted && b.aether is null)
            {
                PutIn(b);
                // Its fixtures right after it: the simulation walks a body and its fixtures together.
                SyncShapesUnder(b.Owner);
            }
            else if (!wanted && b.aether is not null) TakeOut(b);
            if (b.aether is null) continue;
            ApplySettings(b);
            FollowTransform(b);
        }
        for (var i = 0; i < shapes.Count; i++)
            if (!shapes[i].IsDestroyed) SyncShape(shapes[i]);
    }

    /// <summary>New bodies go in and take over the shapes on their objects and below; new shapes find their body.</summary>
    private void SyncAdded()
    {
        for (var i = 0; i < added.Count; i++)
        {
            switch (added[i])
            {
                case Body2D { IsDestroyed: false } b:
                    if (b.aether is null && b.IsActiveAndEnabled) PutIn(b);
                    SyncShapesUnder(b.Owner);
                    break;
                case Shape2D { IsDestroyed: false } s:
                    SyncShape(s);
                    break;
            }
        }
        added.Clear();
    }

    private void SyncShapesUnder(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Shape2D s) SyncShape(s);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].physicsBelow > 0) SyncShapesUnder(children[i]);
    }

    private void ClearMoved()
    {
        foreach (var o in moved)
        {
            o.moveQueued = false;
            o.scaleMoved = false;
        }
        moved.Clear();
    }

    /// <summary>
    /// Only what code moved since the last sync: bodies follow their objects, free shapes follow
    /// theirs, and shapes whose place or size in their body may have changed are measured again.
    /// </summary>
    private void SyncMoved()
    {
        // Syncing moves only simulated bodies, so nothing joins the queue while it is worked off.
        var n = moved.Count;
        for (var i = 0; i < n; i++)
        {
            var o = moved[i];
            o.moveQueued = false;
            var scaled = o.scaleMoved;
            o.scaleMoved = false;
            if (o.destroyed) continue;
            // Most moved things are one body with its own shapes: only the body follows, nothing else is looked at.
            if (!scaled && o.body2D is { aether: { } body } b && o.physicsBelow == 1 + b.hostedHere)
            {
                NoteFollow(b, body);
                continue;
            }
            ApplyFollows(); // in queue order: the simulation sees the same moves as one at a time
            SyncMovedObject(o, isMovedOne: true, scaled);
        }
        ApplyFollows();
        moved.RemoveRange(0, n);
    }

    /// <summary>
    /// A moved body's new place, noted from the scene side only; the simulated bodies are moved
    /// afterwards in one run, so the scene's objects and the simulation's are not read by turns.
    /// </summary>
    private void NoteFollow(Body2D b, AetherBody body)
    {
        var p3 = b.Owner.Position;
        var p = new Vector2(p3.X, p3.Y);
        var rotation = b.Owner.Rotation;
        if (p == b.syncedPosition && rotation == b.syncedRotation) return;
        // Most moved things only slide; their angle then stands as it was (the simulated one, which
        // every sync and step leaves in simulatedAngle).
        var angle = rotation == b.syncedRotation ? b.simulatedAngle : VectorMath.ZDegrees(rotation) * VectorMath.DegToRad;
        var at = Convert2D.To(p);
        b.syncedPosition = p;
        b.syncedRotation = rotation;
        b.simulatedAt = at;
        b.simulatedAngle = angle;
        follows.Add(new Follow(body, at, angle));
    }

    private void ApplyFollows()
    {
        var due = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(follows);
        for (var i = 0; i < due.Length; i++)
        {
            ref var f = ref due[i];
            f.Body.SetTransformIgnoreContacts(ref f.At, f.Angle);
        }
        if (due.Length > 0) contactsDue = due[^1].Body;
        follows.Clear();
    }

    private struct Follow(AetherBody body, AVector2 at, float angle)
    {
        public readonly AetherBody Body = body;
        public AVector2 At = at;
        public readonly float Angle = angle;
    }

    private void SyncMovedObject(SceneObject o, bool isMovedOne, bool scaled)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Body2D { aether: not null } b:
                    FollowTransform(b);
                    break;
                case Shape2D s:
                    // A shape on its own body's object keeps its place in the body unless the object was scaled.
                    if (isMovedOne && !scaled && s.fixture is not null && s.host is { } h && ReferenceEquals(h.Owner, o)) break;
                    SyncShape(s);
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].physicsBelow > 0) SyncMovedObject(children[i], isMovedOne: false, scaled);
    }

    private void MassDue(Body2D b)
    {
        if (b.massDirty) return;
        b.massDirty = true;
        massDue.Add(b);
    }

    private void ApplyDueMasses()
    {
        if (massDue.Count == 0) return;
        foreach (var b in massDue)
            if (b is { massDirty: true, aether: not null }) ApplyMass(b);
            else b.massDirty = false;
        massDue.Clear();
    }

    private void PutIn(Body2D b)
    {
        var p = b.Owner.Position;
        var rotation = b.Owner.RotationZ;
        var body = world.CreateBody(new AVector2(p.X, p.Y), rotation * VectorMath.DegToRad, Map(b.Kind));
        body.Tag = b;
        b.simulatedAt = body.Position;
        b.simulatedAngle = body.Rotation;
        body.IgnoreGravity = true; // gravity is applied per body so that each can scale it
        body.SleepingAllowed = false; // code teleports bodies and moves ground; sleepers would miss that
        b.aether = body;
        b.applied = default;
        ApplySettings(b, force: true);
        body.LinearVelocity = Convert2D.To(b.velocityWhileOut);
        b.NoteVelocity();
        b.syncedPosition = new Vector2(p.X, p.Y);
        b.syncedRotation = b.Owner.Rotation;
        MassDue(b);
    }

    private void TakeOut(Body2D b)
    {
        if (b.aether is null) return;
        b.velocityWhileOut = Convert2D.From(b.aether.LinearVelocity);
        foreach (var s in b.hosted)
        {
            // The fixtures leave with the body.
            s.fixture = null;
            s.host = null;
        }
        b.hosted.Clear();
        b.hostedHere = 0;
        world.Remove(b.aether);
        b.aether = null;
        b.moving = false;
    }

    private void ApplySettings(Body2D b, bool force = false)
    {
        var wanted = (b.Kind, b.Mass, b.FixedRotation, b.Continuous, b.LinearDamping);
        if (!force && wanted == b.applied) return;
        var body = b.aether!;
        body.BodyType = Map(b.Kind);
        body.FixedRotation = b.FixedRotation;
        if (b.FixedRotation) body.AngularVelocity = 0f;
        body.IsBullet = b.Continuous;
        body.LinearDamping = float.IsFinite(b.LinearDamping) ? MathF.Max(0f, b.LinearDamping) : 0f;
        b.applied = wanted;
        b.NoteVelocity(); // a body turned kinematic keeps the velocity it had
        NoteLively(b);
        MassDue(b);
    }

    private void ApplyMass(Body2D b)
    {
        b.massDirty = false;
        var body = b.aether!;
        if (body.BodyType != BodyType.Dynamic) return;
        var mass = b.Mass;
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            if (!b.reportedBadMass)
                engine.Log.Error($"Body2D on object '{b.Owner.Name}' has mass {mass}; it moves as if its mass were 1.");
            b.reportedBadMass = true;
            mass = 1f;
        }
        // Shapes carry density 1; scale the result to the body's mass so turning still follows the shape.
        body.ResetMassData();
        var shapeMass = body.Mass;
        var shapeInertia = body.Inertia;
        body.Mass = mass;
        if (!b.FixedRotation && shapeMass > 0f && shapeInertia > 0f) body.Inertia = shapeInertia * mass / shapeMass;
    }

    private void FollowTransform(Body2D b)
    {
        var body = b.aether!;
        if (!FollowTransform(b.Owner, body, ref b.syncedPosition, ref b.syncedRotation)) return;
        b.simulatedAt = body.Position;
        b.simulatedAngle = body.Rotation;
    }

    /// <summary>
    /// Moves an Aether body to where code put its object, when it moved since the last sync. The
    /// search for new pairs waits for the end of the sync (see FindNewContacts).
    /// </summary>
    private bool FollowTransform(SceneObject owner, AetherBody body, ref Vector2 syncedPosition, ref Quaternion syncedRotation)
    {
        var p3 = owner.Position;
        var p = new Vector2(p3.X, p3.Y);
        var rotation = owner.Rotation;
        if (p == syncedPosition && rotation == syncedRotation) return false;
        var at = Convert2D.To(p);
        // Most moved things only slide; their angle then stands as it was (no trigonometry per move).
        var angle = rotation == syncedRotation ? body.Rotation : VectorMath.ZDegrees(rotation) * VectorMath.DegToRad;
        body.SetTransformIgnoreContacts(ref at, angle);
        contactsDue = body;
        syncedPosition = p;
        syncedRotation = rotation;
        return true;
    }

    private void SyncShape(Shape2D s)
    {
        var host = FindHost(s);
        ShapeGeometry? geometry = null;
        if (s.IsActiveAndEnabled && (host is null || host.aether is not null))
        {
            var (center, angle, scale) = Placement(s, host);
            geometry = s.Measure(center, angle, scale);
            if (geometry is null && !s.reportedBadSize)
                engine.Log.Error($"{s.GetType().Name} on object '{s.Owner.Name}' has no area; it is left out of the physics.");
            s.reportedBadSize = geometry is null;
        }
        if (geometry is not { } g)
        {
            TakeOut(s);
            return;
        }
        if (s.fixture is null || !ReferenceEquals(s.host, host) || s.geometry != g)
        {
            TakeOut(s);
            PutIn(s, host, g);
            return;
        }
        var f = s.fixture;
        ApplyLayer(f, s.Owner.Layer);
        if (f.IsSensor != s.IsTrigger)
        {
            // A touching pair that turns trigger (or back) is another pair: the old one ends, the new one begins.
            NoteTouchingOf(f, begins: false);
            f.IsSensor = s.IsTrigger;
            NoteTouchingOf(f, begins: true);
        }
        if (f.Friction != Material(s.Friction)) f.Friction = Material(s.Friction);
        if (f.Restitution != Material(s.Restitution)) f.Restitution = Material(s.Restitution);
        if (host is null) FollowTransform(s);
    }

    private void PutIn(Shape2D s, Body2D? host, ShapeGeometry g)
    {
        var fixture = new Fixture(MakeShape(g))
        {
            Tag = s,
            IsSensor = s.IsTrigger,
            Friction = Material(s.Friction),
            Restitution = Material(s.Restitution),
        };
        if (host is null)
        {
            var p = s.Owner.Position;
            var rotation = s.Owner.RotationZ;
            var body = world.CreateBody(new AVector2(p.X, p.Y), rotation * VectorMath.DegToRad, BodyType.Static);
            body.Tag = s;
            body.Add(fixture);
            s.ownBody = body;
            s.syncedPosition = new Vector2(p.X, p.Y);
            s.syncedRotation = s.Owner.Rotation;
        }
        else
        {
            host.aether!.Add(fixture);
            host.hosted.Add(s);
            if (ReferenceEquals(host.Owner, s.Owner)) host.hostedHere++;
            MassDue(host);
        }
        ApplyLayer(fixture, s.Owner.Layer);
        s.fixture = fixture;
        s.host = host;
        s.geometry = g;
    }

    /// <summary>The layer rules as the simulation's own pair filter, so unmet pairs are never made.</summary>
    private void ApplyLayer(Fixture f, int layer)
    {
        // A layer outside the numbered ones meets everything.
        var inRange = layer is >= 0 and < 32;
        var category = inRange ? (Category)(1 << layer) : Category.All;
        var collidesWith = inRange ? (Category)meets[layer] : Category.All;
        if (f.CollisionCategories != category) f.CollisionCategories = category;
        if (f.CollidesWith != collidesWith) f.CollidesWith = collidesWith;
    }

    private void TakeOut(Shape2D s)
    {
        if (s.fixture is null) return;
        if (s.ownBody is not null)
        {
            world.Remove(s.ownBody);
            s.ownBody = null;
        }
        else if (s.host is { aether: { } hostBody } host)
        {
            hostBody.Remove(s.fixture);
            if (host.hosted.Remove(s) && ReferenceEquals(host.Owner, s.Owner)) host.hostedHere--;
            MassDue(host);
        }
        s.fixture = null;
        s.host = null;
    }

    private void FollowTransform(Shape2D s) =>
        FollowTransform(s.Owner, s.ownBody!, ref s.syncedPosition, ref s.syncedRotation);

    private static Shape MakeShape(ShapeGeometry g)
    {
        if (g.Form == ShapeForm.Circle) return new CircleShape(g.Extent.X, 1f) { Position = Convert2D.To(g.Center) };
        // Boxes carry a thin skin around their core; shrink the core by it so the surface sits at the
        // given size (ray casts add the skin back).
        var skin = AetherSettings.PolygonRadius;
        var hx = g.Extent.X / 2f;
        var hy = g.Extent.Y / 2f;
        hx = MathF.Max(hx - skin, hx / 2f);
        hy = MathF.Max(hy - skin, hy / 2f);
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, Convert2D.To(g.Center), g.Angle), 1f);
    }

    /// <summary>The nearest body on the shape's object or above it.</summary>
    private static Body2D? FindHost(Shape2D s)
    {
        for (var o = s.Owner; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is Body2D b && !b.IsDestroyed) return b;
        return null;
    }

    /// <summary>
    /// Where the shape sits in its body's frame, from local transforms only, so a moving body
    /// never makes its shapes look changed.
    /// </summary>
    private static (Vector2 Center, float Angle, Vector2 Scale) Placement(Shape2D s, Body2D? host)
    {
        var o = s.Owner;
        var lossy = o.LossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        if (host is null) return (s.Offset * new Vector2(lossy.X, lossy.Y), 0f, scale);

        var p = s.Offset;
        var angle = 0f;
        for (var x = o; !ReferenceEquals(x, host.Owner); x = x.Parent!)
        {
            var ls = x.LocalScale;
            p *= new Vector2(ls.X, ls.Y);
            var a = VectorMath.ZDegrees(x.LocalRotation) * VectorMath.DegToRad;
            var (sin, cos) = MathF.SinCos(a);
            p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            angle += a;
            var lp = x.LocalPosition;
            p += new Vector2(lp.X, lp.Y);
        }
        var hs = host.Owner.LossyScale;
        return (p * new Vector2(hs.X, hs.Y), angle, scale);
    }
}
