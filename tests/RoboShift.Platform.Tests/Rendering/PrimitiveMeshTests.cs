/*
 * Checks the geometry of the built-in shapes: their bounds, the winding and normals of their
 * triangles, and the coarser versions some of them have. Meshes come from PrimitiveMeshes.Get and
 * Coarse, where a null from Coarse means that the shape has none, and tests that look at both
 * versions put them through the same checks. Faces and Covered are shared helpers that walk the
 * index list three at a time, so both rely on plain triangle lists.
 */
using System.Numerics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Custom is left out because Get returns null for it, which the tests using this list do not
    /// allow for.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule,
        PrimitiveShape.Plane, PrimitiveShape.Cone, PrimitiveShape.Quad,
    };

    [Theory]
    [InlineData(PrimitiveShape.Box, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, -5f, 0f, -5f, 5f, 0f, 5f)]
    [InlineData(PrimitiveShape.Cone, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void ShapesHaveTheDocumentedSizes(PrimitiveShape shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var full = PrimitiveMeshes.Get(shape)!;
        // The coarse version drawn far off keeps the size, or the far city would change shape where it switches.
        var coarse = PrimitiveMeshes.Coarse(full);
        foreach (var m in coarse != null ? new[] { full, coarse } : new[] { full })
        {
            var (min, max) = m.ComputeBounds();
            // A coarse ring must still have corners on the X and Z axes to pass. A hexagon of
            // radius 0.5, for example, reaches only 0.433 along one of them, far outside the
            // tolerance.
            Assert.True(Vector3.Distance(min, new Vector3(x0, y0, z0)) < 1e-3f, $"{m.Name} min {min}");
            Assert.True(Vector3.Distance(max, new Vector3(x1, y1, z1)) < 1e-3f, $"{m.Name} max {max}");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere, true)]
    [InlineData(PrimitiveShape.Cylinder, true)]
    [InlineData(PrimitiveShape.Cone, true)]
    [InlineData(PrimitiveShape.Box, false)]
    [InlineData(PrimitiveShape.Capsule, false)]
    [InlineData(PrimitiveShape.Quad, false)]
    public void OnlyTheRoundShapesHaveASharedCoarserVersion(PrimitiveShape shape, bool hasCoarse)
    {
        var full = PrimitiveMeshes.Get(shape)!;
        var coarse = PrimitiveMeshes.Coarse(full);
        Assert.Equal(hasCoarse, coarse != null);
        if (coarse == null) return;
        // Asking twice must give the same instance, so the coarse mesh is shared and not built
        // again on each call.
        Assert.Same(coarse, PrimitiveMeshes.Coarse(full));
        Assert.True(coarse.Indices!.Length * 2 <= full.Indices!.Length && coarse.Vertices.Length < full.Vertices.Length,
            $"{coarse.Name}: {coarse.Indices.Length / 3} triangles, {coarse.Vertices.Length} vertices against {full.Indices.Length / 3}, {full.Vertices.Length}");
        // A copy of the shape with the same data is not the shared mesh: it may be changed, so it has no coarse version.
        Assert.Null(PrimitiveMeshes.Coarse(new Mesh { Vertices = full.Vertices, Normals = full.Normals, Indices = full.Indices }));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardAndAgreesWithItsNormals(PrimitiveShape shape)
    {
        var full = PrimitiveMeshes.Get(shape)!;
        Faces(full, shape);
        var coarse = PrimitiveMeshes.Coarse(full);
        if (coarse != null) Faces(coarse, shape);
    }

    /// <summary>
    /// Works out each triangle's facing from its corner order and holds it against the stored
    /// normals and, for closed shapes, against the direction from the centre. The shape serves to
    /// pick the checks and to name the failure.
    /// </summary>
    private static void Faces(Mesh m, PrimitiveShape shape)
    {
        var idx = m.Indices!;
        Assert.Equal(0, idx.Length % 3);
        // Checked first, since the loop below uses these values to index the vertices.
        Assert.All(idx, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = m.Vertices[idx[t]], b = m.Vertices[idx[t + 1]], c = m.Vertices[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the area, so this rejects triangles smaller
            // than about 0.000005, whose facing would be meaningless.
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: degenerate triangle at {t / 3}");
            // The sum is not normalised because only the sign of the dot product matters.
            var n = m.Normals[idx[t]] + m.Normals[idx[t + 1]] + m.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {t / 3} is wound inward");
            // The flat shapes lie in a plane through the origin, so the facing is at right angles
            // to every point on them and the dot product would be 0, which the strict test
            // rejects.
            if (shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad))
            {
                // Closed shapes around the origin: the face points away from the centre.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {t / 3} points inward");
            }
        }
    }

    [Fact]
    public void TheQuadFacesACameraLookingAlongPlusZ()
    {
        var m = PrimitiveMeshes.Get(PrimitiveShape.Quad)!;
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Null(PrimitiveMeshes.Get(PrimitiveShape.Custom));
    }

    [Fact]
    public void TheDiscHoldsTheQuadsInscribedDiscWithTheQuadsPictureAndFacesTheSameWay()
    {
        var disc = PrimitiveMeshes.Disc;
        Assert.Same(disc, PrimitiveMeshes.Disc);
        // Passed as a Quad because the disc is flat in z = 0 as well, which skips the check
        // against the centre.
        Faces(disc, PrimitiveShape.Quad);
        Assert.All(disc.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // A picture lies on it as on the quad: texture u runs with x, v against y, (0, 0) at the top left corner.
        for (int i = 0; i < disc.Vertices.Length; i++)
        {
            var v = disc.Vertices[i];
            Assert.True(MathF.Abs(v.X) <= 0.5f + 1e-5f && MathF.Abs(v.Y) <= 0.5f + 1e-5f && v.Z == 0f, $"corner {v} lies outside the quad");
            // For example, the corner (-0.5, 0.5) must have the texture point (0, 0), and (0.5,
            // -0.5) must have (1, 1).
            Assert.True(Vector2.Distance(disc.UVs![i], new Vector2(v.X + 0.5f, 0.5f - v.Y)) < 1e-5f, $"corner {v} has the picture's point {disc.UVs[i]}");
        }
        // Every point of the disc of diameter 1 is covered, the rim included, in any direction.
        float area = 0f;
        var idx = disc.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
            area += Vector3.Cross(disc.Vertices[idx[t + 1]] - disc.Vertices[idx[t]], disc.Vertices[idx[t + 2]] - disc.Vertices[idx[t]]).Length() * 0.5f;
        // Covering the rim needs a polygon drawn around the circle, not inside it: the edges of a
        // 12-sided one inside would come as near as 0.483 to the centre. The factor 0.9999 leaves
        // room for rounding where an edge touches the rim.
        for (int k = 0; k < 360; k++)
        {
            float a = k * MathF.Tau / 360f;
            var p = new Vector3(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), 0f) * 0.9999f;
            Assert.True(Covered(disc, p), $"the rim point at {k} degrees is not covered");
        }
        // The true disc has an area of about 0.785 and an octagon around it about 0.828, so the
        // limit leaves room for a few-sided polygon but not for the full square. Overlapping
        // triangles would be counted twice and fail too.
        Assert.True(area < 0.85f, $"the disc covers {area:0.000} of the quad's 1: the corners are drawn");
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges. Only the Z of
    /// each cross product is read, so this suits meshes that are flat in the XY plane.
    /// </summary>
    private static bool Covered(Mesh m, Vector3 p)
    {
        var idx = m.Indices!;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = m.Vertices[idx[t]], b = m.Vertices[idx[t + 1]], c = m.Vertices[idx[t + 2]];
            float d1 = Vector3.Cross(b - a, p - a).Z, d2 = Vector3.Cross(c - b, p - b).Z, d3 = Vector3.Cross(a - c, p - c).Z;
            // Both signs are accepted, so the winding does not matter, and zero counts as inside,
            // so a point on an edge shared by two triangles is not missed.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }
}
