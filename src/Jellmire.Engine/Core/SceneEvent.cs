namespace Jellmire.Engine.Core;

/// <summary>An event with no value, such as a click: scene bindings first, then listeners that code added.</summary>
public sealed class SceneEvent : SceneEventBase, ICopyableValue
{
    // Made at the first listener, like the bindings, for one: most events have one listener or none.
    private List<Action>? listeners;

    protected override Type? ValueType => null;

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action listener) => (listeners ??= new(1)).Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes one registration of that same delegate; scene bindings stay.</summary>
    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        foreach (var p in BindingsNow())
            Isolated(() => p.Invoke(null, null), $"{p.Target.GetType().Name}.{p.MethodName}");
        foreach (var l in listeners?.ToArray() ?? [])
            Isolated(l, "event listener");
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var e = new SceneEvent();
        CopyBindingsInto(e, remap);
        return e;
    }
}

/// <summary>An event that hands a value (the new text of an input field, for example).</summary>
public sealed class SceneEvent<T> : SceneEventBase, ICopyableValue
{
    private List<Action<T>>? listeners;

    protected override Type? ValueType => typeof(T);

    public int ListenerCount => listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (listeners ??= new(1)).Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        foreach (var p in BindingsNow())
            Isolated(() => p.Invoke(value, typeof(T)), $"{p.Target.GetType().Name}.{p.MethodName}");
        foreach (var l in listeners?.ToArray() ?? [])
            Isolated(() => l(value), "event listener");
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var e = new SceneEvent<T>();
        CopyBindingsInto(e, remap);
        return e;
    }
}
