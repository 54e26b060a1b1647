using System.Diagnostics;
using RoboShift.Game;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Bench;

/// <summary>The living city's cost on the headless host: Battle Zone with its traffic, pedestrians and enemies
/// at their caps (the player made unkillable so the play goes on), and the road traffic alone with 100
/// vehicles driving the city's roads.</summary>
public static class OpenWorldBench
{
    public static void Run()
    {
        BattleZone();
        Traffic();
    }

    private static void BattleZone()
    {
        Console.WriteLine($"world: a frame of Battle Zone at its caps ({OpenWorld.BattleZoneVehicles} vehicles, {OpenWorld.BattleZonePedestrians} pedestrians, {OpenWorld.BattleZoneEnemies} enemies)");
        using var world = new World(new WorldOptions { Seed = 2, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 2, Robot = 0 });
        var host = new HeadlessHost(world);
        world.Scenes.StartWith(GamePlayScene.Name);
        host.Frame();
        var traffic = TrafficManager.Of(world)!;
        traffic.vehiclesAtStart = traffic.maxVehicles;
        var gm = GameManager.instance!;
        host.RunSeconds(2f);
        var spawner = world.FindObjectOfType<CreateAI>()!;
        for (int i = 0; i < 400 && traffic.enemyCount < traffic.maxEnemies; i++) spawner.CreateEnemyAI(OpenWorldEnemies.All[i % OpenWorldEnemies.All.Count]);
        // The robot stands and takes the fire: the fight goes on without a fall.
        for (int s = 0; s < 40 && traffic.vehicleCount < traffic.maxVehicles; s++) { gm.playerHealth = 1e9f; host.RunSeconds(1f); }
        gm.playerHealth = 1e9f;
        host.RunSeconds(5f);

        var stats = LevelFrames.Measure(world, host, 14_000, () => gm.playerHealth = 1e9f);
        // The robot cars among the enemies drive with the traffic but are counted as enemies, not vehicles.
        int trafficCars = traffic.Drivers.Count(d => !d.stays);
        Console.WriteLine($"  alive at the end: {trafficCars} traffic vehicles (counted {traffic.vehicleCount}, cap {traffic.maxVehicles}; " +
                          $"{traffic.Drivers.Count - trafficCars} robot cars among the enemies), {traffic.Walkers.Count} pedestrians, " +
                          $"{traffic.enemyCount} enemies ({traffic.enemiesGone} fell while measuring); goal ≤ 0.3 ms median, 99th percentile ≤ 2x the median");
        stats.Print("  world");
        Steady(host, gm);
    }

    /// <summary>Allocation of frames in which nobody is created or removed: the spawner is off, and the traffic
    /// neither sends far vehicles away nor walks far pedestrians back, for the while.</summary>
    private static void Steady(HeadlessHost host, GameManager gm)
    {
        var world = gm.World;
        var ai = world.FindObjectOfType<CreateAI>()!;
        ai.Enabled = false;
        ai.CancelInvoke();
        TrafficManager.Of(world)!.focus = null;
        host.RunSeconds(2f);
        gm.playerHealth = 1e9f;
        var stats = LevelFrames.Measure(world, host, 600);
        Console.WriteLine($"  no spawns, the enemies firing ({stats.CopiesReused} shots and effects from their pools, {stats.ObjectsBuilt} objects built):");
        stats.Print("  world");
        // Without the enemies: what the city itself costs.
        foreach (var e in world.FindGameObjectsWithTag(CombatTags.Enemy)) e.SetActive(false);
        host.RunSeconds(2f);
        Console.WriteLine("  without the enemies (traffic, pedestrians, HUD):");
        LevelFrames.Measure(world, host, 600).Print("  world");
    }

    private static void Traffic()
    {
        Console.WriteLine("world: the road traffic alone, 100 vehicles on the city's roads");
        using var world = new World(new WorldOptions { Seed = 3, Log = _ => { } });
        var host = new HeadlessHost(world);
        var network = RoadNetwork.Build(world, CityBuilder.Streets);
        var traffic = new GameObject(world, "Traffic").AddComponent<TrafficManager>();
        traffic.maxVehicles = 100;
        var rnd = new Random(5);
        for (int i = 0; traffic.vehicleCount < 100 && i < 1000; i++)
        {
            var node = network.nodes[rnd.Next(network.nodes.Count)];
            if (traffic.Drivers.Any(d => System.Numerics.Vector3.Distance(d.Transform.Position, node.Position) < 15f)) continue;
            traffic.PlaceVehicle(TrafficTemplates.Vehicles[i % TrafficTemplates.Vehicles.Count], node, rnd.Next(2) == 0);
            host.Frame();
        }
        host.RunSeconds(10f);
        const int frames = 3000;
        var samples = new double[5];
        var drive = new double[5];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples.Length; s++)
        {
            double driving = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { host.Frame(); driving += traffic.LastDriveSeconds; }
            samples[s] = sw.Elapsed.TotalSeconds / frames;
            drive[s] = driving / frames;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        Array.Sort(drive);
        int moving = traffic.Drivers.Count(d => d.GetComponent<TrafficVehicle>()!.speed > 1f);
        Console.WriteLine($"  {traffic.Drivers.Count} vehicles, {moving} moving at the end");
        Console.WriteLine($"  driving (the manager's step): {drive[drive.Length / 2] * 1e3:F3} ms median; whole frame with their bodies: {samples[samples.Length / 2] * 1e3:F3} ms median; goal ≤ 0.5 ms");
        Console.WriteLine($"  bytes allocated per frame: {bytes}; goal 0");
    }
}
