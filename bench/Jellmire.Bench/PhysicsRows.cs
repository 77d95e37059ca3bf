global using GameEngine = Jellmire.Engine.Engine;
using System.Numerics;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Jellmire.Bench;

/// <summary>
/// The same row of bodies built twice: as engine objects and straight on an Aether world set up the
/// way the engine sets its own up (per-body gravity, no sleeping, fixed rotation, the same solver
/// iterations), so the difference between the two is the engine's own cost.
/// </summary>
internal static class PhysicsRows
{
    public const float Step = 0.02f;
    public const float Spacing = 2f;

    public static SolverIterations Iterations() => new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    /// <summary>A ground strip and n unit boxes standing on it, spaced apart (or, without the ground, floating).</summary>
    public static List<Body2D> BuildEngine(GameEngine engine, int n, Action<SceneObject>? extra = null, bool ground = true, float spacing = Spacing)
    {
        if (ground)
        {
            var g = engine.CreateObject("Ground");
            g.Layer = GameLayers.Ground;
            g.Position = new Vector3(n * spacing / 2f, -1f, 0f);
            g.Add<BoxShape2D>().Size = new Vector2(n * spacing + 10f, 1f);
        }
        var list = new List<Body2D>(n);
        for (var i = 0; i < n; i++)
        {
            var o = engine.CreateObject("Box " + i);
            o.Position = new Vector3(i * spacing, 0f, 0f);
            var body = o.Add<Body2D>();
            if (!ground) body.GravityScale = 0f;
            o.Add<BoxShape2D>().Size = Vector2.One;
            extra?.Invoke(o);
            list.Add(body);
        }
        return list;
    }

    public static (World World, List<Body> Bodies) BuildBare(int n, bool ground = true, float spacing = Spacing)
    {
        var world = new World(new AVector2(0f, ground ? -9.81f : 0f));
        if (ground)
        {
            var g = world.CreateBody(new AVector2(n * spacing / 2f, -1f), 0f, BodyType.Static);
            g.Add(new Fixture(Box(n * spacing + 10f, 1f)) { Friction = 0.4f });
        }
        var list = new List<Body>(n);
        for (var i = 0; i < n; i++) list.Add(BareBox(world, new AVector2(i * spacing, 0f)));
        return (world, list);
    }

    /// <summary>A unit box body as the engine would make it for a Body2D with a unit BoxShape2D.</summary>
    public static Body BareBox(World world, AVector2 at)
    {
        var b = world.CreateBody(at, 0f, BodyType.Dynamic);
        b.SleepingAllowed = false;
        b.FixedRotation = true;
        b.Add(new Fixture(Box(1f, 1f)) { Friction = 0.4f });
        b.Mass = 1f;
        return b;
    }

    private static nkast.Aether.Physics2D.Collision.Shapes.PolygonShape Box(float w, float h)
    {
        var skin = AetherSettings.PolygonRadius;
        var hx = MathF.Max(w / 2f - skin, w / 4f);
        var hy = MathF.Max(h / 2f - skin, h / 4f);
        return new(PolygonTools.CreateRectangle(hx, hy), 1f);
    }

    /// <summary>Frames until the boxes rest on the ground and every contact exists.</summary>
    public static void Settle(GameEngine engine)
    {
        for (var i = 0; i < 100; i++) engine.Step(Step);
    }

    public static void Settle(World world)
    {
        var it = Iterations();
        for (var i = 0; i < 100; i++) world.Step(Step, ref it);
    }
}
