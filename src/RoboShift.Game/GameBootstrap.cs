using RoboShift.Game.scenes;
using RoboShift.Platform.Core;

namespace RoboShift.Game;

/// <summary>Prepares a world for the game: the engine systems and the build list of scenes.
/// Hosts (window, headless, tests) call this once, then start a scene.</summary>
public static class GameBootstrap
{
    public static void Configure(World world, LaunchOptions? launch = null)
    {
        world.SetService(launch ?? new LaunchOptions());
        MethodCache.Prepare(combat.HitMessages.All);
        GameScenes.Register(world);
        frontend.GameSettings.For(world);
    }
}
