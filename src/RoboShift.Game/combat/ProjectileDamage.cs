using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A player projectile: on contact it hurts the drones and tanks around the struck object directly,
/// the car under a "Vehicle" object, and sends the message burst to anything else; then it is removed.
/// Entering a "tpvehicle" volume hurts that vehicle's car.</summary>
public sealed class ProjectileDamage : Behaviour, ICollisionHandler, ITriggerHandler
{
    public float Damage = 25f;
    private bool spent;

    public override void Awake() => spent = false; // a pooled bolt's new flight

    public void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        spent = true;
        var o = collision.GameObject;
        float healthBefore = RoboShift.Game.presentation.HitFeedback.HealthBefore(o);
        o.GetComponentInParent<DroneDamag>()?.ReduceEnemyHealth(Damage);
        o.GetComponentInChildren<EnemyTank>()?.ReduceEnemyHealthTank(Damage);
        o.GetComponentInParent<EnemyTank>()?.ReduceEnemyHealthTank(Damage);
        o.GetComponentInChildren<DroneDamag>()?.ReduceEnemyHealth(Damage);
        if (o.CompareTag(CombatTags.Vehicle)) o.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(Damage);
        else HitVocabulary.MessageBurst(o, Damage);
        RoboShift.Game.presentation.HitFeedback.Report(World, o, collision.ContactPoint, healthBefore);
        Destroy(GameObject);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (spent || !other.IsTrigger || !other.GameObject.CompareTag(CombatTags.TpVehicle)) return;
        spent = true;
        other.GameObject.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(Damage);
        Destroy(GameObject);
    }
}
