using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>
/// Keeps the C heap small. By default every thread that allocates while another holds the heap
/// gets an arena of its own (up to eight per core), and the software renderer's many threads each
/// keep one mostly empty; two are shared instead, which costs nothing noticeable here. And a big
/// block (a font atlas, a picture on its way to a texture) always gets pages of its own, which go
/// back to the system the moment it is freed: by default the heap raises that size after the
/// first such block is freed, and later big blocks stay in the heap after they are gone. Fixing
/// that size also fixes the size of free space at the heap's top past which it is handed back,
/// at 128 KiB, and the renderer frees and takes about that much again every frame: each frame
/// the heap shrank and its pages were faulted in again, half of the main thread's time. So that
/// limit is raised too; loading's own leftovers are given back once, after it (see GiveBackFreePages).
/// </summary>
public static class NativeHeap
{
    // The C library's option numbers.
    private const int ArenaMax = -8, MmapThreshold = -3, TrimThreshold = -1;
    public const int Arenas = 2;
    public const int OwnPagesFrom = 1 << 20;
    public const int KeepFreeTopUpTo = 8 << 20;

    /// <summary>To be called first thing, before the window and the fonts start their threads.</summary>
    public static void SetUp()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetOption(ArenaMax, Arenas);
            _ = SetOption(MmapThreshold, OwnPagesFrom);
            _ = SetOption(TrimThreshold, KeepFreeTopUpTo);
        }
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
