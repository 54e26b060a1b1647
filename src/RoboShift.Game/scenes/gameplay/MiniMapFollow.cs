using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The minimap's view point: high above the followed form, looking straight down.</summary>
public sealed class MiniMapFollow : Behaviour
{
    public Transform? target;
    public float height = 120f;

    public void Follow(GameObject? player) => target = player?.Transform;

    public override void LateUpdate()
    {
        if (target == null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, p.Y + height, p.Z);
    }
}
