using RoboShift.Platform.Core;

namespace RoboShift.Game.economy;

/// <summary>The single-live-instance test: a static reference counts only while its object still exists in
/// the running world (a removed object, or one of a world that was thrown away, is stale).</summary>
public static class Live
{
    public static bool In(Component? c, World world) => c.Exists() && ReferenceEquals(c!.World, world);
}
