namespace Jellmire.Desktop;

/// <summary>
/// The left button as the engine is told it: each press and release once, in order. The window
/// library only shows the button's state once per frame, so a press and release inside one
/// frame (a quick tap, a synthetic click) never shows there; the window system's own button
/// events do show it. With such an event stream the polled edges are ignored (they may run a
/// little ahead of or behind the stream, and counting both would make extra clicks); without
/// one the polled edges are all there is.
/// </summary>
internal sealed class PointerButtonQueue(bool hasEventStream)
{
    private readonly List<bool> events = []; // true: pressed, false: released
    private bool down;

    /// <summary>True while the engine holds the button down.</summary>
    public bool Down => down;

    /// <summary>A press or release from the window system's event stream, in the order it came.</summary>
    public void Event(bool pressed) => events.Add(pressed);

    /// <summary>
    /// Hands this frame's changes to <paramref name="deliver"/> (true: press, false: release).
    /// Stream presses count only with the pointer over the window (the stream also hears clicks
    /// on other windows); a release always ends a press the engine holds.
    /// </summary>
    public void Frame(bool polledPressed, bool polledReleased, bool pointerInWindow, Action<bool> deliver)
    {
        if (!hasEventStream)
        {
            if (polledPressed) Change(true, deliver);
            if (polledReleased) Change(false, deliver);
            return;
        }
        foreach (var pressed in events)
            if (!pressed || pointerInWindow) Change(pressed, deliver);
        events.Clear();
    }

    /// <summary>The engine let go of everything (the window lost focus): start again from up.</summary>
    public void Reset()
    {
        down = false;
        events.Clear();
    }

    private void Change(bool pressed, Action<bool> deliver)
    {
        if (pressed == down) return;
        down = pressed;
        deliver(pressed);
    }
}
