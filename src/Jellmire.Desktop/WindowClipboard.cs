using Jellmire.Engine.UI;
using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>The window system's clipboard.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
