using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RoboShift.Platform.Physics;

/// <summary>One body of the simulation: a <see cref="Rigidbody"/> with the colliders it gathered, or the
/// single static collider that owns it.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody J;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    public int Index = -1;
    public int SeenVersion;
    /// <summary>Follows its transform by velocity: a kinematic body, or a static collider moved by hand.</summary>
    public bool Driven;
    public Vector3 StepStartVelocity;
    public float HalfThickness = float.MaxValue;
    // The poses before and after the last step, for drawing interpolated bodies.
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    public bool ShowsInterpolated;

    public PhysicsBody(RigidBody j, Rigidbody? rigidbody)
    {
        J = j;
        Rigidbody = rigidbody;
        j.Tag = this;
    }

    public Vector3 Position => J.Position;
    public Quaternion Rotation => J.Orientation;
    public bool IsAwake => J.IsActive;

    public Vector3 Velocity
    {
        get => J.Velocity;
        set { if (J.MotionType != MotionType.Static) J.Velocity = value; }
    }

    public Vector3 AngularVelocity
    {
        get => J.AngularVelocity;
        set { if (J.MotionType != MotionType.Static) J.AngularVelocity = value; }
    }

    public void WakeUp() => J.SetActivationState(true);

    public static JVector V(Vector3 v) => v;
    public static JQuaternion Q(Quaternion q) => q;
}
