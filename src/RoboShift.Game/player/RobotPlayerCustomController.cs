using RoboShift.Game.combat;
using RoboShift.Game.presentation;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Physics;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.player;

/// <summary>The player's robot: its four super powers (stomp, kick, flame, magic ball), its sprint, its
/// footsteps and the landing particles. A power starts an animation on the power layer (layer 1); marked
/// frames of that animation make it hurt, and delayed calls switch the effect off and drop the layer.</summary>
public sealed class RobotPlayerCustomController : Behaviour
{
    public static RobotPlayerCustomController? instance;

    public const int PowerLayer = 1;
    /// <summary>The stomp hurts every collider within this radius of the robot.</summary>
    public const float StompRadius = 10f;
    /// <summary>The joystick's vertical value above which the robot sprints.</summary>
    public const float SprintThreshold = 1.5f;

    public Animator? anim;
    public AudioSource? myAudio;
    public List<AudioClip> footAudio = new();
    /// <summary>Each power's sound, played when it strikes.</summary>
    public AudioClip? stompClip, kickClip, flameClip, magicBallClip;
    public GameObject? terrainDetect;
    public Prefab? MagicBall;
    public Transform? MagicBallGeneratePoint;
    public GameObject? flame;
    public GameObject? punch_effect;
    public GameObject? KickColliderObject;
    public ThirdPersonCharacter? robotControls;
    public GameObject? sprintparticle;
    public bool isSprinting;
    public Joystick? jstick;

    /// <summary>The stomp's amounts, step by step (cars, tanks, cars, soldiers up, soldiers down, cars, robots).</summary>
    public static readonly HitVocabulary.SequenceAmounts StompAmounts =
        new(1_000_000f, 1_000_000f, 1_000_000f, 100_000f, 1_000_000f, 10_000_000f, 100_000f);

    private readonly List<Collider> struck = new();

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void PowerLayerWeight(float w) => anim?.SetLayerWeight(PowerLayer, w);

    // ---- stomp ----

    public void StompAnim()
    {
        PowerLayerWeight(1f);
        anim?.SetTrigger(AnimatorParams.Stomp);
    }

    public void StompDamage() => StompDamage(null);

    /// <summary>The stomp's hits; <paramref name="applied"/>, when given, receives every step applied.</summary>
    public void StompDamage(List<(int Step, float Amount)>? applied)
    {
        punch_effect?.SetActive(true);
        Sound(stompClip);
        Invoke(nameof(StopStomp), 1f);
        PhysicsSystem.For(World).OverlapSphere(Transform.Position, StompRadius, struck);
        ShakeMainCamera();
        // A hit may remove colliders from the world; the list is this stomp's own copy.
        for (int i = 0; i < struck.Count; i++)
        {
            var c = struck[i];
            if (c.IsAlive) HitVocabulary.HitSequence(c, StompAmounts, applied);
        }
        struck.Clear();
    }

    private void ShakeMainCamera()
    {
        var cam = FindWithTag(Tags.MainCamera);
        cam?.GetComponent<ShakeObject>()?.ShakeCamera(1f, 0.25f);
    }

    public void StopStomp()
    {
        punch_effect?.SetActive(false);
        PowerLayerWeight(0f);
    }

    // ---- kick ----

    public void KickAnim()
    {
        PowerLayerWeight(1f);
        anim?.SetTrigger(AnimatorParams.Kick);
    }

    public void KickCollider()
    {
        KickColliderObject?.SetActive(true);
        Sound(kickClip);
    }

    public void StopKick()
    {
        KickColliderObject?.SetActive(false);
        PowerLayerWeight(0f);
    }

    // ---- flame ----

    public void Flame()
    {
        PowerLayerWeight(1f);
        anim?.SetTrigger(AnimatorParams.Crouching);
    }

    public void FlameDamage()
    {
        flame?.SetActive(true);
        Sound(flameClip);
        Invoke(nameof(DisableFlameImpact), 0.1f);
    }

    public void DisableFlameImpact()
    {
        var volume = flame?.GetComponent<CapsuleCollider>();
        if (volume != null) volume.Enabled = false;
        Invoke(nameof(DisableEffects), 0.7f);
    }

    public void DisableEffects()
    {
        flame?.SetActive(false);
        var volume = flame?.GetComponent<CapsuleCollider>();
        if (volume != null) volume.Enabled = true;
        PowerLayerWeight(0f);
    }

    // ---- magic ball ----

    public void BtnMagicBall(bool startAnim)
    {
        PowerLayerWeight(1f);
        anim?.SetBool(AnimatorParams.MagicBall, startAnim);
    }

    public void GenerateMagicBall()
    {
        if (MagicBall == null || MagicBallGeneratePoint == null) return;
        Instantiate(MagicBall, MagicBallGeneratePoint.Position, MagicBallGeneratePoint.Rotation);
        Sound(magicBallClip);
    }

    private void Sound(AudioClip? clip)
    {
        if (myAudio != null && clip != null) myAudio.PlayOneShot(clip);
    }

    public void StopMagicBall() => PowerLayerWeight(0f);

    // ---- sprint ----

    public void StartRunning() => isSprinting = true;
    public void StopRunning() => isSprinting = false;

    public override void Update()
    {
        float v = jstick != null ? jstick.Vertical : Input.GetAxis(DeviceInput.Vertical);
        isSprinting = v > SprintThreshold;
        if (isSprinting)
        {
            Show(sprintparticle, true);
            anim?.SetFloat(AnimatorParams.Forward, 1f);
            if (robotControls != null) robotControls.m_MoveSpeedMultiplier = 1.7f;
        }
        else
        {
            Show(sprintparticle, false);
            if (robotControls != null) robotControls.m_MoveSpeedMultiplier = 1.2f;
        }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    // ---- footsteps and landing ----

    public void RightFoot()
    {
        if (myAudio != null && footAudio.Count > 0) myAudio.PlayOneShot(footAudio[0]);
    }

    public void LeftFoot()
    {
        if (myAudio != null && footAudio.Count > 1) myAudio.PlayOneShot(footAudio[1]);
    }

    public void terrainlandpatricle()
    {
        if (terrainDetect != null && terrainDetect.Transform.ChildCount > 1) terrainDetect.Transform.GetChild(1).GameObject.SetActive(true);
    }

    public void terrainDetectedOff()
    {
        if (terrainDetect == null) return;
        if (terrainDetect.Transform.ChildCount > 1) terrainDetect.Transform.GetChild(1).GameObject.SetActive(false);
        terrainDetect.SetActive(false);
    }
}
