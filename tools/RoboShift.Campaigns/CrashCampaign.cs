using System.Globalization;
using RoboShift.Game.autoplay;
using RoboShift.Game.catalogue;

namespace RoboShift.Campaigns;

/// <summary>Kills the game with SIGKILL at random moments while the bot plays (and while the store is being
/// made), then checks the settings file from outside: SQLite's integrity check passes, every key that was
/// committed when the kill came is still there, no counter went down, and a run that ended by itself added to
/// the coins exactly what its result line says. The same seed makes the same choices of level and moment.</summary>
public static class CrashCampaign
{
    /// <summary>Keys that only grow while the bot plays: coins, gems, progress, and flags once set.</summary>
    private static readonly string[] growing =
    {
        StoredKeys.LevelPoints, StoredKeys.Total_Dimond, StoredKeys.LevelsDone, StoredKeys.LevelsDoneM3,
        StoredKeys.LevelsDoneM4, StoredKeys.LevelsDoneM5, StoredKeys.LevelsDoneM6, StoredKeys.WarZoneUnlocked,
        StoredKeys.BZBattleUnlocked, StoredKeys.AirBattleUnlocked, StoredKeys.DiamondsUpdate, StoredKeys.IsFirstTime,
    };

    public static int Run(int kills, int seed, string dataDir, TextWriter output)
    {
        var random = new Random(seed);
        var levels = PlayableLevels();
        int finished = 0, corrupt = 0, lost = 0, decreased = 0, mismatched = 0, failures = 0;
        for (int k = 0; k < kills; k++)
        {
            // A fresh folder now and then, so store creation itself is killed too.
            if (k % 25 == 0 && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
            Directory.CreateDirectory(dataDir);
            var (mode, level) = levels[random.Next(levels.Count)];
            int delayMs = random.NextDouble() < 0.15 ? random.Next(30, 400) : random.Next(400, 5000);

            var before = StoreFile.ReadAll(dataDir) ?? new Dictionary<string, object>();
            using var p = GameProcess.Start(new[]
            {
                "--autoplay", "--mode", Num(mode), "--level", Num(level), "--data-dir", dataDir, "--seed", Num(random.Next()),
            });
            var outText = p.StandardOutput.ReadToEndAsync();
            var errText = p.StandardError.ReadToEndAsync();
            Dictionary<string, object>? committed = null;
            if (!p.WaitForExit(delayMs))
            {
                committed = StoreFile.ReadAll(dataDir);
                p.Kill();
                p.WaitForExit();
            }
            else
            {
                finished++;
                var line = outText.Result.Split('\n').FirstOrDefault(l => l.StartsWith("result:", StringComparison.Ordinal));
                var after = StoreFile.ReadAll(dataDir) ?? new();
                if (line == null)
                {
                    failures++;
                    output.WriteLine($"crash: kill {k}: the bot ended (exit {p.ExitCode}) without a result line: {errText.Result.Trim()}");
                }
                else if (CoinsOf(line) is int paid && Int(after, StoredKeys.LevelPoints) != SaturatingAdd(Int(before, StoredKeys.LevelPoints), paid))
                {
                    mismatched++;
                    output.WriteLine($"crash: kill {k}: coins {Int(before, StoredKeys.LevelPoints)} + {paid} became {Int(after, StoredKeys.LevelPoints)} ({line})");
                }
                committed = before;
            }

            string check = File.Exists(StoreFile.PathIn(dataDir)) ? StoreFile.IntegrityCheck(dataDir) : "ok";
            if (check != "ok") { corrupt++; output.WriteLine($"crash: kill {k}: integrity check says {check}"); continue; }
            var now = StoreFile.ReadAll(dataDir, readOnly: false) ?? new();
            foreach (var (key, value) in committed ?? new())
            {
                if (!now.TryGetValue(key, out var kept)) { lost++; output.WriteLine($"crash: kill {k}: key '{key}' was committed and is gone"); continue; }
                if (Array.IndexOf(growing, key) >= 0 && value is long was && kept is long stays && stays < was)
                {
                    decreased++;
                    output.WriteLine($"crash: kill {k}: '{key}' went down from {was} to {stays}");
                }
            }
        }
        bool pass = corrupt + lost + decreased + mismatched + failures == 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash: {(pass ? "pass" : "FAIL")} kills={kills} finished={finished} corrupt={corrupt} lost={lost} decreased={decreased} coins-mismatch={mismatched} failures={failures}"));
        return pass ? 0 : 1;
    }

    /// <summary>Every (mode, level) the bot takes on.</summary>
    public static List<(int Mode, int Level)> PlayableLevels()
    {
        var list = new List<(int, int)>();
        for (int mode = 1; mode <= 6; mode++)
            for (int level = 1; level <= Math.Max(1, Catalogue.LevelCount(mode)); level++)
                if (AutoplayRunner.Refuse(mode, level, 0) == null) list.Add((mode, level));
        return list;
    }

    private static int? CoinsOf(string line)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith("coins=", StringComparison.Ordinal) && int.TryParse(part.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) return c;
        return null;
    }

    private static long Int(Dictionary<string, object> values, string key) => values.TryGetValue(key, out var v) && v is long l ? l : 0;

    private static long SaturatingAdd(long a, long b) => Math.Clamp(a + b, int.MinValue, int.MaxValue);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
