namespace RoboShift.Game.catalogue;

/// <summary>The scenes and their build order. The first two are reached by build index (the consent
/// scene loads index 1); the other five by name.</summary>
public static class SceneNames
{
    public const string Consent = "Consent";
    public const string Loading = "Loading";
    public const string Menu = "Menu";
    public const string CharacterSelection = "Character Selection";
    public const string ModeSelection = "Mode Selection";
    public const string LevelSelection = "Level Selection";
    public const string GamePlay = "GamePlay";

    /// <summary>Build index of the start-up loader, the scene the consent scene moves on to.</summary>
    public const int LoadingBuildIndex = 1;

    /// <summary>The build list in order: index i of this list is build index i.</summary>
    public static readonly IReadOnlyList<string> BuildOrder =
        [Consent, Loading, Menu, CharacterSelection, ModeSelection, LevelSelection, GamePlay];
}
