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
        WaitForSeconds? pause = null;
        while (true)
        {
            // One wait object for as long as the pause stays the same: the loop runs for the whole level.
            if (pause == null || pause.Seconds != wait) pause = new WaitForSeconds(wait);
            yield return pause;
            source?.Play();
        }
    }
}
