using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>The laser and blast sounds of a cut-scene shot: one laser half a second in, and a blast at
/// 0.25 s and every 2 s after (the same clip).</summary>
public sealed class CutsceneLaserShoot : Behaviour
{
    public AudioSource? source;
    public AudioClip? laserClip;
    public bool isLaser;

    public override void OnEnable()
    {
        Invoke(nameof(Laser), 0.5f);
        InvokeRepeating(nameof(Blast), 0.25f, 2f);
    }

    public override void OnDisable() => CancelInvoke();

    public void Laser()
    {
        if (isLaser) Blast();
    }

    public void Blast()
    {
        if (source != null && laserClip != null) source.PlayOneShot(laserClip);
    }
}
