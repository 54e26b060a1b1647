using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A wall at the edge of the city: the warning shows while the player touches it.</summary>
public sealed class Boundary : Behaviour, ICollisionHandler
{
    public GameObject? message;

    public void OnCollisionEnter(Collision collision)
    {
        if (CombatContext.IsPlayerBody(collision)) message?.SetActive(true);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (CombatContext.IsPlayerBody(collision)) message?.SetActive(false);
    }
}
