using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>
/// Keeps the C heap to a couple of arenas. By default every thread that allocates while another
/// holds the heap gets an arena of its own (up to eight per core), and the software renderer's
/// many threads each keep one mostly empty. The game allocates little natively, so sharing costs
/// nothing noticeable and saves several megabytes.
/// </summary>
public static class NativeHeap
{
    private const int ArenaMax = -8; // the C library's option number for the arena cap
    public const int Arenas = 2;

    /// <summary>Caps the arenas; to be called first thing, before the window and the fonts start their threads.</summary>
    public static void CapArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetOption(ArenaMax, Arenas); }
        catch (DllNotFoundException) { } // not the GNU C library: its own heap rules hold
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Hands the free pages of the C heap back to the system (after loading frees its big buffers).</summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Trim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int Trim(nuint keep);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetOption(int option, int value);
}
