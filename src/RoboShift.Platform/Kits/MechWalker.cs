using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Kits;

/// <summary>The mech combat kit's legs and jetpack. A heavy two-legged walker on a physics body: the stick's
/// vertical axis walks it forward and back, gaining and losing speed slowly as its weight asks; the
/// horizontal axis (and <see cref="TurnInput"/>, a track pad's drag) turns it on the spot. While the jetpack
/// key is held and fuel is left it rises and flies where it faces; the fuel refills on the ground. Each step
/// it tells its animator whether it stands on the ground (<see cref="GroundedParameter"/>, set true again on
/// landing) and how fast it walks (<see cref="SpeedParameter"/>, 0 to 1).</summary>
public sealed class MechWalker : Behaviour
{
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public Key JetpackKey { get; set; } = Key.Space;

    /// <summary>Metres per second at full stick.</summary>
    public float WalkSpeed { get; set; } = 7f;
    public float BackwardSpeed { get; set; } = 3.5f;
    /// <summary>Metres per second gained per second: the walker's weight.</summary>
    public float Acceleration { get; set; } = 5f;
    public float Braking { get; set; } = 9f;
    /// <summary>Degrees per second at full stick.</summary>
    public float TurnSpeed { get; set; } = 75f;

    /// <summary>Upward acceleration of the jetpack, on top of cancelling gravity.</summary>
    public float JetpackThrust { get; set; } = 10f;
    public float MaxRiseSpeed { get; set; } = 7f;
    /// <summary>Forward speed while flying, as a share of <see cref="WalkSpeed"/>.</summary>
    public float FlySpeedFactor { get; set; } = 1.6f;
    /// <summary>Full tank = 1; burnt per second of thrust, refilled per second on the ground.</summary>
    public float FuelBurn { get; set; } = 0.22f;
    public float FuelRefill { get; set; } = 0.3f;
    /// <summary>How far below the feet still counts as standing.</summary>
    public float GroundProbe { get; set; } = 0.35f;

    public Animator? Animator { get; set; }
    public string GroundedParameter { get; set; } = "Grounded";
    public string SpeedParameter { get; set; } = "Speed";

    /// <summary>Extra turning from a track pad or a mouse, degrees for this step (cleared after use).</summary>
    public float TurnInput { get; set; }
    /// <summary>While held in the air the walker flies at <see cref="BoostFactor"/> times its flying speed,
    /// burning fuel twice as fast.</summary>
    public bool BoostHeld { get; set; }
    public float BoostFactor { get; set; } = 1.8f;
    /// <summary>Shown while the jetpack thrusts (flames under the thrusters).</summary>
    public List<GameObject> ThrusterEffects { get; } = new();
    /// <summary>The stomp of a foot coming down, played by <see cref="Footstep"/>.</summary>
    public Audio.AudioClip? StepSound { get; set; }
    public Audio.AudioSource? Source { get; set; }
    /// <summary>Raised on every footstep (the camera shakes).</summary>
    public event Action? Stepped;

    public float Fuel { get; private set; } = 1f;
    public bool IsGrounded { get; private set; } = true;
    public bool IsThrusting { get; private set; }
    /// <summary>Current forward speed, metres per second (negative backwards).</summary>
    public float Speed { get; private set; }
    /// <summary>Raised once on every landing, with the downward speed at the touch.</summary>
    public event Action<float>? Landed;

    private Rigidbody? body;
    private float lastFallSpeed;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeRotation;
        Animator ??= GetComponentInChildren<Animator>();
    }

    public override void OnEnable()
    {
        Speed = 0f;
        IsThrusting = false;
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        float h = Math.Clamp(Input.GetAxis(HorizontalAxis), -1f, 1f);
        float v = Math.Clamp(Input.GetAxis(VerticalAxis), -1f, 1f);

        float turn = h * TurnSpeed * dt + TurnInput;
        TurnInput = 0f;
        if (turn != 0f) Transform.Rotate(Vec.Up, turn, true);

        bool wasGrounded = IsGrounded;
        bool onGround = Physics.Raycast(body.Position + Vec.Up * 0.3f, -Vec.Up, out _, 0.3f + GroundProbe, LayerMask.All, ignoreTriggers: true);
        var velocity = body.Velocity;

        bool thrusting = Input.GetKey(JetpackKey) && Fuel > 0f;
        if (thrusting != IsThrusting)
            for (int i = 0; i < ThrusterEffects.Count; i++) ThrusterEffects[i].SetActive(thrusting);
        IsThrusting = thrusting;
        bool boosting = BoostHeld && !onGround && Fuel > 0f;
        if (IsThrusting || boosting) Fuel = Math.Max(0f, Fuel - FuelBurn * dt * (boosting ? 2f : 1f));
        if (IsThrusting)
        {
            float g = -PhysicsSystem.For(World).Gravity.Y;
            velocity.Y = Math.Min(MaxRiseSpeed, velocity.Y + (g + JetpackThrust) * dt);
        }
        else if (onGround) Fuel = Math.Min(1f, Fuel + FuelRefill * dt);

        float top = v >= 0f ? WalkSpeed : BackwardSpeed;
        if (!onGround) top *= FlySpeedFactor * (boosting ? BoostFactor : 1f);
        float wanted = v * top;
        float rate = MathF.Abs(wanted) > MathF.Abs(Speed) && MathF.Sign(wanted) == MathF.Sign(Speed == 0f ? wanted : Speed) ? Acceleration : Braking;
        Speed = Mathx.MoveTowards(Speed, wanted, rate * dt);

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = Vec.Normalized(forward);
        velocity.X = forward.X * Speed;
        velocity.Z = forward.Z * Speed;
        body.Velocity = velocity;

        // Standing means on the ground and not rising under thrust; only then does the animator hear "grounded".
        IsGrounded = onGround && !IsThrusting && velocity.Y <= 0.5f;
        if (IsGrounded && !wasGrounded) Landed?.Invoke(lastFallSpeed);
        lastFallSpeed = Math.Max(0f, -velocity.Y);
        if (Animator != null)
        {
            if (IsGrounded) Animator.SetBool(GroundedParameter, true);
            Animator.SetFloat(SpeedParameter, Math.Clamp(MathF.Abs(Speed) / WalkSpeed, 0f, 1f), 0.15f, dt);
        }
    }

    /// <summary>A foot comes down (a marked frame of the walk): the stomp sounds and the camera hears of it.</summary>
    public void Footstep()
    {
        if (!IsGrounded || MathF.Abs(Speed) < 0.5f) return;
        if (StepSound != null) Source?.PlayOneShot(StepSound);
        Stepped?.Invoke();
    }

    private PhysicsSystem Physics => PhysicsSystem.For(World);
}
