using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>Turns its object at a steady rate about an axis of its own (or of the world) while it is on:
/// a gun barrel spinning about its length, a pickup turning on the spot. A negative speed turns the other way.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 720f;
    public Vector3 Axis { get; set; } = Vec.Forward;
    /// <summary>Turn about the world axis rather than the object's own.</summary>
    public bool WorldSpace { get; set; }
    /// <summary>Keep turning while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    public override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f || Speed == 0f || Axis == Vector3.Zero) return;
        Transform.Rotate(Axis, Speed * dt, WorldSpace);
    }
}
