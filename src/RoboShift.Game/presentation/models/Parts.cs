using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.presentation.models;

/// <summary>Small helpers for building models from primitives.</summary>
public static class Parts
{
    /// <summary>An empty pivot object (a bone or a group).</summary>
    public static GameObject Pivot(World world, string name, Transform? parent, Vector3 localPos)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    /// <summary>A visible primitive under a parent, placed and sized in the parent's space.</summary>
    public static MeshRenderer Shape(World world, string name, Transform parent, PrimitiveShape shape, Material material,
        Vector3 localPos, Vector3 size, Vector3? eulerDegrees = null)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = size;
        if (eulerDegrees.HasValue) go.Transform.LocalRotation = Quat.Euler(eulerDegrees.Value);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
        return r;
    }

    public static MeshRenderer Box(World w, string name, Transform parent, Material m, Vector3 pos, Vector3 size, Vector3? euler = null) =>
        Shape(w, name, parent, PrimitiveShape.Box, m, pos, size, euler);
}
