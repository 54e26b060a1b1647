using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.player;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.combat.EnemyLooks;

namespace RoboShift.Game.combat;

/// <summary>The three kinds of <see cref="EnemyFireGrounded"/>: the walking robot (a hulking two-legged walker
/// with arm cannons, legs that stride and arms that recoil as it fires), the turret vehicle (a tracked carrier
/// whose tread runs as it drives and whose twin-gun upper part turns toward the player) and the monster truck
/// (a jacked-up pickup on huge wheels with a roof gun, driven round its block). Each has its health bar,
/// muzzle flashes, gun sound, hit sparks and a burning wreck. The robot and the turret vehicle patrol their
/// waypoints with <see cref="AI_custom"/>; the truck drives the roads round its block on the road-traffic kit
/// (<see cref="RoadPatrol"/>), in its lane among the traffic as the robot cars do.</summary>
public static class GroundEnemies
{
    public const string WalkingRobotKind = "Walking Robot", TurretVehicleKind = "Turret Vehicle", MonsterTruckKind = "Monster Truck";

    private static readonly Material PlasmaGlow = new("plasma", Color.FromHex("#FF5A3C")) { Emission = new Color(1f, 0.3f, 0.15f), Unlit = true };
    private static readonly Material ShellGlow = new("shell", Color.FromHex("#FFC04A")) { Emission = new Color(1f, 0.7f, 0.25f), Unlit = true };

    public static readonly Prefab WalkingRobot = new("Walking Robot", BuildWalker) { Pooled = true };
    public static readonly Prefab TurretVehicle = new("Turret Vehicle", BuildTurretVehicle) { Pooled = true };
    public static readonly Prefab MonsterTruck = new("Monster Truck", BuildTruck) { Pooled = true };

    public static readonly Prefab WalkerWreck = EnemyLooks.Wreck("Walking Robot Wreck", new Vector3(1.8f, 1.2f, 1.4f), 4.5f);
    public static readonly Prefab VehicleWreck = EnemyLooks.Wreck("Turret Vehicle Wreck", new Vector3(3.2f, 1.3f, 5f), 6f);
    public static readonly Prefab TruckWreck = EnemyLooks.Wreck("Monster Truck Wreck", new Vector3(2.6f, 1.8f, 4.4f), 5.5f);

    /// <summary>The walking robot's arm-cannon round: a bolt pushed by its robot (it carries a body).</summary>
    public static readonly Prefab PlasmaBolt = new("Plasma Bolt", w => Round(w, "Plasma Bolt", PlasmaGlow, new Vector3(0.22f, 0.22f, 0.7f), 0f)) { Pooled = true };
    /// <summary>The turret vehicle's and truck's shell: it flies by itself (nobody pushes it).</summary>
    public static readonly Prefab CannonShell = new("Cannon Shell", w => Round(w, "Cannon Shell", ShellGlow, new Vector3(0.2f, 0.2f, 0.55f), 55f)) { Pooled = true };

    /// <summary>What sets one kind of ground enemy apart as a fighter: its round, seconds between shots (its
    /// gun sound keeps the same beat), gun and death sounds, wreck, reach in metres, health, and where its
    /// health bar sits over it. Made when a copy is built, so the sounds are made only once one is needed.</summary>
    private sealed record Guns(Prefab Round, float FireRate, AudioClip Sound, AudioClip Death, Prefab Wreck, float Reach, float Health, float BarHeight, float BarWidth);

    private static Guns WalkerGuns => new(PlasmaBolt, 1.3f, CombatSounds.Laser, CombatSounds.Death, WalkerWreck, Reach: 28f, Health: 600f, 4.2f, 2.2f);
    private static Guns TurretGuns => new(CannonShell, 1.6f, CombatSounds.Cannon, CombatSounds.Blast, VehicleWreck, Reach: 40f, Health: 900f, 4f, 3f);
    private static Guns TruckGuns => new(CannonShell, 0.9f, CombatSounds.Gunshot, CombatSounds.Blast, TruckWreck, Reach: 30f, Health: 750f, 4.4f, 2.6f);

    /// <summary>The kind's <see cref="EnemyFireGrounded"/> firing from <paramref name="muzzles"/>, with its health bar.</summary>
    private static EnemyFireGrounded Arm(World w, GameObject root, Guns g, Transform[] muzzles, GameObject[] flashes)
    {
        var canvas = HealthBar(w, root.Transform, g.BarHeight, g.BarWidth, out var slider);
        var gun = root.AddComponent<EnemyFireGrounded>();
        root.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        gun.bullet = g.Round;
        gun.bulletSpawnLocation = muzzles;
        gun.muzzleFlashes = flashes;
        gun.fireRate = g.FireRate;
        gun.fireRateSound = g.FireRate;
        gun.gunSound = g.Sound;
        gun.DeathSound = g.Death;
        gun.DeadEffect = g.Wreck;
        gun.maxRange = g.Reach * g.Reach;
        gun.enemyHealth = g.Health;
        gun.mainCanvas = canvas;
        gun.healthSlider = slider;
        return gun;
    }

    private static GameObject Round(World w, string name, Material m, Vector3 size, float speed)
    {
        var go = new GameObject(w, name);
        Shape(w, "Glow", go.Transform, PrimitiveShape.Sphere, m, Vector3.Zero, size);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        go.AddComponent<Bullet>();
        if (speed > 0f)
        {
            var flight = go.AddComponent<StraightFlight>();
            flight.speed = speed;
            flight.lifetime = 1.5f;
        }
        return go;
    }

    // ---- the walking robot ----

    private static GameObject BuildWalker(World w)
    {
        var root = new GameObject(w, "Walking Robot");
        // The collider sits on the object with the robot's script: the damage message reaches only the struck object.
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3.4f, 1.6f);
        box.Center = new Vector3(0f, 1.8f, 0f);

        var model = new GameObject(w, "Walker Model", root.Transform).Transform;
        var hips = Parts(w, "Hips", model, new Vector3(0f, 1.9f, 0f));
        Box(w, "Pelvis", hips, DarkSteel, Vector3.Zero, new Vector3(1.1f, 0.4f, 0.7f));
        var torso = Parts(w, "Torso", hips, new Vector3(0f, 0.25f, 0f));
        Box(w, "Chest", torso, Armour, new Vector3(0f, 0.65f, 0f), new Vector3(1.7f, 1.1f, 1.1f));
        Box(w, "Chest Plate", torso, Steel, new Vector3(0f, 0.7f, 0.52f), new Vector3(1.2f, 0.7f, 0.1f));
        Box(w, "Hazard Band", torso, Hazard, new Vector3(0f, 0.2f, 0.56f), new Vector3(1.3f, 0.12f, 0.06f));
        var head = Parts(w, "Head", torso, new Vector3(0f, 1.35f, 0.1f));
        Box(w, "Helm", head, DarkSteel, new Vector3(0f, 0.15f, 0f), new Vector3(0.7f, 0.45f, 0.7f));
        Box(w, "Visor", head, Eye, new Vector3(0f, 0.18f, 0.36f), new Vector3(0.5f, 0.12f, 0.04f));

        var muzzles = new Transform[2];
        var flashes = new GameObject[2];
        var arms = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.1f : 1.1f;
            var shoulder = Parts(w, s == 0 ? "Arm.L" : "Arm.R", torso, new Vector3(x, 0.95f, 0f));
            Box(w, "Shoulder", shoulder, Steel, Vector3.Zero, new Vector3(0.55f, 0.5f, 0.6f));
            Box(w, "Cannon", shoulder, DarkSteel, new Vector3(0f, -0.35f, 0.5f), new Vector3(0.34f, 0.34f, 1.3f));
            Shape(w, "Barrel", shoulder, PrimitiveShape.Cylinder, Chrome, new Vector3(0f, -0.35f, 1.25f), new Vector3(0.18f, 0.2f, 0.18f), new Vector3(90f, 0f, 0f));
            var (muzzle, flash) = Muzzle(w, shoulder, new Vector3(0f, -0.35f, 1.75f), 0.45f);
            muzzles[s] = muzzle.Transform;
            flashes[s] = flash;
            arms[s] = shoulder;
        }

        var thighs = new Transform[2];
        var shins = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.42f : 0.42f;
            var thigh = Parts(w, s == 0 ? "Thigh.L" : "Thigh.R", hips, new Vector3(x, -0.1f, 0f));
            Box(w, "Thigh", thigh, Steel, new Vector3(0f, -0.45f, 0f), new Vector3(0.42f, 0.9f, 0.5f));
            var shin = Parts(w, "Shin", thigh, new Vector3(0f, -0.9f, 0f));
            Box(w, "Knee", shin, Armour, new Vector3(0f, 0f, 0.18f), new Vector3(0.36f, 0.3f, 0.3f));
            Box(w, "Shin", shin, DarkSteel, new Vector3(0f, -0.42f, 0f), new Vector3(0.34f, 0.85f, 0.42f));
            Box(w, "Foot", shin, Steel, new Vector3(0f, -0.86f, 0.15f), new Vector3(0.5f, 0.16f, 0.9f));
            thighs[s] = thigh;
            shins[s] = shin;
        }

        var anim = root.AddComponent<Animator>();
        anim.ApplyRootMotion = false;
        anim.Controller = WalkerController(hips, torso, thighs, shins, arms);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 3.2f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 160f;
        agent.StoppingDistance = 0.5f;

        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.7f;
        root.AddComponent<WalkerSteps>().step = CombatSounds.Servo;

        Arm(w, root, WalkerGuns, muzzles, flashes).is_crocodile = true;

        var ai = root.AddComponent<AI_custom>();
        ai.is_crocodile = true;
        ai.stop_distance = 2f;
        Reaction(w, root, model, 1.2f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are
        return root;
    }

    private static Transform Parts(World w, string name, Transform parent, Vector3 at) =>
        RoboShift.Game.presentation.models.Parts.Pivot(w, name, parent, at).Transform;

    /// <summary>Idle (a slow sway), Walk (the legs stride, the body bobs) and Shoot (the arms recoil in turn).
    /// "Shoot" wins over "Walk".</summary>
    private static AnimatorController WalkerController(Transform hips, Transform torso, Transform[] thighs, Transform[] shins, Transform[] arms)
    {
        var c = new AnimatorController("Walking Robot");
        c.AddBool(AnimatorParams.Walk).AddBool(AnimatorParams.Shoot);
        var layer = c.BaseLayer;

        LocalPose Turned(Transform t, float pitch, float yaw = 0f) { var p = LocalPose.Of(t); return p with { Rotation = p.Rotation * Quat.Euler(pitch, yaw, 0f) }; }
        LocalPose Moved(Transform t, Vector3 by) { var p = LocalPose.Of(t); return p with { Position = p.Position + by }; }

        var idleClip = new TransformationClip("Idle", 2f) { Loop = true };
        idleClip.Add(torso, Turned(torso, 0f, -4f), Turned(torso, 0f, 4f), 0f, 1f).Add(torso, Turned(torso, 0f, 4f), Turned(torso, 0f, -4f), 1f, 2f);
        var idle = layer.AddState("Idle", idleClip);
        layer.DefaultState = idle;

        const float step = 0.55f;
        var walkClip = new TransformationClip("Walk", step * 2f) { Loop = true };
        for (int s = 0; s < 2; s++)
        {
            float sign = s == 0 ? 1f : -1f;
            var fwd = Turned(thighs[s], -28f * sign);
            var back = Turned(thighs[s], 28f * sign);
            walkClip.Add(thighs[s], fwd, back, 0f, step).Add(thighs[s], back, fwd, step, step * 2f);
            var bent = Turned(shins[s], 35f);
            var straight = LocalPose.Of(shins[s]);
            walkClip.Add(shins[s], s == 0 ? straight : bent, s == 0 ? bent : straight, 0f, step).Add(shins[s], s == 0 ? bent : straight, s == 0 ? straight : bent, step, step * 2f);
            walkClip.Add(arms[s], Turned(arms[s], 10f * sign), Turned(arms[s], -10f * sign), 0f, step).Add(arms[s], Turned(arms[s], -10f * sign), Turned(arms[s], 10f * sign), step, step * 2f);
        }
        var up = Moved(hips, new Vector3(0f, 0.08f, 0f));
        var down = Moved(hips, new Vector3(0f, -0.06f, 0f));
        walkClip.Add(hips, down, up, 0f, step * 0.5f).Add(hips, up, down, step * 0.5f, step).Add(hips, down, up, step, step * 1.5f).Add(hips, up, down, step * 1.5f, step * 2f);
        walkClip.AddEventAtFraction(0.05f, nameof(WalkerSteps.Step)).AddEventAtFraction(0.55f, nameof(WalkerSteps.Step));
        var walk = layer.AddState("Walk", walkClip);

        var shootClip = new TransformationClip("Shoot", 0.6f) { Loop = true };
        for (int s = 0; s < 2; s++)
        {
            var rest = LocalPose.Of(arms[s]);
            var kicked = Moved(arms[s], new Vector3(0f, 0.05f, -0.3f)) with { Rotation = rest.Rotation * Quat.Euler(-12f, 0f, 0f) };
            float at = s * 0.3f;
            shootClip.Add(arms[s], rest, kicked, at, at + 0.06f).Add(arms[s], kicked, rest, at + 0.06f, at + 0.3f);
        }
        shootClip.Add(torso, Turned(torso, 4f), Turned(torso, 0f), 0f, 0.6f);
        var shoot = layer.AddState("Shoot", shootClip);

        idle.AddTransition(shoot, 0.15f).If(AnimatorParams.Shoot);
        walk.AddTransition(shoot, 0.15f).If(AnimatorParams.Shoot);
        idle.AddTransition(walk, 0.2f).If(AnimatorParams.Walk).IfNot(AnimatorParams.Shoot);
        walk.AddTransition(idle, 0.25f).IfNot(AnimatorParams.Walk);
        shoot.AddTransition(walk, 0.2f).IfNot(AnimatorParams.Shoot).If(AnimatorParams.Walk);
        shoot.AddTransition(idle, 0.2f).IfNot(AnimatorParams.Shoot).IfNot(AnimatorParams.Walk);
        return c;
    }

    // ---- the turret vehicle ----

    private static Texture? tread;

    /// <summary>Dark tread bars on rubber, repeated along the track so its scrolling shows.</summary>
    private static Texture Tread()
    {
        if (tread != null) return tread;
        var t = new Texture("tread", 16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x % 8 < 3 ? new Color(0.05f, 0.05f, 0.05f) : new Color(0.22f, 0.22f, 0.2f));
        return tread = t;
    }

    private static GameObject BuildTurretVehicle(World w)
    {
        var root = new GameObject(w, "Turret Vehicle");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(3.4f, 2.6f, 5.4f);
        box.Center = new Vector3(0f, 1.3f, 0f);

        var model = new GameObject(w, "Vehicle Model", root.Transform).Transform;
        Box(w, "Hull", model, Olive, new Vector3(0f, 1.05f, 0f), new Vector3(2.5f, 0.9f, 4.8f));
        Box(w, "Glacis", model, Olive, new Vector3(0f, 1.2f, 2.5f), new Vector3(2.4f, 0.5f, 0.6f), new Vector3(-30f, 0f, 0f));
        Box(w, "Hazard Band", model, Hazard, new Vector3(0f, 1.3f, -2.42f), new Vector3(2.3f, 0.16f, 0.05f));
        var tracks = new MeshRenderer[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.45f : 1.45f;
            var track = Box(w, s == 0 ? "Track.L" : "Track.R", model, new Material("track", Color.White) { Texture = Tread(), TextureScale = new Vector2(4f, 1f) },
                new Vector3(x, 0.55f, 0f), new Vector3(0.7f, 1.1f, 5.2f));
            tracks[s] = track;
            for (int k = 0; k < 4; k++)
                Shape(w, "Road Wheel", model, PrimitiveShape.Cylinder, DarkSteel, new Vector3(x * 1.26f, 0.5f, -1.8f + k * 1.2f), new Vector3(0.75f, 0.1f, 0.75f), new Vector3(0f, 0f, 90f));
        }

        // The upper part turns on its own; its guns and muzzles ride with it.
        var upper = new GameObject(w, "Upper Part", root.Transform);
        upper.Transform.LocalPosition = new Vector3(0f, 1.75f, -0.2f);
        Shape(w, "Turret Ring", upper.Transform, PrimitiveShape.Cylinder, DarkSteel, Vector3.Zero, new Vector3(1.8f, 0.12f, 1.8f));
        Box(w, "Turret", upper.Transform, Armour, new Vector3(0f, 0.4f, 0f), new Vector3(1.6f, 0.7f, 1.9f));
        Box(w, "Sensor", upper.Transform, Eye, new Vector3(0.5f, 0.65f, 0.9f), new Vector3(0.3f, 0.14f, 0.1f));
        var muzzles = new Transform[2];
        var flashes = new GameObject[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.35f : 0.35f;
            Shape(w, "Gun", upper.Transform, PrimitiveShape.Cylinder, DarkSteel, new Vector3(x, 0.4f, 1.8f), new Vector3(0.2f, 0.9f, 0.2f), new Vector3(90f, 0f, 0f));
            var (muzzle, flash) = Muzzle(w, upper.Transform, new Vector3(x, 0.4f, 2.9f), 0.55f);
            muzzles[s] = muzzle.Transform;
            flashes[s] = flash;
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 5f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 70f;
        agent.StoppingDistance = 1f;

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = CombatSounds.Engine;
        audio.Loop = true;
        audio.Volume = 0.35f;
        audio.PlayOnAwake = true;

        var vehicle = Arm(w, root, TurretGuns, muzzles, flashes);
        vehicle.is_crocodile = false;
        vehicle.is_tank = true;
        vehicle.lockToY = false;
        vehicle.upper_part = upper;

        var ai = root.AddComponent<AI_custom>();
        ai.is_tank = true;
        ai.stop_distance = 3f;
        ai.track_mesh_renderer = tracks;
        Reaction(w, root, model, 1.5f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are
        return root;
    }

    // ---- the monster truck ----

    private static GameObject BuildTruck(World w)
    {
        var root = new GameObject(w, "Monster Truck");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(3.2f, 3.2f, 5f);
        box.Center = new Vector3(0f, 1.9f, 0f);

        var model = new GameObject(w, "Truck Model", root.Transform).Transform;
        Box(w, "Chassis", model, DarkSteel, new Vector3(0f, 1.5f, 0f), new Vector3(2f, 0.4f, 4.4f));
        Box(w, "Bed", model, Armour, new Vector3(0f, 2.15f, -1f), new Vector3(2.4f, 0.8f, 2.2f));
        Box(w, "Cab", model, Armour, new Vector3(0f, 2.55f, 0.6f), new Vector3(2.3f, 1.3f, 1.5f));
        Box(w, "Windscreen", model, DarkSteel, new Vector3(0f, 2.8f, 1.36f), new Vector3(2f, 0.6f, 0.05f));
        Box(w, "Bonnet", model, Armour, new Vector3(0f, 2.1f, 1.8f), new Vector3(2.3f, 0.6f, 1f));
        Box(w, "Grille", model, Chrome, new Vector3(0f, 2f, 2.32f), new Vector3(1.8f, 0.4f, 0.06f));
        Box(w, "Light Bar", model, Eye, new Vector3(0f, 3.25f, 0.7f), new Vector3(1.8f, 0.1f, 0.15f));
        Box(w, "Flame Stripe", model, Hazard, new Vector3(1.16f, 2.2f, 0.3f), new Vector3(0.03f, 0.2f, 3.4f));
        Box(w, "Flame Stripe", model, Hazard, new Vector3(-1.16f, 2.2f, 0.3f), new Vector3(0.03f, 0.2f, 3.4f));
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-1.35f, 1.5f), (1.35f, 1.5f), (-1.35f, -1.5f), (1.35f, -1.5f) })
        {
            var hub = Parts(w, "Wheel", model, new Vector3(x, 0.9f, z));
            Shape(w, "Tyre", hub, PrimitiveShape.Cylinder, Rubber, Vector3.Zero, new Vector3(1.8f, 0.35f, 1.8f), new Vector3(0f, 0f, 90f));
            Box(w, "Tread", hub, Steel, Vector3.Zero, new Vector3(0.75f, 1.2f, 0.2f));
            Shape(w, "Rim", hub, PrimitiveShape.Cylinder, Chrome, new Vector3(x > 0 ? 0.36f : -0.36f, 0f, 0f), new Vector3(0.8f, 0.03f, 0.8f), new Vector3(0f, 0f, 90f));
            wheels.Add(hub);
        }
        // The gun on the bed: the truck does not aim it, the muzzles turn toward the player as they fire.
        Box(w, "Gun Mount", model, Steel, new Vector3(0f, 2.75f, -1.2f), new Vector3(0.6f, 0.5f, 0.6f));
        var gunAt = new Vector3(0f, 3.1f, -1.2f);
        Box(w, "Roof Gun", model, DarkSteel, gunAt + new Vector3(0f, 0f, 0.5f), new Vector3(0.25f, 0.25f, 1.2f));
        var (muzzle, flash) = Muzzle(w, model, gunAt + new Vector3(0f, 0f, 1.6f), 0.5f);

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = CombatSounds.Engine;
        audio.Loop = true;
        audio.Volume = 0.45f;
        audio.Pitch = 1.3f;
        audio.PlayOnAwake = true;

        var truck = Arm(w, root, TruckGuns, new[] { muzzle.Transform }, new[] { flash });
        truck.is_crocodile = false;
        truck.is_monster_truck = true;
        truck.lockToY = false;

        // Driven kinematically by the kit, as the robot cars are: in its lane, slowing for the crossings,
        // keeping its distance from the traffic (which keeps its distance from it) and stopping for the player.
        RoadPatrol.Fit(root, maxSpeed: 13f, length: 5f, width: 3.2f, turnRadius: 6f, wheelRadius: 0.9f, wheels);
        Reaction(w, root, model, 1.4f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are
        return root;
    }
}

/// <summary>The walking robot's footfalls, on the marked frames of its walk.</summary>
public sealed class WalkerSteps : Behaviour
{
    public AudioClip? step;
    private AudioSource? source;

    public override void Awake() => source = GetComponent<AudioSource>();

    public void Step()
    {
        if (step != null) source?.PlayOneShot(step, 0.6f);
    }
}
