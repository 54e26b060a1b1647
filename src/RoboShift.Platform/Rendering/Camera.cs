using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Rendering;

/// <summary>A perspective view from its object's transform. The enabled camera with the highest depth
/// draws the 3D view; cameras with a target texture draw into it (the minimap).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);
    /// <summary>Looks straight down with an orthographic size (half height in world units) when set above 0.</summary>
    public float OrthographicSize { get; set; }
    public RenderTarget? TargetTexture { get; set; }
    /// <summary>Whether a camera that draws into a picture shows the particle effects, blob shadows and scorch
    /// marks too: the advert's film does, the minimap's plan of the streets does not. The main view always does.</summary>
    public bool DrawEffects { get; set; }

    /// <summary>The world's enabled cameras, kept as they are enabled and disabled, so finding the main one
    /// (every spatial sound asks) does not walk every object.</summary>
    private sealed class EnabledCameras { public readonly List<Camera> List = new(); }

    private static List<Camera> EnabledIn(World world)
    {
        var e = world.GetService<EnabledCameras>();
        if (e == null) { e = new EnabledCameras(); world.SetService(e); }
        return e.List;
    }

    public override void OnEnable() => EnabledIn(World).Add(this);
    public override void OnDisable() => EnabledIn(World).Remove(this);

    /// <summary>The camera that draws the 3D view: the enabled one with the highest depth that draws into no
    /// target texture, or null.</summary>
    public static Camera? Main(World world)
    {
        var list = EnabledIn(world);
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.TargetTexture == null && (best == null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>World-to-view matrix for this camera (looking along +Z of its transform).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var t = Transform;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position), out var view);
        return view;
    }

    /// <summary>Whether a world-space box is at least partly inside the view (a cheap frustum test).</summary>
    public bool SeesBox(Vector3 min, Vector3 max, float aspect)
    {
        var view = ViewMatrix();
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad), tanX = tanY * aspect;
        bool anyInFront = false, left = true, right = true, below = true, above = true;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(c, view);
            if (v.Z > NearClip) anyInFront = true;
            float z = MathF.Max(v.Z, 1e-4f);
            if (v.X >= -tanX * z) left = false;
            if (v.X <= tanX * z) right = false;
            if (v.Y >= -tanY * z) below = false;
            if (v.Y <= tanY * z) above = false;
        }
        return anyInFront && !left && !right && !below && !above;
    }
}

/// <summary>An off-screen picture a camera draws into (the minimap). Show it with an interface image
/// (<c>image.Sprite = target.Texture</c>) or on a material.</summary>
public sealed class RenderTarget
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>The picture as a texture for images and materials.</summary>
    public Texture Texture { get; }

    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render target size must be positive");
        Width = width; Height = height;
        Texture = new Texture(this);
    }
}
