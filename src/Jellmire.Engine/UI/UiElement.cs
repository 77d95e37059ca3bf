using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// A rectangle on a canvas. Its size and place come from its parent's rect:
/// <list type="bullet">
/// <item>the anchors (fractions of the parent rect, min and max) pick an anchor area; equal anchors pick a point;</item>
/// <item>the rect is the anchor area grown by <see cref="SizeOffset"/> (so with equal anchors, SizeOffset is the size);</item>
/// <item>the pivot (a fraction of the rect) sits at the anchor reference point plus <see cref="AnchoredPosition"/>.</item>
/// </list>
/// Units are canvas units. The layout writes the object's local position (the pivot's place in
/// the parent); rotation and local scale of the object are left to the game and apply to
/// drawing and hit-testing. Setters only mark the element (or the container that places it) for
/// layout; the layout pass before input and before drawing works the rect out and keeps it. A read
/// in between (the size, the rects, the corners, the object's position) first lays out what is
/// marked on this element and above it, so it sees every change made so far.
/// </summary>
public sealed class UiElement : Component
{
    [SceneField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchoredPosition;
    [SceneField] private Vector2 sizeOffset = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(true); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(true); } }

    /// <summary>Sets both anchors to one point of the parent rect.</summary>
    public void AnchorAt(Vector2 point)
    {
        anchorMin = anchorMax = point;
        Changed(true);
    }

    /// <summary>Stretches over the whole parent rect with the given inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeOffset = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        Changed(true);
    }

    /// <summary>The rect's own origin as a fraction of its size, from its bottom-left corner.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(true); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(false); } }

    public float AnchoredX { get => anchoredPosition.X; set => AnchoredPosition = anchoredPosition with { X = value }; }
    public float AnchoredY { get => anchoredPosition.Y; set => AnchoredPosition = anchoredPosition with { Y = value }; }

    /// <summary>What the rect adds to its anchor area; with equal anchors this is the size itself.</summary>
    public Vector2 SizeOffset { get => sizeOffset; set { sizeOffset = value; Changed(true); } }

    /// <summary>Sets the rect's width, keeping its current height.</summary>
    public void SetWidth(float width) => SetSize(width, Height);

    /// <summary>Sets the rect's height, keeping its current width.</summary>
    public void SetHeight(float height) => SetSize(Width, height);

    /// <summary>Makes the rect exactly this size whatever its anchors.</summary>
    public void SetSize(float width, float height)
    {
        var span = AnchorSpan;
        sizeOffset = new Vector2(width - span.X, height - span.Y);
        Changed(true);
    }

    public void SetSize(Vector2 size) => SetSize(size.X, size.Y);

    private Vector2 AnchorSpan
    {
        get
        {
            var span = anchorMax - anchorMin;
            // Anchors at one point span nothing, whatever the parent: no need to bring its rect up to date.
            return span == Vector2.Zero ? Vector2.Zero : ParentRect.Size * span;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    // The rect as the layout last worked it out: every change to what it depends on marks it (or
    // something above it) for layout, so it is current once nothing is marked on its chain.
    private Vector2 cachedSize;
    private Rect cachedRect;
    private UiSystem? ui;

    internal UiSystem Ui => ui ??= UiSystem.For(Owner.Engine);

    public Vector2 Size
    {
        get
        {
            if (Owner.IsTemplate) return OwnCanvas is { } c ? c.Size : AnchorSpan + sizeOffset;
            Ui.Settle(Owner);
            return cachedSize;
        }
    }

    /// <summary>The rect in its own local space, measured from the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Owner.IsTemplate)
            {
                if (OwnCanvas is { } c) return c.LocalRect;
                var s = AnchorSpan + sizeOffset;
                return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
            }
            Ui.Settle(Owner);
            return cachedRect;
        }
    }

    /// <summary>Works the rect out again from the parent's (the layout calls it parents first).</summary>
    internal void RefreshRect()
    {
        var was = cachedRect;
        if (OwnCanvas is { } c)
        {
            cachedSize = c.Size;
            cachedRect = c.LocalRect;
        }
        else
        {
            var s = AnchorSpan + sizeOffset;
            cachedSize = s;
            cachedRect = new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
        if (!was.Equals(cachedRect)) Owner.ForgetReach();
    }

    /// <summary>The size this rect has inside a parent of the given size (for fitting containers, before the parent is final).</summary>
    internal Vector2 SizeWithin(Vector2 parentSize)
    {
        if (OwnCanvas is { } c) return c.Size;
        return new Vector2(parentSize.X * (anchorMax.X - anchorMin.X), parentSize.Y * (anchorMax.Y - anchorMin.Y)) + sizeOffset;
    }

    /// <summary>The parent element's rect (or the canvas's, or the screen's when there is none).</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Owner.Parent;
            if (parent is null) return new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
            if (parent.Get<UiElement>() is { } pe) return pe.LocalRect;
            if (parent.Get<UiCanvas>() is { } pc) return pc.LocalRect;
            return new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        }
    }

    /// <summary>Where the pivot goes in the parent's local space.</summary>
    internal Vector2 ComputeLocalPosition()
    {
        var pr = ParentRect;
        var refX = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        var refY = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        return new Vector2(pr.X + pr.Width * refX + anchoredPosition.X, pr.Y + pr.Height * refY + anchoredPosition.Y);
    }

    private UiCanvas? OwnCanvas => Owner.Get<UiCanvas>();

    /// <summary>The canvas this element is drawn on (the nearest one above it), or null.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            UiCanvas? found = null;
            for (var o = Owner; o is not null; o = o.Parent)
                if (o.Get<UiCanvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The four corners in world space (= screen pixels): bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners()
    {
        var r = LocalRect; // brings this element and everything above it up to date
        var m = Owner.PlacedLocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }

    /// <summary>The axis-aligned box around the world corners, in screen pixels.</summary>
    public Rect ScreenBounds()
    {
        Ui.Settle(Owner);
        return BoundsThrough(Owner.PlacedLocalToWorld);
    }

    /// <summary>The screen box around the rect drawn through a local-to-screen matrix.</summary>
    internal Rect BoundsThrough(in Matrix4x4 m)
    {
        var r = LocalRect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        var min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The rect's centre in screen pixels.</summary>
    public Vector2 ScreenCenter()
    {
        var r = LocalRect;
        var w = Vector3.Transform(new Vector3(r.Center, 0), Owner.PlacedLocalToWorld);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Turns a screen point (pixels) into this rect's local space, relative to its pivot. The
    /// camera is the press's camera: null for screen-space canvases, where world x and y are the
    /// screen point. Fails when the element is flattened (a scale of 0) and cannot be inverted.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, WorldCamera? camera, out Vector2 localPoint)
    {
        Ui.Settle(Owner);
        var world = camera is null ? new Vector3(screenPoint, 0) : camera.ScreenToWorld(screenPoint);
        return ToLocal(new Vector2(world.X, world.Y), Owner.PlacedLocalToWorld, out localPoint);
    }

    private static bool ToLocal(Vector2 world, in Matrix4x4 m, out Vector2 localPoint)
    {
        // UI lives in the plane: only x and y count, so a z scale of 0 (a panel popped to (1, 1, 0)) still inverts.
        var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(flat, out var inv) || !float.IsFinite(inv.M11))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var l = Vector2.Transform(world, inv);
        if (!float.IsFinite(l.X) || !float.IsFinite(l.Y))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Hit-testing with a local-to-screen matrix the caller already has.</summary>
    internal bool ContainsScreenPoint(Vector2 screenPoint, in Matrix4x4 localToScreen) =>
        ToLocal(screenPoint, localToScreen, out var l) && LocalRect.Contains(l);

    /// <summary>Whether a screen point falls inside the rect (after rotation and scale).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, WorldCamera? camera = null) =>
        TryScreenToLocal(screenPoint, camera, out var l) && LocalRect.Contains(l);

    internal override void OnAttachedInternal() => ui = UiSystem.For(Owner.Engine);

    protected internal override void OnCreate() => Changed(true);

    // Showing or hiding an element changes what its container arranges.
    protected internal override void OnEnabled() => Ui.MarkDirty(Owner);
    protected internal override void OnDisabled() => Ui.MarkDirty(Owner);

    /// <summary>Containers place their children through this, without asking for another layout.</summary>
    internal void SetByLayout(Vector2 anchor, Vector2 position, Vector2? size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        if (size is { } s) sizeOffset = s;
    }

    internal void SetSizeByLayout(Vector2 size)
    {
        var span = AnchorSpan;
        sizeOffset = size - span;
        RefreshRect();
    }

    private void Changed(bool sizeChanged)
    {
        if (Owner is null || Owner.IsTemplate) return;
        // A container decides its children's places, so it re-arranges (and refits up its chain);
        // a move alone only places this rect again.
        var parent = Owner.Parent;
        var inContainer = parent is not null && parent.Get<LayoutGroup>() is { } g && g.IsActiveAndEnabled;
        if (sizeChanged || inContainer) Ui.MarkDirty(Owner);
        else Ui.MarkMoved(this);
    }
}
