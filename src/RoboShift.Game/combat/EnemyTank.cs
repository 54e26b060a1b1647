using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>The tank: it turns to face the player, and while the player is in range (squared distance below
/// <see cref="maxRange"/>) it launches a rocket from its first weapons pivot every <see cref="fireRate"/>
/// seconds. Its destruction counts a kill and a tank in every mode, pays 70 coins on top and leaves a wreck
/// where it stood.</summary>
public sealed class EnemyTank : Behaviour
{
    public Prefab? rocket;
    /// <summary>Entry 0 is the launch point (position and rotation).</summary>
    public Transform[] WeaponsPivot = Array.Empty<Transform>();
    public float maxRange = 3600f;
    public float tankHealth = 100f;
    public Slider? healthSlider;
    public float fireRate = 2.5f;
    /// <summary>What replaces the destroyed tank.</summary>
    public Prefab? wreck;
    /// <summary>The rocket pods, raised or lowered toward the player so the launch pivot points at it.</summary>
    public Transform? pods;
    /// <summary>The health display, turned toward the player.</summary>
    public GameObject? healthDisplay;
    public GameObject? launchFlash;
    public AudioClip? launchSound;

    // runtime
    public Transform? target;
    public Vector3 playerPos;
    public bool isInRange, dead;
    public float nextFireTime;
    /// <summary>Rockets launched.</summary>
    public int rocketsFired;
    private AudioSource? source;
    private float flashOff = -1f;

    public override void Start()
    {
        source = GetComponent<AudioSource>();
        if (healthSlider != null)
        {
            healthSlider.MaxValue = tankHealth;
            healthSlider.Value = tankHealth;
        }
    }

    public override void Update()
    {
        float now = Time.Time;
        if (flashOff >= 0f && now >= flashOff) { flashOff = -1f; launchFlash?.SetActive(false); }
        var gm = Live.Of(GameManager.instance, World);
        var player = gm != null ? gm.activePlayer : FindWithTag(CombatTags.Player);
        if (player == null || !player.ActiveInHierarchy) return;
        target = player.Transform;

        // The hull turns by its heading (a tank does not tip up), the pods by elevation.
        var aimAt = target.Position + new Vector3(0f, 1.3f, 0f);
        var flat = new Vector3(aimAt.X - Transform.Position.X, 0f, aimAt.Z - Transform.Position.Z);
        if (flat.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(flat);
        if (pods != null) pods.LookAt(aimAt);
        healthDisplay?.Transform.LookAt(target.Position);

        playerPos = target.Position - Transform.Position;
        isInRange = playerPos.LengthSquared() < maxRange;
        if (!isInRange) return;
        if (now > nextFireTime)
        {
            nextFireTime = now;
            if (!dead && rocket != null && WeaponsPivot.Length > 0)
            {
                var pivot = WeaponsPivot[0];
                Instantiate(rocket, pivot.Position, pivot.Rotation);
                rocketsFired++;
                if (launchSound != null) source?.PlayOneShot(launchSound);
                if (launchFlash != null) { launchFlash.SetActive(true); flashOff = now + 0.12f; }
            }
            nextFireTime += fireRate;
        }
    }

    public void ReduceEnemyHealthTank(float damage)
    {
        tankHealth -= damage;
        if (healthSlider != null) healthSlider.Value = tankHealth;
        if (tankHealth > 0f && !dead) GetComponent<HitReaction>()?.Flash();
        if (tankHealth > 0f || dead) return;
        dead = true;
        var gm = Live.Of(GameManager.instance, World);
        gm?.killingGangstarCount();
        gm?.showEnemyTank();
        Live.Of(UIManager.instance, World)?.AddToReward(Rewards.KillCoins);
        tankHealth = 0f;
        CarGenerate();
        Destroy(GameObject);
    }

    public void CarGenerate()
    {
        if (wreck != null) Instantiate(wreck, Transform.Position, Transform.Rotation);
    }
}
