using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits;

/// <summary>The car kit's exhaust: a short flame (<see cref="Flame"/>) while the engine pulls hard, and the
/// long boost flame (<see cref="BoostFlame"/>) while <see cref="flamePreview"/> is on (a nitro holds it).</summary>
public sealed class CarExhaust : Behaviour
{
    public CarController? Car;
    public GameObject? Flame;
    public GameObject? BoostFlame;
    /// <summary>Shows the boost flame whatever the throttle.</summary>
    public bool flamePreview;

    public override void Awake() => Car ??= GetComponentInParent<CarController>();

    public override void Update()
    {
        bool pulling = Car != null && Car.EngineOn && Car.Throttle > 0.5f && Car.IsGrounded;
        Show(Flame, pulling && !flamePreview);
        Show(BoostFlame, flamePreview);
    }

    public override void OnDisable()
    {
        Show(Flame, false);
        Show(BoostFlame, false);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
