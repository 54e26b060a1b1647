using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>The vehicle controller of a traffic vehicle: it carries its object along the ground at a speed
/// that approaches what the driver asks, turning no tighter than its turning circle, and spins its wheels.
/// Driving is kinematic (the object is placed, not pushed by forces), which keeps a hundred vehicles cheap.
/// Switched off, the vehicle stands where it is.</summary>
public sealed class TrafficVehicle : Behaviour
{
    public float maxSpeed = 11f;
    public float acceleration = 4f;
    public float braking = 12f;
    /// <summary>Radius of the tightest turn, in units.</summary>
    public float turnRadius = 5.5f;
    /// <summary>Length of the body, front to back: vehicles keep their gap from its ends.</summary>
    public float length = 4.6f;
    public float width = 2f;
    public float wheelRadius = 0.38f;
    public readonly List<Transform> wheels = new();
    /// <summary>Sounded once when the vehicle has been held up for a moment (optional).</summary>
    public AudioSource? horn;

    /// <summary>The speed now, in units per second (negative when reversing).</summary>
    public float speed;

    private float wheelAngle;
    private const float MinTurnRate = 50f;

    /// <summary>One step: speed toward <paramref name="wantedSpeed"/>, heading toward the flat direction
    /// <paramref name="toward"/> as fast as the turning circle allows at this speed.</summary>
    public void Move(float wantedSpeed, Vector3 toward, float dt)
    {
        wantedSpeed = Math.Clamp(wantedSpeed, -maxSpeed * 0.4f, maxSpeed);
        float rate = wantedSpeed > speed ? acceleration : braking;
        speed = Mathx.MoveTowards(speed, wantedSpeed, rate * dt);

        var t = Transform;
        var rot = t.Rotation;
        if (toward.LengthSquared() > 1e-6f && MathF.Abs(speed) > 0.05f)
        {
            // The turn rate grows with the speed (a slow vehicle still swings round, as in a three-point turn).
            float turnRate = MathF.Max(MathF.Abs(speed) / MathF.Max(turnRadius, 0.1f) * Mathx.Rad2Deg, MinTurnRate);
            float maxTurn = turnRate * dt;
            rot = Quat.RotateTowards(rot, Quat.LookRotation(toward), maxTurn);
        }
        var forward = Vector3.Transform(Vec.Forward, rot);
        forward.Y = 0f;
        t.SetPositionAndRotation(t.Position + forward * (speed * dt), rot);

        if (wheels.Count > 0)
        {
            wheelAngle = Mathx.Repeat(wheelAngle + speed * dt / MathF.Max(wheelRadius, 0.05f) * Mathx.Rad2Deg, 360f);
            var spin = Quat.Euler(wheelAngle, 0f, 0f);
            for (int i = 0; i < wheels.Count; i++) wheels[i].LocalRotation = spin;
        }
    }

    /// <summary>Turns the vehicle to face a flat direction at once (placing it, not driving).</summary>
    public void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(direction);
    }
}
