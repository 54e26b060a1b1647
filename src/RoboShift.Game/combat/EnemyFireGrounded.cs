using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>The ground enemy that fires from fixed muzzles: a walking robot, a turret vehicle or a monster
/// truck. All three share one health value with its slider, one death and one kill report, which counts on
/// the level's tank counter.</summary>
public sealed class EnemyFireGrounded : Behaviour
{
    public bool is_crocodile = true, is_tank, is_monster_truck;
    public bool lockToY = true;
    public AudioClip? DeathSound;
    public Prefab? DeadEffect;
    public float enemyHealth = 100f;
    public GameObject? mainCanvas;
    public Slider? healthSlider;
    public bool OpenWorld;

    // runtime
    public AudioSource? audioSource;
    public int destroyPoints = Rewards.GroundMachineCoins;
    public bool dead;

    public override void Start()
    {
        destroyPoints = Rewards.GroundMachineCoins;
        audioSource = GetComponent<AudioSource>();
        if (healthSlider != null)
        {
            healthSlider.MaxValue = enemyHealth;
            healthSlider.Value = enemyHealth;
        }
    }

    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (healthSlider != null) healthSlider.Value = enemyHealth;
        if (enemyHealth > 0f || dead) return;

        if (DeathSound != null) audioSource?.PlayOneShot(DeathSound);
        if (DeadEffect != null) Instantiate(DeadEffect, Transform.Position, Transform.Rotation);
        if (is_monster_truck)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        dead = true;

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
