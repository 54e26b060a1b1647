using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Frees an open-world enemy's place when it is removed, for the machine kinds whose death reports
/// nothing in Battle Zone (a drone, a tank): without it their places would stay taken for good.</summary>
public sealed class OpenWorldPlace : Behaviour
{
    private bool freed;

    public override void OnDestroy()
    {
        if (freed) return;
        freed = true;
        CombatContext.Traffic(World)?.EnemyGone();
    }
}
