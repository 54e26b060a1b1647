using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.catalogue;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.autoplay;

/// <summary>Plays a level of a mode as a player who has just reached it (the levels before it won) and checks
/// the win the game itself has stored: the mode's progress key raised to the level, the coins in the wallet.</summary>
internal static class ModeAutoplay
{
    public static void WinsAndIsStored(int mode, int level, int seed = 11)
    {
        var stored = new MemorySettingsStore();
        string key = Catalogue.ProgressKey(mode)!;
        stored.SetInt(key, level - 1);
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = seed, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Robot = 0, Autoplay = true });
        var r = AutoplayRunner.Play(world);
        Assert.True(r.Win, r.Line);
        Assert.True(r.Kills >= Catalogue.KillTarget(level - 1), r.Line);
        Assert.Equal(level, stored.GetInt(key));
        Assert.Equal(r.Coins, stored.GetInt(StoredKeys.LevelPoints));
        Assert.True(r.Coins >= 500, r.Line);
        // On a drone level the fight had enemy drones in the air, and the win counted some shot down.
        var gm = Live.Of(GameManager.instance, world)!;
        var stats = gm.activeLevel!.GetComponent<LevelStats>()!;
        if (mode == Catalogue.AirBattle && stats.isDroneLevel)
        {
            Assert.True(stats.droneEnemy > 0, r.Line);
            Assert.True(gm.temp2 > 0, $"{r.Line}: no enemy drone shot down");
        }
    }
}

public class AirBattleAutoplayTests
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    [InlineData(16)] [InlineData(17)] [InlineData(18)] [InlineData(19)] [InlineData(20)]
    public void TheBotFliesTheDroneToAWinOnEveryAirBattleLevel(int level) => ModeAutoplay.WinsAndIsStored(Catalogue.AirBattle, level);

    /// <summary>Fights in which the last soldiers ran to the foot of a building under the drone hovering over
    /// its roof, out of its guns' sight: the bot has to circle round to a clear line rather than wait there.</summary>
    [Theory]
    [InlineData(7, 1)] [InlineData(7, 2)] [InlineData(13, 2)] [InlineData(13, 5)] [InlineData(17, 1)]
    public void TheBotCirclesRoundSoldiersHiddenUnderARoofsEdgeAndStillWins(int level, int seed) =>
        ModeAutoplay.WinsAndIsStored(Catalogue.AirBattle, level, seed);
}

public class BombDefusalAutoplayTests
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void TheBotDefusesTheBombAndWinsEveryBombDefusalLevel(int level) => ModeAutoplay.WinsAndIsStored(Catalogue.BombDefusal, level);

    /// <summary>A fight after the defusal that was lost: the robot stood beside a stalled robot car it did not
    /// face, and then walked the route in circles round a soldier 11 m off, both shooting it down unanswered.
    /// It now turns to what it fights and walks straight at an enemy in the open.</summary>
    [Theory]
    [InlineData(14, 14)]
    public void TheBotFacesWhatItFightsAfterTheDefusalAndWins(int level, int seed) =>
        ModeAutoplay.WinsAndIsStored(Catalogue.BombDefusal, level, seed);
}
