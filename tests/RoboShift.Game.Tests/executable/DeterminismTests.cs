/*
 * Runs the built game twice as a child process with the same mode, level and seed, and compares
 * what the two runs leave behind. Play starts one run and turns its output and its final store
 * into plain text; the test calls it twice for the first playable level of each mode except 2.
 * Separate processes matter because state kept in statics, or hash codes that differ per process,
 * would not show within one.
 */
using System.Diagnostics;
using RoboShift.Campaigns;

namespace RoboShift.Game.Tests.executable;

/// <summary>The same seed plays the same game in another process: the bot's result line and the whole final
/// store agree (but the wall-clock time the timed bonus stores), for the first level of every mode it plays.</summary>
public class DeterminismTests
{
    private static readonly string AppDll = Path.Combine(AppContext.BaseDirectory, "RoboShift.dll");

    private static (string Result, string Store) Play(int mode, int level, string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The seed is the same for every run, and the numbers are written in the invariant culture
        // so that the machine's language cannot change the arguments.
        foreach (var a in new[] { AppDll, "--autoplay", "--mode", mode.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                   "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "17", "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the unread pipe fills up.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(300_000), "the bot did not finish");
        // LastClaimed holds a clock time and differs between runs. Sorting by ordinal key makes
        // the text independent of the order in which the entries are read.
        var store = StoreFile.ReadAll(dataDir)!
            .Where(kv => kv.Key != "LastClaimed")
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => $"{kv.Key}={kv.Value}");
        return (output.Trim() + " / " + err.Result.Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)), string.Join("\n", store));
    }

    [Fact]
    public void TheSameSeedGivesTheSameResultAndStoreInTwoProcessesForEveryMode()
    {
        var firsts = CrashCampaign.PlayableLevels().Where(l => l.Mode != 2).GroupBy(l => l.Mode).Select(g => g.First()).ToList();
        // Guards against an empty list, with which the loop below would pass without playing
        // anything.
        Assert.Contains(firsts, l => l.Mode == 1);
        var dir = Directory.CreateTempSubdirectory("roboshift-determinism-");
        try
        {
            foreach (var (mode, level) in firsts)
            {
                // Each run gets its own data folder, or the second would start from the store the
                // first one left.
                var a = Play(mode, level, Path.Combine(dir.FullName, $"a{mode}"));
                var b = Play(mode, level, Path.Combine(dir.FullName, $"b{mode}"));
                Assert.StartsWith("result: ", a.Result, StringComparison.Ordinal);
                Assert.Equal(a, b);
            }
        }
        finally { dir.Delete(true); }
    }
}
