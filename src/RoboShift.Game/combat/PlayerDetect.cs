using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>The soldier's detection volume: the player coming close alerts the soldier and switches the
/// level music to the fight music; the player leaving stops the soldier's alert.</summary>
public sealed class PlayerDetect : Behaviour, ITriggerHandler
{
    private Enemy_Controller? Soldier => GetComponentInParent<Enemy_Controller>();

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var soldier = Soldier;
        if (soldier != null && !soldier.Alert)
        {
            soldier.Alert = true;
            soldier.Alert_Enemy();
        }
        Live.Of(UIManager.instance, World)?.Fight_Sound_Active();
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) Soldier?.Stop_Enemies();
    }

    /// <summary>A body tagged "Player": the tag of the collider's object or of the body it belongs to.</summary>
    internal static bool IsPlayer(Collider other)
    {
        if (other.GameObject.CompareTag(CombatTags.Player)) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.CompareTag(CombatTags.Player);
    }
}
