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
    public static bool AllSet(Component c, params ReadOnlySpan<(string Field, object? Value)> refs)
    {
        List<string>? missing = null;
        foreach (var (field, value) in refs)
            if (Problem(value) is { } why) (missing ??= []).Add($"{Label(field)} {why}");
        if (missing is null) return true;
        GoIdle(c, string.Join(", ", missing));
        return false;
    }

    /// <summary>Logs why the component cannot go on and switches it off.</summary>
    public static void GoIdle(Component c, string why)
    {
        Fail(c, why + "; it stays idle");
        c.Enabled = false;
    }

    /// <summary>Logs one error line naming the component; the component carries on.</summary>
    public static void Fail(Component c, string what) =>
        c.Engine.Log.Error($"{c.GetType().Name} on object '{c.Owner.Name}': {what}.");

    /// <summary>
    /// The T on the object's first child. Without a child the scene's value stays, and when there
    /// is one to keep the failed take is logged (an unset value is reported by <see cref="AllSet"/>).
    /// </summary>
    public static T? FromFirstChild<T>(Component c, string field, T? sceneValue) where T : class
    {
        if (c.Owner.ChildCount > 0) return c.Owner.GetChild(0).Get<T>() ?? sceneValue;
        if (sceneValue is not null) Fail(c, $"it has no child to take '{field}' from, so '{field}' keeps the scene's {typeof(T).Name}");
        return sceneValue;
    }

    // "rb (a Body2D on its object)": the field's name is quoted, a note after it is not.
    private static string Label(string field) =>
        field.IndexOf(' ') is var cut and >= 0 ? $"'{field[..cut]}'{field[cut..]}" : $"'{field}'";

    private static string? Problem(object? value) => value switch
    {
        null => "is not set",
        LiveRef r when r == null => "is gone",
        ICollection { Count: 0 } => "is empty",
        IEnumerable items and not string when items.Cast<object?>().Any(i => i is null || i is LiveRef r && r == null) =>
            "holds an object that is not set or gone",
        _ => null,
    };
}
