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

        const int frames = 2000;
        var samples = new double[7];
        var each = new long[frames * samples.Length];
        long bytes = 0;
        int low = int.MaxValue;
        for (int s = 0; s < samples.Length; s++)
        {
            gm.playerHealth = 1e9f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            long last = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                host.Frame();
                long now = Stopwatch.GetTimestamp();
                each[s * frames + i] = now - last;
                last = now;
            }
            samples[s] = sw.Elapsed.TotalSeconds / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            low = Math.Min(low, Math.Min(traffic.Drivers.Count, Math.Min(traffic.Walkers.Count * 36 / 24, traffic.enemyCount * 36 / 15)));
        }
        Array.Sort(samples);
        // The robot cars among the enemies drive with the traffic but are counted as enemies, not vehicles.
        int trafficCars = traffic.Drivers.Count(d => !d.stays);
        Console.WriteLine($"  alive at the end: {trafficCars} traffic vehicles (counted {traffic.vehicleCount}, cap {traffic.maxVehicles}; " +
                          $"{traffic.Drivers.Count - trafficCars} robot cars among the enemies), {traffic.Walkers.Count} pedestrians, " +
                          $"{traffic.enemyCount} enemies ({traffic.enemiesGone} fell while measuring)");
        Console.WriteLine($"  frame: {samples[samples.Length / 2] * 1e3:F3} ms median (best {samples[0] * 1e3:F3}, worst {samples[^1] * 1e3:F3}); goal ≤ 0.3 ms");
        Spread("  each frame", each);
        Console.WriteLine($"  bytes allocated per frame: {bytes / (frames * samples.Length)} (enemies dying and coming include their objects); goal 0 when steady");
        Steady(host, gm);
    }

    /// <summary>Median, 99th percentile and slowest of frame times in stopwatch ticks; a spike is a frame far
    /// slower than the median.</summary>
    internal static void Spread(string label, long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        double ms(long t) => t * 1e3 / Stopwatch.Frequency;
        double median = ms(sorted[sorted.Length / 2]), p99 = ms(sorted[(int)(sorted.Length * 0.99)]);
        Console.WriteLine($"{label}: {median:F3} ms median, 99th percentile {p99:F3} ({p99 / median:F2}x the median; goal ≤ 2x), slowest {ms(sorted[^1]):F3}, {sorted.Count(t => ms(t) > 2 * median)} of {sorted.Length} over 2x");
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
        const int frames = 600;
        gm.playerHealth = 1e9f;
        long reused = world.CopiesReused, built = world.ObjectsCreated;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Frame();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  bytes per steady frame (no spawns, the enemies firing: {world.CopiesReused - reused} shots and effects from their pools, " +
                          $"{world.ObjectsCreated - built} objects built): {used / (double)frames:F1}; goal 0");
        // Without the enemies: what the city itself costs.
        foreach (var e in world.FindGameObjectsWithTag(CombatTags.Enemy)) e.SetActive(false);
        host.RunSeconds(2f);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Frame();
        Console.WriteLine($"  bytes per steady frame without the enemies (traffic, pedestrians, HUD): {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1}");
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
