using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.player;

/// <summary>The robot arrives in its level from above: when it first starts, wherever the level put it, it is
/// lifted <see cref="height"/> units. Its thrusters keep any fall below <see cref="maxFallSpeed"/>, so it
/// comes down steadily (and a thin floor still stops it).</summary>
public sealed class DropFromSky : Behaviour
{
    public float height = 32f;
    public float maxFallSpeed = 12f;
    private Rigidbody? body;

    public override void Start()
    {
        Transform.Position += new Vector3(0f, height, 0f);
        body = GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        var v = body.Velocity;
        if (v.Y < -maxFallSpeed) body.Velocity = new Vector3(v.X, -maxFallSpeed, v.Z);
    }
}
