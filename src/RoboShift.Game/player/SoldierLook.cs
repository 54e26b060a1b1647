using RoboShift.Game.frontend;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;

namespace RoboShift.Game.player;

/// <summary>Aiming by turning on the desktop and the gamepad: dragging with the right mouse button, or the
/// right stick, turns the War Zone soldier on the spot (the camera swings round after it). The mouse
/// sensitivity of the settings applies.</summary>
public sealed class SoldierLook : Behaviour
{
    public float mouseDegreesPerPixel = 0.25f;
    public float stickDegreesPerSecond = 150f;

    public override void Update()
    {
        if (Time.TimeScale <= 0f || !RoboShift.Game.level.GameManager.ControlsLive(World)) return;
        float sensitivity = World.GetService<GameSettings>()?.MouseSensitivity ?? 1f;
        float turn = 0f;
        if (Input.SecondaryPointerDown) turn += Input.PointerDelta.X * mouseDegreesPerPixel;
        turn += Input.GetAxis(DeviceInput.LookHorizontal) * stickDegreesPerSecond * Time.DeltaTime;
        if (turn != 0f) Transform.Rotate(Vec.Up, turn * sensitivity, true);
    }
}
