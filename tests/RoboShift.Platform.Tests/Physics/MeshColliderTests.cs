/*
 * Checks a triangle mesh used as a collider: bodies rest on it, queries and bounds find it, and it
 * stays separate from a body above it in the hierarchy. The tests build their surface with Floor,
 * a flat square of two triangles at a given height, and then either simulate or query it directly.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>
    /// Makes a 20 by 20 square split along the diagonal x = z. Both triangles are wound so that the
    /// cross product of their edges, taken in index order, points up; keep that order when changing
    /// the indices.
    /// </summary>
    private static GameObject Floor(PhysicsFixture f, float height = 0f)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        var go = new GameObject(f.World, "Floor");
        go.Transform.Position = new Vector3(0, height, 0);
        go.AddComponent<MeshCollider>().Mesh = mesh;
        return go;
    }

    [Fact]
    public void ABoxComesToRestOnAMeshFloorAndBothHearTheContactOnce()
    {
        using var f = new PhysicsFixture();
        var floor = Floor(f, 1f);
        var box = f.Box("Crate", new Vector3(2.5f, 3, 2.5f)); // lands across both triangles' shared edge
        PhysicsFixture.Body(box);
        var floorRec = floor.AddComponent<PhysicsRecorder>();
        f.Seconds(2.5f);
        // The floor at 1 plus half the box gives 1.5. Touching two triangles of one mesh must
        // still count as one contact, hence the single enter.
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.56f);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, floorRec.Calls);
    }

    [Fact]
    public void RaysOverlapsAndBoundsSeeTheMesh()
    {
        using var f = new PhysicsFixture();
        var floor = Floor(f, 2f);
        Assert.True(f.Physics.Raycast(new Vector3(3, 10, -4), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.GameObject);
        Assert.Equal(8f, hit.Distance, 3);
        // A sphere at 2.5 with radius 1 reaches down to 1.5 and crosses the floor at 2; one at 4
        // stops at 3.
        Assert.Single(f.Physics.OverlapSphere(new Vector3(0, 2.5f, 0), 1f));
        Assert.Empty(f.Physics.OverlapSphere(new Vector3(0, 4f, 0), 1f));
        var (min, max) = floor.GetComponent<MeshCollider>()!.Bounds;
        Assert.True(Vector3.Distance(new Vector3(-10, 2, -10), min) < 0.05f && Vector3.Distance(new Vector3(10, 2, 10), max) < 0.05f, $"{min} {max}");
    }

    [Fact]
    public void AMeshNeverJoinsABodyButFollowsItsTransform()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject(f.World, "Root");
        // The root has gravity but no collider, so nothing stops it, and the floor must follow
        // through the hierarchy without becoming part of this body.
        PhysicsFixture.Body(root);
        var floor = Floor(f);
        floor.Transform.SetParent(root.Transform);
        f.Seconds(0.5f);
        Assert.Null(floor.GetComponent<MeshCollider>()!.AttachedRigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.GameObject);
        Assert.True(floor.Transform.Position.Y < -0.5f, "the falling root carries the floor's transform down");
        // A hand-moved collider reaches its transform's pose over the next step, so it may trail by one step.
        Assert.InRange(hit.Point.Y, floor.Transform.Position.Y - 0.01f, floor.Transform.Position.Y + 0.15f);
    }
}
