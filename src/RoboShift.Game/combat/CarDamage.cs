using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>A robot car's or traffic car's health, on a collider object two levels below the car's root.
/// Destroyed, it leaves a wreck, stops driving and reports by mode: on the robot-car levels of the kill-target
/// modes it pays 50 coins and counts as a kill while the level still needs cars.</summary>
public sealed class CarDamage : Behaviour, ITriggerHandler
{
    public float health = 40f;
    /// <summary>What replaces the destroyed car.</summary>
    public Prefab? wreck;
    public bool shootingCar;
    public Prefab? textEffect;
    public bool dead;
    /// <summary>The road-traffic kit's driver and vehicle-controller components of this car, switched off
    /// when it is destroyed (the scene fills this list).</summary>
    public List<Behaviour> drivingComponents = new();
    /// <summary>The robot car's health bar (a traffic car has none).</summary>
    public Slider? healthSlider;

    public override void Start()
    {
        if (wreck != null && wreck.Name.Contains("Sedan", StringComparison.Ordinal)) shootingCar = true;
        if (healthSlider != null)
        {
            healthSlider.MaxValue = health;
            healthSlider.Value = health;
        }
    }

    private Transform CarRoot => Transform.Parent?.Parent ?? Transform.Parent ?? Transform;

    public void ReduceEnemyHealth(float damage)
    {
        health -= damage;
        if (healthSlider != null) healthSlider.Value = health;
        if (health > 0f && !dead) CarRoot.GameObject.GetComponent<HitReaction>()?.Flash();
        if (health > 0f || dead) return;
        int mode = CombatContext.Mode(World);
        var gm = Live.Of(GameManager.instance, World);
        CarGenerate(mode, gm);
        DisableAll();
        dead = true;

        var ui = Live.Of(UIManager.instance, World);
        switch (mode)
        {
            case Catalogue.StoryMissions:
            case Catalogue.AirBattle:
            case Catalogue.BombDefusal:
                if (gm != null && Catalogue.IsRobotCarLevel(gm.levelNum + 1))
                {
                    ui?.AddCash(Rewards.VehicleCoins);
                    if (gm.totalCarsKilled < gm.totalCarsToKill)
                    {
                        gm.killingGangstarCount();
                        gm.showEnemyRobotCars();
                        gm.totalCarsKilled += 1;
                    }
                }
                break;
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                CombatContext.ScoreKill(World, shootingCar ? Rewards.ShootingCarPoints : Rewards.CarPoints, payCash: true);
                break;
            case Catalogue.BattleZone:
                ui?.AddToReward(Rewards.VehicleCoins);
                break;
        }
        if (shootingCar) Live.Of(VoiceOverHandler.instance, World)?.PlayRandomVoiceOver();
        LeaveTraffic();
        Destroy(CarRoot.GameObject);
    }

    /// <summary>The wreck at the car's root; in the kill-target modes a floating effect 5 units above it (a
    /// shooting car shows it only on levels that count no cars).</summary>
    public void CarGenerate() => CarGenerate(CombatContext.Mode(World), Live.Of(GameManager.instance, World));

    private void CarGenerate(int mode, GameManager? gm)
    {
        var root = CarRoot;
        if (wreck != null) Instantiate(wreck, root.Position, root.Rotation);
        bool killModes = mode is Catalogue.StoryMissions or Catalogue.AirBattle or Catalogue.BombDefusal;
        if (killModes && textEffect != null && (!shootingCar || (gm?.totalCarsToKill ?? 0) == 0))
            Instantiate(textEffect, root.Position + new Vector3(0f, 5f, 0f), Quaternion.Identity);
    }

    public void DisableAll()
    {
        foreach (var b in drivingComponents) if (b != null) b.Enabled = false;
    }

    /// <summary>A car entering the grass beside the road leaves the traffic: removed, not counted.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (dead || !other.IsTrigger || !other.GameObject.CompareTag(CombatTags.GrassArea)) return;
        dead = true;
        LeaveTraffic();
        Destroy(CarRoot.GameObject);
    }

    /// <summary>A traffic car frees its place among the vehicles. A robot car the open-world spawner sent as an
    /// enemy was never counted there: its removal frees its enemy place instead (<see cref="OpenWorldPlace"/>),
    /// and lowering the vehicle count for it would let the traffic grow past its cap; nor is a level's robot
    /// car (its driver stays).</summary>
    private void LeaveTraffic()
    {
        if (CarRoot.GameObject.GetComponent<OpenWorldPlace>() != null) return;
        // A level's own robot car was never one of the traffic's vehicles either.
        if (CarRoot.GameObject.GetComponent<TrafficDriver>() is { stays: true }) return;
        CombatContext.Traffic(World)?.VehicleGone();
    }
}
