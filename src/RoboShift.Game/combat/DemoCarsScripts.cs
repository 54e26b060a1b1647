using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>A demonstration car: its effect hides when it is enabled and shows when the car touches the
/// object named "Plane".</summary>
public sealed class DemoCarsScripts : Behaviour, ICollisionHandler
{
    public GameObject? particle;

    public override void OnEnable() => particle?.SetActive(false);

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name == "Plane") particle?.SetActive(true);
    }
}
