using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Levels;

/// <summary>
/// Start-up checks of the references a level component cannot work without. A missing one is
/// reported once, as one line naming the component and its fields, and the component goes idle
/// instead of failing again every frame.
/// </summary>
internal static class SceneChecks
{
    /// <summary>True when every reference is set; otherwise logs one line and switches the component off.</summary>
    public static bool AllSet(Component c, params (string Field, object? Value)[] refs)
    {
        List<string>? missing = null;
        foreach (var (field, value) in refs)
            if (IsMissing(value)) (missing ??= []).Add($"'{field}'");
        if (missing is null) return true;
        GoIdle(c, $"{string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} not set in the scene");
        return false;
    }

    /// <summary>Logs why the component cannot go on and switches it off.</summary>
    public static void GoIdle(Component c, string why)
    {
        c.Engine.Log.Error($"{c.GetType().Name} on object '{c.Owner.Name}': {why}; it stays idle.");
        c.Enabled = false;
    }

    // Null, destroyed, an empty list, or a list with a gone entry.
    private static bool IsMissing(object? value) => value switch
    {
        null => true,
        LiveRef r => r == null,
        ICollection { Count: 0 } => true,
        IEnumerable items and not string => items.Cast<object?>().Any(i => i is null || i is LiveRef r && r == null),
        _ => false,
    };
}
