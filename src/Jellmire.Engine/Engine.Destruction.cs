namespace Jellmire.Engine;

// Destruction: at the end of the frame, or after a delay.
public sealed partial class Engine
{
    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay.</summary>
    public void Destroy(LiveRef? target, float delay = 0f)
    {
        if (target is null || target.destroyed) return;
        if (target is SceneObject { isTemplate: true } t)
        {
            // Templates never ran steps; drop them at once.
            foreach (var o in t.SelfAndDescendants()) o.destroyed = true;
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((Time.GameTimeExact + delay, target));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.destroyRequested: o.destroyRequested = true; destroyQueue.Add(o); break;
            case Component c when !c.destroyRequested: c.destroyRequested = true; destroyQueue.Add(c); break;
        }
    }

    /// <summary>Destroys at once, with destroy steps. For hosts and scene loads; game code uses Destroy.</summary>
    internal void DestroyNow(LiveRef target)
    {
        if (target.destroyed) return;
        if (target is Component comp)
        {
            Deactivate(comp);
            Routines.StopFor(comp);
            if (comp.created) Invoke(comp, static x => x.OnDestroyed(), "destroy step");
            comp.destroyed = true;
            comp.Owner.RemoveComponentInternal(comp);
            if (comp is SpriteView) HierarchyChanged();
            removedSinceSweep++;
            foreach (var s in systems) s.ComponentRemoved(comp);
            return;
        }

        var obj = (SceneObject)target;
        // Kept for the next object: emptying a long list destroys one entry after another. A destroy
        // started from a destroy step (a scene load there) takes lists of its own.
        var scratch = destroyScratch ?? new DestroyScratch();
        destroyScratch = null;
        try
        {
            var all = scratch.Objects;
            var set = scratch.Set;
            CollectLive(obj, all);
            foreach (var o in all) set.Add(o);
            foreach (var o in all)
                foreach (var c in scratch.ComponentsOf(o))
                    Deactivate(c);
            Routines.StopFor(set);
            foreach (var s in systems) s.ObjectsDeactivated(set);
            foreach (var o in all)
            {
                foreach (var c in scratch.ComponentsOf(o))
                {
                    if (c.destroyed) continue;
                    if (c.created) Invoke(c, static x => x.OnDestroyed(), "destroy step");
                    c.destroyed = true;
                    removedSinceSweep++;
                    foreach (var s in systems) s.ComponentRemoved(c);
                }
            }
            var from = obj.Parent;
            if (obj.DetachForDestroy(later: detaching)) leftParents.Add(from!);
            foreach (var o in all) o.destroyed = true;
        }
        finally
        {
            // A whole scene's lists are let go rather than kept (and cleared) for small objects.
            if (scratch.Objects.Count <= DestroyScratch.KeptUpTo) destroyScratch = scratch;
            scratch.Clear();
        }

        // The object and everything under it that is not gone yet, parents before children.
        static void CollectLive(SceneObject o, List<SceneObject> into)
        {
            if (!o.destroyed) into.Add(o);
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) CollectLive(children[i], into);
        }
    }

    private DestroyScratch? destroyScratch;

    private sealed class DestroyScratch
    {
        public const int KeptUpTo = 256;
        public readonly List<SceneObject> Objects = [];
        public readonly HashSet<SceneObject> Set = new(ReferenceEqualityComparer.Instance);
        private readonly List<Component> components = [];

        /// <summary>The object's components as they are now: a step that runs for one of them may add or remove others.</summary>
        public List<Component> ComponentsOf(SceneObject o)
        {
            components.Clear();
            components.AddRange(o.Components);
            return components;
        }

        public void Clear()
        {
            Objects.Clear();
            Set.Clear();
            components.Clear();
        }
    }

    private void ProcessDestruction()
    {
        var now = Time.GameTimeExact;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, t) = delayedDestroys[i];
            if (t.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (now + GameClock.Epsilon < due) continue;
            delayedDestroys.RemoveAt(i);
            switch (t)
            {
                case SceneObject o when !o.destroyRequested: o.destroyRequested = true; destroyQueue.Add(o); break;
                case Component c when !c.destroyRequested: c.destroyRequested = true; destroyQueue.Add(c); break;
            }
        }
        // Destroy steps may ask for more destruction; those go in this same pass. Children leave
        // their parents' lists together at the end, so emptying a long list costs its length once.
        detaching = true;
        try
        {
            for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        }
        finally
        {
            detaching = false;
            destroyQueue.Clear();
            for (var i = 0; i < leftParents.Count; i++) leftParents[i].DropDetachedChildren();
            leftParents.Clear();
        }
        DropRemoved();
    }

    /// <summary>
    /// Takes destroyed components out of the step lists (never while a pass walks them): once they
    /// are an eighth of all, or every one when a scene goes.
    /// </summary>
    private void DropRemoved(bool all = false)
    {
        if (removedSinceSweep == 0 || passDepth > 0) return;
        if (!all && !LateSweep.Due(removedSinceSweep, liveComponents.Count)) return;
        LateSweep.Drop(liveComponents);
        LateSweep.Drop(physicsSteppers);
        LateSweep.Drop(frameSteppers);
        LateSweep.Drop(lateSteppers);
        LateSweep.Drop(guiSteppers);
        removedSinceSweep = 0;
    }
}
