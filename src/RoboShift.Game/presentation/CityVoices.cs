/*
 * Synthesises sound clips in memory instead of loading them. Each public property reads a Lazy
 * field, so the first access pays for the synthesis and later ones return the same clips; reading
 * one voice builds that whole set. The voices go through Lines, which calls Line once per clip
 * with consecutive seeds, while Horn and Traffic build theirs directly. Fixed seeds drive the
 * random choices, so a voice keeps its character between runs.
 */
using RoboShift.Platform.Audio;

namespace RoboShift.Game.presentation;

/// <summary>The city's voices and street sounds, made once in code: eight male and six female exclamations
/// (a few babbled syllables each, rising, falling or shouted), a car horn and the distant traffic.</summary>
public static class CityVoices
{
    private static readonly Lazy<AudioClip[]> male = new(() => Lines("Man", 118f, 8, 100));
    private static readonly Lazy<AudioClip[]> female = new(() => Lines("Woman", 215f, 6, 200));
    private static readonly Lazy<AudioClip> horn = new(Horn);
    private static readonly Lazy<AudioClip> traffic = new(Traffic);

    public static IReadOnlyList<AudioClip> Male => male.Value;
    public static IReadOnlyList<AudioClip> Female => female.Value;
    public static AudioClip CarHorn => horn.Value;
    public static AudioClip CityTraffic => traffic.Value;

    private static AudioClip[] Lines(string who, float pitch, int count, int seed)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++) clips[i] = Line($"{who} {i + 1}", pitch, seed + i);
        return clips;
    }

    /// <summary>One exclamation: syllables of a buzzing voice through a vowel-like filter, each with its own
    /// pitch glide, loud and quick when shouted.</summary>
    private static AudioClip Line(string name, float pitch, int seed)
    {
        // All variation comes from this one seeded sequence, so adding, removing or reordering a
        // draw changes everything drawn after it.
        var rng = new Random(seed);
        // Next(4) yields 0 to 3, giving 2 to 5 syllables.
        int syllables = 2 + rng.Next(4);
        bool shout = rng.Next(3) == 0;
        float syllable = shout ? 0.16f : 0.2f;
        var buf = Synth.Buffer(syllables * (syllable + 0.05f) + 0.15f);
        int at = 0;
        for (int s = 0; s < syllables; s++)
        {
            int len = (int)((syllable + (float)rng.NextDouble() * 0.08f) * Synth.SampleRate);
            var part = new float[len];
            float p0 = pitch * (0.9f + (float)rng.NextDouble() * 0.3f) * (shout ? 1.3f : 1f);
            // Only the last syllable gets a marked glide, up to 1.35 or down to 0.7 times its
            // start: from 120 Hz it ends at 162 or 84 Hz. Earlier ones drift within about 10
            // percent.
            float p1 = p0 * (s == syllables - 1 ? (rng.Next(2) == 0 ? 1.35f : 0.7f) : 0.9f + (float)rng.NextDouble() * 0.2f);
            Synth.Tone(part, Synth.Wave.Saw, p0, p1, 0.6f, vibratoHz: 5.5f, vibratoDepth: 0.02f);
            Synth.Tone(part, Synth.Wave.Sine, p0 * 2f, p1 * 2f, 0.25f);
            // With s below 5, multiplying by 31 keeps noise seeds distinct across neighbouring
            // lines: seed 100 uses 3100 to 3104, seed 101 starts at 3131.
            Synth.Noise(part, 0.04f, seed * 31 + s);
            float vowel = 600f + (float)rng.NextDouble() * 1400f;
            Synth.LowPass(part, vowel, vowel * (0.6f + (float)rng.NextDouble() * 0.8f));
            Synth.Envelope(part, 0.02f, 0.05f, 0.8f, 0.06f);
            Synth.Mix(buf, part, shout ? 1f : 0.8f, at);
            at += len + (int)(0.03f * Synth.SampleRate);
        }
        return Synth.Finish(name, buf);
    }

    private static AudioClip Horn()
    {
        var buf = Synth.Buffer(0.45f);
        Synth.Tone(buf, Synth.Wave.Square, 392f, 392f, 0.4f);
        Synth.Tone(buf, Synth.Wave.Square, 494f, 494f, 0.35f);
        Synth.LowPass(buf, 2200f, 1800f);
        Synth.Envelope(buf, 0.01f, 0.05f, 0.85f, 0.08f);
        return Synth.Finish("Car Horn", buf);
    }

    /// <summary>Far-off traffic: a low rumble with a car passing by.</summary>
    private static AudioClip Traffic()
    {
        var buf = Synth.Buffer(3.5f);
        Synth.Noise(buf, 0.5f, 77);
        Synth.LowPass(buf, 180f, 260f);
        var pass = Synth.Buffer(2.2f);
        Synth.Tone(pass, Synth.Wave.Saw, 70f, 52f, 0.25f);
        Synth.Noise(pass, 0.2f, 78);
        Synth.LowPass(pass, 600f, 300f);
        Synth.Envelope(pass, 0.9f, 0.3f, 0.6f, 0.9f);
        // The 2.2 s pass starts at 0.6 s and ends at 2.8 s, leaving only rumble at both ends of
        // the 3.5 s clip.
        Synth.Mix(buf, pass, 0.8f, (int)(0.6f * Synth.SampleRate));
        return Synth.Finish("City Traffic", buf);
    }
}
