using Jellmire.Engine;

namespace Jellmire.Tests.Levels;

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
