/*
 * Looks a method up by name once, then invokes it by reflection whenever game time reaches its due
 * time. Start adds an entry; Update runs due entries in the order they were added, then drops
 * those that are spent or whose owner is destroyed. Even without a delay, the first call waits for
 * a later frame than Start's.
 */
using System.Reflection;

namespace Jellmire.Engine.Routines;

/// <summary>Calls a component's method by name on a period of scaled time, for as long as the component lives.</summary>
public sealed class RepeatingCalls
{
    private sealed class Entry
    {
        public required Component Owner;
        public required MethodInfo Method;
        public required double Next;
        public required double Period;
        public required long FirstFrame;
    }

    private readonly List<Entry> entries = [];
    private readonly GameClock clock;
    private readonly DebugLog log;

    internal RepeatingCalls(GameClock clock, DebugLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    internal void Start(Component owner, string methodName, float delay, float period)
    {
        // Private methods declared on a base class are not found.
        var m = owner.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            log.Error($"{owner.GetType().Name} has no method '{methodName}' without arguments to call repeatedly.");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner, Method = m, Next = clock.GameTimeExact + Math.Max(0f, delay),
            Period = period, FirstFrame = clock.FrameCount + 1,
        });
    }

    internal void Update()
    {
        var now = clock.GameTimeExact;
        // A called method may add entries, which would break a foreach.
        for (int k = 0, n = entries.Count; k < n; k++)
        {
            var e = entries[k];
            if (e.Owner.IsDestroyed || clock.FrameCount < e.FirstFrame) continue;
            // Catch up at most a few periods after a long frame, never spin.
            for (var i = 0; i < 4 && now + GameClock.Epsilon >= e.Next && !e.Owner.IsDestroyed; i++)
            {
                try { e.Method.Invoke(e.Owner, null); }
                catch (Exception ex) { log.Exception(ex, $"{e.Owner.GetType().Name}.{e.Method.Name}"); }
                // Zero or less means a single call; infinity marks the entry for removal.
                if (e.Period <= 0) { e.Next = double.PositiveInfinity; break; }
                // Stepping from the due time avoids drift: due 1.0, period 0.5, now 1.7 gives two
                // calls and leaves 2.0.
                e.Next += e.Period;
            }
        }
        entries.RemoveAll(e => e.Owner.IsDestroyed || double.IsPositiveInfinity(e.Next));
    }
}
