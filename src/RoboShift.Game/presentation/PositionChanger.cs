using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Jumps back to a start point whenever enabled (rotation unchanged).</summary>
public sealed class PositionChanger : Behaviour
{
    public Transform? startPos;

    public override void OnEnable()
    {
        if (startPos != null) Transform.Position = startPos.Position;
    }
}
