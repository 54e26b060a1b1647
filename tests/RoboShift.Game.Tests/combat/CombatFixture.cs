using System.Numerics;
using RoboShift.Game;
using RoboShift.Game.combat;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.combat;

/// <summary>A bare world with the game's services (mode, level, robot) and no scene: soldiers, spawners and
/// volumes are put in by hand, as a scene builder would, and time is stepped on the headless host.</summary>
internal sealed class CombatWorld : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public MemorySettingsStore Settings { get; } = new();
    public readonly List<string> Log = new();

    public CombatWorld(int mode = 1, int level = 1, int robot = 0, int seed = 7)
    {
        World = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = seed, Settings = Settings, Log = Log.Add });
        GameBootstrap.Configure(World, new LaunchOptions { Mode = mode, Level = level, Robot = robot });
        Settings.SetInt("CurrentLevel", level);
        Host = new HeadlessHost(World);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => World.Dispose();

    public GameObject Spawn(Prefab template, Vector3 at) => World.Instantiate(template, at, Quaternion.Identity);

    public Enemy_Controller Soldier(Vector3 at, Prefab? template = null) =>
        Spawn(template ?? SoldierTemplates.Rifleman, at).GetComponent<Enemy_Controller>()!;

    /// <summary>An object tagged "Player" with a kinematic body and a capsule, standing at <paramref name="at"/>.</summary>
    public GameObject Player(Vector3 at)
    {
        var go = new GameObject(World, "Player") { Tag = Tags.Player };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        return go;
    }

    public GameObject Box(string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var go = new GameObject(World, name);
        if (tag != null) go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Live enemy bullets in the world.</summary>
    public int Bullets => World.FindObjectsOfType<Bullet>().Length;
}
