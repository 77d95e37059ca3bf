using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jellmire.Bench;

/// <summary>
/// Frames of dynamic walkers steered by velocity every frame, shoulder to shoulder on a ground so
/// each one touches its neighbours, and turning now and then so those contacts end and begin
/// again; against the same bodies steered and stepped straight on an Aether world. Frames are
/// 1/60 s over 0.02 s physics steps, so five frames in six run a step.
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- --filter '*DynamicWalkerFrames*'</c>
/// </summary>
[MemoryDiagnoser]
public class DynamicWalkerFrames
{
    private const float FrameTime = 1f / 60f;
    private const float Speed = 1.5f;
    private const float Spacing = 1.02f;

    [Params(1_000, 5_000)] public int Walkers;

    private GameEngine engine = null!;
    private List<Body2D> bodies = [];
    private World bare = null!;
    private List<Body> bareBodies = [];
    private SolverIterations iterations;
    private double bareAccumulator;
    private int frame, bareFrame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { AutoGuiPass = false });
        bodies = PhysicsRows.BuildEngine(engine, Walkers, spacing: Spacing);
        (bare, bareBodies) = PhysicsRows.BuildBare(Walkers, spacing: Spacing);
        iterations = PhysicsRows.Iterations();
        for (var i = 0; i < 120; i++)
        {
            EngineFrame();
            BareFrame();
        }
    }

    // Each walker turns about every second, out of step with its neighbours.
    private static float Heading(int frame, int walker) => ((frame + walker * 37) / 60 % 2 == 0) ? Speed : -Speed;

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        var f = bareFrame++;
        for (var i = 0; i < bareBodies.Count; i++)
        {
            var b = bareBodies[i];
            b.LinearVelocity = new AVector2(Heading(f, i), b.LinearVelocity.Y);
        }
        bareAccumulator += FrameTime;
        while (bareAccumulator + 1e-6 >= PhysicsRows.Step)
        {
            bareAccumulator -= PhysicsRows.Step;
            bare.Step(PhysicsRows.Step, ref iterations);
        }
    }

    [Benchmark]
    public void EngineFrame()
    {
        var f = frame++;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Velocity = new Vector2(Heading(f, i), b.Velocity.Y);
        }
        engine.Step(FrameTime);
    }
}
