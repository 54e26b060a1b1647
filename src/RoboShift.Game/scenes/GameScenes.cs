using RoboShift.Platform.Core;

namespace RoboShift.Game.scenes;

/// <summary>The build list. The consent scene and the start-up loader come first and are reached by index;
/// the others by name. The gallery is the team's visual check, reached only with --scene Gallery.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        var s = world.Scenes;
        s.Register(ConsentScene.Name, ConsentScene.Build);
        s.Register(LoadingScene.Name, LoadingScene.Build);
        s.Register(MenuScene.Name, MenuScene.Build);
        s.Register(CharacterSelectionScene.Name, CharacterSelectionScene.Build);
        s.Register(ModeSelectionScene.Name, ModeSelectionScene.Build);
        s.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        s.Register(GamePlayScene.Name, GamePlayScene.Build);
        s.Register(GalleryScene.Name, GalleryScene.Build);
        s.Register(SimDemoScene.Name, SimDemoScene.Build);
        EnemyRosterScene.Register(s);
    }
}

/// <summary>Choices given on the command line for development and tests: they stand in for the choices the
/// front end makes (mode, level, robot) and switch on the developer keys.</summary>
public sealed class LaunchOptions
{
    public int? Mode { get; init; }
    public int? Level { get; init; }
    public int? Robot { get; init; }
    public bool Dev { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Game seconds of play asked for on the command line (the Battle Zone bot plays this long).</summary>
    public float? Seconds { get; init; }
    /// <summary>The bot plays at a person's pace (<see cref="RoboShift.Game.autoplay.PersonPace"/>).</summary>
    public bool PersonPace { get; init; }
}
