using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Character Selection": the robot showroom.</summary>
public static class CharacterSelectionScene
{
    public const string Name = "Character Selection";

    public static void Build(World world)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }
}
