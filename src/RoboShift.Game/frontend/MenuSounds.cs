using System.Collections.Immutable;
using RoboShift.Platform.Audio;
using RoboShift.Game.presentation;

namespace RoboShift.Game.frontend;

/// <summary>The front end's sounds, made in code once and shared by every screen.</summary>
public static class MenuSounds
{
    public static readonly AudioClip Click = SoundRecipes.Click();
    public static readonly AudioClip Back = SoundRecipes.Click(0.7f);
    public static readonly AudioClip Next = SoundRecipes.Beep(1046.5f, 0.12f);
    public static readonly AudioClip Play = SoundRecipes.TransformWhine(true);
    public static readonly AudioClip ChaChing = SoundRecipes.Chime();
    public static readonly AudioClip Stomp = SoundRecipes.Explosion(11, 0.6f);
    public static readonly AudioClip Car = SoundRecipes.EngineLoop(70f, 1.2f);
    public static readonly AudioClip Genie = SoundRecipes.TransformWhine(false);

    /// <summary>The showroom robots' voice lines: short rising and falling chirps.</summary>
    public static readonly ImmutableArray<AudioClip> RobotLines =
    [
        SoundRecipes.Beep(660f, 0.18f), SoundRecipes.Beep(523.25f, 0.22f), SoundRecipes.Beep(784f, 0.16f), SoundRecipes.Beep(440f, 0.26f),
    ];
}
