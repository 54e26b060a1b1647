using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Consent": the consent panel (first in the build).</summary>
public static class ConsentScene
{
    public const string Name = "Consent";

    public static void Build(World world)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }
}
