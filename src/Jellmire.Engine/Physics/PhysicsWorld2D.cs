using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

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
public sealed partial class PhysicsWorld2D : IEngineSystem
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

    // The removals have methods of their own: a closure in this switch would be made for every
    // component that goes, bodies or not.
    void IEngineSystem.ComponentRemoved(Component component)
    {
        switch (component)
        {
            case Body2D b: BodyRemoved(b); break;
            case Shape2D s: ShapeRemoved(s); break;
        }
    }

    private void BodyRemoved(Body2D b)
    {
        bodiesGone++;
        if (b.listedLively) livelyGone++;
        orphans.AddRange(b.hosted);
        WhenUnlocked(() => TakeOut(b));
    }

    private void ShapeRemoved(Shape2D s)
    {
        shapesGone++;
        WhenUnlocked(() => TakeOut(s));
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

    private static float Material(float value) => float.IsFinite(value) ? MathF.Max(0f, value) : 0f;

    private static BodyType Map(BodyKind2D kind) => kind switch
    {
        BodyKind2D.Kinematic => BodyType.Kinematic,
        BodyKind2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
