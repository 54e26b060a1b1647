using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.presentation;

/// <summary>The red edge of a hurt player: each time it is shown it flares and fades, and the view shakes a
/// little (the camera's shake, when it has one).</summary>
public sealed class HurtVignette : Behaviour
{
    public Image? image;
    public float fadeSeconds = 0.22f, shake = 0.18f;
    private double shown;

    public override void OnEnable()
    {
        shown = Time.UnscaledTimeAsDouble;
        Apply(1f);
        Camera.Main(World)?.GetComponent<ShakeObject>()?.ShakeCamera(shake, 0.12f);
    }

    public override void Update() => Apply(1f - (float)(Time.UnscaledTimeAsDouble - shown) / fadeSeconds);

    private void Apply(float a)
    {
        if (image == null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, Math.Clamp(a, 0f, 1f));
    }
}
