using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Jellmire.Bench;

/// <summary>Listens for contacts; in a steady frame it hears nothing.</summary>
public sealed class ContactListener : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public int Heard;
    public void OnCollisionBegin(Contact2D contact) => Heard++;
    public void OnCollisionEnd(Contact2D contact) => Heard++;
}

/// <summary>
/// Memory a steady frame allocates: boxes resting on the ground (every contact already reported),
/// each with a contact listener and a per-frame step, against the bare Aether step.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameAllocation
{
    [Params(1000)] public int Bodies;

    private GameEngine engine = null!;
    private World bare = null!;
    private SolverIterations iterations;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { AutoGuiPass = false });
        PhysicsRows.BuildEngine(engine, Bodies, o =>
        {
            o.Add<ContactListener>();
            o.Add<Ticker>();
        });
        PhysicsRows.Settle(engine);
        (bare, _) = PhysicsRows.BuildBare(Bodies);
        PhysicsRows.Settle(bare);
        iterations = PhysicsRows.Iterations();
    }

    [Benchmark(Baseline = true)]
    public void BareStep() => bare.Step(PhysicsRows.Step, ref iterations);

    [Benchmark]
    public void EngineFrame() => engine.Step(PhysicsRows.Step);
}
