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
    /// <summary>Height of a gentle up-and-down float about the starting place (0: none), as pickups bob.</summary>
    public float BobHeight { get; set; }
    /// <summary>Up-and-down floats per second.</summary>
    public float BobRate { get; set; } = 0.6f;

    private Vector3 home;
    private float bobPhase;

    public override void Start()
    {
        home = Transform.LocalPosition;
        bobPhase = Random.Range(0f, 1f);
    }

    public override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        if (Speed != 0f && Axis != Vector3.Zero) Transform.Rotate(Axis, Speed * dt, WorldSpace);
        if (BobHeight != 0f)
        {
            bobPhase = Mathx.Repeat(bobPhase + BobRate * dt, 1f);
            Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(bobPhase * MathF.PI * 2f) * BobHeight, 0f);
        }
    }
}
