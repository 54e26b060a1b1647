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

    /// <summary>A car 4.2 long, its drawn body, and a camera pulled in toward a point 1.2 over its middle, hiding
    /// the car when within half a metre of its body.</summary>
    private static (GameObject Car, MeshRenderer Drawn, GameObject Camera, CameraPullIn Pull) Car(World world)
    {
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
        return (car, drawn, camera, pull);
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
        var (car, drawn, camera, pull) = Car(world);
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

    /// <summary>A car 4.2 long backed up to a wall as high as the city's edge (7 m), or into a corner of two:
    /// the camera swings up over the car and looks down on it from well out, in neither the car nor a wall, the
    /// car shown and in plain view; with the walls gone it swings back down behind the car.</summary>
    [Theory]
    [InlineData(2.3f, false)]
    [InlineData(2.3f, true)]
    [InlineData(3.5f, false)]
    public void BackedUpToAHighWallTheCarCameraRisesOverTheCarAndKeepsItInView(float wallBehind, bool corner)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var (car, drawn, camera, pull) = Car(world);
        pull.RiseUpTo = 80f;
        GameObject Wall(Vector3 at, Vector3 size)
        {
            var w = new GameObject(world, "Wall");
            w.Transform.Position = at;
            w.AddComponent<BoxCollider>().Size = size;
            return w;
        }
        var walls = new List<GameObject> { Wall(new Vector3(0f, 3.5f, -wallBehind - 1f), new Vector3(40f, 7f, 2f)) };
        if (corner) walls.Add(Wall(new Vector3(2.5f, 3.5f, 0f), new Vector3(2f, 7f, 40f)));
        var follow = new Vector3(0f, 3.4f, -9.5f);
        var pivot = new Vector3(0f, 1.2f, 0f);
        float want = Vector3.Distance(follow, pivot);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                camera.Transform.Position = follow; // the chase's own place, looking at the car
                camera.Transform.LookAt(pivot);
                world.Step(1f / 60f);
            }
        }
        Frames(60);
        var at = camera.Transform.Position;
        Assert.True(Vector3.Distance(at, pivot) >= want * pull.RiseBelow, $"it stands {Vector3.Distance(at, pivot):0.0} m out of {want:0.0}");
        Assert.True(pull.Rise > 0f, "it swings up");
        foreach (var w in walls)
        {
            var (lo, hi) = w.GetComponent<BoxCollider>()!.Bounds;
            Assert.False(at.X > lo.X && at.X < hi.X && at.Y > lo.Y && at.Y < hi.Y && at.Z > lo.Z && at.Z < hi.Z, $"in a wall at {at}");
        }
        Assert.False(pull.TargetHidden);
        Assert.True(drawn.Enabled);
        Assert.True(CameraPullIn.LineClear(world, new Vector3(0f, 0.3f, 0f), at, car.Transform), "the car is in plain view");
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(pivot - at)) > 0.99f, "it looks at the car");

        foreach (var w in walls) w.SetActive(false);
        Frames(240);
        Assert.Equal(0f, pull.Rise);
        Assert.True(Vector3.Distance(camera.Transform.Position, follow) < 0.05f, $"back behind at {camera.Transform.Position}");
    }
}
