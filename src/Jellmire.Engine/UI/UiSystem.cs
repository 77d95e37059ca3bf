using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// The UI's part of the frame: applies queued input at frame begin, lays canvases out, hit-tests
/// and delivers pointer events, keeps keyboard focus, advances image cross-fades, and builds the
/// lists the host draws. One per engine, created on first use (<c>engine.Ui</c>).
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<UiCanvas> canvases = [];
    private readonly List<UiButton> buttons = [];
    private readonly List<UiImage> fading = [];
    private readonly Dictionary<int, Press> presses = [];
    // What waits for layout, by object, and the order it was marked in.
    private readonly Dictionary<SceneObject, Dirt> dirty = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> dirtyOrder = [];
    private readonly List<UiDrawItem> drawList = [];
    private readonly List<UiCanvas> drawCanvases = [];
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
        engine.DeferredPlacement = this;
        engine.Screen.Resized += () =>
        {
            var roots = engine.Roots;
            for (var i = 0; i < roots.Count; i++) MarkScreenFollowers(roots[i], parentHasRect: false);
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

    // A rect or canvas that comes or goes changes the rects of everything under its object. The
    // layout writes the transform of an object that has one, so its reads catch up first.
    private void RectsChanged(SceneObject o)
    {
        if (o.IsTemplate) return;
        o.placedByLayout = o.Get<UiElement>() is not null || o.Get<UiCanvas>() is not null;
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
        // A container arranges all its children again, so a list built or emptied in one go is
        // arranged once; elsewhere a child new to this parent is laid out in its new place.
        if (parent.Get<LayoutGroup>() is not null && parent.Get<UiElement>() is not null) MarkDirty(parent);
        else if (added?.Get<UiElement>() is not null) MarkDirty(added);
    }

    void IEngineSystem.SceneLoaded()
    {
        presses.Clear();
        if (Focused is { IsDestroyed: true }) Focused = null;
    }

    // ---- fades ----

    internal void TrackFade(UiImage img)
    {
        if (!fading.Contains(img)) fading.Add(img);
    }
}
