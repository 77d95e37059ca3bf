using System.Runtime.CompilerServices;

namespace Jellmire.Engine.Core;

/// <summary>
/// Base of everything a scene holds references to. Once destroyed, a reference compares
/// equal to null, so game code can test "x == null" for gone objects and components.
/// </summary>
public abstract class LiveRef
{
    internal bool destroyed;

    /// <summary>True once the engine has removed this object or component.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(LiveRef? a, LiveRef? b)
    {
        var aGone = a is null || a.destroyed;
        var bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(LiveRef? a, LiveRef? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Raised when code uses an object that the engine has already removed.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (destroyed) throw new MissingObjectException(DescribeForErrors());
    }

    internal abstract string DescribeForErrors();
}
