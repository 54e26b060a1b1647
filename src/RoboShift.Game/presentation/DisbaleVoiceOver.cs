using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>A voice-over heard only in the story missions: in every other mode its audio source is switched off.</summary>
public sealed class DisbaleVoiceOver : Behaviour
{
    public override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && PlayChoices.ModeNumber(World) != Catalogue.StoryMissions) source.Enabled = false;
    }
}
