using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Input;

/// <summary>
/// The on-screen movement stick. A finger that presses on it drives it until the finger lifts, wherever the
/// finger goes: each value is the finger's offset from the stick's rest position (the centre of its
/// rectangle) divided by <see cref="MovementRange"/>, the horizontal one clamped to −1…1 and the vertical one
/// to −1…2, so pushing the finger up well past the rim reads above 1 (a value over 1.5 is the sprint). The
/// values come from the finger, not from the knob: the knob (<see cref="Handle"/>) stops at the movement range.
/// While held it writes its values into the input axes (<see cref="HorizontalAxis"/>, <see cref="VerticalAxis"/>);
/// when the finger lifts it sets them to 0 once and leaves them to the keyboard and gamepad again.
/// </summary>
public sealed class Joystick : Behaviour, IPointerTarget
{
    public const float MaxHorizontal = 1f, MinVertical = -1f, MaxVertical = 2f;

    /// <summary>How far the finger goes for a value of 1, in reference pixels of the stick's own rectangle.</summary>
    public float MovementRange { get; set; } = 100f;
    public string HorizontalAxis { get; set; } = DeviceInput.Horizontal;
    public string VerticalAxis { get; set; } = DeviceInput.Vertical;
    /// <summary>The knob graphic; its anchored position follows the finger up to the movement range.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Whether a finger holds the stick.</summary>
    public bool IsHeld { get; private set; }
    /// <summary>The finger's values (0 when lifted).</summary>
    public float FingerHorizontal { get; private set; }
    public float FingerVertical { get; private set; }

    /// <summary>What the player asks for: the finger's values while held, otherwise the input axes (keyboard,
    /// gamepad or scripted input), 0 when nothing pushes.</summary>
    public float Horizontal => IsHeld ? FingerHorizontal : Input.GetAxis(HorizontalAxis);
    public float Vertical => IsHeld ? FingerVertical : Input.GetAxis(VerticalAxis);

    /// <summary>The stick rule on its own: a finger offset in reference pixels (y up) over the movement range, clamped.</summary>
    public static Vector2 ValueFor(Vector2 offset, float movementRange)
    {
        if (!(movementRange > 0f)) return Vector2.Zero;
        var v = offset / movementRange;
        return new Vector2(Math.Clamp(v.X, -MaxHorizontal, MaxHorizontal), Math.Clamp(v.Y, MinVertical, MaxVertical));
    }

    private void Follow(in PointerEvent e)
    {
        // Window pixels (y down) to the stick's own reference pixels (y up).
        var d = e.Position - e.Rect.Center;
        var offset = new Vector2(e.Scale.X > 0f ? d.X / e.Scale.X : 0f, e.Scale.Y > 0f ? -d.Y / e.Scale.Y : 0f);
        var v = ValueFor(offset, MovementRange);
        IsHeld = true;
        FingerHorizontal = v.X;
        FingerVertical = v.Y;
        Input.SetAxis(HorizontalAxis, v.X);
        Input.SetAxis(VerticalAxis, v.Y);
        if (Handle != null)
        {
            float len = offset.Length();
            Handle.AnchoredPosition = len > MovementRange && len > 0f ? offset * (MovementRange / len) : offset;
        }
    }

    private void Lift()
    {
        if (!IsHeld) return;
        IsHeld = false;
        FingerHorizontal = 0f;
        FingerVertical = 0f;
        Input.SetAxis(HorizontalAxis, 0f);
        Input.SetAxis(VerticalAxis, 0f);
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    public override void OnDisable() => Lift();

    bool IPointerTarget.AcceptsPointer => IsActiveAndEnabled;
    bool IPointerTarget.Selectable => false;
    void IPointerTarget.PointerEnter() { }
    void IPointerTarget.PointerExit() { }
    void IPointerTarget.PointerDown(in PointerEvent e) => Follow(e);
    void IPointerTarget.PointerDrag(in PointerEvent e) => Follow(e);
    void IPointerTarget.PointerUp(in PointerEvent e, bool overSelf) => Lift();
    void IPointerTarget.PointerCancel() => Lift();
}
