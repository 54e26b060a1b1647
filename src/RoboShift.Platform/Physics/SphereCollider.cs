/*
 * Turns a radius and a scale into a physics sphere, either newly built or resized in place, with
 * both paths sharing one size calculation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RoboShift.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Changed(); } }

    private float Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; a zero radius or scale still gives 0.0001.
        return MathF.Max(1e-4f, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        ((SphereShape)shape).Radius = Scaled(scale);
        return true;
    }
}
