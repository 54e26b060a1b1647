using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.presentation;

/// <summary>Switches on a tween-animation component that waits, switched off, in the scene.</summary>
public sealed class AnimationActivator : Behaviour
{
    public Tweener? tween;

    public void Activate()
    {
        tween ??= GetComponent<Tweener>();
        if (tween != null) tween.Enabled = true;
    }
}
