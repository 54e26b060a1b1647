using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>The mech combat kit's camera: behind and above the mech, it swings after the hull with a little
/// lag (the weight), looks ahead of it, and shakes on every heavy footstep and landing. Parented to the mech
/// it rides with it; detached (the mech destroyed) it stays where it is and keeps looking at the spot.</summary>
public sealed class MechCamera : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0f, 7f, -13f);
    /// <summary>The point looked at, in the mech's frame.</summary>
    public Vector3 LookAhead { get; set; } = new(0f, 3f, 8f);
    public float Follow { get; set; } = 5f;
    public float ShakeDecay { get; set; } = 5f;

    private float shake;
    private Vector3 lookAt;
    private bool placed;

    /// <summary>Adds a jolt (0.2 a footstep, 1 a hard landing).</summary>
    public void Shake(float amount) => shake = Math.Min(1.5f, shake + amount);

    public override void OnEnable() => placed = false;

    public override void LateUpdate()
    {
        var t = Target;
        float dt = Time.UnscaledDeltaTime;
        if (t != null && t.GameObject.Exists() && Transform.Parent != null)
        {
            var wanted = t.Position + Vector3.Transform(Offset, t.Rotation);
            var look = t.Position + Vector3.Transform(LookAhead, t.Rotation);
            float k = placed ? Math.Clamp(Follow * dt, 0f, 1f) : 1f;
            Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
            lookAt = placed ? Vector3.Lerp(lookAt, look, k) : look;
            placed = true;
        }
        var jolt = Vector3.Zero;
        if (shake > 0.001f)
        {
            float s = shake * 0.25f;
            float time = Time.UnscaledTime * 40f;
            jolt = new Vector3(MathF.Sin(time) * s, MathF.Cos(time * 1.3f) * s, 0f);
            shake = Math.Max(0f, shake - ShakeDecay * dt * shake - dt * 0.1f);
        }
        Transform.Position += jolt;
        Transform.LookAt(lookAt);
    }
}
