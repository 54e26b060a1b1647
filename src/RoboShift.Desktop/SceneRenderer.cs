using System.Numerics;
using Raylib_cs;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Scenes;
using Camera = RoboShift.Platform.Rendering.Camera;
using Color = RoboShift.Platform.Rendering.Color;
using Material = RoboShift.Platform.Rendering.Material;
using Mesh = RoboShift.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace RoboShift.Desktop;

/// <summary>
/// Draws the 3D part of a world. Each frame it sorts what is shown into batches, one per mesh (and per
/// material when textured or see-through), and draws each batch with a single instanced call: the
/// software renderer pays per call, not per object. Static scenery that never changes is merged into
/// big meshes once and drawn with one call each. Particles join the box batch.
/// The world is left-handed (+X right, +Y up, +Z forward); the view flips Z into the graphics card's
/// right-handed space and the culled side is flipped to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material? Material;   // set for textured or see-through batches
        public bool Transparent;
        public bool Kept;            // the renderer's own particle and shadow batches, whose order matters
        public long Used;            // the last frame something joined it
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly record struct BatchKey(Mesh Mesh, Material? Material);

    private readonly GpuResources gpu;
    private readonly World world;
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> batchList = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<RoboShift.Platform.Physics.Rigidbody> bodies = new();
    private readonly List<MeshRenderer> shadowCasters = new();
    private readonly StaticMerger merger;
    private Light? light;
    private Frustum frustum;
    private readonly Dictionary<Mesh, (int Version, Vector3 Centre, float Radius)> meshSpheres = new(ReferenceEqualityComparer.Instance);

    /// <summary>One compiled program with its material and the locations of our uniforms.</summary>
    private sealed class LitShader
    {
        public Shader Shader;
        public RlMaterial Material;
        private readonly int lightDir, lightColor, ambient, fogColor, fogParams, viewPos, viewForward, texTransform;

        public LitShader(Shader shader, bool instancedMatrix)
        {
            Shader = shader;
            if (instancedMatrix) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogParams = Raylib.GetShaderLocation(shader, "fogParams");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            viewForward = Raylib.GetShaderLocation(shader, "viewForward");
            texTransform = Raylib.GetShaderLocation(shader, "texTransform");
        }

        public void SetFrame(in FrameLight f)
        {
            Gfx.ShaderValue(Shader, lightDir, f.LightDir);
            Gfx.ShaderValue(Shader, lightColor, f.LightColor);
            Gfx.ShaderValue(Shader, ambient, f.Ambient);
            Gfx.ShaderValue(Shader, fogColor, f.FogColor);
            Gfx.ShaderValue(Shader, fogParams, f.Fog);
            Gfx.ShaderValue(Shader, viewPos, f.ViewPos);
            Gfx.ShaderValue(Shader, viewForward, f.ViewForward);
        }

        public void SetTexTransform(Vector4 t)
        {
            if (texTransform >= 0) Gfx.ShaderValue(Shader, texTransform, t, ShaderUniformDataType.Vec4);
        }
    }

    private readonly record struct FrameLight(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 FogColor, Vector3 Fog, Vector3 ViewPos, Vector3 ViewForward);

    private LitShader? flat, textured, plain, particle;
    private RlMaterial fallbackMaterial;
    private bool shaderOk;
    private static readonly RenderSettings defaultSettings = new();
    private static readonly QualitySettings defaultQuality = new();

    public int LastDrawCalls { get; private set; }
    public int LastInstances { get; private set; }
    public int MergedBatches => merger.ChunkCount;

    private readonly Action<string> logOnce;

    public SceneRenderer(World world, GpuResources gpu, Action<string> logOnce)
    {
        this.world = world;
        this.logOnce = logOnce;
        this.gpu = gpu;
        merger = new StaticMerger();
        LoadShaders();
        var disc = SoftDisc();
        glowMaterial = new Material("particle glow", Color.White) { Texture = disc, Transparent = true, Unlit = true };
        smokeMaterial = new Material("particle smoke", Color.White) { Texture = disc, Transparent = true, Unlit = true };
        shadowMaterial = new Material("blob shadow", Color.White) { Texture = disc, Transparent = true, Unlit = true };
        cloudDisc = disc;
        // The ground marks first, so smoke and fire draw over them. Made as large as a big fight needs, so they
        // do not grow (and allocate) in the middle of one.
        Keep(BatchFor(discMesh, shadowMaterial), 256);
        Keep(BatchFor(discMesh, smokeMaterial), 1024);
        Keep(BatchFor(discMesh, glowMaterial), 1024);
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void Keep(Batch b, int capacity)
    {
        b.Kept = true;
        Array.Resize(ref b.Transforms, capacity);
    }

    private void OnSceneLoaded(Scene scene)
    {
        gpu.SceneChanged();
        merger.SceneChanged();
        staticMap.Release();
        switchedAt = frameNumber;
    }

    private long frameNumber, switchedAt = -1;

    /// <summary>Once a new scene has drawn its first frames, the batches and bounds of meshes and materials
    /// only the old scene used are dropped: they would keep the old scene's meshes, materials and pictures
    /// reachable for the rest of the session.</summary>
    private void ForgetLeftBehind()
    {
        frameNumber++;
        if (switchedAt < 0 || frameNumber <= switchedAt + GpuResources.SettleFrames) return;
        DropBatchesUnusedSince(switchedAt + 1);
    }

    // Kept out of ForgetLeftBehind: a lambda capturing its frame number there would build a closure at every
    // call, also in the frames that return early (24 bytes a frame).
    private void DropBatchesUnusedSince(long since)
    {
        switchedAt = -1;
        batchList.RemoveAll(b => !b.Kept && b.Used < since);
        batches.Clear();
        foreach (var b in batchList) batches[new BatchKey(b.Mesh, b.Material)] = b;
        meshSpheres.Clear();
    }

    private readonly Mesh quad = PrimitiveMeshes.Get(PrimitiveShape.Quad)!;
    // Every fire, smoke and ground-mark particle is a soft disc: drawn on an octagon, not the whole quad.
    private readonly Mesh discMesh = PrimitiveMeshes.Disc;
    private readonly Material glowMaterial, smokeMaterial, shadowMaterial;
    private readonly Texture cloudDisc;

    /// <summary>A soft white disc (opaque middle, fading edge) that every fire, smoke and spark particle is drawn with.</summary>
    private static Texture SoftDisc()
    {
        const int n = 64;
        var t = new Texture("soft disc", n, n) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                float a = (1f - r2) * (1f - r2);
                int i = (y * n + x) * 4;
                t.Pixels[i] = 255; t.Pixels[i + 1] = 255; t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(a * 255f);
            }
        return t;
    }

    private void LoadShaders()
    {
        var a = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment(false));
        var b = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment(true));
        var c = Raylib.LoadShaderFromMemory(Shaders.PlainVertex, Shaders.Fragment(false));
        var d = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.ParticleFragment);
        fallbackMaterial = Raylib.LoadMaterialDefault();
        shaderOk = Raylib.IsShaderValid(a) && Raylib.IsShaderValid(b) && Raylib.IsShaderValid(c) && Raylib.IsShaderValid(d);
        if (!shaderOk)
        {
            foreach (var sh in new[] { a, b, c, d }) if (Raylib.IsShaderValid(sh)) Raylib.UnloadShader(sh);
            logOnce("desktop: the lighting shader did not compile; drawing with the plain default shader (no light or fog)");
            return;
        }
        flat = new LitShader(a, true);
        textured = new LitShader(b, true);
        plain = new LitShader(c, false);
        particle = new LitShader(d, true);
    }

    /// <summary>Finds this frame's renderers, cameras, light and particle effects (one pass over the objects).</summary>
    public void Gather()
    {
        gpu.BeginFrame();
        ForgetLeftBehind();
        renderers.Clear(); cameras.Clear(); effects.Clear(); bodies.Clear();
        staticCount = 0;
        light = null;
        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || !go.IsAlive) continue;
            var cs = go.Components;
            for (int c = 0; c < cs.Count; c++)
            {
                switch (cs[c])
                {
                    case MeshRenderer r when r.Enabled: renderers.Add(r); if (r.IsStatic) staticCount++; break;
                    case Camera cam when cam.Enabled: cameras.Add(cam); break;
                    case Light l when l.Enabled && light == null: light = l; break;
                    case ParticleEffect p when p.Enabled && !double.IsNaN(p.StartedAt): effects.Add(p); break;
                    case RoboShift.Platform.Physics.Rigidbody b when b.Enabled: bodies.Add(b); break;
                }
            }
        }
    }

    /// <summary>The enabled camera with the highest depth that draws to the window, or null.</summary>
    public Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in cameras)
            if (c.TargetTexture == null && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    private int targetFrame, staticCount;

    /// <summary>Draws the cameras with a target texture into their targets, every other frame: a minimap does
    /// not need sixty pictures a second. A map camera looking straight down draws the static scenery from a
    /// picture made once (<see cref="StaticMap"/>) and only the moving things over it.</summary>
    public void DrawTargets()
    {
        targetFrame++;
        bool mapTaken = false;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture == null) continue;
            bool useMap = false;
            if (!mapTaken && LooksStraightDown(cam))
            {
                mapTaken = true;
                useMap = shaderOk && staticMap.Prepare(this, cam);
            }
            if ((targetFrame & 1) == 0 && gpu.HasTarget(cam.TargetTexture)) continue;
            var rt = gpu.Target(cam.TargetTexture);
            Gfx.BeginTarget(rt);
            Gfx.Clear(ToRl(cam.ClearColor));
            DrawFrom(cam, cam.TargetTexture.Width, cam.TargetTexture.Height, cam.DrawEffects, useMap ? Pass.Moving : Pass.All);
            Gfx.EndTarget();
        }
    }

    private static bool LooksStraightDown(Camera cam) => cam.OrthographicSize > 0f && cam.Transform.Forward.Y < -0.9999f;

    /// <summary>What a pass draws: everything, only the static scenery (the map picture), or everything the map
    /// picture does not hold (over that picture).</summary>
    private enum Pass { All, Static, Moving }

    private readonly StaticMap staticMap = new();

    /// <summary>
    /// The static scenery seen straight down, drawn once into a picture as large as the city at twice a map
    /// camera's pixels per metre. Each frame the map camera lays the picture on the ground as one textured quad
    /// and draws only the moving things over it, instead of the whole city again: the city is most of what a
    /// map shows and never moves. The picture is made again when the merged scenery is rebuilt or the static
    /// set, the camera's scale or the light change, once they have held still for a few frames (until then the
    /// camera draws everything itself, as before).
    /// </summary>
    private sealed class StaticMap
    {
        private const int MaxSize = 4096, SettleFrames = 10;

        private readonly record struct Key(int Generation, int Statics, int Changed, float Size, int Width, int Height, Color Clear,
            Color Ambient, Color Fog, Vector3 LightDir, Color LightColor, float LightIntensity);

        /// <summary>How a static renderer the merge does not take (textured or see-through) looked when it was put
        /// in the picture; one that changes (scrolling water, a swapped texture) is drawn every frame from then on.</summary>
        private readonly record struct Look(Matrix4x4 Matrix, Mesh Mesh, int MeshVersion, Material Material, Color Color, Color Emission,
            Vector2 Offset, Vector2 Scale, Texture? Texture, int TextureVersion);

        private readonly Dictionary<MeshRenderer, Look> held = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<MeshRenderer> changed = new(ReferenceEqualityComparer.Instance);

        private static Look LookOf(MeshRenderer r, Mesh mesh, Material mat) =>
            new(r.Transform.LocalToWorld, mesh, mesh.Version, mat, mat.Color, mat.Emission, mat.TextureOffset, mat.TextureScale, mat.Texture, mat.Texture?.Version ?? 0);

        /// <summary>While the picture is drawn: whether <paramref name="r"/> (not merged) goes into it.</summary>
        public bool Hold(MeshRenderer r, Mesh mesh, Material mat, StaticMerger merger)
        {
            // A camera's picture changes every frame without telling.
            if (!r.IsStatic || merger.HasMoved(r) || changed.Contains(r) || mat.Texture?.RenderSource != null) return false;
            held[r] = LookOf(r, mesh, mat);
            return true;
        }

        /// <summary>While the map camera draws over the picture: whether the picture already shows <paramref name="r"/>.</summary>
        public bool Holds(MeshRenderer r, Mesh mesh, Material mat)
        {
            if (!r.IsStatic || held.Count == 0 || !held.TryGetValue(r, out var look)) return false;
            if (look == LookOf(r, mesh, mat)) return true;
            held.Remove(r);
            changed.Add(r);
            return false;
        }

        private RenderTexture2D target;
        private bool ready;
        private Key built, seen;
        private int stableFrames;
        public Matrix4x4 Quad;

        /// <summary>Whether the picture is ready for <paramref name="cam"/> (made now if it is due).</summary>
        public bool Prepare(SceneRenderer r, Camera cam)
        {
            var s = r.world.GetService<RenderSettings>() ?? defaultSettings;
            var key = new Key(r.merger.Generation, r.staticCount, changed.Count, cam.OrthographicSize, cam.TargetTexture!.Width, cam.TargetTexture.Height,
                cam.ClearColor, s.Ambient, s.Fog ? s.FogColor : Color.Black, r.light?.Direction ?? Vector3.Zero, r.light?.Color ?? Color.Black, r.light?.Intensity ?? 0f);
            if (key != seen) { seen = key; stableFrames = 0; }
            else if (stableFrames < SettleFrames) stableFrames++;
            if (ready && built == key) return true;
            if (stableFrames < SettleFrames || r.merger.ChunkCount == 0) return false;
            Make(r, cam);
            built = key;
            ready = true;
            return true;
        }

        public Texture2D Texture => target.Texture;

        private void Make(SceneRenderer r, Camera cam)
        {
            var (min, max) = r.merger.Bounds;
            var rotation = cam.Transform.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var half = (max - min) * 0.5f + new Vector3(2f);
            var centre = (min + max) * 0.5f;
            float halfRight = MathF.Abs(right.X) * half.X + MathF.Abs(right.Z) * half.Z;
            float halfUp = MathF.Abs(up.X) * half.X + MathF.Abs(up.Z) * half.Z;
            float perMetre = MathF.Min(cam.TargetTexture!.Height / cam.OrthographicSize, MaxSize / (2f * MathF.Max(halfRight, halfUp)));
            int w = Math.Max(1, (int)MathF.Ceiling(2f * halfRight * perMetre)), h = Math.Max(1, (int)MathF.Ceiling(2f * halfUp * perMetre));
            halfRight = halfUp * w / h;
            if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
            {
                Release();
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
            // Seen from the camera's own height, so the haze on the city is what the camera itself would draw.
            var eye = new Vector3(centre.X, cam.Transform.Position.Y, centre.Z);
            held.Clear();
            Gfx.BeginTarget(target);
            Gfx.Clear(ToRl(cam.ClearColor));
            r.DrawView(new View(eye, rotation, halfUp, cam.FieldOfView, cam.NearClip, cam.FarClip, cam.FarClip), w, h, false, Pass.Static);
            Gfx.EndTarget();
            // The quad the picture is laid on: the picture's right and up along the camera's, just under the city.
            var floor = new Vector3(centre.X, min.Y - 0.5f, centre.Z);
            Quad = Matrix4x4.CreateScale(2f * halfRight, 2f * halfUp, 1f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(floor);
        }

        public void Release()
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = default;
            ready = false;
            held.Clear();
            changed.Clear();
        }
    }

    /// <summary>Draws the view of <paramref name="cam"/> over a cleared (or sky-painted) window.</summary>
    public void DrawMain(Camera cam, int width, int height)
    {
        var settings = world.GetService<RenderSettings>();
        if (settings == null)
        {
            Gfx.Clear(ToRl(cam.ClearColor));
        }
        else
        {
            // Clearing to the horizon colour is nearly free; the gradient is painted only above the horizon,
            // since every painted pixel costs the software renderer.
            Gfx.Clear(ToRl(settings.SkyHorizon));
            int horizon = HorizonY(cam, width, height);
            if (horizon > 0)
            {
                Gfx.GradientV(0, 0, width, Math.Min(height, horizon), ToRl(settings.SkyTop), ToRl(settings.SkyHorizon));
                if (settings.CloudCover > 0f && cam.OrthographicSize <= 0f) DrawClouds(cam, width, height, settings);
            }
        }
        DrawFrom(cam, width, height, true, Pass.All);
    }

    /// <summary>One puff of a cloud: where it sits on the sky (degrees round from north, degrees up), its size
    /// (degrees across) and how flat it is; the last puffs of each cloud are its shaded underside.</summary>
    private readonly record struct Puff(float Azimuth, float Elevation, float Size, float Flat, bool Shade, float Share);

    private static readonly Puff[] puffs = MakeClouds();

    /// <summary>Twenty-two clouds round the horizon, low and wide far off and rounder higher up, each a few
    /// overlapping soft puffs over a greyer base; the same sky every run.</summary>
    private static Puff[] MakeClouds()
    {
        var rnd = new Random(11);
        var list = new List<Puff>();
        const int clouds = 22;
        for (int c = 0; c < clouds; c++)
        {
            float az = c * 360f / clouds + (float)rnd.NextDouble() * 12f;
            float el = 4f + (float)Math.Pow(rnd.NextDouble(), 1.6) * 22f;
            float size = 7f + (float)rnd.NextDouble() * 7f + el * 0.25f;
            float share = (float)rnd.NextDouble();
            int n = 4 + rnd.Next(3);
            var shaded = new Puff[n];
            for (int k = 0; k < n; k++)
            {
                float along = (k - (n - 1) * 0.5f) * size * 0.32f;
                float up = (float)(rnd.NextDouble() * 0.35) * size * 0.3f;
                float s = size * (0.55f + 0.45f * (float)rnd.NextDouble()) * (1f - MathF.Abs(k - (n - 1) * 0.5f) / n * 0.6f);
                // The greyer underside goes down first, so every white top lies over all of it.
                list.Add(new Puff(az + along, el + up * 0.4f - s * 0.06f, s * 1.1f, 0.5f, true, share));
                shaded[k] = new Puff(az + along, el + up, s, 0.62f, false, share);
            }
            list.AddRange(shaded);
        }
        return list.ToArray();
    }

    /// <summary>Paints the clouds on the sky, turned with the view (they are too far off to move as it moves) and
    /// drifting slowly; the world is drawn over them. A lower cover shows fewer of the clouds.</summary>
    private void DrawClouds(Camera cam, int width, int height, RenderSettings s)
    {
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        float tanX = tanY * width / MathF.Max(1f, height);
        float halfW = width * 0.5f, halfH = height * 0.5f;
        var tex = gpu.Texture(cloudDisc);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        float drift = (float)(world.Time.TimeAsDouble * 0.15 % 360.0);
        float cover = Math.Clamp(s.CloudCover, 0f, 1f);
        var white = s.CloudColor;
        var shade = Color.Lerp(s.CloudColor, s.SkyTop, 0.35f);
        foreach (ref readonly var p in puffs.AsSpan())
        {
            if (p.Share > cover) continue;
            float az = (p.Azimuth + drift) * Mathx.Deg2Rad, el = p.Elevation * Mathx.Deg2Rad;
            var d = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
            float z = Vector3.Dot(d, fwd);
            if (z < 0.05f) continue;
            float x = Vector3.Dot(d, right) / z, y = Vector3.Dot(d, up) / z;
            float radius = MathF.Tan(p.Size * 0.5f * Mathx.Deg2Rad) / z / tanY * halfH;
            float cx = halfW + x / tanX * halfW, cy = halfH - y / tanY * halfH;
            if (cx + radius * 2f < 0 || cx - radius * 2f > width || cy + radius < 0 || cy - radius > height) continue;
            var c = p.Shade ? shade : white;
            var tint = new Raylib_cs.Color(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), (byte)(p.Shade ? 200 : 235));
            var dest = new Rectangle(cx - radius * 1.6f, cy - radius * p.Flat, radius * 3.2f, radius * p.Flat * 2f);
            Gfx.TexturePro(tex, src, dest, tint);
        }
    }

    /// <summary>Where the horizon crosses the middle of the window (pixels from the top), for a perspective camera.</summary>
    private static int HorizonY(Camera cam, int width, int height)
    {
        if (cam.OrthographicSize > 0f) return height;
        var fwd = cam.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));   // up is positive
        float half = Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad;
        // Screen y of a direction at the horizon: centre + tan(pitch)/tan(half fov) of half the height.
        float y = height * 0.5f * (1f + MathF.Tan(pitch) / MathF.Tan(half));
        return (int)Math.Clamp(MathF.Ceiling(y) + 2, 0, height);
    }

    /// <summary>Where a pass looks from and how far it sees.</summary>
    private readonly record struct View(Vector3 Position, Quaternion Rotation, float OrthographicSize, float FieldOfView, float Near, float Reach, float Far);

    private void DrawFrom(Camera cam, int width, int height, bool withParticles, Pass pass)
    {
        var quality = world.GetService<QualitySettings>();
        float reach = quality != null && cam.TargetTexture == null ? MathF.Min(cam.FarClip, quality.DrawDistance) : cam.FarClip;
        var t = cam.Transform;
        // Past the end of the haze everything is the haze's colour: the main view stops there.
        float far = reach;
        var settings = world.GetService<RenderSettings>();
        if (settings != null && (settings.Fog || reach < 1000f) && cam.TargetTexture == null && cam.OrthographicSize <= 0f)
            far = MathF.Min(reach, FogEnd(settings, reach));
        DrawView(new View(t.Position, t.Rotation, cam.OrthographicSize, cam.FieldOfView, cam.NearClip, reach, far), width, height, withParticles, pass);
    }

    private void DrawView(in View v, int width, int height, bool withParticles, Pass pass)
    {
        float aspect = width / (float)Math.Max(1, height);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(v.Rotation) * Matrix4x4.CreateTranslation(v.Position), out var view);
        // Our view looks along +Z; the card's looks along −Z: flip Z (a mirror, so the culled side flips too).
        view *= Matrix4x4.CreateScale(1f, 1f, -1f);
        var quality = world.GetService<QualitySettings>();
        float near = MathF.Max(0.01f, v.Near), far = MathF.Max(near + 0.01f, v.Far);
        drawFar = MathF.Max(near + 0.01f, v.Reach);
        // On the map over the city picture everything is a few pixels across: round shapes are drawn coarse.
        detailReach = pass == Pass.Moving ? 0f : quality != null && pass != Pass.Static ? quality.DetailDistance : float.PositiveInfinity;
        Matrix4x4 proj = v.OrthographicSize > 0f
            ? Matrix4x4.CreateOrthographic(v.OrthographicSize * 2f * aspect, v.OrthographicSize * 2f, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(v.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, near, far);

        frustum = Frustum.From(view * proj);
        viewRotation = v.Rotation;
        viewForward = Vector3.Transform(Vector3.UnitZ, v.Rotation);
        viewRight = Vector3.Transform(Vector3.UnitX, v.Rotation);
        viewUp = Vector3.Transform(Vector3.UnitY, v.Rotation);
        viewPosition = v.Position;
        viewWidth = width;
        viewHeight = height;
        viewOrthographic = v.OrthographicSize > 0f;
        viewPixelsPerUnit = viewOrthographic ? height / (2f * v.OrthographicSize)
            : height * 0.5f / MathF.Tan(Math.Clamp(v.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        FillBatches(withParticles, pass);
        SetFrameUniforms(viewPosition, viewForward);

        Gfx.Begin3D(Matrix4x4.Transpose(proj), Matrix4x4.Transpose(view));
        Gfx.CullFace(0);
        int calls = 0, instances = 0;
        if (pass == Pass.Moving && shaderOk)
        {
            // The static scenery, as the picture made of it: unlit, so it keeps the colours it was drawn in, and
            // read upside down, since a drawn picture's first row is its bottom.
            mapQuad[0] = Pack(staticMap.Quad, Color.White, Color.Black, true);
            textured!.SetTexTransform(new Vector4(0f, 1f, 1f, -1f));
            Gfx.MeshInstanced(gpu.Mesh(quad), textured.Material, staticMap.Texture, mapQuad, 1);
            calls++;
        }

        // Opaque first, then see-through things without writing depth. The merged scenery (the ground, the city)
        // comes after the things standing on it, so the depth test spares the pixels they cover.
        for (int step = 0; step < 2; step++)
        {
            if (step == 1)
            {
                // The things standing on the city are shaded while the city is submitted.
                Gfx.Submit();
                if (pass != Pass.Moving) calls += merger.Draw(plain?.Material ?? fallbackMaterial, frustum, viewPosition, detailReach);
                Gfx.Flush();
                Gfx.DepthMask(false);
            }
            foreach (var b in batchList)
            {
                if (b.Count == 0 || b.Transparent != (step == 1)) continue;
                var mesh = gpu.Mesh(b.Mesh);
                var tex = b.Material?.Texture;
                if (shaderOk)
                {
                    var m = b.Material;
                    var shader = tex == null ? flat! : IsSoftDisc(m) ? particle! : textured!;
                    var material = shader.Material;
                    if (tex != null && m != null) shader.SetTexTransform(new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
                    // Fire, flashes and sparks add light to what is behind them.
                    bool additive = ReferenceEquals(m, glowMaterial);
                    if (additive) Gfx.BlendAdditive(true);
                    Gfx.MeshInstanced(mesh, material, tex != null ? gpu.Texture(tex) : DefaultTexture(), b.Transforms, b.Count);
                    if (additive) Gfx.BlendAdditive(false);
                }
                else
                {
                    // Without our shader, draw each one with the default shader in its colour (slower, unlit).
                    var fallbackTexture = tex != null ? gpu.Texture(tex) : DefaultTexture();
                    for (int i = 0; i < b.Count; i++)
                    {
                        ref readonly var packed = ref b.Transforms[i];
                        int rgb = (int)packed.M41, extra = (int)packed.M43;
                        fallbackMaterial.Maps[0].Color = new Raylib_cs.Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)extra);
                        Gfx.DrawMesh(mesh, fallbackMaterial, fallbackTexture, ClearPacking(packed));
                    }
                    fallbackMaterial.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                }
                calls++;
                instances += b.Count;
            }
        }
        Gfx.Flush();
        Gfx.DepthMask(true);
        Gfx.CullFace(1);
        Gfx.End3D();
        LastDrawCalls = calls;
        LastInstances = instances;
    }

    private static Matrix4x4 ClearPacking(Matrix4x4 m)
    {
        m.M41 = 0; m.M42 = 0; m.M43 = 0;
        return m;
    }

    private static Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Where the haze is whole: a shorter view (the quality setting) pulls it in with it.</summary>
    private static float FogEnd(RenderSettings s, float reach) => MathF.Min(s.FogEnd, reach * 0.97f);

    private void SetFrameUniforms(Vector3 viewPos, Vector3 viewForward)
    {
        if (!shaderOk) return;
        var s = world.GetService<RenderSettings>() ?? defaultSettings;
        Vector3 dir = light != null ? Vec.Normalized(light.Direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light != null ? light.Color.Scaled(light.Intensity) : new Color(1f, 0.97f, 0.9f);
        // A shorter view (the quality setting) pulls the haze in with it, so the far edge fades instead of cutting off.
        float fogEnd = FogEnd(s, drawFar), fogStart = MathF.Min(s.FogStart, fogEnd * 0.45f);
        bool fog = s.Fog || drawFar < 1000f;
        var f = new FrameLight(dir, new Vector3(lc.R, lc.G, lc.B), new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B),
            new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B),
            new Vector3(fogStart, 1f / MathF.Max(0.001f, fogEnd - fogStart), fog ? 1f : 0f), viewPos, viewForward);
        flat!.SetFrame(f);
        textured!.SetFrame(f);
        plain!.SetFrame(f);
        particle!.SetFrame(f);
    }

    private bool IsSoftDisc(Material? m) => ReferenceEquals(m, glowMaterial) || ReferenceEquals(m, smokeMaterial) || ReferenceEquals(m, shadowMaterial);

    private readonly Matrix4x4[] mapQuad = new Matrix4x4[1];

    private void FillBatches(bool withParticles, Pass pass)
    {
        for (int i = 0; i < batchList.Count; i++) batchList[i].Count = 0;
        // The map camera's pass over the picture leaves the merged scenery alone: the picture shows it as the merge
        // made it, and the main view checks it for changes this same frame.
        bool merging = pass != Pass.Moving;
        if (merging) merger.BeginFrame();
        double now = this.world.Time.TimeAsDouble;
        foreach (var r in renderers)
        {
            var mesh = r.Shape == PrimitiveShape.Custom ? r.Mesh : PrimitiveMeshes.Get(r.Shape);
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            var mat = r.Material ?? MeshRenderer.DefaultMaterial;
            if (r.IsStatic && mat.Texture == null && !mat.Transparent && (merging ? merger.Take(r, mesh, mat) : merger.Merges(r, mesh))) continue;
            if (pass == Pass.Static && !staticMap.Hold(r, mesh, mat, merger)) continue;
            if (pass == Pass.Moving && staticMap.Holds(r, mesh, mat)) continue;
            ref readonly var world = ref WorldMatrix(r);
            var (lc, lr) = SphereOf(mesh);
            var (c, rad) = Frustum.Bound(world, lc, lr);
            if (!frustum.Sees(c, rad)) continue;
            // Under a pixel across (a wheel or a hand on the minimap): nothing to see, only vertices to pay for.
            if (rad * PixelsPerUnitAt(c) < MinPixelRadius) continue;
            if (Vector3.Distance(c, viewPosition) - rad > detailReach)
            {
                if (r.IsDetail) continue;
                // A wheel or a ball that far off is a few pixels across: its coarse shape looks the same.
                mesh = PrimitiveMeshes.Coarse(mesh) ?? mesh;
            }
            var batch = BatchFor(mesh, mat);
            bool flash = r.FlashUntil > now;
            batch.Add(Pack(world, mat.Color, flash ? HitFlash : mat.Emission, mat.Unlit && !flash));
        }
        if (merging) merger.EndFrame();
        if (!withParticles) return;
        var quality = world.GetService<QualitySettings>();
        if (quality == null || quality.Details)
        {
            DrawScorchMarks(now);
            DrawBlobShadows(quality?.DetailDistance ?? 190f);
        }
        if (effects.Count == 0) return;
        float density = Math.Clamp(quality?.ParticleDensity ?? 1f, 0.1f, 1f);
        var box = BatchFor(PrimitiveMeshes.Get(PrimitiveShape.Box)!, MeshRenderer.DefaultMaterial);
        spriteCount = 0;
        groupCount = 0;
        foreach (var e in effects)
        {
            if (!frustum.Sees(e.Transform.Position, 6f * MathF.Max(1f, e.Size))) continue;
            DrawParticles(e, e.Kind, density, now, box);
            // A big burst is an explosion: a fireball with smoke and debris around its sparks.
            if (e.Kind == ParticleKind.Burst && e.Size >= ParticleSim.ExplosionSize) DrawParticles(e, ParticleKind.Explosion, density, now, box);
        }
        AddSprites((quality ?? defaultQuality).ParticleCover);
    }

    /// <summary>A fire, smoke or spark particle of this view, held until the view knows how much the particles cover.</summary>
    private struct Sprite
    {
        public Matrix4x4 Matrix;
        public Color Color;
        public bool Glow;
        public float Rank;
    }

    /// <summary>The sprites of one effect (one kind of its particles), and the share of the view they cover.</summary>
    private struct SpriteGroup
    {
        public int Start, Count;
        public float Cover, GlowAlpha;
    }

    // Sized for a big fight, so they do not grow in the middle of one.
    private Sprite[] sprites = new Sprite[2048];
    private SpriteGroup[] groups = new SpriteGroup[128];
    private float[] covers = new float[128];
    private int spriteCount, groupCount;

    /// <summary>Puts the held sprites in their batches, each effect thinned so that together they cover at most
    /// <paramref name="budget"/> views' worth of pixels (see <see cref="ParticleFill"/>).</summary>
    private void AddSprites(float budget)
    {
        if (groupCount == 0) return;
        for (int g = 0; g < groupCount; g++) covers[g] = groups[g].Cover;
        float level = ParticleFill.Level(covers.AsSpan(0, groupCount), budget);
        var glow = BatchFor(discMesh, glowMaterial);
        var smoke = BatchFor(discMesh, smokeMaterial);
        for (int g = 0; g < groupCount; g++)
        {
            ref readonly var group = ref groups[g];
            float share = ParticleFill.Share(group.Cover, level);
            // Fewer puffs of added light can only stand for the dropped ones while their own light does not need
            // to go past full: fire is thinned no further than that, or the flash would dim.
            float glowShare = MathF.Max(share, MathF.Min(1f, group.GlowAlpha));
            for (int i = group.Start; i < group.Start + group.Count; i++)
            {
                ref readonly var sp = ref sprites[i];
                float spriteShare = sp.Glow ? glowShare : share;
                float weight = ParticleFill.Weight(sp.Rank, spriteShare, group.Count);
                if (weight <= 0f) continue;
                float alpha = ParticleFill.Opacity(sp.Color.A, spriteShare, sp.Glow) * weight;
                if (alpha <= 0.01f) continue;
                (sp.Glow ? glow : smoke).Add(Pack(sp.Matrix, sp.Color with { A = alpha }, Color.Black, true));
            }
        }
    }

    private const float MinPixelRadius = 0.5f;

    /// <summary>How many pixels one unit spans at <paramref name="at"/> in the view being drawn.</summary>
    private float PixelsPerUnitAt(Vector3 at) =>
        viewOrthographic ? viewPixelsPerUnit : viewPixelsPerUnit / MathF.Max(1e-3f, Vector3.Dot(at - viewPosition, viewForward));

    private static readonly Color HitFlash = new(0.85f, 0.85f, 0.85f);
    private Quaternion viewRotation;
    private Vector3 viewForward, viewPosition, viewRight, viewUp;
    private float viewPixelsPerUnit;
    private int viewWidth, viewHeight;
    private bool viewOrthographic;

    private void DrawParticles(ParticleEffect e, ParticleKind kind, float density, double now, Batch box)
    {
        int max = ParticleSim.MaxParticles(kind);
        int n = ParticleSim.DrawnCount(kind, density);
        // With fewer particles each is drawn a little larger, so the effect keeps its body.
        float grow = 1f + (1f - density) * 0.6f;
        int seed = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e);
        var origin = e.Transform.Position;
        var rotation = e.Transform.Rotation;
        bool soft = kind is ParticleKind.Explosion or ParticleKind.Flame or ParticleKind.FlameJet or ParticleKind.Trail;
        if (groupCount == groups.Length) { Array.Resize(ref groups, groupCount * 2); Array.Resize(ref covers, groupCount * 2); }
        ref var group = ref groups[groupCount++];
        group = new SpriteGroup { Start = spriteCount };
        for (int i = 0; i < n; i++)
        {
            // Spread the drawn share over the whole set, so a thinned burst still goes every way.
            int index = n == max ? i : (int)((long)i * max / n);
            if (!ParticleSim.Evaluate(kind, e.StartColor, e.Size, e.Duration, e.Loop, e.StartedAt, seed, origin, rotation, index, now, out var p, e.TravelSpeed)) continue;
            if (!p.Billboard)
            {
                var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
                box.Add(Pack(m, p.Color, Color.Black, p.Glow));
                continue;
            }
            float size = p.Size * (p.Glow ? 2.3f : 2.6f) * grow;
            // Big soft fire adds up where puffs overlap: each gives about half its light so the middle does not burn white.
            float fade = p.Glow ? (1f - p.Age * p.Age) * (soft ? 0.45f : 1f) : 0.8f * (1f - p.Age) * MathF.Min(1f, p.Age * 10f + 0.25f);
            // A big puff between the lens and the robot would cover the whole view: it thins out as it nears the camera.
            float depth = Vector3.Dot(p.Position - viewPosition, viewForward);
            fade *= Math.Clamp((depth - 0.3f) / (size * 0.6f + 0.5f), 0f, 1f);
            var c = new Color(p.Color.R, p.Color.G, p.Color.B, Math.Clamp(p.Color.A * fade, 0f, 1f));
            if (c.A <= 0.01f) continue;
            var rel = p.Position - viewPosition;
            // A streak covers about its length times its width.
            float side = p.Stretch > 0f ? size * MathF.Sqrt((1f + p.Stretch) * 0.45f) : size;
            group.Cover += ParticleFill.Cover(new Vector3(Vector3.Dot(rel, viewRight), Vector3.Dot(rel, viewUp), depth), side, viewPixelsPerUnit, viewWidth, viewHeight, viewOrthographic);
            if (spriteCount == sprites.Length) Array.Resize(ref sprites, spriteCount * 2);
            sprites[spriteCount++] = new Sprite { Matrix = Facing(p.Position, size, p.Stretch, p.Velocity), Color = c, Glow = p.Glow, Rank = ParticleFill.Rank(seed, index) };
            group.Count++;
            if (p.Glow) group.GlowAlpha = MathF.Max(group.GlowAlpha, c.A);
        }
    }

    /// <summary>A quad of <paramref name="size"/> at <paramref name="at"/> turned to the camera; stretched along the
    /// on-screen direction of <paramref name="velocity"/> when <paramref name="stretch"/> is set (streaks).</summary>
    private Matrix4x4 Facing(Vector3 at, float size, float stretch, Vector3 velocity)
    {
        if (stretch <= 0f || velocity.LengthSquared() < 1e-6f)
            return Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(viewRotation) * Matrix4x4.CreateTranslation(at);
        var along = velocity - Vector3.Dot(velocity, viewForward) * viewForward;
        if (along.LengthSquared() < 1e-6f)
            return Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(viewRotation) * Matrix4x4.CreateTranslation(at);
        along = Vector3.Normalize(along);
        var side = Vector3.Normalize(Vector3.Cross(viewForward, along));
        float length = size * (1f + stretch);
        var x = along * length;
        var y = side * size * 0.45f;
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, viewForward.X, viewForward.Y, viewForward.Z, 0f, at.X, at.Y, at.Z, 1f);
    }

    /// <summary>Dark marks where blasts went off, fading with time.</summary>
    private void DrawScorchMarks(double now)
    {
        var marks = world.GetService<ScorchMarks>();
        if (marks == null) return;
        var batch = BatchFor(discMesh, shadowMaterial);
        for (int i = 0; i < marks.Count; i++)
        {
            var (pos, radius, strength) = marks.Get(i, now);
            if (strength <= 0f || !frustum.Sees(pos, radius)) continue;
            batch.Add(Pack(Flat(pos + new Vector3(0, 0.07f, 0), radius * 2.2f), new Color(0.05f, 0.045f, 0.04f, 0.85f * strength), Color.Black, true));
        }
    }

    private readonly List<RoboShift.Platform.Physics.RaycastHit> shadowHits = new();

    /// <summary>A soft dark disc on the ground under everything that moves, fainter the higher it is.</summary>
    private void DrawBlobShadows(float reach)
    {
        if (bodies.Count == 0) return;
        var physics = RoboShift.Platform.Physics.PhysicsSystem.For(world);
        var batch = BatchFor(discMesh, shadowMaterial);
        float reach2 = reach * reach;
        foreach (var b in bodies)
        {
            var t = b.Transform;
            var p = t.Position;
            if (Vector3.DistanceSquared(p, viewPosition) > reach2) continue;
            var col = b.GameObject.GetComponent<RoboShift.Platform.Physics.Collider>();
            if (col == null || col.IsTrigger) continue;
            var (min, max) = col.Bounds;
            float width = MathF.Max(max.X - min.X, max.Z - min.Z);
            if (width < 0.3f || width > 14f) continue;
            var centre = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
            if (!frustum.Sees(centre, width)) continue;
            // The nearest still surface below the body's feet.
            float ground = float.NaN;
            int hits = physics.RaycastAll(centre + new Vector3(0, 0.3f, 0), new Vector3(0, -1, 0), shadowHits, 30f, ignoreTriggers: true);
            for (int h = 0; h < hits; h++)
                if (shadowHits[h].Collider.AttachedRigidbody == null) { ground = shadowHits[h].Point.Y; break; }
            if (float.IsNaN(ground)) continue;
            float height = MathF.Max(0f, min.Y - ground);
            float strength = Math.Clamp(1f - height / 12f, 0f, 1f);
            if (strength <= 0.02f) continue;
            batch.Add(Pack(Flat(new Vector3(centre.X, ground + 0.05f, centre.Z), width * (1.25f + height * 0.05f)), new Color(0f, 0f, 0f, 0.55f * strength), Color.Black, true));
        }
    }

    /// <summary>A quad lying flat on the ground, facing up.</summary>
    private static Matrix4x4 Flat(Vector3 at, float size) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    private Matrix4x4 scratchMatrix;
    private float drawFar = float.PositiveInfinity, detailReach = float.PositiveInfinity;

    private ref readonly Matrix4x4 WorldMatrix(MeshRenderer r)
    {
        scratchMatrix = r.Transform.LocalToWorld;
        return ref scratchMatrix;
    }

    /// <summary>A mesh's local bounding sphere (the centre of its box, the farthest vertex), kept per mesh version.</summary>
    private (Vector3, float) SphereOf(Mesh mesh)
    {
        if (meshSpheres.TryGetValue(mesh, out var s) && s.Version == mesh.Version) return (s.Centre, s.Radius);
        var (min, max) = mesh.ComputeBounds();
        var centre = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var v in mesh.Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
        meshSpheres[mesh] = (mesh.Version, centre, MathF.Sqrt(r2));
        return (centre, MathF.Sqrt(r2));
    }

    private Batch BatchFor(Mesh mesh, Material mat)
    {
        // Untextured opaque things of one mesh share a batch whatever their colours (colour rides per instance).
        Material? keyMat = mat.Texture != null || mat.Transparent ? mat : null;
        var key = new BatchKey(mesh, keyMat);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new Batch { Mesh = mesh, Material = keyMat, Transparent = mat.Transparent };
            batches[key] = b;
            batchList.Add(b);
            // The coarse shape's batch is made with it: the first time such a thing goes far off is often well into
            // a fight, where a new batch would be bytes allocated in an otherwise steady frame.
            var coarse = PrimitiveMeshes.Coarse(mesh);
            if (coarse != null) BatchFor(coarse, mat).Used = frameNumber;
        }
        b.Used = frameNumber;
        return b;
    }

    /// <summary>The card's form of an object matrix, with colour, emission and flags in the unused row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 localToWorld, Color colour, Color emission, bool unlit)
    {
        var m = Matrix4x4.Transpose(localToWorld);
        m.M41 = PackRgb(colour);
        m.M42 = PackRgb(emission);
        m.M43 = GpuResources.ToByte(colour.A) + (unlit ? 256 : 0);
        return m;
    }

    public static float PackRgb(Color c) =>
        (GpuResources.ToByte(c.R) << 16) | (GpuResources.ToByte(c.G) << 8) | GpuResources.ToByte(c.B);

    public static Raylib_cs.Color ToRl(Color c) =>
        new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    public void Dispose()
    {
        world.Scenes.SceneLoaded -= OnSceneLoaded;
        merger.Dispose();
        staticMap.Release();
        if (shaderOk) { Raylib.UnloadShader(flat!.Shader); Raylib.UnloadShader(textured!.Shader); Raylib.UnloadShader(plain!.Shader); Raylib.UnloadShader(particle!.Shader); }
    }
}
