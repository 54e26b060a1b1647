using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Gallery": the team's visual check of every widget and primitive.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(World world)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }
}
