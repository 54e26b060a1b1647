using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>Lets a breakable street prop answer a hit: any of the hit messages, or the player bumping into
/// it, breaks its glass (through its <see cref="GlassDestroyScript"/>) or bursts it (its disabled
/// <see cref="ExplodeObjScript"/>).</summary>
public sealed class BreakOnHit : Behaviour, ICollisionHandler
{
    public GlassDestroyScript? glass;
    public ExplodeObjScript? burst;

    public void Break()
    {
        if (glass != null) glass.ObjEnabler();
        else if (burst != null) burst.Enabled = true;
    }

    public void ReduceEnemyHealth(float damage) => Break();
    public void Damage(float D) => Break();
    public void ReduceEnemyHealthTank(float damage) => Break();

    public void OnCollisionEnter(Collision collision)
    {
        if (CombatContext.IsPlayerBody(collision)) Break();
    }
}
