/*
 * Pins the numbers, names and rules that the Catalogue gives for modes and levels. Most tests are
 * tables of known answers at the edges of a range; others walk all modes or a run of levels to
 * check that separate tables agree. The calls differ in how they count: KillTarget and
 * WarZoneSoldierAt take a zero-based index, so the tests pass level - 1, while
 * BombCountdownSeconds, CarsToKill and IsLastLevel take the level number itself.
 */
using RoboShift.Game.catalogue;

namespace RoboShift.Game.Tests.catalogue;

public class CatalogueTests
{
    /// <summary>
    /// The soldiers repeat every four levels: level 26 is index 25, and 25 % 4 = 1 gives SG, as for
    /// level 2. Level 0 becomes index -1 and, like level 31 and up, has none.
    /// </summary>
    [Theory]
    [InlineData(1, WarZoneSoldier.M4)]
    [InlineData(2, WarZoneSoldier.SG)]
    [InlineData(3, WarZoneSoldier.RPG)]
    [InlineData(4, WarZoneSoldier.MG)]
    [InlineData(5, WarZoneSoldier.M4)]
    [InlineData(26, WarZoneSoldier.SG)]
    [InlineData(27, WarZoneSoldier.RPG)]
    [InlineData(28, WarZoneSoldier.MG)]
    [InlineData(29, WarZoneSoldier.M4)]
    [InlineData(30, WarZoneSoldier.SG)]
    [InlineData(31, WarZoneSoldier.None)]
    [InlineData(32, WarZoneSoldier.None)]
    [InlineData(33, WarZoneSoldier.None)]
    [InlineData(34, WarZoneSoldier.None)]
    [InlineData(0, WarZoneSoldier.None)]
    public void TheWarZoneSoldierFollowsTheLevel(int level, WarZoneSoldier expected) =>
        Assert.Equal(expected, Catalogue.WarZoneSoldierAt(level - 1));

    [Fact]
    public void EveryWarZoneLevelHasASoldierAndNoHigherLevelHasOne()
    {
        // The cast needs M4, SG, RPG and MG to keep the enum values 0 to 3 in that order;
        // reordering them breaks this loop.
        for (int level = 1; level <= Catalogue.LevelCount(Catalogue.WarZone); level++)
            Assert.Equal((WarZoneSoldier)((level - 1) % 4), Catalogue.WarZoneSoldierAt(level - 1));
        // 31 is one past War Zone's thirty levels, so it must move if that count changes.
        for (int level = 31; level <= 200; level++)
            Assert.Equal(WarZoneSoldier.None, Catalogue.WarZoneSoldierAt(level - 1));
    }

    /// <summary>
    /// The rule is 180 + 15 * (level - 1): level 7 gives 180 + 90 = 270 and level 15 gives 180 +
    /// 210 = 390.
    /// </summary>
    [Theory]
    [InlineData(1, 180)]
    [InlineData(7, 270)]
    [InlineData(15, 390)]
    public void TheBombCountdownGrowsFifteenSecondsALevel(int level, int seconds) =>
        Assert.Equal(seconds, Catalogue.BombCountdownSeconds(level));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 3)]
    [InlineData(13, 4)]
    [InlineData(14, 6)]
    [InlineData(15, 4)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(16, 0)]
    [InlineData(20, 0)]
    [InlineData(30, 0)]
    public void CarsToKillComeFromTheTableAndAreZeroOutsideLevelsOneToFifteen(int level, int cars) =>
        Assert.Equal(cars, Catalogue.CarsToKill(level));

    [Fact]
    public void RobotCarsDriveOnExactlySevenLevels()
    {
        // The range runs from -5 to 54, so levels below one and far past the last are tried too.
        // The seven expected levels are the ones with a car count above zero in the table test
        // above.
        var levels = Enumerable.Range(-5, 60).Where(Catalogue.IsRobotCarLevel).ToArray();
        Assert.Equal(new[] { 3, 4, 8, 10, 13, 14, 15 }, levels);
    }

    /// <summary>
    /// One table serves modes of different length, so it goes on past story level 15 to level 20,
    /// which Air Battle needs.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 7)]
    [InlineData(5, 6)]   // fewer than level 4: the table does not rise steadily
    [InlineData(15, 18)]
    [InlineData(16, 16)]
    [InlineData(20, 12)]
    public void KillTargetsFollowTheLevel(int level, int kills) =>
        Assert.Equal(kills, Catalogue.KillTarget(level - 1));

    /// <summary>
    /// Index 19 (level 20) holds the last target, so 20 is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(-1)]
    public void ALevelIndexWithoutAnEntryNeverReachesAKillTarget(int levelIndex)
    {
        Assert.Null(Catalogue.KillTarget(levelIndex));
        // Comparing an int with a null int? gives false even for the largest int, so a level
        // without a target cannot be won by kills. Returning 0 instead of null would count as
        // reached at once.
        int enemyCounter = int.MaxValue;
        Assert.False(enemyCounter >= Catalogue.KillTarget(levelIndex));
    }

    /// <summary>
    /// The result is progress + 1 held between 1 and the mode's level count: 2 opens 3, 400 stops
    /// at 15 and -3 is raised to 1. A mode without levels opens none, whatever the progress.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.StoryMissions, 0, 1)]
    [InlineData(Catalogue.StoryMissions, 2, 3)]
    [InlineData(Catalogue.StoryMissions, 14, 15)]
    [InlineData(Catalogue.StoryMissions, 15, 15)]
    [InlineData(Catalogue.StoryMissions, 400, 15)]
    [InlineData(Catalogue.StoryMissions, -3, 1)]
    [InlineData(Catalogue.WarZone, 29, 30)]
    [InlineData(Catalogue.WarZone, 30, 30)]
    [InlineData(Catalogue.AirBattle, 19, 20)]
    [InlineData(Catalogue.AirBattle, 25, 20)]
    [InlineData(Catalogue.MechCombat, 17, 18)]
    [InlineData(Catalogue.MechCombat, 18, 18)]
    [InlineData(Catalogue.BombDefusal, 15, 15)]
    [InlineData(Catalogue.BattleZone, 5, 0)]
    [InlineData(Catalogue.NoMode, 5, 0)]
    public void TheLevelScreenOpensOneLevelPastTheProgressUpToTheModesCount(int mode, int progress, int open) =>
        Assert.Equal(open, Catalogue.LevelButtonsOpen(mode, progress));

    /// <summary>
    /// Story missions end at two places: level 11 returns to the mode screen although 12 to 15
    /// exist, and so does 15. Battle Zone has no last level and stays in play, while a number that
    /// is no mode gives null.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.StoryMissions, 10, SceneNames.GamePlay)]
    [InlineData(Catalogue.StoryMissions, 11, SceneNames.ModeSelection)]
    [InlineData(Catalogue.StoryMissions, 12, SceneNames.GamePlay)]
    [InlineData(Catalogue.StoryMissions, 15, SceneNames.ModeSelection)]
    [InlineData(Catalogue.WarZone, 29, SceneNames.GamePlay)]
    [InlineData(Catalogue.WarZone, 30, SceneNames.ModeSelection)]
    [InlineData(Catalogue.AirBattle, 15, SceneNames.GamePlay)]
    [InlineData(Catalogue.AirBattle, 20, SceneNames.ModeSelection)]
    [InlineData(Catalogue.MechCombat, 18, SceneNames.ModeSelection)]
    [InlineData(Catalogue.BombDefusal, 11, SceneNames.GamePlay)]
    [InlineData(Catalogue.BombDefusal, 15, SceneNames.ModeSelection)]
    [InlineData(Catalogue.BattleZone, 11, SceneNames.GamePlay)]
    [InlineData(Catalogue.BattleZone, 0, SceneNames.GamePlay)]
    [InlineData(Catalogue.NoMode, 11, null)]
    [InlineData(7, 1, null)]
    public void TheNextLevelButtonReturnsToTheModeScreenAfterAModesLastLevel(int mode, int level, string? scene)
    {
        Assert.Equal(scene, Catalogue.SceneAfterNextLevel(mode, level));
        // Ties the two methods together: the mode screen must follow exactly the levels that
        // IsLastLevel names. A null scene expects false.
        Assert.Equal(scene == SceneNames.ModeSelection, Catalogue.IsLastLevel(mode, level));
    }

    /// <summary>
    /// Null means there is no key to store progress under. That holds for Battle Zone, a real mode
    /// without levels, as well as for numbers that are no mode.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.StoryMissions, StoredKeys.LevelsDone)]
    [InlineData(Catalogue.WarZone, StoredKeys.LevelsDoneM3)]
    [InlineData(Catalogue.AirBattle, StoredKeys.LevelsDoneM4)]
    [InlineData(Catalogue.MechCombat, StoredKeys.LevelsDoneM5)]
    [InlineData(Catalogue.BombDefusal, StoredKeys.LevelsDoneM6)]
    [InlineData(Catalogue.BattleZone, null)]
    [InlineData(Catalogue.NoMode, null)]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void OnlyTheFiveLevelledModesHaveAProgressKey(int mode, string? key) =>
        Assert.Equal(key, Catalogue.ProgressKey(mode));

    /// <summary>
    /// The texts are compared exactly, including the space that ends each analytics name. Battle
    /// Zone's label leaves out the level passed in, and Bomb Defusal has a level screen event but
    /// no analytics name.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.StoryMissions, "Story_Mission ", "StoryMode Level Selection", "Level : 3")]
    [InlineData(Catalogue.BattleZone, null, null, "Battle ZONE")]
    [InlineData(Catalogue.WarZone, "WarZone_Mission ", "WarZone Level Selection", "Level : 3")]
    [InlineData(Catalogue.AirBattle, "AirBattle_Mission ", "AirBattle Level Selection", "Level : 3")]
    [InlineData(Catalogue.MechCombat, "MechCombat_Mission ", "MechCombat Level Selection", "Level : 3")]
    [InlineData(Catalogue.BombDefusal, null, "BombDefusal Level Selection", "Level : 3")]
    public void EachModeHasItsTexts(int mode, string? analyticsName, string? levelScreenEvent, string label)
    {
        Assert.Equal(analyticsName, Catalogue.AnalyticsLevelName(mode));
        Assert.Equal(levelScreenEvent, Catalogue.LevelScreenEvent(mode));
        Assert.Equal(label, Catalogue.LevelLabel(mode, 3));
    }

    [Theory]
    [InlineData(Catalogue.StoryMissions, 15, LevelGroup.levels, WinRule.KillTarget)]
    [InlineData(Catalogue.BattleZone, 0, LevelGroup.None, WinRule.None)]
    [InlineData(Catalogue.WarZone, 30, LevelGroup.levelsM3, WinRule.PointsTarget)]
    [InlineData(Catalogue.AirBattle, 20, LevelGroup.levels, WinRule.KillTarget)]
    [InlineData(Catalogue.MechCombat, 18, LevelGroup.levelsM3, WinRule.PointsTarget)]
    [InlineData(Catalogue.BombDefusal, 15, LevelGroup.levels, WinRule.BombAndKillTarget)]
    public void ModesShareLevelObjectsByGroup(int mode, int levels, LevelGroup group, WinRule wonBy)
    {
        // Mode gives null for an unknown number; each number in the table must be a real mode.
        var m = Catalogue.Mode(mode)!;
        Assert.Equal(mode, m.Number);
        Assert.Equal(levels, m.LevelCount);
        Assert.Equal(group, Catalogue.LevelObjects(mode));
        Assert.Equal(wonBy, m.WonBy);
    }

    [Fact]
    public void EveryLevelOfEveryModeHasItsLevelObjectStartPointAndPanel()
    {
        foreach (var m in Catalogue.Modes)
        {
            // A mode in no group gets 0 children, so the check below passes only if it has no
            // levels.
            int children = m.LevelObjects switch
            {
                LevelGroup.levels => Catalogue.LevelsChildren,
                LevelGroup.levelsM3 => Catalogue.LevelsM3Children,
                _ => 0,
            };
            Assert.True(m.LevelCount <= children, $"{m}: {m.LevelCount} levels, {children} level objects");
            Assert.True(m.LevelCount <= Catalogue.StartPoints && m.LevelCount <= Catalogue.InstructionPanels, m.ToString());
            // These modes are won by kills, so a null target would leave a level that cannot be
            // finished.
            if (m.WonBy is WinRule.KillTarget or WinRule.BombAndKillTarget)
                for (int i = 0; i < m.LevelCount; i++) Assert.NotNull(Catalogue.KillTarget(i));
            // A mode without levels must list no last level, since no number lies between 1 and 0.
            foreach (int last in m.LastLevels) Assert.InRange(last, 1, m.LevelCount);
        }
    }

    [Fact]
    public void ModesAreNumberedOneToSixAndNoneIsZero()
    {
        // The sequences are compared in order, so Modes must also be listed by number.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Catalogue.Modes.Select(m => m.Number));
        Assert.Null(Catalogue.Mode(Catalogue.NoMode));
        Assert.Null(Catalogue.Mode(7));
        Assert.Equal(0, Catalogue.LevelCount(Catalogue.NoMode));
        Assert.Equal(LevelGroup.None, Catalogue.LevelObjects(9));
    }

    /// <summary>
    /// Revived health is four fifths of the starting value in each row: 800 of 1000 and 400 of 500.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.MechCombat, 1000f, 800f)]
    [InlineData(Catalogue.StoryMissions, 500f, 400f)]
    [InlineData(Catalogue.BattleZone, 500f, 400f)]
    [InlineData(Catalogue.WarZone, 500f, 400f)]
    [InlineData(Catalogue.AirBattle, 500f, 400f)]
    [InlineData(Catalogue.BombDefusal, 500f, 400f)]
    public void PlayerHealthIsHigherInMechCombat(int mode, float start, float revived)
    {
        Assert.Equal(start, Catalogue.StartingHealth(mode));
        Assert.Equal(revived, Catalogue.RevivedHealth(mode));
    }
}
