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
        // Outside a clip nothing under it can be hit: what it clips to only gets smaller on the way down.
        if (clip is { } outer && !outer.Contains(point)) return null;
        var el = o.Get<UiElement>();
        // Under a clip (a long scrolled list), a part kept inside a rect the point misses is passed over whole.
        bool? onRect = clip is not null && el is not null ? el.ContainsScreenPoint(point, world) : null;
        if (onRect == false && ReachesOnlyInside(o)) return null;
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
            if (comps[i] is UiGraphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } && (onRect ?? el.ContainsScreenPoint(point, world)))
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
        // Nothing under a rect outside the viewport shows either when all of it keeps inside that rect.
        else if (el is not null && ReachesOnlyInside(o)) return;
        var children = o.Children;
        if (children.Count == 0) return;
        var childClip = ClipForChildren(o, el, clip, world);
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            AddDrawn(ch, childClip, ch.PlacedLocalMatrix * world);
        }
    }

    /// <summary>
    /// Whether every rect under this object lies inside its own (after each one's move, turn and
    /// scale), so a walk that finds its rect out of reach can pass over all of it. Worked out once
    /// and kept until something on the way changes (see <see cref="SceneObject.ForgetReach"/>).
    /// Hidden children count too, so showing one changes nothing known; an object under it without
    /// a rect (a sprite, say) makes the answer no.
    /// </summary>
    internal static bool ReachesOnlyInside(SceneObject o)
    {
        if (o.reach != 0) return o.reach == 1;
        var el = o.Get<UiElement>();
        var inside = el is not null;
        var rect = el?.LocalRect ?? default;
        var children = o.Children;
        // Every child is worked out, even after a no: an object knows its reach only when all under it do.
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.IsDestroyed) continue;
            if (!ReachesOnlyInside(ch)) inside = false;
            else if (inside && !Within(ch.Get<UiElement>()!.LocalRect, ch.PlacedLocalMatrix, rect)) inside = false;
        }
        o.reach = inside ? (byte)1 : (byte)2;
        return inside;
    }

    // Whether a child's rect, carried into its parent's space, lies inside the parent's rect.
    private static bool Within(Rect child, in Matrix4x4 toParent, Rect parent)
    {
        foreach (var corner in (ReadOnlySpan<Vector2>)[child.Min, new Vector2(child.XMax, child.Y), child.Max, new Vector2(child.X, child.YMax)])
        {
            var p = Vector2.Transform(corner, toParent);
            if (!(p.X >= parent.X && p.X <= parent.XMax && p.Y >= parent.Y && p.Y <= parent.YMax)) return false;
        }
        return true;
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
