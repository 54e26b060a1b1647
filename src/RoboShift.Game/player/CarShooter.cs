namespace RoboShift.Game.player;

/// <summary>The car's first fire switch: the twin blasters in its nose.</summary>
public sealed class CarShooter : FireSwitch
{
}
