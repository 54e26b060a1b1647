/*
 * Builds the menu sounds in code and keeps them in static fields, so the screens play the same
 * clips instead of making their own. The short effects are made when the class is initialised,
 * while the longer music loop waits until Music is first read.
 */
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

    private static readonly Lazy<AudioClip> theme = new(Theme);
    /// <summary>The front end's music: a slow arpeggio over a bass pulse, looped.</summary>
    public static AudioClip Music => theme.Value;

    private static AudioClip Theme()
    {
        // 96 beats a minute give 0.625 s a beat. Each note takes half a beat, 0.3125 s, so the 16
        // notes make a loop of 5 s.
        const float beat = 60f / 96f;
        int[] notes = { -9, -5, -2, 3, -7, -3, 0, 5, -10, -5, -1, 2, -8, -5, 0, 4 };
        var buf = Synth.Buffer(beat * 0.5f * notes.Length);
        // The cast drops any fraction of a sample, so notes start at whole multiples of one step
        // and do not run past the buffer.
        int step = (int)(beat * 0.5f * Synth.SampleRate);
        for (int n = 0; n < notes.Length; n++)
        {
            var note = Synth.Buffer(beat * 0.5f);
            Synth.Tone(note, Synth.Wave.Triangle, Synth.Note(notes[n]), Synth.Note(notes[n]), 0.12f);
            Synth.Decay(note, beat * 0.6f);
            Synth.Mix(buf, note, 1f, n * step);
            // A bass note falls on every fourth note, 1.25 s apart, and lasts 1.6 beats, or 1 s.
            // The last one starts at about 3.75 s and ends near 4.75 s, inside the 5 s loop.
            if (n % 4 == 0)
            {
                var bass = Synth.Buffer(beat * 1.6f);
                Synth.Tone(bass, Synth.Wave.Sine, Synth.Note(notes[n] - 24), Synth.Note(notes[n] - 24), 0.16f);
                Synth.Decay(bass, beat * 1.4f);
                Synth.Mix(buf, bass, 1f, n * step);
            }
        }
        return Synth.Finish("menu music", buf, loop: true);
    }

    /// <summary>The showroom robots' voice lines: short rising and falling chirps.</summary>
    public static readonly ImmutableArray<AudioClip> RobotLines =
    [
        SoundRecipes.Beep(660f, 0.18f), SoundRecipes.Beep(523.25f, 0.22f), SoundRecipes.Beep(784f, 0.16f), SoundRecipes.Beep(440f, 0.26f),
    ];
}
