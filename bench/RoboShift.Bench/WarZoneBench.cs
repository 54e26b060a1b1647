using System.Diagnostics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest War Zone level (30) and Mech Combat level (18) in the full play scene: the level's
/// waves chase the player and fire, the player holds the fire button and does not fall. One headless frame's
/// cost, and the bytes a frame allocates when it creates no object (a shot, a blast, a new soldier, a popup):
/// such a frame should allocate nothing.</summary>
public static class WarZoneBench
{
    private const int Batches = 7, BatchFrames = 300;

    public static void Run()
    {
        Measure(3, 30, "Fire");
        Measure(5, 18, "Mech Fire");
    }

    private static void Measure(int mode, int level, string fireButton)
    {
        using var play = BenchLevel.Start(mode, level);
        var (world, host, gm, buildMs) = (play.World, play.Host, play.Gm, play.BuildMs);
        host.RunSeconds(3f); // the first wave comes
        var panel = mode == 3 ? gm.sgCanvas! : gm.mechCanvas!;
        var fire = panel.Transform.Find(fireButton)!.GameObject.GetComponent<Button>()!;
        fire.Press();
        host.RunSeconds(1f);

        var frameMs = new List<double>();
        long bytes = 0, frames = 0, quietFrames = 0, quietBytes = 0;
        int minAlive = int.MaxValue;
        var watch = new Stopwatch();
        int allocating = 0;
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        int batches = sampler != null ? Batches * 10 : Batches;
        sampler?.Start();
        for (int b = 0; b < batches; b++)
        {
            for (int f = 0; f < BatchFrames; f++)
            {
                gm.playerHealth = 1e9f; // the player stands the whole fight
                if (!fire.IsPressed) fire.Press(); // after a reload the trigger is pulled again
                long made = world.ObjectsCreated;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Frame();
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(watch.Elapsed.TotalMilliseconds);
                bytes += used;
                frames++;
                if (world.ObjectsCreated == made) { quietFrames++; quietBytes += used; if (used > 0) allocating++; }
            }
            minAlive = Math.Min(minAlive, world.FindObjectsOfType<Enemy_Controller>().Length);
        }
        sampler?.Stop();
        frameMs.Sort();
        double median = frameMs[frameMs.Count / 2], p95 = frameMs[(int)(frameMs.Count * 0.95)];
        string name = mode == 3 ? $"War Zone level {level}" : $"Mech Combat level {level}";
        Console.WriteLine($"warzone: {name}, {minAlive}+ enemies alive, the player firing (scene built in {buildMs:F0} ms, {world.ObjectCount} objects)");
        Console.WriteLine($"warzone: {median:F3} ms per frame (median of {frames}), 95th percentile {p95:F3} ms, worst {frameMs[^1]:F3} ms; goal ≤ 1 ms");
        Console.WriteLine($"warzone: {(quietFrames > 0 ? quietBytes / (double)quietFrames : 0):F1} bytes per frame in the {quietFrames} frames that create no object " +
                          $"({allocating} of them allocate; goal 0); {bytes / (double)frames:F1} bytes per frame over all");
        sampler?.Print($"warzone {name}");
    }
}
