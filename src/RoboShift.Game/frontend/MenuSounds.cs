using System.Collections.Immutable;
using RoboShift.Platform.Audio;

namespace RoboShift.Game.frontend;

/// <summary>The front end's sounds, made in code once and shared by every screen.</summary>
public static class MenuSounds
{
    public static readonly AudioClip Click = Synth.Click();
    public static readonly AudioClip Back = Synth.Click(0.7f);
    public static readonly AudioClip Next = Synth.Beep(1046.5f, 0.12f);
    public static readonly AudioClip Play = Synth.TransformWhine(true);
    public static readonly AudioClip ChaChing = Synth.Chime();
    public static readonly AudioClip Stomp = Synth.Explosion(11, 0.6f);
    public static readonly AudioClip Car = Synth.EngineLoop(70f, 1.2f);
    public static readonly AudioClip Genie = Synth.TransformWhine(false);

    /// <summary>The showroom robots' voice lines: short rising and falling chirps.</summary>
    public static readonly ImmutableArray<AudioClip> RobotLines =
    [
        Synth.Beep(660f, 0.18f), Synth.Beep(523.25f, 0.22f), Synth.Beep(784f, 0.16f), Synth.Beep(440f, 0.26f),
    ];
}
