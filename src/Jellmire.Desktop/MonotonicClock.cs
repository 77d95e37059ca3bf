using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>The monotonic clock and an absolute sleep on it, straight from the C library.</summary>
internal static class MonotonicClock
{
    private const int Monotonic = 1, AbsoluteTime = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static bool Works()
    {
        try { return Now() > 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static long Now()
    {
        _ = GetTime(Monotonic, out var ts);
        return ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
    }

    public static void SleepUntil(long nanoseconds)
    {
        var ts = new TimeSpec { Seconds = nanoseconds / 1_000_000_000L, Nanoseconds = nanoseconds % 1_000_000_000L };
        // An absolute deadline can simply be asked for again after a signal cut the sleep short.
        while (Sleep(Monotonic, AbsoluteTime, in ts, 0) != 0 && Now() < nanoseconds) { }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int GetTime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int Sleep(int clock, int flags, in TimeSpec until, nint remaining);

    /// <summary>Where the C library's clock is not there: the runtime's clock and the window library's wait.</summary>
    public static class Fallback
    {
        public static long Now() => (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1e9 / System.Diagnostics.Stopwatch.Frequency));

        public static void SleepUntil(long nanoseconds)
        {
            var left = (nanoseconds - Now()) / 1e9;
            if (left > 0) Raylib_cs.Raylib.WaitTime(left);
        }
    }
}
