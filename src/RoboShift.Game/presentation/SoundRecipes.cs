using RoboShift.Platform.Audio;
using static RoboShift.Platform.Audio.Synth;

namespace RoboShift.Game.presentation;

/// <summary>
/// The game's sounds, made from the synthesiser's building blocks: clicks, gunfire, rockets, explosions,
/// engines, the transformation whine, beeps, footsteps, the chime and simple music loops. Every clip is mono
/// at <see cref="Synth.SampleRate"/>, peaks at <see cref="Synth.Headroom"/>, and one-shot clips start and end
/// at silence so they never click. Loops are a whole number of cycles long and join end to start without a
/// jump. The same arguments always give the same clip.
/// </summary>
public static class SoundRecipes
{
    /// <summary>An interface click: a short, soft tick.</summary>
    public static AudioClip Click(float pitch = 1f)
    {
        var b = Buffer(0.045f);
        Tone(b, Wave.Sine, 1800f * pitch, 1200f * pitch, 0.8f);
        Noise(b, 0.15f, 7);
        Decay(b, 0.008f);
        LowPass(b, 6000f, 3000f);
        return Finish("click", b);
    }

    /// <summary>A beep (countdowns, alerts, confirmations).</summary>
    public static AudioClip Beep(float frequency = 880f, float seconds = 0.14f)
    {
        var b = Buffer(seconds);
        Tone(b, Wave.Sine, frequency, frequency, 0.7f);
        Tone(b, Wave.Triangle, frequency * 2f, frequency * 2f, 0.12f);
        Envelope(b, 0.005f, 0.04f, 0.7f, seconds * 0.4f);
        return Finish("beep", b);
    }

    /// <summary>A blaster or gun shot: a bright crack over a low thump.</summary>
    public static AudioClip Gunshot(int seed = 1)
    {
        var b = Buffer(0.22f);
        Noise(b, 0.9f, seed);
        Decay(b, 0.035f);
        LowPass(b, 5000f, 900f);
        var thump = Buffer(0.22f);
        Tone(thump, Wave.Sine, 170f, 55f, 0.9f);
        Decay(thump, 0.05f);
        Mix(b, thump);
        var zap = Buffer(0.08f);
        Tone(zap, Wave.Square, 1400f, 300f, 0.18f);
        Decay(zap, 0.02f);
        Mix(b, zap);
        return Finish("gunshot", b);
    }

    /// <summary>A rocket launch: a rising, rushing whoosh.</summary>
    public static AudioClip Rocket(int seed = 2)
    {
        var b = Buffer(0.9f);
        Noise(b, 0.8f, seed);
        LowPass(b, 400f, 2600f);
        HighPass(b, 120f);
        Envelope(b, 0.06f, 0.2f, 0.75f, 0.45f);
        var hiss = Buffer(0.9f);
        Tone(hiss, Wave.Saw, 90f, 220f, 0.25f);
        LowPass(hiss, 600f, 1200f);
        Envelope(hiss, 0.05f, 0.3f, 0.6f, 0.4f);
        Mix(b, hiss);
        return Finish("rocket", b);
    }

    /// <summary>An explosion: a crack, a rolling boom and a long low tail.</summary>
    public static AudioClip Explosion(int seed = 3, float seconds = 1.4f)
    {
        var b = Buffer(seconds);
        Noise(b, 1f, seed);
        Decay(b, seconds * 0.3f);
        LowPass(b, 2400f, 180f);
        var boom = Buffer(seconds);
        Tone(boom, Wave.Sine, 90f, 32f, 1f);
        Decay(boom, seconds * 0.28f);
        Mix(b, boom, 0.9f);
        return Finish("explosion", b);
    }

    /// <summary>A flame-thrower's burst: a rushing roar that swells and dies away, with a crackle over it.</summary>
    public static AudioClip FlameRoar(int seed = 8)
    {
        var b = Buffer(0.9f);
        Noise(b, 0.9f, seed);
        LowPass(b, 700f, 1500f);
        Envelope(b, 0.05f, 0.15f, 0.8f, 0.35f);
        var crackle = Buffer(0.9f);
        Noise(crackle, 0.35f, seed + 1);
        HighPass(crackle, 2500f);
        Envelope(crackle, 0.02f, 0.3f, 0.5f, 0.3f);
        Mix(b, crackle, 0.6f);
        return Finish("flame", b);
    }

    /// <summary>A heavy limb swung through the air: a short filtered whoosh rising in pitch.</summary>
    public static AudioClip Swing(int seed = 12)
    {
        var b = Buffer(0.28f);
        Noise(b, 0.8f, seed);
        LowPass(b, 500f, 3000f);
        Envelope(b, 0.04f, 0.06f, 0.6f, 0.14f);
        return Finish("swing", b);
    }

    /// <summary>A looping engine hum; <paramref name="baseHz"/> sets the revs (cars low, drones high).</summary>
    public static AudioClip EngineLoop(float baseHz = 55f, float seconds = 1f)
    {
        // A whole (even) number of cycles of every part, so the loop joins cleanly; it is made twice over and
        // the second pass kept, so the filter has settled by the loop's start.
        float cycles = MathF.Max(2f, 2f * MathF.Round(baseHz * seconds * 0.5f));
        float f = cycles / seconds;
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var twice = new float[n * 2];
        Tone(twice, Wave.Saw, f, f, 0.6f);
        Tone(twice, Wave.Square, f * 0.5f, f * 0.5f, 0.35f);
        Tone(twice, Wave.Sine, f * 2f, f * 2f, 0.2f);
        // The firing rhythm: a gentle throb at a whole number of beats per loop.
        float beats = MathF.Max(1f, MathF.Round(seconds * 12f));
        for (int i = 0; i < twice.Length; i++) twice[i] *= 0.75f + 0.25f * MathF.Sin(MathF.Tau * beats * i / n);
        LowPass(twice, 700f, 700f);
        var joined = new float[n];
        Array.Copy(twice, n, joined, 0, n);
        return Finish("engine", joined, loop: true);
    }

    /// <summary>The transformation: a servo whine sweeping up with a mechanical ratchet, ending in a clunk.</summary>
    public static AudioClip TransformWhine(bool up = true)
    {
        var b = Buffer(0.95f);
        float f0 = up ? 260f : 1300f, f1 = up ? 1300f : 260f;
        Tone(b, Wave.Saw, f0, f1, 0.35f, 0, -1, 7f, 0.03f);
        Tone(b, Wave.Sine, f0 * 1.5f, f1 * 1.5f, 0.3f);
        LowPass(b, 1800f, 3200f);
        for (int i = 0; i < b.Length; i++)
        {
            // A ratchet: 18 quick ticks of level.
            float p = i * 18f / b.Length;
            b[i] *= 0.7f + 0.3f * (p - MathF.Floor(p) < 0.5f ? 1f : 0.4f);
        }
        Envelope(b, 0.04f, 0.1f, 0.85f, 0.12f);
        var clunk = Buffer(0.15f);
        Tone(clunk, Wave.Sine, 140f, 70f, 0.9f);
        Noise(clunk, 0.3f, 11);
        Decay(clunk, 0.03f);
        Mix(b, clunk, 0.8f, b.Length - clunk.Length);
        return Finish(up ? "transform" : "transform back", b);
    }

    /// <summary>A footstep: a short muffled thud; different seeds give slightly different steps.</summary>
    public static AudioClip Footstep(int seed = 4, bool metal = true)
    {
        var b = Buffer(0.12f);
        Noise(b, 0.7f, seed);
        Decay(b, 0.02f);
        LowPass(b, metal ? 2200f : 1200f, 400f);
        var thud = Buffer(0.12f);
        Tone(thud, Wave.Sine, 110f + Math.Abs(seed % 5) * 6f, 60f, 0.8f);
        Decay(thud, 0.03f);
        Mix(b, thud);
        if (metal)
        {
            var clank = Buffer(0.06f);
            Tone(clank, Wave.Triangle, 1900f + Math.Abs(seed % 3) * 90f, 1700f, 0.12f);
            Decay(clank, 0.012f);
            Mix(b, clank);
        }
        return Finish("footstep", b);
    }

    /// <summary>A bright pick-up chime (coins, rewards): two rising notes.</summary>
    public static AudioClip Chime()
    {
        var b = Buffer(0.35f);
        int half = b.Length / 3;
        Tone(b, Wave.Sine, Note(3), Note(3), 0.6f, 0, b.Length);
        Tone(b, Wave.Sine, Note(10), Note(10), 0.6f, half, b.Length - half);
        Tone(b, Wave.Triangle, Note(15), Note(15), 0.15f, half, b.Length - half);
        Decay(b, 0.16f);
        return Finish("chime", b);
    }

    /// <summary>A simple music loop: bass, soft chords and an arpeggio over four bars of a warm progression.
    /// <paramref name="mood"/> 0 is the bright menu tune, 1 the driving play tune.</summary>
    public static AudioClip MusicLoop(int mood = 0, float bpm = 110f)
    {
        // Chords as semitones from A4 for the root: I–V–vi–IV in C (bright) or i–VI–III–VII in A minor (driving).
        int[][] progressions =
        {
            new[] { -9, -2, 0, -4 },   // C G Am F
            new[] { 0, -4, 3, -2 },    // Am F C G
        };
        int[] roots = progressions[Math.Clamp(mood, 0, 1)];
        bool minorFirst = mood == 1;
        float beat = 60f / Math.Clamp(bpm, 60f, 180f);
        int bars = 4, beatsPerBar = 4;
        int beatLen = (int)(beat * SampleRate);
        var b = new float[beatLen * beatsPerBar * bars];
        for (int bar = 0; bar < bars; bar++)
        {
            int root = roots[bar];
            bool minor = minorFirst ? bar == 0 : bar == 2;
            int third = minor ? 3 : 4;
            int barStart = bar * beatsPerBar * beatLen;
            // Pad chord.
            var pad = new float[beatLen * beatsPerBar];
            foreach (int iv in new[] { 0, third, 7 }) Tone(pad, Wave.Triangle, Note(root + iv), Note(root + iv), 0.09f);
            Envelope(pad, 0.08f, 0.2f, 0.8f, 0.15f);
            Mix(b, pad, 1f, barStart);
            for (int k = 0; k < beatsPerBar; k++)
            {
                // Bass on every beat, an octave and a fifth below.
                var bass = new float[beatLen];
                float bf = Note(root - 24 + (k % 2 == 1 ? 7 : 0));
                Tone(bass, Wave.Sine, bf, bf, 0.5f);
                Tone(bass, Wave.Saw, bf, bf, 0.08f);
                Envelope(bass, 0.005f, 0.15f, 0.5f, 0.05f);
                Mix(b, bass, 1f, barStart + k * beatLen);
                // Arpeggio in eighths.
                for (int e = 0; e < 2; e++)
                {
                    var arp = new float[beatLen / 2];
                    int[] steps = { 0, third, 7, 12 };
                    float af = Note(root + 12 + steps[(k * 2 + e) % 4]);
                    Tone(arp, Wave.Sine, af, af, 0.18f);
                    Decay(arp, 0.12f);
                    Envelope(arp, 0.004f, 0f, 1f, 0.02f);
                    Mix(b, arp, 1f, barStart + k * beatLen + e * (beatLen / 2));
                }
                // A soft hat on the off-beat for the driving tune.
                if (mood == 1)
                {
                    var hat = new float[beatLen / 4];
                    Noise(hat, 0.12f, bar * 16 + k);
                    HighPass(hat, 5000f);
                    Decay(hat, 0.02f);
                    Mix(b, hat, 1f, barStart + k * beatLen + beatLen / 2);
                }
            }
        }
        return Finish(mood == 0 ? "menu music" : "play music", b, loop: true);
    }
}
