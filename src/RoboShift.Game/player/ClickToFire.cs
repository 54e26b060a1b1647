using RoboShift.Platform.Core;
using RoboShift.Platform.Input;

namespace RoboShift.Game.player;

/// <summary>A left click in the 3D view (on no button) works the fire key while it is held, so the mouse
/// fires wherever the on-screen FIRE does; the right button is the camera's. Only while the play scene lives.</summary>
public sealed class ClickToFire : Behaviour
{
    public Key fireKey = Key.F;

    public override void OnEnable() => World.Input.EmptyPressKey = fireKey;

    public override void OnDisable()
    {
        if (World.Input.EmptyPressKey == fireKey) World.Input.EmptyPressKey = Key.None;
    }
}
