using System.Diagnostics;
using System.Numerics;
using RoboShift.Game;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Bench;

/// <summary>Frame cost of the play scene on the headless host: the city, the interface and the level
/// controllers of a story level after OK, with 50 idle scripted objects (an update each, as enemies waiting
/// for the player would have), and the bytes a steady frame allocates.</summary>
public static class PlaySceneBench
{
    /// <summary>An object that looks for the player each frame and finds it too far to act.</summary>
    private sealed class IdleScript : Behaviour
    {
        public float range = 5f;
        public int checks;

        public override void Update()
        {
            var player = GameManager.instance?.activePlayer;
            if (player == null) return;
            if (Vector3.DistanceSquared(player.Transform.Position, Transform.Position) < range * range) checks++;
        }
    }

    public static void Run()
    {
        Console.WriteLine("playscene: one frame of \"GamePlay\" (story level 3 after OK, city, HUD, 50 idle scripted objects)");
        using var world = new World(new WorldOptions { Seed = 1, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 3 });
        var host = new HeadlessHost(world);
        var build = Stopwatch.StartNew();
        world.Scenes.StartWith(GamePlayScene.Name);
        host.Frame();
        build.Stop();
        GameManager.instance!.okButton!.GetComponent<Button>()!.Click();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject(world, "Idle " + i);
            go.Transform.Position = new Vector3(-200 + i * 8, 0, 200);
            go.AddComponent<IdleScript>();
        }
        host.RunFrames(3000); // past every timed step of the start, JIT settled

        const int frames = 5000;
        var samples = new double[7];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < samples.Length; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Frame();
            samples[s] = sw.Elapsed.TotalSeconds / frames;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames * samples.Length);
        Array.Sort(samples);
        Console.WriteLine($"  scene built in {build.Elapsed.TotalMilliseconds:F0} ms: {world.ObjectCount} objects");
        Console.WriteLine($"  frame: {samples[samples.Length / 2] * 1e3:F3} ms median (best {samples[0] * 1e3:F3} ms, worst {samples[^1] * 1e3:F3} ms); goal ≤ 1 ms");
        Console.WriteLine($"  bytes allocated per steady frame: {bytes}; goal 0");
    }
}
