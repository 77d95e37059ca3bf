using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>Holds a level's start point and path and makes itself reachable; nothing reads them yet.</summary>
public sealed class levelmanager : Component
{
    private static readonly PerEngine<levelmanager> Slot = new();

    /// <summary>The level's manager, once one is created (one slot per running game).</summary>
    public static levelmanager? main
    {
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    public SceneObject startPoint = null!;
    public List<SceneObject> path = null!;

    protected override void OnCreate() => main = this;
}
