using RoboShift.Platform.Core;

namespace RoboShift.Platform.Audio;

/// <summary>A sound made in code: mono samples −1…1 at a sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public override string ToString() => $"AudioClip({Name})";
}

/// <summary>What actually makes sound. The headless host and a machine without a sound card use the
/// silent device; the game never knows the difference.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Changes the playback rate of a playing voice (an engine's note following its speed).</summary>
    void SetPitch(int voice, float pitch) { }
    /// <summary>Places a playing voice between the speakers: −1 all left, 0 the middle, 1 all right.</summary>
    void SetPan(int voice, float pan) { }
    bool IsPlaying(int voice);
    /// <summary>Called once a frame.</summary>
    void Update();
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}

/// <summary>Plays clips at its object. Whether it is playing follows the clip's length in real time, so the
/// game behaves the same with or without a sound card.</summary>
public sealed class AudioSource : Behaviour
{
    private int voice;
    private double playStarted = double.NaN;
    private bool mute;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    private float pitch = 1f;

    /// <summary>Playback rate; changing it while a clip plays retunes that voice.</summary>
    public float Pitch
    {
        get => pitch;
        set { if (pitch == value) return; pitch = value; if (voice != 0) Device?.SetPitch(voice, pitch); }
    }
    /// <summary>The volume control this source answers to (music or effects).</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>A sound of the world (a shot, a blast): it is quieter the farther it is from the camera that
    /// listens, full within <see cref="NearDistance"/>, gone past <see cref="FarDistance"/>, and heard from its
    /// side of the camera. A looping one follows the camera and the source as they move.</summary>
    public bool Spatial { get; set; }
    public float NearDistance { get; set; } = 10f;
    public float FarDistance { get; set; } = 140f;

    /// <summary>The volume sent to the device: the source's own, times the mixer's gain for its channel and,
    /// for a spatial sound, its distance from the listener.</summary>
    private float Heard => mute ? 0f : volume * (World.GetService<AudioMixer>()?.Gain(Channel) ?? 1f) * (Spatial ? DistanceGain() : 1f);

    private float DistanceGain()
    {
        var listener = RoboShift.Platform.Rendering.Camera.Main(World);
        if (listener == null) return 1f;
        float d = System.Numerics.Vector3.Distance(listener.Transform.Position, Transform.Position);
        float t = Math.Clamp((d - NearDistance) / MathF.Max(1f, FarDistance - NearDistance), 0f, 1f);
        return (1f - t) * (1f - t);
    }

    /// <summary>Where a spatial sound sits between the speakers, seen from the listening camera: −1 left, 1 right.
    /// It never goes wholly to one side (both ears hear a blast), and one right at the camera is in the middle.</summary>
    public float Pan
    {
        get
        {
            if (!Spatial) return 0f;
            var listener = RoboShift.Platform.Rendering.Camera.Main(World);
            if (listener == null) return 0f;
            var to = Transform.Position - listener.Transform.Position;
            float d = to.Length();
            if (d < 1e-3f) return 0f;
            float side = System.Numerics.Vector3.Dot(to / d, listener.Transform.Right);
            return Math.Clamp(side, -1f, 1f) * MaxPan * Math.Clamp(d / 3f, 0f, 1f);
        }
    }

    private const float MaxPan = 0.8f;
    private float sentVolume, sentPan;

    /// <summary>Sends the current volume to the playing voice (after a mixer change).</summary>
    public void RefreshVolume()
    {
        if (voice == 0) return;
        sentVolume = Heard;
        Device?.SetVolume(voice, sentVolume);
    }

    // A looping world sound (a drone's rotors) is heard from where it is now, not from where it started.
    public override void Update()
    {
        if (voice == 0 || !Spatial || !Loop) return;
        float heard = Heard, pan = Pan;
        var device = Device;
        if (device == null) return;
        if (MathF.Abs(heard - sentVolume) > 0.005f) { sentVolume = heard; device.SetVolume(voice, heard); }
        if (MathF.Abs(pan - sentPan) > 0.02f) { sentPan = pan; device.SetPan(voice, pan); }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); RefreshVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; RefreshVolume(); }
    }

    /// <summary>How many times Play or PlayOneShot started a sound (tests read this).</summary>
    public int PlayCount { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    private IAudioDevice? Device => World.GetService<IAudioDevice>();

    public bool IsPlaying
    {
        get
        {
            if (double.IsNaN(playStarted) || Clip == null) return false;
            if (Loop) return true;
            return Time.UnscaledTimeAsDouble - playStarted < Clip.Length / MathF.Max(0.01f, Pitch);
        }
    }

    public override void OnEnable() { if (PlayOnAwake && Clip != null) Play(); }
    public override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip == null || !GameObject.ActiveInHierarchy) return;
        Stop();
        playStarted = Time.UnscaledTimeAsDouble;
        PlayCount++;
        LastPlayed = Clip;
        sentVolume = Heard;
        voice = Device?.Play(Clip, sentVolume, Pitch, Loop) ?? 0;
        if (voice != 0 && Spatial) { sentPan = Pan; Device!.SetPan(voice, sentPan); }
    }

    /// <summary>Plays a clip over whatever is playing, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        PlayCount++;
        LastPlayed = clip;
        if (mute) return;
        var device = Device;
        if (device == null) return;
        int shot = device.Play(clip, Heard * volumeScale, Pitch, false);
        if (shot != 0 && Spatial) device.SetPan(shot, Pan);
    }

    internal override void ResetForReuse()
    {
        Stop();
        PlayCount = 0;
        LastPlayed = null;
    }

    public void Stop()
    {
        playStarted = double.NaN;
        if (voice != 0) { Device?.Stop(voice); voice = 0; }
    }
}
