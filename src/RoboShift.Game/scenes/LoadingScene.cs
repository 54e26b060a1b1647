using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Loading": the start-up loader (second in the build).</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(World world)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }
}
