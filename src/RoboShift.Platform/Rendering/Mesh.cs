using System.Numerics;

namespace RoboShift.Platform.Rendering;

/// <summary>The shapes a renderer can draw without mesh data. Sizes are unit: a box is 1×1×1 centred,
/// a sphere has diameter 1, a cylinder and capsule are 1 wide and 2 tall centred (like the common engines),
/// a plane is 10×10 in X/Z, a cone 1 wide and 1 tall with its base at y = −0.5.</summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Quad, Custom }

/// <summary>Triangle mesh data built in code (the game ships no art files). Bump <see cref="Version"/>
/// after changing the arrays so the renderer uploads them again.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[]? UVs { get; set; }
    public Color[]? Colors { get; set; }
    /// <summary>Triangles as vertex indices; null means the vertices are consecutive triangles.</summary>
    public int[]? Indices { get; set; }
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
