using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// Keeps glibc from holding on to the big buffers of start-up (font atlas, card art read-backs).
/// Its mmap threshold grows after the first large free, after which such buffers come from the
/// heap and stay resident once freed; a fixed threshold returns them to the system.
/// The heap's top is given back only past a few megabytes: software GL takes and frees about
/// a megabyte of small blocks every frame, and trimming at each free cost a dozen system calls
/// and the page faults of growing again, a frame at a time.
internal static partial class NativeMemory
{
    private const int MTrimThreshold = -1, MMmapThreshold = -3, MArenaMax = -8;
    private const int Threshold = 128 * 1024, TopKept = 4 * 1024 * 1024;

    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MMmapThreshold, Threshold);
            _ = mallopt(MTrimThreshold, TopKept);
            // The workers that prepare start-up would otherwise each keep an arena of their own.
            _ = mallopt(MArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own habits.
        }
    }

    /// Hands the free pages anywhere in the heap back, after a burst of work that left many
    /// small blocks freed between live ones (drawing the card art: the shader compiler's).
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
