using System.Diagnostics;
using RoboShift.Game;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>A level's play scene as the fight benches start it: a seeded headless world with a store of its
/// own, the scene built by its first frame, and the instruction panel's OK pressed two frames later. Dispose
/// it to free the world.</summary>
public sealed class BenchLevel : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public GameManager Gm { get; }
    /// <summary>How long starting the scene and its first frame took.</summary>
    public double BuildMs { get; }

    private BenchLevel(World world, HeadlessHost host, GameManager gm, double buildMs)
    {
        World = world;
        Host = host;
        Gm = gm;
        BuildMs = buildMs;
    }

    public static BenchLevel Start(int mode, int level, int seed = 3)
    {
        var world = new World(new WorldOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = _ => { } });
        try
        {
            GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Robot = 0 });
            var host = new HeadlessHost(world);
            var build = Stopwatch.StartNew();
            world.Scenes.StartWith(GamePlayScene.Name);
            host.Frame();
            double buildMs = build.Elapsed.TotalMilliseconds;
            var gm = GameManager.instance!;
            host.RunFrames(2);
            gm.okButton!.GetComponent<Button>()!.Click();
            return new BenchLevel(world, host, gm, buildMs);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    public void Dispose() => World.Dispose();
}

/// <summary>The measured-frame loop the level benches share: each frame timed and its allocation counted on
/// its own, outside the game's work. A frame is steady when no object was built in it nor in the frame before
/// (a new object's physics body is made at the next step): pooled copies handed out again do not count as
/// built, so a steady frame is one the fight itself is in, and it should allocate nothing.</summary>
public sealed class LevelFrames
{
    /// <summary>Each frame's milliseconds, bytes allocated, objects built and whether it was marked.</summary>
    public readonly List<(double Ms, long Bytes, long Built, bool Marked)> Frames = new();
    public long CopiesReused { get; internal set; }

    private double[]? sorted;
    private double[] Sorted => sorted ??= Frames.Select(f => f.Ms).Order().ToArray();

    public double Median => Sorted[Sorted.Length / 2];
    public double P95 => Sorted[(int)(Sorted.Length * 0.95)];
    public double P99 => Sorted[(int)(Sorted.Length * 0.99)];
    public double Max => Sorted[^1];

    public IEnumerable<(double Ms, long Bytes, long Built, bool Marked)> Steady
    {
        get
        {
            for (int i = 0; i < Frames.Count; i++)
                if (Frames[i].Built == 0 && (i == 0 || Frames[i - 1].Built == 0)) yield return Frames[i];
        }
    }

    public double BytesPerFrame => Frames.Average(f => (double)f.Bytes);
    public int SteadyFrames => Steady.Count();
    public double SteadyBytesPerFrame => SteadyFrames > 0 ? Steady.Average(f => (double)f.Bytes) : 0;
    /// <summary>Steady frames that allocated anything at all.</summary>
    public int SteadyAllocating => Steady.Count(f => f.Bytes > 0);
    public int MarkedSteadyFrames => Steady.Count(f => f.Marked);
    public double MarkedSteadyBytesPerFrame => MarkedSteadyFrames > 0 ? Steady.Where(f => f.Marked).Average(f => (double)f.Bytes) : 0;
    public int BuiltFrames => Frames.Count(f => f.Built > 0);
    public long ObjectsBuilt => Frames.Sum(f => f.Built);

    /// <summary>Times <paramref name="frames"/> frames of <paramref name="host"/>. <paramref name="before"/> runs
    /// before each frame (keeping the player standing, say) and <paramref name="mark"/> after it, both outside
    /// the measurement; a marked frame is one the bench wants told apart (a shot left in it).</summary>
    public static LevelFrames Measure(World world, HeadlessHost host, int frames, Action? before = null, Func<bool>? mark = null)
    {
        var stats = new LevelFrames();
        long reused = world.CopiesReused;
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke();
            long built = world.ObjectsCreated;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            stats.Frames.Add((watch.Elapsed.TotalMilliseconds, bytes, world.ObjectsCreated - built, mark?.Invoke() ?? false));
        }
        stats.CopiesReused = world.CopiesReused - reused;
        return stats;
    }

    /// <summary>The two lines every level bench prints: frame times, and bytes per frame (steady and over all).</summary>
    public void Print(string bench, string? marked = null)
    {
        Console.WriteLine($"{bench}: {Median:F3} ms per frame median of {Frames.Count}, 95th percentile {P95:F3}, 99th {P99:F3} ({P99 / Median:F2}x the median), worst {Max:F3}");
        string markedPart = marked != null ? $", {MarkedSteadyBytesPerFrame:F1} in the {MarkedSteadyFrames} of them {marked}" : "";
        Console.WriteLine($"{bench}: {SteadyBytesPerFrame:F1} bytes per steady frame ({SteadyFrames} frames, {SteadyAllocating} of them allocate{markedPart}; goal 0); " +
                          $"{BytesPerFrame:F1} bytes per frame over all; {BuiltFrames} frames built {ObjectsBuilt} objects, {CopiesReused} pooled copies handed out again");
    }
}
