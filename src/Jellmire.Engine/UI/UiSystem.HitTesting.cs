using System.Numerics;

namespace Jellmire.Engine.UI;

// Draw order and hit testing: both walk the canvases front to back in the same order.
public sealed partial class UiSystem
{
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
            var hit = HitIn(top, screenPoint, null, top.PlacedLocalToWorld);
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
                var hit = HitIn(ch, point, childClip, ch.PlacedLocalMatrix * world);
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
        foreach (var c in drawCanvases) AddDrawn(c.Owner, null, c.Owner.PlacedLocalToWorld);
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
            AddDrawn(ch, childClip, ch.PlacedLocalMatrix * world);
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
}
