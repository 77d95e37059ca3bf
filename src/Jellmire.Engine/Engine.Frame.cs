namespace Jellmire.Engine;

// The frame: the order of the steps and their passes.
public sealed partial class Engine
{
    /// <summary>
    /// Runs one frame with the given real frame time in seconds (at most MaxFrameTime, and at most
    /// MaxPhysicsSteps physics steps), in this order: main-thread
    /// callbacks; input and pointer events (systems' FrameBegin); start steps still due; the fixed
    /// physics steps (each component's, then the world's with its contacts); per-frame steps;
    /// routines, repeating calls, tweens, then cross-fades; late steps; the GUI pass; destruction;
    /// and last a scene load asked for during the frame (the last request wins).
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        var prev = current;
        current = this;
        inFrame = true;
        try
        {
            Time.BeginFrame(MathF.Min(unscaledDeltaTime, Options.MaxFrameTime));
            MainThread.Drain(Log);
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].FrameBegin();
            FlushStarts();

            physicsAccumulator += Time.FrameTime;
            var fixedStep = Time.FixedStep;
            for (var steps = 0; physicsAccumulator + GameClock.Epsilon >= fixedStep; steps++)
            {
                if (steps == Options.MaxPhysicsSteps) { physicsAccumulator %= fixedStep; break; }
                physicsAccumulator -= fixedStep;
                RunPass(physicsSteppers, StepKinds.Physics);
                for (int i = 0, n = systems.Count; i < n; i++) systems[i].PhysicsStep(fixedStep);
            }

            RunPass(frameSteppers, StepKinds.Frame);
            Routines.Update();
            Timers.Update();
            Tweens.Update();
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].AfterRoutines();
            RunPass(lateSteppers, StepKinds.Late);
            if (Options.AutoGuiPass) RunGuiPassCore();
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].FrameEnd();

            ProcessDestruction();
            if (Scenes.Pending is not null) DoLoad(Scenes.TakePending());
        }
        finally
        {
            inFrame = false;
            current = prev ?? this;
        }
    }

    /// <summary>Runs one immediate-mode GUI pass; the host draws Gui.Commands afterwards.</summary>
    public void RunGuiPass()
    {
        var prev = current;
        current = this;
        try { RunGuiPassCore(); }
        finally { current = prev ?? this; }
    }

    private void RunGuiPassCore()
    {
        Gui.BeginPass();
        RunPass(guiSteppers, StepKinds.Gui);
    }

    /// <summary>
    /// One step of every started, enabled component on an active object, in creation order.
    /// Components added during the pass wait for the next one; the list is only shortened between passes.
    /// </summary>
    private void RunPass(List<Component> steppers, StepKinds kind)
    {
        passDepth++;
        try
        {
            var n = steppers.Count;
            for (var i = 0; i < n; i++)
            {
                var c = steppers[i];
                if (!c.started || c.destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
                try
                {
                    switch (kind)
                    {
                        case StepKinds.Physics: c.OnPhysicsStep(); break;
                        case StepKinds.Frame: c.OnFrame(); break;
                        case StepKinds.Late: c.OnLateFrame(); break;
                        default: c.OnGui(); break;
                    }
                }
                catch (Exception ex) { StepFailed(c, ex, StepName(kind)); }
            }
        }
        finally { passDepth--; }
    }

    private static string StepName(StepKinds kind) => kind switch
    {
        StepKinds.Physics => "physics step",
        StepKinds.Frame => "per-frame step",
        StepKinds.Late => "late step",
        _ => "GUI step",
    };

    private void FlushStarts()
    {
        while (startQueue.Count > 0)
        {
            var items = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in items)
            {
                c.startQueued = false;
                if (c.started || c.destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
                c.started = true;
                Invoke(c, static x => x.OnStart(), "start step");
            }
        }
    }
}
