using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Kits;

/// <summary>An on-screen pedal of the car kit (gas, brake, steer left or right): <see cref="pressing"/> is
/// true while the finger (or the button's key) holds the button on the same object. Other code may hold it
/// down too (the nitro holds the gas); a release of the button lets go either way.</summary>
public sealed class CarPedal : Behaviour
{
    public bool pressing;
    private Button? button;

    public override void Awake()
    {
        button = GetComponent<Button>();
        if (button == null) return;
        button.OnPressed.AddListener(Press);
        button.OnReleased.AddListener(Release);
    }

    public void Press() => pressing = true;
    public void Release() => pressing = false;

    public override void OnDisable() => pressing = false;
}
