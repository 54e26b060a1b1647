/*
 * Turns a radius, a total height and an axis into a Jitter capsule scaled to the world. A changed
 * property marks the collider dirty through Changed; CreateShape and ResizeShape both take their
 * sizes from Scaled, so a new and a resized shape agree. Neither applies the axis: their capsule
 * runs along Y, and ShapeRotation gives the turn separately.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RoboShift.Platform.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/>, lying along
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z) around <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Changed(); } }
    public float Height { get => height; set { if (height == value) return; height = value; Changed(); } }

    public int Direction
    {
        get => direction;
        set
        {
            // Thrown before anything is stored, so the switches on direction can let their default
            // case stand for 1.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along axis 0 (X), 1 (Y) or 2 (Z).");
            if (direction == value) return;
            direction = value;
            Changed();
        }
    }

    /// <summary>
    /// Turns +Y onto +X for 0 and onto +Z for 2; the numbering must match the one in Scaled.
    /// </summary>
    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The larger scale across the axis sets the radius, so the caps stay round under uneven scale.
    /// With the default fields, scale (1, 3, 1) gives radius 0.5 and length 6 - 1 = 5, while (2, 1,
    /// 1) gives radius 1 and length 0.
    /// </summary>
    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-4f, radius * across);
        // The straight part between the caps; a capsule shorter than its two caps is a ball.
        float length = MathF.Max(0f, height * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        // The cast needs the inner shape from CreateShape, not the ColliderShape wrapped around
        // it.
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
