using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>The instruction typing clicks are silent in the story missions and heard in every other mode.</summary>
public sealed class DisableTyperEffect : Behaviour
{
    public override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = PlayChoices.ModeNumber(World) != Catalogue.StoryMissions;
    }
}
