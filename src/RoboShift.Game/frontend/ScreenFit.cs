using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>Keeps the whole 1920×1080 layout of a screen inside the window at any shape: narrower windows
/// scale the canvas by width, wider ones by height, so nothing is cut off or pushed into its neighbour.</summary>
public sealed class ScreenFit : Behaviour
{
    private Canvas? canvas;

    public override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    public override void LateUpdate() => Fit();

    private void Fit()
    {
        if (canvas == null) return;
        var size = Input.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var reference = canvas.ReferenceResolution;
        bool narrower = size.X / size.Y < reference.X / reference.Y;
        canvas.MatchWidthOrHeight = narrower ? 0f : 1f;
    }
}
