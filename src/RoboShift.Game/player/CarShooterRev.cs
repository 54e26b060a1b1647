namespace RoboShift.Game.player;

/// <summary>The car's second fire switch: the roof launcher of the supersonic charge.</summary>
public sealed class CarShooterRev : FireSwitch
{
}
