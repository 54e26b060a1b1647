using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>The daylight stage the team's visual check scenes share: one light and fog, a 50° camera that sees
/// 300 units, one sun. Only the fog distances, the camera's place and the sun's angle differ.</summary>
internal static class CheckStage
{
    public static void Build(World world, float fogStart, float fogEnd, Vector3 cameraAt, Vector3 lookAt, float sunPitch, float sunYaw)
    {
        world.SetService(new RenderSettings
        {
            Ambient = new Color(0.5f, 0.53f, 0.6f),
            FogColor = new Color(0.74f, 0.84f, 0.95f),
            FogStart = fogStart,
            FogEnd = fogEnd,
        });

        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 300f;
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(lookAt);

        var sun = new GameObject(world, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(sunPitch, sunYaw, 0f);
    }
}
