using System.Diagnostics;
using RoboShift.Game;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;

namespace RoboShift.Bench;

/// <summary>A long session in one process: the play scene (story level 3, several thousand objects) is loaded
/// 200 times in one world, each time left for an empty scene. Prints the unload cost (the frame that leaves the
/// play scene for the empty one) and the managed and native memory after the 40th and the 200th load; goals:
/// unload ≤ 5 ms, both memories flat within 5 %.</summary>
public static class LoadsBench
{
    private const string Empty = "Bench Empty";

    public static void Run()
    {
        // Memory is compared from the 40th load on: by then tiered compilation has promoted the scene's code.
        const int loads = 200, settled = 40;
        Console.WriteLine($"loads: {loads} play-scene loads and unloads in one world (story level 3)");
        using var world = new World(new WorldOptions { Seed = 1, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 3 });
        world.Scenes.Register(Empty, w => new GameObject(w, "Nothing"));
        var host = new HeadlessHost(world);
        world.Scenes.StartWith(GamePlayScene.Name);
        host.Frame();

        var unloadMs = new double[loads];
        var build = new Stopwatch();
        int objects = 0;
        (long Managed, long Native) atSettled = default, atEnd = default;
        var sw = new Stopwatch();
        for (int i = 0; i < loads; i++)
        {
            host.RunFrames(30); // the level starts: controllers wake, the first timed steps run
            objects = world.ObjectCount;
            world.Scenes.LoadScene(Empty);
            sw.Restart();
            host.Frame(); // the switch ends this frame: the play scene goes, the empty one is built
            sw.Stop();
            unloadMs[i] = sw.Elapsed.TotalMilliseconds;
            world.Scenes.LoadScene(GamePlayScene.Name);
            build.Start();
            host.Frame();
            build.Stop();
            if (i == settled - 1) atSettled = Memory();
            if ((i + 1) % 40 == 0)
            {
                var m = Memory();
                Console.WriteLine($"    after load {i + 1}: managed {Mb(m.Managed)}, native {Mb(m.Native)}");
            }
        }
        atEnd = Memory();

        var steady = unloadMs[settled..];
        Array.Sort(steady);
        Console.WriteLine($"  play scene: {objects} objects; built in {build.Elapsed.TotalMilliseconds / loads:F1} ms on average");
        Console.WriteLine($"  unload: {steady[steady.Length / 2]:F2} ms median, {steady[(int)(steady.Length * 0.95)]:F2} ms 95th percentile, first {unloadMs[0]:F2} ms; goal ≤ 5 ms");
        Console.WriteLine($"  managed heap after load {settled}: {Mb(atSettled.Managed)}, after load {loads}: {Mb(atEnd.Managed)} ({Change(atSettled.Managed, atEnd.Managed)}); goal within 5 %");
        Console.WriteLine($"  native (private bytes less the managed heap) after load {settled}: {Mb(atSettled.Native)}, after load {loads}: {Mb(atEnd.Native)} ({Change(atSettled.Native, atEnd.Native)}); goal within 5 %");
        Console.WriteLine($"  world errors: {world.ErrorCount} (a load that fails part-way would make the figures meaningless)");
    }

    private static (long Managed, long Native) Memory()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        long managed = GC.GetTotalMemory(true);
        var info = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        long native = self.PrivateMemorySize64 - info.TotalCommittedBytes;
        return (managed, native);
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):F1} MB";

    private static string Change(long from, long to) => $"{(to - from) * 100.0 / Math.Max(1, from):+0.0;-0.0;0.0} %";
}
