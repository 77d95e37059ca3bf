namespace Jellmire.TestSupport.Window;

/// <summary>A table of cases that needs a display; skipped with the reason when there is neither one nor Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.Unavailable() is { } why) Skip = why;
    }
}
