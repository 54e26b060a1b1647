/*
 * Measures the desktop window's drawing speed and the start-up time of the built game. Run first
 * makes sure there is a display, otherwise it hands over to a child process under xvfb-run and
 * returns. With a display it calls Measure twice, for moving and for static boxes, each in its own
 * world whose scene is the gallery plus AddBoxes, and collects figures from the host's per-frame
 * callback. ColdStart then launches the executable several times and reads the first-frame time
 * from its error output. RunUnderXvfb is public because another benchmark starts itself again
 * through it.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Bench;

/// <summary>
/// Window drawing speed: the gallery plus 2,000 lit boxes at 1280×720, frames per second with the frame cap
/// off (boxes that move each frame, drawn instanced; then static boxes, merged), the bytes a steady frame
/// allocates, and the cold start of the built executable to its first drawn frame. Needs a display: without
/// one it starts itself again under xvfb-run.
/// </summary>
public static partial class DrawBench
{
    /// <summary>
    /// Measured is also the divisor of the printed averages, so it must match the number of frames
    /// summed after WarmUp.
    /// </summary>
    private const int Boxes = 2000, WarmUp = 60, Measured = 300;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            RunUnderXvfb();
            return;
        }
        // The software renderer shares the processor: say how busy the machine was.
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"draw: window drawing (gallery + 2,000 lit boxes, 1280x720; load average {load} on {Environment.ProcessorCount} processors)");
        Measure(moving: true);
        Measure(moving: false);
        ColdStart();
    }

    private static void RunUnderXvfb() => RunUnderXvfb("draw", "1280x720x24");

    /// <summary>Starts this benchmark program again under a virtual display of the given size.</summary>
    public static void RunUnderXvfb(string bench, string screen)
    {
        // Takes the first PATH folder that holds xvfb-run; an unset PATH gives null and ends in
        // the message below.
        string? xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            Console.WriteLine("draw: no display and no xvfb-run: install xvfb to run this benchmark");
            return;
        }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so "-screen 0 1280x720x24" reaches -s
        // whole without shell quoting. The -a option lets xvfb-run pick a free display number.
        foreach (var a in new[] { "-a", "-s", "-screen 0 " + screen, Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
        // Started through the dotnet host, the bench's own dll comes next.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") psi.ArgumentList.Add(typeof(DrawBench).Assembly.Location);
        // Must come last: what follows the program in xvfb-run's command line becomes that
        // program's own arguments.
        psi.ArgumentList.Add(bench);
        using var p = Process.Start(psi)!;
        // Output is not redirected, so the child prints to this console while the parent waits.
        p.WaitForExit();
    }

    private static void Measure(bool moving)
    {
        using var world = new World(new WorldOptions { Seed = 1, Log = _ => { } });
        GameBootstrap.Configure(world);
        world.Scenes.Register("DrawBench", w =>
        {
            GalleryScene.Build(w);
            AddBoxes(w, moving);
        });
        world.Scenes.StartWith("DrawBench");

        var frameWatch = new Stopwatch();
        double draw = 0, step = 0;
        long allocated = 0;
        long lastAlloc = 0;
        int calls = 0, instances = 0;
        DesktopHost.Run(world, new DesktopOptions
        {
            Width = 1280, Height = 720, TargetFps = 0, MaxFrames = WarmUp + Measured, Log = _ => { },
            OnFrame = s =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                // Started in the callback of the last warm-up frame, so the clock covers the
                // frames after it.
                if (s.Frame == WarmUp) frameWatch.Start();
                if (s.Frame > WarmUp)
                {
                    draw += s.DrawMs; step += s.StepMs;
                    // The difference between two callbacks, so it counts what this thread
                    // allocated over one whole frame, not just while drawing.
                    allocated += now - lastAlloc;
                    calls = s.DrawCalls; instances = s.Instances;
                }
                // Updated during warm-up too; otherwise the first measured frame would be charged
                // with everything allocated before it.
                lastAlloc = now;
            },
        });
        frameWatch.Stop();
        double fps = Measured / frameWatch.Elapsed.TotalSeconds;
        Console.WriteLine($"  {(moving ? "moving boxes (instanced)" : "static boxes (merged)  ")}: {fps,6:0.0} fps, draw {draw / Measured:0.00} ms, " +
                          $"step {step / Measured:0.00} ms per frame, {calls} instanced calls for {instances} instances, {allocated / (double)Measured:0} bytes allocated per frame");
    }

    private static void AddBoxes(World world, bool moving)
    {
        // The fixed seed, and the same number of draws whether or not the boxes move, give both
        // measurements an identical layout.
        var rnd = new Random(5);
        var mats = new Material[8];
        // Eight shared materials, 250 boxes each; i / 7 runs from 0 to 1, so the first and last
        // take the two end colours exactly.
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material($"bench {i}", Color.Lerp(new Color(0.9f, 0.5f, 0.3f), new Color(0.3f, 0.6f, 0.95f), i / 7f));
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject(world, $"BenchBox{i}");
            // The upper bound of Next is exclusive: heights run from 0.5 to 3.0 in steps of 0.5,
            // and depth from 14 to 99.
            go.Transform.Position = new Vector3(rnd.Next(-60, 60), rnd.Next(0, 6) * 0.5f + 0.5f, rnd.Next(14, 100));
            go.Transform.LocalScale = new Vector3(1f + rnd.Next(0, 3), 1f + rnd.Next(0, 4), 1f + rnd.Next(0, 3));
            var r = go.AddComponent<MeshRenderer>();
            r.Material = mats[i % mats.Length];
            r.IsStatic = !moving;
            // Speeds repeat over seven values, from 20 to 80 degrees per second.
            if (moving) go.AddComponent<GalleryScene.Turntable>().DegreesPerSecond = 20f + i % 7 * 10f;
        }
    }

    /// <summary>
    /// Has to match the wording the executable writes to standard error, or ColdStart finds no
    /// times.
    /// </summary>
    [GeneratedRegex(@"first frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrame();

    private static void ColdStart()
    {
        string? exe = FindExecutable();
        if (exe == null)
        {
            Console.WriteLine("  cold start: build the executable first (dotnet build -c Release src/RoboShift)");
            return;
        }
        var times = new List<int>();
        for (int run = 0; run < 5; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { exe, "--scene", "Gallery", "--frames", "2", "--data-dir", Path.GetTempPath() }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child blocked on a full error pipe would never
            // exit.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(err);
            // A run without the expected line is left out, so the median may rest on fewer than
            // five runs; the count is printed.
            if (m.Success) times.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        if (times.Count == 0) { Console.WriteLine("  cold start: the executable reported no first frame"); return; }
        times.Sort();
        // Two steps up from bin/Release/net10.0/RoboShift.dll is the configuration folder, so this
        // prints "Release" or "Debug".
        Console.WriteLine($"  cold start to the first drawn frame ({Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(exe)))} build): " +
                          $"median {times[times.Count / 2]} ms, best {times[0]} ms over {times.Count} runs");
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding RoboShift.slnx and prefers a Release
    /// build over Debug, whichever is newer. The search ends at that folder: with no build there
    /// the result is null.
    /// </summary>
    private static string? FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "RoboShift.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var p = Path.Combine(dir.FullName, "src", "RoboShift", "bin", config, "net10.0", "RoboShift.dll");
                if (File.Exists(p)) return p;
            }
            return null;
        }
        return null;
    }
}
