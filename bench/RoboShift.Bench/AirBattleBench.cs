using System.Diagnostics;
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
/// the cost of one headless frame and the bytes a quiet frame allocates: one in which no object is made, nor
/// in the frame before (a new object's physics body is made at the next step).</summary>
public static class AirBattleBench
{
    private const int Batches = 7, BatchFrames = 300;

    public static void Run()
    {
        using var play = BenchLevel.Start(4, 20);
        var (world, host, gm, buildMs) = (play.World, play.Host, play.Gm, play.BuildMs);
        host.RunSeconds(6f); // the drone rises, the first wave and the drones close in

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
        var frameMs = new List<double>();
        long quietBytes = 0, quietFrames = 0, silentFrames = 0, bytes = 0;
        bool madeBefore = true;
        var watch = new Stopwatch();
        for (int b = 0; b < Batches; b++)
        {
            for (int f = 0; f < BatchFrames; f++)
            {
                gm.playerHealth = 1e9f; // the drone survives the whole fight
                long made = world.ObjectsCreated;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Frame();
                watch.Stop();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                frameMs.Add(watch.Elapsed.TotalMilliseconds);
                bytes += used;
                bool madeNow = world.ObjectsCreated != made;
                if (!madeNow && !madeBefore) { quietFrames++; quietBytes += used; if (used == 0) silentFrames++; }
                madeBefore = madeNow;
            }
        }
        frameMs.Sort();
        double median = frameMs[frameMs.Count / 2], p95 = frameMs[(int)(frameMs.Count * 0.95)];
        Console.WriteLine($"airbattle: {what}: {median:F3} ms per frame (median of {frameMs.Count}), 95th percentile {p95:F3} ms, worst {frameMs[^1]:F3} ms; goal ≤ 1 ms");
        // What a quiet frame still allocates is paid once per new thing: a bullet's physics body the first time
        // it touches something, or the first hit on a kind of object; the share of quiet frames that allocate
        // nothing at all tells whether any steady per-frame cost is left.
        Console.WriteLine($"airbattle:   {(quietFrames > 0 ? quietBytes / (double)quietFrames : 0):F1} bytes per quiet frame ({quietFrames} frames; goal 0), " +
                          $"{(quietFrames > 0 ? 100.0 * silentFrames / quietFrames : 0):F1}% of them allocate nothing; {bytes / (double)frameMs.Count:F1} bytes per frame over all");
    }
}
