using System.Collections;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Time;
using static RoboShift.Game.level.SceneObjects;

namespace RoboShift.Game.level;

/// <summary>The robot turning into the car or the drone and back. A change is never instant: the form
/// disappears, the colour set's transformation object folds the robot's parts into the other form over
/// 3.5 s with its whine, and only then is the new form shown in its place with its own camera and panel.</summary>
public sealed partial class GameManager
{
    /// <summary>How long a change plays, in game seconds.</summary>
    public const float ChangeSeconds = 3.5f;
    /// <summary>The car and the drone appear this far above where the change played; the robot at ground level.</summary>
    public const float FormLift = 5f;

    /// <summary>Direction of the last requested change: 0 away from the robot, 1 back to it.</summary>
    public int robot_to_car_number, robot_to_drone_number;
    /// <summary>Two clips each: 0 for the change away from the robot, 1 for the change back.</summary>
    public List<AudioClip> _robotToCarSounds = new(), _robotToDroneSounds = new();
    public AudioSource? myAudio;

    /// <summary>True from a change's start until its form is shown (a second press meanwhile does nothing).</summary>
    public bool isChanging { get; private set; }
    private Routine? changeRoutine;

    /// <summary>The form-change button of the robot panel (0) and of the car panel (1).</summary>
    public void robotToCar(int player)
    {
        var source = player == 0 ? _robotPlayer : _carPlayer;
        var target = player == 0 ? _carPlayer : _robotPlayer;
        if (!BeginChange(source, target)) return;
        robot_to_car_number = player;
        PlayChange(_robotToCarTransformation, source!, target!, Clip(_robotToCarSounds, player), player == 0 ? "RobotToCar" : "CarToRobot");
        changeRoutine = StartRoutine(robotToCarConversion());
    }

    /// <summary>The form-change button of the robot panel (0) and of the drone panel (1).</summary>
    public void robotToDrone(int player)
    {
        var source = player == 0 ? _robotPlayer : _dronePlayer;
        var target = player == 0 ? _dronePlayer : _robotPlayer;
        if (!BeginChange(source, target)) return;
        robot_to_drone_number = player;
        PlayChange(_robotToDroneTransformation, source!, target!, Clip(_robotToDroneSounds, player), player == 0 ? "RobotToBee" : "BeeToRobot");
        changeRoutine = StartRoutine(robotToDroneConversion());
    }

    public IEnumerator robotToCarConversion()
    {
        yield return new WaitForSeconds(ChangeSeconds);
        if (robot_to_car_number == 0) EndChange(_robotToCarTransformation, _carPlayer, FormLift, whenCarPlayerOn);
        else EndChange(_robotToCarTransformation, _robotPlayer, 0f, whenCarPlayerOff);
    }

    public IEnumerator robotToDroneConversion()
    {
        yield return new WaitForSeconds(ChangeSeconds);
        if (robot_to_drone_number == 0) EndChange(_robotToDroneTransformation, _dronePlayer, FormLift, whenDronePlayerOn);
        else EndChange(_robotToDroneTransformation, _robotPlayer, 0f, whenDronePlayerOff);
    }

    /// <summary>Every control panel and player camera off while a change plays.</summary>
    public void AllHide()
    {
        Off(_carCanvas); Off(_robotCanvas); Off(_droneCanvas); Off(_droneControls); Off(_GeneralCanvas);
        Off(_carCamera); Off(_droneCamera); Off(_robotCamera);
    }

    public void whenCarPlayerOn()
    {
        On(_carCamera); On(_carCanvas); On(_GeneralCanvas);
        Off(_robotCanvas); Off(_robotCamera);
    }

    public void whenCarPlayerOff()
    {
        On(_robotCanvas); On(_GeneralCanvas); On(_robotCamera);
        Off(_carCamera); Off(_carCanvas);
    }

    public void whenDronePlayerOn()
    {
        On(_GeneralCanvas); On(_droneCanvas); On(_droneControls); On(_droneCamera);
        Off(_robotCanvas); Off(_robotCamera);
    }

    public void whenDronePlayerOff()
    {
        On(_robotCanvas); On(_robotCamera); On(_GeneralCanvas);
        Off(_droneCanvas); Off(_droneControls); Off(_droneCamera);
    }

    /// <summary>A change starts only from the form being played, one at a time, while the level is still on.</summary>
    private bool BeginChange(GameObject? source, GameObject? target)
    {
        if (isChanging || gameOver || Won || source == null || target == null) return false;
        if (!source.ActiveSelf) return false;
        isChanging = true;
        AllHide();
        return true;
    }

    private void PlayChange(GameObject? changer, GameObject source, GameObject target, AudioClip? clip, string state)
    {
        if (clip != null) myAudio?.PlayOneShot(clip);
        var at = source.Transform.Position;
        var facing = Heading(source.Transform.Rotation);
        if (changer != null)
        {
            changer.Transform.Position = at;
            changer.Transform.Rotation = facing;
        }
        Off(source);
        if (changer != null)
        {
            On(changer);
            changer.GetComponent<Animator>()?.Play(state);
        }
        // The hidden target waits where the change plays, so whatever follows it (the minimap, an enemy's
        // aim, a fall's explosion) already points at the right place.
        target.Transform.Position = at;
        target.Transform.Rotation = facing;
        activePlayer = target;
        miniMapCanvas?.Follow(target);
    }

    private void EndChange(GameObject? changer, GameObject? form, float lift, Action panels)
    {
        isChanging = false;
        changeRoutine = null;
        var at = changer != null ? changer.Transform.Position : form?.Transform.Position ?? Vector3.Zero;
        Off(changer);
        // A level that ended meanwhile keeps its own screens: a fallen player stays down, a won level keeps
        // its celebration, and neither gets a control panel back.
        if (gameOver || form == null) return;
        form.Transform.Position = at + new Vector3(0f, lift, 0f);
        if (changer != null) form.Transform.Rotation = changer.Transform.Rotation;
        var body = form.GetComponent<Rigidbody>();
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        if (Won) return;
        On(form);
        activePlayer = form;
        var enemies = Enemy_Controller.Instance;
        if (enemies != null && enemies.IsAlive) enemies.Player = form;
        panels();
    }

    private static AudioClip? Clip(List<AudioClip> clips, int player) => player >= 0 && player < clips.Count ? clips[player] : null;

    /// <summary>The heading of a form with its tilt taken out (a car stopped on a kerb still changes upright).</summary>
    private static Quaternion Heading(Quaternion rotation)
    {
        var f = Vector3.Transform(Vec.Forward, rotation);
        return Quat.Euler(0f, MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, 0f);
    }
}
