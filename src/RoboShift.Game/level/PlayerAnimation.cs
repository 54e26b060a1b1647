using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>The animation parameters the level controllers set on players and buttons ("Death",
/// "buttonPop"). An object without an animation controller ignores them.</summary>
public interface IAnimationParameters
{
    void SetTrigger(string name);
    void SetBool(string name, bool value);
}

internal static class PlayerAnimation
{
    public static void Trigger(GameObject? go, string name) => go?.GetComponentInChildren<IAnimationParameters>(true)?.SetTrigger(name);
    public static void Bool(GameObject? go, string name, bool value) => go?.GetComponentInChildren<IAnimationParameters>(true)?.SetBool(name, value);
}
