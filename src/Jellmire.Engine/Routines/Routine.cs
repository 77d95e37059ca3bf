using System.Collections;

namespace Jellmire.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Routine
{
    private readonly IEnumerator steps;
    private readonly RoutineRunner runner;
    private readonly List<Routine> waiters = [];
    private long resumeFrame;
    private double resumeTime = double.NegativeInfinity;
    private Routine? waitingFor;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator steps)
    {
        this.runner = runner;
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    /// <summary>Finished by running out of steps (not by being stopped).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Stopped because its owner's object was deactivated or destroyed, or a step threw.</summary>
    public bool IsStopped { get; private set; }

    public bool IsDone => IsFinished || IsStopped;

    internal bool ReadyToResume(long frame, double time) =>
        !IsDone && waitingFor is null && frame >= resumeFrame && time + GameClock.Epsilon >= resumeTime;

    internal void Stop() => IsStopped = true;

    /// <summary>Runs steps until one waits, the routine ends, or a step throws.</summary>
    internal void Advance()
    {
        var clock = runner.Clock;
        while (!IsDone)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (Exception ex)
            {
                IsStopped = true;
                runner.Log.Exception(ex, $"routine of {Owner.DescribeForErrors()}");
                return;
            }
            if (IsStopped) return; // its own step deactivated or destroyed the owner
            if (!more)
            {
                IsFinished = true;
                foreach (var w in waiters.ToArray()) w.ChildFinished(this);
                waiters.Clear();
                return;
            }

            var next = clock.FrameCount + 1;
            switch (steps.Current)
            {
                case null:
                case Wait.FrameWait:
                    resumeFrame = next;
                    resumeTime = double.NegativeInfinity;
                    return;
                case Wait.SecondsWait s:
                    resumeFrame = next;
                    resumeTime = clock.GameTimeExact + s.Duration;
                    return;
                case Routine child:
                    if (child.IsFinished) continue; // a child that ended on its first step
                    if (child.IsStopped) { IsStopped = true; return; }
                    waitingFor = child;
                    child.waiters.Add(this);
                    return;
                case IEnumerator nested:
                    var started = runner.Start(Owner, nested);
                    if (started.IsFinished) continue;
                    if (started.IsStopped) { IsStopped = true; return; }
                    waitingFor = started;
                    started.waiters.Add(this);
                    return;
                default:
                    IsStopped = true;
                    runner.Log.Error($"A routine of {Owner.DescribeForErrors()} yielded {steps.Current}, which it cannot wait for.");
                    return;
            }
        }
    }

    private void ChildFinished(Routine child)
    {
        if (waitingFor != child || IsDone) return;
        waitingFor = null;
        // The parent carries on right after its child's last step, in the same frame.
        Advance();
    }
}

/// <summary>Runs every component's timed routines, once per frame after the per-frame steps.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];

    internal RoutineRunner(GameClock clock, DebugLog log)
    {
        Clock = clock;
        Log = log;
    }

    internal GameClock Clock { get; }
    internal DebugLog Log { get; }

    public int RunningCount => routines.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        owner.ThrowIfDestroyed();
        var r = new Routine(this, owner, steps);
        if (!owner.Owner.ActiveInHierarchy)
        {
            // An inactive object cannot run routines.
            r.Stop();
            Log.Error($"Cannot start a routine on {owner.DescribeForErrors()}: the object is inactive.");
            return r;
        }
        routines.Add(r);
        owner.listedRoutines++;
        r.Advance();
        return r;
    }

    internal void Update()
    {
        var frame = Clock.FrameCount;
        var time = Clock.GameTimeExact;
        // Routines started meanwhile ran their first step already; they go on next frame.
        for (int i = 0, n = routines.Count; i < n; i++)
            if (routines[i].ReadyToResume(frame, time)) routines[i].Advance();
        routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Owner.listedRoutines--;
            return true;
        });
    }

    /// <summary>Stops the routines of components on these objects.</summary>
    internal void StopFor(IReadOnlySet<SceneObject> objects)
    {
        // Most objects that go run no routine: then there is no need to look through all of them.
        if (!AnyListed(objects)) return;
        foreach (var r in routines)
            if (objects.Contains(r.Owner.Owner)) r.Stop();
    }

    private static bool AnyListed(IReadOnlySet<SceneObject> objects)
    {
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c.listedRoutines > 0) return true;
        return false;
    }

    internal void StopFor(Component c)
    {
        if (c.listedRoutines == 0) return;
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, c)) r.Stop();
    }
}
