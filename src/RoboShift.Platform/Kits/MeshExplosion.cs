using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>Shatters objects: the object is hidden and its drawn shapes burst into small boxes that fly
/// outward, tumble, fall, bounce on the level the object stood on and fade out before they are removed. The
/// pieces move by themselves (no physics bodies), in game time. The first one awake in a world is that world's
/// service (<see cref="Of"/>) until it is removed.</summary>
public sealed class MeshExplosion : Behaviour
{
    private struct Piece
    {
        public GameObject Object;
        public Material Material;
        public Color BaseColor;
        public Vector3 Velocity;
        public Vector3 SpinAxis;
        public float SpinSpeed;
        public float HalfHeight;
        public float Floor;
        public float Age;
    }

    private readonly List<Piece> pieces = new();

    /// <summary>The world's explosion kit (the first one awake in it), or null when it has none.</summary>
    public static MeshExplosion? Of(World world) => world.GetService<MeshExplosion>() is { } kit && kit.Exists() ? kit : null;

    /// <summary>Pieces along the longest side of each shape; thinner sides get fewer (a pane of glass stays one piece thick).</summary>
    public int PiecesPerSide { get; set; } = 3;
    /// <summary>Size of a piece as a share of its slice of the shape.</summary>
    public float PieceScale { get; set; } = 0.8f;
    /// <summary>Outward speed of the pieces, in units per second.</summary>
    public float Force { get; set; } = 6f;
    public float UpwardSpeed { get; set; } = 3f;
    /// <summary>Highest tumbling rate of a piece, in degrees per second.</summary>
    public float Spin { get; set; } = 400f;
    public float Gravity { get; set; } = 9.81f;
    /// <summary>Seconds a piece lives; it fades over the last <see cref="FadeSeconds"/>.</summary>
    public float Lifetime { get; set; } = 2.5f;
    public float FadeSeconds { get; set; } = 1f;
    /// <summary>No more pieces than this fly at once; a burst beyond it makes fewer pieces.</summary>
    public int MaxPieces { get; set; } = 600;

    public int LivePieces => pieces.Count;

    public override void Awake()
    {
        if (Of(World) == null) World.SetService(this);
    }

    public override void OnDestroy()
    {
        if (World.GetService<MeshExplosion>() == this) World.RemoveService<MeshExplosion>();
        foreach (var p in pieces) Destroy(p.Object);
        pieces.Clear();
    }

    /// <summary>Hides <paramref name="target"/> and bursts each of its visible shapes into pieces.
    /// Nothing happens for a removed or hidden object.</summary>
    public void Explode(GameObject? target)
    {
        if (!target.Exists() || !target!.ActiveInHierarchy) return;
        var renderers = target.GetComponentsInChildren<MeshRenderer>();
        float floor = float.MaxValue;
        foreach (var r in renderers) if (r.Enabled) floor = MathF.Min(floor, r.WorldBounds().Min.Y);
        foreach (var r in renderers)
        {
            if (!r.Enabled) continue;
            Burst(r, floor);
        }
        target.SetActive(false);
    }

    private void Burst(MeshRenderer renderer, float floor)
    {
        var (min, max) = renderer.WorldBounds();
        var size = max - min;
        var centre = (min + max) * 0.5f;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(longest > 0f) || !float.IsFinite(longest)) return;
        int perSide = Math.Clamp(PiecesPerSide, 1, 10);
        float slice = longest / perSide;
        int nx = Count(size.X), ny = Count(size.Y), nz = Count(size.Z);
        var cell = new Vector3(size.X / nx, size.Y / ny, size.Z / nz);

        // One faded copy per shape: its pieces fade together, and the shared material is left alone.
        var material = renderer.Material.Clone();
        material.Name = renderer.Material.Name + " (pieces)";
        material.Transparent = true;
        var baseColor = material.Color;
        var scale = Vector3.Max(cell * Math.Clamp(PieceScale, 0.05f, 1f), new Vector3(0.02f));

        for (int ix = 0; ix < nx; ix++)
            for (int iy = 0; iy < ny; iy++)
                for (int iz = 0; iz < nz; iz++)
                {
                    if (pieces.Count >= MaxPieces) return;
                    var at = min + new Vector3((ix + 0.5f) * cell.X, (iy + 0.5f) * cell.Y, (iz + 0.5f) * cell.Z);
                    var go = new GameObject(World, "Piece");
                    go.Transform.Position = at;
                    go.Transform.Rotation = renderer.Transform.Rotation;
                    go.Transform.LocalScale = scale;
                    var mr = go.AddComponent<MeshRenderer>();
                    mr.Shape = PrimitiveShape.Box;
                    mr.Material = material;
                    var outward = Vec.Normalized(at - centre);
                    if (outward == Vector3.Zero) outward = Random.OnUnitSphere();
                    var velocity = outward * Force * Random.Range(0.6f, 1.2f) + Vec.Up * UpwardSpeed + Random.InsideUnitSphere();
                    pieces.Add(new Piece
                    {
                        Object = go,
                        Material = material,
                        BaseColor = baseColor,
                        Velocity = velocity,
                        SpinAxis = Random.OnUnitSphere(),
                        SpinSpeed = Random.Range(-Spin, Spin),
                        HalfHeight = scale.Y * 0.5f,
                        Floor = floor,
                    });
                }

        int Count(float side) => Math.Clamp((int)MathF.Round(side / slice), 1, perSide);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || pieces.Count == 0) return;
        float fade = MathF.Max(0.001f, FadeSeconds);
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            if (!p.Object.Exists()) { RemoveAt(i); continue; }
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                Destroy(p.Object);
                RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            var t = p.Object.Transform;
            var pos = t.Position + p.Velocity * dt;
            if (pos.Y - p.HalfHeight < p.Floor && p.Velocity.Y < 0f)
            {
                // Bounce low and slide to a stop on the ground the object stood on.
                pos.Y = p.Floor + p.HalfHeight;
                p.Velocity = new Vector3(p.Velocity.X * 0.6f, -p.Velocity.Y * 0.3f, p.Velocity.Z * 0.6f);
                p.SpinSpeed *= 0.6f;
            }
            t.Position = pos;
            if (p.SpinSpeed != 0f) t.Rotate(p.SpinAxis, p.SpinSpeed * dt, true);
            float left = Lifetime - p.Age;
            float alpha = left < fade ? left / fade : 1f;
            p.Material.Color = p.BaseColor.WithAlpha(p.BaseColor.A * alpha);
            pieces[i] = p;
        }
    }

    private void RemoveAt(int i)
    {
        int last = pieces.Count - 1;
        pieces[i] = pieces[last];
        pieces.RemoveAt(last);
    }
}
