using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.presentation;

/// <summary>Pushes its body straight down whenever enabled (the showroom car drops onto its stand).</summary>
public sealed class ApplyDownForce : Behaviour
{
    public static readonly Vector3 DropVelocity = new(0f, -15f, 0f);

    public Rigidbody? rb;

    public override void OnEnable() => Push();

    /// <summary>Sets the body's velocity to (0, −15, 0).</summary>
    public void Push()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = DropVelocity;
    }
}
