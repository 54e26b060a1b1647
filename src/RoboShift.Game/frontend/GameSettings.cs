using System.Collections.Immutable;
using System.Globalization;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.frontend;

/// <summary>The quality presets of the settings screen, for slower machines.</summary>
public enum QualityPreset { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The player's own settings: volumes, mouse, key bindings, window and quality, and the frame-rate display.
/// They live in the stored settings under keys of their own ("Options." and a name: none of them is a
/// progress key), are read once when the game starts, and every change is written and applied at once
/// (mixer, key table, window, renderer). A stored value that is missing, of the wrong type or out of range
/// reads as its default, so a damaged entry never stops the game.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "Options.MasterVolume";
    public const string MusicVolumeKey = "Options.MusicVolume";
    public const string EffectsVolumeKey = "Options.EffectsVolume";
    public const string MouseSensitivityKey = "Options.MouseSensitivity";
    public const string InvertMouseKey = "Options.InvertMouseY";
    public const string KeyBindingsKey = "Options.KeyBindings";
    public const string FullscreenKey = "Options.Fullscreen";
    public const string WindowSizeKey = "Options.WindowSize";
    public const string QualityKey = "Options.Quality";
    public const string ShowFrameRateKey = "Options.ShowFrameRate";

    public const int DefaultMasterVolume = 80, DefaultMusicVolume = 60, DefaultEffectsVolume = 90;
    /// <summary>Mouse sensitivity in percent of the normal speed.</summary>
    public const int DefaultSensitivity = 100, MinSensitivity = 20, MaxSensitivity = 300;
    public const QualityPreset DefaultQuality = QualityPreset.High;

    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly ImmutableArray<(int Width, int Height)> WindowSizes = [ (960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080) ];
    public const int DefaultWindowSize = 1;

    /// <summary>The actions that can be rebound, by the key the game listens for, with their names on screen.</summary>
    public static readonly ImmutableArray<(Key Key, string Name)> Actions =
    [
        (Key.W, "Move forward"), (Key.S, "Move back"), (Key.A, "Move left"), (Key.D, "Move right"),
        (Key.F, "Fire / punch"), (Key.Space, "Stomp / jump / up"), (Key.LeftShift, "Run / nitro"),
        (Key.R, "Flame / aim"), (Key.E, "Kick"), (Key.Q, "Magic ball"), (Key.C, "Car"), (Key.X, "Drone"),
        (Key.Alpha1, "Missile 1"), (Key.Alpha2, "Missile 2"), (Key.LeftControl, "Fly down"), (Key.G, "Reload"),
    ];

    private readonly World world;
    private ISettingsStore Store => world.Settings;

    public int MasterVolume { get; private set; } = DefaultMasterVolume;
    public int MusicVolume { get; private set; } = DefaultMusicVolume;
    public int EffectsVolume { get; private set; } = DefaultEffectsVolume;
    public int SensitivityPercent { get; private set; } = DefaultSensitivity;
    public float MouseSensitivity => SensitivityPercent / 100f;
    public bool InvertMouseY { get; private set; }
    public bool Fullscreen { get; private set; }
    public int WindowSizeIndex { get; private set; } = DefaultWindowSize;
    public QualityPreset Quality { get; private set; } = DefaultQuality;
    public bool ShowFrameRate { get; private set; }
    public KeyBindings Bindings => world.Input.Bindings;

    private GameSettings(World world) { this.world = world; }

    /// <summary>The world's settings, read from the store and applied the first time they are asked for.</summary>
    public static GameSettings For(World world)
    {
        var s = world.GetService<GameSettings>();
        if (s != null) return s;
        s = new GameSettings(world);
        world.SetService(s);
        s.Load();
        return s;
    }

    private void Load()
    {
        foreach (var (key, _) in Actions) Bindings.Define(key);
        MasterVolume = Read(MasterVolumeKey, DefaultMasterVolume, 0, 100);
        MusicVolume = Read(MusicVolumeKey, DefaultMusicVolume, 0, 100);
        EffectsVolume = Read(EffectsVolumeKey, DefaultEffectsVolume, 0, 100);
        SensitivityPercent = Read(MouseSensitivityKey, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        InvertMouseY = Read(InvertMouseKey, 0, 0, 1) == 1;
        Fullscreen = Read(FullscreenKey, 0, 0, 1) == 1;
        WindowSizeIndex = ReadSize();
        Quality = (QualityPreset)Read(QualityKey, (int)DefaultQuality, 0, 2);
        ShowFrameRate = Read(ShowFrameRateKey, 0, 0, 1) == 1;
        if (!Bindings.Load(Store.GetString(KeyBindingsKey)))
        {
            world.LogOnce("settings.bindings", "settings: the stored key bindings were not usable; the default keys are used");
            Bindings.ResetToDefaults();
        }
        ApplyAudio();
        ApplyQuality();
        ApplyWindow();
    }

    private int Read(string key, int fallback, int min, int max)
    {
        if (!Store.HasKey(key)) return fallback;
        int v = Store.GetInt(key, int.MinValue);
        if (v < min || v > max)
        {
            world.LogOnce("settings." + key, $"settings: the stored {key} was not usable; its default is used");
            return fallback;
        }
        return v;
    }

    private int ReadSize()
    {
        var text = Store.GetString(WindowSizeKey);
        if (text.Length == 0) return DefaultWindowSize;
        for (int i = 0; i < WindowSizes.Length; i++)
            if (text == SizeName(i)) return i;
        world.LogOnce("settings.size", "settings: the stored window size was not usable; the default size is used");
        return DefaultWindowSize;
    }

    public static string SizeName(int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{WindowSizes[index].Width}x{WindowSizes[index].Height}");

    // ---- changes: each is stored and applied at once ----

    public void SetVolumes(int master, int music, int effects)
    {
        MasterVolume = Math.Clamp(master, 0, 100);
        MusicVolume = Math.Clamp(music, 0, 100);
        EffectsVolume = Math.Clamp(effects, 0, 100);
        Write(MasterVolumeKey, MasterVolume);
        Write(MusicVolumeKey, MusicVolume);
        Write(EffectsVolumeKey, EffectsVolume);
        ApplyAudio();
    }

    public void SetSensitivity(int percent)
    {
        SensitivityPercent = Math.Clamp(percent, MinSensitivity, MaxSensitivity);
        Write(MouseSensitivityKey, SensitivityPercent);
    }

    public void SetInvertMouseY(bool on) { InvertMouseY = on; Write(InvertMouseKey, on ? 1 : 0); }

    public void SetWindow(bool fullscreen, int sizeIndex)
    {
        Fullscreen = fullscreen;
        WindowSizeIndex = Math.Clamp(sizeIndex, 0, WindowSizes.Length - 1);
        Write(FullscreenKey, fullscreen ? 1 : 0);
        if (Store.GetString(WindowSizeKey) != SizeName(WindowSizeIndex)) Store.SetString(WindowSizeKey, SizeName(WindowSizeIndex));
        ApplyWindow();
    }

    public void SetQuality(QualityPreset preset)
    {
        Quality = (QualityPreset)Math.Clamp((int)preset, 0, 2);
        Write(QualityKey, (int)Quality);
        ApplyQuality();
    }

    public void SetShowFrameRate(bool on) { ShowFrameRate = on; Write(ShowFrameRateKey, on ? 1 : 0); ApplyQuality(); }

    /// <summary>Rebinds one action; a key that another action uses, or one the menus keep, is refused and
    /// the reason returned (nothing changes then). Null when the key was taken.</summary>
    public string? Rebind(Key action, Key physical)
    {
        var why = Bindings.WhyNot(action, physical);
        if (why != null) return why;
        Bindings.TryBind(action, physical);
        Store.SetString(KeyBindingsKey, Bindings.Save());
        return null;
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        Store.SetString(KeyBindingsKey, "");
    }

    private void Write(string key, int value)
    {
        if (Store.GetInt(key, int.MinValue) != value || !Store.HasKey(key)) Store.SetInt(key, value);
    }

    // ---- applying ----

    private void ApplyAudio()
    {
        var mixer = world.GetService<AudioMixer>();
        if (mixer == null) { mixer = new AudioMixer(); world.SetService(mixer); }
        mixer.Set(world, MasterVolume / 100f, MusicVolume / 100f, EffectsVolume / 100f);
    }

    private void ApplyQuality()
    {
        var q = world.GetService<QualitySettings>();
        if (q == null) { q = new QualitySettings(); world.SetService(q); }
        (q.DrawDistance, q.ParticleDensity, q.Details, q.DetailDistance) = Quality switch
        {
            QualityPreset.Low => (260f, 0.35f, false, 70f),
            QualityPreset.Medium => (450f, 0.65f, true, 120f),
            _ => (700f, 1f, true, 190f),
        };
        q.ShowFrameRate = ShowFrameRate;
    }

    private void ApplyWindow()
    {
        var w = world.GetService<WindowSettings>();
        if (w == null) { w = new WindowSettings(); world.SetService(w); }
        var (width, height) = WindowSizes[WindowSizeIndex];
        w.Request(Fullscreen, width, height);
    }
}
