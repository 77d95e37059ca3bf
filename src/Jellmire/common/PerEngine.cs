using System.Runtime.CompilerServices;
using Jellmire.Engine;

namespace Jellmire.Common;

/// <summary>
/// A single-instance slot for each engine (the one running on this thread), so tests that run
/// engines side by side never see each other's instances.
/// </summary>
internal sealed class PerEngine<T> where T : class
{
    private readonly ConditionalWeakTable<Jellmire.Engine.Engine, StrongBox<T?>> slots = new();

    public T? Value
    {
        get => Jellmire.Engine.Engine.Current is { } e && slots.TryGetValue(e, out var box) ? box.Value : null;
        set
        {
            if (Jellmire.Engine.Engine.Current is { } e) slots.GetOrCreateValue(e).Value = value;
        }
    }
}
