using System.Numerics;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using RoboShift.Game.presentation;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>Equips the car form (its driving kit on the car's own wheels, exhaust, engine note, the nose
/// blasters and the roof launcher of the supersonic charge, the nitro), the level controller's change
/// sounds, and binds the form-change buttons of every panel and the robot's run button.</summary>
public static class CarForm
{
    public const float Mass = 1200f;

    /// <summary>The car camera: the car kit's chase camera (its car is set when the car is equipped).</summary>
    public static GameObject Camera(World world, GameObject car)
    {
        var go = new GameObject(world, "Car Camera") { Tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 700f;
        // The pull-in after the chase keeps it out of walls (with a ball, passing the traffic), so the chase's
        // own ray would only cut the arm short before the pull-in could see what is behind.
        go.AddComponent<CarCamera>().AvoidWalls = false;
        var pull = go.AddComponent<CameraPullIn>(); // after the chase: walls and lamp posts never hide the car
        pull.Target = car.Transform;
        pull.LookHeight = 1.2f;
        // Backed up to a wall or into a corner of the city's edge, the camera swings up over the car and looks
        // down on it; only where even that is blocked (under something) would it stand in the car: then the
        // player looks out from it.
        pull.RiseUpTo = 80f;
        pull.HideWithinBody = 0.5f;
        go.SetActive(false);
        return go;
    }

    public static void Build(World world, GameManager gm)
    {
        var audio = gm.GameObject.GetComponent<AudioSource>() ?? gm.GameObject.AddComponent<AudioSource>();
        gm.myAudio = audio;
        gm._robotToCarSounds.AddRange(new[] { FormChanges.Whine(true), FormChanges.Whine(false) });
        gm._robotToDroneSounds.AddRange(new[] { FormChanges.Whine(true), FormChanges.Whine(false) });

        var car = gm._carPlayer;
        if (car != null && gm._CarBody != null) Equip(world, gm, car, gm._CarBody);
        BindFormButtons(gm);
        BindRun(gm);
    }

    private static void Equip(World world, GameManager gm, GameObject car, GameObject body)
    {
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        var wheels = new (Transform?, Vector3, float)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var pivot = body.Transform.Find(names[i]);
            wheels[i] = (pivot, pivot?.LocalPosition ?? Vector3.Zero, 0.38f);
        }
        // The body box clears a kerb with the springs fully in; the origin (the centre of mass) is on the road.
        var kit = CarController.Equip(car, Mass, new Vector3(1.8f, 0.75f, 4.2f), new Vector3(0f, 0.88f, 0f), wheels);
        kit.EngineTorque = noscontroller.Released.EngineTorque;
        kit.BrakeTorque = noscontroller.Released.BrakeTorque;
        kit.SpeedValue = noscontroller.Released.SpeedValue;

        var panel = gm._carCanvas;
        kit.GasPedal = Pedal(panel, "Accelerate");
        kit.BrakePedal = Pedal(panel, "Brake");
        kit.LeftPedal = Pedal(panel, "Steer Left");
        kit.RightPedal = Pedal(panel, "Steer Right");

        var camera = gm._carCamera?.GetComponent<CarCamera>();
        if (camera != null)
        {
            camera.Car = kit;
            camera.MinFieldOfView = noscontroller.Released.MinFieldOfView;
            camera.MaxFieldOfView = noscontroller.Released.MaxFieldOfView;
        }

        // Twin exhausts: a short flame while the engine pulls, a long blue one on nitro.
        var exhaust = new GameObject(world, "Exhaust", car.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0f, 0.45f, -2.25f);
        exhaust.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var pipes = exhaust.AddComponent<CarExhaust>();
        pipes.Car = kit;
        pipes.Flame = Flame(world, exhaust.Transform, "Flame", new Color(1f, 0.55f, 0.15f), 0.7f);
        pipes.BoostFlame = Flame(world, exhaust.Transform, "Boost Flame", new Color(0.35f, 0.7f, 1f), 1.8f);

        var engine = car.AddComponent<AudioSource>();
        engine.Clip = SoundRecipes.EngineLoop(46f);
        engine.Loop = true;
        var note = car.AddComponent<CarEngineSound>();
        note.Car = kit;
        note.Source = engine;

        // The nose blasters (their muzzle clear of the car's own box, which a bolt would strike as it leaves) and the
        // roof launcher of the supersonic charge, with their switches.
        var nose = Launcher(world, car.Transform, "Car Blasters", new Vector3(0f, 0.75f, 3.1f), 0.14f, 40, 1.2f, 80f, 2f);
        nose.Projectile = RoboShift.Game.player.RobotProjectiles.Bolts[Math.Clamp(PlayChoices.GunCounter(world), 0, 4)];
        var roof = Launcher(world, car.Transform, "Sonic Launcher", new Vector3(0f, 1.55f, 0.6f), 1.2f, 0, 0f, 45f, 0f);
        roof.Projectile = SonicCharge;
        var fire = car.AddComponent<CarShooter>();
        fire.weapon = nose;
        var sonic = car.AddComponent<CarShooterRev>();
        sonic.weapon = roof;
        Hold(panel, "Car Fire", fire.SetShootingTrue, fire.SetShootingFalse);
        Hold(panel, "Sonic", sonic.SetMissileTrue, sonic.SetMissileFalse);

        // The nitro: it holds the gas pedal and rewrites the car's and the camera's values while held.
        var nitroButton = panel?.Transform.Find("Nitro")?.GameObject;
        if (nitroButton != null)
        {
            var whoosh = nitroButton.AddComponent<AudioSource>();
            whoosh.Clip = NitroSound;
            whoosh.Loop = true;
            var nos = nitroButton.AddComponent<noscontroller>();
            nos.gas = panel!.Transform.Find("Accelerate")?.GameObject;
            nos._carCamera = camera;
            nos._nos = whoosh;
            nos.windEffect = SpeedWind(world, gm._carCamera);
            Hold(panel, "Nitro", nos._mouseDown, nos._mouseUp);
        }
    }

    /// <summary>The robot panel's CAR and DRONE buttons, the car panel's and the drone panel's ROBOT buttons.</summary>
    private static void BindFormButtons(GameManager gm)
    {
        Click(gm._robotCanvas, "To Car", () => gm.robotToCar(0));
        Click(gm._robotCanvas, "To Drone", () => gm.robotToDrone(0));
        Click(gm._carCanvas, "To Robot", () => gm.robotToCar(1));
        gm.droneToRoboBtn?.GetComponent<Button>()?.OnClick.AddListener(() => gm.robotToDrone(1));
    }

    private static void BindRun(GameManager gm)
    {
        var run = gm._robotCanvas?.Transform.Find("Run")?.GameObject;
        if (run == null) return;
        var fast = run.AddComponent<Runfast>();
        fast.player = gm._robotPlayer;
        Hold(gm._robotCanvas, "Run", fast.mouseDown, fast.mouseUp);
    }

    private static CarPedal? Pedal(GameObject? panel, string name)
    {
        var go = panel?.Transform.Find(name)?.GameObject;
        return go == null ? null : go.GetComponent<CarPedal>() ?? go.AddComponent<CarPedal>();
    }

    private static void Click(GameObject? panel, string name, Action act) =>
        panel?.Transform.Find(name)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(act);

    private static void Hold(GameObject? panel, string name, Action press, Action release)
    {
        var b = panel?.Transform.Find(name)?.GameObject.GetComponent<Button>();
        b?.OnPressed.AddListener(press);
        b?.OnReleased.AddListener(release);
    }

    private static WeaponLauncher Launcher(World world, Transform car, string name, Vector3 at, float interval, int magazine, float reload, float speed, float life)
    {
        var go = new GameObject(world, name, car);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.FireInterval = interval;
        l.MagazineSize = magazine;
        l.ReloadTime = reload;
        l.ProjectileSpeed = speed;
        l.ProjectileLifetime = life;
        l.Sound = RoboShift.Game.combat.CombatSounds.Laser;
        l.Source = go.AddComponent<AudioSource>();
        return l;
    }

    private static GameObject Flame(World world, Transform parent, string name, Color color, float size)
    {
        var go = new GameObject(world, name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        // Flash after flash, a tenth of a second apart, so the pipes seem to burn steadily.
        fx.Kind = ParticleKind.MuzzleFlash; fx.StartColor = color; fx.Size = size; fx.Loop = true; fx.PlayOnAwake = true; fx.Duration = 0.1f;
        go.SetActive(false);
        return go;
    }

    /// <summary>Streaks of wind rushing past the car camera while the nitro is held: four streams ahead of the
    /// view, round its edges, whose particles fly back past the camera.</summary>
    private static GameObject? SpeedWind(World world, GameObject? camera)
    {
        if (camera == null) return null;
        var go = new GameObject(world, "Speed Wind", camera.Transform);
        for (int i = 0; i < 4; i++)
        {
            var stream = new GameObject(world, "Streak", go.Transform);
            stream.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -2.6f : 2.6f, i < 2 ? 1.2f : -0.9f, 7f);
            var fx = stream.AddComponent<ParticleEffect>();
            fx.Kind = ParticleKind.Trail; fx.StartColor = new Color(1f, 1f, 1f, 0.55f); fx.Size = 1.3f; fx.Loop = true; fx.PlayOnAwake = true;
        }
        go.SetActive(false);
        return go;
    }

    private static readonly Lazy<AudioClip> nitroSound = new(() =>
    {
        var b = Synth.Buffer(1f);
        Synth.Noise(b, 0.5f, 23);
        Synth.LowPass(b, 900f, 900f);
        Synth.Tone(b, Synth.Wave.Saw, 92f, 92f, 0.25f);
        return Synth.Finish("nitro", b, loop: true);
    });

    public static AudioClip NitroSound => nitroSound.Value;

    /// <summary>The supersonic charge: a glowing dart that drives itself forward for 4 s through whatever
    /// stands in its way, hurting every enemy it passes.</summary>
    public static readonly Prefab SonicCharge = new("Sonic Charge", w =>
    {
        var go = new GameObject(w, "Sonic Charge");
        var dart = new GameObject(w, "Dart", go.Transform);
        dart.Transform.LocalScale = new Vector3(1.1f, 0.6f, 2.6f);
        var r = dart.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = new Material("sonic charge", new Color(0.6f, 0.4f, 1f)) { Emission = new Color(0.5f, 0.3f, 1f), Unlit = true };
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Trail; fx.StartColor = new Color(0.7f, 0.5f, 1f); fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 1.6f;
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 1.6f;
        volume.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 10f;
        go.AddComponent<SuperSonicMode>().damage = 300f;
        return go;
    }) { Pooled = true }; // fired again and again from the car's roof
}
