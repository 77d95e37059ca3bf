using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>
/// The calling thread's CPU time and minor page faults so far, for frame reports (Linux only;
/// zero elsewhere). Also compiled into the bare reference window, so both count alike.
/// </summary>
internal readonly record struct ThreadUsage(double CpuMs, long MinorFaults)
{
    private const int OfThisThread = 1;
    // The C library's usage record, in longs: user and system time (seconds, microseconds), then
    // the counters, of which the minor faults are the fifth.
    private const int Longs = 18, MinorFaultsAt = 8;

    public static ThreadUsage Now()
    {
        if (!OperatingSystem.IsLinux()) return default;
        var u = new long[Longs];
        try
        {
            if (Usage(OfThisThread, u) != 0) return default;
        }
        catch (DllNotFoundException) { return default; }
        catch (EntryPointNotFoundException) { return default; }
        return new ThreadUsage((u[0] + u[2]) * 1e3 + (u[1] + u[3]) / 1e3, u[MinorFaultsAt]);
    }

    public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) => new(a.CpuMs - b.CpuMs, a.MinorFaults - b.MinorFaults);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int Usage(int who, [Out] long[] usage);
}
