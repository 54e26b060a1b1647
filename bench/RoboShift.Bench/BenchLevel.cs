using System.Diagnostics;
using RoboShift.Game;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>A level's play scene as the fight benches start it: a seeded headless world with a store of its
/// own, the scene built by its first frame, and the instruction panel's OK pressed two frames later. Dispose
/// it to free the world.</summary>
public sealed class BenchLevel : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public GameManager Gm { get; }
    /// <summary>How long starting the scene and its first frame took.</summary>
    public double BuildMs { get; }

    private BenchLevel(World world, HeadlessHost host, GameManager gm, double buildMs)
    {
        World = world;
        Host = host;
        Gm = gm;
        BuildMs = buildMs;
    }

    public static BenchLevel Start(int mode, int level, int seed = 3)
    {
        var world = new World(new WorldOptions { Seed = seed, Settings = new MemorySettingsStore(), Log = _ => { } });
        try
        {
            GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Robot = 0 });
            var host = new HeadlessHost(world);
            var build = Stopwatch.StartNew();
            world.Scenes.StartWith(GamePlayScene.Name);
            host.Frame();
            double buildMs = build.Elapsed.TotalMilliseconds;
            var gm = GameManager.instance!;
            host.RunFrames(2);
            gm.okButton!.GetComponent<Button>()!.Click();
            return new BenchLevel(world, host, gm, buildMs);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    public void Dispose() => World.Dispose();
}
