using System.Numerics;

namespace RoboShift.Platform.Rendering;

/// <summary>
/// The mesh data of the built-in shapes, in the sizes <see cref="PrimitiveShape"/> describes. Low-poly on
/// purpose: the renderer shades faces flat, so few segments read as a deliberate style.
/// Triangle order everywhere (and expected of meshes built in code): for a triangle (a, b, c),
/// cross(b − a, c − a) points out of the front face; seen from the front, a→b→c runs clockwise.
/// The meshes are built once and shared: do not change them.
/// </summary>
public static class PrimitiveMeshes
{
    public const int RoundSegments = 16;
    public const int SphereRings = 8;

    /// <summary>The segments round (and a sphere's rings) of the coarse shapes drawn far off.</summary>
    public const int CoarseSegments = 8, CoarseRings = 6;

    private static readonly Mesh?[] cache = new Mesh?[(int)PrimitiveShape.Custom];
    private static readonly Mesh?[] coarseCache = new Mesh?[(int)PrimitiveShape.Custom];
    private static readonly object gate = new();

    /// <summary>The shared mesh of a shape (null for <see cref="PrimitiveShape.Custom"/>).</summary>
    public static Mesh? Get(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.Custom) return null;
        lock (gate)
        {
            return cache[(int)shape] ??= Build(shape);
        }
    }

    /// <summary>The shared mesh of <paramref name="mesh"/> with half the segments, when it is the shared sphere,
    /// cylinder or cone (same size, same orientation, same triangle order); otherwise null. Far off, where such a
    /// shape is a few pixels across, the renderer draws this instead: the same outline for a third of the vertices.</summary>
    public static Mesh? Coarse(Mesh mesh)
    {
        PrimitiveShape shape;
        if (ReferenceEquals(mesh, Get(PrimitiveShape.Sphere))) shape = PrimitiveShape.Sphere;
        else if (ReferenceEquals(mesh, Get(PrimitiveShape.Cylinder))) shape = PrimitiveShape.Cylinder;
        else if (ReferenceEquals(mesh, Get(PrimitiveShape.Cone))) shape = PrimitiveShape.Cone;
        else return null;
        lock (gate)
        {
            return coarseCache[(int)shape] ??= shape switch
            {
                PrimitiveShape.Sphere => Sphere(CoarseSegments, CoarseRings, "Coarse Sphere"),
                PrimitiveShape.Cylinder => Cylinder(CoarseSegments, "Coarse Cylinder"),
                _ => Cone(CoarseSegments, "Coarse Cone"),
            };
        }
    }

    private static Mesh? disc;

    /// <summary>The shared flat octagon just round the disc a unit quad holds, facing −Z like the quad, with the
    /// quad's texture coordinates: a round picture (a soft particle) drawn on it looks as on the quad, while its
    /// clear corners — 17 % of the quad, every pixel of which costs a software renderer — are left out.</summary>
    public static Mesh Disc
    {
        get
        {
            lock (gate)
            {
                return disc ??= Octagon();
            }
        }
    }

    private static Mesh Octagon()
    {
        const int sides = 8;
        float r = 0.5f / MathF.Cos(MathF.PI / sides);
        var b = new Builder();
        var n = -Vector3.UnitZ;
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            var v = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
            b.Add(v, n, new Vector2(v.X + 0.5f, 0.5f - v.Y));
        }
        for (int t = 1; t < sides - 1; t++) b.Tri(0, t, t + 1, n);
        return b.ToMesh("Disc");
    }

    private static Mesh Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); T.Add(uv); return V.Count - 1; }

        /// <summary>A triangle whose front faces <paramref name="outward"/>; the order is fixed to match.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(n, outward) >= 0) { I.Add(a); I.Add(b); I.Add(c); }
            else { I.Add(a); I.Add(c); I.Add(b); }
        }

        public Mesh ToMesh(string name) => new()
        {
            Name = name, Vertices = V.ToArray(), Normals = N.ToArray(), UVs = T.ToArray(), Indices = I.ToArray(),
        };
    }

    /// <summary>A 1×1×1 box centred on the origin, 4 vertices per face.</summary>
    public static Mesh Box()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.ToMesh("Box");
    }

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere() => Sphere(RoundSegments, SphereRings, "Sphere");

    private static Mesh Sphere(int seg, int rings, string name)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * 0.5f, n, new Vector2(s / (float)seg, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                int a = r * (seg + 1) + s, c = a + seg + 1;
                var outward = b.N[a] + b.N[c + 1];
                if (r != 0) b.Tri(a, a + 1, c + 1, outward);
                if (r != rings - 1) b.Tri(a, c + 1, c, outward);
            }
        return b.ToMesh(name);
    }

    // A ring of side faces between two heights at two radii (a cylinder side or a cone's mantle).
    private static void Mantle(Builder b, float y0, float r0, float y1, float r1, int seg = RoundSegments)
    {
        int start = b.V.Count;
        float slope = (r0 - r1) / MathF.Max(1e-4f, y1 - y0);
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            float cx = MathF.Cos(th), cz = MathF.Sin(th);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            b.Add(new Vector3(cx * r0, y0, cz * r0), n, new Vector2(s / (float)seg, 1));
            b.Add(new Vector3(cx * r1, y1, cz * r1), n, new Vector2(s / (float)seg, 0));
        }
        for (int s = 0; s < seg; s++)
        {
            int a = start + s * 2;
            var outward = b.N[a] + b.N[a + 2];
            if (r0 > 0) b.Tri(a, a + 2, a + 3, outward);
            if (r1 > 0) b.Tri(a, a + 3, a + 1, outward);
        }
    }

    private static void Cap(Builder b, float y, float radius, bool up, int seg = RoundSegments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int start = b.V.Count;
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            b.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < seg; s++) b.Tri(centre, start + s, start + s + 1, n);
    }

    /// <summary>A cylinder 1 wide and 2 tall, centred.</summary>
    public static Mesh Cylinder() => Cylinder(RoundSegments, "Cylinder");

    private static Mesh Cylinder(int seg, string name)
    {
        var b = new Builder();
        Mantle(b, -1f, 0.5f, 1f, 0.5f, seg);
        Cap(b, 1f, 0.5f, true, seg);
        Cap(b, -1f, 0.5f, false, seg);
        return b.ToMesh(name);
    }

    /// <summary>A cone 1 wide and 1 tall, base at y = −0.5, tip at y = 0.5.</summary>
    public static Mesh Cone() => Cone(RoundSegments, "Cone");

    private static Mesh Cone(int seg, string name)
    {
        var b = new Builder();
        Mantle(b, -0.5f, 0.5f, 0.5f, 0f, seg);
        Cap(b, -0.5f, 0.5f, false, seg);
        return b.ToMesh(name);
    }

    /// <summary>A capsule 1 wide and 2 tall, centred: a unit-tall cylinder with half-sphere ends.</summary>
    public static Mesh Capsule()
    {
        var b = new Builder();
        Mantle(b, -0.5f, 0.5f, 0.5f, 0.5f);
        int seg = RoundSegments, half = SphereRings / 2;
        for (int end = 0; end < 2; end++)
        {
            float sign = end == 0 ? 1f : -1f;
            int start = b.V.Count;
            for (int r = 0; r <= half; r++)
            {
                float phi = MathF.PI * 0.5f * r / half;
                for (int s = 0; s <= seg; s++)
                {
                    float th = 2f * MathF.PI * s / seg;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), sign * MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    b.Add(n * 0.5f + new Vector3(0, sign * 0.5f, 0), n, new Vector2(s / (float)seg, r / (float)half));
                }
            }
            for (int r = 0; r < half; r++)
                for (int s = 0; s < seg; s++)
                {
                    int a = start + r * (seg + 1) + s, c = a + seg + 1;
                    var outward = b.N[a] + b.N[c + 1];
                    if (r != 0) b.Tri(a, a + 1, c + 1, outward);
                    b.Tri(a, c + 1, c, outward);
                }
        }
        return b.ToMesh("Capsule");
    }

    /// <summary>A 10×10 ground plane in X/Z facing up.</summary>
    public static Mesh Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-5, 0, -5), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(5, 0, -5), n, new Vector2(1, 1));
        int i2 = b.Add(new Vector3(5, 0, 5), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(-5, 0, 5), n, new Vector2(0, 0));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.ToMesh("Plane");
    }

    /// <summary>A 1×1 square in X/Y, centred, facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.ToMesh("Quad");
    }
}
