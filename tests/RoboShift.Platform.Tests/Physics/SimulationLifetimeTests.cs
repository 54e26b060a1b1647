using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

/// <summary>What the simulation holds follows the objects: a removed object's body, collider or volume leaves
/// it, and a scene left for another leaves nothing behind (over a long session a leftover would pile up and
/// still collide).</summary>
public class SimulationLifetimeTests
{
    private static GameObject Box(World w, string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(w, name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    private static (int Bodies, int Statics, int Volumes) Held(World world)
    {
        var p = world.Physics();
        return (p.BodyCount, p.StaticColliderCount, p.TriggerCount);
    }

    [Fact]
    public void RemovedObjectsAndALeftSceneLeaveNothingInTheSimulation()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        world.Scenes.Register("Yard", w =>
        {
            Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            Box(w, "Crate", new Vector3(0, 2, 0), Vector3.One).AddComponent<Rigidbody>();
            Box(w, "Barrel", new Vector3(3, 2, 0), Vector3.One).AddComponent<Rigidbody>();
            Box(w, "Volume", new Vector3(8, 1, 0), new Vector3(2, 2, 2), trigger: true);
        });
        world.Scenes.Register("Empty", w => new GameObject(w, "Nothing"));
        var host = new HeadlessHost(world, world.Time.FixedDeltaTime);
        world.Scenes.StartWith("Yard");
        host.RunFrames(5);
        // Two bodies; the ground and the body-less volume stand still (static); one volume.
        Assert.Equal((2, 2, 1), Held(world));

        world.Destroy(world.Find("Crate"));
        world.Destroy(world.Find("Volume"));
        host.Frame();
        Assert.Equal((1, 1, 0), Held(world));

        world.Scenes.LoadScene("Empty");
        host.Frame();
        Assert.Equal((0, 0, 0), Held(world));
    }
}
