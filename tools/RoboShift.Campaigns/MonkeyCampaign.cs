/*
 * Spreads a number of random input events over child game processes, run one after another, and
 * sums up their reports. For each session Run rebuilds the data folder from Unlocked, starts the
 * child through GameProcess and looks for its output line beginning "monkey:". Field picks numbers
 * out of that line, and Tail shortens the error output for display. A session without such a line
 * counts as failed and the next one still runs.
 */
using System.Globalization;
using RoboShift.Game.catalogue;

namespace RoboShift.Campaigns;

/// <summary>Runs the game's random player (`--monkey`) in child processes, each from a store in which every
/// mode is already unlocked (so its clicks can reach every mode's play scene), and adds up what they found.</summary>
public static class MonkeyCampaign
{
    /// <summary>
    /// BadStoreCampaign also seeds its truncated store from this table, so a change here alters
    /// that case too.
    /// </summary>
    public static readonly (string Key, object Value)[] Unlocked =
    {
        (StoredKeys.WarZoneUnlocked, 1), (StoredKeys.BZBattleUnlocked, 1), (StoredKeys.AirBattleUnlocked, 1),
        (StoredKeys.vorkelan_UnlockSurvivalMode, 1), (StoredKeys.IsFirstTimePP, 1), (StoredKeys.name, "Monkey"),
        (StoredKeys.LevelPoints, 50_000), (StoredKeys.Total_Dimond, 500),
    };

    public static int Run(int events, int seed, string dataDir, TextWriter output, int sessions = 0)
    {
        // About 10,000 events a session keeps each child's memory and time modest.
        if (sessions <= 0) sessions = Math.Max(1, (events + 9_999) / 10_000);
        int perSession = Math.Max(1, events / sessions);
        int sent = 0, errors = 0, stuck = 0, crashes = 0, failed = 0;
        var modes = new SortedSet<int>();
        for (int s = 0; s < sessions; s++)
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
            StoreFile.Seed(dataDir, Unlocked);
            // The last session takes the remainder, so the total is exact: 25,000 events make 3
            // sessions of 8,333, 8,333 and 8,334.
            int n = s == sessions - 1 ? events - perSession * (sessions - 1) : perSession;
            var (code, text, err) = GameProcess.Run(new[] { "--headless", "--monkey", Num(n), "--seed", Num(seed + s), "--data-dir", dataDir });
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("monkey:", StringComparison.Ordinal));
            if (line == null)
            {
                failed++;
                output.WriteLine($"monkey: session {s} (seed {seed + s}) ended with exit {code} and no report: {Tail(err)}");
                continue;
            }
            output.WriteLine($"  seed {seed + s}: {line}");
            sent += Field(line, "events");
            errors += Field(line, "errors");
            stuck += Field(line, "stuck");
            if (line.Contains(" crash=", StringComparison.Ordinal)) { crashes++; output.WriteLine(Tail(err)); }
            var m = line.Split(' ').FirstOrDefault(p => p.StartsWith("modes=", StringComparison.Ordinal))?[6..] ?? "none";
            // The set merges the sessions' modes and keeps them ascending: "3,1" and "1,5" give
            // 1,3,5.
            if (m != "none") foreach (var x in m.Split(',')) modes.Add(int.Parse(x, CultureInfo.InvariantCulture));
            if (errors > 0) output.WriteLine($"  errors in session {s}: {Tail(err)}");
        }
        // Events sent and modes reached are reported but do not decide the result.
        bool pass = errors + stuck + crashes + failed == 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {(pass ? "pass" : "FAIL")} events={sent} sessions={sessions} modes={(modes.Count == 0 ? "none" : string.Join(",", modes))} errors={errors} stuck={stuck} crashes={crashes} failed={failed}"));
        return pass ? 0 : 1;
    }

    /// <summary>
    /// Finds the first space-separated part starting with the name and "=", so "errors=3" gives 3.
    /// A missing or unreadable field counts as 0.
    /// </summary>
    private static int Field(string line, string name)
    {
        var p = line.Split(' ').FirstOrDefault(x => x.StartsWith(name + "=", StringComparison.Ordinal));
        return p != null && int.TryParse(p.AsSpan(name.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(15));

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
