using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>A pickup: the player touching it hears its sound and, the first time, gets its gain (2 gems,
/// 30 health or a missile, by the first kind set) a moment later; it is gone 0.5 s after any touch.</summary>
public sealed class PickUpsHandler : Behaviour, ITriggerHandler
{
    public bool isDimond, isHealth, isMissile;
    public AudioSource? audioSource;
    public AudioClip? pickUpSounds;
    public bool isCollected;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(CombatTags.Player)) return;
        if (!isCollected)
        {
            audioSource?.PlayOneShot(pickUpSounds);
            var ui = Live.Of(UIManager.instance, World);
            if (isDimond) { isCollected = true; if (ui != null) StartRoutine(ui.show_dimond_messages()); }
            else if (isHealth) { isCollected = true; if (ui != null) StartRoutine(ui.show_health_messages()); }
            else if (isMissile) { isCollected = true; if (ui != null) StartRoutine(ui.show_missile_messages()); }
        }
        Invoke(nameof(DestoryThis), 0.5f);
    }

    public void DestoryThis() => Destroy(GameObject);
}
