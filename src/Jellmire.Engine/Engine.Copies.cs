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

    // What a copy keeps while it runs, kept for the next one: a list of entries copies one
    // template after another, and each copy would otherwise grow a map and a list of its own.
    private CopyScratch? copyScratch;

    private sealed class CopyScratch
    {
        // A whole level's template is let go after its copy rather than kept (and cleared) for every shot.
        public const int KeptUpTo = 256;
        public readonly Dictionary<LiveRef, LiveRef> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = [];
        public readonly Func<object?, object?> Remap;

        public CopyScratch() => Remap = v => v is LiveRef r && Map.TryGetValue(r, out var m) ? m : v;

        public void Clear()
        {
            Map.Clear();
            Pairs.Clear();
        }
    }

    private SceneObject CopyCore(SceneObject template, Vector3? position, Quaternion? rotation, SceneObject? parent, bool keepLocal)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        // A copy made from inside this one (a creation step that copies) takes a scratch of its own.
        var scratch = copyScratch ?? new CopyScratch();
        copyScratch = null;
        var pairs = scratch.Pairs;
        var prev = current;
        current = this;
        BeginBatch();
        try
        {
            var root = CloneTree(template, scratch);
            for (var i = 0; i < pairs.Count; i++) SceneFields.CopyAll(pairs[i].From, pairs[i].To, scratch.Remap);

            if (parent is null) AddNewRoot(root);
            else parent.AttachChildDuringCopy(root);

            if (!keepLocal)
            {
                root.Position = position!.Value;
                root.Rotation = rotation!.Value;
            }
            for (var i = 0; i < pairs.Count; i++) pairs[i].To.OnCopiedFrom(pairs[i].From);
            if (parent is not null) NotifyChildrenChanged(parent, root);
            return root;
        }
        finally
        {
            if (scratch.Map.Count <= CopyScratch.KeptUpTo) copyScratch = scratch;
            scratch.Clear();
            EndBatch();
            current = prev ?? this;
        }
    }

    private SceneObject CloneTree(SceneObject src, CopyScratch scratch)
    {
        var components = src.Components;
        var children = src.Children;
        var o = new SceneObject(this, src.Name, template: false, components.Count, children.Count)
        {
            Tag = src.Tag, Layer = src.Layer,
        };
        if (!src.ActiveSelf) o.SetActiveRaw(false);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        scratch.Map[src] = o;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var copy = o.Add(c.GetType());
            copy.Enabled = c.Enabled;
            scratch.Map[c] = copy;
            scratch.Pairs.Add((c, copy));
        }
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.destroyed) continue;
            o.AttachChildDuringCopy(CloneTree(ch, scratch));
        }
        return o;
    }
}
