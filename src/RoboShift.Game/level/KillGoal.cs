namespace RoboShift.Game.level;

/// <summary>What the player is told a kill-target level asks for, so the briefing, the counter and the win
/// agree: a level that sends one kind of enemy counts that kind up to the kill target ("SOLDIERS 0/3",
/// "Take down 3 soldiers"); a level that sends several kinds counts every kill on one "ENEMIES" line up to
/// the target, above the lines of each kind.</summary>
public static class KillGoal
{
    /// <summary>The counter row of each kind: soldiers, drones, tanks, robot cars.</summary>
    public const int Soldiers = 0, Drones = 1, Tanks = 2, RobotCars = 3, Several = -1, None = -2;

    /// <summary>The one kind a level sends, <see cref="Several"/>, or <see cref="None"/>.</summary>
    public static int OnlyKind(int soldiers, int drones, int tanks, int robotCars)
    {
        int kind = None, kinds = 0;
        if (soldiers > 0) { kind = Soldiers; kinds++; }
        if (drones > 0) { kind = Drones; kinds++; }
        if (tanks > 0) { kind = Tanks; kinds++; }
        if (robotCars > 0) { kind = RobotCars; kinds++; }
        return kinds > 1 ? Several : kind;
    }

    /// <summary>The kind of a level object; robot cars count as a kind where the traffic's cars count
    /// (<paramref name="carsToKill"/>), even when the level lists none of its own.</summary>
    public static int OnlyKind(LevelStats s, int carsToKill) => OnlyKind(s.robotEnemy, s.droneEnemy, s.tankEnemy, Math.Max(s.robotEnemyCars, carsToKill));

    /// <summary>The briefing's word for what is counted.</summary>
    public static string Noun(int kind, int count) => kind switch
    {
        Soldiers => count == 1 ? "soldier" : "soldiers",
        Drones => count == 1 ? "drone" : "drones",
        Tanks => count == 1 ? "tank" : "tanks",
        RobotCars => count == 1 ? "robot car" : "robot cars",
        _ => count == 1 ? "enemy" : "enemies",
    };
}
