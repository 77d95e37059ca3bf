using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Jellmire.Engine.UI;

// Layout: setters only mark what they touch; one pass lays it out before input and before drawing,
// and a read in between lays out just what it stands on.
public sealed partial class UiSystem : IDeferredPlacement
{
    // What a mark asks for: a rect that only moved is placed again alone; anything else lays its
    // part of the tree out again.
    private enum Dirt : byte { Place, Layout }

    internal bool InLayout => inLayout;

    /// <summary>Numbers each layout round, so containers can keep what they measured within one.</summary>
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

    /// <summary>Marks the part of the tree a change at this object touches for layout.</summary>
    internal void MarkDirty(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        var root = LayoutRootOf(o);
        ref var d = ref CollectionsMarshal.GetValueRefOrAddDefault(dirty, root, out var known);
        if (!known) dirtyOrder.Add(root);
        d = Dirt.Layout;
    }

    /// <summary>Marks an element that only moved: it alone is placed again (what is under it moves with it).</summary>
    internal void MarkMoved(UiElement el)
    {
        var o = el.Owner;
        if (o.IsTemplate || o.IsDestroyed) return;
        if (dirty.TryAdd(o, Dirt.Place)) dirtyOrder.Add(o);
    }

    /// <summary>
    /// Brings the rect and placement of this object up to date: what waits on it and on every
    /// object above it is laid out, top down. Nothing when nothing waits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // on every rect read, which is nearly always a no-op
    internal void Settle(SceneObject o)
    {
        if (dirty.Count != 0 && !inLayout) SettleChain(o);
    }

    void IDeferredPlacement.CatchUp(SceneObject o) => Settle(o);

    private void SettleChain(SceneObject o)
    {
        if (o.Parent is { } p) SettleChain(p);
        // A part laid out above already took this one (and its mark) along.
        if (dirty.Remove(o, out var d)) Apply(o, d);
    }

    private void Apply(SceneObject o, Dirt d)
    {
        if (o.IsDestroyed) return;
        if (d == Dirt.Layout)
        {
            LayoutPass(o);
            return;
        }
        if (o.Get<UiElement>() is not { } el) return;
        // Its parent's rect is current (a part laid out above would have covered it): no read asks for more.
        inLayout = true;
        try { PlaceOnly(el); }
        finally { inLayout = false; }
    }

    /// <summary>Lays out everything marked since the last layout; nothing when nothing was.</summary>
    public void EnsureLayout()
    {
        if (inLayout) return;
        if (dirty.Count == 0)
        {
            dirtyOrder.Clear();
            return;
        }
        for (var i = 0; i < dirtyOrder.Count; i++)
        {
            var o = dirtyOrder[i];
            if (!dirty.TryGetValue(o, out var d) || LaidOutAbove(o)) continue;
            dirty.Remove(o);
            Apply(o, d);
        }
        dirty.Clear();
        dirtyOrder.Clear();
    }

    // A part marked above lays this one out with it.
    private bool LaidOutAbove(SceneObject o)
    {
        for (var a = o.Parent; a is not null; a = a.Parent)
            if (dirty.TryGetValue(a, out var d) && d == Dirt.Layout) return true;
        return false;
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
        if (dirty.Count > 0) dirty.Remove(o);
        var canvas = o.Get<UiCanvas>();
        var el = o.Get<UiElement>();
        var group = o.Get<LayoutGroup>();
        var groupOn = group is not null && group.Enabled && active && el is not null;
        el?.RefreshRect();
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

    private void PlaceOnly(UiElement el)
    {
        if (el.Owner.Get<UiCanvas>() is { } c && IsTopCanvas(c)) { c.ApplyPlacement(); return; }
        var p = el.ComputeLocalPosition();
        el.Owner.LocalPosition = new Vector3(p.X, p.Y, el.Owner.PlacedLocalPosition.Z);
    }

    /// <summary>Marks every rect that follows the screen: canvases, and elements on an object without a rect.</summary>
    private void MarkScreenFollowers(SceneObject o, bool parentHasRect)
    {
        var canvas = o.Get<UiCanvas>() is not null;
        var el = o.Get<UiElement>() is not null;
        if (canvas || (el && !parentHasRect))
        {
            MarkDirty(o); // everything under it comes along
            return;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) MarkScreenFollowers(children[i], el);
    }
}
