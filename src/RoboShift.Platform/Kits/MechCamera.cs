using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>The mech combat kit's camera: behind and above the mech, it swings after the hull with a little
/// lag (the weight), looks ahead of it, and shakes on every heavy footstep and landing. Whatever stands between
/// the hull and the camera (a wall, a traffic signal) pulls it in front, as the other cameras do. Parented to
/// the mech it rides with it; detached (the mech destroyed) it stays where it is and keeps looking at the spot.</summary>
public sealed class MechCamera : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0f, 7f, -13f);
    /// <summary>The point looked at, in the mech's frame.</summary>
    public Vector3 LookAhead { get; set; } = new(0f, 3f, 8f);
    public float Follow { get; set; } = 5f;
    public float ShakeDecay { get; set; } = 5f;
    /// <summary>Height over the mech's feet the wall sweep starts from (inside the hull).</summary>
    public float PivotHeight { get; set; } = 3.5f;
    public float ProbeRadius { get; set; } = 0.35f;
    /// <summary>How far ahead of the camera its view must be clear of drawn-only dressing; 0 does not look.</summary>
    public float NearView { get; set; } = 6f;
    /// <summary>Pulled in nearer than this to the hull's drawn parts (a wall right behind it), the near plane
    /// would cut into them: the hull is hidden and the player looks out from it. 0 never hides it.</summary>
    public float HideWithinBody { get; set; } = 0.5f;
    public bool TargetHidden => hiding.Hidden;

    private readonly TargetHiding hiding = new();
    private Camera? view;

    private float shake;
    private Vector3 lookAt, follow;
    private float distance = float.NaN;
    private bool placed;

    /// <summary>Adds a jolt (0.2 a footstep, 1 a hard landing).</summary>
    public void Shake(float amount) => shake = Math.Min(1.5f, shake + amount);

    /// <summary>Whether something stood between the hull and the camera's place this frame.</summary>
    public bool Obstructed { get; private set; }

    public override void OnEnable()
    {
        placed = false;
        distance = float.NaN;
    }

    public override void OnDisable() => hiding.Show();

    public override void LateUpdate()
    {
        var t = Target;
        float dt = Time.UnscaledDeltaTime;
        var at = Transform.Position;
        if (t != null && t.GameObject.Exists() && Transform.Parent != null)
        {
            var wanted = t.Position + Vector3.Transform(Offset, t.Rotation);
            var look = t.Position + Vector3.Transform(LookAhead, t.Rotation);
            float k = placed ? Math.Clamp(Follow * dt, 0f, 1f) : 1f;
            // The follow point lags on its own; the pull-in only decides how much of the way out the camera gets.
            follow = placed ? Vector3.Lerp(follow, wanted, k) : wanted;
            lookAt = placed ? Vector3.Lerp(lookAt, look, k) : look;
            at = PulledIn(t, follow, dt);
            placed = true;
        }
        else hiding.Show();
        if (shake > 0.001f)
        {
            float s = shake * 0.25f;
            float time = Time.UnscaledTime * 40f;
            at += new Vector3(MathF.Sin(time) * s, MathF.Cos(time * 1.3f) * s, 0f);
            shake = Math.Max(0f, shake - ShakeDecay * dt * shake - dt * 0.1f);
        }
        Transform.Position = at;
        Transform.LookAt(lookAt);
    }

    private Vector3 PulledIn(Transform t, Vector3 place, float dt)
    {
        var pivot = t.Position + new Vector3(0f, PivotHeight, 0f);
        var arm = place - pivot;
        float want = arm.Length();
        if (want < 1e-4f) return place;
        var dir = arm / want;
        float clear = CameraPullIn.ClearDistance(World, pivot, dir, want, ProbeRadius, t);
        view ??= GetComponent<Camera>();
        if (view != null && NearView > 0f)
            clear = CameraPullIn.KeepNearViewClear(World, pivot, dir, clear, lookAt, view.FieldOfView,
                Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y), NearView, 0.3f);
        Obstructed = clear < want - 1e-3f;
        distance = CameraPullIn.Ease(placed ? distance : float.NaN, clear, want, dt);
        var at = pivot + dir * distance;
        if (HideWithinBody > 0f)
        {
            float gap = distance < want - 1e-3f || hiding.Hidden ? hiding.Gap(t, at) : float.PositiveInfinity;
            hiding.Update(t, gap < HideWithinBody, gap > HideWithinBody + TargetHiding.Hysteresis);
        }
        return at;
    }
}
