namespace Jellmire.Engine.UI;

/// <summary>Text in and out of the system clipboard; the desktop host installs the real one.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}
