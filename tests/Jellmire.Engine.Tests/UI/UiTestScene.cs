using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

/// <summary>A headless engine with one canvas at scale 1 (screen = reference size) unless told otherwise.</summary>
internal sealed class UiTestScene
{
    public UiTestScene(int width = 1920, int height = 1080, float refW = 1920, float refH = 1080)
    {
        Host = new HeadlessHost(width, height);
        Canvas = Engine.AddCanvas("Canvas", refW, refH);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Canvas { get; }
    public UiDriver Driver => Engine.Ui.Driver;

    public UiButton Button(string name, Vector2 at, Vector2? size = null, SceneObject? parent = null) =>
        (parent ?? Canvas).AddButton(name, "", size ?? new Vector2(200, 80), at: at);

    /// <summary>The screen point of a canvas-local offset from the screen centre.</summary>
    public Vector2 Center => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    public void Frame() => Host.Frame();
}
