namespace Jellmire.Desktop;

/// <summary>A script that cannot be read or a step that cannot be carried out.</summary>
public sealed class ScriptException(string message) : Exception(message);
