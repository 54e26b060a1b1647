using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>An enemy drone's health. In the kill-target modes its kill counts only on drone levels; in War
/// Zone and Mech Combat it is worth 150 points; Battle Zone pays nothing for it.</summary>
public sealed class DroneDamag : Behaviour
{
    public float health = 40f;
    /// <summary>What replaces the destroyed drone.</summary>
    public Prefab? wreck;
    public bool dead;
    /// <summary>The drone's health bar.</summary>
    public Slider? healthSlider;

    public override void Start()
    {
        if (healthSlider == null) return;
        healthSlider.MaxValue = health;
        healthSlider.Value = health;
    }

    public void ReduceEnemyHealth(float damage)
    {
        health -= damage;
        if (healthSlider != null) healthSlider.Value = health;
        if (health > 0f && !dead) GetComponent<HitReaction>()?.Flash();
        if (health > 0f || dead) return;
        CarGenerate();
        var gm = Live.Of(GameManager.instance, World);
        switch (CombatContext.Mode(World))
        {
            case Catalogue.StoryMissions:
            case Catalogue.AirBattle:
            case Catalogue.BombDefusal:
                if (gm?.activeLevel?.GetComponent<LevelStats>()?.isDroneLevel == true)
                {
                    Live.Of(UIManager.instance, World)?.AddToReward(Rewards.VehicleCoins);
                    gm.killingGangstarCount();
                    gm.showEnemyDrone();
                }
                break;
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                CombatContext.ScoreKill(World, Rewards.KillPoints, payCash: false);
                break;
        }
        Live.Of(VoiceOverHandler.instance, World)?.PlayRandomVoiceOver();
        dead = true;
        Destroy(GameObject);
    }

    public void CarGenerate()
    {
        if (wreck != null) Instantiate(wreck, Transform.Position, Transform.Rotation);
    }
}
