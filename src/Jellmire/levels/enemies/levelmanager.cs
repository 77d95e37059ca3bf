using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>Holds a level's start point and path and makes itself reachable; nothing reads them yet.</summary>
public sealed class levelmanager : Component
{
    public static levelmanager? main;

    public SceneObject startPoint = null!;
    public List<SceneObject> path = null!;

    protected override void OnCreate() => main = this;
}
