using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.player;

/// <summary>The root-motion character mover: it turns the character toward the movement, keeps it on the
/// ground, feeds its state machine and plays footsteps. The walking speed is the animation's own motion
/// scaled by <see cref="m_MoveSpeedMultiplier"/>. There is no jump and no crouch input.</summary>
public sealed class ThirdPersonCharacter : Behaviour, IRootMotionReceiver
{
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;
    public float m_OrigGroundCheckDistance;

    public Rigidbody? m_Rigidbody;
    public Animator? m_Animator;
    public CapsuleCollider? m_Capsule;
    public bool m_IsGrounded;
    public Vector3 m_GroundNormal = Vector3.UnitY;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public float m_CapsuleHeight;
    public Vector3 m_CapsuleCenter;
    public bool m_Crouching;

    public float m_StepInterval = 2.2f;
    public bool footsSoundActive = true;
    public List<AudioClip> m_FootstepSounds = new();
    public float m_StepCycle;
    public float m_NextStep;
    public AudioSource? m_AudioSource;

    /// <summary>
    /// Counts Update calls until the thirtieth sets temp1; before that, ScaleCapsuleForCrouching
    /// does not restore the standing capsule or clear m_Crouching.
    /// </summary>
    public int temp;
    public bool temp1;
    public const float k_Half = 0.5f;

    /// <summary>
    /// Length of the input after limiting but before projection; it sets the pace of the footsteps.
    /// </summary>
    private float lastMoveLength;
    private Vector3 rootVelocity;

    public override void Awake()
    {
        m_AudioSource = GetComponent<AudioSource>();
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Capsule != null)
        {
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }
        m_StepCycle = 0f;
        m_NextStep = 0f;
        // Contacts can no longer tip or spin the body, so turning is left to
        // ApplyExtraTurnRotation.
        if (m_Rigidbody != null) m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    public override void Update()
    {
        if (temp1) return;
        temp++;
        if (temp >= 30) temp1 = true;
    }

    /// <summary>One movement step: <paramref name="move"/> in world space.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        // Only longer input is shortened, so a diagonal is no faster than straight ahead and a
        // half-pushed stick keeps its smaller value.
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        lastMoveLength = move.Length();
        move = Transform.InverseTransformDirection(move);
        // Must come before the projection and the grounded branch, since it refreshes
        // m_GroundNormal and m_IsGrounded.
        CheckGroundStatus();
        move = Vec.ProjectOnPlane(move, m_GroundNormal);
        // In local space X is sideways and Z ahead: straight ahead gives 0, straight right 1.571 /
        // 1.5 = 1.05, and no input gives 0.
        m_TurnAmount = MathF.Atan2(move.X, move.Z) / 1.5f;
        m_ForwardAmount = move.Z;

        ApplyExtraTurnRotation();

        if (m_IsGrounded)
        {
            HandleGroundedMovement(crouch, jump);
            // The animation's motion drives the body at every physics step, not only when the frame's
            // animation ran, so friction between steps does not eat it.
            if (m_Rigidbody != null) m_Rigidbody.Velocity = new Vector3(rootVelocity.X, m_Rigidbody.Velocity.Y, rootVelocity.Z);
        }
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();

        UpdateAnimator(move);
    }

    private void ApplyExtraTurnRotation()
    {
        // The turn rate blends from standing to moving speed by the forward amount. Input straight
        // right has forward 0, so it turns at 1.05 * 180, about 188 degrees per second.
        float turnSpeed = Mathx.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Time.DeltaTime, 0f));
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        // A jump needs the animator to be in its Grounded state. The caller then keeps the
        // vertical velocity set here, replacing only X and Z.
        if (!jump || crouch || m_Animator == null || !m_Animator.GetCurrentStateInfo(0).IsName("Grounded") || m_Rigidbody == null) return;
        var v = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody == null) return;
        // Adds only the part beyond normal gravity: a multiplier of 2 adds one more gravity, and 1
        // adds nothing. Multiplying by mass makes the acceleration the same for any weight.
        var extra = PhysicsSystem.For(World).Gravity * (m_GravityMultiplier - 1f);
        m_Rigidbody.AddForce(extra * m_Rigidbody.Mass);
        // While rising, the ray ends 0.09 above the object's position, so the ground just left
        // does not end the jump at once.
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        if (m_Capsule == null) return;
        if (m_IsGrounded && crouch)
        {
            // Without this return the capsule would be halved again on every step the crouch is
            // held.
            if (m_Crouching) return;
            m_Capsule.Height /= 2f;
            m_Capsule.Center /= 2f;
            m_Crouching = true;
        }
        else if (temp1)
        {
            if (HeadroomBlocked()) { m_Crouching = true; return; }
            // Restores the sizes saved in Awake rather than doubling, so repeating it each step
            // changes nothing.
            m_Capsule.Height = m_CapsuleHeight;
            m_Capsule.Center = m_CapsuleCenter;
            m_Crouching = false;
        }
    }

    private void PreventStandingInLowHeadroom()
    {
        if (!m_Crouching && HeadroomBlocked()) m_Crouching = true;
    }

    /// <summary>A ball of half the capsule's radius swept up from just above the feet to the standing height.</summary>
    private bool HeadroomBlocked()
    {
        if (m_Capsule == null) return false;
        float r = m_Capsule.Radius * k_Half;
        var from = (m_Rigidbody?.Position ?? Transform.Position) + Vector3.UnitY * r;
        // The ball's centre travels from r to m_CapsuleHeight above the body's position, using the
        // standing height even while the capsule is halved.
        return PhysicsSystem.For(World).SphereCast(from, r, Vector3.UnitY, out _, m_CapsuleHeight - r, LayerMask.All, ignoreTriggers: true);
    }

    private void UpdateAnimator(Vector3 move)
    {
        var a = m_Animator;
        float dt = Time.DeltaTime;
        if (a != null)
        {
            a.SetFloat(AnimatorParams.Forward, m_ForwardAmount, 0.1f, dt);
            a.SetFloat(AnimatorParams.Turn, m_TurnAmount, 0.1f, dt);
            a.SetBool(AnimatorParams.Crouch, m_Crouching);
            a.SetBool(AnimatorParams.OnGround, m_IsGrounded);
            if (!m_IsGrounded && m_Rigidbody != null) a.SetFloat(AnimatorParams.Jump, m_Rigidbody.Velocity.Y);
            float runCycle = Mathx.Repeat(a.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset, 1f);
            float jumpLeg = (runCycle < k_Half ? 1f : -1f) * m_ForwardAmount;
            if (m_IsGrounded) a.SetFloat(AnimatorParams.JumpLeg, jumpLeg);
        }

        if (!m_Crouching)
        {
            float s = lastMoveLength;
            bool moving = m_Rigidbody != null && m_Rigidbody.Velocity.LengthSquared() > 1e-4f;
            if (moving) m_StepCycle += Time.FixedDeltaTime * s;
            if (m_StepCycle > m_NextStep)
            {
                m_NextStep = m_StepCycle + m_StepInterval;
                if (footsSoundActive) PlayFootStepAudio();
            }
        }

        if (a != null) a.Speed = m_IsGrounded && move != Vector3.Zero ? m_AnimSpeedMultiplier : 1f;
    }

    /// <summary>One footstep, never the one played last: a clip other than entry 0 plays and takes its place.</summary>
    public void PlayFootStepAudio()
    {
        if (!m_IsGrounded || m_AudioSource == null || m_FootstepSounds.Count < 2) return;
        // Starts at 1 to skip entry 0, the clip played last; with two clips they simply alternate.
        int n = Random.Range(1, m_FootstepSounds.Count);
        m_AudioSource.PlayOneShot(m_FootstepSounds[n]);
        (m_FootstepSounds[n], m_FootstepSounds[0]) = (m_FootstepSounds[0], m_FootstepSounds[n]);
    }

    /// <summary>A ball nearly as wide as the capsule, dropped from just above its foot, finds ground within the
    /// ground-check distance while the body is not falling.</summary>
    private bool RestsOnAnEdge(PhysicsSystem physics)
    {
        if (m_Capsule == null || m_Rigidbody == null || m_Rigidbody.Velocity.Y < -1f) return false;
        float r = m_Capsule.Radius * 0.9f;
        var from = Transform.Position + Vector3.UnitY * (r + 0.1f);
        return physics.SphereCast(from, r, -Vector3.UnitY, out _, m_GroundCheckDistance, LayerMask.All, ignoreTriggers: true);
    }

    private void CheckGroundStatus()
    {
        var origin = Transform.Position + Vector3.UnitY * 0.1f;
        var physics = PhysicsSystem.For(World);
        if (physics.Raycast(origin, -Vector3.UnitY, out var hit, m_GroundCheckDistance, LayerMask.All, ignoreTriggers: true))
        {
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            if (m_Animator != null) m_Animator.ApplyRootMotion = true;
        }
        else if (RestsOnAnEdge(physics))
        {
            // The capsule's rounded foot sits on a kerb's edge that the ray down its middle misses: standing
            // there is standing, or the character would hang on the edge with no control, for good.
            m_GroundNormal = Vector3.UnitY;
            m_IsGrounded = true;
            if (m_Animator != null) m_Animator.ApplyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            if (m_Animator != null) m_Animator.ApplyRootMotion = false;
        }
    }

    /// <summary>On the ground the animation's motion drives the body, scaled by the move-speed multiplier;
    /// the body keeps its own vertical speed. In the air the body moves freely.</summary>
    public void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        float dt = Time.DeltaTime;
        // A zero time step would divide by zero below. Clearing rootVelocity keeps Move from
        // reusing a stale speed on landing.
        if (!m_IsGrounded || !(dt > 0f) || m_Rigidbody == null) { rootVelocity = Vector3.Zero; return; }
        // Displacement over time gives speed: 0.05 units in 0.02 s with a multiplier of 1.2 is 3
        // units per second.
        var v = deltaPosition * m_MoveSpeedMultiplier / dt;
        v.Y = m_Rigidbody.Velocity.Y;
        rootVelocity = v;
        m_Rigidbody.Velocity = v;
    }
}
