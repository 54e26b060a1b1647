using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Navigation;

/// <summary>A box on an object that agents walk around. The surface bake collects every active, enabled one
/// (in the object's position, rotation and scale at bake time); moving it later changes nothing until the next bake.</summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Box centre in the object's own space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Full box size in the object's own space (before its scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box in world space (exact for rotation and scale along the box's own axes).</summary>
    public NavBox ToWorldBox()
    {
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        return new NavBox(Transform.TransformPoint(Center), Vector3.Abs(Size * scale) * 0.5f, rot);
    }
}
