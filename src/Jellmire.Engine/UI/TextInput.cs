namespace Jellmire.Engine.UI;

/// <summary>The plain input field.</summary>
public sealed class TextInput : TextInputBase;
