using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.presentation;

/// <summary>One step of a timed reveal: wait, show the object, play the clip.</summary>
public sealed class SequenceEntry
{
    public GameObject? _g;
    /// <summary>Real seconds to wait before showing <see cref="_g"/>.</summary>
    public float _time = 0.1f;
    public AudioClip? _audio;
}
