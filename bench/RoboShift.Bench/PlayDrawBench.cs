using System.Diagnostics;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Bench;

/// <summary>
/// The play scene in the window while the bot fights story mission 15 (its largest soldier squad), uncapped:
/// frames per second, median and 99th-percentile frame time, the step and draw shares and the bytes a frame
/// allocates, at 1280×720 and 1920×1080, with and without the interface. Needs a display (starts itself
/// under xvfb-run otherwise, like the draw benchmark).
/// </summary>
public static class PlayDrawBench
{
    private const int WarmUp = 150, Measured = 400;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            DrawBench.RunUnderXvfb("playdraw", "1920x1080x24");
            return;
        }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"playdraw: story mission 15 in the window, the bot playing, uncapped (load average {load} on {Environment.ProcessorCount} processors)");
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            Measure(w, h, withInterface: true);
            Measure(w, h, withInterface: false);
        }
    }

    private static void Measure(int width, int height, bool withInterface)
    {
        using var world = new World(new WorldOptions { Seed = 3, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 15, Robot = 0, Autoplay = true });
        var session = new AutoplaySession(world);
        session.Begin();
        var frames = new List<double>(Measured);
        double step = 0, draw = 0;
        int calls = 0;
        long allocated = 0, lastAlloc = 0, steadyAllocated = 0, lastMade = 0, steadyStep = 0, steadyDraw = 0;
        int steadyFrames = 0;
        var watch = new Stopwatch();
        // The processor time of every thread (the software rasteriser's too): on a busy machine it moves far
        // less than the wall clock, so it is the figure to compare between runs.
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default, cpuEnd = default;
        DesktopHost.Run(world, new DesktopOptions
        {
            Width = width, Height = height, TargetFps = 0, MaxFrames = WarmUp + Measured, Log = _ => { },
            DrawInterface = withInterface, BeforeStep = session.BeforeStep,
            OnFrame = s =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (s.Frame == WarmUp) { process.Refresh(); cpuStart = process.TotalProcessorTime; }
                if (s.Frame > WarmUp)
                {
                    frames.Add(watch.Elapsed.TotalMilliseconds);
                    step += s.StepMs; draw += s.DrawMs;
                    calls = Math.Max(calls, s.DrawCalls);
                    allocated += now - lastAlloc;
                    // A steady frame built no object (shots come from their pools; arrivals and wrecks are built).
                    if (world.ObjectsCreated == lastMade)
                    {
                        steadyFrames++;
                        steadyAllocated += now - lastAlloc;
                        steadyStep += s.StepBytes;
                        steadyDraw += s.DrawBytes;
                    }
                }
                lastMade = world.ObjectsCreated;
                watch.Restart();
                lastAlloc = now;
            },
        });
        process.Refresh();
        cpuEnd = process.TotalProcessorTime;
        if (frames.Count == 0) { Console.WriteLine($"  {width}x{height}: the window closed early"); return; }
        frames.Sort();
        double median = frames[frames.Count / 2], p99 = frames[(int)(frames.Count * 0.99)];
        Console.WriteLine($"  {width}x{height} {(withInterface ? "with the interface   " : "without the interface")}: {1000.0 / frames.Average(),6:0.0} fps, " +
                          $"frame median {median:0.00} ms, 99th {p99:0.00} ms ({p99 / median:0.00}x), step {step / frames.Count:0.00} ms, draw {draw / frames.Count:0.00} ms, " +
                          $"processor {(cpuEnd - cpuStart).TotalMilliseconds / frames.Count:0.00} ms, {allocated / (double)frames.Count:0} bytes allocated per frame " +
                          $"({(steadyFrames > 0 ? steadyAllocated / (double)steadyFrames : 0):0} in the {steadyFrames} steady ones: step {(steadyFrames > 0 ? steadyStep / (double)steadyFrames : 0):0.0}, " +
                          $"drawing {(steadyFrames > 0 ? steadyDraw / (double)steadyFrames : 0):0.0}), at most {calls} 3D draw calls");
    }
}
