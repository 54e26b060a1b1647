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
        int minAlive = int.MaxValue, frame = 0;
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        int batches = sampler != null ? Batches * 10 : Batches;
        sampler?.Start();
        var stats = LevelFrames.Measure(world, host, batches * BatchFrames, () =>
        {
            gm.playerHealth = 1e9f; // the robot survives the whole fight
            if (frame++ % BatchFrames == 0) minAlive = Math.Min(minAlive, world.FindObjectsOfType<Enemy_Controller>().Length);
        }, () => NewBullets(world, seen));
        sampler?.Stop();
        Console.WriteLine($"combat: story mission 15, {minAlive}+ soldiers alive chasing and firing (scene built in {buildMs:F0} ms)");
        stats.Print("combat", "a shot leaves in");
        sampler?.Print("combat");
    }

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
