using System.Numerics;
using Raylib_cs;
using RoboShift.Platform.Rendering;
using Color = RoboShift.Platform.Rendering.Color;
using Material = RoboShift.Platform.Rendering.Material;
using Mesh = RoboShift.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace RoboShift.Desktop;

/// <summary>
/// Merges static, untextured, opaque renderers into a few big meshes (colour per vertex), drawn with one
/// call each. The set is checked every frame (same renderers, same matrices, same colours); any change
/// rebuilds it. A static renderer that moves after it was merged is left out from then on and drawn
/// with the moving things, so a wrongly flagged object cannot make the merge rebuild every frame.
/// </summary>
internal sealed unsafe class StaticMerger : IDisposable
{
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public int MeshVersion;
        public Matrix4x4 Matrix;
        public Material Material;
        public Color Color, Emission;
        public bool Unlit, Detail;
    }

    /// <summary>
    /// Kept below the 65,536 vertices that a 16-bit index can address, because BuildChunk casts its
    /// indices to ushort.
    /// </summary>
    private const int MaxVerticesPerChunk = 60000;

    private Entry[] built = new Entry[256];
    private int builtCount;
    private Entry[] frame = new Entry[256];
    private int frameCount;
    private bool changed;
    /// <summary>A merged cell; <see cref="Far"/> is the same cell with its round shapes coarse and its lane markings
    /// flat, drawn once the whole cell is past the detail distance (the same mesh when it has none of them).</summary>
    private readonly record struct Chunk(RlMesh Mesh, RlMesh Far, Vector3 Centre, float Radius, bool Detail, Vector3 Min, Vector3 Max);
    private readonly List<Chunk> chunks = new();
    private readonly HashSet<MeshRenderer> moved = new(ReferenceEqualityComparer.Instance);

    public int ChunkCount => chunks.Count;
    /// <summary>Counts the rebuilds: a picture made of the merged scenery is stale once this moves on.</summary>
    public int Generation { get; private set; }
    /// <summary>The corners of the box round every chunk (empty when there is none).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }
    /// <summary>A static renderer that moved after it was merged, and so is drawn as a moving thing.</summary>
    public bool HasMoved(MeshRenderer r) => moved.Count > 0 && moved.Contains(r);
    public int DetailChunkCount { get { int n = 0; foreach (var c in chunks) if (c.Detail) n++; return n; } }
    public int MergedCount => builtCount;

    /// <summary>A new scene was loaded: the renderers of the old one are forgotten (the next frame rebuilds
    /// the merge anyway), so they and their scene graph are not kept reachable.</summary>
    public void SceneChanged()
    {
        moved.Clear();
        Array.Clear(built, 0, built.Length);
        Array.Clear(frame, 0, frame.Length);
        builtCount = 0;
        changed = true;
    }

    public void BeginFrame()
    {
        frameCount = 0;
        changed = false;
    }

    /// <summary>Whether <see cref="Take"/> would take this static renderer, without looking for changes.</summary>
    public bool Merges(MeshRenderer r, Mesh mesh) => mesh.Vertices.Length <= MaxVerticesPerChunk && !(moved.Count > 0 && moved.Contains(r));

    /// <summary>Takes a static renderer into the merge; false when it must be drawn the ordinary way.</summary>
    public bool Take(MeshRenderer r, Mesh mesh, Material mat)
    {
        if (moved.Contains(r) || mesh.Vertices.Length > MaxVerticesPerChunk) return false;
        var e = new Entry
        {
            Renderer = r, Mesh = mesh, MeshVersion = mesh.Version, Matrix = r.Transform.LocalToWorld,
            Material = mat, Color = mat.Color, Emission = mat.Emission, Unlit = mat.Unlit, Detail = r.IsDetail,
        };
        int i = frameCount;
        if (i < builtCount)
        {
            ref var old = ref built[i];
            if (!ReferenceEquals(old.Renderer, r) || old.Mesh != mesh || old.MeshVersion != e.MeshVersion ||
                old.Color != e.Color || old.Emission != e.Emission || old.Unlit != e.Unlit || old.Detail != e.Detail)
                changed = true;
            else if (old.Matrix != e.Matrix)
            {
                // Moved after merging: draw it as a moving thing from now on.
                moved.Add(r);
                changed = true;
                return false;
            }
        }
        else changed = true;
        if (frameCount == frame.Length) Array.Resize(ref frame, frameCount * 2);
        frame[frameCount++] = e;
        return true;
    }

    public void EndFrame()
    {
        // The count catches renderers missing from the end: with 10 built and the first 8 offered
        // unchanged, Take sees no difference, yet two must go.
        if (!changed && frameCount == builtCount) return;
        Rebuild();
    }

    private void Rebuild()
    {
        UnloadChunks();
        Generation++;
        (built, frame) = (frame, built);
        builtCount = frameCount;
        // Chunks are cells of the ground, so a chunk out of view is skipped whole; the small dressing of a cell
        // is a chunk of its own, so it can be left out beyond the detail distance.
        var order = new int[builtCount];
        var cells = new long[builtCount];
        for (int i = 0; i < builtCount; i++)
        {
            order[i] = i;
            var p = built[i].Matrix.Translation;
            long cx = (int)MathF.Floor(p.X / CellSize), cz = (uint)(int)MathF.Floor(p.Z / CellSize);
            cells[i] = (cx << 33) ^ (cz << 1) ^ (built[i].Detail ? 1L : 0L);
        }
        Array.Sort(cells, order);
        int start = 0;
        while (start < builtCount)
        {
            int verts = 0, end = start;
            while (end < builtCount && cells[end] == cells[start])
            {
                int n = built[order[end]].Mesh.Vertices.Length;
                if (verts > 0 && verts + n > MaxVerticesPerChunk) break;
                verts += n;
                end++;
            }
            var (mesh, lo, hi) = BuildChunk(order, start, end, coarse: false);
            bool detail = built[order[start]].Detail;
            var far = mesh;
            if (!detail)
                for (int k = start; k < end; k++)
                    if (!ReferenceEquals(MeshOf(built[order[k]], coarse: true), built[order[k]].Mesh)) { far = BuildChunk(order, start, end, coarse: true).Mesh; break; }
            chunks.Add(new Chunk(mesh, far, (lo + hi) * 0.5f, Vector3.Distance(lo, hi) * 0.5f, detail, lo, hi));
            start = end;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in chunks) { min = Vector3.Min(min, c.Min); max = Vector3.Max(max, c.Max); }
        Bounds = chunks.Count > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    private const float CellSize = 40f;

    // Indexed chunks (16-bit), so the card's vertex cache serves the shared corners.
    private (RlMesh Mesh, Vector3 Min, Vector3 Max) BuildChunk(int[] order, int start, int end, bool coarse)
    {
        int indexCount = 0, vertexCount = 0;
        for (int k = start; k < end; k++)
        {
            var mesh = MeshOf(built[order[k]], coarse);
            indexCount += mesh.Indices?.Length ?? mesh.Vertices.Length;
            vertexCount += mesh.Vertices.Length;
        }
        var m = new RlMesh(vertexCount, indexCount / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocColors(); m.AllocIndices();
        int o = 0, io = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = start; k < end; k++)
        {
            ref var e = ref built[order[k]];
            var mesh = MeshOf(e, coarse);
            var verts = mesh.Vertices; var normals = mesh.Normals; var uvs = mesh.UVs; var cols = mesh.Colors; var idx = mesh.Indices;
            float emission = SceneRenderer.PackRgb(e.Emission);
            int baseVertex = o;
            for (int s = 0; s < verts.Length; s++, o++)
            {
                var p = Vector3.Transform(verts[s], e.Matrix);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                var nn = Vector3.TransformNormal(s < normals.Length ? normals[s] : Vector3.UnitY, e.Matrix);
                m.Vertices[o * 3] = p.X; m.Vertices[o * 3 + 1] = p.Y; m.Vertices[o * 3 + 2] = p.Z;
                m.Normals[o * 3] = nn.X; m.Normals[o * 3 + 1] = nn.Y; m.Normals[o * 3 + 2] = nn.Z;
                var uv = uvs != null && s < uvs.Length ? uvs[s] : Vector2.Zero;
                m.TexCoords[o * 2] = uv.X; m.TexCoords[o * 2 + 1] = uv.Y;
                m.TexCoords2[o * 2] = emission; m.TexCoords2[o * 2 + 1] = e.Unlit ? 1f : 0f;
                var col = cols != null && s < cols.Length ? Mul(cols[s], e.Color) : e.Color;
                m.Colors[o * 4] = GpuResources.ToByte(col.R); m.Colors[o * 4 + 1] = GpuResources.ToByte(col.G);
                m.Colors[o * 4 + 2] = GpuResources.ToByte(col.B); m.Colors[o * 4 + 3] = GpuResources.ToByte(col.A);
            }
            if (idx != null) foreach (int i in idx) m.Indices[io++] = (ushort)(baseVertex + i);
            else for (int i = 0; i < verts.Length; i++) m.Indices[io++] = (ushort)(baseVertex + i);
        }
        Raylib.UploadMesh(ref m, false);
        return (m, min, max);
    }

    /// <summary>The mesh an entry is merged with: far off, round shapes coarse and a flat box lying level (a lane
    /// marking) as its top face alone, since its edges are far under a pixel.</summary>
    private static Mesh MeshOf(in Entry e, bool coarse)
    {
        if (!coarse) return e.Mesh;
        if (ReferenceEquals(e.Mesh, box) && LiesFlat(e.Matrix)) return boxTop;
        return PrimitiveMeshes.Coarse(e.Mesh) ?? e.Mesh;
    }

    private const float FlatHeight = 0.06f;
    private static readonly Mesh box = PrimitiveMeshes.Get(PrimitiveShape.Box)!;
    private static readonly Mesh boxTop = TopFace(box);

    private static bool LiesFlat(in Matrix4x4 m)
    {
        var up = new Vector3(m.M21, m.M22, m.M23);
        float height = up.Length();
        return height < FlatHeight && up.Y > 0.99f * height;
    }

    /// <summary>The face of the unit box that looks up, as a mesh of its own.</summary>
    private static Mesh TopFace(Mesh b)
    {
        var idx = b.Indices!;
        for (int t = 0; t < idx.Length; t += 6)
            if (b.Normals[idx[t]].Y > 0.5f)
            {
                int first = Math.Min(Math.Min(idx[t], idx[t + 1]), Math.Min(idx[t + 2], Math.Min(idx[t + 3], Math.Min(idx[t + 4], idx[t + 5]))));
                var face = new int[6];
                for (int k = 0; k < 6; k++) face[k] = idx[t + k] - first;
                return new Mesh
                {
                    Name = "Box Top", Vertices = b.Vertices[first..(first + 4)], Normals = b.Normals[first..(first + 4)],
                    UVs = b.UVs![first..(first + 4)], Indices = face,
                };
            }
        return b;
    }

    private static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Draws the merged meshes in view, the dressing only within <paramref name="detailReach"/> of
    /// <paramref name="viewPos"/>; returns the number of draw calls.</summary>
    public int Draw(RlMaterial material, in Frustum frustum, Vector3 viewPos, float detailReach)
    {
        if (chunks.Count == 0) return 0;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (drawOrder.Length < chunks.Count) { drawOrder = new int[chunks.Count]; nearness = new float[chunks.Count]; }
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!frustum.Sees(c.Centre, c.Radius)) continue;
            float d = Vector3.Distance(c.Centre, viewPos) - c.Radius;
            if (c.Detail && d > detailReach) continue;
            drawOrder[n] = i;
            // A chunk far larger than its cell holds the ground or another huge flat piece, which lies behind
            // everything standing on it: it goes last.
            nearness[n++] = c.Radius > 2f * CellSize ? float.MaxValue : d;
        }
        // Nearest first, so the depth test spares the pixels of what they hide behind them.
        Array.Sort(nearness, drawOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var c = chunks[drawOrder[k]];
            // Past the detail distance half the segments of a tree's crown show no difference, at a third of the vertices.
            bool far = Vector3.Distance(c.Centre, viewPos) - c.Radius > detailReach;
            Gfx.DrawMesh(far ? c.Far : c.Mesh, material, white, Matrix4x4.Identity);
            // Every few chunks the software renderer's threads get what is drawn so far to shade.
            if ((k + 1) % SubmitEvery == 0) Gfx.Submit();
        }
        return n;
    }

    private const int SubmitEvery = 24;
    private int[] drawOrder = Array.Empty<int>();
    private float[] nearness = Array.Empty<float>();

    private void UnloadChunks()
    {
        foreach (var c in chunks)
        {
            if (c.Far.Vertices != c.Mesh.Vertices) Raylib.UnloadMesh(c.Far);
            Raylib.UnloadMesh(c.Mesh);
        }
        chunks.Clear();
    }

    public void Dispose() => UnloadChunks();
}
