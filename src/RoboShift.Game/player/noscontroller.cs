using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Game.economy;

namespace RoboShift.Game.player;

/// <summary>The nitro button: while it is held the car pulls harder towards a higher top speed, brakes
/// harder, flames its exhaust, whooshes and widens the car camera's view. Release writes the everyday values
/// back; losing the button (the car form ends with it held) writes them too, with the camera left 20° wider.</summary>
#pragma warning disable CS8981 // the class keeps the game's own lower-case name
public sealed class noscontroller : Behaviour
{
    /// <summary>One row of the values the nitro writes into the car kit.</summary>
    public readonly record struct Tuning(float SpeedValue, float BrakeTorque, float EngineTorque, float MinFieldOfView, float MaxFieldOfView);

    public static readonly Tuning Pressed = new(400f, 10000f, 4000f, 100f, 120f);
    public static readonly Tuning Released = new(210f, 8000f, 3000f, 50f, 70f);
    public static readonly Tuning Disabled = new(210f, 8000f, 3000f, 70f, 90f);

    public GameObject? gas;
    public AudioSource? _nos;
    public CarCamera? _carCamera;
    public CarExhaust? nos_particles;
    public GameObject? windEffect;

    public override void Awake()
    {
        var own = GetComponent<AudioSource>();
        if (own != null) _nos = own;
        nos_particles = Live.Of(GameManager.instance, World)?._carPlayer?.GetComponentInChildren<CarExhaust>(true);
    }

    public void _mouseDown()
    {
        windEffect?.SetActive(true);
        Hold(true);
        if (_nos != null && !_nos.IsPlaying) _nos.Play();
        Write(Pressed);
    }

    public void _mouseUp()
    {
        // A button that goes away lets go of itself first; that is the nitro being disabled, not released.
        if (!GameObject.ActiveInHierarchy) return;
        windEffect?.SetActive(false);
        Hold(false);
        if (_nos != null && _nos.IsPlaying) _nos.Stop();
        Write(Released);
    }

    public override void OnDisable()
    {
        Hold(false);
        if (_nos != null && _nos.IsPlaying) _nos.Stop();
        Write(Disabled);
    }

    private void Hold(bool on)
    {
        var pedal = gas?.GetComponent<CarPedal>();
        if (pedal != null) pedal.pressing = on;
        if (nos_particles != null) nos_particles.flamePreview = on;
    }

    private void Write(in Tuning t)
    {
        var car = _carCamera?.Car;
        if (car != null)
        {
            car.SpeedValue = t.SpeedValue;
            car.BrakeTorque = t.BrakeTorque;
            car.EngineTorque = t.EngineTorque;
        }
        if (_carCamera != null)
        {
            _carCamera.MinFieldOfView = t.MinFieldOfView;
            _carCamera.MaxFieldOfView = t.MaxFieldOfView;
        }
    }
}
