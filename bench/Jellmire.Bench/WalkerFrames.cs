using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Common.ProceduralArt;
using Jellmire.Engine;
using Jellmire.Levels.Enemies;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jellmire.Bench;

/// <summary>
/// One headless frame of practice-grounds content: endless-wave walkers on a shared path (with
/// their sprites, the wave manager waiting for its next wave, the slime and the ground), without
/// and with a kinematic 2D body and trigger circle on every walker, beside the same bodies moved
/// and stepped straight on an Aether world. Frames are one physics step long (0.02 s). The walkers
/// stand 1.2 units apart along one long leg, as the walkers of successive waves spread along a
/// path; a crowd of circles all overlapping would measure the broad phase's pairs instead.
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- --filter '*WalkerFrames*'</c>
/// </summary>
[MemoryDiagnoser]
public class WalkerFrames
{
    private const float Step = 0.02f;
    private const float Speed = 5f;
    private const float Spacing = 1.2f;

    [Params(100, 1_000, 5_000)]
    public int Walkers;

    private HeadlessHost host = null!;

    private float LegLength => Walkers * Spacing;

    // The bare world: the same bodies, walked and stepped without the engine.
    private World world = null!;
    private Body[] bare = [];
    private float[] bareX = [];
    private float[] bareTarget = [];

    [GlobalSetup(Target = nameof(FrameWithoutBodies))]
    public void SetupWithoutBodies() => SetupScene(bodies: false);

    [GlobalSetup(Target = nameof(FrameWithBodies))]
    public void SetupWithBodies() => SetupScene(bodies: true);

    private void SetupScene(bool bodies)
    {
        host = new HeadlessHost(1280, 720, Step);
        var e = host.Engine;
        GameArt.Register(e.Sprites);
        e.Scenes.Register("Walkers", b =>
        {
            var cam = b.Object("Main Camera");
            cam.Position = new Vector3(0, 0, -10);
            cam.Add<WorldCamera>();

            var ground = b.Object("Ground");
            ground.Position = new Vector3(0, -3.6f, 0);
            ground.Add<BoxShape2D>().Size = new Vector2(200, 1);
            var player = b.Object("Player");
            player.Position = new Vector3(-4, -2.8f, 0);
            player.Add<Body2D>();
            player.Add<CircleShape2D>().Radius = 0.5f;

            var sprite = e.Sprites.Load(ArtNames.ThornbugWalk1);
            var a = b.Object("A");
            a.Position = new Vector3(-LegLength / 2, 0, 0);
            var z = b.Object("B");
            z.Position = new Vector3(LegLength / 2, 0, 0);
            // B, A, B, A, ...: long enough that no walker reaches the end while measured.
            var path = new List<SceneObject>(400_000);
            for (var i = 0; i < 200_000; i++) { path.Add(z); path.Add(a); }

            var template = b.Template("Walker");
            template.Add<SpriteView>().Sprite = sprite;
            template.Add<EnemyMovement>().speed = Speed;
            if (bodies)
            {
                var body = template.Add<Body2D>();
                body.Kind = BodyKind2D.Kinematic;
                var circle = template.Add<CircleShape2D>();
                circle.Radius = 0.4f;
                circle.IsTrigger = true;
            }
            var manager = b.Object("WaveManager").Add<TowerDefenseManager>();
            manager.enemyTemplate = template;
            manager.spawnPoint = a;
            manager.waypoints = path;
            manager.timeBetweenWaves = 1e9f;

            for (var i = 0; i < Walkers; i++)
            {
                var w = e.Copy(template, new Vector3(-LegLength / 2 + LegLength * i / Walkers, 0, 0), Quaternion.Identity);
                w.Get<EnemyMovement>()!.waypoints = path;
            }
        });
        host.Load("Walkers");
        host.Frames(10); // bodies made, starts done: a steady frame from here on
    }

    [GlobalSetup(Target = nameof(BareAetherStep))]
    public void SetupBare()
    {
        world = new World(new AVector2(0, -9.81f));
        var ground = world.CreateBody(new AVector2(0, -3.6f), 0, BodyType.Static);
        ground.CreateRectangle(200, 1, 1, AVector2.Zero);
        var player = world.CreateBody(new AVector2(-4, -2.8f), 0, BodyType.Dynamic);
        player.CreateCircle(0.5f, 1);
        player.FixedRotation = true;
        player.SleepingAllowed = false; // as the engine's bodies: resting ones stay awake
        bare = new Body[Walkers];
        bareX = new float[Walkers];
        bareTarget = new float[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            bareX[i] = -LegLength / 2 + LegLength * i / Walkers;
            bareTarget[i] = LegLength / 2;
            var body = world.CreateBody(new AVector2(bareX[i], 0), 0, BodyType.Kinematic);
            body.CreateCircle(0.4f, 1).IsSensor = true;
            body.SleepingAllowed = false;
            bare[i] = body;
        }
        for (var i = 0; i < 10; i++) BareAetherStep();
    }

    [Benchmark(Baseline = true)]
    public void BareAetherStep()
    {
        const float step = Speed * Step;
        for (var i = 0; i < bare.Length; i++)
        {
            var x = bareX[i];
            var t = bareTarget[i];
            var d = t - x;
            x = MathF.Abs(d) <= step ? t : x + MathF.Sign(d) * step;
            if (MathF.Abs(t - x) < 0.1f) bareTarget[i] = -t;
            bareX[i] = x;
            // The cheapest direct move: the step pairs moved proxies itself at its end.
            var at = new AVector2(x, 0);
            bare[i].SetTransformIgnoreContacts(ref at, 0);
        }
        world.Step(Step);
    }

    [Benchmark]
    public void FrameWithoutBodies() => host.Frame();

    [Benchmark]
    public void FrameWithBodies() => host.Frame();
}
