using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Scenes;

namespace Jellmire.Tests.Scenes;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// The real game in the headless engine: every scene of the build, the art, an in-memory
/// backend answered through the test harness, and a recording link opener.
/// </summary>
internal sealed class GameTestHost
{
    public GameTestHost(StoredSettings? settings = null, float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width, height, frameTime, settings);
        Harness = new BackendTestHarness(Engine);
        Service = SqliteBackendService.InMemory(new BackendSettings { PasswordIterations = 1000 });
        Backend = Harness.CreateClient(Service);
        GameSetup.Configure(Engine, Backend);
        Links = new RecordingUrlOpener();
        Engine.Device.UrlOpener = Links;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public BackendTestHarness Harness { get; }
    public BackendClient Backend { get; }

    /// <summary>The embedded service behind <see cref="Backend"/> (its outbox, for example).</summary>
    public SqliteBackendService Service { get; }
    public RecordingUrlOpener Links { get; }
    public UiDriver Ui => Engine.Ui.Driver;
    public string Scene => Engine.Scenes.ActiveName;

    public void Load(string scene) => Host.Load(scene);

    public void Frames(int n) => Host.Frames(n);

    public void Frame() => Host.Frame();

    public void Seconds(float s) => Host.RunFor(s);

    public SceneObject Find(string path) => Ui.Require(path);

    /// <summary>Clicks an element and lets the click land (it is applied at the next frame's start).</summary>
    public void Click(string path)
    {
        Ui.Click(path);
        Host.Frame();
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);
}
