/*
 * Answers touches on the robot screen with sound, animation and particles. Enabling the object
 * schedules a hint pointer, and each of the three touch handlers hides it. The robot handler and
 * the car handler also reset the pose of what they show through the live CharacterSelection, whose
 * GunCounter says which robot is on view.
 */
using RoboShift.Game.frontend;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Game.catalogue;
using RoboShift.Game.economy;

namespace RoboShift.Game.presentation;

/// <summary>The robot screen's touch show-off: the shown robot stomps with a random voice line (no line repeats
/// until all were heard) and a burst; the car and genie lines are bound in the scene.</summary>
public sealed class PlayAnimationOnCS : Behaviour
{
    public Animator?[] animators = new Animator?[5];
    public ParticleEffect? effect;
    public ParticleEffect? droneEffect;
    public AudioSource? source;
    public AudioSource? carSource;
    public AudioSource? droneSource;
    public AudioClip?[] clip = Array.Empty<AudioClip?>();
    public AudioClip? genieClip;
    public AudioClip? carClip;
    /// <summary>
    /// Holds the last robot index accepted by a handler, 0 to 4; 100 until then.
    /// </summary>
    public int no = 100;
    public GameObject? handPointer;
    public List<int> previous = new();
    public int index;
    public int prev = -1;

    public override void OnEnable() => Invoke(nameof(ShowHandPointer), 2f);

    public void ShowHandPointer() => handPointer?.SetActive(true);

    public void OnScreenTouch()
    {
        var screen = Live.Of(CharacterSelection.instance, World);
        screen?.ResetRobotPos();
        handPointer?.SetActive(false);

        int c = ShuffleBag.Draw(previous, clip.Length, prev, false, Random);
        if (c >= 0)
        {
            // An empty clip slot still counts as drawn: index and prev move on, but nothing is
            // heard.
            index = c;
            if (source != null && clip[c] != null) source.PlayOneShot(clip[c]);
            prev = c;
        }

        // Without a live selection screen r is -1, so the voice line plays but the stomp and burst
        // are skipped.
        int r = screen?.GunCounter ?? -1;
        if (r < 0 || r > 4) return;
        if (r < animators.Length) animators[r]?.SetTrigger(AnimatorParams.Stomp);
        no = r;
        // The burst trails the stomp trigger by half a second.
        Invoke(nameof(PlayEffect), 0.5f);
    }

    public void PlayEffect()
    {
        if (effect == null) return;
        effect.Play();
        effect.GetComponent<AudioSource>()?.Play();
    }

    public void PlayVO()
    {
        // Played before the robot check, so the line needs no valid selection; only the drone
        // effect does.
        if (droneSource != null && genieClip != null) droneSource.PlayOneShot(genieClip);
        handPointer?.SetActive(false);
        int r = Live.Of(CharacterSelection.instance, World)?.GunCounter ?? -1;
        if (r < 0 || r > 4) return;
        no = r;
        droneEffect?.Play();
    }

    public void PlayCarSound()
    {
        handPointer?.SetActive(false);
        Live.Of(CharacterSelection.instance, World)?.ResetCarPos();
        if (carSource != null && carClip != null) carSource.PlayOneShot(carClip);
    }
}
