namespace Jellmire.Backend.Tests;

/// <summary>What one call answered, and in which frame.</summary>
public sealed record Answer<T>(T? Reply, BackendError? Error, long Frame) where T : class
{
    public bool Succeeded => Error is null;
}
