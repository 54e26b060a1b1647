using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.combat;

/// <summary>Draws an enemy's health slider as a bar in the world: the fill shrinks from the right as the
/// slider's value falls. Which way the bar faces is its owner's business (it turns it toward the player).</summary>
public sealed class EnemyHealthBar : Behaviour
{
    public Slider? slider;
    /// <summary>The fill's pivot at the bar's left end; its X scale is the bar's length.</summary>
    public Transform? fill;
    public float width = 2f;
    private float shown = -1f;

    public override void LateUpdate()
    {
        if (slider == null || fill == null) return;
        float v = slider.NormalizedValue;
        if (v == shown) return;
        shown = v;
        fill.LocalScale = new Vector3(MathF.Max(0.001f, v * width), 1f, 1f);
    }
}
