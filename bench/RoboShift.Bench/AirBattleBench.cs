using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest Air Battle level (20: eight enemy drones and the largest soldier force) in the full play
/// scene. First the fight: the player's drone hovers over it, flying on its kit with its camera and aim, while
/// every enemy is alive, closing in and firing at it (the drone neither falls nor fires, so the fight lasts).
/// Then the drone alone, flying circles over the level: its flight, camera, aim and minimap marks. For each,
/// the cost of one headless frame and the bytes a steady frame allocates (<see cref="LevelFrames"/>).</summary>
public static class AirBattleBench
{
    private const int Batches = 7, BatchFrames = 300, WarmUpFrames = 600;

    public static void Run()
    {
        using var play = BenchLevel.Start(4, 20);
        var (world, host, gm, buildMs) = (play.World, play.Host, play.Gm, play.BuildMs);
        host.RunSeconds(6f); // the drone rises, the first wave and the drones close in
        // The fight settles before measuring: the pools, the engine's lists and the first-use caches reach their size.
        for (int f = 0; f < WarmUpFrames; f++) { gm.playerHealth = 1e9f; host.Frame(); }

        int soldiers = world.FindObjectsOfType<Enemy_Controller>().Length, drones = world.FindObjectsOfType<DroneDamag>().Length;
        Console.WriteLine($"airbattle: Air Battle level 20, scene built in {buildMs:F0} ms");
        Measure(world, host, gm, $"the fight ({soldiers} soldiers and {drones} enemy drones firing at the drone)");

        foreach (var s in world.FindObjectsOfType<Enemy_Spawner_Custom>()) s.GameObject.SetActive(false);
        foreach (var s in world.FindObjectsOfType<Enemy_Controller>()) s.GameObject.SetActive(false);
        foreach (var d in world.FindObjectsOfType<DroneDamag>()) d.GameObject.SetActive(false);
        world.Input.SetAxis(DeviceInput.Vertical, 1f);
        world.Input.SetAxis(DeviceInput.Horizontal, 0.4f);
        host.RunFrames(60);
        Measure(world, host, gm, "the drone alone, flying circles");
    }

    private static void Measure(World world, HeadlessHost host, GameManager gm, string what)
    {
        var stats = LevelFrames.Measure(world, host, Batches * BatchFrames, () => gm.playerHealth = 1e9f); // the drone survives the whole fight
        Console.WriteLine($"airbattle: {what}; goal ≤ 1 ms");
        stats.Print("airbattle");
    }
}
