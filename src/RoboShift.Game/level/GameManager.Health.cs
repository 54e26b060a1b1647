using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.level;

/// <summary>One health value for the whole level, whatever the form. The first fall freezes the level and
/// offers the revive; the next fall, or an expired offer, fails the level.</summary>
public sealed partial class GameManager
{
    public float playerHealth;
    public float healthImageUnit;
    public Image? HealthFill;
    public int isDeadFirstTime;
    public bool deadOnce = true;
    public Prefab? expParticle;
    public GameObject? _mechBody;

    public void IncreasePlayerHealth() => playerHealth = Catalogue.StartingHealth(Mode);

    /// <summary>Whether the level's target was reached: a won level takes no more damage and cannot be failed.</summary>
    private bool Won => uiManRef != null && uiManRef.LevelWon;

    public void ReducePlayerHealth(float damage)
    {
        if (Won) return;
        playerHealth -= damage;
        // The bar's fill stays within 0–1 on screen; the health value itself goes below 0.
        if (HealthFill != null) HealthFill.FillAmount -= healthImageUnit * damage;
        uiManRef?.EnableDamageSprite();
        if (playerHealth > 0f) return;
        if (isDeadFirstTime == 0)
        {
            Time.TimeScale = 0f;
            uiManRef?.ShowReviveMessage();
            return;
        }
        if (deadOnce) FinalDeath();
    }

    /// <summary>Fails the level at once: the revive offer expired, or the bomb's countdown ran out after the defusal.</summary>
    public void failthelevel()
    {
        Time.TimeScale = 1f;
        if (Won) return;
        FinalDeath();
    }

    public void ReviveThePlayer()
    {
        playerHealth = Catalogue.RevivedHealth(Mode);
        if (HealthFill != null) HealthFill.FillAmount = 0.8f;
        Time.TimeScale = 1f;
        isDeadFirstTime = 1;
    }

    private void FinalDeath()
    {
        var ui = uiManRef;
        SceneObjects.On(ui?.deathSfx);
        if (ui != null) ui.StartRoutine(ui.show_message_Function(ui.mission_failed_message, 0.2f));
        deadOnce = false;
        gameOver = true;
        int m = Mode;
        if (m != Catalogue.MechCombat) PlayerAnimation.Trigger(activePlayer, AnimatorParams.Death);
        else
        {
            ui?.MechDestroyed();
            Explode();
            Destroy(_mechBody);
        }

        var s = Settings;
        int current = s.GetInt(StoredKeys.CurrentLevel);
        if (!s.HasKey(StoredKeys.CDeaths))
        {
            s.SetInt(StoredKeys.CDeaths, 1);
            s.SetInt(StoredKeys.FailedOnLv, current);
        }
        else if (s.GetInt(StoredKeys.FailedOnLv) == current) s.SetInt(StoredKeys.CDeaths, 2);

        Explode();
        SceneObjects.Off(activePlayer);
        if (ui != null) ui.StartRoutine(ui.GameOverUI(0, 2f));
    }

    private void Explode()
    {
        if (expParticle != null && activePlayer != null)
            Instantiate(expParticle, activePlayer.Transform.Position, System.Numerics.Quaternion.Identity);
    }
}
