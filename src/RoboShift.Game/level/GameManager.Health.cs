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

    public void IncreasePlayerHealth() => playerHealth = Mode == LevelRules.MechCombat ? 1000f : 500f;

    public void ReducePlayerHealth(float damage)
    {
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
        FinalDeath();
    }

    public void ReviveThePlayer()
    {
        playerHealth = Mode == LevelRules.MechCombat ? 800f : 400f;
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
        if (m != LevelRules.MechCombat) PlayerAnimation.Trigger(activePlayer, "Death");
        else
        {
            ui?.MechDestroyed();
            Explode();
            Destroy(_mechBody);
        }

        var s = Settings;
        int current = s.GetInt("CurrentLevel");
        if (!s.HasKey("CDeaths"))
        {
            s.SetInt("CDeaths", 1);
            s.SetInt("FailedOnLv", current);
        }
        else if (s.GetInt("FailedOnLv") == current) s.SetInt("CDeaths", 2);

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
