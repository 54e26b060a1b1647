/*
 * Checks what decides whether two colliders meet, and the queries that find or list colliders. The
 * landing test runs the simulation and judges by both height and recorded calls, while the closest
 * point and sphere tests query without any step. The static list is read before and after a
 * collider is moved, with a step between so that the move is taken in.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

/// <summary>Layers, ignored pairs and the small helpers other systems build on.</summary>
public class FilterTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void ABoxLandsUnlessItsLayersOrItsPairAreIgnored(bool ignoreLayers, bool ignorePair, bool lands)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.Layer = 4;
        var box = f.Box("Crate", new Vector3(0, 1, 0));
        box.Layer = 9;
        PhysicsFixture.Body(box);
        // Set as (9, 4) and read back below as (4, 9), so the order of the layers must not matter.
        // Ignoring only the pair must leave this flag false.
        if (ignoreLayers) f.Physics.IgnoreLayerCollision(9, 4);
        if (ignorePair) f.Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        var rec = box.AddComponent<PhysicsRecorder>();
        f.Seconds(1f);
        // A box that isn't stopped falls nearly 5 m in the second, far below zero, so the sign of
        // Y is enough.
        Assert.Equal(lands, box.Transform.Position.Y > 0f);
        Assert.Equal(lands, rec.Calls.Contains("CollisionEnter:Ground"));
        Assert.Equal(ignoreLayers, f.Physics.GetIgnoreLayerCollision(4, 9));
    }

    [Fact]
    public void ClosestPointLiesOnTheSurfaceOrIsThePointItselfInside()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 0, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!;
        var onSurface = box.ClosestPoint(new Vector3(5, 0.5f, 0));
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), onSurface) < 1e-3f, $"{onSurface}");
        // A point inside comes back unchanged, while one outside is clamped per axis in this
        // unrotated box: (5, 0.5, 0) becomes (1, 0.5, 0).
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), box.ClosestPoint(new Vector3(0.2f, 0.1f, 0)));
    }

    [Fact]
    public void StaticCollidersAreListedForBuildersButMovedOnesAreNot()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var door = f.Box("Door", new Vector3(3, 1, 0));
        PhysicsFixture.Body(f.Box("Crate", new Vector3(0, 3, 0)));
        var list = new List<Collider>();
        f.Physics.GetStaticColliders(list);
        // False sorts before true, so the ground comes first and the test doesn't depend on the
        // order of the list.
        Assert.Equal(new[] { ground, door }, list.Select(c => c.GameObject).OrderBy(g => g.Name == "Door"));
        door.Transform.Position += Vector3.UnitY;
        f.Steps();
        // The same list is passed again, so the call must replace its contents; adding to them
        // would leave the door in it.
        f.Physics.GetStaticColliders(list);
        Assert.Equal(new[] { ground }, list.Select(c => c.GameObject));
    }

    [Fact]
    public void CheckSphereTellsWhetherAnythingIsThere()
    {
        using var f = new PhysicsFixture();
        f.Box("Box", new Vector3(0, 0, 3));
        // The box's near face is at z = 2.5. A reach of 1.8 + 1 = 2.8 gets there, 1.2 + 1 = 2.2
        // does not.
        Assert.True(f.Physics.CheckSphere(new Vector3(0, 0, 1.8f), 1f));
        Assert.False(f.Physics.CheckSphere(new Vector3(0, 0, 1.2f), 1f));
    }
}
