namespace Jellmire.Engine.Core;

/// <summary>A component that code looked up is not on the object.</summary>
public sealed class MissingComponentException(string type, string obj)
    : InvalidOperationException($"There is no {type} on object '{obj}'.");
