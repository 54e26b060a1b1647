using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>The game's object tags, one constant each (the engine's "Player", "MainCamera" and "Untagged" are
/// in <see cref="Tags"/>). They compare case-sensitively, so "mylevel" (the soldier spawner) and "myLevel"
/// (the level object) are two different tags.</summary>
public static class CombatTags
{
    public const string Player = Tags.Player;
    public const string MyPlayer = "myPlayer";
    public const string Vehicle = "Vehicle";
    public const string TpVehicle = "tpvehicle";
    public const string EnemyTank = "EnemyTank";
    public const string Enemy = "Enemy";
    public const string Human = "Human";
    public const string SoldierSpawner = "mylevel";
    public const string City = "City";
    /// <summary>Grass verges and lawns: a robot car driving onto one is wrecked.</summary>
    public const string GrassArea = "GrassArea";
    /// <summary>The invisible walls around the city.</summary>
    public const string Boundary = "Boundary";
    /// <summary>A level object under the levels container.</summary>
    public const string MyLevel = "myLevel";
    /// <summary>The mech's guns, shown or hidden with the mech.</summary>
    public const string MechWeapon = "MechWeapon";
    /// <summary>The drones the interface counts.</summary>
    public const string DroneCount = "DroneCount";
}

/// <summary>The three named hit messages; each carries the amount as one float.</summary>
public static class HitMessages
{
    public const string ReduceEnemyHealth = "ReduceEnemyHealth";
    public const string Damage = "Damage";
    public const string ReduceEnemyHealthTank = "ReduceEnemyHealthTank";

    public static readonly string[] All = [ReduceEnemyHealth, Damage, ReduceEnemyHealthTank];
}
