namespace RoboShift.Bench;

/// <summary>
/// Processor time of this process's threads grouped by name (Linux, from /proc): tells the renderer's
/// rasteriser threads from the main thread, the runtime's and anything else that burns time. Read only at the
/// edges of a measured block, never per frame.
/// </summary>
public static class ThreadTimes
{
    private static readonly double TickMs = 1000.0 / 100.0;   // clock ticks of /proc stat files (USER_HZ 100)

    /// <summary>Milliseconds of processor time per thread-name group so far (digits dropped from names).</summary>
    public static Dictionary<string, double> Snapshot()
    {
        var groups = new Dictionary<string, double>();
        if (!Directory.Exists("/proc/self/task")) return groups;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); } catch (IOException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            string name = new string(stat[(open + 1)..close].Where(ch => !char.IsDigit(ch)).ToArray()).Trim();
            var rest = stat[(close + 2)..].Split(' ');
            // Fields after the name: state is 0, utime is 11, stime is 12.
            double ms = (long.Parse(rest[11]) + long.Parse(rest[12])) * TickMs;
            groups[name] = groups.GetValueOrDefault(name) + ms;
        }
        return groups;
    }

    /// <summary>Adds after − before into <paramref name="into"/>.</summary>
    public static void AddDifference(Dictionary<string, double> into, Dictionary<string, double> before, Dictionary<string, double> after)
    {
        foreach (var (k, v) in after) into[k] = into.GetValueOrDefault(k) + v - before.GetValueOrDefault(k);
    }

    public static string Describe(Dictionary<string, double> ms, int frames) =>
        string.Join(", ", ms.Where(p => p.Value / frames >= 0.5).OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value / frames:0.0}"));
}
