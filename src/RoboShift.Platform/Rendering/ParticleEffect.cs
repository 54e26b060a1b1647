using RoboShift.Platform.Core;

namespace RoboShift.Platform.Rendering;

/// <summary>The looks an effect can have. <see cref="Explosion"/> is a fireball with smoke and flying debris
/// (big bursts are drawn with one too); <see cref="FlameJet"/> is a flame-thrower's cone along the effect's
/// forward; <see cref="Tracer"/> a streak behind a fast shot.</summary>
public enum ParticleKind { Burst, Trail, Flame, Smoke, Sparks, MuzzleFlash, Dust, Confetti, Explosion, FlameJet, Tracer, SmokeTrail }

/// <summary>A particle effect at its object: play, stop, colour. The look is chosen by <see cref="Kind"/>;
/// the particles themselves are simulated and drawn by the renderer, so headless runs cost nothing.</summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticleKind Kind { get; set; } = ParticleKind.Burst;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Overall size factor of the effect.</summary>
    public float Size { get; set; } = 1f;
    /// <summary>How fast the object flies along its forward, in units a second: a smoke trail is laid out behind it
    /// at this speed, so it stays where the object passed.</summary>
    public float TravelSpeed { get; set; }

    /// <summary>Game time when play last started, or NaN when stopped; the renderer reads this.</summary>
    public double StartedAt { get; private set; } = double.NaN;
    public int PlayCount { get; private set; }

    public bool IsPlaying => !double.IsNaN(StartedAt) && GameObject.ActiveInHierarchy &&
                             (Loop || Time.TimeAsDouble - StartedAt < Duration);

    public override void OnEnable() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        StartedAt = Time.TimeAsDouble;
        PlayCount++;
        // A big blast leaves a scorch mark on the ground below it.
        if ((Kind == ParticleKind.Explosion || (Kind == ParticleKind.Burst && Size >= ParticleSim.ExplosionSize)) && World.GetService<ScorchMarks>() is { } marks)
            marks.Mark(World, Transform.Position, Size, StartedAt);
    }
    public void Stop() { StartedAt = double.NaN; }

    internal override void ResetForReuse() { StartedAt = double.NaN; PlayCount = 0; }
}
