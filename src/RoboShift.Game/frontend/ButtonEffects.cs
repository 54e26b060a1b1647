using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.frontend;

/// <summary>Switching on a button's attention effects, which wait switched off on the button in the scene.</summary>
public static class ButtonEffects
{
    /// <summary>Switches on the tween effect of a button object, if it has one.</summary>
    public static void Tween(GameObject? button)
    {
        if (button == null) return;
        var t = button.GetComponent<Tweener>();
        if (t != null) t.Enabled = true;
    }

    /// <summary>Switches on the shine of a button object, if it has one.</summary>
    public static void Shine(GameObject? button)
    {
        if (button == null) return;
        var s = button.GetComponent<ButtonShine>();
        if (s != null) s.Enabled = true;
    }
}
