using RoboShift.Platform.Core;

namespace RoboShift.Game.level;

/// <summary>Small null-safe steps the controllers repeat: switching scene objects on and off and reading
/// the children of the per-level containers. A missing reference does nothing.</summary>
internal static class SceneObjects
{
    public static void On(GameObject? go) => go?.SetActive(true);
    public static void Off(GameObject? go) => go?.SetActive(false);

    public static GameObject? ChildAt(GameObject? container, int index)
    {
        if (container == null || index < 0 || index >= container.Transform.ChildCount) return null;
        return container.Transform.GetChild(index).GameObject;
    }

    public static bool IsShown(GameObject? go) => go != null && go.Exists() && go.ActiveInHierarchy;
}
