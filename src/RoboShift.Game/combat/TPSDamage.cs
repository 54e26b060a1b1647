using RoboShift.Game.player;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A War Zone soldier's bullet: on contact it hurts the drones and tanks around the struck object
/// directly and sends the message burst to anything else (cars are hurt through it too); it goes half a
/// second after its first contact, not at once. A "tpvehicle" volume it passes through gets the
/// "ReduceEnemyHealth" message and the bullet flies on.</summary>
public sealed class TPSDamage : Behaviour, ICollisionHandler, ITriggerHandler
{
    public float Damage = 25f;
    private bool removing;

    public override void Awake() => removing = false; // a pooled bullet's new flight

    public void OnCollisionEnter(Collision collision)
    {
        var o = collision.GameObject;
        o.GetComponentInParent<DroneDamag>()?.ReduceEnemyHealth(Damage);
        o.GetComponentInChildren<EnemyTank>()?.ReduceEnemyHealthTank(Damage);
        o.GetComponentInParent<EnemyTank>()?.ReduceEnemyHealthTank(Damage);
        if (o.GetComponentInChildren<DroneDamag>() is { } drone) drone.ReduceEnemyHealth(Damage);
        else HitVocabulary.MessageBurst(o, Damage);
        HitMarker.Struck(World, o);
        if (removing) return;
        removing = true;
        Destroy(GameObject, 0.5f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger || !other.GameObject.CompareTag(CombatTags.TpVehicle)) return;
        other.GameObject.SendMessage(HitMessages.ReduceEnemyHealth, Damage);
        HitMarker.Struck(World, other.GameObject);
    }
}
