using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

internal static class TestScenes
{
    /// <summary>An engine with in-memory settings and a quiet log.</summary>
    public static HeadlessHost Host(float frameTime = 0.02f) => new(frameTime: frameTime);

    public static void Register(this HeadlessHost host, string name, Action<SceneBuilder> build) =>
        host.Engine.Scenes.Register(name, build);
}
