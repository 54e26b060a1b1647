using System.Diagnostics;
using RoboShift.Game;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>The busiest Air Battle level (20: eight enemy drones and the largest soldier force) in the full play
/// scene: the player's drone hovers over the fight, flying on its kit with its camera and aim, while every
/// enemy is alive, closing in and firing at it. The cost of one headless frame, and the bytes a frame
/// allocates in frames that create no bullet. The drone does not fall and does not fire, so the fight lasts
/// the whole measurement.</summary>
public static class AirBattleBench
{
    private const int Batches = 7, BatchFrames = 300;

    public static void Run()
    {
        using var world = new World(new WorldOptions { Seed = 3, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 4, Level = 20, Robot = 0 });
        var host = new HeadlessHost(world);
        world.Scenes.StartWith(GamePlayScene.Name);
        var build = Stopwatch.StartNew();
        host.Frame();
        double buildMs = build.Elapsed.TotalMilliseconds;
        var gm = GameManager.instance!;
        host.RunFrames(2);
        gm.okButton!.GetComponent<Button>()!.Click();
        host.RunSeconds(6f); // the drone rises, the first wave and the drones close in

        var seen = new HashSet<Behaviour>();
        NewShots(world, seen);
        var frameMs = new List<double>();
        long bytes = 0, frames = 0, quietFrames = 0, quietBytes = 0, shotFrames = 0;
        int minSoldiers = int.MaxValue, minDrones = int.MaxValue;
        var watch = new Stopwatch();
        for (int b = 0; b < Batches; b++)
        {
            for (int f = 0; f < BatchFrames; f++)
            {
                gm.playerHealth = 1e9f; // the drone survives the whole fight
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Frame();
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(watch.Elapsed.TotalMilliseconds);
                bytes += used;
                frames++;
                if (NewShots(world, seen)) shotFrames++;
                else { quietFrames++; quietBytes += used; }
            }
            minSoldiers = Math.Min(minSoldiers, world.FindObjectsOfType<Enemy_Controller>().Length);
            minDrones = Math.Min(minDrones, world.FindObjectsOfType<DroneDamag>().Length);
        }
        frameMs.Sort();
        double median = frameMs[frameMs.Count / 2], p95 = frameMs[(int)(frameMs.Count * 0.95)];
        Console.WriteLine($"airbattle: Air Battle level 20, {minSoldiers}+ soldiers and {minDrones}+ enemy drones alive and firing at the flying drone (scene built in {buildMs:F0} ms)");
        Console.WriteLine($"airbattle: {median:F3} ms per frame (median of {frames}), 95th percentile {p95:F3} ms, worst {frameMs[^1]:F3} ms; goal ≤ 1 ms");
        Console.WriteLine($"airbattle: {(quietFrames > 0 ? quietBytes / (double)quietFrames : 0):F1} bytes per frame in frames that create no bullet ({quietFrames} frames; goal 0); " +
                          $"{bytes / (double)frames:F1} bytes per frame over all, shots leave in {shotFrames} frames");
    }

    private static readonly List<Bullet> bullets = new();

    /// <summary>Whether an enemy bullet appeared since the last look (outside the measured frame).</summary>
    private static bool NewShots(World world, HashSet<Behaviour> seen)
    {
        bullets.Clear();
        world.FindObjectsOfType(bullets);
        bool any = false;
        foreach (var b in bullets) any |= seen.Add(b);
        seen.RemoveWhere(b => !b.IsAlive);
        return any;
    }
}
