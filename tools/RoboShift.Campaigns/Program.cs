/*
 * Turns the command line into a call to one campaign and returns its result as the process exit
 * code. Main takes the first argument as the campaign's name, reads the rest as options, fills in
 * defaults and then dispatches on the name. The campaigns delete the data folder they are given,
 * so --data-dir should name a folder whose contents can be lost.
 */
using System.Globalization;

namespace RoboShift.Campaigns;

/// <summary>The reliability campaigns: `dotnet run -c Release --project tools/RoboShift.Campaigns -- NAME [options]`.
/// Each is bounded in count or time, deterministic by its seed, prints one closing line ("NAME: pass …" or
/// "NAME: FAIL …") and exits 0 on a pass, 1 on a failure, 2 on a bad command line.</summary>
public static class Program
{
    public const string Usage = """
        Usage: RoboShift.Campaigns NAME [options]
          crash    [--count KILLS] [--seed S]     the bot killed with SIGKILL at random moments; the store checked after each
          monkey   [--count EVENTS] [--seed S]    the game's random player across every screen and mode
          soak     [--minutes M] [--seed S] [--mode M[,M…]]
                                                  the bot cycling every mode's levels (or the listed modes') in one process and one store
          badstore [--seed S]                     broken stores and extreme stored values, every scene started on each
        Common: --data-dir DIR (default: a new folder under the system's temporary folder)
        """;

    public static int Main(string[] args)
    {
        // Help is recognised in first place only. Asking for it exits 0, while giving no arguments
        // prints the same text and exits 2.
        if (args.Length == 0 || args[0] is "--help" or "-h") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        string name = args[0];
        // Null means "not given", which lets each campaign apply its own default: a missing count
        // becomes 1,000 kills for crash but 100,000 events for monkey.
        int? count = null, seed = null;
        double? minutes = null;
        string? dataDir = null;
        var modes = new List<int>();
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (args[i])
            {
                case "--count": ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c > 0; count = c; i++; break;
                case "--seed": ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s); seed = s; i++; break;
                case "--minutes": ok = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0; minutes = m; i++; break;
                case "--mode": ok = ParseModes(value, modes); i++; break;
                case "--data-dir": ok = !string.IsNullOrWhiteSpace(value); dataDir = value; i++; break;
                default: ok = false; break;
            }
            if (!ok) { Console.Error.WriteLine($"campaigns: bad option '{args[i]}' (see --help)"); return 2; }
        }
        // The process id keeps two runs of the same campaign at one time out of each other's
        // folder, which they would otherwise delete.
        dataDir ??= Path.Combine(Path.GetTempPath(), "roboshift-" + name + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var output = Console.Out;
        // Options a campaign does not use are accepted and ignored, such as --minutes with
        // badstore. An unknown name is noticed only here, after the options have been read.
        return name switch
        {
            "crash" => CrashCampaign.Run(count ?? 1000, seed ?? 1, dataDir, output),
            "monkey" => MonkeyCampaign.Run(count ?? 100_000, seed ?? 1, dataDir, output),
            "soak" => SoakCampaign.Run(TimeSpan.FromMinutes(minutes ?? 60), seed ?? 1, dataDir, output, modes),
            "badstore" => BadStoreCampaign.Run(seed ?? 1, dataDir, output),
            _ => Unknown(name),
        };
    }

    /// <summary>
    /// Adds to the list as it goes, so repeated --mode options accumulate and a failure can leave
    /// earlier modes behind. "2,5" adds both; "2,,5" fails at the empty part and "7" at the range
    /// check.
    /// </summary>
    private static bool ParseModes(string? value, List<int> modes)
    {
        if (string.IsNullOrWhiteSpace(value)) return false;
        foreach (var part in value.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) || m < 1 || m > 6) return false;
            modes.Add(m);
        }
        return true;
    }

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"campaigns: unknown campaign '{name}'; known: crash, monkey, soak, badstore");
        return 2;
    }
}
