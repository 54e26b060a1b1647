using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.combat;

public class KillReportTests
{
    [Theory]
    [InlineData(3, false, false, 150, 150, 0)]  // War Zone: a soldier is worth 150 points and 150 coins
    [InlineData(3, true, false, 50, 50, 0)]     // a droid 50
    [InlineData(2, false, false, 0, 0, 0)]      // Battle Zone: a soldier placed in the scene pays nothing
    [InlineData(2, false, true, 0, 70, 0)]      // one the open world placed pays 70
    [InlineData(6, false, false, 0, 70, 1)]     // Bomb Defusal counts the kill (and pays its 70)
    public void ASoldiersDeathIsReportedByMode(int mode, bool droid, bool openWorld, int points, int coins, int kills)
    {
        using var scene = PlayScene.Start(mode, 1);
        scene.Frames(2);
        if (scene.GM.okButton!.ActiveInHierarchy) scene.PressOk();
        scene.Frames(2);
        int coinsBefore = scene.UI.inGameCashCount;
        var template = droid ? SoldierTemplates.Droid : SoldierTemplates.Rifleman;
        var s = scene.World.Instantiate(template, new Vector3(0, 300, 0), Quaternion.Identity).GetComponent<Enemy_Controller>()!;
        s.OpenWorld = openWorld;
        scene.Frames(1);
        s.Damage(1000f);
        s.Damage(1000f);
        Assert.Equal(points, scene.GM.points);
        Assert.Equal(coins, scene.UI.inGameCashCount - coinsBefore);
        Assert.Equal(kills, scene.GM.enemyCounter);
    }
}
