using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>The civilians' voices: pedestrians reacting to the player call it to say one of eight male or
/// six female lines, chosen at random; lines may overlap.</summary>
public sealed class ExternalSoundManager : Behaviour
{
    public static ExternalSoundManager? instance;

    public AudioSource? SFXPlayer;
    public List<AudioClip> CivillianMaleClips = new();
    public List<AudioClip> CivillianFemaleClips = new();

    public override void Awake()
    {
        instance = this;
        SFXPlayer = GetComponent<AudioSource>();
    }

    public void PlayMaleCivillianSpeech() => Play(CivillianMaleClips, Random.Range(0, 8));

    public void PlayFemaleCivillianSpeech() => Play(CivillianFemaleClips, Random.Range(0, 6));

    private void Play(List<AudioClip> clips, int r)
    {
        if (SFXPlayer == null || r >= clips.Count) return;
        SFXPlayer.PlayOneShot(clips[r]);
    }
}
