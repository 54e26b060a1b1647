using RoboShift.Game.combat;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes;

/// <summary>The close-up's script of what befalls its enemy, through the same damage entry points a player's
/// shots reach: two light hits (the hit reaction shows) and then the blow that destroys it (its death and
/// wreck show), so one look at the scene covers the kind's whole life.</summary>
public sealed class RosterFate : Behaviour
{
    public GameObject? subject;
    public float firstHitAt = 6f, secondHitAt = 7f, destroyAt = 9f;
    public float lightHit = 10f;
    private int step;
    private float began;

    public override void Start() => began = Time.Time;

    public override void Update()
    {
        if (subject == null || !subject.Exists()) return;
        float t = Time.Time - began;
        if (step == 0 && t >= firstHitAt) { Hurt(lightHit); step = 1; }
        else if (step == 1 && t >= secondHitAt) { Hurt(lightHit); step = 2; }
        else if (step == 2 && t >= destroyAt) { Hurt(100000f); step = 3; }
    }

    private void Hurt(float damage)
    {
        subject!.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(damage);
        subject.GetComponent<EnemyTank>()?.ReduceEnemyHealthTank(damage);
        subject.GetComponent<DroneDamag>()?.ReduceEnemyHealth(damage);
        subject.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(damage);
    }
}
