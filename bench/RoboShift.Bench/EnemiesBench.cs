using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest story level (15: soldiers, walking robots, a turret vehicle, a tank, a monster truck and
/// robot cars) with every enemy alive and the robot standing at the corner of the block where most of them reach
/// it, unhurt, so they all keep firing: frame cost (median, 99th percentile) and bytes a frame allocates in steady
/// frames (nothing built: the shots come from their pools), and in the steady frames a shot leaves in.</summary>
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

        int shotsBefore = Shots(world);
        var stats = LevelFrames.Measure(world, host, Batches * BatchFrames, () => gm.playerHealth = 1e9f, () =>
        {
            int shots = Shots(world);
            bool shot = shots != shotsBefore;
            shotsBefore = shots;
            return shot;
        });
        int alive = world.FindObjectsOfType<Enemy_Controller>().Length + world.FindObjectsOfType<EnemyFireGrounded>().Length +
                    world.FindObjectsOfType<EnemyTank>().Length + world.FindObjectsOfType<DroneDamag>().Length + world.FindObjectsOfType<CarDamage>().Length;
        Console.WriteLine($"enemies: story level 15, {alive} enemies alive, shots leaving in {stats.Frames.Count(f => f.Marked)} of {stats.Frames.Count} frames; goal ≤ 1 ms median, ≤ 3 ms p99");
        stats.Print("enemies", "a shot leaves in");
        // The slowest frames: those that made objects (a new enemy, a passing car, a pool growing) are the game's
        // work; those that made nothing are mostly the machine's other loads.
        var slow = stats.Frames.Where(f => f.Ms >= stats.P99).ToList();
        Console.WriteLine($"enemies: of the {slow.Count} frames at or over the 99th percentile, {slow.Count(m => m.Built > 0)} made objects ({slow.Sum(m => m.Built)} in all)");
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
