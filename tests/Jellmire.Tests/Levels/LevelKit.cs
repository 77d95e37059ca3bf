using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Tests.Account;
using Jellmire.Tests.Scenes;

namespace Jellmire.Tests.Levels;

/// <summary>A real level loaded headlessly, with helpers for the player's controls.</summary>
internal sealed class LevelKit
{
    public LevelKit(string scene, float frameTime = 1f / 60f, int width = 1920, int height = 1080)
    {
        Game = new GameTestHost(frameTime: frameTime, width: width, height: height);
        Game.Load(scene);
        Game.Frames(30); // the slime settles on the ground
        // A signed-in player, as in play: the cherries the slime runs through pay into this account.
        Game.Register("LevelPlayer");
    }

    public GameTestHost Game { get; }
    public Jellmire.Engine.Engine Engine => Game.Engine;
    public UiDriver Ui => Game.Ui;
    public SceneObject Player => Game.Engine.FindObject("Player")!;
    public Body2D PlayerBody => Player.Require<Body2D>();

    public SceneObject Find(string name) => Engine.FindObject(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    public T Component<T>() where T : Component => Engine.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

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
