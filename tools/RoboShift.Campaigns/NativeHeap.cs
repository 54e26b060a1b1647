using System.Runtime.InteropServices;

namespace RoboShift.Campaigns;

/// <summary>The C library's heap, as it counts it: what is handed out now and what it holds from the system.
/// Native memory the process keeps can be a leak (in use grows) or only the heap's own slack (held grows,
/// in use stays); only this tells the two apart. Linux with the GNU C library; elsewhere both read -1.</summary>
public static partial class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Info();

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);

    /// <summary>Gives the free pages inside the heap's arenas back to the system, as a collection does for the
    /// managed heap: what stays resident afterwards is what the process uses, not the heap's slack (the
    /// runtime's compiler frees its scratch memory into per-thread arenas that otherwise stay resident).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { TrimHeap(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Bytes handed out by malloc now and bytes the heap holds (its arenas and its large blocks).</summary>
    public static (long InUse, long Held) Read()
    {
        if (!OperatingSystem.IsLinux()) return (-1, -1);
        try
        {
            var i = Info();
            return ((long)(i.Uordblks + i.Hblkhd), (long)(i.Arena + i.Hblkhd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (-1, -1); }
    }
}
