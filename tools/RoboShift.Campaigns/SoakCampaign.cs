using System.Diagnostics;
using System.Globalization;
using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.catalogue;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Campaigns;

/// <summary>The bot plays every mode's levels over and over in one process with one store, as a player who
/// never quits would, for a given time: no error may be reported, managed and process memory may grow by less
/// than 5 % after the first round (the warm-up), and the stored coins must equal the start plus the coins of
/// every result line.</summary>
public static class SoakCampaign
{
    public const double AllowedGrowth = 0.05;

    public static int Run(TimeSpan duration, int seed, string dataDir, TextWriter output)
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        var levels = CrashCampaign.PlayableLevels();
        using var store = SqliteSettingsStore.Open(StoreFile.PathIn(dataDir), m => output.WriteLine("store: " + m));
        long startCoins = store.GetInt(StoredKeys.LevelPoints), paid = 0;
        int played = 0, won = 0, errors = 0, rounds = 0;
        long warmManaged = 0, warmProcess = 0, endManaged = 0, endProcess = 0;
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        while (clock.Elapsed < duration || rounds == 0)
        {
            foreach (var (mode, level) in levels)
            {
                using var world = new World(new WorldOptions { Seed = random.Next(), Settings = store, Log = _ => { } });
                world.SetService(new DataFolderInfo(dataDir));
                GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Robot = 0, Autoplay = true });
                world.ErrorReported += e => output.WriteLine($"soak: mode {mode} level {level}: {e}");
                var result = AutoplayRunner.Play(world);
                played++;
                if (result.Win) won++;
                paid = Math.Clamp(paid + result.Coins, int.MinValue, (long)int.MaxValue - startCoins);
                errors += world.ErrorCount;
                if (clock.Elapsed >= duration && rounds > 0) break;
            }
            rounds++;
            (long managed, long process) = Memory();
            if (rounds == 1) { warmManaged = managed; warmProcess = process; }
            endManaged = managed; endProcess = process;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {rounds}: {played} levels, {won} won, managed {managed / 1048576.0:0.0} MB, process {process / 1048576.0:0.0} MB, {clock.Elapsed.TotalMinutes:0.0} min"));
        }
        long stored = store.GetInt(StoredKeys.LevelPoints);
        bool coinsAgree = stored == startCoins + paid;
        double managedGrowth = rounds > 1 ? (double)(endManaged - warmManaged) / warmManaged : 0;
        double processGrowth = rounds > 1 ? (double)(endProcess - warmProcess) / warmProcess : 0;
        bool pass = errors == 0 && coinsAgree && managedGrowth < AllowedGrowth && processGrowth < AllowedGrowth;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {(pass ? "pass" : "FAIL")} minutes={clock.Elapsed.TotalMinutes:0.0} rounds={rounds} levels={played} won={won} errors={errors} coins={stored} expected={startCoins + paid} managed-growth={managedGrowth * 100:0.0}% process-growth={processGrowth * 100:0.0}%"));
        return pass ? 0 : 1;
    }

    private static (long Managed, long Process) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), self.PrivateMemorySize64);
    }
}
