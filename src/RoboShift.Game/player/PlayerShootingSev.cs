namespace RoboShift.Game.player;

/// <summary>The second fire switch (the other launcher of the same form).</summary>
public sealed class PlayerShootingSev : FireSwitch
{
}
