using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Input;

/// <summary>The input of the current frame, filled by the host (desktop polling through
/// <see cref="DeviceInput.Apply"/>, scripted tests or the autoplay bot) before the frame runs. The game reads
/// only this, never a device. Axes keep their value until set again; key and pointer edges last one frame.</summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private KeySet hostHeld, virtualHeld, held, down, up;

    /// <summary>Named axes such as "Horizontal" and "Vertical"; 0 when nobody set them.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => axes[name] = value;

    public bool GetKey(Key key) => held.Contains(key);
    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>Hosts report key state once per frame; edges are worked out here.</summary>
    public void SetKey(Key key, bool isDown)
    {
        hostHeld.Set(key, isDown);
        Refresh(key);
    }

    /// <summary>On-screen controls that stand for a key (the jetpack button for the space key) hold it here,
    /// apart from the host's report, so neither source lets go of a key the other still holds.</summary>
    public void SetVirtualKey(Key key, bool isDown)
    {
        virtualHeld.Set(key, isDown);
        Refresh(key);
    }

    private void Refresh(Key key)
    {
        bool now = hostHeld.Contains(key) || virtualHeld.Contains(key);
        bool was = held.Contains(key);
        if (now == was) return;
        held.Set(key, now);
        if (now) down.Add(key); else up.Add(key);
    }

    /// <summary>A car driven on the player's controls claims the gamepad's triggers as its gas and brake pedals
    /// (the axes "Gas" and "Brake"); while claimed they stand for no key. Read by <see cref="DeviceInput.Apply"/>.</summary>
    public bool TriggersArePedals { get; set; }

    /// <summary>The pointer (mouse, or the single finger) in window pixels, from the top-left corner, y down.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>How far the finger moved this frame, in window pixels (y down).</summary>
    public Vector2 PointerDelta { get; set; }
    /// <summary>Fingers on the screen: 1 while the mouse button is held, else 0.</summary>
    public int TouchCount { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressedThisFrame { get; set; }
    public bool PointerReleasedThisFrame { get; set; }
    /// <summary>The second mouse button (the camera's orbit button) is held.</summary>
    public bool SecondaryPointerDown { get; set; }
    /// <summary>Mouse-wheel notches turned this frame (away from the player is positive).</summary>
    public float ScrollDelta { get; set; }
    /// <summary>While the pointer holds a press that began on no interface element, this key counts as held
    /// (the play scene points it at its fire key, so a click in the view fires); <see cref="Key.None"/> for none.</summary>
    public Key EmptyPressKey { get; set; }
    /// <summary>Which physical key stands for each of the game's action keys (rebinding); the devices' keys
    /// go through it in <see cref="DeviceInput.Apply"/>.</summary>
    public KeyBindings Bindings { get; } = new();
    /// <summary>The keyboard's own keys before rebinding (the settings screen listens to these to rebind).</summary>
    public KeySet PhysicalKeys { get; set; }
    /// <summary>The physical keys of the previous frame.</summary>
    public KeySet PreviousPhysicalKeys { get; set; }
    /// <summary>The first physical key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key PhysicalKeyPressed()
    {
        var all = KeySet.AllKeys;
        for (int i = 1; i < all.Length; i++)
            if (PhysicalKeys.Contains(all[i]) && !PreviousPhysicalKeys.Contains(all[i])) return all[i];
        return Key.None;
    }
    /// <summary>Whether the pointer is over an interface element (set by the interface layer).</summary>
    public bool PointerOverInterface { get; set; }
    /// <summary>The interface element last pressed that can be selected (button, slider, input field); a press
    /// anywhere else clears it, and so does its deactivation (set by the interface layer).</summary>
    public GameObject? SelectedInterfaceElement { get; set; }
    /// <summary>Window size in pixels; the interface scales from its reference size to this.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>Characters typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = "";
    /// <summary>Whether the application has focus; losing it is the "application paused" moment.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Whether the pointer position has been reported at least once (the first report has no movement).</summary>
    internal bool PointerSeen { get; set; }

    /// <summary>Clears the per-frame edges; called at the end of every frame.</summary>
    public void EndFrame()
    {
        down.Clear();
        up.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        TypedText = "";
    }
}

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None, W, A, S, D, Q, E, R, F, G, C, V, X, Z, T, Y, U, I, O, P, H, J, K, L, B, N, M,
    Up, Down, Left, Right, Space, LeftShift, RightShift, Enter, Escape, Tab, Backspace, Delete,
    Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Alpha0,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftControl, Home, End,
}
