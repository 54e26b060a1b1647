using System.Runtime.CompilerServices;

namespace RoboShift.Platform.Rendering;

/// <summary>Shared materials versus a renderer's own copy. Changing <see cref="MeshRenderer.Material"/>'s
/// properties changes every renderer that shares it (a random texture shows on all users); a renderer that must
/// change alone (scrolling water, fading pieces) takes its own copy first.</summary>
public static class MaterialInstances
{
    private static readonly ConditionalWeakTable<MeshRenderer, Material> owned = new();

    /// <summary>The renderer's own material: the first call swaps the shared one for a copy only this renderer
    /// uses; later calls return that copy (until a shared material is assigned again).</summary>
    public static Material OwnMaterial(this MeshRenderer renderer)
    {
        var current = renderer.Material;
        if (owned.TryGetValue(renderer, out var mine) && ReferenceEquals(mine, current)) return mine;
        var copy = current.Clone();
        copy.Name = current.Name + " (own)";
        renderer.Material = copy;
        owned.AddOrUpdate(renderer, copy);
        return copy;
    }

    /// <summary>Whether the renderer draws with a copy of its own rather than a shared material.</summary>
    public static bool HasOwnMaterial(this MeshRenderer renderer) =>
        owned.TryGetValue(renderer, out var mine) && ReferenceEquals(mine, renderer.Material);
}
