using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>Text in and out of the system clipboard; the desktop host installs the real one.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public string? GetText() => Text;
    public void SetText(string text) => Text = text;
}

/// <summary>
/// The UI's part of the frame: applies queued input at frame begin, lays canvases out, hit-tests
/// and delivers pointer events, keeps keyboard focus, advances image cross-fades, and builds the
/// lists the host draws. One per engine, created on first use (<c>engine.Ui</c>).
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<UiCanvas> canvases = [];
    private readonly List<UiButton> buttons = [];
    private readonly List<UiImage> fading = [];
    private readonly Dictionary<int, Press> presses = [];
    private bool dirty = true;
    private SceneObject? hovered;
    private UiDriver? driver;

    private sealed class Press
    {
        public required Vector2 Start;
        public required Vector2 Last;
        public SceneObject? Hit;
        public SceneObject? Current;
        public SceneObject? DownTarget, DragTarget, UpTarget;
    }

    private UiSystem(Engine engine)
    {
        this.engine = engine;
        engine.Screen.Resized += () =>
        {
            dirty = true;
            EnsureLayout();
        };
    }

    /// <summary>The engine's UI system, created and registered on first use.</summary>
    public static UiSystem For(Engine engine)
    {
        var s = engine.Services.Find<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem(engine);
        engine.Services.Set(s);
        engine.AddSystem(s);
        return s;
    }

    public Engine Engine => engine;

    public InputState Input { get; } = new();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public ITextMeasurer TextMeasurer { get; set; } = new SimpleTextMeasurer();

    /// <summary>The field that has keyboard focus, or null.</summary>
    public TextInputBase? Focused { get; private set; }

    /// <summary>The topmost element under the mouse at the last frame begin.</summary>
    public SceneObject? Hovered => hovered;

    /// <summary>Clicks, drags, typing and reads for tests and scripted runs.</summary>
    public UiDriver Driver => driver ??= new UiDriver(engine);

    // ---- engine hooks ----

    void IEngineSystem.FrameBegin()
    {
        var events = Input.BeginFrame();
        dirty = true;
        EnsureLayout();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputState.RawKind.PointerDown: Down(e.PointerId, e.Position); break;
                case InputState.RawKind.PointerMove: Move(e.PointerId, e.Position); break;
                case InputState.RawKind.PointerUp: Up(e.PointerId, e.Position); break;
                case InputState.RawKind.Scroll: Scroll(e.Position); break;
                case InputState.RawKind.Text: Typed(e.Text!, e.Control); break;
                case InputState.RawKind.KeyDown or InputState.RawKind.KeyRepeat: KeyPressed(e.Key, e.Control, e.Shift); break;
            }
        }
        RefreshButtons();
    }

    void IEngineSystem.AfterRoutines()
    {
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var img = fading[i];
            if (img.IsDestroyed || !img.AdvanceFade()) fading.RemoveAt(i);
        }
    }

    void IEngineSystem.FrameEnd() => RefreshButtons();

    void IEngineSystem.ComponentAdded(Component c)
    {
        switch (c)
        {
            case UiCanvas canvas: canvases.Add(canvas); dirty = true; break;
            case UiButton b: buttons.Add(b); break;
        }
    }

    void IEngineSystem.ComponentRemoved(Component c)
    {
        switch (c)
        {
            case UiCanvas canvas: canvases.Remove(canvas); break;
            case UiButton b: buttons.Remove(b); break;
            case TextInputBase f when ReferenceEquals(Focused, f): Focused = null; break;
        }
    }

    void IEngineSystem.ObjectsDeactivated(IReadOnlySet<SceneObject> objects)
    {
        dirty = true;
        if (Focused is { } f && objects.Contains(f.Owner)) SetFocus(null);
        foreach (var p in presses.Values)
        {
            if (p.DownTarget is { } d && objects.Contains(d)) p.DownTarget = null;
            if (p.DragTarget is { } g && objects.Contains(g)) p.DragTarget = null;
            if (p.UpTarget is { } u && objects.Contains(u)) p.UpTarget = null;
        }
    }

    void IEngineSystem.ChildrenChanged(SceneObject parent)
    {
        dirty = true;
        if (parent.Get<UiElement>() is null && parent.Get<UiCanvas>() is null) return;
        // A fitting container may change its own size, which its own container then places.
        var top = parent;
        while (top.Parent is { } gp && gp.Get<LayoutGroup>() is { FitToContent: true } && gp.Get<UiElement>() is not null) top = gp;
        if (top.Parent is { } p2 && p2.Get<LayoutGroup>() is not null) top = p2;
        LayoutTree(top);
    }

    void IEngineSystem.SceneLoaded()
    {
        dirty = true;
        presses.Clear();
        if (Focused is { IsDestroyed: true }) Focused = null;
    }

    // ---- layout ----

    internal void MarkDirty() => dirty = true;

    /// <summary>Lays every canvas out again if anything changed since the last layout.</summary>
    public void EnsureLayout()
    {
        if (!dirty) return;
        dirty = false;
        foreach (var c in canvases.ToArray())
            if (!c.IsDestroyed && IsTopCanvas(c)) LayoutTree(c.Owner);
    }

    private static bool IsTopCanvas(UiCanvas c)
    {
        for (var o = c.Owner.Parent; o is not null; o = o.Parent)
            if (o.Get<UiCanvas>() is not null) return false;
        return true;
    }

    /// <summary>Places an object and everything under it now.</summary>
    internal void LayoutTree(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        var canvas = o.Get<UiCanvas>();
        var el = o.Get<UiElement>();
        var group = o.Get<LayoutGroup>();
        var groupOn = group is not null && group.IsActiveAndEnabled && el is not null;
        if (canvas is not null && IsTopCanvas(canvas)) canvas.ApplyPlacement();
        else if (el is not null)
        {
            if (groupOn && group!.FitToContent) el.SetSizeByLayout(group.FittedSize(el.Size));
            PlaceOnly(el);
        }
        if (groupOn) group!.Arrange(el!);
        foreach (var child in o.Children) LayoutTree(child);
    }

    internal void PlaceOnly(UiElement el)
    {
        if (el.Owner.Get<UiCanvas>() is { } c && IsTopCanvas(c)) { c.ApplyPlacement(); return; }
        var p = el.ComputeLocalPosition();
        el.Owner.LocalPosition = new Vector3(p.X, p.Y, el.Owner.LocalPosition.Z);
    }

    // ---- draw order and hit-testing ----

    /// <summary>Top-level canvases in drawing order: by sort order, then by root order.</summary>
    public IReadOnlyList<UiCanvas> OrderedCanvases()
    {
        var list = canvases.Where(c => !c.IsDestroyed && IsTopCanvas(c) && c.IsActiveAndEnabled).ToList();
        var roots = engine.Roots;
        return list.OrderBy(c => c.SortOrder).ThenBy(c => Order(c.Owner)).ToList();

        int Order(SceneObject o)
        {
            var i = 0;
            var root = o.Root;
            for (; i < roots.Count; i++) if (ReferenceEquals(roots[i], root)) break;
            return i;
        }
    }

    /// <summary>Visits every shown graphic in drawing order (later on top), with its clip rect.</summary>
    private void VisitDrawOrder(Action<UiGraphic, Rect?> visit)
    {
        foreach (var c in OrderedCanvases()) Visit(c.Owner, null);

        void Visit(SceneObject o, Rect? clip)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return;
            foreach (var comp in o.Components)
                if (comp is UiGraphic g && g.Enabled && !g.IsDestroyed && o.Get<UiElement>() is not null) visit(g, clip);
            if (o.Get<ScrollArea>() is { } sa && sa.IsActiveAndEnabled && o.Get<UiElement>() is not null)
                clip = Intersect(clip, sa.ClipRect());
            foreach (var ch in o.Children) Visit(ch, clip);
        }
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var min = Vector2.Max(r.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(r.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The object of the topmost raycast target under a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        EnsureLayout();
        SceneObject? hit = null;
        VisitDrawOrder((g, clip) =>
        {
            if (!g.RaycastTarget) return;
            if (clip is { } c && !c.Contains(screenPoint)) return;
            if (g.Owner.Get<UiElement>() is { } el && el.ContainsScreenPoint(screenPoint)) hit = g.Owner;
        });
        return hit;
    }

    /// <summary>What the host draws this frame for the canvases, in order.</summary>
    public List<UiDrawItem> BuildDrawList()
    {
        dirty = true;
        EnsureLayout();
        RefreshButtons();
        var items = new List<UiDrawItem>();
        VisitDrawOrder((g, clip) =>
        {
            var item = new UiDrawItem { Source = g, LocalToScreen = g.Owner.LocalToWorld, Clip = clip };
            try
            {
                g.Build(item);
                items.Add(item);
            }
            catch (Exception ex) { engine.Log.Exception(ex, $"drawing {g.DescribeForErrors()}"); }
        });
        return items;
    }

    /// <summary>Every field that can take focus, in drawing order.</summary>
    internal List<TextInputBase> FocusableFields()
    {
        var list = new List<TextInputBase>();
        var seen = new HashSet<TextInputBase>();
        foreach (var c in OrderedCanvases())
            foreach (var o in c.Owner.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Get<TextInputBase>() is { IsActiveAndEnabled: true, Interactable: true } f && seen.Add(f))
                    list.Add(f);
        return list;
    }

    // ---- pointer delivery ----

    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private void Deliver<T>(SceneObject? target, Action<T> call, string what) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { engine.Log.Exception(ex, $"{what} of {c.DescribeForErrors()}"); }
        }
    }

    private PointerEventInfo Info(int id, Vector2 pos, Vector2 delta, Press p) => new()
    {
        PointerId = id, Position = pos, Delta = delta, PressPosition = p.Start,
        PressCamera = null, PressedObject = p.Hit, ObjectUnderPointer = p.Current,
    };

    private void Down(int id, Vector2 pos)
    {
        var hit = HitTest(pos);
        var p = new Press
        {
            Start = pos, Last = pos, Hit = hit, Current = hit,
            DownTarget = FindHandler<IPointerDownHandler>(hit),
            DragTarget = FindHandler<IPointerDragHandler>(hit),
            UpTarget = FindHandler<IPointerUpHandler>(hit),
        };
        presses[id] = p;
        if (id == 0) hovered = hit;
        // A press anywhere but on the focused field ends its editing.
        if (Focused is { } f && (p.DownTarget is null || !ReferenceEquals(p.DownTarget, f.Owner))) SetFocus(null);
        Deliver<IPointerDownHandler>(p.DownTarget, h => h.OnPointerDown(Info(id, pos, Vector2.Zero, p)), "pointer down");
    }

    private void Move(int id, Vector2 pos)
    {
        if (!presses.TryGetValue(id, out var p))
        {
            if (id == 0) hovered = HitTest(pos);
            return;
        }
        var delta = pos - p.Last;
        p.Last = pos;
        p.Current = HitTest(pos);
        if (id == 0) hovered = p.Current;
        if (delta == Vector2.Zero) return;
        Deliver<IPointerDragHandler>(p.DragTarget, h => h.OnPointerDrag(Info(id, pos, delta, p)), "pointer drag");
    }

    private void Up(int id, Vector2 pos)
    {
        if (!presses.Remove(id, out var p)) return;
        var delta = pos - p.Last;
        p.Last = pos;
        p.Current = HitTest(pos);
        if (id == 0) hovered = p.Current;
        if (delta != Vector2.Zero)
            Deliver<IPointerDragHandler>(p.DragTarget, h => h.OnPointerDrag(Info(id, pos, delta, p)), "pointer drag");
        Deliver<IPointerUpHandler>(p.UpTarget, h => h.OnPointerUp(Info(id, pos, delta, p)), "pointer up");
    }

    private void Scroll(Vector2 amount)
    {
        if (!Input.HasMousePosition) return;
        var pos = Input.MousePosition;
        var hit = HitTest(pos);
        var target = FindHandler<IPointerScrollHandler>(hit);
        var p = new Press { Start = pos, Last = pos, Hit = hit, Current = hit };
        Deliver<IPointerScrollHandler>(target, h => h.OnPointerScroll(amount, Info(0, pos, Vector2.Zero, p)), "pointer scroll");
    }

    /// <summary>The pointers pressed right now and the object each press went to.</summary>
    public IReadOnlyDictionary<int, SceneObject?> PressTargets =>
        presses.ToDictionary(kv => kv.Key, kv => kv.Value.DownTarget ?? kv.Value.Hit);

    private void RefreshButtons()
    {
        foreach (var b in buttons.ToArray())
        {
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            var over = IsUnder(hovered, b.Owner);
            var pressedOver = presses.Any(kv => b.IsPressedBy(kv.Key) && IsUnder(kv.Value.Current, b.Owner));
            b.UpdateState(over, pressedOver);
        }
    }

    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    // ---- keyboard focus and text ----

    /// <summary>Gives a field keyboard focus (null takes it away).</summary>
    public void SetFocus(TextInputBase? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        Focused = field;
        if (old is not null && !old.IsDestroyed)
        {
            try { old.OnFocusChanged(false); }
            catch (Exception ex) { engine.Log.Exception(ex, $"focus change of {old.DescribeForErrors()}"); }
        }
        if (field is not null)
        {
            try { field.OnFocusChanged(true); }
            catch (Exception ex) { engine.Log.Exception(ex, $"focus change of {field.DescribeForErrors()}"); }
        }
    }

    private TextInputBase? EditableFocus =>
        Focused is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true } f ? f : null;

    private void Typed(string text, bool control)
    {
        if (EditableFocus is not { } f || control) return;
        try { f.Insert(text); }
        catch (Exception ex) { engine.Log.Exception(ex, $"typing into {f.DescribeForErrors()}"); }
    }

    private void KeyPressed(Key key, bool control, bool shift)
    {
        if (EditableFocus is not { } f) return;
        if (key == Key.Tab)
        {
            var fields = FocusableFields().Where(x => ReferenceEquals(CanvasOf(x), CanvasOf(f))).ToList();
            var i = fields.IndexOf(f);
            if (fields.Count > 1 && i >= 0)
                SetFocus(fields[(i + (shift ? fields.Count - 1 : 1)) % fields.Count]);
            return;
        }
        string? clip = null;
        if (key == Key.V && control)
        {
            try { clip = Clipboard.GetText(); }
            catch (Exception ex) { engine.Log.Exception(ex, "reading the clipboard"); }
        }
        try { f.HandleKey(key, control, clip, t => Clipboard.SetText(t)); }
        catch (Exception ex) { engine.Log.Exception(ex, $"key {key} in {f.DescribeForErrors()}"); }
    }

    private static UiCanvas? CanvasOf(Component c) => c.Owner.Get<UiElement>()?.Canvas;

    // ---- fades ----

    internal void TrackFade(UiImage img)
    {
        if (!fading.Contains(img)) fading.Add(img);
    }
}

