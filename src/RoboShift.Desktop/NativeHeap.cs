using System.Runtime.InteropServices;

namespace RoboShift.Desktop;

/// <summary>
/// The C library's allocator, tuned once before the window opens. The software renderer allocates and frees
/// a few megabytes of scratch memory every frame; by default glibc hands large blocks back to the system and
/// the next frame faults them in again (about 340 page faults a frame at 1280×720). Keeping freed memory and
/// serving large blocks from the heap instead of fresh mappings removes those faults, about 1 ms a frame.
/// </summary>
internal static class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    /// <summary>Freed memory kept before any goes back to the system; blocks below this come from the heap.</summary>
    private const int KeepBytes = 256 * 1024 * 1024, HeapBlockLimit = 32 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")] private static extern int mallopt(int param, int value);

    public static void KeepScratchMemory(Action<string> log)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (mallopt(M_MMAP_THRESHOLD, HeapBlockLimit) == 0 | mallopt(M_TRIM_THRESHOLD, KeepBytes) == 0)
                log("desktop: the C library refused the allocator settings; frames may fault more memory in");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such knobs, and nothing is lost but the saving.
        }
    }
}
