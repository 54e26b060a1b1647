/*
 * Checks the developer keys, which act only when the scene is started with dev: true: K counts as
 * a kill, H hurts the player and B defuses the bomb. Press sends the keys through the world's
 * input, and the tests read the result from GameManager and the UI.
 */
using RoboShift.Game.level;
using RoboShift.Platform.Input;

namespace RoboShift.Game.Tests.level;

public class DevKeysTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so repeated calls arrive as
    /// separate presses.
    /// </summary>
    private static void Press(PlayScene p, Key key)
    {
        p.World.Input.SetKey(key, true);
        p.Frames(1);
        p.World.Input.SetKey(key, false);
        p.Frames(1);
    }

    [Fact]
    public void WithDevKeysAStoryLevelCanBeWonLostAndRevivedFromTheKeyboard()
    {
        using var p = PlayScene.Start(1, 2, dev: true);
        p.PressOk();
        for (int i = 0; i < 3; i++) Press(p, Key.K);
        Assert.Equal(3, p.GM.enemyCounter);
        Assert.Equal("3", p.Text(p.UI.remainingRobot));
        for (int i = 0; i < 5; i++) Press(p, Key.H);
        Assert.True(PlayScene.Shown(p.UI.revivePanel));
        p.UI.ReviveThePlayer();
        // This fourth kill wins the level, so the three made before the fall still count after the
        // revive.
        Press(p, Key.K);
        Assert.True(p.RunUntilResult());
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
    }

    [Fact]
    public void DevKillsScorePointsInWarZoneAndTheBombKeyDefusesInBombDefusal()
    {
        using var war = PlayScene.Start(3, 1, dev: true);
        war.PressOk();
        Press(war, Key.K);
        Assert.Equal(150, war.GM.points);
        Assert.Equal("150", war.Text(PointsHandler.instance!.remainingPoints));

        using var bomb = PlayScene.Start(6, 1, dev: true);
        bomb.Seconds(6f);
        bomb.PressOk();
        for (int i = 0; i < 3; i++) Press(bomb, Key.K);
        // Three kills alone must not end the mission; it finishes only once the bomb is defused.
        Assert.False(bomb.UI.finish);
        Press(bomb, Key.B);
        Assert.True(bomb.GM.iSBombDefused);
        Assert.Equal("BOMB: 1/1", bomb.Text(bomb.UI.bombDefusedText));
        Assert.True(bomb.UI.finish);
    }

    [Fact]
    public void WithoutDevTheKeysDoNothing()
    {
        using var p = PlayScene.Start(1, 2);
        p.PressOk();
        Press(p, Key.K);
        Press(p, Key.H);
        Assert.Equal(0, p.GM.enemyCounter);
        Assert.Equal(500f, p.GM.playerHealth);
    }
}
