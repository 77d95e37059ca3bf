using Jellmire.Engine;
using Jellmire.Tests.Scenes;

namespace Jellmire.Tests.Levels;

/// <summary>A real level loaded in the headless game, with its clock counted from the load.</summary>
internal sealed class LevelRun
{
    private readonly double loadedAt;

    public LevelRun(string scene, float frameTime = 0.125f)
    {
        Game = new GameTestHost(frameTime: frameTime);
        Game.Load(scene);
        loadedAt = Game.Engine.Time.RealTime;
    }

    public GameTestHost Game { get; }
    public Engine.Engine Engine => Game.Engine;

    /// <summary>Seconds of frames run since the level was loaded (paused frames count too).</summary>
    public double Elapsed => Engine.Time.RealTime - loadedAt;

    /// <summary>Runs frames until that many seconds have passed since the load.</summary>
    public void RunTo(double seconds)
    {
        while (Elapsed < seconds - 1e-6) Game.Frame();
    }

    public T Component<T>() where T : Component =>
        Engine.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException($"The level has no {typeof(T).Name}.");

    public SceneObject Object(string name) =>
        Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"The level has no object '{name}'.");

    public IReadOnlyList<string> Errors => Engine.Log.Lines(LogLevel.Error);

    /// <summary>Pauses and resumes through the level's own pause menu, as a player would.</summary>
    public void ClickPause() => Game.Click("Canvas/PauseButton");

    public void ClickResume() => Game.Click("Canvas/PausePanel/Card/ResumeButton");
}

/// <summary>A bare scene around a few level components, for cases the real levels do not reach.</summary>
internal static class LevelFixture
{
    public static HeadlessHost Scene(Action<SceneBuilder> build, float frameTime = 0.1f)
    {
        var host = new HeadlessHost(1280, 720, frameTime);
        host.Engine.Scenes.Register("Fixture", build);
        host.Load("Fixture");
        return host;
    }

    public static SceneObject Point(this SceneBuilder b, string name, float x, float y, float z = 0f)
    {
        var o = b.Object(name);
        o.Position = new System.Numerics.Vector3(x, y, z);
        return o;
    }
}

/// <summary>
/// Tests that load "Level1Test" run one at a time: its level manager sets a static that a
/// parallel load would overwrite.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PracticeLevelCollection
{
    public const string Name = "practice level";
}
