namespace Jellmire.Desktop.Tests;

/// <summary>A window test that plays real input with xdotool; skipped when the display or the tool is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (WindowRun.Unavailable() is { } why) Skip = why;
        else if (WindowRun.XdotoolPath is null) Skip = "xdotool is not installed (apt-get install xdotool), so the real-keyboard test cannot run.";
    }
}
