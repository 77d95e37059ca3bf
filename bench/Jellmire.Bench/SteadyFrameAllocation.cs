using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Jellmire.Bench;

/// <summary>
/// Memory a steady frame allocates: boxes resting on the ground (every contact already reported),
/// each with a contact listener and a per-frame step, against the bare Aether step.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameAllocation
{
    [Params(1000)] public int Bodies;

    /// <summary>Resting on a ground, or floating free (the Aether step itself allocates for every resting contact).</summary>
    [Params(true, false)] public bool Ground;

    private GameEngine engine = null!;
    private World bare = null!;
    private SolverIterations iterations;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { AutoGuiPass = false });
        var bodies = PhysicsRows.BuildEngine(engine, Bodies, o =>
        {
            o.Add<ContactListener>();
            o.Add<Ticker>();
        }, Ground);
        foreach (var b in bodies) b.Velocity = Ground ? default : new System.Numerics.Vector2(0.5f, 0f);
        PhysicsRows.Settle(engine);
        List<Body> bareBodies;
        (bare, bareBodies) = PhysicsRows.BuildBare(Bodies, Ground);
        foreach (var b in bareBodies) b.LinearVelocity = Ground ? default : new nkast.Aether.Physics2D.Common.Vector2(0.5f, 0f);
        PhysicsRows.Settle(bare);
        iterations = PhysicsRows.Iterations();
    }

    [Benchmark(Baseline = true)]
    public void BareStep() => bare.Step(PhysicsRows.Step, ref iterations);

    [Benchmark]
    public void EngineFrame() => engine.Step(PhysicsRows.Step);
}
