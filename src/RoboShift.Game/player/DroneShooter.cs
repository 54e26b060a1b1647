namespace RoboShift.Game.player;

/// <summary>The drone's gun: the drone panel's fire button holds it.</summary>
public sealed class DroneShooter : FireSwitch
{
}
