namespace Jellmire.Engine.Core;

/// <summary>Shared listener bookkeeping of <see cref="SceneEvent"/> and <see cref="SceneEvent{T}"/>.</summary>
public abstract class SceneEventBase
{
    // Made at the first binding: most events of a list's copied buttons are never bound.
    private List<PersistentCall>? persistent;

    public IReadOnlyList<PersistentCall> PersistentCalls => (IReadOnlyList<PersistentCall>?)persistent ?? [];

    /// <summary>Binds a public method with no argument (or, for a valued event, one that takes the value).</summary>
    public void Bind(Component target, string methodName) => AddBinding(Validate(new PersistentCall(target, methodName, false, null)));

    /// <summary>Binds a public method with one constant argument (int, bool, text, or null).</summary>
    public void Bind(Component target, string methodName, object? constant) =>
        AddBinding(Validate(new PersistentCall(target, methodName, true, constant)));

    private void AddBinding(PersistentCall call) => (persistent ??= []).Add(call);

    /// <summary>The bindings as they are now, for one run of the event (a binding may bind more).</summary>
    protected PersistentCall[] BindingsNow() => persistent?.ToArray() ?? [];

    /// <summary>Gives a template copy's event the template's bindings, pointed into the copy.</summary>
    protected void CopyBindingsInto(SceneEventBase copy, Func<object?, object?> remap)
    {
        if (persistent is null) return;
        var calls = new List<PersistentCall>(persistent.Count);
        foreach (var p in persistent) calls.Add(p.CopyFor(remap));
        copy.persistent = calls;
    }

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
