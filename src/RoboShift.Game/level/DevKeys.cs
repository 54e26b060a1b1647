using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Game.economy;

namespace RoboShift.Game.level;

/// <summary>Developer keys, present only with --dev: K reports one kill of the kind the level counts, H hurts
/// the player, B defuses the bomb. Each goes through the same entry points the enemies and the bomb use, so
/// every mode's win, loss, revive and next level can be played before the enemies exist.</summary>
public sealed class DevKeys : Behaviour
{
    public const float HurtAmount = 100f;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.K)) ReportKill();
        if (Input.GetKeyDown(Key.H)) Live.Of(GameManager.instance, World)?.ReducePlayerHealth(HurtAmount);
        if (Input.GetKeyDown(Key.B)) DefuseBomb();
    }

    /// <summary>A soldier kill in the kill-target modes, a 150-point soldier kill in the points modes, and a
    /// tank kill in Battle Zone (the one kill that counts there).</summary>
    public void ReportKill()
    {
        var gm = Live.Of(GameManager.instance, World);
        var ui = Live.Of(UIManager.instance, World);
        if (gm == null || ui == null) return;
        switch (gm.Mode)
        {
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                gm.AddPoints(Rewards.KillPoints);
                ui.AddCash(Rewards.KillPoints);
                ui.ShowPoints(Rewards.KillPoints);
                Live.Of(PointsHandler.instance, World)?.UpdatePointsText();
                gm.CheckGameOver();
                break;
            case Catalogue.BattleZone:
                gm.killingGangstarCount();
                gm.showEnemyTank();
                ui.AddToReward(Rewards.KillCoins);
                break;
            default:
                gm.showEnemyRobot();
                gm.killingGangstarCount();
                break;
        }
    }

    /// <summary>What the bomb does once defused: the flag, the win check and the bomb counter.</summary>
    public void DefuseBomb()
    {
        var gm = Live.Of(GameManager.instance, World);
        if (gm == null || gm.Mode != Catalogue.BombDefusal || gm.iSBombDefused) return;
        gm.iSBombDefused = true;
        gm.BombDefuseGameOverCheck();
        Live.Of(UIManager.instance, World)?.BombsDefusedText();
    }
}
