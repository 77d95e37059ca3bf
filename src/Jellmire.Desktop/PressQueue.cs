namespace Jellmire.Desktop;

/// <summary>
/// Buttons and keys as the engine is told them: each press and release once, in order. The window
/// library only shows a button's state once per frame, so a press and release inside one frame (a
/// quick tap, a synthetic click, two Backspaces a few milliseconds apart) never shows there; the
/// window system's own event stream does show it. For what the stream carries the polled edges
/// are ignored (they may run a little ahead of or behind the stream, and counting both would make
/// extra presses); for the rest the polled edges are all there is.
/// </summary>
internal sealed class PressQueue<T>(IReadOnlySet<T> streamed) where T : notnull
{
    private readonly List<(T Button, bool Pressed)> events = [];
    private readonly HashSet<T> down = [];

    /// <summary>Whether the event stream carries this button (then its polled edges are not used).</summary>
    public bool Streams(T button) => streamed.Contains(button);

    /// <summary>True while the engine holds the button down.</summary>
    public bool IsDown(T button) => down.Contains(button);

    /// <summary>A press or release from the window system's event stream, in the order it came.</summary>
    public void Event(T button, bool pressed)
    {
        if (Streams(button)) events.Add((button, pressed));
    }

    /// <summary>
    /// Hands the stream's changes since the last frame to <paramref name="deliver"/> (true: press).
    /// Presses count only when <paramref name="pressesCount"/> (the stream also hears other
    /// windows); a release always ends a press the engine holds.
    /// </summary>
    public void Frame(bool pressesCount, Action<T, bool> deliver)
    {
        foreach (var (button, pressed) in events)
            if (!pressed || pressesCount) Change(button, pressed, deliver);
        events.Clear();
    }

    /// <summary>This frame's polled edges of a button the stream does not carry.</summary>
    public void Polled(T button, bool pressed, bool released, Action<T, bool> deliver)
    {
        if (Streams(button)) return;
        if (pressed) Change(button, true, deliver);
        if (released) Change(button, false, deliver);
    }

    /// <summary>The engine let go of everything (the window lost focus): start again from up.</summary>
    public void Reset()
    {
        down.Clear();
        events.Clear();
    }

    private void Change(T button, bool pressed, Action<T, bool> deliver)
    {
        if (!(pressed ? down.Add(button) : down.Remove(button))) return;
        deliver(button, pressed);
    }
}
