using System.Collections.Immutable;
using System.Numerics;

namespace RoboShift.Platform.Input;

/// <summary>Gamepad buttons by position (south is the lower face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0, East = 1 << 1, West = 1 << 2, North = 1 << 3,
    LeftShoulder = 1 << 4, RightShoulder = 1 << 5, LeftTrigger = 1 << 6, RightTrigger = 1 << 7,
    Select = 1 << 8, Start = 1 << 9, LeftStick = 1 << 10, RightStick = 1 << 11,
    DPadUp = 1 << 12, DPadDown = 1 << 13, DPadLeft = 1 << 14, DPadRight = 1 << 15,
}

/// <summary>What the devices report for one frame, device-neutral: the desktop backend fills one per frame
/// from its polling (tests fill one by hand) and hands it to <see cref="DeviceInput.Apply"/>.</summary>
public struct DeviceSnapshot
{
    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize;
    public bool HasFocus;
    /// <summary>Mouse (or finger) position in window pixels from the top-left corner, y down.</summary>
    public Vector2 PointerPosition;
    /// <summary>The left mouse button (or a finger) is down.</summary>
    public bool PointerDown;
    /// <summary>The second (right) mouse button is down.</summary>
    public bool SecondaryDown;
    /// <summary>Mouse-wheel movement since the last frame, in notches.</summary>
    public float Scroll;
    /// <summary>Keyboard keys held now.</summary>
    public KeySet Keys;
    /// <summary>Characters typed since the last frame (text entry, in order), or null.</summary>
    public string? TypedText;
    public bool GamepadConnected;
    /// <summary>Sticks from −1 to 1 each way, y up (push away = +1).</summary>
    public Vector2 LeftStick, RightStick;
    /// <summary>How far the analogue triggers are pulled, 0 (released) to 1.</summary>
    public float LeftTrigger, RightTrigger;
    public GamepadButtons GamepadButtons;

    /// <summary>A snapshot of a focused window of that size with nothing held.</summary>
    public static DeviceSnapshot Idle(Vector2 windowSize) => new() { WindowSize = windowSize, HasFocus = true };
}

/// <summary>
/// Turns a frame's <see cref="DeviceSnapshot"/> into that frame's <see cref="InputState"/>: one path for the
/// desktop backend and for tests. Call it before <c>World.Step</c>.
/// <list type="bullet">
/// <item>Pointer: position, movement since the last frame, press and release edges, touch count (the mouse is the single finger).</item>
/// <item>Keys: the keyboard's keys, plus the keys the gamepad's buttons stand for (<see cref="GamepadKeys"/>).</item>
/// <item>Axes "Horizontal" and "Vertical": A/D or Left/Right, W/S or Up/Down, or the left stick (the larger
/// push wins); Shift (or a pressed left stick) with a forward push makes the vertical axis 2, the sprint. The on-screen
/// joystick overrides these while a finger holds it.</item>
/// <item>Axes "Look Horizontal" and "Look Vertical": the right stick.</item>
/// <item>Axes "Gas" and "Brake": the right and the left trigger, 0 to 1 (a trigger that reports only pressed or
/// not, with no pull, counts as fully pulled). While <see cref="InputState.TriggersArePedals"/> is on the triggers stand for no key.</item>
/// </list>
/// </summary>
public static class DeviceInput
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    public const string LookHorizontal = "Look Horizontal", LookVertical = "Look Vertical";
    public const string Gas = "Gas", Brake = "Brake";
    /// <summary>Trigger pulls below this count as released (a worn trigger rests a little pulled).</summary>
    public const float TriggerDeadZone = 0.08f;
    /// <summary>Stick pushes below this count as rest; above, the push is rescaled to start at 0.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>The vertical axis value of a sprint.</summary>
    public const float SprintVertical = 2f;

    /// <summary>The key each gamepad button stands for: face buttons Space (jetpack, fly), F, E, Q; shoulders
    /// C and R, triggers G and F (fire), except while a driven car holds them as its pedals; Start is Escape (pause), Select is Tab; the left stick pressed is
    /// Left Shift (sprint); the pad's arrows are the arrow keys. On-screen buttons that show one of these
    /// keys answer the gamepad too.</summary>
    public static readonly ImmutableArray<(GamepadButtons Button, Key Key)> GamepadKeys =
    [
        (GamepadButtons.South, Key.Space), (GamepadButtons.West, Key.F), (GamepadButtons.North, Key.E), (GamepadButtons.East, Key.Q),
        (GamepadButtons.LeftShoulder, Key.C), (GamepadButtons.RightShoulder, Key.R),
        (GamepadButtons.LeftTrigger, Key.G), (GamepadButtons.RightTrigger, Key.F),
        (GamepadButtons.Start, Key.Escape), (GamepadButtons.Select, Key.Tab), (GamepadButtons.LeftStick, Key.LeftShift),
        (GamepadButtons.DPadUp, Key.Up), (GamepadButtons.DPadDown, Key.Down), (GamepadButtons.DPadLeft, Key.Left), (GamepadButtons.DPadRight, Key.Right),
    ];

    public static void Apply(in DeviceSnapshot s, InputState input)
    {
        input.ScreenSize = new Vector2(MathF.Max(1f, s.WindowSize.X), MathF.Max(1f, s.WindowSize.Y));
        input.HasFocus = s.HasFocus;

        // Pointer: edges against what the state held from the last frame.
        input.PointerDelta = input.PointerSeen ? s.PointerPosition - input.PointerPosition : Vector2.Zero;
        input.PointerSeen = true;
        input.PointerPosition = s.PointerPosition;
        bool was = input.PointerDown;
        if (s.PointerDown && !was) input.PointerPressedThisFrame = true;
        if (!s.PointerDown && was) input.PointerReleasedThisFrame = true;
        input.PointerDown = s.PointerDown;
        input.TouchCount = s.PointerDown ? 1 : 0;
        input.SecondaryPointerDown = s.SecondaryDown;
        input.ScrollDelta = s.Scroll;

        input.PreviousPhysicalKeys = input.PhysicalKeys;
        input.PhysicalKeys = s.Keys;
        var keys = input.Bindings.Map(s.Keys);
        bool pedals = input.TriggersArePedals;
        if (s.GamepadConnected)
            foreach (var (button, key) in GamepadKeys)
            {
                // A driven car's pedals fire nothing: the gas trigger is also the fire trigger on foot.
                if (pedals && (button == GamepadButtons.LeftTrigger || button == GamepadButtons.RightTrigger)) continue;
                if ((s.GamepadButtons & button) != 0) keys.Add(key);
            }
        var all = KeySet.AllKeys;
        for (int i = 1; i < all.Length; i++) input.SetKey(all[i], keys.Contains(all[i]));

        input.TypedText = s.TypedText ?? "";

        float h = Axis(keys, Key.D, Key.Right, Key.A, Key.Left);
        float v = Axis(keys, Key.W, Key.Up, Key.S, Key.Down);
        if (s.GamepadConnected)
        {
            var stick = DeadZone(s.LeftStick);
            if (MathF.Abs(stick.X) > MathF.Abs(h)) h = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(v)) v = stick.Y;
        }
        bool sprint = keys.Contains(Key.LeftShift) || keys.Contains(Key.RightShift);
        if (sprint && v > 0f) v = SprintVertical;
        input.SetAxis(Horizontal, h);
        input.SetAxis(Vertical, v);

        var look = s.GamepadConnected ? DeadZone(s.RightStick) : Vector2.Zero;
        input.SetAxis(LookHorizontal, look.X);
        input.SetAxis(LookVertical, look.Y);

        input.SetAxis(Gas, s.GamepadConnected ? Trigger(s.RightTrigger, (s.GamepadButtons & GamepadButtons.RightTrigger) != 0) : 0f);
        input.SetAxis(Brake, s.GamepadConnected ? Trigger(s.LeftTrigger, (s.GamepadButtons & GamepadButtons.LeftTrigger) != 0) : 0f);
    }

    private static float Trigger(float pull, bool pressed)
    {
        float v = float.IsNaN(pull) ? 0f : Math.Clamp(pull, 0f, 1f);
        if (v < TriggerDeadZone) v = 0f;
        // A pad whose triggers are buttons only reports no pull: pressed is then fully pulled.
        return pressed && v <= 0f ? 1f : v;
    }

    private static float Axis(in KeySet keys, Key plus, Key plus2, Key minus, Key minus2)
    {
        float v = 0f;
        if (keys.Contains(plus) || keys.Contains(plus2)) v += 1f;
        if (keys.Contains(minus) || keys.Contains(minus2)) v -= 1f;
        return v;
    }

    private static Vector2 DeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (len <= StickDeadZone || float.IsNaN(len)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }
}
