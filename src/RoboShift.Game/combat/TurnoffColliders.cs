using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Hides its object whenever it is enabled in War Zone, whose soldiers have no use for it.</summary>
public sealed class TurnoffColliders : Behaviour
{
    public override void OnEnable()
    {
        if (CombatContext.Mode(World) == Catalogue.WarZone) GameObject.SetActive(false);
    }
}
