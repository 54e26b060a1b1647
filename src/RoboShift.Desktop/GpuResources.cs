using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RoboShift.Platform.Rendering;
using Mesh = RoboShift.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture = RoboShift.Platform.Rendering.Texture;

namespace RoboShift.Desktop;

/// <summary>The graphics card's copies of meshes, textures and render targets, made on first use and
/// made again when the source's version changes. Lookups by reference; nothing is allocated once warm.
/// A few frames after a scene switch every copy the new scene has not drawn is freed, so the copies (and
/// the meshes and pictures they keep reachable) of a scene left behind do not pile up over a long session;
/// something drawn again later is simply uploaded again.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshEntry { public RlMesh Gpu; public int Version; public long Used; }
    private sealed class TextureEntry { public RlTexture Gpu; public int Version; public long Used; }
    private sealed class TargetEntry { public RenderTexture2D Gpu; public long Used; }

    /// <summary>Frames the new scene has to draw what it shows before the rest is freed.</summary>
    public const int SettleFrames = 3;

    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private long frame;
    private long switchedAt = -1;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;
    public int TargetCount => targets.Count;
    /// <summary>Meshes and textures sent to the card so far (new ones and changed ones): a steady frame sends none.</summary>
    public long Uploads { get; private set; }

    /// <summary>Called before each frame is drawn; frees what the scene left behind once the new one settled.</summary>
    public void BeginFrame()
    {
        frame++;
        if (switchedAt >= 0 && frame > switchedAt + SettleFrames)
        {
            EvictUnusedSince(switchedAt + 1);
            switchedAt = -1;
        }
    }

    /// <summary>A new scene was loaded: what it does not draw in its first frames goes.</summary>
    public void SceneChanged() => switchedAt = frame;

    private void EvictUnusedSince(long since)
    {
        stale.Clear();
        foreach (var (k, e) in meshes) if (e.Used < since) { Raylib.UnloadMesh(e.Gpu); stale.Add(k); }
        foreach (var k in stale) meshes.Remove((Mesh)k);
        stale.Clear();
        foreach (var (k, e) in textures) if (e.Used < since) { Raylib.UnloadTexture(e.Gpu); stale.Add(k); }
        foreach (var k in stale) textures.Remove((Texture)k);
        stale.Clear();
        foreach (var (k, e) in targets) if (e.Used < since) { Raylib.UnloadRenderTexture(e.Gpu); stale.Add(k); }
        foreach (var k in stale) targets.Remove((RenderTarget)k);
        stale.Clear();
    }

    public RlMesh Mesh(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            e.Used = frame;
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
        }
        else meshes[mesh] = e = new MeshEntry { Used = frame };
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        Uploads++;
        return e.Gpu;
    }

    /// <summary>Forgets a mesh that will not be drawn again (a merged batch being rebuilt).</summary>
    public void Release(Mesh mesh)
    {
        // A mesh that was never uploaded is ignored. Drawing a released mesh later simply uploads
        // it again.
        if (!meshes.Remove(mesh, out var e)) return;
        Raylib.UnloadMesh(e.Gpu);
    }

    public RlTexture Texture(Texture texture)
    {
        if (texture.RenderSource != null) return Target(texture.RenderSource).Texture;
        if (textures.TryGetValue(texture, out var e))
        {
            e.Used = frame;
            if (e.Version == texture.Version) return e.Gpu;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
            Uploads++;
            return e.Gpu;
        }
        textures[texture] = e = new TextureEntry { Used = frame };
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = texture.Version;
        Uploads++;
        return e.Gpu;
    }

    /// <summary>
    /// Asks without creating. SceneRenderer uses it to draw a new target at once, even on a frame
    /// when it skips the existing ones.
    /// </summary>
    public bool HasTarget(RenderTarget target) => targets.ContainsKey(target);

    public RenderTexture2D Target(RenderTarget target)
    {
        if (targets.TryGetValue(target, out var e)) { e.Used = frame; return e.Gpu; }
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        targets[target] = new TargetEntry { Gpu = rt, Used = frame };
        return rt;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        // Indices are 16-bit on the card: a bigger indexed mesh is drawn as plain triangles.
        bool indexed = idx != null && verts.Length <= ushort.MaxValue;
        // An indexed mesh over the limit is expanded to one vertex per index: 70,000 vertices with
        // 300,000 indices become 300,000 vertices and 100,000 triangles.
        int vertexCount = indexed || idx == null ? verts.Length : idx.Length;
        int triangles = idx != null ? idx.Length / 3 : verts.Length / 3;
        var m = new RlMesh(vertexCount, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (mesh.Colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        var colors = mesh.Colors;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed || idx == null ? i : idx[i];
            var v = verts[s];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            // Short normal, UV or colour arrays are padded with up, zero and white, so the card's
            // arrays are filled for every vertex.
            var n = s < normals.Length ? normals[s] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = uvs != null && s < uvs.Length ? uvs[s] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (colors != null)
            {
                var c = s < colors.Length ? colors[s] : RoboShift.Platform.Rendering.Color.White;
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        if (indexed)
            for (int i = 0; i < idx!.Length; i++) m.Indices[i] = (ushort)idx[i];
        // False asks for static buffers. The arrays allocated above stay attached to the mesh, and
        // UnloadMesh frees them together with the card's copy.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 127.5 + 0.5 = 128, and 1.2 gives 306, held to 255.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in targets.Values) Raylib.UnloadRenderTexture(e.Gpu);
        meshes.Clear(); textures.Clear(); targets.Clear();
    }
}
