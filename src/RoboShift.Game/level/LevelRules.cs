namespace RoboShift.Game.level;

/// <summary>The mode and level numbers the play scene works with: level counts, kill targets, robot cars,
/// progress keys, analytics names and the last level of each mode.</summary>
public static class LevelRules
{
    public const int StoryMissions = 1, BattleZone = 2, WarZone = 3, AirBattle = 4, MechCombat = 5, BombDefusal = 6;

    private static readonly int[] killTargets = { 3, 4, 6, 7, 6, 6, 7, 8, 8, 9, 8, 10, 12, 12, 18, 16, 10, 11, 11, 12 };
    private static readonly int[] carsToKill = { 0, 0, 3, 2, 0, 0, 0, 3, 0, 3, 0, 0, 4, 6, 4 };

    /// <summary>Levels of a mode (0 for Battle Zone and unknown modes).</summary>
    public static int LevelCount(int mode) => mode switch
    {
        StoryMissions => 15, WarZone => 30, AirBattle => 20, MechCombat => 18, BombDefusal => 15, _ => 0,
    };

    /// <summary>Kills that win level index <paramref name="levelNum"/>; an index without an entry never wins.</summary>
    public static int KillTarget(int levelNum) =>
        levelNum >= 0 && levelNum < killTargets.Length ? killTargets[levelNum] : int.MaxValue;

    /// <summary>Robot cars that count on level L, or null outside levels 1 to 15 (the value is then left alone).</summary>
    public static int? CarsToKill(int level) => level >= 1 && level <= carsToKill.Length ? carsToKill[level - 1] : null;

    /// <summary>The stored progress key of a mode, or null (Battle Zone and unknown modes have none).</summary>
    public static string? ProgressKey(int mode) => mode switch
    {
        StoryMissions => "LevelsDone", WarZone => "LevelsDoneM3", AirBattle => "LevelsDoneM4",
        MechCombat => "LevelsDoneM5", BombDefusal => "LevelsDoneM6", _ => null,
    };

    /// <summary>The level name of a mode in analytics texts, or null for modes that send none.</summary>
    public static string? AnalyticsName(int mode) => mode switch
    {
        StoryMissions => "Story_Mission ", WarZone => "WarZone_Mission ", AirBattle => "AirBattle_Mission ",
        MechCombat => "MechCombat_Mission ", _ => null,
    };

    /// <summary>Whether the next-level button after level L goes back to the mode screen.</summary>
    public static bool IsLastLevel(int mode, int level) => mode switch
    {
        StoryMissions => level == 11 || level == 15,
        WarZone => level == 30, AirBattle => level == 20, MechCombat => level == 18, BombDefusal => level == 15,
        _ => false,
    };

    /// <summary>Seconds on the bomb countdown of level L.</summary>
    public static float BombSeconds(int level) => 15 * level + 165;

    /// <summary>War Zone soldier row (0 M4, 1 SG, 2 RPG, 3 MG) for level index i, or −1 beyond the 30 levels.</summary>
    public static int SoldierOf(int levelNum)
    {
        if (levelNum < 0) return -1;
        int row = levelNum % 4;
        int bound = row switch { 0 => 28, 1 => 29, 2 => 26, _ => 27 };
        return levelNum <= bound ? row : -1;
    }
}
