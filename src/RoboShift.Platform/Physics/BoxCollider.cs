using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RoboShift.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (in the object's local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { if (size == value) return; size = value; Changed(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Abs(size * scale));

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        ((BoxShape)shape).Size = Abs(size * scale);
        return true;
    }
}
