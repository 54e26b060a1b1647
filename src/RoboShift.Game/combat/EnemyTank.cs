using RoboShift.Platform.Core;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>The tank's health and death: its destruction counts a kill and a tank in every mode, pays 70
/// coins on top and leaves a wreck where it stood.</summary>
public sealed class EnemyTank : Behaviour
{
    public float tankHealth = 100f;
    public Slider? healthSlider;
    /// <summary>What replaces the destroyed tank.</summary>
    public Prefab? wreck;
    public bool dead;

    public void ReduceEnemyHealthTank(float damage)
    {
        tankHealth -= damage;
        if (healthSlider != null) healthSlider.Value = tankHealth;
        if (tankHealth > 0f || dead) return;
        dead = true;
        var gm = Live.Of(GameManager.instance, World);
        gm?.killingGangstarCount();
        gm?.showEnemyTank();
        Live.Of(UIManager.instance, World)?.AddToReward(Rewards.KillCoins);
        tankHealth = 0f;
        CarGenerate();
        Destroy(GameObject);
    }

    public void CarGenerate()
    {
        if (wreck != null) Instantiate(wreck, Transform.Position, Transform.Rotation);
    }
}
