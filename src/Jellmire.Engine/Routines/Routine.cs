using System.Collections;

namespace Jellmire.Engine.Routines;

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
