using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Mode Selection": the mode screen.</summary>
public static class ModeSelectionScene
{
    public const string Name = "Mode Selection";

    public static void Build(World world)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }
}
