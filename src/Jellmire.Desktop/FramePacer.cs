namespace Jellmire.Desktop;

/// <summary>
/// Holds the window to a steady rate by sleeping until each frame's deadline. The window
/// library's own limiter sleeps most of the wait and spins through the rest, reading the clock
/// in a loop: at 60 frames a second that spin was half of a bare window's main-thread time and a
/// fifth of the game's. Deadlines follow one another a period apart, so the sleep's small
/// overshoot does not add up over frames; a frame that ends past its deadline is shown at once
/// and the next one counts from it, so a slow frame is never made up for by rushed ones.
/// </summary>
internal sealed class FramePacer
{
    private readonly long period;
    private readonly Func<long> now;
    private readonly Action<long> sleepUntil;
    private long deadline;
    private long lastWake;

    /// <param name="framesPerSecond">The rate to hold.</param>
    /// <param name="now">A monotonic clock in nanoseconds.</param>
    /// <param name="sleepUntil">Returns once the clock has reached the given time.</param>
    public FramePacer(int framesPerSecond, Func<long> now, Action<long> sleepUntil)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        period = 1_000_000_000L / framesPerSecond;
        this.now = now;
        this.sleepUntil = sleepUntil;
        lastWake = deadline = now();
    }

    /// <summary>On the system's monotonic clock: an exact sleep on Linux, the window library's wait elsewhere.</summary>
    public static FramePacer ForWindow(int framesPerSecond) =>
        OperatingSystem.IsLinux() && MonotonicClock.Works()
            ? new FramePacer(framesPerSecond, MonotonicClock.Now, MonotonicClock.SleepUntil)
            : new FramePacer(framesPerSecond, MonotonicClock.Fallback.Now, MonotonicClock.Fallback.SleepUntil);

    /// <summary>The time from the previous frame's wake to the latest one, in seconds: the frame the game steps by.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>
    /// The window library's frame end with the wait moved between showing the frame and reading
    /// input, so the next step sees input as fresh as the library's own limiter gave it.
    /// </summary>
    public void ShowAndWait()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SwapScreenBuffer();
        Wait();
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>Waits for the next frame's deadline (after the frame is shown, before input is read).</summary>
    public void Wait()
    {
        deadline += period;
        var t = now();
        if (t >= deadline) deadline = t;
        else
        {
            sleepUntil(deadline);
            t = now();
        }
        FrameSeconds = (t - lastWake) / 1e9f;
        lastWake = t;
    }
}
