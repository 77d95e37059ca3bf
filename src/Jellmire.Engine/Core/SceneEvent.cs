using System.Reflection;

namespace Jellmire.Engine;

/// <summary>Values that a template copy must copy itself, pointing references inside the template at the copy.</summary>
public interface ICopyableValue
{
    object CopyFor(Func<object?, object?> remap);
}

/// <summary>
/// A call that scene data binds: a public method of a component, with no argument, a constant
/// argument, or the value the event hands over.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? method;

    public PersistentCall(Component target, string methodName, bool hasConstant, object? constant)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        MethodName = methodName;
        HasConstant = hasConstant;
        Constant = constant;
    }

    public Component Target { get; }
    public string MethodName { get; }
    public bool HasConstant { get; }
    public object? Constant { get; }

    internal MethodInfo Resolve(Type? dynamicArg)
    {
        if (method is not null) return method;
        var candidates = Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == MethodName).ToArray();
        MethodInfo? found = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (HasConstant)
            {
                if (ps.Length == 1 && (Constant is null
                        ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                        : ps[0].ParameterType.IsInstanceOfType(Constant)))
                { found = m; break; }
            }
            else if (dynamicArg is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(dynamicArg)) { found = m; break; }
            else if (ps.Length == 0) found ??= m;
        }
        return method = found ?? throw new MissingMethodException(
            $"{Target.GetType().Name} has no public method '{MethodName}' that this binding can call.");
    }

    internal void Invoke(object? dynamicValue, Type? dynamicType)
    {
        if (Target.IsDestroyed) return;
        var m = Resolve(dynamicType);
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : [HasConstant ? Constant : dynamicValue];
        try { m.Invoke(Target, args); }
        catch (TargetInvocationException tie) when (tie.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }

    internal PersistentCall CopyFor(Func<object?, object?> remap) =>
        new((Component)remap(Target)!, MethodName, HasConstant, Constant);
}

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

/// <summary>An event with no value, such as a click: scene bindings first, then listeners that code added.</summary>
public sealed class SceneEvent : SceneEventBase, ICopyableValue
{
    private readonly List<Action> listeners = [];

    protected override Type? ValueType => null;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one registration of that same delegate; scene bindings stay.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var p in persistent.ToArray())
            Isolated(() => p.Invoke(null, null), $"{p.Target.GetType().Name}.{p.MethodName}");
        foreach (var l in listeners.ToArray())
            Isolated(l, "event listener");
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var e = new SceneEvent();
        foreach (var p in persistent) e.persistent.Add(p.CopyFor(remap));
        return e;
    }
}

/// <summary>An event that hands a value (the new text of an input field, for example).</summary>
public sealed class SceneEvent<T> : SceneEventBase, ICopyableValue
{
    private readonly List<Action<T>> listeners = [];

    protected override Type? ValueType => typeof(T);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var p in persistent.ToArray())
            Isolated(() => p.Invoke(value, typeof(T)), $"{p.Target.GetType().Name}.{p.MethodName}");
        foreach (var l in listeners.ToArray())
            Isolated(() => l(value), "event listener");
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var e = new SceneEvent<T>();
        foreach (var p in persistent) e.persistent.Add(p.CopyFor(remap));
        return e;
    }
}
