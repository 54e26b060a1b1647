using System.Collections;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;

namespace RoboShift.Game.presentation;

/// <summary>A timed reveal: each enable hides every entry's object, then shows them one after another in real
/// time (a paused game does not stop it), each with its clip.</summary>
public sealed class SequenceActivator : Behaviour
{
    public SequenceEntry[] _sequence = Array.Empty<SequenceEntry>();
    public AudioSource? _ac;

    public override void OnEnable()
    {
        _ac = GetComponent<AudioSource>();
        foreach (var e in _sequence) e?._g?.SetActive(false);
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        foreach (var e in _sequence)
        {
            if (e == null) continue;
            yield return new WaitForSecondsRealtime(e._time);
            e._g?.SetActive(true);
            if (e._audio != null && _ac != null) _ac.PlayOneShot(e._audio);
        }
    }
}
