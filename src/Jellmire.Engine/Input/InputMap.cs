namespace Jellmire.Engine.Input;

/// <summary>
/// The named axes and buttons the game declares at start-up; every engine's input reads them by name.
/// A declaration replaces an earlier one of the same name.
/// </summary>
public static class InputMap
{
    internal sealed record Axis(Key[] Positive, Key[] Negative);
    internal sealed record Button(Key[] Keys, bool Mouse);

    // Copied on write: declared once at start-up, read every frame from the main thread.
    private static volatile Dictionary<string, Axis> axes = [];
    private static volatile Dictionary<string, Button> buttons = [];

    /// <summary>An axis that is 1 while any positive key is held, −1 for a negative one, 0 for both or neither.</summary>
    public static void DeclareAxis(string name, Key[] positive, Key[] negative) =>
        axes = new Dictionary<string, Axis>(axes) { [name] = new Axis([.. positive], [.. negative]) };

    /// <summary>A button held while any of its keys is, or (with mouse) the left mouse button.</summary>
    public static void DeclareButton(string name, Key[] keys, bool mouse = false) =>
        buttons = new Dictionary<string, Button>(buttons) { [name] = new Button([.. keys], mouse) };

    internal static Axis AxisNamed(string name) =>
        axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name));

    internal static Button ButtonNamed(string name) =>
        buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"There is no input button named '{name}'.", nameof(name));
}
