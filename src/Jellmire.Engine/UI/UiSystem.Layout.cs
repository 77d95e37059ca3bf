using System.Numerics;

namespace Jellmire.Engine.UI;

// Layout: dirty roots wait for one pass, run before input and before drawing.
public sealed partial class UiSystem
{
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
}
