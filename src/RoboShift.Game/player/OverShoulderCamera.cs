using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.player;

/// <summary>The War Zone soldier's third-person camera: over the right shoulder, looking far along the
/// soldier's aim so the crosshair in the screen's middle sits where the bullets go. It swings round after the
/// soldier as the soldier turns (turning is aiming), but holds still while the soldier walks back toward it,
/// so a step backwards does not spin the view. Holding the aim button brings it in closer with a narrower
/// view.</summary>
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

    private float yaw;
    private float zoom;
    private Camera? cam;

    public void AimOn() => aiming = true;
    public void AimOff() => aiming = false;

    public override void Awake() => cam = GetComponent<Camera>();

    public override void OnEnable()
    {
        Retarget();
        if (target != null) yaw = YawOf(target);
        Place(1f);
    }

    public override void LateUpdate()
    {
        Retarget();
        if (target == null) return;
        float dt = Time.UnscaledDeltaTime;
        // Walking back toward the camera leaves the view where it is.
        if (Input.GetAxis(DeviceInput.Vertical) > -0.2f)
            yaw = Mathx.LerpAngle(yaw, YawOf(target), Math.Clamp(yawFollow * dt, 0f, 1f));
        zoom = Mathx.MoveTowards(zoom, aiming ? 1f : 0f, zoomSpeed * dt);
        Place(Math.Clamp(12f * dt, 0f, 1f));
    }

    /// <summary>The yaw the camera looks along (degrees), for the bot and the tests.</summary>
    public float Yaw => yaw;

    private void Retarget()
    {
        if (!followActivePlayer) return;
        var p = Live.Of(GameManager.instance, World)?.activePlayer;
        if (p != null) target = p.Transform;
    }

    private void Place(float k)
    {
        if (target == null) return;
        var turn = Quat.Euler(0f, yaw, 0f);
        var o = Vector3.Lerp(offset, aimOffset, zoom);
        var wanted = target.Position + Vector3.Transform(o, turn);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        var ahead = Vector3.Transform(Vec.Forward, turn);
        Transform.LookAt(target.Position + new Vector3(0f, lookHeight, 0f) + ahead * lookDistance);
        if (cam != null) cam.FieldOfView = Mathx.Lerp(fieldOfView, aimFieldOfView, zoom);
    }

    private static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}
