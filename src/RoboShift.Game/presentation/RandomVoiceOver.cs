using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>Each time its object is shown, plays one of its lines, drawn at random (repeats allowed).</summary>
public sealed class RandomVoiceOver : Behaviour
{
    public List<AudioClip> voiceOvers = new();

    public override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || voiceOvers.Count == 0) return;
        source.PlayOneShot(voiceOvers[Random.Range(0, voiceOvers.Count)]);
    }
}
