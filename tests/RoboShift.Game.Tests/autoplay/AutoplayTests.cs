/*
 * Plays whole missions with the bot and checks the command's refusals. Play builds a fresh world
 * with in-memory settings for each case, so no progress carries over, and returns the bot's result
 * for the win test. The refusal test calls Run instead, to see the exit code and both output
 * streams.
 */
using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.autoplay;

public class AutoplayTests
{
    private static AutoplayResult Play(int level, int robot = 0)
    {
        var world = new World(new WorldOptions { Seed = 11, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = level, Robot = robot, Autoplay = true });
        return AutoplayRunner.Play(world);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void TheBotWinsEveryStoryMissionWithTheFirstRobot(int level)
    {
        var r = Play(level);
        Assert.True(r.Win, r.Line);
        // KillTarget takes a zero-based index, so level 1 reads entry 0.
        Assert.True(r.Kills >= RoboShift.Game.catalogue.Catalogue.KillTarget(level - 1), r.Line);
        Assert.StartsWith($"result: win mode=1 level={level} kills={r.Kills} coins={r.Coins} seconds=", r.Line);
    }

    /// <summary>
    /// Levels 0 and 16 lie just outside the fifteen missions won above; the first case is refused
    /// for its mode.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 16, 2)]
    public void TheCommandRefusesWhatTheBotCannotPlayWithExitTwo(int mode, int level, int code)
    {
        var world = new World(new WorldOptions { Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Autoplay = true });
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(code, AutoplayRunner.Run(world, output, errors));
        // A refusal writes only to the error stream.
        Assert.Equal("", output.ToString());
        Assert.StartsWith("RoboShift: ", errors.ToString());
    }
}
