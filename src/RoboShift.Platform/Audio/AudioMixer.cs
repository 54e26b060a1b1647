using RoboShift.Platform.Core;

namespace RoboShift.Platform.Audio;

/// <summary>Which volume control a sound answers to.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The player's volume controls: a master volume over a music and an effects volume, each 0–1. Every audio
/// source multiplies its own volume by its channel's gain when it starts a sound; <see cref="Set"/> also
/// retunes the sounds already playing, so a slider is heard at once. One per world, as a service (a world
/// without one plays at full volume).
/// </summary>
public sealed class AudioMixer
{
    public float Master { get; private set; } = 1f;
    public float Music { get; private set; } = 1f;
    public float Effects { get; private set; } = 1f;

    public float Gain(AudioChannel channel) => Master * (channel == AudioChannel.Music ? Music : Effects);

    public void Set(World world, float master, float music, float effects)
    {
        Master = Math.Clamp(master, 0f, 1f);
        Music = Math.Clamp(music, 0f, 1f);
        Effects = Math.Clamp(effects, 0f, 1f);
        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
            foreach (var c in objects[i].Components)
                if (c is AudioSource s) s.RefreshVolume();
    }
}
