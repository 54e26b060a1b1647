namespace RoboShift.Game.player;

/// <summary>The robot's first fire switch.</summary>
public sealed class PlayerShooting : FireSwitch
{
}
