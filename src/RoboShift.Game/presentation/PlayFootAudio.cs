using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>One footstep, from a marked frame of a walk.</summary>
public sealed class PlayFootAudio : Behaviour
{
    public AudioClip? clip;
    public AudioSource? source;

    public void PlayFootsteoAudio()
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
