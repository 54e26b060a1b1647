namespace RoboShift.Game.combat;

/// <summary>The enemy templates by the names level designs (and the open world's spawner) use for them. A name
/// with no template is a design fault: <see cref="Template"/> says so, naming the kinds that exist.</summary>
public static class EnemyKinds
{
    private static readonly Dictionary<string, Func<RoboShift.Platform.Core.Prefab>> kinds = new(StringComparer.Ordinal)
    {
        [EnemyDrones.Kind] = () => EnemyDrones.Drone,
        [GroundEnemies.WalkingRobotKind] = () => GroundEnemies.WalkingRobot,
        [GroundEnemies.TurretVehicleKind] = () => GroundEnemies.TurretVehicle,
        [GroundEnemies.MonsterTruckKind] = () => GroundEnemies.MonsterTruck,
        [EnemyTanks.Kind] = () => EnemyTanks.Tank,
        [RobotCars.Kind] = () => RobotCars.Car,
    };

    /// <summary>Every kind's name, in a fixed order.</summary>
    public static IReadOnlyCollection<string> Names => kinds.Keys;

    public static bool Exists(string kind) => kinds.ContainsKey(kind);

    /// <summary>The template of a kind; a name with none raises an error that names the known kinds.</summary>
    public static RoboShift.Platform.Core.Prefab Template(string kind) =>
        kinds.TryGetValue(kind, out var t)
            ? t()
            : throw new InvalidOperationException($"there is no enemy template called \"{kind}\"; the kinds are {string.Join(", ", kinds.Keys.Select(k => $"\"{k}\""))}");

    public const string DroneCounter = "drone", TankCounter = "tank", CarCounter = "car";

    /// <summary>Which level counter a kind's kill counts on (<see cref="DroneCounter"/>, <see cref="TankCounter"/>,
    /// <see cref="CarCounter"/>), or null for kinds that count on none.</summary>
    public static string? Counter(string kind) => kind switch
    {
        EnemyDrones.Kind => DroneCounter,
        // The walking robot, the turret vehicle and the truck report their kills on the tank counter too.
        GroundEnemies.WalkingRobotKind or GroundEnemies.TurretVehicleKind or GroundEnemies.MonsterTruckKind or EnemyTanks.Kind => TankCounter,
        RobotCars.Kind => CarCounter,
        _ => null,
    };
}
