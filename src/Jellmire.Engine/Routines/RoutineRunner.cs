using System.Collections;

namespace Jellmire.Engine.Routines;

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
    internal void StopFor(HashSet<SceneObject> objects)
    {
        // Most objects that go run no routine: then there is no need to look through all of them.
        if (!AnyListed(objects)) return;
        foreach (var r in routines)
            if (objects.Contains(r.Owner.Owner)) r.Stop();
    }

    private static bool AnyListed(HashSet<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i].listedRoutines > 0) return true;
        }
        return false;
    }

    internal void StopFor(Component c)
    {
        if (c.listedRoutines == 0) return;
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, c)) r.Stop();
    }
}
