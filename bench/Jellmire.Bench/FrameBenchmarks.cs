using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Jellmire.Bench;

/// <summary>A step that does almost nothing, so the engine's dispatch is what is measured.</summary>
public sealed class Ticker : Component
{
    public int Ticks;
    protected internal override void OnFrame() => Ticks++;
}

/// <summary>
/// One engine frame (exactly one physics step) over boxes resting on a ground, against the same
/// bodies stepped straight on an Aether world. "WithSteps" gives every box a per-frame step and a
/// sprite and reads the sprite draw order, as a level's enemies do.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameDispatch
{
    [Params(100, 1000, 5000)] public int Bodies;

    private GameEngine plain = null!;
    private GameEngine withSteps = null!;
    private World bare = null!;
    private SolverIterations iterations;
    private Sprite sprite = null!;

    [GlobalSetup]
    public void Setup()
    {
        sprite = new Sprite("box", 1, 1, [255, 255, 255, 255], 1f);
        plain = new GameEngine(new EngineOptions { AutoGuiPass = false });
        PhysicsRows.BuildEngine(plain, Bodies);
        PhysicsRows.Settle(plain);
        withSteps = new GameEngine(new EngineOptions { AutoGuiPass = false });
        PhysicsRows.BuildEngine(withSteps, Bodies, o =>
        {
            o.Add<Ticker>();
            o.Add<SpriteView>().Sprite = sprite;
        });
        PhysicsRows.Settle(withSteps);
        (bare, _) = PhysicsRows.BuildBare(Bodies);
        PhysicsRows.Settle(bare);
        iterations = PhysicsRows.Iterations();
    }

    [Benchmark(Baseline = true)]
    public void BareStep() => bare.Step(PhysicsRows.Step, ref iterations);

    [Benchmark]
    public void EngineFrame() => plain.Step(PhysicsRows.Step);

    [Benchmark]
    public int EngineFrameWithSteps()
    {
        withSteps.Step(PhysicsRows.Step);
        var drawn = 0;
        foreach (var v in SpriteView.InDrawOrder(withSteps)) drawn += v.SortingOrder;
        return drawn;
    }
}
