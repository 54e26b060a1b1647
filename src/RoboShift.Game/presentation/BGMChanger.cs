using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>The Mech Combat music: when created in mode 5 the music source's clip becomes <see cref="newClip"/>;
/// in every other mode the scene's clip stays.</summary>
public sealed class BGMChanger : Behaviour
{
    public AudioSource? source;
    public AudioClip? newClip;

    public override void Awake()
    {
        if (PlayChoices.PlayMode(World) != Catalogue.MechCombat || source == null || newClip == null) return;
        bool playing = source.IsPlaying;
        source.Clip = newClip;
        if (playing) source.Play();
    }
}
