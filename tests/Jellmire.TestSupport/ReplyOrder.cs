namespace Jellmire.TestSupport;

/// <summary>In which order the replies that fall due in one frame are delivered.</summary>
public enum ReplyOrder
{
    AsSent,
    Reversed,

    /// <summary>A seeded shuffle (see <see cref="BackendTestHarness.Seed"/>), the same on every run.</summary>
    Shuffled,
}
