using System.Diagnostics;
using System.Globalization;

namespace Jellmire.Desktop;

/// <summary>
/// Wall-clock frame times as the window shows them: when the first frame appeared after the
/// process started, and the longest frame after it (a stall the player would see); and the
/// main thread's CPU time and minor page faults per frame once frames are steady.
/// </summary>
internal sealed class FrameClock
{
    public const double SlowFrameMs = 50;
    /// <summary>Frames from here on count as steady (four seconds in: loading is long done).</summary>
    public const int SteadyFrom = 240;

    private ThreadUsage steadyStart;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private DateTime firstShown;
    private double lastMs;

    public int Frames { get; private set; }
    /// <summary>From process start to the first frame shown (the process's start is looked up only when asked).</summary>
    public double FirstFrameMs
    {
        get
        {
            if (Frames == 0) return 0;
            using var self = Process.GetCurrentProcess();
            return (firstShown - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
    }

    public double LongestMs { get; private set; }
    public int LongestFrame { get; private set; }
    public string LongestScene { get; private set; } = "";
    public int SlowFrames { get; private set; }

    public void FrameShown(string scene)
    {
        var now = watch.Elapsed.TotalMilliseconds;
        Frames++;
        if (Frames == 1) firstShown = DateTime.UtcNow; // the local clock would load the time zone mid-frame
        else
        {
            var ms = now - lastMs;
            if (ms > SlowFrameMs) SlowFrames++;
            if (ms > LongestMs) (LongestMs, LongestFrame, LongestScene) = (ms, Frames, scene);
        }
        lastMs = now;
        if (Frames == SteadyFrom) steadyStart = ThreadUsage.Now();
    }

    /// <summary>Main-thread CPU time and minor faults per frame since <see cref="SteadyFrom"/>, on the calling (main) thread.</summary>
    public string SteadyReport()
    {
        var frames = Frames - SteadyFrom;
        if (frames <= 0) return $"steady frames: none (they start at frame {SteadyFrom})";
        var used = ThreadUsage.Now() - steadyStart;
        return string.Create(CultureInfo.InvariantCulture,
            $"steady frames: {frames}; main thread {used.CpuMs / frames:F3} ms CPU and {(double)used.MinorFaults / frames:F1} minor faults a frame");
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Frames}; first frame {FirstFrameMs:F0} ms after start; longest later frame {LongestMs:F1} ms (frame {LongestFrame}, scene '{LongestScene}'); over {SlowFrameMs:F0} ms: {SlowFrames}");
}
