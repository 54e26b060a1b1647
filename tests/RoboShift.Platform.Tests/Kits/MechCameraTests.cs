using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Kits;

public class MechCameraTests
{
    [Fact]
    public void BackedAgainstAWallTheMechCameraHidesTheHullItWouldStandInAndShowsItOnceClear()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var mech = new GameObject(world, "Mech");
        var hull = new GameObject(world, "Hull", mech.Transform);
        hull.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        hull.Transform.LocalScale = new Vector3(3f, 4f, 3f);
        var drawn = hull.AddComponent<MeshRenderer>();
        var cameraGo = new GameObject(world, "Mech Camera", mech.Transform);
        var cam = cameraGo.AddComponent<MechCamera>();
        cam.Target = mech.Transform;
        cam.Offset = new Vector3(0f, 8.5f, -14f);
        world.Step(1f / 60f);
        Assert.False(cam.TargetHidden);

        // A wall a step behind the hull's back: the camera's arm ends inside the hull.
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = new Vector3(0f, 10f, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 20f, 0.5f);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.True(cam.Obstructed);
        Assert.True(cam.TargetHidden);
        Assert.False(drawn.Enabled);

        wall.SetActive(false);
        for (int i = 0; i < 180; i++) world.Step(1f / 60f);
        Assert.False(cam.TargetHidden);
        Assert.True(drawn.Enabled);
    }
}
