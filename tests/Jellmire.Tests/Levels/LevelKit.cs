using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>
/// A real level loaded in the headless game, with its clock counted from the load and helpers
/// for the player's controls.
/// </summary>
internal sealed class LevelKit
{
    private readonly double loadedAt;

    /// <summary>The level as a player meets it: the slime settled on the ground and a player signed in.</summary>
    public LevelKit(string scene, float frameTime = 1f / 60f, int width = 1920, int height = 1080)
        : this(scene, frameTime, width, height, asPlayer: true)
    {
    }

    private LevelKit(string scene, float frameTime, int width, int height, bool asPlayer)
    {
        Game = new GameTestHost(frameTime: frameTime, width: width, height: height);
        Game.Load(scene);
        loadedAt = Engine.Time.RealTime;
        if (!asPlayer) return;
        Game.Frames(30); // the slime settles on the ground
        // A signed-in player, as in play: the cherries the slime runs through pay into this account.
        Game.Register("LevelPlayer");
    }

    /// <summary>The level straight after its load, nobody signed in: for timings counted from frame one.</summary>
    public static LevelKit AtLoad(string scene, float frameTime = 0.125f) => new(scene, frameTime, 1280, 720, asPlayer: false);

    public GameTestHost Game { get; }
    public Jellmire.Engine.Engine Engine => Game.Engine;
    public UiDriver Ui => Game.Ui;
    public SceneObject Player => Game.Engine.FindObject("Player")!;
    public Body2D PlayerBody => Player.Require<Body2D>();

    /// <summary>Seconds of frames run since the level was loaded (paused frames count too).</summary>
    public double Elapsed => Engine.Time.RealTime - loadedAt;

    /// <summary>Runs frames until that many seconds have passed since the load.</summary>
    public void RunTo(double seconds)
    {
        while (Elapsed < seconds - 1e-6) Game.Frame();
    }

    /// <summary>Runs the level's opening until its clock runs: the adventure's play begins there.</summary>
    public void RunToPlay() =>
        Game.RunUntil(() => Component<Jellmire.Levels.Flow.TimerScript>().isRunning, 20000);

    public SceneObject Find(string name) =>
        Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"The level has no object '{name}'.");

    public T Component<T>() where T : Component =>
        Engine.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException($"The level has no {typeof(T).Name}.");

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Game.Seconds(s);

    public Vector2 CenterOf(string name) => Ui.CenterOf(Find(name));

    /// <summary>Presses a pointer at a point (screen pixels) and lets the frame apply it.</summary>
    public void PressAt(Vector2 at)
    {
        Ui.PressAt(at);
        Game.Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Ui.MoveTo(at);
        Game.Frame();
    }

    public void ReleaseAt(Vector2 at)
    {
        Ui.ReleaseAt(at);
        Game.Frame();
    }

    public void Press(string name) => PressAt(CenterOf(name));

    public void Release(string name) => ReleaseAt(CenterOf(name));

    public void Click(string name) => Game.Click(name);

    /// <summary>Pauses and resumes through the level's own pause menu, as a player would.</summary>
    public void ClickPause() => Game.Click("Canvas/PauseButton");

    public void ClickResume() => Game.Click("Canvas/PausePanel/Card/ResumeButton");

    public void Hold(Key key)
    {
        Ui.HoldKey(key);
        Game.Frame();
    }

    public void LetGo(Key key)
    {
        Ui.ReleaseKey(key);
        Game.Frame();
    }

    public IReadOnlyList<SceneObject> Live(string name) =>
        Engine.AllObjects().Where(o => o.Name == name && !o.IsTemplate).ToArray();

    public IReadOnlyList<string> Errors => Game.Host.Log.Lines(LogLevel.Error);

    public static object? Private(Component c, string field) => SceneFields.Get(c, field);
}
