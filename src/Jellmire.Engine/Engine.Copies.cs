using System.Numerics;

namespace Jellmire.Engine;

// Template copies.
public sealed partial class Engine
{
    /// <summary>Copies an object with its children, components and field values, at the template's own placement.</summary>
    public SceneObject Copy(SceneObject template) => CopyCore(template, null, null, null, keepLocal: true);

    /// <summary>Copies a template to a world position and rotation, at the top level.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        CopyCore(template, position, rotation, null, keepLocal: false);

    /// <summary>Copies a template to a world position and rotation, as the last child of a parent (or top level for null).</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        CopyCore(template, position, rotation, parent, keepLocal: false);

    /// <summary>Copies a template as the last child of a parent, keeping the template's local position, rotation and scale.</summary>
    public SceneObject CopyUnder(SceneObject template, SceneObject parent) =>
        CopyCore(template, null, null, parent ?? throw new ArgumentNullException(nameof(parent)), keepLocal: true);

    private SceneObject CopyCore(SceneObject template, Vector3? position, Quaternion? rotation, SceneObject? parent, bool keepLocal)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        var map = new Dictionary<LiveRef, LiveRef>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var prev = current;
        current = this;
        BeginBatch();
        try
        {
            var root = CloneTree(template, map, pairs);
            object? Remap(object? v) => v is LiveRef r && map.TryGetValue(r, out var m) ? m : v;
            foreach (var (from, to) in pairs) SceneFields.CopyAll(from, to, Remap);

            if (parent is null) AddNewRoot(root);
            else parent.AttachChildDuringCopy(root);

            if (!keepLocal)
            {
                root.Position = position!.Value;
                root.Rotation = rotation!.Value;
            }
            foreach (var (from, to) in pairs) to.OnCopiedFrom(from);
            if (parent is not null) NotifyChildrenChanged(parent, root);
            return root;
        }
        finally
        {
            EndBatch();
            current = prev ?? this;
        }
    }

    private SceneObject CloneTree(SceneObject src, Dictionary<LiveRef, LiveRef> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, template: false)
        {
            Tag = src.Tag, Layer = src.Layer,
        };
        if (!src.ActiveSelf) o.SetActiveRaw(false);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = o.Add(c.GetType());
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.Children)
        {
            if (ch.destroyed) continue;
            var cc = CloneTree(ch, map, pairs);
            o.AttachChildDuringCopy(cc);
        }
        return o;
    }
}
