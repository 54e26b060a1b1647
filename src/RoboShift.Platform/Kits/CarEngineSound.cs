using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>The car kit's engine note: a looping clip whose pitch climbs with the car's speed (with a lift
/// while the throttle is held) and whose level drops to a murmur when the engine is killed.</summary>
public sealed class CarEngineSound : Behaviour
{
    public CarController? Car;
    public AudioSource? Source;
    public float IdlePitch = 0.7f;
    public float TopPitch = 2.1f;
    public float Volume = 0.45f;

    public override void Awake()
    {
        Car ??= GetComponentInParent<CarController>();
        Source ??= GetComponent<AudioSource>();
    }

    public override void OnEnable()
    {
        if (Source == null) return;
        Source.Loop = true;
        if (!Source.IsPlaying) Source.Play();
    }

    public override void Update()
    {
        if (Source == null || Car == null) return;
        float s = Car.SpeedFraction;
        float revs = s + (Car.EngineOn ? Car.Throttle * 0.15f : 0f);
        Source.Pitch = Car.EngineOn ? Mathx.Lerp(IdlePitch, TopPitch, revs) : IdlePitch * 0.6f;
        Source.Volume = Car.EngineOn ? Volume : Volume * 0.2f;
    }

}
