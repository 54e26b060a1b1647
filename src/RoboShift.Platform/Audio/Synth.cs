namespace RoboShift.Platform.Audio;

/// <summary>
/// Makes sounds in code: oscillators, seeded noise, envelopes, filters and a gentle limiter. Every finished
/// clip (<see cref="Finish"/>) is mono at <see cref="SampleRate"/> and peaks at <see cref="Headroom"/>. The
/// game's own recipes (clicks, gunfire, engines, music…) are in the game, built from these blocks.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;
    /// <summary>Peak level of every finished clip: loud enough, never at full scale.</summary>
    public const float Headroom = 0.85f;

    // ---- building blocks ----

    public enum Wave { Sine, Triangle, Saw, Square }

    /// <summary>An empty buffer of that many seconds.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Adds an oscillator whose frequency glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    public static void Tone(float[] buf, Wave wave, float f0, float f1, float gain, int start = 0, int length = -1, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        if (length < 0) length = buf.Length - start;
        double phase = 0;
        for (int i = 0; i < length && start + i < buf.Length; i++)
        {
            float t = length > 1 ? i / (float)(length - 1) : 0f;
            double f = f0 * Math.Pow(f1 / f0, t);
            if (vibratoDepth > 0f) f *= 1.0 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / SampleRate);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            buf[start + i] += gain * Shape(wave, (float)phase);
        }
    }

    private static float Shape(Wave wave, float p) => wave switch
    {
        Wave.Sine => MathF.Sin(p * MathF.Tau),
        Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        // Softened edges keep saw and square from buzzing harshly.
        Wave.Saw => MathF.Tanh(2.2f * (2f * p - 1f)) / MathF.Tanh(2.2f),
        _ => MathF.Tanh(4f * MathF.Sin(p * MathF.Tau)) / MathF.Tanh(4f),
    };

    /// <summary>Adds white noise from a seeded source.</summary>
    public static void Noise(float[] buf, float gain, int seed, int start = 0, int length = -1)
    {
        if (length < 0) length = buf.Length - start;
        uint s = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < length && start + i < buf.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            buf[start + i] += gain * ((s & 0xFFFF) / 32767.5f - 1f);
        }
    }

    /// <summary>Shapes a stretch by attack, decay to a sustain level, and release at its end (seconds).</summary>
    public static void Envelope(float[] buf, float attack, float decay, float sustain, float release, int start = 0, int length = -1)
    {
        if (length < 0) length = buf.Length - start;
        int a = (int)(attack * SampleRate), d = (int)(decay * SampleRate), r = (int)(release * SampleRate);
        for (int i = 0; i < length && start + i < buf.Length; i++)
        {
            float g;
            if (i < a) g = i / (float)Math.Max(1, a);
            else if (i < a + d) g = 1f - (1f - sustain) * ((i - a) / (float)Math.Max(1, d));
            else g = sustain;
            int fromEnd = length - 1 - i;
            if (fromEnd < r) g *= fromEnd / (float)Math.Max(1, r);
            buf[start + i] *= g;
        }
    }

    /// <summary>An exponential fade to silence over the whole stretch (percussive sounds).</summary>
    public static void Decay(float[] buf, float seconds, int start = 0, int length = -1)
    {
        if (length < 0) length = buf.Length - start;
        float k = 1f / MathF.Max(1e-4f, seconds * SampleRate);
        for (int i = 0; i < length && start + i < buf.Length; i++) buf[start + i] *= MathF.Exp(-i * k);
    }

    /// <summary>One-pole low-pass whose cut-off glides from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    public static void LowPass(float[] buf, float f0, float f1)
    {
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = buf.Length > 1 ? i / (float)(buf.Length - 1) : 0f;
            float fc = f0 * MathF.Pow(f1 / f0, t);
            float a = 1f - MathF.Exp(-MathF.Tau * fc / SampleRate);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>One-pole high-pass at <paramref name="fc"/> Hz (takes the rumble out).</summary>
    public static void HighPass(float[] buf, float fc)
    {
        float a = MathF.Exp(-MathF.Tau * fc / SampleRate), prevX = 0f, y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            y = a * (y + x - prevX);
            prevX = x;
            buf[i] = y;
        }
    }

    /// <summary>Mixes <paramref name="src"/> into <paramref name="dst"/> at an offset.</summary>
    public static void Mix(float[] dst, float[] src, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < src.Length && offset + i < dst.Length; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Finishes a one-shot clip: soft limiting, level to <see cref="Headroom"/>, a few milliseconds of
    /// fade at both ends so it never clicks.</summary>
    public static AudioClip Finish(string name, float[] buf, bool loop = false)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * 1.2f);
        if (!loop)
        {
            int fade = Math.Min(buf.Length / 4, SampleRate / 200);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                buf[i] *= g;
                buf[buf.Length - 1 - i] *= g;
            }
            buf[0] = 0f;
            buf[^1] = 0f;
        }
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = peak > 1e-6f ? Headroom / peak : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return new AudioClip(name, buf, SampleRate);
    }

    /// <summary>Frequency of a note, counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
