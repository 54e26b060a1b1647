using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A hit volume (the kick, the flame, the magic ball): every collider that enters it gets the hit
/// sequence — cars <see cref="damage"/>, tanks 10000, soldiers 1000, robot enemies 200. The volume stays;
/// every new entry hits again.</summary>
public sealed class CombatDamage : Behaviour, ITriggerHandler
{
    public float damage = 100f;

    public void OnTriggerEnter(Collider other)
    {
        HitVocabulary.HitSequence(other, new HitVocabulary.SequenceAmounts(damage, 10000f, damage, 1000f, 1000f, damage, 200f));
    }
}
