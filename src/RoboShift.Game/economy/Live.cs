using RoboShift.Platform.Core;

namespace RoboShift.Game.economy;

/// <summary>The one way to reach a single live instance (a controller's static <c>instance</c>): the reference
/// counts only while its object still exists in the running world; a removed object, or one of a world that
/// was thrown away, is stale and reads as null. Write <c>Live.Of(GameManager.instance, World)?.Foo()</c>.</summary>
public static class Live
{
    /// <summary>The instance when it is alive in <paramref name="world"/>, otherwise null.</summary>
    public static T? Of<T>(T? instance, World world) where T : Component =>
        instance.Exists() && ReferenceEquals(instance!.World, world) ? instance : null;

    /// <summary>The last instance made in <paramref name="world"/>, alive or already gone with its scene, or null:
    /// only for the choices a screen leaves for the scenes after it (the mode screen's mode, the robot screen's
    /// robot), which stay readable on its removed controller.</summary>
    public static T? LastOf<T>(T? instance, World world) where T : Component =>
        instance is not null && ReferenceEquals(instance.World, world) ? instance : null;
}
