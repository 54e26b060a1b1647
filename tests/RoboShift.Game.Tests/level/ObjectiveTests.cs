/*
 * Checks when a level counts as won, by reporting scripted kills to a PlayScene and reading
 * UI.finish, the cash count and the on-screen counters. Kills go straight to the GameManager, so
 * no shooting is simulated. In the kill-target modes the finish comes with the target kill, in War
 * Zone with a points target, and in Bomb Defusal once both the defusal and the kills are in,
 * whichever comes last. Tests that report kills press OK first; the final test plays nothing and
 * compares the level designs with their targets.
 */
using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.level;

public class ObjectiveTests
{
    /// <summary>
    /// PressOk fails unless the OK button is showing, so Bomb Defusal is given six seconds of play
    /// before it.
    /// </summary>
    private static PlayScene Started(int mode, int level, Action<RoboShift.Platform.Storage.ISettingsStore>? stored = null)
    {
        var p = PlayScene.Start(mode, level, stored: stored);
        if (mode == Catalogue.BombDefusal) p.Seconds(6f);
        p.PressOk();
        return p;
    }

    /// <summary>
    /// A soldier kill pays 70, so level 1 with its target of 3 stands at 140 after two kills and
    /// must still be open.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 15, 18)]
    [InlineData(4, 20, 12)]
    [InlineData(4, 5, 6)]
    public void TheLevelIsWonAtItsKillTargetAndNotBefore(int mode, int level, int kills)
    {
        using var p = Started(mode, level);
        for (int i = 0; i < kills - 1; i++) p.SoldierKill();
        // Two frames pass so that a finish decided during a frame, and not in the kill call, would
        // show up here as well.
        p.Frames(2);
        Assert.False(p.UI.finish);
        Assert.Equal(70 * (kills - 1), p.UI.inGameCashCount);
        p.SoldierKill();
        Assert.True(p.UI.finish);
        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
    }

    /// <summary>
    /// Six kills make 900, still short of 1000, and the seventh makes 1050.
    /// </summary>
    [Fact]
    public void AWarZoneTargetOf1000IsReachedAtTheSeventh150PointKillAndLaterKillsAddNoPoints()
    {
        // War Zone level 4 asks for 1000 points.
        using var p = Started(3, 4);
        Assert.Equal(1000, p.GM.levelStatsRef!.points);
        Assert.Equal("1000", p.Text(PointsHandler.instance!.totalPoints));
        for (int i = 1; i <= 6; i++)
        {
            p.PointsKill();
            Assert.Equal(150 * i, p.GM.points);
            Assert.False(p.UI.finish);
        }
        p.PointsKill();
        Assert.Equal(1050, p.GM.points);
        // The counter shows the points really scored, 1050, and is not capped at the target.
        Assert.Equal("1050", p.Text(PointsHandler.instance!.remainingPoints));
        Assert.True(p.UI.finish);
        p.PointsKill();
        Assert.Equal(1050, p.GM.points);
    }

    /// <summary>
    /// The third kill meets the target but leaves the level open; the check made after the defusal
    /// then finishes it without another kill.
    /// </summary>
    [Fact]
    public void BombDefusalKillsBeforeTheDefusalDoNotWinTheDefusalThenWinsAtOnce()
    {
        using var p = Started(6, 1);
        for (int i = 0; i < 3; i++) p.SoldierKill();
        Assert.False(p.UI.finish);
        p.GM.iSBombDefused = true;
        p.GM.BombDefuseGameOverCheck();
        Assert.True(p.UI.finish);
    }

    /// <summary>
    /// The reverse order: with two of three kills the defusal check must not finish the level, and
    /// the third kill does.
    /// </summary>
    [Fact]
    public void BombDefusalDefusedWithTwoKillsWinsAtTheThirdKill()
    {
        using var p = Started(6, 1);
        p.SoldierKill();
        p.SoldierKill();
        p.GM.iSBombDefused = true;
        p.GM.BombDefuseGameOverCheck();
        Assert.False(p.UI.finish);
        p.SoldierKill();
        Assert.True(p.UI.finish);
    }

    [Fact]
    public void KillsAfterTheTargetDoNotPayTheWinBonusTwiceOrOpenASecondResult()
    {
        using var p = Started(1, 1);
        for (int i = 0; i < 5; i++) p.SoldierKill(); // two more after the target
        Assert.True(p.RunUntilResult());
        // Five more seconds after the result give a second result or bonus time to appear before
        // the sums are read.
        p.Seconds(5f);
        // 5 kills × 70 and one bonus of 500.
        Assert.Equal(5 * 70 + 500, p.UI.inGameCashCount);
        Assert.Equal(5 * 70 + 500, p.Settings.GetInt("LevelPoints"));
        Assert.Equal(1, p.Settings.GetInt("LevelsDone"));
    }

    [Fact]
    public void TheCountersShowKillsAndTotalsAndAbsentEnemyKindsAreHiddenFromTheStart()
    {
        // The scene is started without pressing OK, because the counters must already be right
        // before play begins.
        using var p = PlayScene.Start(1, 2);
        // Children are indexed from zero, so child 1 is level 2; KillTarget uses the same index.
        var stats = p.GM.levels!.Transform.GetChild(1).GameObject.GetComponent<LevelStats>()!;
        Assert.Equal(0, stats.droneEnemy);
        Assert.False(p.UI.droneCount!.ActiveSelf);
        Assert.False(p.UI.carCount!.ActiveSelf);
        Assert.True(p.UI.robotCount!.ActiveSelf);
        p.PressOk();
        p.SoldierKill();
        p.SoldierKill();
        Assert.Equal("2", p.Text(p.UI.remainingRobot));
        // A soldiers-only level counts its soldiers up to the kill target, the number the briefing gives.
        Assert.Equal(Catalogue.KillTarget(1).ToString(), p.Text(p.UI.totalRobot));
    }

    /// <summary>
    /// Three places must agree on one number: the briefing text, the counter's total and the kill
    /// at which the level finishes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "3 soldiers", "SOLDIERS")]
    [InlineData(1, 2, "4 soldiers", "SOLDIERS")]
    [InlineData(1, 3, "6 enemies", "ENEMIES")]   // soldiers and the traffic's robot cars count
    [InlineData(1, 4, "7 enemies", "ENEMIES")]
    [InlineData(4, 1, "3 soldiers", "SOLDIERS")]
    [InlineData(6, 2, "4 soldiers", "SOLDIERS")]
    public void TheBriefingTheCounterAndTheWinTellTheSameNumber(int mode, int level, string briefing, string counter)
    {
        using var p = PlayScene.Start(mode, level);
        if (mode == Catalogue.BombDefusal) p.Seconds(6f);
        else p.Frames(2);
        var panel = p.GM.Instructions!.Transform.GetChild(level - 1).GameObject;
        var objective = panel.GetComponentsInChildren<RoboShift.Platform.UI.Text>(true).First(t => t.Name == "Objective").Content;
        Assert.Contains("take down " + briefing, objective, StringComparison.OrdinalIgnoreCase);
        p.PressOk();
        // Only the flag is set, without the defusal check, so the finish is left to the last kill.
        if (mode == Catalogue.BombDefusal) p.GM.iSBombDefused = true;

        // The counter's name depends on the kinds of enemy, and the active one is taken so that a
        // hidden counter cannot satisfy the test.
        var line = p.World.AllObjects.First(o => o.Name == counter + " Counter" && o.ActiveInHierarchy);
        string Shown(string name) => line.Transform.Find(name)!.GameObject.GetComponent<RoboShift.Platform.UI.Text>()!.Content;
        int target = Catalogue.KillTarget(level - 1)!.Value;
        Assert.Equal(target.ToString(), Shown("Total"));
        Assert.Equal("0", Shown("Remaining"));
        // "Remaining" counts up from 0 in spite of its name. In level 3, with a target of 6, kills
        // 2 and 4 are robot cars and the rest soldiers, which shows that both kinds feed the same
        // counter.
        for (int i = 1; i < target; i++)
        {
            if (i % 2 == 0 && level == 3) { p.GM.killingGangstarCount(); p.GM.showEnemyRobotCars(); }
            else p.SoldierKill();
        }
        Assert.Equal((target - 1).ToString(), Shown("Remaining"));
        Assert.False(p.UI.finish);
        p.SoldierKill();
        Assert.Equal(target.ToString(), Shown("Remaining"));
        Assert.True(p.UI.finish);
    }

    [Fact]
    public void EveryLevelDesignHoldsEnoughEnemiesForItsTarget()
    {
        using var p = PlayScene.Start(1, 2);
        var levels = p.GM.levels!;
        Assert.Equal(20, levels.Transform.ChildCount);
        for (int i = 0; i < 20; i++)
        {
            var s = levels.Transform.GetChild(i).GameObject.GetComponent<LevelStats>()!;
            // CarsToKill takes the level number from one, while KillTarget takes the index from
            // zero. Cars beyond the number to kill are left out, since they must not make up for
            // missing enemies.
            int cars = Math.Min(s.robotEnemyCars, Catalogue.CarsToKill(i + 1));
            // Drones are added only where the design is marked as a drone level.
            int countable = s.robotEnemy + (s.isDroneLevel ? s.droneEnemy : 0) + s.tankEnemy + cars;
            Assert.True(countable >= Catalogue.KillTarget(i)!.Value, $"level {i + 1}: {countable} countable enemies for a target of {Catalogue.KillTarget(i)}");
            Assert.Single(s.mainObjectives);
            Assert.Equal("myLevel", levels.Transform.GetChild(i).GameObject.Tag);
        }
        var m3 = p.GM.levelsM3!;
        Assert.Equal(30, m3.Transform.ChildCount);
        for (int i = 0; i < 30; i++)
        {
            var s = m3.Transform.GetChild(i).GameObject.GetComponent<LevelStats>()!;
            Assert.True(s.points > 0);
            // At 150 points a soldier, a target of 1000 needs at least 7 soldiers, as 6 give only
            // 900.
            Assert.True(s.robotEnemy * 150 >= s.points, $"War Zone level {i + 1}: {s.robotEnemy} soldiers cannot score {s.points}");
        }
        Assert.Equal(30, p.GM._PlayerPosition!.Transform.ChildCount);
        Assert.Equal(30, p.GM.Instructions!.Transform.ChildCount);
    }
}
