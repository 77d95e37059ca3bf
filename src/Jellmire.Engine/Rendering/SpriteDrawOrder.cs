namespace Jellmire.Engine.Rendering;

/// <summary>
/// Keeps the sprite renderers in hierarchy order between hierarchy changes, and the drawing order
/// between changes of what is shown or of a sorting order, so a steady frame neither walks nor sorts.
/// </summary>
internal sealed class SpriteDrawOrder(Engine engine)
{
    private readonly List<SpriteView> inHierarchy = [];
    private readonly List<SpriteView> shown = [];
    private readonly List<int> shownOrders = [];
    private readonly List<SpriteView> sorted = [];
    private (int Order, int Index)[] keys = [];
    private int walkedVersion = -1;

    public List<SpriteView> Current()
    {
        if (walkedVersion != engine.hierarchyVersion)
        {
            inHierarchy.Clear();
            var roots = engine.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
            walkedVersion = engine.hierarchyVersion;
        }

        // What is shown and with which orders; only a difference from the last call sorts again.
        var same = true;
        var count = 0;
        foreach (var v in inHierarchy)
        {
            if (v.destroyed || !v.Enabled || v.Sprite is null || !v.Owner.ActiveInHierarchy) continue;
            if (count < shown.Count)
            {
                if (!ReferenceEquals(shown[count], v) || shownOrders[count] != v.SortingOrder)
                {
                    same = false;
                    shown[count] = v;
                    shownOrders[count] = v.SortingOrder;
                }
            }
            else
            {
                same = false;
                shown.Add(v);
                shownOrders.Add(v.SortingOrder);
            }
            count++;
        }
        if (count != shown.Count)
        {
            same = false;
            shown.RemoveRange(count, shown.Count - count);
            shownOrders.RemoveRange(count, shownOrders.Count - count);
        }
        if (!same) Sort();
        return sorted;
    }

    private void Collect(SceneObject o)
    {
        if (o.destroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpriteView v) inHierarchy.Add(v);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void Sort()
    {
        sorted.Clear();
        var n = shown.Count;
        var ordered = true;
        for (var i = 1; i < n && ordered; i++) ordered = shownOrders[i - 1] <= shownOrders[i];
        if (ordered)
        {
            sorted.AddRange(shown);
            return;
        }
        // Ties keep hierarchy order: the index is part of the key.
        if (keys.Length < n) keys = new (int, int)[Math.Max(n, keys.Length * 2)];
        for (var i = 0; i < n; i++) keys[i] = (shownOrders[i], i);
        Array.Sort(keys, 0, n);
        for (var i = 0; i < n; i++) sorted.Add(shown[keys[i].Index]);
    }
}
