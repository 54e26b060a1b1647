using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.scenes;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.autoplay;

/// <summary>Plays a War Zone or Mech Combat level as a player who has just reached it and checks that the win
/// the bot reports is one the game stored: the mode's next level open, the coins in the wallet.</summary>
internal static class PointsModeAutoplay
{
    public static void WinsAndStores(int mode, int level)
    {
        string key = mode == 3 ? "LevelsDoneM3" : "LevelsDoneM5";
        var stored = new MemorySettingsStore();
        stored.SetInt(key, level - 1);
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 11, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Robot = 0, Autoplay = true });
        var r = AutoplayRunner.Play(world);
        Assert.True(r.Win, r.Line);
        Assert.StartsWith($"result: win mode={mode} level={level} ", r.Line);
        Assert.Equal(level, stored.GetInt(key));
        // Shots still in the air may bring down one more soldier after the win: its coins are kept too.
        Assert.True(stored.GetInt("LevelPoints") >= r.Coins, r.Line);
        // Every soldier is worth 150 coins and the target is at least three of them.
        Assert.True(r.Coins >= WarZoneLevels.All[level - 1].Points, r.Line);
    }
}

public class WarZoneAutoplayTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 30).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotWinsEveryWarZoneLevelAsItsSoldier(int level) => PointsModeAutoplay.WinsAndStores(3, level);

    [Theory]
    [InlineData(3, 31)]
    [InlineData(5, 19)]
    [InlineData(5, 0)]
    public void TheCommandRefusesLevelsTheModeDoesNotHave(int mode, int level)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Autoplay = true });
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(2, AutoplayRunner.Run(world, output, errors));
        Assert.StartsWith("RoboShift: ", errors.ToString());
    }
}

public class MechCombatAutoplayTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 18).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotWinsEveryMechCombatLevelInTheMech(int level) => PointsModeAutoplay.WinsAndStores(5, level);
}
