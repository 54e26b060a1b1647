namespace RoboShift.Platform.Storage;

/// <summary>Where the game keeps its files: the user's data directory (XDG on Linux) with a
/// "RoboShift" subfolder, unless the command line names another folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "RoboShift";

    /// <summary>The data folder: <paramref name="overrideDir"/> when given (made absolute), otherwise
    /// $XDG_DATA_HOME/RoboShift, otherwise ~/.local/share/RoboShift (the platform's local application
    /// data folder outside Linux-like systems).</summary>
    public static string Resolve(string? overrideDir = null) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Path.Combine(UserDataHome(environment), AppFolderName);
    }

    private static string UserDataHome(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        // The base directory rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>Creates the folder (and its parents) if needed and checks that a file can be written
    /// in it. On failure <paramref name="error"/> says why.</summary>
    public static bool Prepare(string dir, out string error) => TryCreate(dir, out error) && IsWritable(dir, out error);

    public static bool TryCreate(string dir, out string error)
    {
        try
        {
            Directory.CreateDirectory(dir);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes and removes a small probe file: permissions alone do not tell (read-only
    /// mounts, full disks, a path through a file).</summary>
    public static bool IsWritable(string dir, out string error)
    {
        string probe = Path.Combine(dir, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                f.WriteByte(0);
                f.Flush();
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
