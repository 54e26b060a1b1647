using System.Diagnostics;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest story level (15: soldiers, walking robots, a turret vehicle, a tank, a monster truck and
/// robot cars) with every enemy alive and the robot standing at the corner of the block where most of them reach
/// it, unhurt, so they all keep firing: frame cost (median, 99th percentile) and bytes a frame allocates in steady
/// frames (nothing built: the shots come from their pools), split into frames a shot leaves in and frames it
/// does not, and in frames that built objects (a pool growing).</summary>
public static class EnemiesBench
{
    private const int Batches = 7, BatchFrames = 300, WarmUpFrames = 720;

    public static void Run()
    {
        using var play = BenchLevel.Start(1, 15);
        var (world, host, gm) = (play.World, play.Host, play.Gm);
        host.RunSeconds(4f);
        var corner = gm.levelObjectives[0].Transform.Position + new Vector3(40f, 0f, 40f);
        gm._robotPlayer!.Transform.Position = corner;
        // Nobody dies: the robot cannot be hurt and the enemies are not shot at. The fight settles before
        // measuring: the pools, the engine's lists and the first-use caches reach their size.
        for (int f = 0; f < WarmUpFrames; f++) { gm.playerHealth = 1e9f; host.Frame(); }

        var frameMs = new List<double>();
        var madeIn = new List<(double Ms, long Made)>();
        long quietBytes = 0, shotBytes = 0, builtBytes = 0;
        int quietFrames = 0, shotFrames = 0, builtFrames = 0, allShotFrames = 0;
        long reusedBefore = world.CopiesReused;
        int shotsBefore = Shots(world);
        var watch = new Stopwatch();
        for (int b = 0; b < Batches; b++)
        {
            for (int f = 0; f < BatchFrames; f++)
            {
                gm.playerHealth = 1e9f;
                long made = world.ObjectsCreated;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Frame();
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(watch.Elapsed.TotalMilliseconds);
                madeIn.Add((watch.Elapsed.TotalMilliseconds, world.ObjectsCreated - made));
                int shots = Shots(world);
                if (shots != shotsBefore) allShotFrames++;
                if (world.ObjectsCreated != made) { builtFrames++; builtBytes += used; }
                else if (shots != shotsBefore) { shotFrames++; shotBytes += used; }
                else { quietFrames++; quietBytes += used; }
                shotsBefore = shots;
            }
        }
        frameMs.Sort();
        int alive = world.FindObjectsOfType<Enemy_Controller>().Length + world.FindObjectsOfType<EnemyFireGrounded>().Length +
                    world.FindObjectsOfType<EnemyTank>().Length + world.FindObjectsOfType<DroneDamag>().Length + world.FindObjectsOfType<CarDamage>().Length;
        Console.WriteLine($"enemies: story level 15, {alive} enemies alive, shots leaving in {allShotFrames} of {frameMs.Count} frames");
        Console.WriteLine($"enemies: {frameMs[frameMs.Count / 2]:F3} ms per frame median, 99th percentile {frameMs[(int)(frameMs.Count * 0.99)]:F3} ms, worst {frameMs[^1]:F3} ms; goal ≤ 1 ms median, ≤ 3 ms p99");
        // The slowest frames: those that made objects (a new enemy, a passing car, a pool growing) are the game's
        // work; those that made nothing are mostly the machine's other loads.
        double p99 = frameMs[(int)(frameMs.Count * 0.99)];
        var slow = madeIn.Where(m => m.Ms >= p99).ToList();
        Console.WriteLine($"enemies: of the {slow.Count} frames at or over the 99th percentile, {slow.Count(m => m.Made > 0)} made objects ({slow.Sum(m => m.Made)} in all)");
        Console.WriteLine($"enemies: steady frames {(quietFrames > 0 ? quietBytes / (double)quietFrames : 0):F1} bytes per frame without a shot leaving ({quietFrames} frames), " +
                          $"{(shotFrames > 0 ? shotBytes / (double)shotFrames : 0):F1} with one ({shotFrames} frames); goal 0");
        Console.WriteLine($"enemies: {builtFrames} frames built objects ({(builtFrames > 0 ? builtBytes / (double)builtFrames : 0):F0} bytes per frame); " +
                          $"{world.CopiesReused - reusedBefore} pooled copies handed out again");
    }

    private static int Shots(World world)
    {
        int n = 0;
        foreach (var r in world.FindObjectsOfType<EnemyFireGrounded>()) n += r.shotsFired;
        foreach (var t in world.FindObjectsOfType<EnemyTank>()) n += t.rocketsFired;
        foreach (var d in world.FindObjectsOfType<EnemyDroneFlight>()) n += d.shotsFired;
        return n + world.FindObjectsOfType<Bullet>().Length;
    }
}
