/*
 * Counts kills and points towards the level's goal and starts the celebration routine once it is
 * met. Kills arrive through killingGangstarCount, which compares enemyCounter with the catalogue's
 * kill target and in Bomb Defusal also needs the bomb defused. Points arrive through AddPoints,
 * and a separate call to CheckGameOver compares them with the active level's own target. The
 * showEnemy methods keep a tally per enemy kind for display and do not end the level.
 */
using RoboShift.Game.catalogue;
using System.Globalization;
using RoboShift.Platform.Core;
using RoboShift.Game.economy;
using RoboShift.Game.combat;

namespace RoboShift.Game.level;

/// <summary>The kill tally and points: every counted kill pays 70 coins; reaching the level's target
/// starts the celebration.</summary>
public sealed partial class GameManager
{
    public int enemyCounter;
    public int points;
    public int temp, temp2, temp3, temp4;
    public int totalCarsToKill, totalCarsKilled;

    private readonly List<GameObject> mechWeapons = new();

    public void killingGangstarCount()
    {
        var ui = uiManRef;
        ui?.AddToReward(Rewards.KillCoins);
        // levelNum counts from 0, so this is level 2.
        if (levelNum == 1) ui?.countDrone();
        ui?.ShowKillBadge();
        enemyCounter += 1;
        ui?.ShowKillProgress(enemyCounter);
        // A null target makes both comparisons below false, so kills then never start the
        // celebration.
        int? target = Catalogue.KillTarget(levelNum);
        if (Mode == Catalogue.BombDefusal)
        {
            if (iSBombDefused && enemyCounter >= target) StartCelebrations();
        }
        else if (enemyCounter >= target) StartCelebrations();
    }

    /// <summary>
    /// Covers the last kill coming before the defusal: that kill could not start the celebration
    /// while iSBombDefused was still false.
    /// </summary>
    public void BombDefuseGameOverCheck()
    {
        if (iSBombDefused && enemyCounter >= Catalogue.KillTarget(levelNum)) StartCelebrations();
    }

    /// <summary>
    /// Points stop once the target is reached, but the last award is added whole: with a target of
    /// 100 and 90 held, 20 more gives 110.
    /// </summary>
    public void AddPoints(int no)
    {
        if (points >= PointsTarget) return;
        points += no;
        var ui = uiManRef;
        ui?.ShowKillBadge();
    }

    public void CheckGameOver()
    {
        if (points < PointsTarget) return;
        SceneObjects.On(_freeLookCanvas);
        SceneObjects.Off(mechTrackPad);
        SceneObjects.Off(mechCanvas);
        int m = Mode;
        if (m == Catalogue.WarZone || m == Catalogue.MechCombat)
        {
            mechWeapons.Clear();
            World.FindGameObjectsWithTag(CombatTags.MechWeapon, mechWeapons);
            foreach (var w in mechWeapons) w.SetActive(false);
            StartCelebrations();
        }
    }

    /// <summary>The points target of the active level; with no level yet there is nothing to reach.</summary>
    private int PointsTarget => activeLevel.Exists() && levelStatsRef != null ? levelStatsRef.points : int.MaxValue;

    private void StartCelebrations()
    {
        var ui = uiManRef;
        if (ui != null) ui.StartRoutine(ui.WaitForCelebrations());
    }

    public void showEnemyRobot() { temp += 1; Show(uiManRef?.remainingRobot, temp); }
    public void showEnemyDrone() { temp2 += 1; Show(uiManRef?.remainingDrone, temp2); }
    public void showEnemyTank() { temp3 += 1; Show(uiManRef?.remainingTank, temp3); }
    public void showEnemyRobotCars() { temp4 += 1; Show(uiManRef?.remainingRobotCars, temp4); }

    private void Show(RoboShift.Platform.UI.Text? text, int value)
    {
        if (text != null) text.Content = Numbers.Plain(value);
        // The line that tells the level's goal counts every counted kill, in whichever order they report.
        uiManRef?.ShowKillProgress(enemyCounter);
    }
}
