using RoboShift.Game;
using RoboShift.Game.autoplay;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.autoplay;

public class AutoplayTests
{
    private static AutoplayResult Play(int level, int robot = 0) => Play(level, robot, out _);

    /// <summary>Plays a level as a player who has just reached it: the levels before it are won.</summary>
    private static AutoplayResult Play(int level, int robot, out MemorySettingsStore stored)
    {
        stored = new MemorySettingsStore();
        stored.SetInt("LevelsDone", level - 1);
        stored.SetInt("CDeaths", 1);
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 11, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = level, Robot = robot, Autoplay = true });
        return AutoplayRunner.Play(world);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void TheBotWinsEveryStoryMissionWithTheFirstRobot(int level)
    {
        var r = Play(level, 0, out var stored);
        Assert.True(r.Win, r.Line);
        Assert.True(r.Kills >= RoboShift.Game.catalogue.Catalogue.KillTarget(level - 1), r.Line);
        Assert.StartsWith($"result: win mode=1 level={level} kills={r.Kills} coins={r.Coins} seconds=", r.Line);
        // The win the bot reports is one the game has stored: the next level is open, the coins (kills and
        // the win bonus) are in the wallet and the death count is cleared.
        Assert.Equal(level, stored.GetInt("LevelsDone"));
        Assert.Equal(r.Coins, stored.GetInt("LevelPoints"));
        Assert.True(r.Coins >= 500, r.Line);
        Assert.False(stored.HasKey("CDeaths"));
    }

    [Fact]
    public void OnADroneLevelTheBotHuntsADroneOutOfItsReachAsTheDroneComesBackOverAStreetAndWins()
    {
        var stored = new MemorySettingsStore();
        stored.SetInt("LevelsDone", 3);
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 4, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 4, Robot = 0, Autoplay = true });
        bool flew = false;
        float? backAt = null;
        var standing = new List<float>();
        // Where each change back comes down: the highest solid thing under the robot as it changes.
        var below = new List<float>();
        var r = AutoplayRunner.Play(world, watch: w =>
        {
            var gm = RoboShift.Game.economy.Live.Of(RoboShift.Game.level.GameManager.instance, w);
            if (gm == null || gm.isChanging) return;
            if (gm._dronePlayer is { ActiveInHierarchy: true }) { flew = true; backAt = null; }
            else if (flew && gm._robotPlayer is { ActiveInHierarchy: true } robot)
            {
                if (backAt == null)
                {
                    backAt = w.Time.Time;
                    var physics = RoboShift.Platform.Physics.PhysicsSystem.For(w);
                    if (physics.Raycast(robot.Transform.Position + new System.Numerics.Vector3(0f, -0.3f, 0f), -System.Numerics.Vector3.UnitY, out var hit, 200f, ignoreTriggers: true))
                        below.Add(hit.Point.Y);
                }
                // Changed back over a street, never over a roof: wherever the robot stands once it has come down
                // from the drone's height (up to some 40 m), it stands at street level. (Its first frame back
                // still carries the ground it stood on before it took to the air.)
                bool grounded = robot.GetComponent<RoboShift.Game.player.ThirdPersonCharacter>()?.m_IsGrounded == true;
                if (grounded && w.Time.Time - backAt > 0.5f)
                    standing.Add(robot.Transform.Position.Y);
            }
        });
        Assert.True(r.Win, r.Line);
        Assert.True(flew, "the bot took to the air");
        // (The level may be won before the robot has come down and stood: then where it was coming down to says.)
        Assert.True(standing.Count > 0 || below.Count > 0, $"back at {backAt} of {r.Line}");
        Assert.All(standing, y => Assert.InRange(y, -0.5f, 1f));
        Assert.All(below, y => Assert.InRange(y, -0.5f, 1f));
        Assert.Equal(4, stored.GetInt("LevelsDone"));
    }

    /// <summary>Battle Zone has no target: the bot plays it for the time asked and reports whether it was still
    /// standing, with the open-world enemies it felled and the coins it earned; only a third tank's kill ends it
    /// sooner, in a win.</summary>
    [Fact]
    public void TheBotSurvivesThreeMinutesOfBattleZoneOrWinsItByTheThirdTankAndEarnsCoins()
    {
        var stored = new MemorySettingsStore();
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 2, Robot = 0, Autoplay = true, Seconds = 180f });
        var r = AutoplayRunner.Play(world);
        // In Battle Zone only a tank's kill counts, against the first level's target.
        int tanks = RoboShift.Game.economy.Live.Of(RoboShift.Game.level.GameManager.instance, world)?.enemyCounter ?? 0;
        // Still standing at the end, or the third tank's kill ended the play in a win before it (the rule).
        int target = RoboShift.Game.catalogue.Catalogue.KillTarget(0) ?? 0;
        Assert.True(r.Survived || (r.Win && tanks >= target), $"{r.Line} tanks={tanks}");
        Assert.Equal(0, r.ExitCode);
        // Every kill pays: a soldier or machine 70 coins, a vehicle 50 (Battle Zone sends both).
        Assert.True(r.Kills >= 5 && r.Coins >= RoboShift.Game.economy.Rewards.VehicleCoins * r.Kills, r.Line);
        Assert.StartsWith(r.Survived ? $"result: survived mode=2 level=0 kills={r.Kills} coins={r.Coins} seconds=180"
            : $"result: win mode=2 level=0 kills={r.Kills} coins={r.Coins} seconds=", r.Line);
        Assert.Equal(r.Coins, stored.GetInt("LevelPoints"));
    }

    /// <summary>At a person's pace the bot changes the stick only when it looks, a quarter of a second or more
    /// apart, and still wins the first mission; the line reports the health the robot was left with.</summary>
    [Fact]
    public void AtAPersonsPaceTheBotMovesTheStickOnlyAtItsLooksAndReportsTheHealthLeft()
    {
        var stored = new MemorySettingsStore();
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 2, Settings = stored, Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = 1, Level = 1, Robot = 0, Autoplay = true, PersonPace = true });
        var changes = new List<float>();
        var last = System.Numerics.Vector2.Zero;
        var r = AutoplayRunner.Play(world, watch: w =>
        {
            var stick = new System.Numerics.Vector2(w.Input.GetAxis(RoboShift.Platform.Input.DeviceInput.Horizontal),
                w.Input.GetAxis(RoboShift.Platform.Input.DeviceInput.Vertical));
            if (stick != last) changes.Add(w.Time.Time);
            last = stick;
        });
        float health = RoboShift.Game.economy.Live.Of(RoboShift.Game.level.GameManager.instance, world)!.playerHealth;
        Assert.True(r.Win, r.Line);
        Assert.Equal(1, stored.GetInt("LevelsDone"));
        Assert.True(changes.Count > 10, $"{changes.Count} stick changes");
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i] - changes[i - 1] >= PersonPace.QuickestLook - 1e-3f, $"the stick changed at {changes[i - 1]:0.000} and {changes[i]:0.000}");
        Assert.InRange(r.Health, 1f, 500f);
        Assert.EndsWith($" health={health:0}", r.Line);
    }

    [Theory]
    [InlineData(7, 1, 2)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 16, 2)]
    public void TheCommandRefusesWhatTheBotCannotPlayWithExitTwo(int mode, int level, int code)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Settings = new MemorySettingsStore(), Log = _ => { } });
        GameBootstrap.Configure(world, new LaunchOptions { Mode = mode, Level = level, Autoplay = true });
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(code, AutoplayRunner.Run(world, output, errors));
        Assert.Equal("", output.ToString());
        Assert.StartsWith("RoboShift: ", errors.ToString());
    }
}
