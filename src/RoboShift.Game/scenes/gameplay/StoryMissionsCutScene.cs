using System.Collections.Immutable;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The cut-scene before the first story mission: the gangs' lasers over the city, the robot's stomp
/// that shatters a shop window and fells two soldiers, the blast, and the call to arms.</summary>
public static class StoryMissionsCutScene
{
    /// <summary>Seconds each shot stays, in order.</summary>
    public static readonly ImmutableArray<float> ShotTimes = [ 3f, 3.5f, 3f, 2.5f ];

    /// <summary>Where the staged shots stand: the street east of the first start point.</summary>
    private static readonly Vector3 Stage = new(-215f, 0f, -161f);

    /// <summary>
    /// The alpha of 0.45 goes together with Transparent; both are needed for a see-through pane.
    /// </summary>
    private static readonly Material Glass = new("shop window", new Color(0.6f, 0.85f, 1f, 0.45f)) { Transparent = true };
    private static readonly Material Frame = new("window frame", Color.FromHex("#3A3F47"));

    public static readonly Prefab CutScene = new("Intro Cut-scene", world =>
    {
        var canvas = Ui.Canvas(world, "Intro Cut-scene", 4);
        canvas.GameObject.AddComponent<MeshExplosion>();
        var t = canvas.Transform;

        var s1 = Shot(t, "Shot 1", new Vector3(-200, 120, -180), new Vector3(0, 10, 60), "The city was quiet. Then the gangs rolled in.");
        Sounds(s1, isLaser: true);

        var s2 = Shot(t, "Shot 2", Stage + new Vector3(7f, 3.2f, -7f), Stage + new Vector3(0f, 1.3f, 2f), "One machine is still standing.");
        StompStage(world, s2.Transform);

        var s3 = Shot(t, "Shot 3", Stage + new Vector3(-6f, 2.2f, -4f), Stage + new Vector3(0f, 1.5f, 0f), "Their lasers cannot stop it.");
        Sounds(s3, isLaser: false);
        RobotModels.BuildRobot(world, 0, s3.Transform, "Standing Robot").Transform.Position = Stage;

        // The last shot is the robot's face, turned to the pilot it calls.
        var s4 = Shot(t, "Shot 4", Stage + new Vector3(0f, 2.4f, 6f), Stage + new Vector3(0f, 1.8f, 0f), "Suit up, pilot. Take your city back.");
        RobotModels.BuildRobot(world, 0, s4.Transform, "Waiting Robot").Transform.Position = Stage;
        return canvas.GameObject;
    });

    /// <summary>A staged shot: black bars with its line, and a camera of its own; hidden until its turn.</summary>
    internal static RectTransform Shot(Transform parent, string name, Vector3 from, Vector3 lookAt, string line)
    {
        var world = parent.GameObject.World;
        var shot = Ui.Element(parent, name, Place.Fill);
        // The bars ignore raycasts so they do not catch taps meant for something else.
        Ui.Panel(shot.Transform, "Bar Top", Place.At(Anchors.Top, 0, 0, 1920, 130), Color.Black).RaycastTarget = false;
        var bar = Ui.Panel(shot.Transform, "Bar Bottom", Place.At(Anchors.Bottom, 0, 0, 1920, 190), Color.Black);
        bar.RaycastTarget = false;
        Ui.Label(bar.Transform, "Line", line, Place.Stretch(80, 20, 80, 20), 50, bold: true);
        var camGo = new GameObject(world, "Shot Camera", shot.Transform);
        camGo.Transform.Position = from;
        camGo.Transform.LookAt(lookAt);
        var cam = camGo.AddComponent<Camera>();
        // Higher than the depth of 10 used by the victory cameras, so a shot draws over the game's
        // other views.
        cam.Depth = 20f;
        cam.FieldOfView = 50f;
        // Also hides the camera and whatever is added under the shot later, so showing the shot
        // starts everything at once.
        shot.GameObject.SetActive(false);
        return shot;
    }

    private static void Sounds(RectTransform shot, bool isLaser)
    {
        var source = shot.GameObject.AddComponent<AudioSource>();
        var laser = shot.GameObject.AddComponent<CutsceneLaserShoot>();
        laser.source = source;
        // The flag chooses the clip and is passed on as well, so the component knows which kind of
        // sound it holds.
        laser.laserClip = isLaser ? CombatSounds.Laser : CombatSounds.Blast;
        laser.isLaser = isLaser;
    }

    /// <summary>The robot stomps in front of a shop window with two soldiers beside it: the marked frame of the
    /// stomp shatters the glass and fells them both.</summary>
    private static void StompStage(World world, Transform shot)
    {
        var robot = RobotModels.BuildRobot(world, 0, shot, "Stomping Robot");
        robot.Transform.Position = Stage;
        var anim = robot.AddComponent<Animator>();
        anim.Controller = StompController.Value;
        // The clip must not move the robot, which has to stay on its mark between the window and
        // the camera.
        anim.ApplyRootMotion = false;
        // Sits on the same object as the Animator, because the stomp clip's event calls
        // StompDamage by name on that object.
        var power = robot.AddComponent<CutScenePower>();

        var window = new GameObject(world, "Shop Window", shot);
        window.Transform.Position = Stage + new Vector3(0f, 0f, 3.5f);
        Parts.Box(world, "Glass", window.Transform, Glass, new Vector3(0f, 1.6f, 0f), new Vector3(6f, 3f, 0.08f));
        Parts.Box(world, "Frame Top", window.Transform, Frame, new Vector3(0f, 3.15f, 0f), new Vector3(6.2f, 0.15f, 0.2f));
        // Looked up by the name given to the box above; if the two names drift apart, glassMesh
        // silently becomes null.
        power.glassMesh = window.Transform.Find("Glass")?.GameObject;

        // Side -1 gives a rifleman at X -217.6 turned by 120 degrees, side 1 a droid at X -212.4
        // turned by -120, both at Z -159.5.
        for (int side = -1; side <= 1; side += 2)
        {
            var soldier = SoldierTemplates.Figure(world, shot, droid: side > 0);
            soldier.Transform.Position = Stage + new Vector3(side * 2.6f, 0f, 1.5f);
            soldier.Transform.Rotation = Quat.Euler(0f, side > 0 ? -120f : 120f, 0f);
            power.enemyAnims.Add(soldier.GetComponent<Animator>()!);
        }
    }

    private static readonly Lazy<AnimatorController> StompController = new(() =>
    {
        var c = new AnimatorController("Cut-scene Stomp");
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var stomp = c.BaseLayer.AddState("Stomp", RobotPowerClips.Stomp().AddEvent(RobotPowerClips.StompImpactTime, nameof(CutScenePower.StompDamage)));
        c.BaseLayer.DefaultState = stomp;
        stomp.AddTransition(idle, 0.3f).WithExitTime(1f);
        return c;
    });
}
