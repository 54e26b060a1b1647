using RoboShift.Game.combat;
using RoboShift.Platform.Audio;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The play scene's sounds, made in code once: interface clicks, the coin tick, the bomb beep, the
/// explosion and four short music loops (calm, fight, win, lose).</summary>
public static class PlaySounds
{
    private const int Rate = 22050;

    public static readonly AudioClip Click = Tone("click", 0.06f, 880f, 0.5f, decay: 40f);
    public static readonly AudioClip Next = CombatSounds.Sweep("next", 0.25f, 520f, 1040f, 0.45f);
    public static readonly AudioClip Pause = CombatSounds.Sweep("pause", 0.2f, 700f, 350f, 0.4f);
    public static readonly AudioClip Play = Chord("play", 0.35f, new[] { 523.25f, 659.25f, 783.99f }, 0.35f);
    public static readonly AudioClip CoinTick = Tone("coin tick", 0.05f, 1568f, 0.35f, decay: 60f);
    public static readonly AudioClip Beep = Tone("bomb beep", 0.5f, 1200f, 0.4f, decay: 6f, gate: 0.15f);
    public static readonly AudioClip Boom = Noise("explosion", 1.2f, 0.7f);
    /// <summary>The tick of a shot landing on an enemy: short, high and dry so it reads through gunfire.</summary>
    public static readonly AudioClip HitTick = CombatSounds.Sweep("hit tick", 0.05f, 2400f, 1500f, 0.35f);
    /// <summary>A shot glancing off a wall.</summary>
    public static readonly AudioClip Ricochet = CombatSounds.Sweep("ricochet", 0.16f, 3200f, 900f, 0.18f);

    private static readonly Lazy<AudioClip> calm = new(() => Loop("calm music", 90, new[] { 0, 4, 7, 4, 2, 5, 9, 5 }, 220f, 0.16f));
    private static readonly Lazy<AudioClip> fight = new(() => Loop("fight music", 150, new[] { 0, 0, 3, 0, 5, 3, 7, 6 }, 110f, 0.2f));
    private static readonly Lazy<AudioClip> win = new(() => Loop("win music", 120, new[] { 0, 4, 7, 12, 7, 12, 16, 19 }, 261.63f, 0.18f));
    private static readonly Lazy<AudioClip> lose = new(() => Loop("lose music", 70, new[] { 7, 6, 5, 3, 2, 0, -2, -5 }, 196f, 0.16f));

    private static readonly Lazy<AudioClip> mech = new(() => Loop("mech music", 110, new[] { 0, 0, 7, 5, 0, 0, 10, 7 }, 82.41f, 0.22f));
    private static readonly Lazy<AudioClip> sky = new(() => Loop("sky music", 128, new[] { 0, 7, 12, 7, 4, 9, 16, 9 }, 293.66f, 0.14f));
    private static readonly Lazy<AudioClip> march = new(() => Loop("march music", 116, new[] { 0, 0, 5, 7, 0, 0, 3, 2 }, 146.83f, 0.18f));
    private static readonly Lazy<AudioClip> tense = new(() => Loop("tense music", 132, new[] { 0, 1, 0, 6, 0, 1, 7, 6 }, 174.61f, 0.16f));

    public static AudioClip Calm => calm.Value;
    /// <summary>Mech Combat's own music (the music changer swaps it in).</summary>
    public static AudioClip Mech => mech.Value;

    /// <summary>The calm music of a mode: the story and Battle Zone theme, the sky theme of Air Battle, the march
    /// of War Zone, the ticking theme of Bomb Defusal.</summary>
    public static AudioClip CalmFor(int mode) => mode switch
    {
        RoboShift.Game.catalogue.Catalogue.AirBattle => sky.Value,
        RoboShift.Game.catalogue.Catalogue.WarZone => march.Value,
        RoboShift.Game.catalogue.Catalogue.BombDefusal => tense.Value,
        _ => calm.Value,
    };
    public static AudioClip Fight => fight.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Lose => lose.Value;

    /// <summary>
    /// A larger decay fades the sine faster; gate is the fraction of the clip that sounds, and 1
    /// leaves it uncut.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float hz, float volume, float decay, float gate = 1f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-decay * t) * (t < seconds * gate ? 1f : 0f);
            s[i] = MathF.Sin(MathF.Tau * hz * t) * env * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Chord(string name, float seconds, float[] notes, float volume)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, v = 0f;
            foreach (float n in notes) v += MathF.Sin(MathF.Tau * n * t);
            // Dividing by the note count keeps the sum within volume however many notes are given;
            // an empty array would give 0/0, NaN.
            s[i] = v / notes.Length * MathF.Exp(-6f * t) * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Noise(string name, float seconds, float volume)
    {
        // The fixed seed yields the same samples on each run.
        var rnd = new System.Random(3);
        var s = new float[(int)(seconds * Rate)];
        // Carries over between samples: each step moves it 8% of the way to a new random value in
        // -1..1, which smooths out the high frequencies.
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            low += ((float)rnd.NextDouble() * 2f - 1f - low) * 0.08f; // a rumble, not a hiss
            s[i] = low * 3f * MathF.Exp(-3.5f * t) * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Eight notes (semitones above <paramref name="root"/>) over a steady bass, looped.</summary>
    private static AudioClip Loop(string name, int bpm, int[] steps, float root, float volume)
    {
        float beat = 60f / bpm;
        // Whole samples per note, so notes fill the array exactly: at 150 bpm, 0.4 s * 22050 =
        // 8820, or 70560 for eight notes.
        int perNote = (int)(beat * Rate);
        var s = new float[perNote * steps.Length];
        for (int n = 0; n < steps.Length; n++)
        {
            // Twelve steps double the frequency and negative ones go below the root: -5 on 196 Hz
            // gives about 147 Hz.
            float hz = root * MathF.Pow(2f, steps[n] / 12f), bass = root * 0.5f;
            for (int i = 0; i < perNote; i++)
            {
                float t = i / (float)Rate;
                // Rises from zero over the first 12.5 ms, so the lead's restart at each note does
                // not begin abruptly.
                float env = MathF.Min(1f, t * 80f) * MathF.Exp(-2.5f * t);
                float lead = MathF.Sin(MathF.Tau * hz * t) * 0.6f + MathF.Sin(MathF.Tau * hz * 2f * t) * 0.15f;
                // Phase runs on from the start of the clip, not the note, so the bass continues
                // unbroken across note boundaries.
                float low = MathF.Sin(MathF.Tau * bass * (n * perNote + i) / Rate) * 0.35f;
                s[n * perNote + i] = (lead * env + low) * volume;
            }
        }
        return new AudioClip(name, s, Rate);
    }
}
