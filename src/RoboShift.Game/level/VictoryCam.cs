using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.level;

/// <summary>Eases the victory camera's field of view to 40 degrees, never wider or narrower than 35–40.</summary>
public sealed class VictoryCam : Behaviour
{
    private Camera? cam;

    public override void Awake() => cam = GetComponent<Camera>() ?? FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();

    public override void Update()
    {
        if (cam == null) return;
        float fov = Math.Clamp(cam.FieldOfView, 35f, 40f);
        cam.FieldOfView = fov + (40f - fov) * Time.DeltaTime;
    }
}
