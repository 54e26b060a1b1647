namespace RoboShift.Game.player;

/// <summary>The drone's missile pod: the drone panel's missile button holds it.</summary>
public sealed class DroneShooterRev : FireSwitch
{
}
