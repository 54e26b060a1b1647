using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Kits;

/// <summary>
/// Flies a small multi-rotor craft on a physics body (no gravity, rotation locked): it hovers where it is
/// left, climbs and descends, flies forward and back, strafes and turns, and its body tilts into the
/// direction of travel. Walls stop it (the physics solves the contacts); the ground below is measured every
/// step, so it can fly down and land on a street or a roof, and takes off again when told to climb.
/// A box of <see cref="BoundsMin"/> to <see cref="BoundsMax"/> (the height too) holds it: pushing against a
/// side only slides along it.
/// <para>Input: the stick axes "Vertical" (forward) and "Horizontal" (turn), the right stick's horizontal
/// (strafe), held keys for climb, descend and strafe, and the hold operations for on-screen buttons
/// (<see cref="ClimbPressed"/> and the like). A driver may also set <see cref="Forward"/>, <see cref="Turn"/>,
/// <see cref="Strafe"/> and <see cref="Lift"/> itself with <see cref="ReadInput"/> off.</para>
/// <para>Effects: <see cref="WindEffect"/> while it drops fast from high up, <see cref="DownwashEffect"/>
/// while it hovers low over the ground, <see cref="LandingEffect"/> at touchdown (hidden again after
/// <see cref="LandingEffectTime"/>), rotors that spin with the thrust and a rotor sound whose pitch follows it.</para>
/// </summary>
public sealed class DroneFlight : Behaviour
{
    // ---- handling ----
    /// <summary>Top speed over the ground, metres per second.</summary>
    public float MaxSpeed { get; set; } = 20f;
    public float StrafeSpeed { get; set; } = 14f;
    public float ClimbSpeed { get; set; } = 10f;
    /// <summary>Degrees per second at full stick.</summary>
    public float TurnRate { get; set; } = 100f;
    /// <summary>How fast the velocity follows the stick (per second): higher is snappier.</summary>
    public float Response { get; set; } = 3.5f;
    /// <summary>Tilt at top speed, degrees.</summary>
    public float MaxTilt { get; set; } = 18f;
    /// <summary>The body's gentle up-and-down while hovering, metres.</summary>
    public float HoverBob { get; set; } = 0.12f;

    // ---- where it may go ----
    public Vector3 BoundsMin { get; set; } = new(-1000f, -100f, -1000f);
    public Vector3 BoundsMax { get; set; } = new(1000f, 60f, 1000f);
    /// <summary>Below this height over the ground a descent ends in a landing.</summary>
    public float LandingHeight { get; set; } = 0.25f;
    /// <summary>Enabled lower than this over the ground (set down at a start point, say), the drone rises to
    /// it by itself; 0 leaves it where it is put. Any climb or descend input takes over.</summary>
    public float TakeOffHeight { get; set; }
    /// <summary>How far down the ground is looked for.</summary>
    public float GroundProbe { get; set; } = 400f;

    // ---- parts and effects ----
    /// <summary>The visible body that tilts and bobs (a child); the drone's own object stays level.</summary>
    public Transform? Body { get; set; }
    public List<Transform> Rotors { get; } = new();
    public float RotorIdleSpeed { get; set; } = 240f;
    public float RotorFlightSpeed { get; set; } = 2200f;
    public GameObject? WindEffect { get; set; }
    public GameObject? DownwashEffect { get; set; }
    public GameObject? LandingEffect { get; set; }
    public float LandingEffectTime { get; set; } = 1.7f;
    /// <summary>Height over the ground from which a fast drop shows the wind.</summary>
    public float WindHeight { get; set; } = 15f;
    /// <summary>Height over the ground under which the rotors stir the ground.</summary>
    public float DownwashHeight { get; set; } = 5f;
    public AudioSource? RotorSound { get; set; }

    // ---- input ----
    public bool ReadInput { get; set; } = true;
    public Key ClimbKey { get; set; } = Key.None;
    public Key DescendKey { get; set; } = Key.None;
    public Key StrafeLeftKey { get; set; } = Key.Q;
    public Key StrafeRightKey { get; set; } = Key.E;
    /// <summary>−1 to 1: back to forward, left to right turn, left to right strafe, down to up.</summary>
    public float Forward { get; set; }
    public float Turn { get; set; }
    public float Strafe { get; set; }
    public float Lift { get; set; }

    // ---- state ----
    public bool IsLanded { get; private set; }
    /// <summary>Height of the drone's base over whatever is below it (the ground probe's length when nothing is).</summary>
    public float Height { get; private set; }
    public Vector3 Velocity => body?.Velocity ?? Vector3.Zero;
    /// <summary>Touchdowns since the drone was made.</summary>
    public int Landings { get; private set; }
    public event Action? Landed;
    public event Action? TookOff;

    private Rigidbody? body;
    private bool climbHeld, descendHeld, leftHeld, rightHeld;
    private float landingEffectOff = -1f;
    private float tiltPitch, tiltRoll, bobPhase;
    private Vector3 bodyRest;
    private bool bodyRestKnown;
    private bool rising;

    public void ClimbPressed() => climbHeld = true;
    public void ClimbReleased() => climbHeld = false;
    public void DescendPressed() => descendHeld = true;
    public void DescendReleased() => descendHeld = false;
    public void StrafeLeftPressed() => leftHeld = true;
    public void StrafeLeftReleased() => leftHeld = false;
    public void StrafeRightPressed() => rightHeld = true;
    public void StrafeRightReleased() => rightHeld = false;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
        }
    }

    public override void OnEnable()
    {
        if (Body != null && !bodyRestKnown) { bodyRest = Body.LocalPosition; bodyRestKnown = true; }
        IsLanded = false;
        rising = TakeOffHeight > 0f;
        climbHeld = descendHeld = leftHeld = rightHeld = false;
        if (body != null) body.Velocity = Vector3.Zero;
        SetShown(WindEffect, false);
        SetShown(DownwashEffect, false);
    }

    public override void OnDisable()
    {
        SetShown(WindEffect, false);
        SetShown(DownwashEffect, false);
        RotorSound?.Stop();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (ReadInput) ReadControls();
        if (dt > 0f && !IsLanded && Turn != 0f) Transform.Rotate(new Vector3(0f, Math.Clamp(Turn, -1f, 1f) * TurnRate * dt, 0f));
        Animate(dt);
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        var pos = Transform.Position;
        Height = MeasureHeight(pos);
        float lift = Math.Clamp(Lift, -1f, 1f);
        if (rising)
        {
            if (lift != 0f || Height >= TakeOffHeight) rising = false;
            else lift = 0.8f;
        }

        if (IsLanded)
        {
            body.Velocity = Vector3.Zero;
            if (lift > 0.1f) TakeOff();
            else return;
        }

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vec.Forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var wanted = forward * (Math.Clamp(Forward, -1f, 1f) * MaxSpeed) + right * (Math.Clamp(Strafe, -1f, 1f) * StrafeSpeed);
        wanted.Y = lift * ClimbSpeed;

        var v = body.Velocity;
        float k = Math.Clamp(Response * dt, 0f, 1f);
        v += (wanted - v) * k;
        // Climbing and descending answer at once: the stick's up and down should feel direct.
        v.Y = wanted.Y;
        v = HoldInside(pos, v);
        body.Velocity = v;

        if (lift < -0.1f && Height <= LandingHeight + 0.05f) Land();
        else if (lift < 0f && Height + v.Y * dt < LandingHeight) v.Y = -MathF.Max(0f, Height - LandingHeight) / dt;
        if (!IsLanded) body.Velocity = v;
    }

    /// <summary>Sets the drone down where it is (on whatever lies below within reach).</summary>
    public void Land()
    {
        if (IsLanded || body == null) return;
        var pos = Transform.Position;
        if (Height < GroundProbe) Transform.Position = new Vector3(pos.X, pos.Y - Height, pos.Z);
        body.Velocity = Vector3.Zero;
        IsLanded = true;
        Landings++;
        SetShown(WindEffect, false);
        SetShown(DownwashEffect, false);
        if (LandingEffect != null)
        {
            LandingEffect.SetActive(false);
            LandingEffect.SetActive(true);
            landingEffectOff = Time.Time + LandingEffectTime;
        }
        Landed?.Invoke();
    }

    public void TakeOff()
    {
        if (!IsLanded) return;
        IsLanded = false;
        TookOff?.Invoke();
    }

    private void ReadControls()
    {
        var input = Input;
        Forward = Math.Clamp(input.GetAxis(DeviceInput.Vertical), -1f, 1f);
        Turn = input.GetAxis(DeviceInput.Horizontal);
        float strafe = input.GetAxis(DeviceInput.LookHorizontal);
        if (leftHeld || (StrafeLeftKey != Key.None && input.GetKey(StrafeLeftKey))) strafe -= 1f;
        if (rightHeld || (StrafeRightKey != Key.None && input.GetKey(StrafeRightKey))) strafe += 1f;
        Strafe = Math.Clamp(strafe, -1f, 1f);
        float lift = 0f;
        if (climbHeld || (ClimbKey != Key.None && input.GetKey(ClimbKey))) lift += 1f;
        if (descendHeld || (DescendKey != Key.None && input.GetKey(DescendKey))) lift -= 1f;
        Lift = lift;
    }

    private float MeasureHeight(Vector3 pos)
    {
        // From a little above the base, so a base resting on a roof still finds the roof.
        var from = pos + new Vector3(0f, 0.5f, 0f);
        if (World.Physics().Raycast(from, -Vec.Up, out var hit, GroundProbe, ignoreTriggers: true) && !hit.Collider.GameObject.Transform.IsChildOf(Transform))
            return MathF.Max(0f, hit.Distance - 0.5f);
        return GroundProbe;
    }

    /// <summary>Takes away the part of the velocity that would carry the drone out of its box, and steers it
    /// back in when it is outside (placed there, or pushed by a contact).</summary>
    private Vector3 HoldInside(Vector3 pos, Vector3 v)
    {
        const float pull = 2f;
        if (pos.X <= BoundsMin.X && v.X < 0f) v.X = (BoundsMin.X - pos.X) * pull;
        if (pos.X >= BoundsMax.X && v.X > 0f) v.X = (BoundsMax.X - pos.X) * pull;
        if (pos.Z <= BoundsMin.Z && v.Z < 0f) v.Z = (BoundsMin.Z - pos.Z) * pull;
        if (pos.Z >= BoundsMax.Z && v.Z > 0f) v.Z = (BoundsMax.Z - pos.Z) * pull;
        if (pos.Y >= BoundsMax.Y && v.Y > 0f) v.Y = (BoundsMax.Y - pos.Y) * pull;
        if (pos.Y <= BoundsMin.Y && v.Y < 0f) v.Y = (BoundsMin.Y - pos.Y) * pull;
        return v;
    }

    private void Animate(float dt)
    {
        var v = Velocity;
        var forward = Transform.Forward;
        var right = Transform.Right;
        float along = Vector3.Dot(v, forward), across = Vector3.Dot(v, right);
        float pitch = IsLanded ? 0f : Math.Clamp(along / MathF.Max(1f, MaxSpeed), -1f, 1f) * MaxTilt;
        float roll = IsLanded ? 0f : -Math.Clamp((across / MathF.Max(1f, StrafeSpeed)) + Turn * 0.4f, -1f, 1f) * MaxTilt;
        float k = Math.Clamp(6f * dt, 0f, 1f);
        tiltPitch += (pitch - tiltPitch) * k;
        tiltRoll += (roll - tiltRoll) * k;
        float thrust = IsLanded ? 0f : Math.Clamp(0.6f + MathF.Abs(Lift) * 0.25f + new Vector2(along, across).Length() / MathF.Max(1f, MaxSpeed) * 0.3f, 0f, 1.2f);
        if (Body != null)
        {
            bobPhase += dt * 2.4f;
            float bob = IsLanded ? 0f : MathF.Sin(bobPhase) * HoverBob;
            Body.LocalPosition = bodyRest + new Vector3(0f, bob, 0f);
            Body.LocalRotation = Quat.Euler(tiltPitch, 0f, tiltRoll);
        }
        float spin = (IsLanded ? RotorIdleSpeed : RotorFlightSpeed * thrust) * dt;
        for (int i = 0; i < Rotors.Count; i++) Rotors[i].Rotate(new Vector3(0f, spin, 0f));

        if (!IsLanded)
        {
            SetShown(WindEffect, v.Y < -ClimbSpeed * 0.5f && Height >= WindHeight);
            SetShown(DownwashEffect, Height < DownwashHeight);
        }
        if (landingEffectOff >= 0f && Time.Time >= landingEffectOff)
        {
            landingEffectOff = -1f;
            SetShown(LandingEffect, false);
        }
        if (RotorSound != null)
        {
            if (!RotorSound.IsPlaying && RotorSound.Clip != null && dt > 0f) RotorSound.Play();
            RotorSound.Pitch = 0.6f + thrust * 0.6f;
        }
    }

    private static void SetShown(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}

/// <summary>The drone's own camera: it rides behind and above the drone, turning with it (not tilting with
/// it), eases after it so turns and climbs read smoothly, and looks a little ahead and down so what is below
/// the drone stays in view. The look pitch follows the right stick's vertical within limits.</summary>
public sealed class DroneCamera : Behaviour
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 11f;
    public float Height { get; set; } = 4.5f;
    /// <summary>Degrees below the horizon the camera looks.</summary>
    public float Pitch { get; set; } = 16f;
    public float MinPitch { get; set; } = 0f;
    public float MaxPitch { get; set; } = 50f;
    public float PitchRate { get; set; } = 45f;
    public float Follow { get; set; } = 6f;
    public float TurnFollow { get; set; } = 5f;

    private float yaw;

    public override void OnEnable() => Snap();

    public void Snap()
    {
        if (Target == null) return;
        yaw = YawOf(Target);
        Place(1f);
    }

    public override void LateUpdate()
    {
        if (Target == null) return;
        float dt = Time.UnscaledDeltaTime;
        float look = Input.GetAxis(DeviceInput.LookVertical);
        if (look != 0f && Time.TimeScale > 0f) Pitch = Math.Clamp(Pitch - look * PitchRate * dt, MinPitch, MaxPitch);
        float wantedYaw = YawOf(Target);
        float diff = ((wantedYaw - yaw) % 360f + 540f) % 360f - 180f;
        yaw += diff * Math.Clamp(TurnFollow * dt, 0f, 1f);
        Place(Math.Clamp(Follow * dt, 0f, 1f));
    }

    /// <summary>The point the middle of the view rests on, as a ray from the camera.</summary>
    public Vector3 AimDirection => Transform.Forward;

    private void Place(float k)
    {
        var t = Target!;
        var back = Quat.Euler(0f, yaw, 0f);
        var wanted = t.Position + Vector3.Transform(new Vector3(0f, Height, -Distance), back);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.Rotation = Quat.Euler(Pitch, yaw, 0f);
    }

    private static float YawOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}
