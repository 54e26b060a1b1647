using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>
/// A camera that stays behind and above its form and looks at it; each form has its own, and the level
/// controller switches them with the forms. The player can swing it round the form (the mouse while the right
/// button is held, or the gamepad's right stick) and zoom it with the wheel, within limits. Whatever stands
/// between the form and the camera (a wall, a lamp post) pulls the camera in front of it: a ball is swept from
/// the form's head towards the camera's place and the camera stops where the ball first touches still
/// scenery, so the form is never hidden and the camera never ends up inside a building.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 4.5f, -9f);
    public float lookHeight = 1.6f;
    public float smoothing = 8f;
    /// <summary>Follows whichever form the level controller is playing (the soldier camera).</summary>
    public bool followActivePlayer;

    /// <summary>Degrees the camera turns per pixel of mouse movement at sensitivity 1.</summary>
    public float mouseDegreesPerPixel = 0.25f;
    /// <summary>Degrees per second at a full push of the right stick.</summary>
    public float stickDegreesPerSecond = 140f;
    /// <summary>The zoom range: a factor on the distance of <see cref="offset"/>.</summary>
    public float minZoom = 0.55f, maxZoom = 1.7f;
    /// <summary>Lowest and highest angle of the camera above the form's head, in degrees.</summary>
    public float minElevation = -12f, maxElevation = 45f;
    /// <summary>Radius of the ball swept for obstructions; the camera keeps this far from any wall.</summary>
    public float probeRadius = 0.35f;
    /// <summary>Swings back behind the form after <see cref="recentreAfter"/> seconds without look input (cars, drones).</summary>
    public bool recentre;
    public float recentreAfter = 1.2f;
    /// <summary>For a form steered relative to the view (the robot): the camera keeps its own heading while the
    /// form turns, and swings round behind it only while the player walks the form forward, away from the camera. A camera turned
    /// with the form would turn the very direction the player steers toward: the form would chase it round and
    /// spin on the spot whenever the player steered anywhere but straight ahead (backwards, or after swinging
    /// the view round).</summary>
    public bool holdHeading;
    /// <summary>How quickly a held heading swings round behind a form walking away (per second).</summary>
    public float followRate = 2.5f;
    /// <summary>The held heading swings behind the form only while the form heads within this angle of it.</summary>
    public float followWithin = 75f;
    /// <summary>A form moved farther than this in one frame was put there: the camera goes behind it.</summary>
    public float teleportDistance = 4f;

    /// <summary>The player's swing round the form, in degrees (yaw about the vertical, pitch up and down).</summary>
    public float orbitYaw, orbitPitch;
    public float zoom = 1f;
    /// <summary>How far from the head the camera stands now, after obstructions pulled it in.</summary>
    public float CurrentDistance { get; private set; } = float.NaN;
    /// <summary>Whether something stood between the form and the camera this frame.</summary>
    public bool Obstructed { get; private set; }
    /// <summary>Pulled in nearer than this to the form's drawn parts (backed against a wall), the near plane
    /// would cut into them: the form is hidden and the player looks out from it until the camera is clear
    /// again. 0 never hides it.</summary>
    public float hideWithinBody = 0.5f;
    public bool TargetHidden => hiding.Hidden;
    private readonly TargetHiding hiding = new();

    private Vector3 idealPosition;
    private float sinceLook;
    /// <summary>The heading the camera looks along, in degrees about the vertical (<see cref="holdHeading"/>).</summary>
    private float heading;
    private Vector3 lastTargetPosition;
    private bool placed;
    private Vector3 nudge, lastPlaced;

    public override void OnEnable() => Snap();

    public override void OnDisable() => hiding.Show();

    public override void LateUpdate()
    {
        if (followActivePlayer) target = Live.Of(GameManager.instance, World)?.activePlayer?.Transform;
        if (target == null) { hiding.Show(); return; }
        if (!placed) { Snap(); return; }
        float dt = Time.UnscaledDeltaTime;
        if (Time.TimeScale > 0f && GameManager.ControlsLive(World)) Look(dt);
        if (holdHeading) FollowHeading(dt);
        float k = Math.Clamp(smoothing * dt, 0f, 1f);
        // Whatever moved the camera since it was placed (the shake of a stomp or a blast) fades out as the follow
        // catches up, as it would with a plain follow.
        nudge = (nudge + Transform.Position - lastPlaced) * (1f - k);
        BlastShake(dt);
        idealPosition = Vector3.Lerp(idealPosition, Wanted(), k);
        Place(dt, snap: false);
        if (nudge.LengthSquared() > 1e-8f) Transform.Position += nudge;
        lastPlaced = Transform.Position;
    }

    /// <summary>Puts the camera straight at its place (on switching, so it does not sweep across the city).</summary>
    public void Snap()
    {
        if (target == null) return;
        heading = Heading(target);
        lastTargetPosition = target.Position;
        idealPosition = Wanted();
        placed = true;
        CurrentDistance = float.NaN;
        Place(0f, snap: true);
        nudge = Vector3.Zero;
        lastPlaced = Transform.Position;
    }

    private void Look(float dt)
    {
        var input = World.Input;
        var options = World.GetService<RoboShift.Game.frontend.GameSettings>();
        float sensitivity = options?.MouseSensitivity ?? 1f;
        float invert = options?.InvertMouseY == true ? -1f : 1f;
        bool looked = false;
        if (input.SecondaryPointerDown && input.PointerDelta != Vector2.Zero)
        {
            orbitYaw += input.PointerDelta.X * mouseDegreesPerPixel * sensitivity;
            orbitPitch += input.PointerDelta.Y * mouseDegreesPerPixel * sensitivity * invert;
            looked = true;
        }
        float sx = input.GetAxis(Platform.Input.DeviceInput.LookHorizontal), sy = input.GetAxis(Platform.Input.DeviceInput.LookVertical);
        if (sx != 0f || sy != 0f)
        {
            orbitYaw += sx * stickDegreesPerSecond * dt * sensitivity;
            orbitPitch -= sy * stickDegreesPerSecond * 0.6f * dt * sensitivity * invert;
            looked = true;
        }
        if (input.ScrollDelta != 0f && !input.PointerOverInterface)
            zoom = Math.Clamp(zoom * MathF.Pow(0.88f, input.ScrollDelta), minZoom, maxZoom);
        orbitYaw = ((orbitYaw + 180f) % 360f + 360f) % 360f - 180f;
        sinceLook = looked ? 0f : sinceLook + dt;
        if (recentre && sinceLook > recentreAfter)
        {
            float r = Math.Clamp(3f * dt, 0f, 1f);
            orbitYaw -= orbitYaw * r;
            orbitPitch -= orbitPitch * r;
        }
    }

    /// <summary>Folds the player's swing into the held heading, and swings it behind a form the player walks
    /// forward, away from the camera; a form that stands, or walks toward the camera or across the view, leaves
    /// it be.</summary>
    private void FollowHeading(float dt)
    {
        heading += orbitYaw;
        orbitYaw = 0f;
        var moved = target!.Position - lastTargetPosition;
        lastTargetPosition = target.Position;
        // Put somewhere new (a start point, a form change): the camera starts behind it again.
        if (moved.LengthSquared() > teleportDistance * teleportDistance) { heading = Heading(target); return; }
        bool walking = dt > 0f && moved.X * moved.X + moved.Z * moved.Z > 0.25f * 0.25f * dt * dt;
        // Only a forward push: straight across the view, or back toward the camera, it would chase the form round.
        bool forward = World.Input.GetAxis(Platform.Input.DeviceInput.Vertical) > 0.1f;
        float off = Mathx.DeltaAngle(heading, Heading(target));
        if (walking && forward && sinceLook > 0.3f && MathF.Abs(off) < followWithin)
            heading += off * Math.Clamp(followRate * dt, 0f, 1f);
        heading = ((heading + 180f) % 360f + 360f) % 360f - 180f;
    }

    private static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    /// <summary>A blast near the form shakes the view, harder the nearer it went off.</summary>
    private void BlastShake(float dt)
    {
        var marks = World.GetService<ScorchMarks>();
        if (marks != null && !double.IsNaN(marks.LatestTime) && marks.LatestTime != seenBlast)
        {
            seenBlast = marks.LatestTime;
            float near = 1f - Vector3.Distance(marks.LatestPosition, target!.Position) / 40f;
            if (near > 0f) { shakeLeft = 0.35f; shakePower = 0.5f * near; }
        }
        if (shakeLeft <= 0f) return;
        shakeLeft -= dt;
        var r = Random.InsideUnitCircle() * shakePower * MathF.Max(0f, shakeLeft / 0.35f);
        nudge += Transform.Right * r.X + Transform.Up * r.Y;
    }

    private double seenBlast = double.NaN;
    private float shakeLeft, shakePower;

    private Vector3 Pivot => target!.Position + new Vector3(0f, lookHeight, 0f);

    /// <summary>Where the camera would stand with nothing in the way: the offset behind the form, swung by the
    /// player's orbit and scaled by the zoom.</summary>
    private Vector3 Wanted()
    {
        var pivot = Pivot;
        var turn = holdHeading ? Quat.Euler(0f, heading, 0f) : target!.Rotation;
        var arm = target!.Position + Vector3.Transform(offset * zoom, turn) - pivot;
        float dist = arm.Length();
        if (dist < 1e-4f) return pivot + arm;
        float elevation = MathF.Asin(Math.Clamp(arm.Y / dist, -1f, 1f)) * Mathx.Rad2Deg;
        float azimuth = MathF.Atan2(arm.X, arm.Z) * Mathx.Rad2Deg;
        float baseElevation = elevation;
        elevation = Math.Clamp(elevation + orbitPitch, minElevation, maxElevation);
        orbitPitch = elevation - baseElevation; // the clamp holds the stored swing too
        azimuth += orbitYaw;
        float e = elevation * Mathx.Deg2Rad, a = azimuth * Mathx.Deg2Rad;
        return pivot + new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)) * dist;
    }

    /// <summary>Stands the camera on the line from the head towards the ideal place, in front of the first still
    /// thing in the way; pulls in fast and eases back out.</summary>
    private void Place(float dt, bool snap)
    {
        var pivot = Pivot;
        var arm = idealPosition - pivot;
        float want = arm.Length();
        if (want < 1e-4f) { Transform.Position = idealPosition; return; }
        var dir = arm / want;
        float clear = ClearDistance(pivot, dir, want);
        Obstructed = clear < want - 1e-3f;
        float d = CameraPullIn.Ease(snap ? float.NaN : CurrentDistance, clear, want, dt);
        CurrentDistance = d;
        Transform.Position = pivot + dir * d;
        Transform.LookAt(pivot);
        if (hideWithinBody <= 0f) return;
        float gap = d < want - 1e-3f || hiding.Hidden ? hiding.Gap(target!, Transform.Position) : float.PositiveInfinity;
        hiding.Update(target, gap < hideWithinBody, gap > hideWithinBody + TargetHiding.Hysteresis);
    }

    /// <summary>Clear of the ball from the head, and with the line from the form's knees to the camera
    /// clear too (a hedge below the head's line would hide the form).</summary>
    private float ClearDistance(Vector3 pivot, Vector3 dir, float want)
    {
        float clear = CameraPullIn.ClearDistance(World, pivot, dir, want, probeRadius, target);
        var body = target!.Position + new Vector3(0f, lookHeight * 0.25f, 0f);
        return CameraPullIn.KeepBodyInView(World, body, pivot, dir, clear, target);
    }
}

/// <summary>The celebration camera of the drone and mech victories: it circles the form that won.</summary>
public sealed class CelebrationOrbit : Behaviour
{
    public float radius = 12f, height = 5f, degreesPerSecond = 30f;
    private float angle;
    private Vector3 centre;

    public override void OnEnable()
    {
        var won = Live.Of(GameManager.instance, World)?.activePlayer;
        var dummy = Live.Of(UIManager.instance, World)?.dummyDrone;
        centre = dummy != null && dummy.ActiveInHierarchy ? dummy.Transform.Position : won?.Transform.Position ?? Vector3.Zero;
        angle = 0f;
        Place();
    }

    public override void LateUpdate()
    {
        angle += degreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float a = angle * Mathx.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(centre + new Vector3(0, 1.5f, 0));
    }
}
