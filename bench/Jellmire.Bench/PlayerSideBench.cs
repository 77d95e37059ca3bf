using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Common;
using Jellmire.Engine;
using Jellmire.Startup;

namespace Jellmire.Bench;

/// <summary>
/// One headless frame of the adventure level with the slime, its chaser and a crowd of live goo
/// shots with bodies. The shots fly side by side at one speed so the crowd stays the same from
/// frame to frame: no input reaches the level, so nothing fires and no shot ends while it is
/// measured. Target: 500 shots within 0.5 ms, growing linearly with their number.
/// </summary>
[MemoryDiagnoser]
public class PlayerSideBench
{
    private HeadlessHost host = null!;
    private BackendClient backend = null!;

    [Params(125, 250, 500)]
    public int Shots;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080, 1f / 60f);
        var harness = new BackendTestHarness(host.Engine);
        backend = harness.CreateClient(SqliteBackendService.InMemory());
        GameSetup.Configure(host.Engine, backend);
        host.Load(SceneNames.Level1Adventure);
        host.Frames(10);

        var engine = host.Engine;
        var template = engine.FindComponent<Levels.Combat.NewAimedShooting>()!.projectileTemplate!;
        for (var i = 0; i < Shots; i++)
        {
            var at = new Vector3(-9f + i % 25 * 0.6f, -2f + i / 25 * 0.6f, 0);
            var shot = engine.Copy(template, at, Quaternion.Identity);
            shot.Require<Body2D>().GravityScale = 0f;
            shot.Require<Body2D>().Velocity = new Vector2(0.5f, 0);
        }
        host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => backend.Dispose();

    [Benchmark]
    public void Frame() => host.Frame();
}
