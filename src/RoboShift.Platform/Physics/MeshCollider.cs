using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Physics;

/// <summary>A surface of triangles taken from a <see cref="Rendering.Mesh"/> (ground, roads, a merged
/// block of the city). It always stands on its own: it never joins a body, and a hand-moved one follows its
/// transform. It has a surface but no inside, so a sphere overlap or a trigger finds it only where they
/// cross a triangle.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    /// <summary>Call after changing the mesh's vertices in place.</summary>
    public void Rebuild() => Changed();

    internal override bool JoinsBodies => false;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        throw new InvalidOperationException("A mesh collider is made of several shapes.");

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale) => false;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var m = mesh;
        if (m == null || m.Vertices.Length < 3) return;
        var vertices = new JVector[m.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = (m.Vertices[i] + Center) * scale;
        int[] indices = m.Indices ?? Enumerable.Range(0, vertices.Length - vertices.Length % 3).ToArray();
        if (indices.Length < 3) return;
        var triangles = new TriangleMesh(vertices, indices.AsSpan(0, indices.Length - indices.Length % 3), true);
        for (int i = 0; i < triangles.Indices.Length; i++) into.Add(new TriangleShape(triangles, i));
    }

    /// <summary>The centre is baked into the triangles, not added as an offset.</summary>
    internal override bool BakesCenter => true;
}
