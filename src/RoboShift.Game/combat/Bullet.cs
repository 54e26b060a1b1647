using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>An enemy bullet: it hurts the player it strikes by a factor that grows with the level and eases
/// after two failures on the same level, and is removed on its first contact or 1.5 s after creation. Its
/// templates are pooled: every flight starts in Awake.</summary>
public sealed class Bullet : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>The bullet also hurts through trigger volumes.</summary>
    public bool isMeka;
    public float damageFactor;
    private bool spent;

    public override void Awake()
    {
        spent = false; // a pooled bullet's new flight
        damageFactor = DamageFactor(Settings);
        Destroy(GameObject, 1.5f);
    }

    /// <summary>0.75 × level + 3 up to level 10, 11.25 beyond; after two failures on this very level, the
    /// unlimited value of the level before.</summary>
    public static float DamageFactor(RoboShift.Platform.Storage.ISettingsStore settings)
    {
        int level = settings.GetInt(StoredKeys.CurrentLevel);
        float factor = level <= 10 ? 0.75f * level + 3f : 11.25f;
        if (settings.HasKey(StoredKeys.CDeaths) && settings.GetInt(StoredKeys.CDeaths) == 2 && level == settings.GetInt(StoredKeys.FailedOnLv))
            factor = 0.75f * (settings.GetInt(StoredKeys.FailedOnLv) - 1) + 3f;
        return factor;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        spent = true;
        if (collision.GameObject.CompareTag(CombatTags.Player) || collision.Rigidbody?.GameObject.CompareTag(CombatTags.Player) == true)
            Live.Of(GameManager.instance, World)?.ReducePlayerHealth(damageFactor);
        Destroy(GameObject);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isMeka || spent || !other.IsTrigger) return;
        spent = true;
        if (other.GameObject.CompareTag(CombatTags.Player)) Live.Of(GameManager.instance, World)?.ReducePlayerHealth(damageFactor);
        Destroy(GameObject);
    }
}
