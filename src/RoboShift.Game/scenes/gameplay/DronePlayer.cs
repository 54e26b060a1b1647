using System.Numerics;
using RoboShift.Game.combat;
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

/// <summary>Equips the drone form: its body and sphere, the flight kit with its rotors, effects and sound,
/// held inside the city, its own camera, the gun and the missile pod with their fire switches and the aim
/// that points them, and wires the drone's two panels (fire and missile; stick, up, down and the strafe
/// buttons). Everything lives on the drone's object and its camera, so showing or hiding the drone switches
/// all of it.</summary>
public static class DronePlayer
{
    /// <summary>The ceiling: high enough to see a block's fight at once, low enough to tell soldiers apart.</summary>
    public const float Ceiling = 48f;
    public const float ModelScale = 1.4f;

    private static readonly Lazy<AudioClip> rotorHum = new(() => SoundRecipes.EngineLoop(150f, 1f));
    private static readonly Lazy<AudioClip> rocket = new(() => SoundRecipes.Rocket(9));

    /// <summary>The drone's camera (off until the drone is flown): the flight kit's own, behind and above it.</summary>
    public static GameObject Camera(World world, Transform drone)
    {
        var go = new GameObject(world, "Drone Camera") { Tag = Tags.MainCamera };
        var cam = go.AddComponent<RoboShift.Platform.Rendering.Camera>();
        cam.FieldOfView = 62f;
        cam.FarClip = 700f;
        go.AddComponent<DroneCamera>().Target = drone;
        var pull = go.AddComponent<CameraPullIn>(); // after the follow: buildings never hide the drone
        pull.Target = drone;
        pull.LookHeight = 0.5f;
        pull.HideTargetWithin = 4f; // nearer, the drone would fill the view: the player looks out from it instead
        go.SetActive(false);
        return go;
    }

    public static void Build(World world, GameManager gm)
    {
        var drone = gm._dronePlayer;
        if (drone == null) return;
        var t = drone.Transform;
        var model = t.Find("Drone Body");
        if (model != null)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalScale = new Vector3(ModelScale);
        }

        var body = drone.AddComponent<Rigidbody>();
        body.Mass = 25f;
        body.UseGravity = false;
        var sphere = drone.AddComponent<SphereCollider>();
        sphere.Radius = 1.15f;
        sphere.Center = new Vector3(0f, 1.2f, 0f);

        var flight = drone.AddComponent<DroneFlight>();
        flight.Body = model?.Find("Body") ?? model;
        if (model != null) CollectRotors(model, flight.Rotors);
        flight.TakeOffHeight = 10f;
        flight.BoundsMin = new Vector3(CityBuilder.MinX + 4f, -50f, CityBuilder.MinZ + 4f);
        flight.BoundsMax = new Vector3(CityBuilder.MaxX - 4f, Ceiling, CityBuilder.MaxZ - 4f);
        flight.WindEffect = Effect(world, t, "Wind", ParticleKind.Smoke, new Color(1f, 1f, 1f, 0.45f), 3f, new Vector3(0f, 1.5f, 0f), loop: true);
        flight.DownwashEffect = Effect(world, t, "Downwash", ParticleKind.Dust, new Color(0.85f, 0.8f, 0.7f), 3.5f, Vector3.Zero, loop: true);
        flight.LandingEffect = Effect(world, t, "Landing Particles", ParticleKind.Dust, new Color(0.95f, 0.9f, 0.8f), 6f, Vector3.Zero);
        var hum = drone.AddComponent<AudioSource>();
        hum.Clip = rotorHum.Value;
        hum.Loop = true;
        hum.Volume = 0.25f;
        flight.RotorSound = hum;

        // The gun under the nose and the missile pod beside it; the aim turns both towards the view's middle.
        var gun = Launcher(world, t, "Drone Gun", new Vector3(0f, 0.75f, 1.8f), 0.14f, 40, 1.2f, 90f, CombatSounds.Laser);
        var pod = Launcher(world, t, "Drone Missile Pod", new Vector3(0.6f, 0.95f, 1.8f), 0.5f, 6, 2.5f, 65f, rocket.Value);
        var aim = drone.AddComponent<DroneAim>();
        aim.view = gm._droneCamera?.GetComponent<DroneCamera>();
        aim.muzzles.Add(gun.Transform);
        aim.muzzles.Add(pod.Transform);
        var fire = drone.AddComponent<DroneShooter>();
        fire.weapon = gun;
        var missile = drone.AddComponent<DroneShooterRev>();
        missile.weapon = pod;
        var changer = drone.AddComponent<BulletChanger>();
        changer.bulletlist.AddRange(RobotProjectiles.Bolts);
        changer.machineGuns.Add(gun);
        changer.machineGuns.Add(pod);
        gun.Projectile = pod.Projectile = RobotProjectiles.Bolts[0];
        pod.ShotDressing = RobotProjectiles.MissileTrail;

        WirePanels(gm, flight, fire, missile);
    }

    private static void WirePanels(GameManager gm, DroneFlight flight, DroneShooter fire, DroneShooterRev missile)
    {
        if (gm._droneCanvas != null)
        {
            Hold(gm._droneCanvas, "Drone Fire", fire.SetShootingTrue, fire.SetShootingFalse);
            Hold(gm._droneCanvas, "Drone Missile", missile.SetMissileTrue, missile.SetMissileFalse);
        }
        var controls = gm._droneControls;
        if (controls == null) return;
        Hold(controls, "Up", flight.ClimbPressed, flight.ClimbReleased);
        Hold(controls, "Down", flight.DescendPressed, flight.DescendReleased);
        Hold(controls, "Strafe Left", flight.StrafeLeftPressed, flight.StrafeLeftReleased);
        Hold(controls, "Strafe Right", flight.StrafeRightPressed, flight.StrafeRightReleased);
        // The keys work the buttons already; the kit's own key reading would count them twice.
        flight.StrafeLeftKey = flight.StrafeRightKey = RoboShift.Platform.Input.Key.None;
        // A crosshair where the view's middle is: the aim's line.
        var cross = Ui.Panel(controls.Transform, "Crosshair", Place.Center(0, 0, 36, 36), new Color(1f, 1f, 1f, 0.0f), 18);
        cross.RaycastTarget = false;
        Ui.Panel(cross.Transform, "Ring", Place.Center(0, 0, 36, 36), new Color(1f, 1f, 1f, 0.5f), 18).RaycastTarget = false;
        Ui.Panel(cross.Transform, "Dot", Place.Center(0, 0, 10, 10), new Color(1f, 0.3f, 0.2f, 0.95f), 5).RaycastTarget = false;
    }

    private static void Hold(GameObject panel, string name, Action press, Action release)
    {
        var b = panel.Transform.Find(name)?.GameObject.GetComponent<Button>();
        if (b == null) return;
        b.OnPressed.AddListener(press);
        b.OnReleased.AddListener(release);
    }

    private static void CollectRotors(Transform t, List<Transform> rotors)
    {
        if (t.GameObject.Name == "Rotor") rotors.Add(t);
        foreach (var c in t.Children) CollectRotors(c, rotors);
    }

    private static WeaponLauncher Launcher(World world, Transform drone, string name, Vector3 at, float interval, int magazine, float reload, float speed, AudioClip sound)
    {
        var go = new GameObject(world, name, drone);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.FireInterval = interval;
        l.MagazineSize = magazine;
        l.ReloadTime = reload;
        l.ProjectileSpeed = speed;
        l.ProjectileLifetime = 2.2f;
        l.Sound = sound;
        l.Source = go.AddComponent<AudioSource>();
        l.MuzzleFlash = Effect(world, go.Transform, "Flash", ParticleKind.MuzzleFlash, new Color(0.6f, 0.9f, 1f), 0.6f, Vector3.Zero);
        return l;
    }

    private static GameObject Effect(World world, Transform parent, string name, ParticleKind kind, Color color, float size, Vector3 at, bool loop = false)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind; fx.StartColor = color; fx.Size = size; fx.Loop = loop; fx.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }
}
