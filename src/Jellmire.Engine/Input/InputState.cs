using System.Numerics;

namespace Jellmire.Engine.Input;

/// <summary>
/// Keyboard, mouse and pointer state as the game reads it. The host (or a test) queues raw
/// events between frames; they are applied at the start of the next frame, so every reader in
/// a frame sees the same values, and the "this frame" flags hold for exactly that frame.
/// </summary>
public sealed class InputState
{
    internal enum RawKind { KeyDown, KeyUp, KeyRepeat, Text, PointerDown, PointerMove, PointerUp, Scroll }

    internal readonly record struct RawEvent(RawKind Kind, Key Key, int PointerId, Vector2 Position, string? Text)
    {
        /// <summary>Ctrl and Shift as they were when this event came, for shortcuts within one frame.</summary>
        public bool Control { get; init; }
        public bool Shift { get; init; }
    }

    private readonly object gate = new();
    private List<RawEvent> queued = [];
    // The list being applied and the list handed to the UI: kept from frame to frame, so a quiet frame makes none.
    private List<RawEvent> applying = [];
    private readonly List<RawEvent> forUi = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> wentDown = [];
    private readonly HashSet<Key> wentUp = [];
    private readonly List<Key> editKeys = [];
    private readonly Dictionary<int, Vector2> pointersDown = [];
    private bool mouseHeld, mouseWentDown, mouseWentUp;
    private readonly System.Text.StringBuilder typed = new();

    // ---- feeding (host or test side; may be called from any thread between frames) ----

    public void QueueKeyDown(Key key) => Queue(new RawEvent(RawKind.KeyDown, key, 0, default, null));
    public void QueueKeyUp(Key key) => Queue(new RawEvent(RawKind.KeyUp, key, 0, default, null));

    /// <summary>A held key repeating (text editing uses it for backspace and arrows); not a new press.</summary>
    public void QueueKeyRepeat(Key key) => Queue(new RawEvent(RawKind.KeyRepeat, key, 0, default, null));

    /// <summary>Typed characters (already composed by the keyboard layout).</summary>
    public void QueueText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Queue(new RawEvent(RawKind.Text, Key.None, 0, default, text));
    }

    /// <summary>A pointer goes down at a screen point (pixels, origin bottom-left). Pointer 0 is the mouse's left button.</summary>
    public void QueuePointerDown(int pointerId, Vector2 screenPoint) => Queue(new RawEvent(RawKind.PointerDown, Key.None, pointerId, screenPoint, null));

    /// <summary>A pointer moves (pressed or, for the mouse, just hovering).</summary>
    public void QueuePointerMove(int pointerId, Vector2 screenPoint) => Queue(new RawEvent(RawKind.PointerMove, Key.None, pointerId, screenPoint, null));

    public void QueuePointerUp(int pointerId, Vector2 screenPoint) => Queue(new RawEvent(RawKind.PointerUp, Key.None, pointerId, screenPoint, null));

    /// <summary>Mouse wheel: positive y scrolls content up (wheel away from the player).</summary>
    public void QueueScroll(Vector2 amount) => Queue(new RawEvent(RawKind.Scroll, Key.None, 0, amount, null));

    private void Queue(RawEvent e)
    {
        lock (gate) queued.Add(e);
    }

    // ---- reading (game side) ----

    /// <summary>A declared axis by name (see <see cref="InputMap"/>): −1, 0 or 1; an unknown name is a mistake in the caller.</summary>
    public float GetAxis(string name)
    {
        var axis = InputMap.AxisNamed(name);
        return (AnyIn(held, axis.Positive) ? 1f : 0f) - (AnyIn(held, axis.Negative) ? 1f : 0f);
    }

    private static bool AnyIn(HashSet<Key> set, Key[] keys)
    {
        foreach (var k in keys) if (set.Contains(k)) return true;
        return false;
    }

    public bool KeyHeld(Key key) => held.Contains(key);
    public bool KeyWentDown(Key key) => wentDown.Contains(key);
    public bool KeyWentUp(Key key) => wentUp.Contains(key);

    public bool KeyHeld(int keyCode) => KeyHeld((Key)keyCode);
    public bool KeyWentDown(int keyCode) => KeyWentDown((Key)keyCode);
    public bool KeyWentUp(int keyCode) => KeyWentUp((Key)keyCode);

    public bool MouseHeld => mouseHeld;

    /// <summary>Declared buttons by name (see <see cref="InputMap"/>); an unknown name is a mistake in the caller.</summary>
    public bool ButtonHeld(string name)
    {
        var b = InputMap.ButtonNamed(name);
        return AnyIn(held, b.Keys) || (b.Mouse && mouseHeld);
    }

    public bool ButtonWentDown(string name)
    {
        var b = InputMap.ButtonNamed(name);
        return AnyIn(wentDown, b.Keys) || (b.Mouse && mouseWentDown);
    }

    public bool ButtonWentUp(string name)
    {
        var b = InputMap.ButtonNamed(name);
        return AnyIn(wentUp, b.Keys) || (b.Mouse && mouseWentUp);
    }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Keys that went down or repeated this frame, in order (for text editing).</summary>
    public IReadOnlyList<Key> EditKeys => editKeys;

    public bool ControlHeld => held.Contains(Key.LeftControl) || held.Contains(Key.RightControl);
    public bool ShiftHeld => held.Contains(Key.LeftShift) || held.Contains(Key.RightShift);

    /// <summary>The last known mouse position in screen pixels (origin bottom-left).</summary>
    public Vector2 MousePosition { get; private set; } = new(-1, -1);

    /// <summary>Whether the mouse has been seen over the window at all.</summary>
    public bool HasMousePosition { get; private set; }

    /// <summary>Pointers pressed right now, by id, with their last position.</summary>
    public IReadOnlyDictionary<int, Vector2> PointersDown => pointersDown;

    public Vector2 ScrollThisFrame { get; private set; }

    // ---- applying (engine side, at frame begin) ----

    /// <summary>
    /// Clears the last frame's edges and applies what was queued. Returns, in order, the events
    /// the UI acts on: pointer events, wheel, typed text and key presses or repeats.
    /// </summary>
    internal List<RawEvent> BeginFrame()
    {
        List<RawEvent> events;
        lock (gate)
        {
            events = queued;
            applying.Clear();
            queued = applying;
            applying = events;
        }
        wentDown.Clear();
        wentUp.Clear();
        editKeys.Clear();
        typed.Clear();
        mouseWentDown = mouseWentUp = false;
        ScrollThisFrame = Vector2.Zero;
        var pointerEvents = forUi; // everything the UI acts on, in order; read before the next frame begins
        pointerEvents.Clear();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case RawKind.KeyDown:
                    if (held.Add(e.Key)) wentDown.Add(e.Key);
                    editKeys.Add(e.Key);
                    pointerEvents.Add(e with { Control = ControlHeld, Shift = ShiftHeld });
                    break;
                case RawKind.KeyUp:
                    if (held.Remove(e.Key)) wentUp.Add(e.Key);
                    break;
                case RawKind.KeyRepeat:
                    if (held.Contains(e.Key)) { editKeys.Add(e.Key); pointerEvents.Add(e with { Control = ControlHeld, Shift = ShiftHeld }); }
                    break;
                case RawKind.Text:
                    typed.Append(e.Text);
                    pointerEvents.Add(e with { Control = ControlHeld, Shift = ShiftHeld });
                    break;
                case RawKind.Scroll:
                    ScrollThisFrame += e.Position;
                    pointerEvents.Add(e);
                    break;
                case RawKind.PointerDown:
                    if (pointersDown.ContainsKey(e.PointerId)) break; // a second down without an up
                    pointersDown[e.PointerId] = e.Position;
                    if (e.PointerId == 0) { mouseHeld = true; mouseWentDown = true; SetMouse(e.Position); }
                    pointerEvents.Add(e);
                    break;
                case RawKind.PointerMove:
                    if (pointersDown.ContainsKey(e.PointerId)) pointersDown[e.PointerId] = e.Position;
                    if (e.PointerId == 0) SetMouse(e.Position);
                    pointerEvents.Add(e);
                    break;
                case RawKind.PointerUp:
                    if (!pointersDown.Remove(e.PointerId)) break;
                    if (e.PointerId == 0) { mouseHeld = false; mouseWentUp = true; SetMouse(e.Position); }
                    pointerEvents.Add(e);
                    break;
            }
        }
        return pointerEvents;
    }

    private void SetMouse(Vector2 p)
    {
        MousePosition = p;
        HasMousePosition = true;
    }

    /// <summary>Releases everything held (the window lost focus): keys and pointers go up next frame.</summary>
    public void ReleaseAll()
    {
        lock (gate)
        {
            foreach (var k in held) queued.Add(new RawEvent(RawKind.KeyUp, k, 0, default, null));
            foreach (var (id, p) in pointersDown) queued.Add(new RawEvent(RawKind.PointerUp, Key.None, id, p, null));
        }
    }
}
