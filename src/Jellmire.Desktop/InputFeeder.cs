using System.Numerics;
using Jellmire.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;
using RMouse = Raylib_cs.MouseButton;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;

/// <summary>Turns the window's mouse and keyboard into engine input events (screen points are y-up).</summary>
internal sealed class InputFeeder : IDisposable
{
    private readonly Engine engine;
    private readonly X11InputEvents? stream;
    private readonly PressQueue<MouseButton> buttons;
    private readonly PressQueue<Key> keys;
    private readonly Action<MouseButton, bool> deliverButton;
    private readonly Action<Key, bool> deliverKey;
    private Vector2 pointerAt;

    /// <param name="stream">The window system's input events, when they can be read (taken over and closed here).</param>
    public InputFeeder(Engine engine, X11InputEvents? stream)
    {
        this.engine = engine;
        this.stream = stream;
        buttons = new PressQueue<MouseButton>(stream is null ? new HashSet<MouseButton>() : new HashSet<MouseButton> { MouseButton.Left });
        keys = new PressQueue<Key>(stream?.Keys ?? new HashSet<Key>());
        deliverButton = (_, pressed) =>
        {
            if (pressed) engine.Input.QueuePointerDown(0, pointerAt);
            else engine.Input.QueuePointerUp(0, pointerAt);
        };
        deliverKey = (key, pressed) =>
        {
            if (pressed) engine.Input.QueueKeyDown(key);
            else engine.Input.QueueKeyUp(key);
        };
    }

    private static readonly Key[] AllKeys = KnownKeys();

    // Plain loops: a query over the key type was compiled on the way to the first frame.
    private static Key[] KnownKeys()
    {
        var values = (int[])Enum.GetValuesAsUnderlyingType(typeof(Key));
        var keys = new List<Key>(values.Length);
        foreach (var v in values)
            if (v != (int)Key.None) keys.Add((Key)v);
        return keys.ToArray();
    }
    private Vector2 lastMouse = new(float.NaN);
    private bool focused = true;

    public void Feed()
    {
        var input = engine.Input;
        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            input.ReleaseAll(); // keys let go elsewhere never come back up
            buttons.Reset();
            keys.Reset();
        }
        focused = nowFocused;

        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, engine.Screen.Height - m.Y);
        if (p != lastMouse) input.QueuePointerMove(0, p);
        lastMouse = pointerAt = p;
        stream?.Drain(buttons, keys);
        buttons.Polled(MouseButton.Left, Raylib.IsMouseButtonPressed(RMouse.Left), Raylib.IsMouseButtonReleased(RMouse.Left), deliverButton);
        buttons.Frame(Raylib.IsCursorOnScreen(), deliverButton);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueScroll(new Vector2(0, wheel));

        // The stream's editing keys first, every press in order; the other keys as polled.
        keys.Frame(nowFocused, deliverKey);
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            keys.Polled(k, Raylib.IsKeyPressed(rk), Raylib.IsKeyReleased(rk), deliverKey);
            if (keys.IsDown(k) && Raylib.IsKeyPressedRepeat(rk)) input.QueueKeyRepeat(k);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.QueueText(char.ConvertFromUtf32(c));
    }

    public void Dispose() => stream?.Dispose();
}
