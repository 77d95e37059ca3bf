using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Scenes;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// The real game in the headless engine: every scene of the build, the art, an in-memory
/// backend answered through the test harness, and a recording link opener.
/// </summary>
internal sealed class GameTestHost
{
    /// <param name="service">A service to share with another host (two copies of the game on one backend); by default one of its own.</param>
    /// <param name="reach">What the client talks to in place of <see cref="Service"/> itself (for example an older kind of service).</param>
    public GameTestHost(StoredSettings? settings = null, float frameTime = 1f / 60f, int width = 1280, int height = 720,
        SqliteBackendService? service = null, Func<IBackendService, IBackendService>? reach = null)
    {
        Host = new HeadlessHost(width, height, frameTime, settings);
        Harness = new BackendTestHarness(Engine);
        Service = service ?? SqliteBackendService.InMemory(new BackendSettings { PasswordIterations = 1000 });
        Backend = Harness.CreateClient(reach is null ? Service : reach(Service));
        GameSetup.Configure(Engine, Backend);
        Links = new RecordingUrlOpener();
        Engine.Device.UrlOpener = Links;
    }

    /// <summary>The main menu once the start-up bar and its curtain have brought the login panel.</summary>
    public static GameTestHost AtLogin(StoredSettings? settings = null, SqliteBackendService? service = null,
        Func<IBackendService, IBackendService>? reach = null)
    {
        var g = new GameTestHost(settings, service: service, reach: reach);
        g.Load(Jellmire.Common.SceneNames.MainMenu);
        g.Frames(101);           // the bar is full: "Done!" and the curtain starts
        g.Seconds(4.2f);         // the curtain has swapped the panels and gone again
        Assert.True(g.Ui.IsVisible("LoginPanel"));
        return g;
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

    /// <summary>
    /// Error lines other than the client's own refusals: with nobody signed in, the menu's
    /// start steps ask for player data and the client refuses at once, which the engine logs.
    /// </summary>
    public IReadOnlyList<string> UnexpectedErrors() =>
        Host.Log.Lines(LogLevel.Error).Where(l => !l.StartsWith(nameof(NotSignedInException) + ":", StringComparison.Ordinal)).ToArray();

    /// <summary>The same for a window run's console: "[error]" lines other than the client's refusals.</summary>
    public static IReadOnlyList<string> UnexpectedErrors(string output) =>
        output.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)
            && !l.StartsWith("[error] " + nameof(NotSignedInException) + ":", StringComparison.Ordinal)).ToArray();

    public void RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);
}
