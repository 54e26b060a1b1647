namespace RoboShift.Game.catalogue;

/// <summary>Which child list of the play scene holds a mode's level objects: level L is child L − 1.</summary>
public enum LevelGroup { None, levels, levelsM3 }

/// <summary>What the player plays as in a mode.</summary>
public enum PlayerForm { Robot, Soldier, Drone, Mech }

/// <summary>How a level of a mode is won.</summary>
public enum WinRule
{
    /// <summary>No target of its own: play lasts until the player falls.</summary>
    None,
    KillTarget,
    PointsTarget,
    /// <summary>The bomb defused and the kill target reached, in either order.</summary>
    BombAndKillTarget,
}

/// <summary>The War Zone soldier of a level; the value is the row (level index mod 4), None beyond the 30
/// levels. Rows pick the player and control panel fields: M4 `_m4Player`/`m4Canvas`, SG
/// `_sgPlayer`/`sgCanvas`, RPG `_rpgPlayer`/`rpgCanvas`, MG `_mgplayer`/`mgCanvas`.</summary>
public enum WarZoneSoldier { None = -1, M4 = 0, SG = 1, RPG = 2, MG = 3 }

/// <summary>One mode of the mode screen.</summary>
public sealed class ModeInfo
{
    internal ModeInfo(int number, string name, int levelCount, string? progressKey, LevelGroup levelObjects, PlayerForm player,
        WinRule wonBy, string? analyticsLevelName, string? levelScreenEvent, int[] lastLevels)
    {
        Number = number;
        Name = name;
        LevelCount = levelCount;
        ProgressKey = progressKey;
        LevelObjects = levelObjects;
        Player = player;
        WonBy = wonBy;
        AnalyticsLevelName = analyticsLevelName;
        LevelScreenEvent = levelScreenEvent;
        this.lastLevels = lastLevels;
    }

    private readonly int[] lastLevels;

    public int Number { get; }
    public string Name { get; }
    /// <summary>Levels of the mode; 0 for the open world.</summary>
    public int LevelCount { get; }
    /// <summary>The stored key counting the levels won in order, or null (the open world keeps none).</summary>
    public string? ProgressKey { get; }
    public LevelGroup LevelObjects { get; }
    public PlayerForm Player { get; }
    public WinRule WonBy { get; }
    /// <summary>Level name at the start of the level-start and level-end analytics texts (with its
    /// trailing space), or null for modes that send none.</summary>
    public string? AnalyticsLevelName { get; }
    /// <summary>Analytics text sent when the level screen opens, or null (no level screen).</summary>
    public string? LevelScreenEvent { get; }
    /// <summary>Levels after which the next-level button goes back to the mode screen.</summary>
    public ReadOnlySpan<int> LastLevels => lastLevels;
    public bool HasLevels => LevelCount > 0;

    public override string ToString() => $"{Number} {Name}";
}

/// <summary>The game's fixed catalogue: modes, levels, the per-level tables several parts of the game
/// share, player health. Level numbers L are 1-based; a level index is L − 1 (`levelNum`).</summary>
public static class Catalogue
{
    public const int NoMode = 0, StoryMissions = 1, BattleZone = 2, WarZone = 3, AirBattle = 4, MechCombat = 5, BombDefusal = 6;

    /// <summary>Children needed under `levels` (shared by story, Air Battle and Bomb Defusal) and
    /// `levelsM3` (shared by War Zone and Mech Combat).</summary>
    public const int LevelsChildren = 20, LevelsM3Children = 30;

    /// <summary>Children needed under `_PlayerPosition` (start points) and `Instructions` (panels):
    /// one per level of the longest mode.</summary>
    public const int StartPoints = 30, InstructionPanels = 30;

    /// <summary>The open world starts on a random one of the first this-many start points.</summary>
    public const int BattleZoneStartPoints = 10;

    /// <summary>Level label of the open world, which has no level number.</summary>
    public const string BattleZoneLabel = "Battle ZONE";

    private static readonly ModeInfo[] modes =
    [
        new(StoryMissions, "Story Missions", 15, StoredKeys.LevelsDone, LevelGroup.levels, PlayerForm.Robot,
            WinRule.KillTarget, "Story_Mission ", "StoryMode Level Selection", [11, 15]),
        new(BattleZone, "Battle Zone", 0, null, LevelGroup.None, PlayerForm.Robot,
            WinRule.None, null, null, []),
        new(WarZone, "War Zone", 30, StoredKeys.LevelsDoneM3, LevelGroup.levelsM3, PlayerForm.Soldier,
            WinRule.PointsTarget, "WarZone_Mission ", "WarZone Level Selection", [30]),
        new(AirBattle, "Air Battle", 20, StoredKeys.LevelsDoneM4, LevelGroup.levels, PlayerForm.Drone,
            WinRule.KillTarget, "AirBattle_Mission ", "AirBattle Level Selection", [20]),
        new(MechCombat, "Mech Combat", 18, StoredKeys.LevelsDoneM5, LevelGroup.levelsM3, PlayerForm.Mech,
            WinRule.PointsTarget, "MechCombat_Mission ", "MechCombat Level Selection", [18]),
        new(BombDefusal, "Bomb Defusal", 15, StoredKeys.LevelsDoneM6, LevelGroup.levels, PlayerForm.Robot,
            WinRule.BombAndKillTarget, null, "BombDefusal Level Selection", [15]),
    ];

    // Kills that win level index i in the modes won by kills; the values do not rise steadily.
    private static readonly int[] killTargets = [3, 4, 6, 7, 6, 6, 7, 8, 8, 9, 8, 10, 12, 12, 18, 16, 10, 11, 11, 12];

    // Robot-car kills that may count on level L = 1..15; the non-zero levels are also the ones whose
    // traffic brings robot cars.
    private static readonly int[] carsToKill = [0, 0, 3, 2, 0, 0, 0, 3, 0, 3, 0, 0, 4, 6, 4];

    /// <summary>The six modes in mode-number order.</summary>
    public static IReadOnlyList<ModeInfo> Modes => modes;

    /// <summary>The mode with this number, or null (0 = none chosen, or an unknown number).</summary>
    public static ModeInfo? Mode(int number) => number >= 1 && number <= modes.Length ? modes[number - 1] : null;

    public static int LevelCount(int mode) => Mode(mode)?.LevelCount ?? 0;

    /// <summary>One of the five literal progress keys, or null for the open world and unknown modes.</summary>
    public static string? ProgressKey(int mode) => Mode(mode)?.ProgressKey;

    public static LevelGroup LevelObjects(int mode) => Mode(mode)?.LevelObjects ?? LevelGroup.None;

    public static string? AnalyticsLevelName(int mode) => Mode(mode)?.AnalyticsLevelName;

    public static string? LevelScreenEvent(int mode) => Mode(mode)?.LevelScreenEvent;

    /// <summary>The level label of the play scene: "Level : " and the level number, or "Battle ZONE".</summary>
    public static string LevelLabel(int mode, int level) => mode == BattleZone ? BattleZoneLabel : "Level : " + level;

    /// <summary>Kills that win level index <paramref name="levelIndex"/> (modes 1, 4, 6), or null for an
    /// index with no entry, which never reaches a target (an int compared with null is never ≥).</summary>
    public static int? KillTarget(int levelIndex) =>
        levelIndex >= 0 && levelIndex < killTargets.Length ? killTargets[levelIndex] : null;

    /// <summary>Robot-car kills that count on level L; 0 outside levels 1 to 15.</summary>
    public static int CarsToKill(int level) => level >= 1 && level <= carsToKill.Length ? carsToKill[level - 1] : 0;

    /// <summary>Whether the traffic of level L brings robot cars and their kills can count.</summary>
    public static bool IsRobotCarLevel(int level) => CarsToKill(level) > 0;

    /// <summary>Seconds on the Bomb Defusal countdown of level L: 180 on level 1, 15 more per level.</summary>
    public static int BombCountdownSeconds(int level) => 15 * level + 165;

    /// <summary>Player health at the start of a level: 1000 in Mech Combat, otherwise 500.</summary>
    public static float StartingHealth(int mode) => mode == MechCombat ? 1000f : 500f;

    /// <summary>Player health after the one revive: 800 in Mech Combat, otherwise 400.</summary>
    public static float RevivedHealth(int mode) => mode == MechCombat ? 800f : 400f;

    /// <summary>The War Zone soldier for level index i: row i mod 4, each row bounded (M4 up to 28, SG
    /// 29, RPG 26, MG 27) so that exactly the 30 levels have one.</summary>
    public static WarZoneSoldier WarZoneSoldierAt(int levelIndex)
    {
        if (levelIndex < 0) return WarZoneSoldier.None;
        var row = (WarZoneSoldier)(levelIndex % 4);
        int lastIndex = row switch { WarZoneSoldier.M4 => 28, WarZoneSoldier.SG => 29, WarZoneSoldier.RPG => 26, _ => 27 };
        return levelIndex <= lastIndex ? row : WarZoneSoldier.None;
    }

    /// <summary>Whether the next-level button after level L returns to the mode screen. Story missions
    /// stop after 11 as well as after 15; the open world never does.</summary>
    public static bool IsLastLevel(int mode, int level) => Mode(mode) is { } m && m.LastLevels.Contains(level);

    /// <summary>The scene the next-level button loads after level L: the mode screen after a mode's last
    /// level, otherwise the play scene again (always for the open world); null for an unknown mode.</summary>
    public static string? SceneAfterNextLevel(int mode, int level) => Mode(mode) switch
    {
        null => null,
        var m when IsLastLevel(m.Number, level) => SceneNames.ModeSelection,
        _ => SceneNames.GamePlay,
    };

    /// <summary>Level buttons the level screen opens for a progress value: levels 1 to progress + 1,
    /// never more than the mode has, and always level 1; 0 for a mode without levels.</summary>
    public static int LevelButtonsOpen(int mode, int progress)
    {
        int count = LevelCount(mode);
        return count == 0 ? 0 : Math.Clamp(progress, 0, count - 1) + 1;
    }
}
