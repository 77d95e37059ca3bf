namespace Jellmire.Engine.UI;

/// <summary>The rich-text input field (its labels may use markup; typed text is shown as typed).</summary>
public sealed class RichTextInput : TextInputBase;
