using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

/// <summary>Puts its object under the simulation. A dynamic body is moved by gravity, forces and contacts, and
/// the simulation writes its transform after each physics step; a kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies out of its way. The colliders on the object and on
/// its descendants (up to the next body) make up its shape.</summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    /// <summary>The body kept, standing still and without shapes, while this one is switched off.</summary>
    internal PhysicsBody? parkedBody;
    internal bool dirty;
    // Pushes wait for the next physics step, already turned into velocity changes (linear) or into
    // torque and angular impulse (the inertia is read at the step).
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    public PhysicsSystem Physics => system ??= PhysicsSystem.For(World);

    /// <summary>Mass in kilograms (must be above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            if (mass == value) return;
            mass = value;
            Physics.OnMassChanged(this);
        }
    }

    /// <summary>Linear drag: the velocity loses the share drag·dt/(1 + drag·dt) per step.</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); Physics.OnMotionSettingsChanged(this); } }

    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); Physics.OnMotionSettingsChanged(this); } }

    public bool UseGravity { get => useGravity; set { useGravity = value; Physics.OnMotionSettingsChanged(this); } }

    /// <summary>A kinematic body ignores forces and gravity and follows its transform.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; Physics.OnMotionSettingsChanged(this); } }

    /// <summary>Smooths the drawn motion of a dynamic body between physics steps: each frame its transform
    /// shows the pose between the last two steps (so it trails by up to one step). Worth it for what the
    /// camera follows; <see cref="Position"/> still gives the simulated pose.</summary>
    public bool Interpolate { get; set; }

    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; Physics.OnMotionSettingsChanged(this); } }

    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : velocity;
        set { velocity = value; if (body != null) body.Velocity = value; }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : angularVelocity;
        set { angularVelocity = value; if (body != null) body.AngularVelocity = value; }
    }

    /// <summary>The body's position in the simulation (its transform's position between steps).</summary>
    public Vector3 Position => body?.Position ?? Transform.Position;
    public Quaternion Rotation => body?.Rotation ?? Transform.Rotation;

    /// <summary>True while the simulation has put the resting body to sleep.</summary>
    public bool IsSleeping => body != null && !body.IsAwake;

    public void WakeUp() => body?.WakeUp();

    /// <summary>Pushes the body at its next physics step (see <see cref="ForceMode"/>). Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 amount, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float dt = World.Time.FixedDeltaTime;
        pendingVelocityChange += mode switch
        {
            ForceMode.Force => amount * (dt / mass),
            ForceMode.Acceleration => amount * dt,
            ForceMode.Impulse => amount / mass,
            _ => amount,
        };
       
    }

    /// <summary>Turns the body at its next physics step; the amount is about world axes.</summary>
    public void AddTorque(Vector3 amount, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += amount; break;
            case ForceMode.Impulse: pendingAngularImpulse += amount; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += amount * dt; break;
            default: pendingAngularVelocityChange += amount; break;
        }
       
    }

    /// <summary>Pushes at a world point: the push also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 amount, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(amount, mode);
        // Mass-free modes become their mass-weighted equivalents for the turning part.
        var turn = Vector3.Cross(position - Position, amount);
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += turn; break;
            case ForceMode.Acceleration: pendingTorque += turn * mass; break;
            case ForceMode.Impulse: pendingAngularImpulse += turn; break;
            default: pendingAngularImpulse += turn * mass; break;
        }
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - Position);

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step. A kinematic body
    /// pushes what is in its way; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) { movePosition = position; }

    public void MoveRotation(Quaternion rotation) { moveRotation = Quaternion.Normalize(rotation); }

    public override void OnEnable() => Physics.MarkDirty(this);
    public override void OnDisable() => Physics.MarkDirty(this);
    public override void OnDestroy() => Physics.MarkDirty(this);

    private (float Mass, float Drag, float AngularDrag, bool Gravity, bool Kinematic, bool Interpolate, RigidbodyConstraints Constraints) built;

    internal override void RememberBuilt() => built = (Mass, drag, angularDrag, useGravity, isKinematic, Interpolate, constraints);

    internal override void ResetForReuse()
    {
        // The body is parked first (its contacts forgotten), then the copy starts at rest with its settings as
        // built (a destroyed truck's frozen body is not kept).
        if (dirty) system?.Flush();
        if (Mass != built.Mass) Mass = built.Mass;
        if (drag != built.Drag) Drag = built.Drag;
        if (angularDrag != built.AngularDrag) AngularDrag = built.AngularDrag;
        if (useGravity != built.Gravity) UseGravity = built.Gravity;
        IsKinematic = built.Kinematic;
        Interpolate = built.Interpolate;
        if (constraints != built.Constraints) Constraints = built.Constraints;
        velocity = angularVelocity = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
        ClearPending();
    }

    internal override void OnRemoved() => system?.MarkDirty(this);

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void ClearPending()
    {
        pendingVelocityChange = pendingTorque = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }
}
