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
    // Parts of the tree waiting for a layout: roots of changes that are laid out at the next pass.
    private readonly List<SceneObject> pending = [];
    private readonly HashSet<SceneObject> pendingSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiDrawItem> drawList = [];
    private readonly List<UiCanvas> drawCanvases = [];
    private int generation = 1;
    private int passStamp;
    private bool inLayout, unsettled, buttonsGone;
    private SceneObject? passRoot;
    private TextMeasureCache measureCache = new(new SimpleTextMeasurer());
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
            generation++;
            foreach (var c in canvases)
                if (!c.IsDestroyed && IsTopCanvas(c)) MarkDirty(c.Owner);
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

    public ITextMeasurer TextMeasurer
    {
        get => measureCache.Inner;
        set => measureCache = new TextMeasureCache(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The measurer layout uses: the host's, each piece of text measured once.</summary>
    internal TextMeasureCache Measurer => measureCache;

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
            case UiCanvas canvas: canvases.Add(canvas); RectsChanged(c.Owner); break;
            case UiElement: RectsChanged(c.Owner); break;
            case UiButton b: buttons.Add(b); break;
        }
    }

    // A rect or canvas that comes or goes changes the rects of everything under its object.
    private void RectsChanged(SceneObject o)
    {
        if (o.IsTemplate) return;
        generation++;
        MarkDirty(o);
    }

    void IEngineSystem.ComponentRemoved(Component c)
    {
        switch (c)
        {
            case UiCanvas canvas: canvases.Remove(canvas); RectsChanged(c.Owner); break;
            case UiElement: RectsChanged(c.Owner); break;
            case LayoutGroup: MarkDirty(c.Owner); break;
            // Taken out in one sweep at the next refresh: a long list of entries goes in one pass.
            case UiButton: buttonsGone = true; break;
            case TextInputBase f when ReferenceEquals(Focused, f): Focused = null; break;
        }
    }

    void IEngineSystem.ObjectsDeactivated(IReadOnlySet<SceneObject> objects)
    {
        foreach (var o in objects)
            if ((o.Parent is null || !objects.Contains(o.Parent)) && (o.Get<UiElement>() is not null || o.Get<UiCanvas>() is not null))
                MarkDirty(o);
        if (Focused is { } f && objects.Contains(f.Owner)) SetFocus(null);
        foreach (var p in presses.Values)
        {
            if (p.DownTarget is { } d && objects.Contains(d)) p.DownTarget = null;
            if (p.DragTarget is { } g && objects.Contains(g)) p.DragTarget = null;
            if (p.UpTarget is { } u && objects.Contains(u)) p.UpTarget = null;
        }
    }

    void IEngineSystem.ChildrenChanged(SceneObject parent, SceneObject? added)
    {
        // A container arranges all its children again at the next pass, so a list built or emptied
        // in one go is arranged once; elsewhere a child new to this parent is placed at once.
        if (parent.Get<LayoutGroup>() is not null && parent.Get<UiElement>() is not null)
        {
            MarkDirty(parent);
            return;
        }
        if (added?.Get<UiElement>() is { } e && !ReferenceEquals(e.PlacedUnder, parent)) LayoutNow(added);
    }

    void IEngineSystem.SceneLoaded()
    {
        presses.Clear();
        if (Focused is { IsDestroyed: true }) Focused = null;
    }

    // ---- layout ----

    /// <summary>Moves on whenever rects must be worked out again from their parents (see <see cref="UiElement"/>).</summary>
    internal int Generation => generation;

    /// <summary>Every rect works itself out again from its parent at its next read (a canvas changed its scale).</summary>
    internal void RectsMoved() => generation++;

    internal bool InLayout => inLayout;

    /// <summary>Numbers each layout pass, so containers can keep what they measured within one.</summary>
    internal int PassStamp => passStamp;

    /// <summary>
    /// The object to lay out again after a change at <paramref name="o"/>: the change itself, or the
    /// container that places it, and up through every fitting container, whose size follows its content.
    /// </summary>
    private static SceneObject LayoutRootOf(SceneObject o)
    {
        var root = o;
        while (root.Parent is { } p && p.Get<LayoutGroup>() is { } g && p.Get<UiElement>() is not null)
        {
            root = p;
            if (!g.FitToContent) break;
        }
        return root;
    }

    /// <summary>Asks for the part of the tree a change at this object touches to be laid out at the next pass.</summary>
    internal void MarkDirty(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        var root = LayoutRootOf(o);
        if (pendingSet.Add(root)) pending.Add(root);
    }

    /// <summary>Lays out now the part of the tree a change at this object touches.</summary>
    internal void LayoutNow(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        LayoutPass(LayoutRootOf(o));
    }

    /// <summary>Lays out what changed since the last layout; nothing when nothing did.</summary>
    public void EnsureLayout()
    {
        if (inLayout || pending.Count == 0) return;
        for (var i = 0; i < pending.Count; i++)
        {
            var o = pending[i];
            if (!pendingSet.Contains(o) || o.IsDestroyed || o.IsTemplate) continue;
            // A pending parent covers this one.
            var covered = false;
            for (var a = o.Parent; a is not null && !covered; a = a.Parent) covered = pendingSet.Contains(a);
            if (!covered) LayoutPass(o);
        }
        pending.Clear();
        pendingSet.Clear();
    }

    private void LayoutPass(SceneObject root)
    {
        if (inLayout) return;
        inLayout = true;
        try
        {
            // A container whose content changed with its own width (a grid in a column that fills
            // across) only settles in a second pass over the same part.
            for (var round = 0; round < 3; round++)
            {
                passStamp++;
                unsettled = false;
                passRoot = root;
                LayoutTree(root, root.ActiveInHierarchy);
                if (!unsettled) break;
            }
        }
        finally
        {
            inLayout = false;
            passRoot = null;
        }
    }

    private static bool IsTopCanvas(UiCanvas c)
    {
        for (var o = c.Owner.Parent; o is not null; o = o.Parent)
            if (o.Get<UiCanvas>() is not null) return false;
        return true;
    }

    /// <summary>Places an object and everything under it; parents are settled before their children.</summary>
    private void LayoutTree(SceneObject o, bool active)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        active &= o.ActiveSelf; // carried down, so no object looks up its parents
        if (pendingSet.Count > 0) pendingSet.Remove(o);
        var canvas = o.Get<UiCanvas>();
        var el = o.Get<UiElement>();
        var group = o.Get<LayoutGroup>();
        var groupOn = group is not null && group.Enabled && active && el is not null;
        if (el is not null)
        {
            el.RefreshRect();
            el.PlacedUnder = o.Parent;
        }
        if (canvas is not null && IsTopCanvas(canvas)) canvas.ApplyPlacement();
        else if (el is not null)
        {
            if (groupOn && group!.FitToContent)
            {
                var before = el.Size;
                el.SetSizeByLayout(group.FittedSize(before));
                // Its container placed it at the size it had; one more round places it at this one.
                if (!ReferenceEquals(o, passRoot) && Vector2.DistanceSquared(before, el.Size) > 1e-6f
                    && o.Parent?.Get<LayoutGroup>() is { Enabled: true }) unsettled = true;
            }
            PlaceOnly(el);
        }
        if (groupOn) group!.Arrange(el!);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) LayoutTree(children[i], active);
    }

    internal void PlaceOnly(UiElement el)
    {
        if (el.Owner.Get<UiCanvas>() is { } c && IsTopCanvas(c)) { c.ApplyPlacement(); return; }
        var p = el.ComputeLocalPosition();
        el.PlacedUnder = el.Owner.Parent;
        el.Owner.LocalPosition = new Vector3(p.X, p.Y, el.Owner.LocalPosition.Z);
    }

    // ---- draw order and hit-testing ----

    /// <summary>Top-level canvases in drawing order: by sort order, then by root order.</summary>
    public IReadOnlyList<UiCanvas> OrderedCanvases()
    {
        FillDrawCanvases();
        return drawCanvases.ToList();
    }

    // Stable insertion sort into a kept list: canvases are few, and a frame should not allocate.
    private void FillDrawCanvases()
    {
        drawCanvases.Clear();
        foreach (var c in canvases)
        {
            if (c.IsDestroyed || !IsTopCanvas(c) || !c.IsActiveAndEnabled) continue;
            var i = drawCanvases.Count;
            drawCanvases.Add(c);
            while (i > 0 && Before(c, drawCanvases[i - 1]))
            {
                drawCanvases[i] = drawCanvases[i - 1];
                i--;
            }
            drawCanvases[i] = c;
        }

        bool Before(UiCanvas a, UiCanvas b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : RootOrder(a.Owner) < RootOrder(b.Owner);
    }

    private int RootOrder(SceneObject o)
    {
        var roots = engine.Roots;
        var root = o.Root;
        var i = 0;
        for (; i < roots.Count; i++) if (ReferenceEquals(roots[i], root)) break;
        return i;
    }

    private static Matrix4x4 LocalMatrix(SceneObject o) =>
        Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var min = Vector2.Max(r.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(r.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    // Children of a scroll area or an input field are clipped to its rect.
    private static Rect? ClipForChildren(SceneObject o, UiElement? el, Rect? clip, in Matrix4x4 world) =>
        el is not null && o.Get<IClipsChildren>() is { ClipsNow: true } ? Intersect(clip, el.BoundsThrough(world)) : clip;

    /// <summary>The object of the topmost raycast target under a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        EnsureLayout();
        FillDrawCanvases();
        // Topmost first: canvases, children and components in reverse drawing order.
        for (var i = drawCanvases.Count - 1; i >= 0; i--)
        {
            var top = drawCanvases[i].Owner;
            var hit = HitIn(top, screenPoint, null, top.LocalToWorld);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? HitIn(SceneObject o, Vector2 point, Rect? clip, in Matrix4x4 world)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var el = o.Get<UiElement>();
        var children = o.Children;
        if (children.Count > 0)
        {
            var childClip = ClipForChildren(o, el, clip, world);
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var ch = children[i];
                var hit = HitIn(ch, point, childClip, LocalMatrix(ch) * world);
                if (hit is not null) return hit;
            }
        }
        if (el is null || (clip is { } c && !c.Contains(point))) return null;
        var comps = o.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is UiGraphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } && el.ContainsScreenPoint(point, world))
                return o;
        return null;
    }

    /// <summary>
    /// What the host draws this frame for the canvases, in order. The list and its items are kept
    /// and filled again by the next call.
    /// </summary>
    public List<UiDrawItem> BuildDrawList()
    {
        EnsureLayout();
        RefreshButtons();
        drawList.Clear();
        FillDrawCanvases();
        foreach (var c in drawCanvases) AddDrawn(c.Owner, null, c.Owner.LocalToWorld);
        return drawList;
    }

    private void AddDrawn(SceneObject o, Rect? clip, in Matrix4x4 world)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var el = o.Get<UiElement>();
        // Under a scroll area, a rect wholly outside the viewport draws nothing: a long list costs what shows.
        if (el is not null && (clip is not { } c || Overlaps(el.BoundsThrough(world), c)))
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic { Enabled: true, IsDestroyed: false } g) continue;
                var item = g.ItemForFrame(world, clip);
                try
                {
                    g.Build(item);
                    drawList.Add(item);
                }
                catch (Exception ex) { engine.Log.Exception(ex, $"drawing {g.DescribeForErrors()}"); }
            }
        }
        var children = o.Children;
        if (children.Count == 0) return;
        var childClip = ClipForChildren(o, el, clip, world);
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            AddDrawn(ch, childClip, LocalMatrix(ch) * world);
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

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
        if (buttonsGone)
        {
            buttons.RemoveAll(static b => b.IsDestroyed);
            buttonsGone = false;
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            var over = IsUnder(hovered, b.Owner);
            var pressedOver = false;
            foreach (var (id, p) in presses)
                if (b.IsPressedBy(id) && IsUnder(p.Current, b.Owner)) { pressedOver = true; break; }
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

