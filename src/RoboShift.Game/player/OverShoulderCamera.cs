using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.player;

/// <summary>The War Zone soldier's third-person camera: over the right shoulder, looking far along the
/// soldier's aim so the crosshair in the screen's middle sits where the bullets go. It swings round after the
/// soldier as the soldier turns (turning is aiming), but holds still while the soldier walks back toward it,
/// so a step backwards does not spin the view. Holding the aim button brings it in closer with a narrower
/// view. A wall behind or beside the soldier pulls it in along the line from over the soldier's head, and
/// pulled right up to the soldier it hides the soldier, so the player looks out from it rather than at the
/// wall's or the soldier's insides.</summary>
public sealed class OverShoulderCamera : Behaviour
{
    public Transform? target;
    /// <summary>Follows whichever soldier the level controller is playing.</summary>
    public bool followActivePlayer = true;
    public Vector3 offset = new(0.8f, 2.1f, -3.8f);
    public Vector3 aimOffset = new(0.65f, 1.8f, -2.3f);
    public float lookHeight = 1.45f, lookDistance = 30f;
    public float fieldOfView = 60f, aimFieldOfView = 42f;
    /// <summary>How fast the view swings after the soldier's facing (per second).</summary>
    public float yawFollow = 7f;
    public float zoomSpeed = 8f;
    /// <summary>Set while the aim button is held.</summary>
    public bool aiming;
    /// <summary>The ball swept from over the soldier's head toward the camera: the camera stops in front of the
    /// first still thing it touches.</summary>
    public float probeRadius = 0.3f;
    /// <summary>Closer than this to the soldier's drawn parts the soldier is hidden; 0 never hides it.</summary>
    public float hideWithinBody = 0.4f;

    private float yaw;
    private float zoom;
    private Camera? cam;
    /// <summary>Where the camera would stand with nothing in the way (it eases there).</summary>
    private Vector3 free;
    private float distance = float.NaN;
    private readonly TargetHiding hiding = new();

    /// <summary>How far from over the soldier's head the camera stands after the pull-in.</summary>
    public float CurrentDistance => distance;
    public bool TargetHidden => hiding.Hidden;

    public void AimOn() => aiming = true;
    public void AimOff() => aiming = false;

    public override void Awake()
    {
        cam = GetComponent<Camera>();
        // The near plane's corners stay inside the probe's ball (at 60° and up to a 2.2 : 1 screen), so a wall
        // the camera slides along beside the soldier is never cut open to show the far side.
        if (cam != null) cam.NearClip = MathF.Min(cam.NearClip, probeRadius * 0.55f);
    }

    public override void OnEnable()
    {
        Retarget();
        if (target != null) yaw = YawOf(target);
        Place(1f, 0f, snap: true);
    }

    public override void OnDisable() => hiding.Show();

    public override void LateUpdate()
    {
        Retarget();
        if (target == null) return;
        float dt = Time.UnscaledDeltaTime;
        // Walking back toward the camera leaves the view where it is.
        if (Input.GetAxis(DeviceInput.Vertical) > -0.2f)
            yaw = Mathx.LerpAngle(yaw, YawOf(target), Math.Clamp(yawFollow * dt, 0f, 1f));
        zoom = Mathx.MoveTowards(zoom, aiming ? 1f : 0f, zoomSpeed * dt);
        Place(Math.Clamp(12f * dt, 0f, 1f), dt, snap: false);
    }

    /// <summary>The yaw the camera looks along (degrees), for the bot and the tests.</summary>
    public float Yaw => yaw;

    private void Retarget()
    {
        if (!followActivePlayer) return;
        var p = Live.Of(GameManager.instance, World)?.activePlayer;
        if (p != null) target = p.Transform;
    }

    private void Place(float k, float dt, bool snap)
    {
        if (target == null) return;
        var turn = Quat.Euler(0f, yaw, 0f);
        var o = Vector3.Lerp(offset, aimOffset, zoom);
        var wanted = target.Position + Vector3.Transform(o, turn);
        free = snap ? wanted : Vector3.Lerp(free, wanted, k);
        Transform.Position = Unblocked(o.Y, snap, dt);
        var ahead = Vector3.Transform(Vec.Forward, turn);
        Transform.LookAt(target.Position + new Vector3(0f, lookHeight, 0f) + ahead * lookDistance);
        if (cam != null) cam.FieldOfView = Mathx.Lerp(fieldOfView, aimFieldOfView, zoom);
    }

    /// <summary>The camera on the line from over the soldier's head to <see cref="free"/>, in front of the
    /// first still thing in the way (moving bodies and the soldier do not count); pulls in at once and eases
    /// back out. Hides the soldier while the camera stands within <see cref="hideWithinBody"/> of it.</summary>
    private Vector3 Unblocked(float height, bool snap, float dt)
    {
        var pivot = target!.Position + new Vector3(0f, height, 0f);
        var arm = free - pivot;
        float want = arm.Length();
        if (want < 1e-4f) return free;
        var dir = arm / want;
        // Right up to the head if need be: the soldier is hidden then, and a camera held half a metre out
        // would stand in the wall the soldier leans on.
        float clear = CameraPullIn.ClearDistance(World, pivot, dir, want, probeRadius, target, nearest: 0f);
        distance = CameraPullIn.Ease(snap ? float.NaN : distance, clear, want, dt);
        var at = pivot + dir * distance;
        if (hideWithinBody > 0f)
        {
            float gap = distance < want - 1e-3f || hiding.Hidden ? hiding.Gap(target, at) : float.PositiveInfinity;
            hiding.Update(target, gap < hideWithinBody, gap > hideWithinBody + TargetHiding.Hysteresis);
        }
        return at;
    }

    private static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}
