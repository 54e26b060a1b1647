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
/// never quits would, for a given time: no error may be reported, managed, native and resident memory may grow
/// by less than 5 % after the warm-up (see <see cref="SoakJudge"/>), and the stored coins must equal the start
/// plus the coins of every result line. A list of modes narrows the cycle to them, to find which mode's levels
/// keep memory.</summary>
public static class SoakCampaign
{
    public static int Run(TimeSpan duration, int seed, string dataDir, TextWriter output, IReadOnlyCollection<int>? modes = null)
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        var levels = CrashCampaign.PlayableLevels();
        if (modes is { Count: > 0 }) levels.RemoveAll(l => !modes.Contains(l.Mode));
        if (levels.Count == 0)
        {
            output.WriteLine("soak: FAIL no level of the chosen modes can be played by the bot");
            return 1;
        }
        using var store = SqliteSettingsStore.Open(StoreFile.PathIn(dataDir), m => output.WriteLine("store: " + m));
        long startCoins = store.GetInt(StoredKeys.LevelPoints), paid = 0;
        int played = 0, won = 0, errors = 0;
        var figures = new List<MemoryFigures>();
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        while (clock.Elapsed < duration || figures.Count == 0)
        {
            int playedBefore = played;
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
                if (clock.Elapsed >= duration && figures.Count > 0) break;
            }
            var now = MemoryFigures.Measure();
            // A round cut short by the clock played other levels than the rest (the first few only), so its
            // memory is not comparable with theirs: it is shown, not judged.
            bool whole = played - playedBefore == levels.Count;
            if (whole) figures.Add(now);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {figures.Count + (whole ? 0 : 1)}{(whole ? "" : " (cut short, not judged)")}: {played} levels, {won} won, {now}, {clock.Elapsed.TotalMinutes:0.0} min"));
        }
        long stored = store.GetInt(StoredKeys.LevelPoints);
        bool coinsAgree = stored == startCoins + paid;
        var verdict = SoakJudge.Judge(figures);
        bool pass = errors == 0 && coinsAgree && verdict.Pass;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {(pass ? "pass" : "FAIL")} minutes={clock.Elapsed.TotalMinutes:0.0} rounds={figures.Count} levels={played} won={won} errors={errors} coins={stored} expected={startCoins + paid} {verdict}"));
        return pass ? 0 : 1;
    }
}

/// <summary>Tells growth from warm-up in the rounds' memory figures. The runtime compiles the game's methods
/// while they are first used (and, where tiered compilation is on, the busy ones again once they have run a
/// while); on a loaded machine that goes on for several rounds, and its code and scratch memory are native
/// memory. So the warm-up
/// lasts until the last round in which 1 % more methods or more were compiled (never less than the first
/// round; when the last round still compiled that much, growth is counted from the first). Growth is the straight-line trend of a figure over
/// the rounds from there on, across their whole span, relative to where the trend starts: a leak shows, the
/// collector's ups and downs between rounds average out.</summary>
public static class SoakJudge
{
    public const double AllowedGrowth = 0.05;
    public const double SettledCompiles = 0.01;

    public readonly record struct Verdict(int WarmUpRounds, int JudgedRounds, double Managed, double Native, double Resident, double Reserved, double HeapInUse)
    {
        /// <summary>Reserved address space (thread stacks and the C heap's arenas are reserved whole and touched
        /// in part) is shown, not judged: it is not memory the process uses.</summary>
        public bool Pass => Managed < AllowedGrowth && Native < AllowedGrowth && Resident < AllowedGrowth;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"warm-up={WarmUpRounds} judged={JudgedRounds} managed-growth={Managed * 100:0.0}% native-growth={Native * 100:0.0}% resident-growth={Resident * 100:0.0}% c-heap-growth={HeapInUse * 100:0.0}% reserved-growth={Reserved * 100:0.0}%");
    }

    public static Verdict Judge(IReadOnlyList<MemoryFigures> rounds)
    {
        int warm = WarmUpRounds(rounds);
        var judged = rounds.Skip(warm - 1).ToList();
        if (judged.Count < 2) return new Verdict(warm, 0, 0, 0, 0, 0, 0);
        return new Verdict(warm, judged.Count - 1,
            Trend(judged.Select(f => f.Managed)), Trend(judged.Select(f => f.NativeResident)),
            Trend(judged.Select(f => f.Resident)), Trend(judged.Select(f => f.Process)), Trend(judged.Select(f => f.HeapInUse)));
    }

    /// <summary>The rounds counted as warm-up: up to the last in which the runtime compiled at least 1 % more
    /// methods than it had before it (a lull between two busy rounds does not end it); the first round alone
    /// when none did, or when the last round still did (the run never warmed up: growth counts from the start).</summary>
    public static int WarmUpRounds(IReadOnlyList<MemoryFigures> rounds)
    {
        int lastBusy = 0;
        for (int i = 1; i < rounds.Count; i++)
            if (rounds[i].JitMethods - rounds[i - 1].JitMethods >= SettledCompiles * rounds[i - 1].JitMethods) lastBusy = i;
        return lastBusy == rounds.Count - 1 ? 1 : lastBusy + 1;
    }

    /// <summary>The least-squares line through the values, its rise over their span relative to its start.</summary>
    public static double Trend(IEnumerable<long> values)
    {
        var y = values.Select(v => (double)v).ToArray();
        int n = y.Length;
        if (n < 2) return 0;
        double meanX = (n - 1) / 2.0, meanY = y.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++) { sxy += (i - meanX) * (y[i] - meanY); sxx += (i - meanX) * (i - meanX); }
        double slope = sxy / sxx, start = meanY - slope * meanX;
        return start > 0 ? slope * (n - 1) / start : 0;
    }
}

/// <summary>The process's memory after a full collection: live managed objects, what the collector holds from
/// the system, the process's private memory (as the system reports it, reserved pages included) and how much of
/// it is resident, the native part (private less the collector's), the C library's heap, and how many methods
/// the runtime has compiled so far (its code and its compiler's scratch memory are native memory too, and
/// they grow until the hot methods have been recompiled).</summary>
public readonly record struct MemoryFigures(long Managed, long Committed, long Process, long Resident, long HeapInUse, long HeapHeld, long JitMethods)
{
    public long Native => Process - Committed;

    /// <summary>Resident private pages less the collector's: the native memory the process really uses.</summary>
    public long NativeResident => Resident - Committed;

    /// <summary>Three samples half a second apart, each figure at its smallest: memory the game keeps is in every
    /// sample, memory something holds for a moment (the runtime compiling a method in the background while
    /// the sample is taken) is not.</summary>
    public static MemoryFigures Measure()
    {
        var m = Sample();
        for (int i = 1; i < 3; i++)
        {
            Thread.Sleep(500);
            var s = Sample();
            m = new MemoryFigures(Math.Min(m.Managed, s.Managed), Math.Min(m.Committed, s.Committed), Math.Min(m.Process, s.Process),
                Math.Min(m.Resident, s.Resident), Math.Min(m.HeapInUse, s.HeapInUse), Math.Min(m.HeapHeld, s.HeapHeld), s.JitMethods);
        }
        return m;
    }

    private static MemoryFigures Sample()
    {
        // An aggressive collection gives back every page the collector can spare, so what it still holds after
        // it is what the game keeps, not the collector's slack of the moment (that alone moves by ±10 MB).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        long managed = GC.GetTotalMemory(true);
        long committed = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var (inUse, held) = NativeHeap.Read();
        return new MemoryFigures(managed, committed, self.PrivateMemorySize64, ResidentPrivate(), inUse, held,
            System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    /// <summary>Resident private pages (Linux: RssAnon of /proc/self/status); -1 where the system does not say.</summary>
    private static long ResidentPrivate()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(8).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"managed {Mb(Managed)} MB, committed {Mb(Committed)} MB, process {Mb(Process)} MB (resident {Mb(Resident)}), native {Mb(NativeResident)} MB resident ({Mb(Native)} reserved), C heap {Mb(HeapInUse)} of {Mb(HeapHeld)} MB, {JitMethods} methods compiled");

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
