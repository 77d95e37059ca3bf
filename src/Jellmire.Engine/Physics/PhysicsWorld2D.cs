using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherAabb = nkast.Aether.Physics2D.Collision.AABB;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherOverlap = nkast.Aether.Physics2D.Collision.Collision;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine;

/// <summary>
/// The 2D physics of the engine. It learns of bodies and shapes as components come and go, builds
/// their simulated counterparts lazily, steps them in the engine's fixed steps, copies positions
/// between transforms and bodies, reports contacts after each step and answers ray and circle queries.
/// One world unit is one simulation metre.
/// <para>
/// Contacts are reported from one step to the next: a pair that touches now and did not after the
/// last step begins, one that no longer touches ends, including pairs whose shape was destroyed or
/// switched off since (the remaining side hears of it at the next step). Only pairs in which at
/// least one side is a dynamic body touch; static and kinematic shapes do not meet each other.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : IEngineSystem
{
    /// <summary>Rays longer than this are cut to it (an endless ray has no end point to trace to).</summary>
    public const float MaxRayLength = 100_000f;

    private readonly Engine engine;
    private readonly AetherWorld world = new(AVector2.Zero);
    // In the order they came; destroyed ones stay until a sweep (see LateSweep).
    private readonly List<Body2D> bodies = [];
    private readonly List<Shape2D> shapes = [];
    private int bodiesGone, shapesGone;
    private readonly List<Action> afterStep = [];
    // Objects code moved since the last sync, and bodies whose mass wants setting again.
    private readonly List<SceneObject> moved = [];
    private readonly List<Body2D> massDue = [];
    // Bodies the moved queue sends to new places, applied in one run (see NoteFollow).
    private readonly List<Follow> follows = [];
    // Bodies the step looks at (see ListLively), listed again only when an older body joins;
    // newer ones are added at the end, destroyed ones swept out late.
    private readonly List<Body2D> lively = [];
    private readonly List<Body2D> joining = [];
    private bool livelyStale = true;
    private int livelyGone;
    // Bodies this step may move (dynamic, drifting or moved through the solver): only they are read back.
    private readonly List<Body2D> steppedBodies = [];
    // Bodies and shapes that came since the last sync, and shapes whose body went (they may need another).
    private readonly List<Component> added = [];
    private readonly List<Shape2D> orphans = [];
    private bool changed = true;
    // A body that sync teleported: new pairs are looked for once, through it, for all of them.
    private AetherBody? contactsDue;
    // Pairs that began or stopped touching since the last report, as the simulation said so, in
    // that order; and per pair, how it stood before the first of them and stands after the last.
    private readonly List<ContactChange> contactChanges = [];
    private readonly Dictionary<Pair, int> netIndex = new(PairComparer.Instance);
    private readonly List<NetChange> netChanges = [];
    private readonly List<SideEvent> pendingEvents = [];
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
    private SolverIterations iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    internal PhysicsWorld2D(Engine engine)
    {
        this.engine = engine;
        rayCallback = OnRayFixture;
        circleCallback = OnCircleFixture;
        world.ContactManager.BeginContact = OnContactBegin;
        world.ContactManager.EndContact = OnContactEnd;
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether ray casts and circle queries also find trigger shapes (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal int SimulatedBodyCount => world.BodyList.Count;

    // Per layer, the layers its shapes meet (one bit each); every pair meets until told otherwise.
    private readonly int[] meets = Enumerable.Repeat(~0, 32).ToArray();

    /// <summary>
    /// Whether shapes on the two layers touch each other at all: pairs that do not meet are never
    /// paired, so they neither collide nor report triggers, and cost nothing per step. Every pair
    /// of layers meets by default.
    /// </summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32)
            throw new ArgumentOutOfRangeException(meet ? nameof(a) : nameof(b), "Layers are numbered 0 to 31.");
        if (meet)
        {
            meets[a] |= 1 << b;
            meets[b] |= 1 << a;
        }
        else
        {
            meets[a] &= ~(1 << b);
            meets[b] &= ~(1 << a);
        }
        changed = true;
    }

    /// <summary>Whether shapes on the two layers touch each other (see <see cref="SetLayersMeet"/>).</summary>
    public bool LayersMeet(int a, int b) =>
        a is < 0 or >= 32 || b is < 0 or >= 32 || (meets[a] & (1 << b)) != 0;

    // ---- engine hooks ----

    void IEngineSystem.ComponentAdded(Component component)
    {
        switch (component)
        {
            case Body2D b: bodies.Add(b); added.Add(b); break;
            case Shape2D s: shapes.Add(s); added.Add(s); break;
        }
    }

    void IEngineSystem.SceneLoaded() => changed = true;

    /// <summary>
    /// Something that decides what is simulated changed (a body or shape came, went, was switched,
    /// re-parented or had a setting changed): the next sync looks at everything.
    /// </summary>
    internal void MarkChanged() => changed = true;

    /// <summary>Code moved an object that has bodies or shapes on it or under it.</summary>
    internal void QueueMoved(SceneObject o) => moved.Add(o);

    void IEngineSystem.ComponentRemoved(Component component)
    {
        switch (component)
        {
            case Body2D b:
                bodiesGone++;
                if (b.listedLively) livelyGone++;
                orphans.AddRange(b.hosted);
                WhenUnlocked(() => TakeOut(b));
                break;
            case Shape2D s:
                shapesGone++;
                WhenUnlocked(() => TakeOut(s));
                break;
        }
    }

    void IEngineSystem.PhysicsStep(float step)
    {
        if (!(step > 0f)) return;
        Sync();
        Prepare(step);
        try { world.Step(step, ref iterations); }
        finally
        {
            Settle();
            RunDeferred();
        }
        ReportContacts();
    }

    // ---- queries ----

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

    // ---- scene to simulation ----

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

    // ---- the step ----

    private void Prepare(float step)
    {
        if (livelyStale) ListLively();
        else if (joining.Count > 0) JoinLively();
        if (LateSweep.Due(livelyGone, lively.Count))
        {
            LateSweep.Drop(lively);
            livelyGone = 0;
        }
        var mayMove = steppedBodies;
        mayMove.Clear();
        for (var i = 0; i < lively.Count; i++)
        {
            var b = lively[i];
            if (b.aether is not { } body) continue;
            if (b.pendingMove is { } target)
            {
                b.pendingMove = null;
                if (body.BodyType == BodyType.Static)
                {
                    body.SetTransform(Convert2D.To(target), body.Rotation);
                    WriteBack(b);
                    continue;
                }
                // Through the solver: a velocity that lands on the target in this step, no gravity,
                // and the body's own velocity back afterwards.
                b.velocityBeforeMove = Convert2D.From(body.LinearVelocity);
                b.moving = true;
                body.LinearVelocity = Convert2D.To((target - Convert2D.From(body.Position)) / step);
                mayMove.Add(b);
                continue;
            }
            // The body's own fields first (sync has just applied its kind): a floating or still body
            // need not be looked at in the simulation at all.
            switch (b.applied.Kind)
            {
                case BodyKind2D.Dynamic:
                    if (b.GravityScale != 0f && float.IsFinite(b.GravityScale))
                        body.ApplyForce(Convert2D.To(Gravity * b.GravityScale * body.Mass));
                    mayMove.Add(b);
                    break;
                case BodyKind2D.Kinematic when b.mayDrift:
                    mayMove.Add(b);
                    break;
            }
        }
    }

    /// <summary>
    /// The bodies a step has anything to do with, in body order: dynamic ones, kinematic ones with
    /// a velocity, and those with a move pending. Still kinematic and static bodies are left out.
    /// </summary>
    private void ListLively()
    {
        livelyStale = false;
        livelyGone = 0;
        foreach (var b in joining) b.joiningLively = false;
        joining.Clear();
        lively.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.listedLively = IsLively(b);
            if (b.listedLively) lively.Add(b);
        }
    }

    private static bool IsLively(Body2D b) => b.aether is not null
        && (b.pendingMove is not null || b.applied.Kind == BodyKind2D.Dynamic || (b.applied.Kind == BodyKind2D.Kinematic && b.mayDrift));

    /// <summary>
    /// Adds the bodies that asked to join at the end of the list when all are newer than every
    /// listed one (copies made this frame); otherwise lists all bodies again, to keep body order.
    /// </summary>
    private void JoinLively()
    {
        var newest = lively.Count > 0 ? lively[^1].creationOrder : long.MinValue;
        for (var i = 0; i < joining.Count; i++)
        {
            var order = joining[i].creationOrder;
            if (order <= newest)
            {
                ListLively();
                return;
            }
            newest = order;
        }
        foreach (var b in joining)
        {
            b.joiningLively = false;
            b.listedLively = IsLively(b);
            if (b.listedLively) lively.Add(b);
        }
        joining.Clear();
    }

    /// <summary>A body may have work in the next step (a move, a velocity, a new kind): list it if it is not.</summary>
    internal void NoteLively(Body2D b)
    {
        if (b.listedLively || b.joiningLively || livelyStale) return;
        b.joiningLively = true;
        joining.Add(b);
    }

    /// <summary>
    /// Reads back what the step moved. Only bodies the step can move are looked at: a still
    /// kinematic body (a walker that code alone moves) is already where its object is.
    /// </summary>
    private void Settle()
    {
        var mayMove = steppedBodies;
        for (var i = 0; i < mayMove.Count; i++)
        {
            var b = mayMove[i];
            if (b.aether is not { } body) continue;
            if (b.moving)
            {
                b.moving = false;
                body.LinearVelocity = Convert2D.To(b.velocityBeforeMove);
                b.NoteVelocity();
            }
            if (body.BodyType != BodyType.Static && (body.Position != b.simulatedAt || body.Rotation != b.simulatedAngle))
                WriteBack(b);
        }
        mayMove.Clear();
    }

    private static void WriteBack(Body2D b)
    {
        var body = b.aether!;
        var o = b.Owner;
        var p = body.Position;
        b.simulatedAt = p;
        b.simulatedAngle = body.Rotation;
        if (o.Parent is null)
        {
            // A top-level object takes the position exactly, so there is nothing to read back.
            var z = o.LocalPosition.Z;
            o.SetPositionQuietly(new Vector3(p.X, p.Y, z));
            b.syncedPosition = new Vector2(p.X, p.Y);
        }
        else
        {
            o.SetPositionQuietly(new Vector3(p.X, p.Y, o.Position.Z));
            var read = o.Position;
            b.syncedPosition = new Vector2(read.X, read.Y);
        }
        if (!b.FixedRotation)
        {
            o.SetRotationQuietly(VectorMath.RotationZ(body.Rotation * VectorMath.RadToDeg));
            b.syncedRotation = o.Rotation;
        }
        // Bodies on objects under this one were carried along; they follow at the next sync.
        if (o.ChildCount > 0)
        {
            var children = o.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].physicsBelow > 0) children[i].QueueMovedByPhysics();
        }
    }

    private void WhenUnlocked(Action change)
    {
        if (world.IsLocked) afterStep.Add(change);
        else change();
    }

    private void RunDeferred()
    {
        if (afterStep.Count == 0) return;
        var changes = afterStep.ToArray();
        afterStep.Clear();
        foreach (var change in changes) change();
    }

    // ---- contacts ----

    private readonly record struct Pair(Shape2D A, Shape2D B, bool Trigger)
    {
        public static Pair Of(Shape2D x, Shape2D y, bool trigger) =>
            x.creationOrder <= y.creationOrder ? new Pair(x, y, trigger) : new Pair(y, x, trigger);
    }

    /// <summary>Pairs by shape identity, so gone shapes still match; cheaper than the record's own equality.</summary>
    private sealed class PairComparer : IEqualityComparer<Pair>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals(Pair x, Pair y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B) && x.Trigger == y.Trigger;

        public int GetHashCode(Pair p) =>
            (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.A) * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.B)) * 2
            + (p.Trigger ? 1 : 0);
    }

    /// <summary>A pair began (with its contact, still live until its end is noted) or stopped touching.</summary>
    private readonly record struct ContactChange(Pair Pair, AetherContact? Contact);

    /// <summary>A pair's changes since the last report: touching before the first, and after the last (with its contact).</summary>
    private struct NetChange(Pair pair, bool touchedBefore)
    {
        public readonly Pair Pair = pair;
        public readonly bool TouchedBefore = touchedBefore;
        public AetherContact? TouchingNow;
    }

    // The simulation calls these when a contact starts touching, and when it stops or goes while
    // touching (a shape or body taken out, a pair filtered away), whether or not a step is running.
    private bool OnContactBegin(AetherContact c)
    {
        if (c.FixtureA.Tag is Shape2D a && c.FixtureB.Tag is Shape2D b)
            contactChanges.Add(new ContactChange(PairOf(c, a, b), c));
        return true;
    }

    private void OnContactEnd(AetherContact c)
    {
        if (c.FixtureA?.Tag is Shape2D a && c.FixtureB?.Tag is Shape2D b)
            contactChanges.Add(new ContactChange(PairOf(c, a, b), null));
    }

    private static Pair PairOf(AetherContact c, Shape2D a, Shape2D b) => Pair.Of(a, b, c.FixtureA.IsSensor || c.FixtureB.IsSensor);

    /// <summary>Notes every touching pair of a fixture as beginning or ending (the simulation itself says nothing).</summary>
    private void NoteTouchingOf(Fixture f, bool begins)
    {
        for (var edge = f.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || (!ReferenceEquals(c.FixtureA, f) && !ReferenceEquals(c.FixtureB, f))) continue;
            if (c.FixtureA.Tag is Shape2D a && c.FixtureB.Tag is Shape2D b)
                contactChanges.Add(new ContactChange(PairOf(c, a, b), begins ? c : null));
        }
    }

    private enum EventKind { CollisionBegin, CollisionEnd, TriggerBegin, TriggerEnd }

    /// <summary>One side's event: its shape's object hears it, and the object that carries its body if that is another.</summary>
    private readonly record struct SideEvent(EventKind Kind, SceneObject Receiver, SceneObject? BodyReceiver, Shape2D Other, Contact2D? Contact);

    /// <summary>
    /// Reports the pairs that touch now and did not at the last report (begins), and those that
    /// did and no longer do (ends), from the changes the simulation noted since: a pair that began
    /// and ended again in between says nothing. Ends go out before begins, so moving from one
    /// ground piece to the next leaves the newer contact standing. Every event is built before any
    /// handler runs: handlers may change the world.
    /// </summary>
    private void ReportContacts()
    {
        if (contactChanges.Count == 0) return;
        var net = netChanges;
        var index = netIndex;
        var changes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contactChanges);
        for (var i = 0; i < changes.Length; i++)
        {
            var change = changes[i];
            if (!index.TryGetValue(change.Pair, out var at))
            {
                // A pair's changes alternate, so its first one tells how it stood before.
                at = net.Count;
                index.Add(change.Pair, at);
                net.Add(new NetChange(change.Pair, touchedBefore: change.Contact is null));
            }
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(net)[at].TouchingNow = change.Contact;
        }
        contactChanges.Clear();
        index.Clear();

        var events = pendingEvents;
        events.Clear();
        foreach (var n in net)
        {
            if (!n.TouchedBefore || n.TouchingNow is not null) continue;
            var kind = n.Pair.Trigger ? EventKind.TriggerEnd : EventKind.CollisionEnd;
            events.Add(Side(kind, n.Pair.A, n.Pair.B, Vector2.Zero, []));
            events.Add(Side(kind, n.Pair.B, n.Pair.A, Vector2.Zero, []));
        }
        foreach (var n in net)
            if (!n.TouchedBefore && n.TouchingNow is { } c) AddBegin(events, n.Pair, c, (Shape2D)c.FixtureA.Tag);
        net.Clear();

        // Handlers may query or change the world; what that changes is reported at the next step.
        for (var i = 0; i < events.Count; i++) Deliver(events[i]);
        events.Clear();
    }

    private static void AddBegin(List<SideEvent> into, Pair pair, AetherContact c, Shape2D a)
    {
        if (pair.Trigger)
        {
            into.Add(Side(EventKind.TriggerBegin, pair.A, pair.B, Vector2.Zero, []));
            into.Add(Side(EventKind.TriggerBegin, pair.B, pair.A, Vector2.Zero, []));
            return;
        }
        c.GetWorldManifold(out var normal, out var worldPoints);
        var points = new Vector2[Math.Clamp(c.Manifold.PointCount, 0, 2)];
        for (var i = 0; i < points.Length; i++) points[i] = Convert2D.From(worldPoints[i]);
        var n = Convert2D.From(normal); // from fixture A toward fixture B
        var first = ReferenceEquals(pair.A, a);
        into.Add(Side(EventKind.CollisionBegin, pair.A, pair.B, first ? -n : n, points));
        into.Add(Side(EventKind.CollisionBegin, pair.B, pair.A, first ? n : -n, points));
    }

    private static SideEvent Side(EventKind kind, Shape2D self, Shape2D other, Vector2 normal, Vector2[] points)
    {
        var bodyObject = self.host?.Owner;
        var second = bodyObject is null || ReferenceEquals(bodyObject, self.Owner) ? null : bodyObject;
        var contact = kind is EventKind.CollisionBegin or EventKind.CollisionEnd
            ? new Contact2D(self, other, normal, points)
            : null;
        return new SideEvent(kind, self.Owner, second, other, contact);
    }

    private void Deliver(in SideEvent e)
    {
        DeliverTo(e.Receiver, e);
        if (e.BodyReceiver is { } second) DeliverTo(second, e);
    }

    private void DeliverTo(SceneObject o, in SideEvent e)
    {
        // Components added by a handler hear from the next event on; none leave the list before the frame ends.
        var components = o.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue; // also skips what an earlier handler turned off
            try
            {
                switch (e.Kind)
                {
                    case EventKind.CollisionBegin when c is ICollisionHandler2D h: h.OnCollisionBegin(e.Contact!); break;
                    case EventKind.CollisionEnd when c is ICollisionHandler2D h: h.OnCollisionEnd(e.Contact!); break;
                    case EventKind.TriggerBegin when c is ITriggerHandler2D h: h.OnTriggerBegin(e.Other); break;
                    case EventKind.TriggerEnd when c is ITriggerHandler2D h: h.OnTriggerEnd(e.Other); break;
                }
            }
            catch (Exception ex) { engine.StepFailed(c, ex, EventName(e.Kind)); }
        }
    }

    private static string EventName(EventKind kind) => kind switch
    {
        EventKind.CollisionBegin => "collision begin",
        EventKind.CollisionEnd => "collision end",
        EventKind.TriggerBegin => "trigger begin",
        _ => "trigger end",
    };

    // Pairs mix friction as a square root of the product: a negative value would poison the solver.
    private static float Material(float value) => float.IsFinite(value) ? MathF.Max(0f, value) : 0f;

    private static BodyType Map(BodyKind2D kind) => kind switch
    {
        BodyKind2D.Kinematic => BodyType.Kinematic,
        BodyKind2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

internal static class Convert2D
{
    public static AVector2 To(Vector2 v) => new(v.X, v.Y);
    public static Vector2 From(AVector2 v) => new(v.X, v.Y);
}
