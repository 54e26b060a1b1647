/*
 * Assembles the playable robot in code on the game manager's robot object, then connects its touch
 * controls. Build adds the components and child objects first and calls WirePanel last, because
 * the buttons are bound to methods of the components just made. A button press reaches the powers
 * or a fire switch, while the timed parts of a power come back from the animation: clips made in
 * BuildController carry events that name methods on the robot's own components. Hit volumes and
 * most effects start switched off. The state machine is built once and shared through Controller.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.presentation;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using RoboShift.Game.catalogue;
using RoboShift.Game.presentation.models;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Equips the robot form for the missions: its body and capsule, the root-motion mover driven by the
/// joystick, its state machine with the power layer, the four powers with their effects and hit volumes, the
/// blaster and missile launchers with their fire switches, the landing detector and the drop into the level,
/// and wires its control panel.</summary>
public static class StoryMissionsRobot
{
    /// <summary>
    /// Does nothing when the scene has no robot player. Otherwise it adds its components without
    /// looking for existing ones (the camera shake is the exception), so it expects to run once for
    /// a robot.
    /// </summary>
    public static void Build(World world, GameManager gm)
    {
        var robot = gm._robotPlayer;
        if (robot == null) return;
        var t = robot.Transform;

        var body = robot.AddComponent<Rigidbody>();
        body.Mass = 90f;
        var capsule = robot.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.55f;
        capsule.Height = 2.7f;
        // Half of the 2.7 height, which puts the bottom of the capsule at the robot's origin,
        // level with its feet. Change the two together, or the robot floats or sinks.
        capsule.Center = new Vector3(0f, 1.35f, 0f);

        var anim = robot.AddComponent<Animator>();
        anim.Controller = Controller;
        var audio = robot.AddComponent<AudioSource>();

        var character = robot.AddComponent<ThirdPersonCharacter>();
        character.m_GroundCheckDistance = 0.35f;
        character.footsSoundActive = false; // the walk's marked frames play the robot's own steps
        character.m_FootstepSounds.AddRange(new[] { CombatSounds.StepRight, CombatSounds.StepLeft });
        var control = robot.AddComponent<ThirdPersonUserControl>();
        control.m_Character = character;
        robot.AddComponent<QuayClimb>();

        var powers = robot.AddComponent<RobotPlayerCustomController>();
        powers.anim = anim;
        powers.myAudio = audio;
        powers.footAudio.AddRange(new[] { CombatSounds.StepRight, CombatSounds.StepLeft });
        powers.stompClip = CombatSounds.Stomp;
        powers.kickClip = CombatSounds.Kick;
        powers.flameClip = CombatSounds.Flame;
        powers.magicBallClip = CombatSounds.MagicBall;
        powers.robotControls = character;
        powers.MagicBall = RobotProjectiles.MagicBall;
        var ballPoint = new GameObject(world, "Magic Ball Point", t);
        // A child of the robot, so the point turns with it and stays 1.6 ahead of the body,
        // outside the 0.55 capsule radius.
        ballPoint.Transform.LocalPosition = new Vector3(0f, 1.7f, 1.6f);
        powers.MagicBallGeneratePoint = ballPoint.Transform;

        // The field is called punch_effect, but what it holds is the dust of the stomp.
        powers.punch_effect = Effect(world, t, "Stomp Impact", ParticleKind.Dust, new Color(0.9f, 0.8f, 0.6f), 10f, Vector3.Zero);
        powers.sprintparticle = Effect(world, t, "Sprint Trail", ParticleKind.Trail, new Color(0.5f, 0.85f, 1f), 1.5f, new Vector3(0f, 1f, -0.5f), loop: true);

        var kick = new GameObject(world, "Kick Volume", t);
        kick.Transform.LocalPosition = new Vector3(0f, 1f, 1.6f);
        var kickBox = kick.AddComponent<BoxCollider>();
        // Centred 1.6 ahead and 1 up, the box reaches from 0.4 to 2.8 in front of the robot and
        // from the ground to 2 high.
        kickBox.Size = new Vector3(2.4f, 2f, 2.4f);
        kickBox.IsTrigger = true;
        kick.AddComponent<CombatDamage>().damage = 600f;
        // Off until a kick. The kick clip's events, KickCollider at the hit and StopKick at 80% of
        // the clip, mark the span of the blow.
        kick.SetActive(false);
        powers.KickColliderObject = kick;

        var flame = new GameObject(world, "Flame", t);
        flame.Transform.LocalPosition = new Vector3(0f, 1.2f, 3.5f);
        var flameVolume = flame.AddComponent<CapsuleCollider>();
        flameVolume.Direction = 2;
        flameVolume.Radius = 1.4f;
        flameVolume.Height = 6f;
        flameVolume.IsTrigger = true;
        flame.AddComponent<CombatDamage>().damage = 300f;
        var flameFx = flame.AddComponent<ParticleEffect>();
        flameFx.Kind = ParticleKind.FlameJet; flameFx.StartColor = new Color(1f, 0.55f, 0.1f); flameFx.Loop = true; flameFx.PlayOnAwake = true; flameFx.Size = 3f;
        flame.SetActive(false);
        powers.flame = flame;

        // Ground detection with the landing particles as its second child, and the wind of the fall.
        var detect = new GameObject(world, "Terrain Detect", t);
        // Made before the landing particles so that those become the second child; swapping the
        // two calls would change which one is found at that place. Effect hands its object back
        // switched off, hence the SetActive here.
        Effect(world, detect.Transform, "Ground Dust", ParticleKind.Dust, new Color(0.8f, 0.75f, 0.65f), 2f, Vector3.Zero, loop: true).SetActive(true);
        Effect(world, detect.Transform, "Landing Particles", ParticleKind.Dust, new Color(0.95f, 0.9f, 0.8f), 6f, Vector3.Zero);
        powers.terrainDetect = detect;
        var landing = robot.AddComponent<RaycastController>();
        landing.wind = Effect(world, t, "Wind", ParticleKind.Smoke, new Color(1f, 1f, 1f, 0.5f), 3f, new Vector3(0f, 1.5f, 0f), loop: true);
        robot.AddComponent<DropFromSky>();

        // The blaster in the right hand, the missile pod on the shoulder, their fire switches and the bolts by robot.
        var blaster = Launcher(world, t, "Blaster", BlasterAt, 0.18f, 24, 1.2f, 70f);
        // The hand sits to the right of the robot's middle: the blaster turns in a little so its bolts cross
        // the line the robot faces along at BlasterConverges, and a soldier the robot squarely faces is hit
        // from close by as well as from afar.
        blaster.Transform.LocalRotation = Quat.LookRotation(new Vector3(-BlasterAt.X, 0f, BlasterConverges));
        // Keeps the robot's own facing, unlike the blaster, so missiles fly parallel to the facing
        // line and stay 0.6 to its left.
        var missiles = Launcher(world, t, "Missile Pod", new Vector3(-0.6f, 2.2f, 1f), 0.45f, 6, 2f, 45f);
        var fire = robot.AddComponent<PlayerShooting>();
        fire.weapon = blaster;
        var missile = robot.AddComponent<PlayerShootingSev>();
        missile.weapon = missiles;
        var changer = robot.AddComponent<BulletChanger>();
        changer.bulletlist.AddRange(RobotProjectiles.Bolts);
        // Both launchers go to the one changer, which also receives the list of bolts.
        changer.machineGuns.Add(blaster);
        changer.machineGuns.Add(missiles);
        // Launcher leaves Projectile unset, so it has to be given here. Bolts must hold at least
        // one entry, or the index throws.
        blaster.Projectile = missiles.Projectile = RobotProjectiles.Bolts[0];
        missiles.ShotDressing = RobotProjectiles.MissileTrail;
        // Replaces the laser sound that Launcher gives to whatever it builds.
        missiles.Sound = CombatSounds.RocketLaunch;

        // The robot camera is optional, and the check keeps a camera that already shakes from
        // getting a second ShakeObject.
        if (gm._robotCamera != null && gm._robotCamera.GetComponent<ShakeObject>() == null) gm._robotCamera.AddComponent<ShakeObject>();

        WirePanel(world, gm, powers, fire, missile);
    }

    /// <summary>Where the blaster sits on the robot, and how far ahead its bolts cross the robot's facing line.</summary>
    public static readonly Vector3 BlasterAt = new(0.75f, 1.55f, 1.1f);
    /// <summary>
    /// Measured from the muzzle, not from the robot's middle: the blaster sits 1.1 ahead, so the
    /// bolts cross the facing line about 17.1 in front of the robot. The inward turn is worked out
    /// from BlasterAt.X, so moving the hand sideways keeps the crossing distance.
    /// </summary>
    public const float BlasterConverges = 16f;

    /// <summary>
    /// Shared set-up for both weapons. The caller still has to set the projectile, and may override
    /// the sound or add a dressing afterwards.
    /// </summary>
    private static WeaponLauncher Launcher(World world, Transform robot, string name, Vector3 at, float interval, int magazine, float reload, float speed)
    {
        var go = new GameObject(world, name, robot);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.FireInterval = interval;
        l.MagazineSize = magazine;
        l.ReloadTime = reload;
        l.ProjectileSpeed = speed;
        // With the speed this sets the reach: 70 × 2 = 140 for the blaster and 45 × 2 = 90 for the
        // missiles, if the shot holds its speed.
        l.ProjectileLifetime = 2f;
        l.Sound = CombatSounds.Laser;
        l.Source = go.AddComponent<AudioSource>();
        l.MuzzleFlash = Effect(world, go.Transform, "Flash", ParticleKind.MuzzleFlash, new Color(0.6f, 0.9f, 1f), 0.6f, Vector3.Zero);
        return l;
    }

    /// <summary>
    /// Makes a particle object under the given parent, at a position local to it, and returns it
    /// inactive. Whoever receives it must activate it for it to show.
    /// </summary>
    private static GameObject Effect(World world, Transform parent, string name, ParticleKind kind, Color color, float size, Vector3 at, bool loop = false)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind; fx.StartColor = color; fx.Size = size; fx.Loop = loop; fx.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>The robot's control panel: the joystick drives the mover and the sprint, the round buttons
    /// fire, stomp, run, throw the magic ball, kick and breathe the flame, the missile buttons fire the pod.</summary>
    private static void WirePanel(World world, GameManager gm, RobotPlayerCustomController powers, PlayerShooting fire, PlayerShootingSev missile)
    {
        var panel = gm._robotCanvas;
        // Without a panel the robot is still complete; it just has no joystick or buttons bound.
        if (panel == null) return;
        powers.jstick = panel.GetComponentInChildren<Joystick>(true);

        // The child keeps its object name "Punch" although its label is changed to FIRE, so the
        // lookup must go on using the old name.
        var shoot = ButtonNamed(panel, "Punch");
        if (shoot != null)
        {
            var label = shoot.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (label != null) label.Content = "FIRE";
            // Firing is held, not clicked: press and release are a pair, and dropping the release
            // listener would leave the switch on.
            shoot.OnPressed.AddListener(fire.SetShootingTrue);
            shoot.OnReleased.AddListener(fire.SetShootingFalse);
        }
        // Stomp and kick are single actions started by a trigger, so they listen to the click,
        // while run and the magic ball follow press and release.
        ButtonNamed(panel, "Stomp")?.OnClick.AddListener(powers.StompAnim);
        var run = ButtonNamed(panel, "Run");
        run?.OnPressed.AddListener(powers.StartRunning);
        run?.OnReleased.AddListener(powers.StopRunning);
        var ball = ButtonNamed(panel, "Magic Ball");
        ball?.OnPressed.AddListener(() => powers.BtnMagicBall(true));
        ball?.OnReleased.AddListener(() => powers.BtnMagicBall(false));
        ButtonNamed(panel, "Kick")?.OnClick.AddListener(powers.KickAnim);
        // The missile buttons come from the manager's list instead of a name lookup. All of them
        // work the same pod switch, and an entry without a Button is passed over.
        foreach (var m in gm._Missiles)
        {
            var b = m.GetComponent<Button>();
            b?.OnPressed.AddListener(missile.SetMissileTrue);
            b?.OnReleased.AddListener(missile.SetMissileFalse);
        }

        // The flame has its own round button beside the run button.
        var flame = Ui.Button(panel.Transform, "Flame", "FLAME", Place.At(Anchors.BottomRight, -(40f + 3 * 174f), HudBuilder.ClearOfBanner, 150f, 150f),
            new Color(1f, 0.45f, 0.1f), Key.R, 34, cornerRadius: 75);
        // The button's offset is 40 + 3 × 174 = 562 from the right; at 150 wide, a step of 174
        // leaves 24 between neighbours.
        flame.OnClick.AddListener(powers.Flame);
    }

    /// <summary>
    /// Gives null when the child is missing or carries no Button. Callers test for that, so
    /// renaming a panel child unbinds its power silently, without an error.
    /// </summary>
    private static Button? ButtonNamed(GameObject panel, string name)
    {
        var t = panel.Transform.Find(name);
        return t?.GameObject.GetComponent<Button>();
    }

    /// <summary>
    /// Built on the first read of Controller and kept for later robots. If the build throws, Lazy
    /// stores the exception and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>The robot's state machine: the ground blend by "Forward" (idle, walk, run) with footsteps on
    /// the marked frames, a fall while off the ground, and the power layer (stomp, kick, flame, magic ball,
    /// and the fall and landing poses of the drop).</summary>
    public static AnimatorController Controller => controller.Value;

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Robot");
        // OnGround starts true; otherwise Grounded would leave for Airborne at once, before the
        // mover has reported any ground.
        c.AddFloat(AnimatorParams.Forward).AddFloat(AnimatorParams.Turn).AddFloat(AnimatorParams.Jump).AddFloat(AnimatorParams.JumpLeg).AddBool(AnimatorParams.Crouch).AddBool(AnimatorParams.OnGround, true);
        c.AddTrigger(AnimatorParams.Stomp).AddTrigger(AnimatorParams.Kick).AddTrigger(AnimatorParams.Crouching).AddBool(AnimatorParams.MagicBall).AddBool(AnimatorParams.FlyDown).AddBool(AnimatorParams.Land).AddTrigger(AnimatorParams.Death);

        var walk = HumanoidClips.Walk();
        // Events call the method by name on the robot's components, so these methods must stay
        // there; nameof makes a rename carry over. The mark is a fraction of the clip, so it holds
        // if the clip's length changes.
        walk.AddEventAtFraction(HumanoidClips.RightFootDown, nameof(RobotPlayerCustomController.RightFoot));
        walk.AddEventAtFraction(HumanoidClips.LeftFootDown, nameof(RobotPlayerCustomController.LeftFoot));
        var run = HumanoidClips.Run();
        run.AddEventAtFraction(HumanoidClips.RightFootDown, nameof(RobotPlayerCustomController.RightFoot));
        run.AddEventAtFraction(HumanoidClips.LeftFootDown, nameof(RobotPlayerCustomController.LeftFoot));
        // Neighbouring clips mix in proportion: Forward 0.25 is half idle and half walk, 0.75 half
        // walk and half run.
        var tree = new BlendTree1D(AnimatorParams.Forward).Add(0f, HumanoidClips.Idle()).Add(0.5f, walk).Add(1f, run);
        var ground = c.BaseLayer;
        var grounded = ground.AddState("Grounded", tree);
        ground.DefaultState = grounded;
        var airborne = ground.AddState("Airborne", HumanoidClips.Fall());
        grounded.AddTransition(airborne, 0.2f).IfNot(AnimatorParams.OnGround);
        airborne.AddTransition(grounded, 0.15f).If(AnimatorParams.OnGround);
        // No transition leads out of Dead, so the base layer stays there once the trigger has
        // fired.
        var dead = ground.AddState("Dead", HumanoidClips.Death(1));
        ground.AddAnyStateTransition(dead, 0.1f).If(AnimatorParams.Death);

        // A layer of its own lets a power play while the base layer goes on with walking or
        // falling. Empty has no clip and is where the powers come back to.
        var power = c.AddLayer("Power", 0f);
        var empty = power.AddState("Empty");
        power.DefaultState = empty;

        // The damage hangs on the clip's impact moment, not on the button, so the blow lands with
        // the foot.
        var stomp = power.AddState("Stomp", RobotPowerClips.Stomp().AddEvent(RobotPowerClips.StompImpactTime, nameof(RobotPlayerCustomController.StompDamage)));
        power.AddAnyStateTransition(stomp, 0.08f).If(AnimatorParams.Stomp);
        stomp.AddTransition(empty, 0.2f).WithExitTime(0.95f);

        var kickClip = RobotPowerClips.Kick();
        kickClip.AddEvent(RobotPowerClips.KickHitTime, nameof(RobotPlayerCustomController.KickCollider));
        // Comes before the exit at 95%, so the kick is ended while its state is still playing in
        // full. Moving it past the exit would risk the event being lost in the fade.
        kickClip.AddEventAtFraction(0.8f, nameof(RobotPlayerCustomController.StopKick));
        var kick = power.AddState("Kick", kickClip);
        power.AddAnyStateTransition(kick, 0.08f).If(AnimatorParams.Kick);
        kick.AddTransition(empty, 0.2f).WithExitTime(0.95f);

        // The flame borrows the crouch clip and starts on the Crouching trigger, which is a
        // different parameter from the Crouch bool.
        var flame = power.AddState("Flame", HumanoidClips.Crouch().AddEvent(HumanoidClips.CrouchDownTime, nameof(RobotPlayerCustomController.FlameDamage)));
        power.AddAnyStateTransition(flame, 0.08f).If(AnimatorParams.Crouching);
        flame.AddTransition(empty, 0.2f).WithExitTime(0.95f);

        var ballClip = RobotPowerClips.MagicBall();
        ballClip.AddEvent(RobotPowerClips.MagicBallReleaseTime, nameof(RobotPlayerCustomController.GenerateMagicBall));
        ballClip.AddEventAtFraction(0.97f, nameof(RobotPlayerCustomController.StopMagicBall));
        var ball = power.AddState("MagicBall", ballClip);
        power.AddAnyStateTransition(ball, 0.08f).If(AnimatorParams.MagicBall);
        // Both conditions must hold. If MagicBall goes off at 40% the clip still runs on to 95%,
        // and while it stays on the state is not left this way.
        ball.AddTransition(empty, 0.2f).IfNot(AnimatorParams.MagicBall).WithExitTime(0.95f);

        var fall = power.AddState("FlyDown", HumanoidClips.Fall());
        // The test on Land matters because FlyDown may still be on when the robot touches down;
        // without it this transition would pull the robot out of the landing and back into the
        // fall.
        power.AddAnyStateTransition(fall, 0.15f).If(AnimatorParams.FlyDown).IfNot(AnimatorParams.Land);
        // This event goes to RaycastController, not to the powers component as the others do.
        var land = power.AddState("Land", HumanoidClips.Land().AddEvent(HumanoidClips.LandImpactTime, nameof(RaycastController.landparticleOn)));
        fall.AddTransition(land, 0.1f).If(AnimatorParams.Land);
        // Both flags must be cleared to finish the drop. The sequence is FlyDown on, Land on, then
        // both off; clearing Land alone sends the layer back to FlyDown.
        land.AddTransition(empty, 0.2f).IfNot(AnimatorParams.Land).IfNot(AnimatorParams.FlyDown);
        return c;
    }
}
