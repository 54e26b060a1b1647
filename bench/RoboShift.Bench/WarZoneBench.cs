using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest War Zone level (30) and Mech Combat level (18) in the full play scene: the level's
/// waves chase the player and fire, the player holds the fire button and does not fall. One headless frame's
/// cost, and the bytes a steady frame allocates (one that builds no object; pooled shots, blasts and soldiers
/// handed out again are not built): such a frame should allocate nothing.</summary>
public static class WarZoneBench
{
    private const int Batches = 7, BatchFrames = 300, WarmUpFrames = 600;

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
        // The fight settles before measuring: the pools of shots, blasts and soldiers, the engine's lists and
        // the first-use caches reach their size.
        for (int f = 0; f < WarmUpFrames; f++)
        {
            gm.playerHealth = 1e9f;
            if (!fire.IsPressed) fire.Press();
            host.Frame();
        }

        int minAlive = int.MaxValue, frame = 0;
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        int batches = sampler != null ? Batches * 10 : Batches;
        sampler?.Start();
        var stats = LevelFrames.Measure(world, host, batches * BatchFrames, () =>
        {
            gm.playerHealth = 1e9f; // the player stands the whole fight
            if (!fire.IsPressed) fire.Press(); // after a reload the trigger is pulled again
            if (frame++ % BatchFrames == 0) minAlive = Math.Min(minAlive, world.FindObjectsOfType<Enemy_Controller>().Length);
        });
        sampler?.Stop();
        string name = mode == 3 ? $"War Zone level {level}" : $"Mech Combat level {level}";
        Console.WriteLine($"warzone: {name}, {minAlive}+ enemies alive, the player firing (scene built in {buildMs:F0} ms, {world.ObjectCount} objects); goal ≤ 1 ms");
        stats.Print("warzone");
        sampler?.Print($"warzone {name}");
    }
}
