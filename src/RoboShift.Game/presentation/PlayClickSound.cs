using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Plays a click once, for buttons that only open panels.</summary>
public sealed class PlayClickSound : Behaviour
{
    public AudioClip? clickSound;
    public AudioSource? source;

    public void PlaySound()
    {
        if (source != null && clickSound != null) source.PlayOneShot(clickSound);
    }
}
