using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Rendering;

/// <summary>Draws a primitive shape or a mesh with a material at its object's transform.
/// Switching it off hides the object without deactivating it.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Mesh? Mesh { get; set; }
    /// <summary>The shared material; every renderer using it changes together.</summary>
    public Material Material { get; set; } = DefaultMaterial;
    /// <summary>Static scenery may be merged into a few big meshes by the renderer.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Small dressing (street furniture, rooftop clutter): not drawn farther from the view than the quality
    /// setting's detail distance, where it would be a few pixels anyway.</summary>
    public bool IsDetail { get; set; }
    /// <summary>Until this game time the object is drawn lit up white (the flash of a hit).</summary>
    public double FlashUntil { get; set; } = double.NegativeInfinity;

    internal override void ResetForReuse() => FlashUntil = double.NegativeInfinity;

    public static readonly Material DefaultMaterial = new("default", new Color(0.8f, 0.8f, 0.8f));

    /// <summary>World-space bounding box of the drawn shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 lmin, lmax;
        if (Shape == PrimitiveShape.Custom && Mesh != null) (lmin, lmax) = Mesh.ComputeBounds();
        else
        {
            (lmin, lmax) = Shape switch
            {
                PrimitiveShape.Cylinder or PrimitiveShape.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
                PrimitiveShape.Plane => (new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)),
                PrimitiveShape.Quad => (new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)),
                _ => (new Vector3(-0.5f), new Vector3(0.5f)),
            };
        }
        var m = Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
