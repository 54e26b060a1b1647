using System.Collections;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;

namespace RoboShift.Game.presentation;

/// <summary>Restarts its object's ambiance sound every <see cref="wait"/> seconds for as long as it lives.</summary>
public sealed class AmbianceSoundHandler : Behaviour
{
    public float wait = 10f;

    public override void Start() => StartRoutine(Ambiance());

    private IEnumerator Ambiance()
    {
        var source = GetComponent<AudioSource>();
        while (true)
        {
            yield return new WaitForSeconds(wait);
            source?.Play();
        }
    }
}
