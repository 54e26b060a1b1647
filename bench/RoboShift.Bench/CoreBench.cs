/*
 * Steps a fresh World many times at a fixed 1/60 s and turns the stopwatch readings into a cost
 * per behaviour. Run calls Measure three times: 1,000 objects with an Update, 1,000 without, and
 * no objects. The last result is the baseline subtracted from the other two, so the loop's own
 * cost is not charged to the behaviours.
 */
using System.Diagnostics;
using RoboShift.Platform.Core;

namespace RoboShift.Bench;

/// <summary>Frame cost of the engine loop: behaviours with an empty update, behaviours with no per-frame
/// hooks, and the bytes a steady frame allocates.</summary>
public static class CoreBench
{
    private sealed class EmptyUpdate : Behaviour { public override void Update() { } }
    private sealed class NoHooks : Behaviour { }

    public static void Run()
    {
        Console.WriteLine("core: engine frame loop");
        double perUpdate = Measure(1000, withUpdate: true, out long allocUpdate);
        double perHookless = Measure(1000, withUpdate: false, out long allocNone);
        double baseline = Measure(0, withUpdate: false, out _);
        Console.WriteLine($"  1,000 behaviours with an empty Update: {(perUpdate - baseline) * 1e9 / 1000:F1} ns per behaviour per frame (frame {perUpdate * 1e6:F1} µs)");
        // The difference can fall below zero when timer noise exceeds the hookless cost, so it is
        // clamped at zero.
        Console.WriteLine($"  1,000 behaviours without per-frame hooks: {Math.Max(0, perHookless - baseline) * 1e9 / 1000:F2} ns per behaviour per frame (frame {perHookless * 1e6:F1} µs, empty world {baseline * 1e6:F1} µs)");
        Console.WriteLine($"  bytes allocated per steady frame: {allocUpdate} (with updates), {allocNone} (hookless)");
    }

    /// <summary>Seconds per frame, the median of several runs.</summary>
    private static double Measure(int count, bool withUpdate, out long bytesPerFrame)
    {
        using var world = new World(new WorldOptions { Seed = 1, Log = _ => { } });
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(world, "b" + i);
            if (withUpdate) go.AddComponent<EmptyUpdate>(); else go.AddComponent<NoHooks>();
        }
        for (int i = 0; i < 2000; i++) world.Step(1f / 60f); // warm up, start everything, let the JIT settle
        const int frames = 20000;
        var samples = new double[7];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples.Length; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step(1f / 60f);
            samples[s] = sw.Elapsed.TotalSeconds / frames;
        }
        // Integer division by 140,000 frames: the seven Stopwatch objects made inside this window
        // round away, and a total below 140,000 bytes prints as 0.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        // Index 3 of 7 sorted samples, so one disturbed run does not move the result.
        return samples[samples.Length / 2];
    }
}
