namespace RoboShift.Game.combat;

/// <summary>The object tags the combat code looks for. They compare case-sensitively, so "mylevel" (the
/// soldier spawner) and "myLevel" (the level object) are two different tags.</summary>
public static class CombatTags
{
    public const string Player = "Player";
    public const string MyPlayer = "myPlayer";
    public const string Vehicle = "Vehicle";
    public const string TpVehicle = "tpvehicle";
    public const string EnemyTank = "EnemyTank";
    public const string Enemy = "Enemy";
    public const string Human = "Human";
    public const string SoldierSpawner = "mylevel";
    public const string City = "City";
}

/// <summary>The three named hit messages; each carries the amount as one float.</summary>
public static class HitMessages
{
    public const string ReduceEnemyHealth = "ReduceEnemyHealth";
    public const string Damage = "Damage";
    public const string ReduceEnemyHealthTank = "ReduceEnemyHealthTank";
}
