using System.Numerics;
using System.Text;
using Raylib_cs;
using RoboShift.Platform.Input;

namespace RoboShift.Desktop;

/// <summary>Reads the window's devices once a frame into a device-neutral snapshot (keyboard, mouse as the
/// single finger, typed characters, the first gamepad). What the game sees is made from it by the input layer.</summary>
/// <para>Every press counts, also at a low frame rate: the window library compares each button and key once a
/// frame, so a press and its release that both arrive between two frames would leave no edge. Such a key tap
/// is still in the library's queue of pressed keys, and such a click is seen by <see cref="X11PressLatch"/>:
/// either is reported held for one frame (the click the frame after, where the pointer then stands) and released
/// on the next, so it acts as a short press.</para>
internal sealed class DevicePoller : IDisposable
{
    private static readonly (Key Key, KeyboardKey Rl)[] keyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> keyByLibraryCode = keyMap.ToDictionary(k => (int)k.Rl, k => k.Key);
    private readonly StringBuilder typed = new();
    private readonly X11PressLatch? presses = X11PressLatch.TryOpen();
    private string typedText = "";
    private bool tapHeld, tapPending;
    private bool leftTriggerRested, rightTriggerRested;
    private readonly bool[] pressedThisFrame = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Whether the key went down since the last poll, a tap too short for the library's own
    /// once-a-frame check included (the host's F11 and F12 read this).</summary>
    public bool Pressed(Key key) => pressedThisFrame[(int)key];

    public DeviceSnapshot Poll()
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        int pressCount = presses?.TakeLeftPresses() ?? 0;
        // A press the latch saw and the window library did not is held one frame late: the pointer's move
        // to where it was made can reach the library's connection after the press reached ours, and the
        // library has read it by the next frame. Had the library seen the press itself by then, it is that one.
        if (tapHeld) tapHeld = false; // the short press of the last frame is released now
        else if (tapPending && !down && Raylib.IsCursorOnScreen()) { tapHeld = true; down = true; }
        tapPending = pressCount > 0 && !down && !tapHeld;

        var s = new DeviceSnapshot
        {
            WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            HasFocus = Raylib.IsWindowFocused(),
            PointerPosition = Raylib.GetMousePosition(),
            PointerDown = down,
            SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right),
            Scroll = Raylib.GetMouseWheelMove(),
        };
        foreach (var (key, rl) in keyMap)
            if (Raylib.IsKeyDown(rl)) s.Keys.Add(key);
        // Keys pressed since the last frame that are up again: held for this frame.
        Array.Clear(pressedThisFrame);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (keyByLibraryCode.TryGetValue(code, out var tapped))
            {
                s.Keys.Add(tapped);
                pressedThisFrame[(int)tapped] = true;
            }

        // Only build a string on frames when something was typed.
        typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && cp <= 0xFFFF) typed.Append((char)cp);
        if (typed.Length > 0) typedText = typed.ToString();
        s.TypedText = typed.Length > 0 ? typedText : null;

        if (Raylib.IsGamepadAvailable(0))
        {
            s.GamepadConnected = true;
            s.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            s.LeftTrigger = Pull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref leftTriggerRested);
            s.RightTrigger = Pull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref rightTriggerRested);
            var b = GamepadButtons.None;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) b |= GamepadButtons.South;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) b |= GamepadButtons.East;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)) b |= GamepadButtons.West;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)) b |= GamepadButtons.North;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1)) b |= GamepadButtons.LeftShoulder;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1)) b |= GamepadButtons.RightShoulder;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2)) b |= GamepadButtons.LeftTrigger;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2)) b |= GamepadButtons.RightTrigger;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft)) b |= GamepadButtons.Select;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) b |= GamepadButtons.Start;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb)) b |= GamepadButtons.LeftStick;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightThumb)) b |= GamepadButtons.RightStick;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) b |= GamepadButtons.DPadUp;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) b |= GamepadButtons.DPadDown;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) b |= GamepadButtons.DPadLeft;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) b |= GamepadButtons.DPadRight;
            s.GamepadButtons = b;
        }
        return s;
    }

    public void Dispose() => presses?.Dispose();

    /// <summary>A trigger axis runs from −1 (released) to 1 (fully pulled). Some drivers report 0 for a
    /// trigger nobody has touched yet, which would read as half pulled: a trigger counts only once it has been
    /// seen at rest.</summary>
    private static float Pull(float axis, ref bool rested)
    {
        if (axis <= -0.9f) rested = true;
        return rested ? Math.Clamp((axis + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Letters share names.
        foreach (var k in Enum.GetValues<Key>())
        {
            // A one-letter name such as `A` is looked up under the same name in KeyboardKey.
            // Longer names are skipped here even when both enums share them.
            string n = k.ToString();
            if (n.Length == 1 && char.IsLetter(n[0]) && Enum.TryParse<KeyboardKey>(n, out var rl)) list.Add((k, rl));
        }
        // Keys with longer names need a row here, as do those named differently, such as Alpha1
        // and One. A Key in neither group is never added to a snapshot. Each key should be listed
        // once, since Poll adds one entry per matching row.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Alpha1, KeyboardKey.One), (Key.Alpha2, KeyboardKey.Two), (Key.Alpha3, KeyboardKey.Three), (Key.Alpha4, KeyboardKey.Four),
            (Key.Alpha5, KeyboardKey.Five), (Key.Alpha6, KeyboardKey.Six), (Key.Alpha7, KeyboardKey.Seven), (Key.Alpha8, KeyboardKey.Eight),
            (Key.Alpha9, KeyboardKey.Nine), (Key.Alpha0, KeyboardKey.Zero),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
            (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
            (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        });
        return list.ToArray();
    }
}
