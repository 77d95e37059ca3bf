using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;

namespace Jellmire.Bench;

/// <summary>
/// One engine frame (exactly one physics step) over boxes resting on a ground, against the same
/// bodies stepped straight on an Aether world. "WithSteps" gives every box a per-frame step and a
/// sprite and reads the sprite draw order, as a level's enemies do.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameDispatch
{
    [Params(100, 1000, 5000)] public int Bodies;

    private const int ChurnPerFrame = 10;

    private GameEngine plain = null!;
    private GameEngine withSteps = null!;
    private GameEngine churning = null!;
    private SceneObject walker = null!;
    private readonly Queue<SceneObject> alive = new();
    // Where the walkers destroyed in the last frame stood: this frame's copies go there.
    private List<System.Numerics.Vector3> freed = [], freeing = [];
    private World bare = null!;
    private World bareChurning = null!;
    private readonly Queue<Body> bareAlive = new();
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

        churning = new GameEngine(new EngineOptions { AutoGuiPass = false });
        walker = churning.CreateTemplate("Walker");
        walker.Add<Body2D>();
        walker.Add<BoxShape2D>().Size = System.Numerics.Vector2.One;
        walker.Add<Ticker>();
        foreach (var b in PhysicsRows.BuildEngine(churning, Bodies, o => o.Add<Ticker>())) alive.Enqueue(b.Owner);
        PhysicsRows.Settle(churning);
        for (var i = 0; i < ChurnPerFrame; i++)
        {
            var gone = alive.Dequeue();
            freed.Add(gone.Position);
            churning.Destroy(gone);
        }
        churning.Step(PhysicsRows.Step);
        List<Body> bareBodies;
        (bareChurning, bareBodies) = PhysicsRows.BuildBare(Bodies);
        foreach (var b in bareBodies) bareAlive.Enqueue(b);
        PhysicsRows.Settle(bareChurning);
    }

    [Benchmark(Baseline = true)]
    public void BareStep() => bare.Step(PhysicsRows.Step, ref iterations);

    [Benchmark]
    public void EngineFrame() => plain.Step(PhysicsRows.Step);

    /// <summary>The bare step with ten bodies removed and ten made in their places every step.</summary>
    [Benchmark]
    public void BareStepWithChurn()
    {
        for (var i = 0; i < ChurnPerFrame; i++)
        {
            var gone = bareAlive.Dequeue();
            var at = gone.Position;
            bareChurning.Remove(gone);
            bareAlive.Enqueue(PhysicsRows.BareBox(bareChurning, at));
        }
        bareChurning.Step(PhysicsRows.Step, ref iterations);
    }

    /// <summary>
    /// An engine frame in which ten walkers are destroyed and ten copied from a template. A destroy
    /// takes effect at the end of the frame, so the copies go where last frame's ten stood: as in
    /// the bare step, no new body lands on one that is still there.
    /// </summary>
    [Benchmark]
    public void EngineFrameWithChurn()
    {
        freeing.Clear();
        for (var i = 0; i < ChurnPerFrame; i++)
        {
            var gone = alive.Dequeue();
            freeing.Add(gone.Position);
            churning.Destroy(gone);
            alive.Enqueue(churning.Copy(walker, freed[i], System.Numerics.Quaternion.Identity));
        }
        (freed, freeing) = (freeing, freed);
        churning.Step(PhysicsRows.Step);
    }

    [Benchmark]
    public int EngineFrameWithSteps()
    {
        withSteps.Step(PhysicsRows.Step);
        var drawn = 0;
        foreach (var v in SpriteView.InDrawOrder(withSteps)) drawn += v.SortingOrder;
        return drawn;
    }
}
