/*
 * Build lays out the controls once and leaves the screen hidden; Open activates it, and OnEnable
 * then fills the controls from the stored settings. A control's handler writes to GameSettings
 * first and redraws from there, so labels show what was stored. Rebinding is a small state
 * machine: Listen names the waiting action, Update polls for a key, and StopListening ends the
 * wait. The close button's Escape shortcut is taken away for that time and given back by Update
 * only after Escape is up.
 */
using System.Globalization;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>
/// The settings screen, over the main menu or the pause screen: volumes, mouse, key bindings, window and
/// quality, the frame-rate display. Every change goes to <see cref="GameSettings"/>, which stores and applies
/// it at once. A key binding is changed by pressing its button and then the new key; a key another action
/// uses, or one the menus keep, is refused with the reason on screen. Esc cancels a rebind, or closes.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// These stay null until Build assigns them, which is why the methods below test them before
    /// use.
    /// </summary>
    public Slider? master, music, effects, sensitivity;
    public Text? masterValue, musicValue, effectsValue, sensitivityValue;
    public Text? invertLabel, windowModeLabel, sizeLabel, qualityLabel, frameRateLabel, message;
    public Button? closeButton;
    /// <summary>
    /// An action is itself identified by a Key value; the bindings map that value to the physical
    /// key which triggers it.
    /// </summary>
    public readonly List<(Key Action, Button Button, Text Label)> keyRows = new();

    /// <summary>The action waiting for its new key, or <see cref="Key.None"/>.</summary>
    public Key Listening { get; private set; }
    /// <summary>
    /// True from the end of a rebind until Update has seen Escape released and restored the close
    /// button's shortcut.
    /// </summary>
    private bool holdCloseUntilEscapeUp;

    private GameSettings Options => GameSettings.For(World);

    public override void OnEnable()
    {
        // Cleared before Refresh, which would otherwise draw a row as PRESS.
        Listening = Key.None;
        Refresh();
        if (message != null) message.Content = "";
    }

    /// <summary>
    /// Hiding the screen in mid-rebind ends the wait too. Update then restores the Escape shortcut
    /// after the screen is shown again.
    /// </summary>
    public override void OnDisable() => StopListening();

    /// <summary>Shows the stored values on every control.</summary>
    public void Refresh()
    {
        var s = Options;
        SetQuiet(master, s.MasterVolume); SetQuiet(music, s.MusicVolume); SetQuiet(effects, s.EffectsVolume);
        SetQuiet(sensitivity, s.SensitivityPercent);
        ShowValues();
        if (invertLabel != null) invertLabel.Content = s.InvertMouseY ? "INVERTED" : "NORMAL";
        if (windowModeLabel != null) windowModeLabel.Content = s.Fullscreen ? "FULL SCREEN" : "WINDOW";
        // Only the display text is spaced out: 1280x720 would read 1280 × 720.
        if (sizeLabel != null) sizeLabel.Content = GameSettings.SizeName(s.WindowSizeIndex).Replace("x", " × ", StringComparison.Ordinal);
        if (qualityLabel != null) qualityLabel.Content = s.Quality.ToString().ToUpperInvariant();
        if (frameRateLabel != null) frameRateLabel.Content = s.ShowFrameRate ? "ON" : "OFF";
        // The row that is waiting shows PRESS; the others show the physical key now bound to their
        // action.
        foreach (var (action, _, label) in keyRows)
            label.Content = action == Listening ? "PRESS" : Ui.KeyName(s.Bindings.PhysicalFor(action));
    }

    /// <summary>
    /// Set while code, not the player, moves a slider; the change handlers return at once when they
    /// see it.
    /// </summary>
    private bool quiet;
    /// <summary>
    /// Without the flag, setting master during Refresh could call VolumesChanged while music and
    /// effects still hold old positions, and those would be stored over the real values.
    /// </summary>
    private void SetQuiet(Slider? slider, float v) { if (slider == null) return; quiet = true; slider.Value = v; quiet = false; }

    private void ShowValues()
    {
        var s = Options;
        if (masterValue != null) masterValue.Content = Percent(s.MasterVolume);
        if (musicValue != null) musicValue.Content = Percent(s.MusicVolume);
        if (effectsValue != null) effectsValue.Content = Percent(s.EffectsVolume);
        // Sensitivity is stored in percent and shown as a factor, so 130 reads 1.3×; the invariant
        // culture keeps the point as decimal sign.
        if (sensitivityValue != null) sensitivityValue.Content = (s.SensitivityPercent / 100f).ToString("0.0×", CultureInfo.InvariantCulture);
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    // ---- controls ----

    public void VolumesChanged(float _)
    {
        // One handler serves three sliders and stores all three values together, so it needs each
        // of them to exist.
        if (quiet || master == null || music == null || effects == null) return;
        Options.SetVolumes((int)MathF.Round(master.Value), (int)MathF.Round(music.Value), (int)MathF.Round(effects.Value));
        ShowValues();
    }

    public void SensitivityChanged(float v)
    {
        // ShowValues is used here instead of Refresh, so the handle stays where the player dragged
        // it.
        if (quiet) return;
        // Snaps to steps of ten: 87 becomes 8.7, rounds to 9 and is stored as 90. Exact halves go
        // to the even step, so 85 gives 80 and 95 gives 100.
        Options.SetSensitivity((int)(MathF.Round(v / 10f) * 10f));
        ShowValues();
    }

    public void ToggleInvert() { Options.SetInvertMouseY(!Options.InvertMouseY); Refresh(); }
    public void ToggleWindowMode() { Options.SetWindow(!Options.Fullscreen, Options.WindowSizeIndex); Refresh(); }
    public void SizeDown() => ChangeSize(-1);
    public void SizeUp() => ChangeSize(+1);
    private void ChangeSize(int step)
    {
        // Clamping stops at the first and last size instead of wrapping round.
        int i = Math.Clamp(Options.WindowSizeIndex + step, 0, GameSettings.WindowSizes.Length - 1);
        // Passing false leaves full screen, even when the index is already at its end and does not
        // change.
        Options.SetWindow(false, i);
        Refresh();
    }
    public void QualityDown() { Options.SetQuality((QualityPreset)Math.Max(0, (int)Options.Quality - 1)); Refresh(); Say("Quality applies to the city when the next scene loads; effects and view distance change now."); }
    /// <summary>
    /// The cast relies on the presets being numbered without gaps up to 2; a further preset needs
    /// this limit raised.
    /// </summary>
    public void QualityUp() { Options.SetQuality((QualityPreset)Math.Min(2, (int)Options.Quality + 1)); Refresh(); Say("Quality applies to the city when the next scene loads; effects and view distance change now."); }
    public void ToggleFrameRate() { Options.SetShowFrameRate(!Options.ShowFrameRate); Refresh(); }

    public void ResetKeys()
    {
        // Ends a pending rebind first, so the next key press is not taken as a binding after the
        // reset.
        StopListening();
        Options.ResetBindings();
        KeyBadge.RefreshAll(World);
        Refresh();
        Say("Keys are back to their defaults.");
    }

    /// <summary>Waits for the next key press as the new key of <paramref name="action"/>.</summary>
    public void Listen(Key action)
    {
        // Clicking another row while one waits simply moves the wait to the new action.
        Listening = action;
        // Escape must cancel the rebind here, so it may not trigger the close button as well.
        if (closeButton != null) closeButton.Shortcut = Key.None;
        Refresh();
        Say($"Press the new key for {NameOf(action)}  (Esc cancels)");
    }

    public void Close()
    {
        StopListening();
        GameObject.SetActive(false);
    }

    public override void Update()
    {
        var input = World.Input;
        // Listening is tested too: a new rebind begun before Escape was released must keep the
        // shortcut off.
        if (holdCloseUntilEscapeUp && !input.PhysicalKeys.Contains(Key.Escape) && Listening == Key.None)
        {
            holdCloseUntilEscapeUp = false;
            if (closeButton != null) closeButton.Shortcut = Key.Escape;
        }
        if (Listening == Key.None) return;
        var key = input.PhysicalKeyPressed();
        if (key == Key.None) return;
        // Copied because StopListening clears Listening before the closing message needs the name.
        var action = Listening;
        if (key == Key.Escape) { StopListening(); Refresh(); Say("Nothing changed."); return; }
        // Rebind returns null on success or the reason for refusal. After a refusal Listening
        // stays set, so the next key is another attempt.
        var refused = Options.Rebind(action, key);
        if (refused != null) { Say($"Refused: {refused}. Pick another key."); return; }
        StopListening();
        KeyBadge.RefreshAll(World);
        Refresh();
        Say($"{NameOf(action)} is now on {Ui.KeyName(key)}.");
    }

    private void StopListening()
    {
        // With nothing waiting and no hold pending, the shortcut was never removed, so there is
        // nothing to restore.
        if (Listening == Key.None && !holdCloseUntilEscapeUp) return;
        Listening = Key.None;
        holdCloseUntilEscapeUp = true; // the Escape that cancelled must not also close the screen
    }

    /// <summary>
    /// The text stays until the next message or until the screen is shown again; Refresh leaves it
    /// alone.
    /// </summary>
    public void Say(string text) { if (message != null) message.Content = text; }

    /// <summary>
    /// Falls back to the key's enum name for an action that is not in the list.
    /// </summary>
    private static string NameOf(Key action)
    {
        foreach (var (k, n) in GameSettings.Actions) if (k == action) return n;
        return action.ToString();
    }

    // ---- building ----

    /// <summary>Builds the screen (hidden) on its own canvas above everything; <see cref="Open"/> shows it.</summary>
    public static SettingsScreen Build(World world)
    {
        var canvas = Ui.Canvas(world, "Settings Canvas", 60);
        var root = Ui.Panel(canvas.Transform, "Settings Screen", Place.Fill, new Color(0f, 0f, 0f, 0.62f));
        var screen = root.GameObject.AddComponent<SettingsScreen>();
        var win = Ui.Panel(root.Transform, "Window", Place.Center(0, 0, 1760, 1040), new Color(0.07f, 0.09f, 0.14f, 0.98f), 36);
        var w = win.Transform;
        Ui.Panel(w, "Title Bar", Place.At(Anchors.Top, 0, 0, 1760, 110), Ui.Colors.Info, 36).RaycastTarget = false;
        Ui.Label(w, "Title", "SETTINGS", Place.At(Anchors.Top, 0, -4, 1600, 100), 62, Ui.Colors.Text, bold: true);

        // Left column: sound, mouse, display.
        const float step = 64f, gap = 78f;
        // A running offset, negative going down from the window's top: the first slider row lands
        // at -198 and the last row at -854.
        float y = -140f;
        Heading(w, "Sound", 60, y); y -= 58f;
        (screen.master, screen.masterValue) = SliderRow(w, "Master", "Master volume", y, 0, 100); y -= step;
        (screen.music, screen.musicValue) = SliderRow(w, "Music", "Music", y, 0, 100); y -= step;
        (screen.effects, screen.effectsValue) = SliderRow(w, "Effects", "Effects", y, 0, 100); y -= gap;
        // Attached once all three sliders are assigned, since the handler reads every one of them.
        foreach (var s in new[] { screen.master, screen.music, screen.effects }) s!.OnValueChanged.AddListener(screen.VolumesChanged);
        Heading(w, "Mouse", 60, y); y -= 58f;
        (screen.sensitivity, screen.sensitivityValue) = SliderRow(w, "Sensitivity", "Look sensitivity", y, GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
        screen.sensitivity!.OnValueChanged.AddListener(screen.SensitivityChanged); y -= step;
        screen.invertLabel = ToggleRow(w, "Invert", "Vertical look", y, screen.ToggleInvert); y -= gap;
        Heading(w, "Display", 60, y); y -= 58f;
        screen.windowModeLabel = ToggleRow(w, "Window Mode", "Window mode", y, screen.ToggleWindowMode); y -= step;
        screen.sizeLabel = StepRow(w, "Window Size", "Window size", y, screen.SizeDown, screen.SizeUp); y -= step;
        screen.qualityLabel = StepRow(w, "Quality", "Quality", y, screen.QualityDown, screen.QualityUp); y -= step;
        screen.frameRateLabel = ToggleRow(w, "Frame Rate", "Frame rate display", y, screen.ToggleFrameRate);

        // Right column: the key bindings, two per line.
        Heading(w, "Keys  (click one, then press the new key)", 900, -140f);
        var actions = GameSettings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var (key, name) = actions[i];
            // Even indexes fill the left column and odd ones the right: i = 5 gives x = 1320 and
            // ky = -198 - 2 × 64 = -326.
            float x = 900f + (i % 2) * 420f, ky = -198f - (i / 2) * step;
            Ui.Label(w, $"Action {name}", name, Place.At(Anchors.TopLeft, x, ky, 236, 56), 28, ScreenKit.Muted, TextAnchor.MiddleLeft);
            var b = Ui.Button(w, $"Bind {name}", "", Place.At(Anchors.TopLeft, x + 240, ky, 150, 56), Ui.Colors.PanelLight, Key.None, 28, null, 12);
            var label = Ui.Label(b.Transform, "Key", Ui.KeyName(key), Place.Fill, 28, Ui.Colors.Text, bold: true);
            var action = key;
            b.OnClick.AddListener(() => screen.Listen(action));
            screen.keyRows.Add((key, b, label));
        }
        // Placed below eight key rows, at -724, which leaves room for 16 actions; a ninth row
        // would start at -710 and collide with it.
        var reset = Ui.Button(w, "Reset Keys", "RESET KEYS", Place.At(Anchors.TopLeft, 900, -198f - 8 * step - 14f, 360, 72), Ui.Colors.Negative, Key.None, 30);
        reset.OnClick.AddListener(screen.ResetKeys);

        screen.message = Ui.Label(w, "Message", "", Place.At(Anchors.BottomLeft, 60, 40, 1200, 90), 30, ScreenKit.Gold, TextAnchor.MiddleLeft);
        var close = Ui.Button(w, "Close", "CLOSE", Place.At(Anchors.BottomRight, -60, 36, 380, 100), Ui.Colors.Accent, Key.Escape, 44);
        close.OnClick.AddListener(screen.Close);
        screen.closeButton = close;
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Shows the screen (the menu's and the pause screen's SETTINGS button).</summary>
    public void Open() => GameObject.SetActive(true);

    private static void Heading(Transform w, string text, float x, float y) =>
        Ui.Label(w, $"Heading {text}", text.ToUpperInvariant(), Place.At(Anchors.TopLeft, x, y, 760, 60), 34, Ui.Colors.Accent, TextAnchor.MiddleLeft, bold: true);

    private static (Slider, Text) SliderRow(Transform w, string name, string caption, float y, float min, float max)
    {
        Ui.Label(w, $"{name} Caption", caption, Place.At(Anchors.TopLeft, 80, y, 300, 56), 30, Ui.Colors.Text, TextAnchor.MiddleLeft);
        // The handle starts at the minimum until Refresh sets the stored value. The 28-high slider
        // is lowered by 14 to sit centred in the 56-high row.
        var slider = Ui.Slider(w, $"{name} Slider", Place.At(Anchors.TopLeft, 390, y - 14, 300, 28), min, max, min, Ui.Colors.Info);
        var value = Ui.Label(w, $"{name} Value", "", Place.At(Anchors.TopLeft, 710, y, 140, 56), 30, ScreenKit.Gold, TextAnchor.MiddleLeft, bold: true);
        return (slider, value);
    }

    /// <summary>
    /// Returns the text on the button, not the button, because Refresh only has to rewrite the
    /// state shown there.
    /// </summary>
    private static Text ToggleRow(Transform w, string name, string caption, float y, Action onClick)
    {
        Ui.Label(w, $"{name} Caption", caption, Place.At(Anchors.TopLeft, 80, y, 300, 56), 30, Ui.Colors.Text, TextAnchor.MiddleLeft);
        var b = Ui.Button(w, $"{name} Button", "", Place.At(Anchors.TopLeft, 390, y, 300, 56), Ui.Colors.PanelLight, Key.None, 28, null, 12);
        b.OnClick.AddListener(onClick);
        return Ui.Label(b.Transform, "Value", "", Place.Fill, 28, Ui.Colors.Text, bold: true);
    }

    /// <summary>
    /// The two arrows, the value and the gaps add up to 56 + 4 + 180 + 4 + 56 = 300, the width of
    /// the sliders and toggles.
    /// </summary>
    private static Text StepRow(Transform w, string name, string caption, float y, Action down, Action up)
    {
        Ui.Label(w, $"{name} Caption", caption, Place.At(Anchors.TopLeft, 80, y, 300, 56), 30, Ui.Colors.Text, TextAnchor.MiddleLeft);
        Ui.Button(w, $"{name} Down", "<", Place.At(Anchors.TopLeft, 390, y, 56, 56), Ui.Colors.PanelLight, Key.None, 32, null, 12).OnClick.AddListener(down);
        var value = Ui.Label(w, $"{name} Value", "", Place.At(Anchors.TopLeft, 450, y, 180, 56), 28, Ui.Colors.Text, bold: true);
        Ui.Button(w, $"{name} Up", ">", Place.At(Anchors.TopLeft, 634, y, 56, 56), Ui.Colors.PanelLight, Key.None, 32, null, 12).OnClick.AddListener(up);
        return value;
    }
}
