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
        var all = obj.SelfAndDescendants().Where(o => !o.destroyed).ToList();
        var set = new HashSet<SceneObject>(all);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                Deactivate(c);
        Routines.StopFor(set);
        foreach (var s in systems) s.ObjectsDeactivated(set);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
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
