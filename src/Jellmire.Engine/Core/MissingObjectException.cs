namespace Jellmire.Engine.Core;

/// <summary>Code used an object or component after it was destroyed.</summary>
public sealed class MissingObjectException(string what)
    : InvalidOperationException($"The {what} has been destroyed but is still being used.");
