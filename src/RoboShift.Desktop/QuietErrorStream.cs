using System.Runtime.InteropServices;

namespace RoboShift.Desktop;

/// <summary>Points the process's error stream (file descriptor 2) at /dev/null until disposed, then puts it
/// back: native libraries that print straight to it (the sound library's complaints without a sound card)
/// stay quiet for the call it wraps. Where that cannot be done (not Linux, no /dev/null) it does nothing.</summary>
internal readonly struct QuietErrorStream : IDisposable
{
    private const int StdErr = 2, WriteOnly = 1;
    private readonly int saved;

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, EntryPoint = "open")] private static extern int open_(string path, int flags);

    private QuietErrorStream(int saved) { this.saved = saved; }

    public static QuietErrorStream Open()
    {
        if (!OperatingSystem.IsLinux()) return new QuietErrorStream(-1);
        try
        {
            Console.Error.Flush();
            int keep = dup(StdErr);
            if (keep < 0) return new QuietErrorStream(-1);
            int nul = open_("/dev/null", WriteOnly);
            if (nul < 0 || dup2(nul, StdErr) < 0)
            {
                if (nul >= 0) close(nul);
                close(keep);
                return new QuietErrorStream(-1);
            }
            close(nul);
            return new QuietErrorStream(keep);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietErrorStream(-1);
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StdErr);
        close(saved);
    }
}
