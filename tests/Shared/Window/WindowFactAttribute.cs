namespace Jellmire.TestSupport.Window;

/// <summary>A test that needs a display; skipped with the reason when there is neither one nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.Unavailable() is { } why) Skip = why;
    }
}
