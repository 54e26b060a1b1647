using RoboShift.Game.catalogue;
using RoboShift.Game.frontend;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Game.economy;

namespace RoboShift.Game.level;

/// <summary>The three choices that reach the play scene: the mode and the robot from the mode and robot
/// screens, and the level in "CurrentLevel". The command line's choices (development and tests) stand in
/// for the screens until the player has been through them in this run; the command line's level is written
/// to "CurrentLevel" once, on the first play scene, as the level screen would, so next level and restart
/// then follow the stored key.</summary>
public static class PlayChoices
{
    private sealed class Applied { public bool Level; }

    public static int ModeNumber(World world)
    {
        // The mode screen's controller is gone with its scene, but its choice stays readable.
        var screen = Live.LastOf(ModeSelection.instance, world);
        if (screen != null && screen.modeNumber != 0) return screen.modeNumber;
        return world.GetService<LaunchOptions>()?.Mode ?? 0;
    }

    public static int GunCounter(World world)
    {
        var screen = Live.LastOf(CharacterSelection.instance, world);
        if (screen != null) return screen.GunCounter;
        return world.GetService<LaunchOptions>()?.Robot ?? 0;
    }

    /// <summary>The mode to play: a play scene entered with no mode chosen (or an unknown one) plays the
    /// story missions, the game's first mode, rather than leaving the scene without a player.</summary>
    public static int PlayMode(World world)
    {
        int m = ModeNumber(world);
        if (m >= 1 && m <= 6) return m;
        world.LogOnce("play mode", $"mode {m} is not a mode of the game: playing the story missions");
        return Catalogue.StoryMissions;
    }

    /// <summary>A stored level outside the mode's levels (0, one past the last level, a hand-edited value)
    /// becomes the newest level the level screen opens for that mode, and is stored so the rest of the
    /// level flow sees the same number.</summary>
    public static void KeepCurrentLevelInRange(World world, int mode)
    {
        int count = Catalogue.LevelCount(mode);
        if (count == 0) return;
        int level = world.Settings.GetInt(StoredKeys.CurrentLevel);
        if (level >= 1 && level <= count) return;
        string? key = Catalogue.ProgressKey(mode);
        int done = key == null ? 0 : world.Settings.GetInt(key);
        int newest = Math.Clamp(done, 0, count - 1) + 1;
        world.Log($"stored level {level} is not a level of mode {mode}: playing level {newest}");
        world.Settings.SetInt(StoredKeys.CurrentLevel, newest);
    }

    public static bool DevKeys(World world) => world.GetService<LaunchOptions>()?.Dev == true;

    /// <summary>Stores the command line's level the first time a play scene asks.</summary>
    public static void ApplyLaunchLevel(World world)
    {
        var launch = world.GetService<LaunchOptions>();
        if (launch?.Level is not int level) return;
        var applied = world.GetService<Applied>();
        if (applied == null) world.SetService(applied = new Applied());
        if (applied.Level) return;
        applied.Level = true;
        world.Settings.SetInt(StoredKeys.CurrentLevel, level);
    }
}
