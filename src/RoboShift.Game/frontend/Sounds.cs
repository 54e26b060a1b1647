using RoboShift.Platform.Audio;

namespace RoboShift.Game.frontend;

/// <summary>One-shot button sounds; a missing source or clip plays nothing.</summary>
public static class Sounds
{
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null && source.IsActiveAndEnabled) source.PlayOneShot(clip);
    }
}
