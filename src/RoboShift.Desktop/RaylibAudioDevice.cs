using Raylib_cs;
using RoboShift.Platform.Audio;

namespace RoboShift.Desktop;

/// <summary>Plays clips through raylib's audio device. Each clip becomes a sound once; each voice is an alias
/// of it, so one clip can play over itself. Looping voices start again when they end.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice { public Sound Sound; public bool Loop; }

    /// <summary>
    /// Keyed by clip identity and filled once, so later changes to a clip's samples are not heard.
    /// A failed load is kept too and not tried again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    /// <summary>
    /// Ids start at 1 because Play returns 0 when nothing was started; the other methods ignore an
    /// id they do not know.
    /// </summary>
    private int nextVoice = 1;

    private RaylibAudioDevice() { }

    public const int MaxVoices = 28;

    /// <summary>The gain of a new voice when <paramref name="playing"/> voices already sound: 1 up to four, then
    /// falling with the square root so the sum stays about level.</summary>
    public static float CrowdGain(int playing) => playing <= 4 ? 1f : 2f / MathF.Sqrt(playing);

    /// <summary>Opens the sound card; null (and one line in the log) when there is none.</summary>
    public static RaylibAudioDevice? Open(Action<string> logOnce)
    {
        // Without a sound card the system's sound library writes some thirty lines of its own to the error
        // stream while the device is opened, and the window library adds a warning: both are quietened for
        // that one call, and the game says it in one line of its own.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietErrorStream.Open()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        logOnce("desktop: no audio device; the game runs silent");
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        if (!sounds.TryGetValue(clip, out var baseSound))
        {
            baseSound = Load(clip);
            sounds[clip] = baseSound;
        }
        if (!Raylib.IsSoundValid(baseSound)) return 0;
        // A crowd of sounds would add up past full scale and clip: past a few voices each new one is quieter,
        // and past the cap a short one-shot is dropped (loops always start).
        if (voices.Count >= MaxVoices && !loop) return 0;
        var alias = Raylib.LoadSoundAlias(baseSound);
        if (!Raylib.IsSoundValid(alias)) return 0;
        Raylib.SetSoundVolume(alias, Math.Clamp(volume * CrowdGain(voices.Count), 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(alias);
        int id = nextVoice++;
        voices[id] = new Voice { Sound = alias, Loop = loop };
        return id;
    }

    private static Sound Load(AudioClip clip)
    {
        int n = clip.Samples.Length;
        // Allocated with raylib's allocator because UnloadWave below frees it.
        var data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        // Converts to 16 bits, dropping the fraction: 0.5 becomes 16383, and anything above 1
        // becomes 32767.
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Stop(int voice)
    {
        // Removing the id first makes a repeated Stop harmless. The clip's sound stays loaded for
        // the next Play.
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 8f));
    }

    // The window library's pan runs from 1 (all left) through 0.5 (the middle) to 0 (all right): measured on its
    // stereo output, a voice at 1 sounds only in the left channel.
    public void SetPan(int voice, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>
    /// A looping voice counts as playing until stopped, even in the gap between its end and the
    /// next Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else finished.Add(id);
        }
        // Ended voices are stopped after the loop, since Stop removes entries from the dictionary
        // being walked above.
        foreach (var id in finished) Stop(id);
        finished.Clear();
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var v in voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
