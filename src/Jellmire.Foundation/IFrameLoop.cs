namespace Jellmire.Foundation;

/// <summary>
/// A loop that drains its main-thread queue at the start of every frame: what code outside the
/// engine needs to answer on the main thread, log, and count frames.
/// </summary>
public interface IFrameLoop
{
    MainThreadQueue MainThread { get; }

    DebugLog Log { get; }

    /// <summary>The number of the frame running now (or the last one that ran).</summary>
    long FrameNumber { get; }
}
