/*
 * Checks the names on the command line against a table of benchmarks, then calls the chosen ones
 * one after another.
 */
namespace RoboShift.Bench;

/// <summary>Runs the benchmarks: `dotnet run -c Release --project bench/RoboShift.Bench -- [name…]`
/// with no name runs them all. Figures are printed; nothing here passes or fails.</summary>
public static class Program
{
    /// <summary>
    /// The table's order is the running order, whatever order the arguments come in. A new
    /// benchmark needs a row here to be reachable.
    /// </summary>
    private static readonly (string Name, Action Run)[] benches =
    {
        ("core", CoreBench.Run),
        ("ui", UiBench.Run),
        ("nav", NavBench.Run),
        ("physics", PhysicsBench.Run),
        ("car", CarBench.Run),
        ("animation", AnimationBench.Run),
        ("combat", CombatBench.Run),
        ("warzone", WarZoneBench.Run),
        ("enemies", EnemiesBench.Run),
        ("store", StoreBench.Run),
        ("playscene", PlaySceneBench.Run),
        ("airbattle", AirBattleBench.Run),
        ("loads", LoadsBench.Run),
        ("world", OpenWorldBench.Run),
        ("draw", DrawBench.Run),
        ("playdraw", PlayDrawBench.Run),
        ("frame", FrameBench.Run),
        ("windowloads", WindowLoadsBench.Run),
    };

    public static int Main(string[] args)
    {
        // Null stands for no filter. The set ignores case and drops repeats, so "UI ui" runs one
        // benchmark once.
        var wanted = args.Length == 0 ? null : new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
        if (wanted != null)
        {
            // All names are checked before anything runs, so one misspelt name ends the program
            // with exit code 2 and no benchmark started.
            foreach (var w in wanted)
                if (Array.FindIndex(benches, b => string.Equals(b.Name, w, StringComparison.OrdinalIgnoreCase)) < 0)
                {
                    Console.Error.WriteLine($"unknown benchmark '{w}'; known: {string.Join(", ", benches.Select(b => b.Name))}");
                    return 2;
                }
        }
        foreach (var (name, run) in benches)
            if (wanted == null || wanted.Contains(name)) run();
        return 0;
    }
}
