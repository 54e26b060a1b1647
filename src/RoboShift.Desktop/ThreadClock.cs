using System.Runtime.InteropServices;

namespace RoboShift.Desktop;

/// <summary>Processor time of the calling thread alone (Linux), so a benchmark can tell the main thread's own
/// work — our code and the renderer's vertex work done on it — from the rasteriser's worker threads.</summary>
public static class ThreadClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>The calling thread's processor time in milliseconds, or 0 where it cannot be read.</summary>
    public static double NowMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
