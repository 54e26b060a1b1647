/*
 * Checks how the mech's camera reacts when something stands in its way, either a wall behind the
 * mech or a signal head hanging in the near foreground. Each test builds a world by hand, sets the
 * camera's target and offset, and then calls world.Step directly at 60 steps a second. The camera
 * moves over many steps, so results are read only after it has had time to settle.
 */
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
        // The wall is 0.5 thick, so its face towards the mech is at z = -1.75, while the hull, 3
        // deep, ends at -1.5. That leaves 0.25 for the camera.
        wall.Transform.Position = new Vector3(0f, 10f, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 20f, 0.5f);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.True(cam.Obstructed);
        Assert.True(cam.TargetHidden);
        Assert.False(drawn.Enabled);

        wall.SetActive(false);
        // Three seconds, against half a second for coming in, give the camera time to move back
        // out until it is clear of the hull.
        for (int i = 0; i < 180; i++) world.Step(1f / 60f);
        Assert.False(cam.TargetHidden);
        Assert.True(drawn.Enabled);
    }

    /// <summary>
    /// Each row becomes the three arguments of the test below; the text also serves as the head's
    /// object name.
    /// </summary>
    public static TheoryData<string, Vector3, bool> HangingHeads => new()
    {
        // what, where a signal head hangs (the mech at the origin, its camera 8.5 up and 14 behind), whether the
        // camera comes in for it
        { "under the camera, below its line to the hull", new(0f, 5.8f, -9.5f), true },
        { "down the street ahead, far off", new(0f, 6f, 20f), false },
        { "off to the side of the street", new(9f, 5.8f, -9.5f), false },
    };

    [Theory]
    [MemberData(nameof(HangingHeads))]
    public void ASignalHeadInTheLowerForegroundBringsTheMechCameraInUntilItIsOutOfTheNearView(string what, Vector3 at, bool pulls)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        var city = new GameObject(world, "City");
        var head = new GameObject(world, what, city.Transform);
        head.Transform.Position = at;
        head.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.4f);
        var drawn = head.AddComponent<MeshRenderer>();
        // Marked, placed and scaled before Gather is called on the city. The head has a renderer
        // but no collider, so a physics query alone would not find it.
        drawn.IsStatic = true;
        ViewBlockers.Gather(world, city);
        var mech = new GameObject(world, "Mech");
        var cameraGo = new GameObject(world, "Mech Camera", mech.Transform);
        var view = cameraGo.AddComponent<Camera>();
        var cam = cameraGo.AddComponent<MechCamera>();
        cam.Target = mech.Transform;
        cam.Offset = new Vector3(0f, 8.5f, -14f);
        cam.LookAhead = new Vector3(0f, 2.5f, 14f);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        // Not on the line from the hull: nothing in the way of the mech itself.
        Assert.True(CameraPullIn.ClearDistance(world, new Vector3(0f, cam.PivotHeight, 0f), Vector3.Normalize(new Vector3(0f, 5f, -14f)), 14.8f, 0.35f, mech.Transform) > 14.7f);
        // The direct line to the camera was just found clear for nearly its full length, so being
        // obstructed here can come only from the head in the foreground.
        Assert.Equal(pulls, cam.Obstructed);
        var (min, max) = drawn.WorldBounds();
        float aspect = world.Input.ScreenSize.X / world.Input.ScreenSize.Y;
        var eye = cameraGo.Transform.Position;
        // Distance is taken to the centre of the head's box. A head that is visible but far, or
        // near but out of view, passes; only both together fail.
        bool near = Vector3.Distance(eye, (min + max) * 0.5f) < cam.NearView;
        Assert.False(near && view.SeesBox(min, max, aspect), $"the head at {at} fills the near view of the camera at {eye}");
    }
}
