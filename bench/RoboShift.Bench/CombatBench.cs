using System.Diagnostics;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>Story mission 15 in the full play scene with 30 soldiers alive, chasing the robot and firing at it:
/// the cost of one headless frame and what a frame allocates. The robot stands still and does not fall, so
/// the fight goes on for the whole measurement. A steady frame builds no object (the level's robot cars
/// arriving, or a pool growing, do); the shots come from their pools, so a frame a shot leaves in is steady
/// too.</summary>
public static class CombatBench
{
    private const int Soldiers = 30, Batches = 7, BatchFrames = 300, WarmUpFrames = 600;

    public static void Run()
    {
        using var play = BenchLevel.Start(1, 15);
        var (world, host, gm, buildMs) = (play.World, play.Host, play.Gm, play.BuildMs);
        host.RunSeconds(4f); // the robot lands, the first wave comes

        // Fill the fight up to 30: half stand in range around the robot (firing, outside the volume that would
        // alert them), half come running from down the streets.
        var robot = gm._robotPlayer!.Transform.Position;
        var rng = new Random(5);
        int alive = world.FindObjectsOfType<Enemy_Controller>().Length;
        var templates = new[] { SoldierTemplates.Rifleman, SoldierTemplates.Droid, SoldierTemplates.Gunner };
        for (int i = alive; i < Soldiers; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = i % 2 == 0 ? 9.6f : 40f + (float)rng.NextDouble() * 40f;
            world.Instantiate(templates[i % 3], robot + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Quaternion.Identity);
        }
        host.RunSeconds(1.5f);
        // The fight settles before measuring: the pools, the engine's lists and the first-use caches reach their size.
        for (int f = 0; f < WarmUpFrames; f++) { gm.playerHealth = 1e9f; host.Frame(); }

        var seen = new HashSet<Bullet>();
        NewBullets(world, seen);
        var frameMs = new List<double>(Batches * BatchFrames * 10);
        long bytes = 0, frames = 0, steadyFrames = 0, steadyBytes = 0, steadyShotFrames = 0, steadyShotBytes = 0, builtFrames = 0;
        long builtBefore = world.ObjectsCreated, reusedBefore = world.CopiesReused;
        int minAlive = int.MaxValue;
        var watch = new Stopwatch();
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        int batches = sampler != null ? Batches * 10 : Batches;
        sampler?.Start();
        for (int b = 0; b < batches; b++)
        {
            for (int f = 0; f < BatchFrames; f++)
            {
                gm.playerHealth = 1e9f; // the robot survives the whole fight
                long built = world.ObjectsCreated;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Frame();
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(watch.Elapsed.TotalMilliseconds);
                bytes += used;
                frames++;
                bool shot = NewBullets(world, seen);
                if (world.ObjectsCreated != built) { builtFrames++; continue; }
                steadyFrames++;
                steadyBytes += used;
                if (shot) { steadyShotFrames++; steadyShotBytes += used; }
            }
            minAlive = Math.Min(minAlive, world.FindObjectsOfType<Enemy_Controller>().Length);
        }
        sampler?.Stop();
        frameMs.Sort();
        double median = frameMs[frameMs.Count / 2], p95 = frameMs[(int)(frameMs.Count * 0.95)];
        Console.WriteLine($"combat: story mission 15, {minAlive}+ soldiers alive chasing and firing (scene built in {buildMs:F0} ms)");
        Console.WriteLine($"combat: {median:F3} ms per frame (median of {frames}), 95th percentile {p95:F3} ms, worst {frameMs[^1]:F3} ms");
        Console.WriteLine($"combat: {Per(steadyBytes, steadyFrames):F1} bytes per steady frame ({steadyFrames} frames), " +
                          $"{Per(steadyShotBytes, steadyShotFrames):F1} in the {steadyShotFrames} of them a shot leaves in; goal 0");
        Console.WriteLine($"combat: {bytes / (double)frames:F1} bytes per frame over all {frames}; {builtFrames} frames built objects " +
                          $"({world.ObjectsCreated - builtBefore} made), {world.CopiesReused - reusedBefore} pooled copies handed out again");
        sampler?.Print("combat");
    }

    private static double Per(long bytes, long frames) => frames > 0 ? bytes / (double)frames : 0;

    private static readonly List<Bullet> scratch = new();

    /// <summary>Whether a bullet appeared since the last look (outside the measured frame).</summary>
    private static bool NewBullets(World world, HashSet<Bullet> seen)
    {
        scratch.Clear();
        world.FindObjectsOfType(scratch);
        bool any = false;
        foreach (var b in scratch) any |= seen.Add(b);
        seen.RemoveWhere(b => !b.IsAlive);
        return any;
    }
}
