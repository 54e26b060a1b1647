/*
 * Checks that static scenery which is drawn but has no collider still holds a camera back. Each
 * test builds its scenery under a "City" object, hands that object to ViewBlockers.Gather and
 * steps the world before measuring. Two tests ask CameraPullIn.ClearDistance for the free length
 * of the arm directly; the last lets a MechCamera find the obstacle for itself.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Kits;

public class ViewBlockersTests
{
    private static World NewWorld() => new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });

    /// <summary>
    /// Static and without a collider is what makes a part count as a view blocker, so those are the
    /// defaults here; solid adds the collider that rules it out. The renderer is returned so that a
    /// caller can clear IsStatic before gathering.
    /// </summary>
    private static MeshRenderer Drawn(World world, Transform parent, string name, Vector3 at, Vector3 size, bool solid = false)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.IsStatic = true;
        if (solid) go.AddComponent<BoxCollider>();
        return r;
    }

    /// <summary>From a head 2 m up, the camera's arm runs 10 m back along −Z.</summary>
    private static readonly Vector3 Head = new(0f, 2f, 0f), Back = -Vector3.UnitZ;

    /// <summary>
    /// In the first row the slab is centred 6 back and 0.5 thick, so its near face is at 5.75;
    /// taking off the 0.35 given to ClearDistance and a further 0.05 leaves 5.35. The crown spans z
    /// from -3.5 to 1.5, so the head at z 0 starts inside it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Scenery => new()
    {
        // name, centre, size, the distance the camera gets (10 = all the way out)
        { "a signal head across the arm stops it in front", new(0f, 2f, -6f), new(2f, 2f, 0.5f), 6f - 0.25f - 0.35f - 0.05f },
        { "a crown the head stands in does not", new(0f, 2f, -1f), new(5f, 5f, 5f), 10f },
        { "a road marking is below any camera", new(0f, 0.02f, -6f), new(4f, 0.04f, 4f), 10f },
        { "a sign off to the side does not", new(4f, 2f, -6f), new(2f, 2f, 0.5f), 10f },
    };

    [Theory]
    [MemberData(nameof(Scenery))]
    public void TheWallSweepStopsAtDrawnOnlySceneryOnTheArm(string what, Vector3 at, Vector3 size, float expected)
    {
        using var world = NewWorld();
        var city = new GameObject(world, "City");
        Drawn(world, city.Transform, what, at, size);
        ViewBlockers.Gather(world, city);
        world.Step(1f / 60f);
        float clear = CameraPullIn.ClearDistance(world, Head, Back, 10f, 0.35f, null);
        Assert.Equal(expected, clear, 2);
    }

    [Fact]
    public void OnlyStaticDrawnPartsWithoutAColliderAreGatheredAndTheyCountOnlyWhileTheirSceneryStands()
    {
        using var world = NewWorld();
        var city = new GameObject(world, "City");
        Drawn(world, city.Transform, "Signal Head", new Vector3(0f, 2f, -6f), new Vector3(2f, 2f, 0.5f));
        // Both this wall and the passer-by stand beyond the 10 m arm, so they can change the count
        // but not the distance measured below.
        Drawn(world, city.Transform, "Wall", new Vector3(0f, 2f, -30f), new Vector3(2f, 2f, 0.5f), solid: true);
        Drawn(world, city.Transform, "Passer-by", new Vector3(0f, 2f, -40f), Vector3.One).IsStatic = false;
        var set = ViewBlockers.Gather(world, city);
        Assert.Equal(1, set.Count);
        world.Step(1f / 60f);
        Assert.True(CameraPullIn.ClearDistance(world, Head, Back, 10f, 0.35f, null) < 6f);

        city.SetActive(false);
        // Switching the city off is enough: nothing is gathered again and no step is run before
        // the arm is free to its full 10.
        Assert.Null(ViewBlockers.Of(world));
        Assert.Equal(10f, CameraPullIn.ClearDistance(world, Head, Back, 10f, 0.35f, null));
    }

    [Fact]
    public void TheMechCameraPullsInFrontOfWhatStandsBetweenItAndTheHull()
    {
        using var world = NewWorld();
        var mech = new GameObject(world, "Mech");
        var cameraGo = new GameObject(world, "Mech Camera", mech.Transform);
        var cam = cameraGo.AddComponent<MechCamera>();
        cam.Target = mech.Transform;
        cam.Offset = new Vector3(0f, 8.5f, -14f);
        world.Step(1f / 60f);
        Assert.False(cam.Obstructed);
        // Measured before any scenery exists, as the full arm length that the pulled-in distance
        // is compared with.
        float outDistance = Vector3.Distance(cameraGo.Transform.Position, mech.Transform.Position + new Vector3(0f, cam.PivotHeight, 0f));

        var city = new GameObject(world, "City");
        Drawn(world, city.Transform, "Signal Head", new Vector3(0f, 6f, -8f), new Vector3(3f, 3f, 0.5f));
        ViewBlockers.Gather(world, city);
        // Half a second of steps gives the camera time to move in.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.True(cam.Obstructed);
        float pulled = Vector3.Distance(cameraGo.Transform.Position, mech.Transform.Position + new Vector3(0f, cam.PivotHeight, 0f));
        Assert.True(pulled < outDistance * 0.6f, $"pulled in to {pulled} of {outDistance}");
        // The signal head is centred at z -8 and 0.5 thick, so its near face is at -7.75; a camera
        // past -7.7 is on the mech's side of it.
        Assert.True(cameraGo.Transform.Position.Z > -7.7f, "the camera stands in front of the signal head");
    }
}
