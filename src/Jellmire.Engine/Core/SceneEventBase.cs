namespace Jellmire.Engine.Core;

/// <summary>Shared listener bookkeeping of <see cref="SceneEvent"/> and <see cref="SceneEvent{T}"/>.</summary>
public abstract class SceneEventBase
{
    protected readonly List<PersistentCall> persistent = [];

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    /// <summary>Binds a public method with no argument (or, for a valued event, one that takes the value).</summary>
    public void Bind(Component target, string methodName) => persistent.Add(Validate(new PersistentCall(target, methodName, false, null)));

    /// <summary>Binds a public method with one constant argument (int, bool, text, or null).</summary>
    public void Bind(Component target, string methodName, object? constant) =>
        persistent.Add(Validate(new PersistentCall(target, methodName, true, constant)));

    protected abstract Type? ValueType { get; }

    private PersistentCall Validate(PersistentCall c)
    {
        c.Resolve(ValueType); // fail at scene build, not at the first click
        return c;
    }

    /// <summary>Runs one listener; a listener that throws is logged and the others still run.</summary>
    protected static void Isolated(Action call, string what)
    {
        try { call(); }
        catch (Exception ex)
        {
            var log = Engine.Current?.Log;
            if (log is null) throw;
            log.Exception(ex, what);
        }
    }
}
