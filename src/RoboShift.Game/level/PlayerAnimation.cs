using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>The animation parameters the level controllers set on players and buttons ("Death",
/// "buttonPop"). An object without an animation controller ignores them.</summary>
internal static class PlayerAnimation
{
    public static void Trigger(GameObject? go, string name) => go?.GetComponentInChildren<Animator>(true)?.SetTrigger(name);
    public static void Bool(GameObject? go, string name, bool value) => go?.GetComponentInChildren<Animator>(true)?.SetBool(name, value);
}
