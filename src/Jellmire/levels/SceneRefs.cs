using Jellmire.Engine;

namespace Jellmire.Levels;

/// <summary>
/// The check a level component makes of its scene references at start: a missing one is written
/// once as a clear error line naming the component and the field, and the component then idles
/// instead of failing again every frame.
/// </summary>
internal static class SceneRefs
{
    /// <summary>True when every reference is set and alive; otherwise logs the first missing one.</summary>
    public static bool AllSet(Component c, params ReadOnlySpan<(string Field, object? Value)> refs)
    {
        foreach (var (field, value) in refs)
        {
            if (value is not null && value is not LiveRef { IsDestroyed: true }) continue;
            c.Engine.Log.Error($"{c.GetType().Name} on object '{c.Owner.Name}' has no {field} set; it stays idle.");
            return false;
        }
        return true;
    }
}
