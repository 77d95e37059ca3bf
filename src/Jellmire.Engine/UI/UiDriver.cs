using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// Plays the player's part in tests and scripted runs: clicks, drags, typing and key presses go
/// through the same input queue the window host feeds, so they are applied at the next frame
/// begin; reads tell what the player would see. Elements are found by object or by a name path
/// ("Canvas/Login/SignIn"; a single name is searched anywhere).
/// </summary>
public sealed class UiDriver
{
    private readonly Engine engine;

    internal UiDriver(Engine engine) => this.engine = engine;

    private InputState Input => engine.Input;

    // ---- finding ----

    /// <summary>The live object at a name path, or null. A path starts at a top-level object; one name matches anywhere.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1) return engine.AllObjects().FirstOrDefault(o => o.Name == parts[0] && o.ActiveInHierarchy)
                                      ?? engine.FindObject(parts[0]);
        foreach (var root in engine.Roots)
        {
            if (root.Name != parts[0]) continue;
            var o = root;
            for (var i = 1; i < parts.Length && o is not null; i++) o = o.FindChild(parts[i]);
            if (o is not null) return o;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but a missing element is an error naming the path.</summary>
    public SceneObject Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No element '{path}' in the scene.");

    // ---- pointer ----

    /// <summary>The centre of an element's rect in screen pixels.</summary>
    public Vector2 CenterOf(SceneObject obj) =>
        obj.Get<UiElement>() is { } el ? el.ScreenCenter() : new Vector2(obj.Position.X, obj.Position.Y);

    /// <summary>Press and release at the element's centre (whatever is topmost there takes it).</summary>
    public void Click(SceneObject obj, int pointerId = 0) => ClickAt(CenterOf(obj), pointerId);

    public void Click(string path, int pointerId = 0) => Click(Require(path), pointerId);

    public void ClickAt(Vector2 screenPoint, int pointerId = 0)
    {
        Input.QueuePointerMove(pointerId, screenPoint);
        Input.QueuePointerDown(pointerId, screenPoint);
        Input.QueuePointerUp(pointerId, screenPoint);
    }

    public void PressAt(Vector2 screenPoint, int pointerId = 0)
    {
        Input.QueuePointerMove(pointerId, screenPoint);
        Input.QueuePointerDown(pointerId, screenPoint);
    }

    public void Press(SceneObject obj, int pointerId = 0) => PressAt(CenterOf(obj), pointerId);

    public void MoveTo(Vector2 screenPoint, int pointerId = 0) => Input.QueuePointerMove(pointerId, screenPoint);

    public void ReleaseAt(Vector2 screenPoint, int pointerId = 0) => Input.QueuePointerUp(pointerId, screenPoint);

    /// <summary>Press at one point, move in steps to another, release there (all in the next frame).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int pointerId = 0)
    {
        PressAt(from, pointerId);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), pointerId);
        ReleaseAt(to, pointerId);
    }

    public void Drag(SceneObject obj, Vector2 to, int steps = 5, int pointerId = 0) => Drag(CenterOf(obj), to, steps, pointerId);

    /// <summary>Mouse wheel at a point.</summary>
    public void Scroll(Vector2 at, float amount)
    {
        Input.QueuePointerMove(0, at);
        Input.QueueScroll(new Vector2(0, amount));
    }

    // ---- keyboard ----

    /// <summary>Types text into whatever field has focus.</summary>
    public void Type(string text) => Input.QueueText(text);

    /// <summary>A key goes down and up within the next frame: it "went down" and "went up" in that frame.</summary>
    public void PressKey(Key key)
    {
        Input.QueueKeyDown(key);
        Input.QueueKeyUp(key);
    }

    public void HoldKey(Key key) => Input.QueueKeyDown(key);
    public void ReleaseKey(Key key) => Input.QueueKeyUp(key);

    /// <summary>Ctrl+V: pastes the clipboard into the focused field.</summary>
    public void Paste()
    {
        Input.QueueKeyDown(Key.LeftControl);
        Input.QueueKeyDown(Key.V);
        Input.QueueKeyUp(Key.V);
        Input.QueueKeyUp(Key.LeftControl);
    }

    // ---- reading ----

    /// <summary>What the player reads on an element: a label's visible text, a field's shown text (placeholder when empty), else the first label under it.</summary>
    public string TextOf(SceneObject obj)
    {
        if (obj.Get<TextInputBase>() is { } f)
            return f.Text.Length == 0 && f.Placeholder is { } ph ? ph.VisibleText : f.ShownText;
        if (obj.Get<TextLabelBase>() is { } l) return l.VisibleText;
        foreach (var o in obj.SelfAndDescendants())
            if (o.ActiveInHierarchy && o.Get<TextLabelBase>() is { Enabled: true } d) return d.VisibleText;
        return "";
    }

    public string TextOf(string path) => TextOf(Require(path));

    /// <summary>
    /// Whether the player can see the element: active, on a shown canvas, not flattened, drawn
    /// with some alpha (when it draws), and at least partly on screen.
    /// </summary>
    public bool IsVisible(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var el = obj.Get<UiElement>();
        if (el is null) return false;
        if (el.Canvas is not { IsActiveAndEnabled: true }) return false;
        var g = obj.Get<UiGraphic>();
        if (g is not null && (!g.Enabled || g.DrawColor.A <= 0.001f)) return false;
        return IsOnScreen(obj);
    }

    public bool IsVisible(string path) => Find(path) is { } o && IsVisible(o);

    /// <summary>Whether any part of the element's rect lies on the screen.</summary>
    public bool IsOnScreen(SceneObject obj)
    {
        if (obj.Get<UiElement>() is not { } el) return false;
        var b = el.ScreenBounds();
        if (b.Width <= 0.01f || b.Height <= 0.01f) return false;
        return b.XMax > 0 && b.YMax > 0 && b.X < engine.Screen.Width && b.Y < engine.Screen.Height;
    }

    /// <summary>The element's rect on screen in pixels (axis-aligned, origin bottom-left).</summary>
    public Rect ScreenRectOf(SceneObject obj) => obj.Require<UiElement>().ScreenBounds();

    /// <summary>The topmost raycast target at a screen point (what a click there would hit).</summary>
    public SceneObject? ObjectAt(Vector2 screenPoint) => engine.Ui.HitTest(screenPoint);
}
