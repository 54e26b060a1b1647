using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Kits;

public class CameraPullInTests
{
    private static (World World, GameObject Target, GameObject Camera) Rig()
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var target = new GameObject(world, "Target");
        target.Transform.Position = new Vector3(0f, 10f, 0f);
        var body = new GameObject(world, "Body", target.Transform);
        body.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        var rotor = new GameObject(world, "Rotor", target.Transform);
        rotor.AddComponent<MeshRenderer>().Enabled = false; // kept off by its owner
        var camera = new GameObject(world, "Camera");
        return (world, target, camera);
    }

    [Fact]
    public void PulledInRightUpToItsTargetTheCameraHidesItAndShowsItAgainOnceBackOut()
    {
        var (world, target, camera) = Rig();
        camera.Transform.Position = target.Transform.Position + new Vector3(0f, 0f, -10f);
        var pull = camera.AddComponent<CameraPullIn>();
        pull.Target = target.Transform;
        pull.LookHeight = 0f;
        pull.HideTargetWithin = 3f;
        var body = target.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        var rotor = target.Transform.Find("Rotor")!.GameObject.GetComponent<MeshRenderer>()!;
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = target.Transform.Position + new Vector3(0f, 0f, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.5f);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                camera.Transform.Position = target.Transform.Position + new Vector3(0f, 0f, -10f); // the follow's own place
                world.Step(1f / 60f);
            }
        }
        Frames(5);
        Assert.True(pull.Obstructed);
        Assert.True(pull.CurrentDistance < 3f);
        Assert.True(pull.TargetHidden);
        Assert.False(body.Enabled);

        wall.SetActive(false);
        Frames(120);
        Assert.False(pull.TargetHidden);
        Assert.True(body.Enabled);
        Assert.False(rotor.Enabled, "what was off before stays off");

        wall.SetActive(true);
        Frames(5);
        Assert.False(body.Enabled);
        camera.SetActive(false); // the camera handed over to another: the target is seen again
        Assert.True(body.Enabled);
    }

    /// <summary>A car 4.2 long with its camera 10 behind; a wall behind it at the given distance from its middle.</summary>
    [Theory]
    // Backed right up to a wall, the camera would stand in the car's boot: the car is hidden.
    [InlineData(2.3f, true)]
    [InlineData(2.6f, true)]
    // Pulled in, but well clear of the car: it stays in view.
    [InlineData(4.5f, false)]
    public void PulledInIntoTheBodyOfWhatItFollowsTheCameraHidesItOnlyThen(float wallBehind, bool hidden)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var car = new GameObject(world, "Car");
        var body = new GameObject(world, "Body", car.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        body.Transform.LocalScale = new Vector3(1.8f, 1.2f, 4.2f);
        var drawn = body.AddComponent<MeshRenderer>();
        var camera = new GameObject(world, "Camera");
        var pull = camera.AddComponent<CameraPullIn>();
        pull.Target = car.Transform;
        pull.LookHeight = 1.2f;
        pull.HideWithinBody = 0.5f;
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = new Vector3(0f, 5f, -wallBehind - 0.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 0.5f);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                camera.Transform.Position = new Vector3(0f, 3.4f, -10f); // the follow's own place
                world.Step(1f / 60f);
            }
        }
        Frames(10);
        Assert.True(pull.Obstructed);
        Assert.Equal(hidden, pull.TargetHidden);
        Assert.Equal(!hidden, drawn.Enabled);
        if (!hidden) return;
        wall.SetActive(false);
        Frames(120);
        Assert.False(pull.TargetHidden);
        Assert.True(drawn.Enabled);
    }
}
