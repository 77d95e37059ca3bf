using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Jellmire;

/// <summary>
/// Keeps the C heap to a couple of arenas. By default every thread that allocates while another
/// holds the heap gets an arena of its own (up to eight per core), and the software renderer's
/// many threads each keep one mostly empty. The game allocates little natively, so sharing costs
/// nothing noticeable and saves several megabytes.
/// </summary>
internal static class NativeHeap
{
    private const int ArenaMax = -8; // the C library's option number for the arena cap
    public const int Arenas = 2;

    // Runs before Main, ahead of the threads the window and the fonts start.
    [ModuleInitializer]
    internal static void CapArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetOption(ArenaMax, Arenas); }
        catch (DllNotFoundException) { } // not the GNU C library: its own heap rules hold
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetOption(int option, int value);
}
