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
}
