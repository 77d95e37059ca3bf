/*
 * Shortens the set-up of a headless host, its scenes and their canvas for the shell tests.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Shell;

/// <summary>Small scenes around one shell component, for edge cases the real scenes can't reach.</summary>
internal static class ShellTestKit
{
    public static HeadlessHost Host(float frameTime = 1f / 60f, int width = 1920, int height = 1080, StoredSettings? settings = null)
    {
        var host = new HeadlessHost(width, height, frameTime, settings);
        return host;
    }

    /// <summary>
    /// The callback is only registered here and runs when the scene is loaded, so variables it
    /// assigns are not set before then. Returning the host allows several scenes to be chained, in
    /// build order.
    /// </summary>
    public static HeadlessHost WithScene(this HeadlessHost host, string name, Action<SceneBuilder> build)
    {
        host.Engine.Scenes.Register(name, build);
        return host;
    }

    public static SceneObject Canvas(this SceneBuilder b) => b.Engine.AddCanvas("Canvas");

    public static UiElement Panel(this SceneObject parent, string name, float width = 1920, float height = 1080) =>
        parent.AddImage(name, new Vector2(width, height), Color.White).Element;
}
