/*
 * Checks that player settings are stored, read back, applied to the running world and protected
 * against damaged values. NewWorld configures a world the way the game does at start, and
 * GameSettings.For then gives access to its settings. Key bindings map an action, named by its
 * default key, to the physical key that triggers it, so a lookup with Key.F asks for the action
 * and not for the key pressed. The last test goes through the settings screen itself, with key
 * presses fed in frame by frame by Press.
 */
using System.Numerics;
using RoboShift.Game.frontend;
using RoboShift.Game.scenes;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Services;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.frontend;

public class SettingsTests
{
    /// <summary>
    /// Configure reads the store while it sets the world up, so bad or seeded values have to be
    /// written before this call. The caller disposes the world and, where needed, the store.
    /// </summary>
    private static World NewWorld(ISettingsStore store)
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Settings = store, Log = _ => { } });
        GameBootstrap.Configure(world);
        return world;
    }

    [Fact]
    public void SettingsSurviveARestartOfTheGame()
    {
        // A new folder name for each run keeps parallel or aborted runs from reading each other's
        // files.
        var dir = Path.Combine(Path.GetTempPath(), "roboshift-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var store = SettingsStoreFactory.Open(dir, _ => { });
            using var first = NewWorld(store);
            var s = GameSettings.For(first);
            s.SetVolumes(30, 20, 70);
            s.SetSensitivity(180);
            s.SetInvertMouseY(true);
            s.SetWindow(true, 4);
            s.SetQuality(QualityPreset.Low);
            s.SetShowFrameRate(true);
            // Rebind returns null when it accepts the key and a message when it refuses.
            Assert.Null(s.Rebind(Key.F, Key.P));
            (store as IDisposable)?.Dispose();

            // The first store was disposed and this one is opened on the same folder, so what it
            // returns must have reached the disk.
            var again = SettingsStoreFactory.Open(dir, _ => { });
            using var world = NewWorld(again);
            var t = GameSettings.For(world);
            Assert.Equal((30, 20, 70), (t.MasterVolume, t.MusicVolume, t.EffectsVolume));
            Assert.Equal(180, t.SensitivityPercent);
            Assert.True(t.InvertMouseY);
            Assert.Equal((true, 4), (t.Fullscreen, t.WindowSizeIndex));
            Assert.Equal(QualityPreset.Low, t.Quality);
            Assert.True(t.ShowFrameRate);
            Assert.Equal(Key.P, world.Input.Bindings.PhysicalFor(Key.F));
            // Applied at start, not only remembered: the mixer, the renderer's budget and the window request.
            Assert.Equal(0.3f * 0.2f, world.GetService<AudioMixer>()!.Gain(AudioChannel.Music), 3);
            Assert.True(world.GetService<QualitySettings>()!.DrawDistance < 300f);
            // Window size index 4, stored above, has to arrive as a request for 1920 by 1080.
            Assert.Equal((true, 1920, 1080), (world.GetService<WindowSettings>()!.Fullscreen, world.GetService<WindowSettings>()!.Width, world.GetService<WindowSettings>()!.Height));
            (again as IDisposable)?.Dispose();
        }
        finally
        {
            // A folder that cannot be deleted must not turn a passed test into a failure or hide
            // the real one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row damages a single key, but all five settings are compared with their defaults, so a
    /// bad value may not spill over into its neighbours either.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, 140)]
    [InlineData(GameSettings.MusicVolumeKey, -5)]
    [InlineData(GameSettings.MouseSensitivityKey, 5)]
    [InlineData(GameSettings.QualityKey, 9)]
    [InlineData(GameSettings.InvertMouseKey, 2)]
    public void AStoredValueOutOfRangeReadsAsItsDefault(string key, int bad)
    {
        var store = new MemorySettingsStore();
        store.SetInt(key, bad);
        using var world = NewWorld(store);
        var s = GameSettings.For(world);
        Assert.Equal(GameSettings.DefaultMasterVolume, s.MasterVolume);
        Assert.Equal(GameSettings.DefaultMusicVolume, s.MusicVolume);
        Assert.Equal(GameSettings.DefaultSensitivity, s.SensitivityPercent);
        Assert.Equal(GameSettings.DefaultQuality, s.Quality);
        Assert.False(s.InvertMouseY);
    }

    [Theory]
    [InlineData(GameSettings.KeyBindingsKey, "F=C")]          // two actions on one key
    [InlineData(GameSettings.KeyBindingsKey, "F=Escape")]     // a key the menus keep
    [InlineData(GameSettings.KeyBindingsKey, "garbage;;=")]
    [InlineData(GameSettings.WindowSizeKey, "99999x3")]
    [InlineData(GameSettings.MasterVolumeKey, "loud")]        // a text where a number belongs
    public void ADamagedStoredTextReadsAsTheDefaults(string key, string bad)
    {
        var store = new MemorySettingsStore();
        store.SetString(key, bad);
        using var world = NewWorld(store);
        var s = GameSettings.For(world);
        // By default an action is triggered by the key it is named after, so equality for the
        // whole list means that nothing of the damaged binding text was taken over.
        foreach (var (action, _) in GameSettings.Actions) Assert.Equal(action, world.Input.Bindings.PhysicalFor(action));
        Assert.Equal(GameSettings.DefaultWindowSize, s.WindowSizeIndex);
        Assert.Equal(GameSettings.DefaultMasterVolume, s.MasterVolume);
    }

    [Fact]
    public void ARebindToAKeyInUseIsRefusedAndChangesNothing()
    {
        var store = new MemorySettingsStore();
        using var world = NewWorld(store);
        var s = GameSettings.For(world);
        Assert.NotNull(s.Rebind(Key.F, Key.C));       // C turns into the car
        Assert.NotNull(s.Rebind(Key.F, Key.Escape));  // Escape pauses
        Assert.Equal(Key.F, world.Input.Bindings.PhysicalFor(Key.F));
        Assert.Equal(Key.C, world.Input.Bindings.PhysicalFor(Key.C));
        // A refused rebind must not write to the store either, or the next start would read a
        // change that never took effect.
        Assert.False(store.HasKey(GameSettings.KeyBindingsKey));
        // Moving the car off C frees it for the fire key.
        Assert.Null(s.Rebind(Key.C, Key.V));
        Assert.Null(s.Rebind(Key.F, Key.C));
        // After the two accepted moves fire sits on C; the reset brings it back to F.
        s.ResetBindings();
        Assert.Equal(Key.F, world.Input.Bindings.PhysicalFor(Key.F));
    }

    [Fact]
    public void AReboundKeyWorksTheActionAndTheOldKeyNoLonger()
    {
        using var world = NewWorld(new MemorySettingsStore());
        Assert.Null(GameSettings.For(world).Rebind(Key.F, Key.P));
        var snap = DeviceSnapshot.Idle(new Vector2(1280, 720));
        // The snapshot holds physical keys, whereas GetKey below is asked for the action: P
        // pressed must read as F, and F pressed as nothing.
        snap.Keys.Add(Key.P);
        DeviceInput.Apply(snap, world.Input);
        Assert.True(world.Input.GetKey(Key.F));
        snap = DeviceSnapshot.Idle(new Vector2(1280, 720));
        snap.Keys.Add(Key.F);
        DeviceInput.Apply(snap, world.Input);
        Assert.False(world.Input.GetKey(Key.F));
    }

    [Fact]
    public void TheScreenRebindsFromTheNextKeyPressAndRefusesAConflictOnScreen()
    {
        using var fe = new FrontEnd(MenuScene.Name);
        fe.Frames(5);
        if (fe.Shown("CloseProfile")) fe.Click("CloseProfile"); // the first start asks for a name
        fe.Click("Settings");
        Assert.True(fe.Shown("Settings Screen"));
        var screen = fe.Get<SettingsScreen>();

        fe.Click("Bind Fire / punch");
        // Listening names the action that waits for a new key and is Key.None when the screen is
        // not waiting.
        Assert.Equal(Key.F, screen.Listening);
        Press(fe, Key.C);
        Assert.Equal(Key.F, screen.Listening);             // refused: still waiting for a usable key
        Assert.Contains("Refused", fe.TextOf("Message"));
        Press(fe, Key.P);
        Assert.Equal(Key.None, screen.Listening);
        Assert.Equal(Key.P, fe.World.Input.Bindings.PhysicalFor(Key.F));
        Assert.Equal("P", fe.Obj("Bind Fire / punch").Transform.Find("Key")!.GameObject.GetComponent<RoboShift.Platform.UI.Text>()!.Content);
        Assert.True(fe.Shown("Settings Screen"));

        // Escape while waiting cancels the rebind only; the next Escape closes the screen.
        fe.Click("Bind Kick");
        Press(fe, Key.Escape);
        // Kick belongs to E, and Escape must not have been taken as its new key.
        Assert.Equal(Key.E, fe.World.Input.Bindings.PhysicalFor(Key.E));
        Assert.True(fe.Shown("Settings Screen"));
        Press(fe, Key.Escape);
        Assert.False(fe.Shown("Settings Screen"));
    }

    /// <summary>
    /// Holds a key for two frames and then releases it for two, so that a following call counts as
    /// a new press. The snapshot is applied before each frame because the input has to be in place
    /// when the screen reads it. Both handlers are removed again, otherwise they would go on
    /// overwriting the input in later frames.
    /// </summary>
    private static void Press(FrontEnd fe, Key key)
    {
        var snap = DeviceSnapshot.Idle(new Vector2(1280, 720));
        snap.Keys.Add(key);
        fe.Host.BeforeFrame += Apply;
        fe.Frames(2);
        fe.Host.BeforeFrame -= Apply;
        var idle = DeviceSnapshot.Idle(new Vector2(1280, 720));
        void Release(World w) => DeviceInput.Apply(idle, w.Input);
        fe.Host.BeforeFrame += Release;
        fe.Frames(2);
        fe.Host.BeforeFrame -= Release;
        void Apply(World w) => DeviceInput.Apply(snap, w.Input);
    }
}
