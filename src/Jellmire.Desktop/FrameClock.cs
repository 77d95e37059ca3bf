using System.Diagnostics;
using System.Globalization;

namespace Jellmire.Desktop;

/// <summary>
/// Wall-clock frame times as the window shows them: when the first frame appeared after the
/// process started, and the longest frame after it (a stall the player would see).
/// </summary>
internal sealed class FrameClock
{
    public const double SlowFrameMs = 50;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double startedMs; // process start, on the stopwatch's scale (negative: before it began)
    private double lastMs;

    public FrameClock()
    {
        using var self = Process.GetCurrentProcess();
        startedMs = -(DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public int Frames { get; private set; }
    public double FirstFrameMs { get; private set; }
    public double LongestMs { get; private set; }
    public int LongestFrame { get; private set; }
    public string LongestScene { get; private set; } = "";
    public int SlowFrames { get; private set; }

    public void FrameShown(string scene)
    {
        var now = watch.Elapsed.TotalMilliseconds;
        Frames++;
        if (Frames == 1) FirstFrameMs = now - startedMs;
        else
        {
            var ms = now - lastMs;
            if (ms > SlowFrameMs) SlowFrames++;
            if (ms > LongestMs) (LongestMs, LongestFrame, LongestScene) = (ms, Frames, scene);
        }
        lastMs = now;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Frames}; first frame {FirstFrameMs:F0} ms after start; longest later frame {LongestMs:F1} ms (frame {LongestFrame}, scene '{LongestScene}'); over {SlowFrameMs:F0} ms: {SlowFrames}");
}
