using System.Diagnostics;
using RoboShift.Desktop;
using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.scenes;
using RoboShift.Game.combat;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Bench;

/// <summary>
/// The game's frame against the same frame drawn by bare window-library calls, in one window and one run: the
/// game plays (the bot fighting), and every so often one of its frames is recorded call by call and drawn again
/// through those calls alone, a block of bare frames between blocks of game frames, so both meet the same load.
/// Prints game and bare frame times (wall clock and processor time over every thread) and their ratio, for
/// story mission 15 and Battle Zone at its caps, at 1280×720 and 1920×1080. Needs a display (starts itself
/// under xvfb-run otherwise).
/// </summary>
public static class FrameBench
{
    private const int WarmUp = 150, Rounds = 8, GameBlock = 50, BareBlock = 50;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            DrawBench.RunUnderXvfb("frame", "1920x1080x24");
            return;
        }
        Console.WriteLine($"frame: the game's frame against the same frame in bare library calls (load average {Load()} on {Environment.ProcessorCount} processors)");
        // ROBOSHIFT_FRAME_CASE="Battle Zone 1920" measures only the cases whose name and width hold every word.
        var only = (Environment.GetEnvironmentVariable("ROBOSHIFT_FRAME_CASE") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool Wanted(string what, int w) => only.All(word => $"{what} {w}".Contains(word, StringComparison.OrdinalIgnoreCase));
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            if (Wanted("story mission 15", w)) Measure("story mission 15", w, h, new LaunchOptions { Mode = 1, Level = 15, Robot = 0, Autoplay = true }, battleZone: false);
            if (Wanted("Battle Zone at its caps", w)) Measure("Battle Zone at its caps", w, h, new LaunchOptions { Mode = 2, Robot = 0, Autoplay = true, Seconds = 100000f }, battleZone: true);
        }
        Console.WriteLine($"  (load average {Load()} at the end)");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    private static void Measure(string what, int width, int height, LaunchOptions launch, bool battleZone)
    {
        using var world = new World(new WorldOptions { Seed = 3, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, launch);
        var session = new AutoplaySession(world);
        session.Begin();
        var replay = new FrameReplay { BareFrames = BareBlock };
        var game = new List<double>(Rounds * GameBlock);
        var process = Process.GetCurrentProcess();
        TimeSpan gameCpu = TimeSpan.Zero, blockStart = TimeSpan.Zero;
        double gameThread = 0, threadStart = 0, step = 0, uploads = 0;
        int inBlock = 0, rounds = 0, calls = 0, meshDraws = 0;
        bool filled = false, pendingBare = false;
        var gameThreads = new Dictionary<string, double>();
        var bareThreads = new Dictionary<string, double>();
        Dictionary<string, double> blockThreads = new(), bareStart = new();
        // The bare block's own edges, so its threads' time holds nothing of the game frames around it.
        replay.OnBlock = begin =>
        {
            if (begin) bareStart = ThreadTimes.Snapshot();
            else ThreadTimes.AddDifference(bareThreads, bareStart, ThreadTimes.Snapshot());
        };
        var watch = new Stopwatch();
        var gameSpans = new List<(long Start, long End)>();
        long gameSpanStart = 0;
        DesktopHost.Run(world, new DesktopOptions
        {
            Width = width, Height = height, TargetFps = 0, MaxFrames = WarmUp + Rounds * (GameBlock + 3) + 10, Log = _ => { },
            Replay = replay,
            BeforeStep = w =>
            {
                session.BeforeStep(w);
                if (!battleZone) return;
                // The robot takes the city's fire without falling, and the traffic starts at its cap.
                var gm = Live.Of(GameManager.instance, w);
                if (gm != null) gm.playerHealth = 1e9f;
                var traffic = TrafficManager.Of(w);
                if (traffic != null && !filled) { traffic.vehiclesAtStart = traffic.maxVehicles; filled = true; }
            },
            OnFrame = s =>
            {
                double ms = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                if (s.Frame < WarmUp || rounds >= Rounds) return;
                if (replay.LastCalls > 0) { calls = replay.LastCalls; meshDraws = replay.LastMeshDraws; }
                if (pendingBare)
                {
                    // The recorded frame: its bare block is drawn straight after this call, and the next interval
                    // holds that block, so neither is a game frame and the game's clocks start after both.
                    if (replay.LastBlockFrame != s.Frame - 1) return;
                    pendingBare = false;
                }
                if (inBlock == 0)
                {
                    gameSpanStart = Stopwatch.GetTimestamp();
                    process.Refresh(); blockStart = process.TotalProcessorTime; threadStart = ThreadClock.NowMs(); blockThreads = ThreadTimes.Snapshot();
                    inBlock = 1;
                    return;
                }
                game.Add(ms);
                step += s.StepMs;
                uploads += s.Uploads;
                inBlock++;
                // Blocks of alternately even and odd length, so half the recorded frames fall on a frame that
                // also redraws the minimap (it is redrawn every other frame).
                if (inBlock > GameBlock + (rounds & 1))
                {
                    gameSpans.Add((gameSpanStart, Stopwatch.GetTimestamp()));
                    process.Refresh();
                    gameCpu += process.TotalProcessorTime - blockStart;
                    gameThread += ThreadClock.NowMs() - threadStart;
                    ThreadTimes.AddDifference(gameThreads, blockThreads, ThreadTimes.Snapshot());
                    inBlock = 0;
                    rounds++;
                    // Record the next frame and draw it bare straight after.
                    replay.CaptureNext = true;
                    pendingBare = true;
                }
            },
        });
        if (game.Count == 0 || replay.BareMs.Count == 0) { Console.WriteLine($"  {what} {width}x{height}: the window closed early"); return; }
        // ROBOSHIFT_FRAME_MARKS=file: the blocks' spans (monotonic clock, ns) to line up with a profile.
        var marks = Environment.GetEnvironmentVariable("ROBOSHIFT_FRAME_MARKS");
        if (!string.IsNullOrEmpty(marks))
            File.AppendAllLines(marks, gameSpans.Select(s => $"game {s.Start} {s.End}").Concat(replay.BareSpans.Select(s => $"bare {s.Start} {s.End}")));
        int gameFrames = rounds * GameBlock + rounds / 2;
        double gameMedian = Median(game), bareMedian = Median(replay.BareMs);
        double gameCpuFrame = gameCpu.TotalMilliseconds / gameFrames;
        double bareCpuFrame = replay.BareProcessorTime.TotalMilliseconds / replay.BareMs.Count;
        double gameThreadFrame = gameThread / gameFrames, bareThreadFrame = replay.BareMainThreadMs / replay.BareMs.Count;
        Console.WriteLine($"  {what,-24} {width}x{height}: game {gameMedian:0.00} ms (99th {P99(game):0.00}), bare {bareMedian:0.00} ms (99th {P99(replay.BareMs):0.00}), " +
                          $"ratio {gameMedian / bareMedian:0.00}; processor per frame game {gameCpuFrame:0.00} ms, bare {bareCpuFrame:0.00} ms, ratio {gameCpuFrame / bareCpuFrame:0.00}; " +
                          $"main thread game {gameThreadFrame:0.00} ms (world step {step / gameFrames:0.00}), bare {bareThreadFrame:0.00} ms; " +
                          $"{uploads / gameFrames:0.0} uploads a frame; " +
                          $"{calls} library calls a frame, {meshDraws} of them mesh draws, {replay.RecordedWithTargets} of {replay.Recorded} recorded frames with the minimap");
        Console.WriteLine($"      processor ms per frame by thread, game: {ThreadTimes.Describe(gameThreads, gameFrames)}");
        Console.WriteLine($"      processor ms per frame by thread, bare: {ThreadTimes.Describe(bareThreads, replay.BareMs.Count)}");
    }

    private static double Median(List<double> v) { var s = v.ToArray(); Array.Sort(s); return s[s.Length / 2]; }
    private static double P99(List<double> v) { var s = v.ToArray(); Array.Sort(s); return s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]; }
}
