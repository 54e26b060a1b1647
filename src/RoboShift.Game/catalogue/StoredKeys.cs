namespace RoboShift.Game.catalogue;

/// <summary>The keys of the stored settings, exactly as the game has always written them (spelling
/// and case included: "Total_Dimond", "isFirstTime1" and "IsFirstTime" are what old installs hold).
/// A constant is named after its key, with '.' written as '_' and a '_' before a leading digit.</summary>
public static class StoredKeys
{
    // Currencies and counters
    /// <summary>Coin balance.</summary>
    public const string LevelPoints = "LevelPoints";
    /// <summary>Gem balance.</summary>
    public const string Total_Dimond = "Total_Dimond";
    /// <summary>Flag: the starting gem balance was written.</summary>
    public const string DiamondsUpdate = "DiamondsUpdate";
    /// <summary>Missile pickups collected.</summary>
    public const string Total_Missile = "Total_Missile";
    /// <summary>Running total of coins earned by won levels (before the win bonus) plus their cash rewards.</summary>
    public const string CashReward = "CashReward";

    // Level progress
    /// <summary>The level to be played, 1-based.</summary>
    public const string CurrentLevel = "CurrentLevel";
    /// <summary>Story missions won in order.</summary>
    public const string LevelsDone = "LevelsDone";
    /// <summary>War Zone levels won in order.</summary>
    public const string LevelsDoneM3 = "LevelsDoneM3";
    /// <summary>Air Battle levels won in order.</summary>
    public const string LevelsDoneM4 = "LevelsDoneM4";
    /// <summary>Mech Combat levels won in order.</summary>
    public const string LevelsDoneM5 = "LevelsDoneM5";
    /// <summary>Bomb Defusal levels won in order.</summary>
    public const string LevelsDoneM6 = "LevelsDoneM6";

    // Unlocks (flags: 1 once set, never back to 0)
    /// <summary>The mode behind the mode screen's first lock was bought with gems.</summary>
    public const string WarZoneUnlocked = "WarZoneUnlocked";
    /// <summary>The mode behind the mode screen's second lock was bought with gems.</summary>
    public const string BZBattleUnlocked = "BZBattleUnlocked";
    /// <summary>The timed bonus freed the Air Battle mode.</summary>
    public const string AirBattleUnlocked = "AirBattleUnlocked";
    /// <summary>The one-time notice about the freed Air Battle mode was shown.</summary>
    public const string PanelShown = "PanelShown";
    /// <summary>The survival mode was bought with coins.</summary>
    public const string vorkelan_UnlockSurvivalMode = "vorkelan.UnlockSurvivalMode";
    /// <summary>Robot 1 is owned (robot 0 is free and has no key).</summary>
    public const string vorkelan_robot1 = "vorkelan.robot1";
    /// <summary>Robot 2 is owned.</summary>
    public const string vorkelan_robot2 = "vorkelan.robot2";
    /// <summary>Robot 3 is owned.</summary>
    public const string vorkelan_robot3 = "vorkelan.robot3";
    /// <summary>Robot 4 is owned.</summary>
    public const string vorkelan_robot4 = "vorkelan.robot4";

    // Timed bonus
    /// <summary>Bonus claims made (0, 1, 2).</summary>
    public const string _1stTime = "1stTime";
    /// <summary>Text: local date and time of the last bonus claim.</summary>
    public const string LastClaimed = "LastClaimed";

    // Failure bookkeeping (eases enemy bullet damage)
    /// <summary>Failures in a row without a win; the one key that is ever deleted.</summary>
    public const string CDeaths = "CDeaths";
    /// <summary>The level being played when "CDeaths" was created.</summary>
    public const string FailedOnLv = "FailedOnLv";

    // Bomb Defusal
    /// <summary>Spawn point index of the last bomb.</summary>
    public const string LastBombPos = "LastBombPos";

    // First run and profile
    /// <summary>Flag: the consent panel was accepted (read with an explicit default of 0).</summary>
    public const string IsFirstTime = "IsFirstTime";
    /// <summary>Flag: the local notifications were scheduled.</summary>
    public const string isFirstTime1 = "isFirstTime1";
    /// <summary>Flag: the player profile was saved at least once.</summary>
    public const string IsFirstTimePP = "IsFirstTimePP";
    /// <summary>Text: the player name.</summary>
    public const string name = "name";
    /// <summary>Chosen avatar index (99 before the first profile save).</summary>
    public const string avatar = "avatar";
}
