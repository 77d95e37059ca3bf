namespace Jellmire.Engine;

// Component life cycle: creation, enabling, start queueing, step lists.
public sealed partial class Engine
{
    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.isTemplate) return;
        c.creationOrder = ++creationCounter;
        liveComponents.Add(c);
        var steps = StepOverrides.Of(c.GetType());
        if ((steps & StepKinds.Physics) != 0) physicsSteppers.Add(c);
        if ((steps & StepKinds.Frame) != 0) frameSteppers.Add(c);
        if ((steps & StepKinds.Late) != 0) lateSteppers.Add(c);
        if ((steps & StepKinds.Gui) != 0) guiSteppers.Add(c);
        if (c is SpriteView) HierarchyChanged();
        foreach (var s in systems) s.ComponentAdded(c);
        if (batchDepth > 0) batch.Add(c);
        else Activate(c);
    }

    /// <summary>
    /// Creation, enable and start queueing for a component whose object is active. Objects that are
    /// inactive when their scene loads get theirs when they are first shown.
    /// </summary>
    private void Activate(Component c)
    {
        if (c.destroyed || c.Owner.isTemplate || !c.Owner.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Invoke(c, static x => x.OnCreate(), "creation step");
            if (c.destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledNotified)
        {
            c.enabledNotified = true;
            Invoke(c, static x => x.OnEnabled(), "enable step");
        }
        if (c.Enabled && !c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        Invoke(c, static x => x.OnDisabled(), "disable step");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c is Body2D or Shape2D) World2D.MarkChanged();
        if (c.Owner.isTemplate || batch.Contains(c)) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (obj.isTemplate) return;
        if (obj.physicsBelow > 0) World2D.MarkChanged();
        var affected = new List<SceneObject>();
        CollectReachable(obj, affected);
        if (nowActive)
        {
            foreach (var o in affected)
                foreach (var c in o.Components.ToArray())
                    if (batchDepth == 0 || !batch.Contains(c)) Activate(c);
        }
        else
        {
            var set = new HashSet<SceneObject>(affected);
            foreach (var o in affected)
                foreach (var c in o.Components.ToArray())
                    Deactivate(c);
            Routines.StopFor(set);
            foreach (var s in systems) s.ObjectsDeactivated(set);
        }

        // The subtree whose hierarchy state follows obj: stop at children that are off themselves.
        static void CollectReachable(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var ch in o.Children)
                if (ch.ActiveSelf) CollectReachable(ch, into);
        }
    }

    private void BeginBatch() => batchDepth++;

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        // The batch's list is swapped for an empty one rather than copied: a creation step that
        // copies a template fills the new one, and a list of entries makes one batch per entry.
        var items = batch;
        batch = spareBatch ?? [];
        spareBatch = null;
        for (var i = 0; i < items.Count; i++) Activate(items[i]);
        items.Clear();
        spareBatch = items;
    }

    /// <summary>Runs a step of one component; an exception is logged and the other components go on.</summary>
    internal void Invoke(Component c, Action<Component> step, string stepName)
    {
        try { step(c); }
        catch (Exception ex) { StepFailed(c, ex, stepName); }
    }

    internal void StepFailed(Component c, Exception ex, string stepName) =>
        Log.Exception(ex, $"{stepName} of {c.DescribeForErrors()}");
}
