using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.presentation;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>The ground enemy that fires from fixed muzzles: a walking robot, a turret vehicle or a monster
/// truck. The player is in range when its squared distance is below <see cref="maxRange"/> (a squared value:
/// 400 is 20 units). In range a patrol halts; the walking robot turns to face the player, the turret vehicle
/// turns its upper part 25° a second and may fire only once that faces the player within 5°, the truck fires
/// as it drives. The gun sound keeps its own rate and goes on after the level is over, when shots stop. All
/// three share one health value with its slider, one death and one kill report, which counts on the level's
/// tank counter.</summary>
public sealed class EnemyFireGrounded : Behaviour
{
    public bool is_crocodile = true, is_tank, is_monster_truck;
    public bool lockToY = true;
    public Prefab? bullet;
    public Transform[] bulletSpawnLocation = Array.Empty<Transform>();
    public float fireRate = 1f, fireRateSound = 1f;
    public AudioClip? gunSound, DeathSound;
    public Prefab? DeadEffect;
    public float maxRange = 2500f;
    public float enemyHealth = 100f;
    public GameObject? mainCanvas;
    public Slider? healthSlider;
    public GameObject? upper_part;
    public Transform? target, look_target;
    public bool OpenWorld;
    /// <summary>Muzzle flashes, shown for a moment at each shot (one per muzzle).</summary>
    public GameObject[] muzzleFlashes = Array.Empty<GameObject>();

    // runtime
    public Animator? anime;
    public AudioSource? audioSource;
    public int destroyPoints = Rewards.GroundMachineCoins;
    public bool dead, isInRange, startFire, triggerAnime = true, on_position;
    public float nextFireTime, nextFireTimeSound;
    public Vector3 playerPos, directionToTarget, targetDirection;
    public float angle, target_angle;
    public Quaternion targetRotation = Quaternion.Identity;
    /// <summary>Shots fired (one per muzzle).</summary>
    public int shotsFired;

    /// <summary>The turret vehicle's upper part turns this many degrees a second.</summary>
    public const float TurretTurnRate = 25f;
    /// <summary>Angle between the upper part's forward and the direction away from the player at or above which
    /// it counts as facing the player (within 5°).</summary>
    public const float OnPositionAngle = 175f;

    private AI_custom? patrol;
    private float flashOff = -1f;

    public override void Start()
    {
        destroyPoints = Rewards.GroundMachineCoins;
        audioSource = GetComponent<AudioSource>();
        if (is_crocodile) anime = GetComponent<Animator>();
        patrol = GetComponent<AI_custom>();
        if (healthSlider != null)
        {
            healthSlider.MaxValue = enemyHealth;
            healthSlider.Value = enemyHealth;
        }
    }

    public override void Update()
    {
        if (dead) return;
        float now = Time.Time;
        if (flashOff >= 0f && now >= flashOff) HideFlashes();

        // 1. The health display faces the player; then the player's transform (and the turret's aim point).
        if (mainCanvas != null && target != null) mainCanvas.Transform.LookAt(target.Position);
        var gm = Live.Of(GameManager.instance, World);
        // Without a level controller (a bare fixture) the player is found by its tag.
        var player = gm != null ? gm.activePlayer : FindWithTag(CombatTags.Player);
        if (player == null || !player.ActiveInHierarchy) return;
        target = player.Transform;
        if (is_tank) look_target = target.ChildCount > 0 ? target.GetChild(0) : null;

        // 2–4. The squared-distance range test; the patrol halts in range and goes on out of it.
        playerPos = target.Position - Transform.Position;
        bool inRange = playerPos.LengthSquared() < maxRange;
        if (inRange)
        {
            if (is_crocodile) { anime?.SetBool(AnimatorParams.Shoot, true); anime?.SetBool(AnimatorParams.Walk, false); }
            isInRange = true;
            if (patrol != null && patrol.local_moving_bool) patrol.stop_movement();
        }
        else
        {
            if (is_crocodile) { anime?.SetBool(AnimatorParams.Shoot, false); anime?.SetBool(AnimatorParams.Walk, true); }
            isInRange = false;
            if (patrol != null && !patrol.local_moving_bool) patrol.start_movement();
            if (is_crocodile) StopAnimation();
            return;
        }

        // 5–6. Aim.
        if (is_crocodile)
        {
            Transform.LookAt(target.Position);
            if (lockToY) Transform.Rotation = Quat.Euler(0f, Quat.ToEuler(Transform.Rotation).Y, 0f);
        }
        else if (is_tank && upper_part != null)
        {
            if (look_target != null)
            {
                var upper = upper_part.Transform;
                directionToTarget = upper.Position - look_target.Position;
                angle = Vec.Angle(upper.Forward, directionToTarget);
                target_angle = MathF.Abs(angle);
                if (angle < OnPositionAngle || angle > 180f)
                {
                    targetDirection = Vec.Normalized(-directionToTarget);
                    targetRotation = Quat.LookRotation(targetDirection);
                    upper.Rotation = Quat.RotateTowards(upper.Rotation, targetRotation, TurretTurnRate * Time.DeltaTime);
                    on_position = false;
                }
                else on_position = true;
            }
            else look_target = FindWithTag(CombatTags.Player)?.Transform;
        }

        // 7–8. Fire, and the gun sound; the turret vehicle does neither until it faces the player.
        if (!is_tank || on_position)
        {
            if (gm?.gameOver != true && now > nextFireTime) Fire(now);
            if (now > nextFireTimeSound)
            {
                nextFireTimeSound = now;
                if (gunSound != null) audioSource?.PlayOneShot(gunSound);
                nextFireTimeSound += fireRateSound;
            }
        }

        // 9.
        if (triggerAnime)
        {
            triggerAnime = false;
            if (is_crocodile) StartAnimation();
        }
    }

    private void Fire(float now)
    {
        nextFireTime = now;
        for (int i = 0; i < bulletSpawnLocation.Length; i++)
        {
            var muzzle = bulletSpawnLocation[i];
            if (target != null) muzzle.LookAt(target.Position + AimHeight);
            if (bullet == null) continue;
            var copy = Instantiate(bullet, muzzle.Position, muzzle.Rotation);
            shotsFired++;
            if (is_crocodile) copy.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * 80f, ForceMode.Impulse);
            if (i < muzzleFlashes.Length) muzzleFlashes[i].SetActive(true);
        }
        if (muzzleFlashes.Length > 0) flashOff = now + 0.08f;
        nextFireTime += fireRate;
    }

    /// <summary>Muzzles aim at the player's chest rather than its feet.</summary>
    private static readonly Vector3 AimHeight = new(0f, 1.3f, 0f);

    private void HideFlashes()
    {
        flashOff = -1f;
        for (int i = 0; i < muzzleFlashes.Length; i++) muzzleFlashes[i].SetActive(false);
    }

    public void StartAnimation()
    {
        startFire = true;
        anime?.SetBool(AnimatorParams.Shoot, true);
    }

    public void StopAnimation()
    {
        startFire = false;
        anime?.SetBool(AnimatorParams.Shoot, false);
        triggerAnime = true;
    }

    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (healthSlider != null) healthSlider.Value = enemyHealth;
        if (enemyHealth > 0f && !dead) GetComponent<HitReaction>()?.Flash();
        if (enemyHealth > 0f || dead) return;

        if (DeathSound != null) audioSource?.PlayOneShot(DeathSound);
        if (DeadEffect != null) Instantiate(DeadEffect, Transform.Position, Transform.Rotation);
        if (is_monster_truck)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
            // The truck's engine dies with it: it stops and leaves the road.
            var driver = GetComponent<TrafficDriver>();
            if (driver != null) driver.Enabled = false;
            var engine = GetComponent<TrafficVehicle>();
            if (engine != null) engine.Enabled = false;
        }
        dead = true;
        HideFlashes();

        var gm = Live.Of(GameManager.instance, World);
        switch (CombatContext.Mode(World))
        {
            case Catalogue.StoryMissions:
            case Catalogue.AirBattle:
            case Catalogue.BombDefusal:
                gm?.killingGangstarCount();
                gm?.showEnemyTank();
                break;
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                CombatContext.ScoreKill(World, Rewards.GroundMachinePoints, payCash: false);
                break;
            case Catalogue.BattleZone:
                Live.Of(UIManager.instance, World)?.AddToReward(destroyPoints);
                break;
        }
        if (OpenWorld) CombatContext.Traffic(World)?.EnemyGone();

        Live.Of(VoiceOverHandler.instance, World)?.PlayRandomVoiceOver();
        mainCanvas?.SetActive(false);
        Transform.SetParent(null);
        Destroy(GameObject, 0.2f);
    }
}
