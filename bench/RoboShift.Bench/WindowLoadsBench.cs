using System.Diagnostics;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Bench;

/// <summary>
/// A long session in the window: the play scene (story level 3) restarted 200 times, each start drawn for a
/// fraction of a second. Prints the graphics copies the window keeps (meshes, textures, render targets, merged
/// batches) and the managed and native memory after the 40th and the 200th start; goal: all of them flat (the
/// copies of a scene left behind are freed a few frames after the switch, the minimap's old target with them).
/// Under the software renderer the card's memory is the process's own, so a leaked copy shows in the native
/// figure too. Needs a display (starts itself under xvfb-run otherwise).
/// </summary>
public static class WindowLoadsBench
{
    private const int Loads = 200, Settled = 40, FramesPerLoad = 12;

    /// <summary>The last frame, to see that the 200th start still draws its scene.</summary>
    private static readonly string Shot = Path.Combine(Path.GetTempPath(), "roboshift-windowloads.png");

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            DrawBench.RunUnderXvfb("windowloads", "1280x720x24");
            return;
        }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"windowloads: {Loads} starts of the play scene in the window (story level 3, 1280x720; load average {load} on {Environment.ProcessorCount} processors)");
        using var world = new World(new WorldOptions { Seed = 1, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 3 });
        world.Scenes.StartWith(GamePlayScene.Name);

        int loads = 1;
        Sample atSettled = default, atEnd = default;
        var watch = Stopwatch.StartNew();
        DesktopHost.Run(world, new DesktopOptions
        {
            TargetFps = 0, MaxFrames = Loads * FramesPerLoad, Log = _ => { }, ScreenshotPath = Shot,
            OnFrame = s =>
            {
                if (s.Frame % FramesPerLoad != 0) return;
                // The last frame of this start: the copies the previous one left behind are long gone.
                if (loads == Settled || loads == Loads || loads % 40 == 0)
                {
                    var m = Measure(s);
                    Console.WriteLine($"    after start {loads}: {m}");
                    if (loads == Settled) atSettled = m;
                    if (loads == Loads) atEnd = m;
                }
                if (loads < Loads) { world.Scenes.LoadScene(GamePlayScene.Name); loads++; }
            },
        });
        if (loads < Loads) { Console.WriteLine($"  the window closed early, after start {loads}"); return; }
        Console.WriteLine($"  {Loads} starts in {watch.Elapsed.TotalSeconds:F0} s; world errors: {world.ErrorCount}; the last frame is {Shot}");
        Console.WriteLine($"  graphics copies after start {Settled} -> {Loads}: meshes {atSettled.Meshes} -> {atEnd.Meshes}, textures {atSettled.Textures} -> {atEnd.Textures}, " +
                          $"render targets {atSettled.Targets} -> {atEnd.Targets}, merged batches {atSettled.Merged} -> {atEnd.Merged}; goal: no growth");
        Console.WriteLine($"  managed heap {Mb(atSettled.Managed)} -> {Mb(atEnd.Managed)} ({Change(atSettled.Managed, atEnd.Managed)}), " +
                          $"native {Mb(atSettled.Native)} -> {Mb(atEnd.Native)} ({Change(atSettled.Native, atEnd.Native)}); goal within 5 %");
    }

    private readonly record struct Sample(int Meshes, int Textures, int Targets, int Merged, long Managed, long Native)
    {
        public override string ToString() =>
            $"{Meshes} meshes, {Textures} textures, {Targets} render targets, {Merged} merged batches; managed {Mb(Managed)}, native {Mb(Native)}";
    }

    private static Sample Measure(FrameStats s)
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        long managed = GC.GetTotalMemory(true);
        var info = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        return new Sample(s.GpuMeshes, s.GpuTextures, s.GpuTargets, s.MergedBatches, managed, self.PrivateMemorySize64 - info.TotalCommittedBytes);
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):F1} MB";

    private static string Change(long from, long to) => $"{(to - from) * 100.0 / Math.Max(1, from):+0.0;-0.0;0.0} %";
}
