/*
 * Builds the open city's moving population as pooled prefabs: cars with their wrecks and bursts,
 * and pedestrians. Each prefab holds a factory that assembles a root object with its components,
 * parts and colliders in the world it is given. BuildCar serves the four kinds of vehicle and
 * links each one's damage component to a wreck prefab and the text burst, while BuildPedestrian
 * raises a humanoid rig, dresses it bone by bone and attaches navigation and animation. Materials
 * and the pedestrian animator controller are static, so the copies draw on the same instances.
 * Static fields initialise from top to bottom, so a list of prefabs has to follow the prefabs it
 * names.
 */
using System.Numerics;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.combat;

/// <summary>The city's traffic: cars, vans, taxis and the robot car driven by the road-traffic kit, their
/// wrecks, and the pedestrians who walk the pavements. Every car is built the same way: a root that drives
/// (kinematic body, the kit's driver and vehicle controller, a horn), its body model, and two levels down the
/// collider object tagged "Vehicle" that carries its <see cref="CarDamage"/>.</summary>
public static class TrafficTemplates
{
    /// <summary>
    /// Selects body shape, size, top speed and extras in BuildCar. Hatchback has no branch of its
    /// own: it takes the fallback values, such as a top speed of 11.
    /// </summary>
    private enum Kind { Hatchback, Van, Taxi, RobotCar }

    /// <summary>
    /// The fixed car materials are created once per process and passed to the parts of whichever
    /// car is being built; body paint alone varies by template.
    /// </summary>
    private static readonly Material Tyre = new("tyre", Color.FromHex("#1E1F22"));
    private static readonly Material Hub = new("wheel hub", Color.FromHex("#B9BEC6"));
    private static readonly Material CarGlass = new("car glass", Color.FromHex("#23374F")) { Emission = new Color(0.05f, 0.08f, 0.12f) };
    private static readonly Material HeadLight = new("head light", Color.FromHex("#FFF6D8")) { Emission = new Color(0.9f, 0.85f, 0.6f), Unlit = true };
    private static readonly Material TailLight = new("tail light", Color.FromHex("#E0312B")) { Emission = new Color(0.7f, 0.08f, 0.05f), Unlit = true };
    private static readonly Material Trim = new("car trim", Color.FromHex("#2D3138"));
    private static readonly Material TaxiSign = new("taxi sign", Color.FromHex("#FFF3B0")) { Emission = new Color(0.6f, 0.55f, 0.2f) };
    private static readonly Material RobotGlow = new("robot car glow", Color.FromHex("#FF3B30")) { Emission = new Color(1f, 0.15f, 0.1f), Unlit = true };
    private static readonly Material Charred = new("charred", Color.FromHex("#2B2624"));
    private static readonly Material Ember = new("ember", Color.FromHex("#FF7A1A")) { Emission = new Color(0.9f, 0.35f, 0.05f), Unlit = true };

    private static Material Paint(string hex) => new("car paint " + hex, Color.FromHex(hex));

    // Cars, their wrecks and bursts and the pedestrians come and go all through play: their copies are kept
    // and handed out again (each life starts as a new copy's would).
    public static readonly Prefab CarWreck = new("Car Wreck", w => Wreck(w, 1.4f)) { Pooled = true };
    /// <summary>
    /// Wreck takes the height as its one parameter, so the van differs from the car in height (2.2
    /// against 1.4) but not in width or length.
    /// </summary>
    public static readonly Prefab VanWreck = new("Van Wreck", w => Wreck(w, 2.2f)) { Pooled = true };

    /// <summary>The floating burst over a car destroyed in the kill-target modes.</summary>
    public static readonly Prefab CarTextEffect = new("Car Text Effect", w =>
    {
        var go = new GameObject(w, "Car Text Effect");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Confetti;
        fx.StartColor = new Color(1f, 0.85f, 0.2f);
        fx.Duration = 1.2f;
        fx.PlayOnAwake = true;
        // Set longer than the 1.2 of the burst, so the confetti finishes before its object goes.
        go.AddComponent<DestroyDelayed>().destroyTime = 2f;
        return go;
    }) { Pooled = true };

    /// <summary>
    /// These fields have to stay above Vehicles: its initialiser reads them as it runs, and a
    /// prefab declared below it would still be null there.
    /// </summary>
    public static readonly Prefab RedHatchback = Car("Hatchback", Kind.Hatchback, "#C8372D");
    public static readonly Prefab WhiteVan = Car("Van", Kind.Van, "#E8E8E4");
    public static readonly Prefab RobotCar = Car("Robot Car", Kind.RobotCar, "#3A3F4A");
    public static readonly Prefab BlueHatchback = Car("Hatchback", Kind.Hatchback, "#2F6FC0");
    public static readonly Prefab Taxi = Car("Taxi", Kind.Taxi, "#F2C12E");
    public static readonly Prefab GreenHatchback = Car("Hatchback", Kind.Hatchback, "#3C9A5F");
    public static readonly Prefab BlueVan = Car("Van", Kind.Van, "#4F7FA8");

    /// <summary>The vehicle templates of the traffic manager; entry 2 is the robot car that the robot-car
    /// levels spawn alone.</summary>
    public static readonly IReadOnlyList<Prefab> Vehicles = new[] { RedHatchback, WhiteVan, RobotCar, BlueHatchback, Taxi, GreenHatchback, BlueVan };

    /// <summary>
    /// The paint is made here, outside the factory, so the copies of one template share a single
    /// material and spawning a car creates no new one. The three hatchbacks share a name and a kind
    /// and differ in paint alone.
    /// </summary>
    private static Prefab Car(string name, Kind kind, string paint)
    {
        var body = Paint(paint);
        return new Prefab(name, w => BuildCar(w, name, kind, body)) { Pooled = true };
    }

    /// <summary>
    /// Assembles the root and its driving components first, then body, wheels and hit box, and last
    /// the damage links, which need the driver, the vehicle controller and the hit box to exist.
    /// Lengths run along z with the front at positive z, and positions are derived from length,
    /// width, floor and clearance so that vans and cars share the code for bumpers, lights and
    /// wheels.
    /// </summary>
    private static GameObject BuildCar(World world, string name, Kind kind, Material paint)
    {
        bool van = kind == Kind.Van;
        float length = van ? 5f : 4.4f, width = van ? 2.1f : 1.9f;
        var root = new GameObject(world, name);
        var rb = root.AddComponent<Rigidbody>();
        // A kinematic body is not pushed by forces or gravity, which leaves the car's motion to
        // the traffic components.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var vehicle = root.AddComponent<TrafficVehicle>();
        vehicle.length = length;
        vehicle.width = width;
        // Hatchbacks take the last arm. A new Kind would also land there, with 11, until it gets
        // an arm of its own.
        vehicle.maxSpeed = kind switch { Kind.Van => 9f, Kind.RobotCar => 13f, Kind.Taxi => 12f, _ => 11f };
        var horn = root.AddComponent<AudioSource>();
        horn.Clip = CityVoices.CarHorn;
        horn.Volume = 0.35f;
        vehicle.horn = horn;
        root.AddComponent<TrafficDriver>();

        // The root stands half a unit over the road: the model's floor is at −0.5.
        var model = new GameObject(world, "Body", root.Transform);
        // Floor is the road's height in root space and clearance the gap beneath the chassis, so
        // the underside lies at -0.5 + 0.28 = -0.22. Each chassis is centred half its own height
        // above that: 0.35 for the van's 0.7, 0.3 for the car's 0.6.
        float floor = -0.5f, clearance = 0.28f;
        if (van)
        {
            Parts.Box(world, "Chassis", model.Transform, paint, new Vector3(0f, floor + clearance + 0.35f, 0f), new Vector3(width, 0.7f, length));
            // Shortened by 0.9 and moved back by half of that, so the rear stays flush with the
            // chassis at -2.5 and the front stops at 1.6, leaving room for the cab before the nose
            // at 2.5.
            Parts.Box(world, "Box", model.Transform, paint, new Vector3(0f, floor + clearance + 1.25f, -0.45f), new Vector3(width, 1.2f, length - 0.9f));
            Parts.Box(world, "Cab Roof", model.Transform, paint, new Vector3(0f, floor + clearance + 1.1f, length * 0.5f - 0.7f), new Vector3(width - 0.1f, 0.9f, 1.1f));
            Parts.Box(world, "Windscreen", model.Transform, CarGlass, new Vector3(0f, floor + clearance + 1.2f, length * 0.5f - 0.2f), new Vector3(width - 0.2f, 0.55f, 0.1f), new Vector3(-12f, 0f, 0f));
            // One box runs right through the cab and is 0.02 wider than the body, so 0.01 of glass
            // shows on either side. At equal width the glass and paint faces would coincide and
            // flicker.
            Parts.Box(world, "Side Windows", model.Transform, CarGlass, new Vector3(0f, floor + clearance + 1.25f, length * 0.5f - 0.75f), new Vector3(width + 0.02f, 0.45f, 0.9f));
        }
        else
        {
            Parts.Box(world, "Chassis", model.Transform, paint, new Vector3(0f, floor + clearance + 0.3f, 0f), new Vector3(width, 0.6f, length));
            Parts.Box(world, "Cabin", model.Transform, paint, new Vector3(0f, floor + clearance + 0.85f, -0.25f), new Vector3(width - 0.2f, 0.55f, length * 0.5f));
            // Wider than the cabin by 0.04 but shorter by 0.1: the glass stands 0.02 proud at the
            // sides while its ends stay hidden inside the cabin.
            Parts.Box(world, "Windows", model.Transform, CarGlass, new Vector3(0f, floor + clearance + 0.85f, -0.25f), new Vector3(width - 0.16f, 0.4f, length * 0.5f - 0.1f));
            Parts.Box(world, "Windscreen", model.Transform, CarGlass, new Vector3(0f, floor + clearance + 0.82f, length * 0.25f - 0.1f), new Vector3(width - 0.3f, 0.5f, 0.1f), new Vector3(-35f, 0f, 0f));
        }
        Parts.Box(world, "Bumper Front", model.Transform, Trim, new Vector3(0f, floor + clearance + 0.1f, length * 0.5f + 0.03f), new Vector3(width, 0.2f, 0.12f));
        Parts.Box(world, "Bumper Back", model.Transform, Trim, new Vector3(0f, floor + clearance + 0.1f, -length * 0.5f - 0.03f), new Vector3(width, 0.2f, 0.12f));
        // Side takes the values -1 and 1, mirroring a part across the car's middle. For a car 1.9
        // wide the lights sit at x = -0.65 and 0.65.
        for (int side = -1; side <= 1; side += 2)
        {
            Parts.Box(world, "Head Light", model.Transform, HeadLight, new Vector3(side * (width * 0.5f - 0.3f), floor + clearance + 0.4f, length * 0.5f + 0.02f), new Vector3(0.35f, 0.14f, 0.05f));
            Parts.Box(world, "Tail Light", model.Transform, TailLight, new Vector3(side * (width * 0.5f - 0.3f), floor + clearance + 0.45f, -length * 0.5f - 0.02f), new Vector3(0.3f, 0.14f, 0.05f));
        }
        // Centred at y = 1.0 and 0.2 high, the sign starts at 0.9, just inside the cabin roof at
        // 0.905, so no gap shows beneath it. The height suits the car body and not the taller van.
        if (kind == Kind.Taxi)
            Parts.Box(world, "Taxi Sign", model.Transform, TaxiSign, new Vector3(0f, floor + clearance + 1.22f, -0.3f), new Vector3(0.7f, 0.2f, 0.3f));
        if (kind == Kind.RobotCar)
        {
            // The stripe's centre lies 0.01 outside the body side and it is 0.03 thick, so its
            // inner face is buried in the paint and its outer face stands 0.025 clear.
            for (int side = -1; side <= 1; side += 2)
                Parts.Box(world, "Glow Stripe", model.Transform, RobotGlow, new Vector3(side * (width * 0.5f + 0.01f), floor + clearance + 0.42f, 0f), new Vector3(0.03f, 0.08f, length * 0.8f));
            Parts.Box(world, "Sensor", model.Transform, RobotGlow, new Vector3(0f, floor + clearance + 1.16f, 0.1f), new Vector3(0.9f, 0.1f, 0.25f));
            Parts.Shape(world, "Antenna", model.Transform, PrimitiveShape.Cylinder, Trim, new Vector3(0.5f, floor + clearance + 1.5f, -0.8f), new Vector3(0.05f, 0.35f, 0.05f));
        }

        // Wheels: pivots turned by the vehicle controller, a tyre and hub on each.
        float wheelR = 0.38f;
        // The controller gets the same radius the tyres are built with; if the two differed, the
        // wheels' turning would no longer match the distance driven.
        vehicle.wheelRadius = wheelR;
        // Front axle first, then back, with negative x before positive on each: that is the order
        // of the wheels list. The axles sit 0.85 in from the ends, at z = 1.35 and -1.35 for a car
        // 4.4 long.
        foreach (float z in new[] { length * 0.5f - 0.85f, -length * 0.5f + 0.85f })
            for (int side = -1; side <= 1; side += 2)
            {
                // The pivot is raised by the wheel radius, to -0.12, so the tyre's lowest point
                // meets the road at -0.5. It hangs from the root and not from the body model, so
                // moving the model does not carry the wheels along.
                var pivot = Parts.Pivot(world, "Wheel", root.Transform, new Vector3(side * (width * 0.5f - 0.05f), floor + wheelR, z));
                // The quarter turn about z lays the cylinder's axis across the car, along the
                // axle. It is set on the tyre and hub, so the pivot itself starts unrotated.
                Parts.Shape(world, "Tyre", pivot.Transform, PrimitiveShape.Cylinder, Tyre, Vector3.Zero, new Vector3(wheelR * 2f, 0.13f, wheelR * 2f), new Vector3(0f, 0f, 90f));
                Parts.Shape(world, "Hub", pivot.Transform, PrimitiveShape.Cylinder, Hub, new Vector3(side * 0.14f, 0f, 0f), new Vector3(wheelR, 0.02f, wheelR), new Vector3(0f, 0f, 90f));
                vehicle.wheels.Add(pivot.Transform);
            }

        // The tag, the collider and the damage component share this one object, so a hit on the
        // collider finds both the tag and CarDamage without a search up to the root.
        var hitBox = new GameObject(world, "Collider", model.Transform) { Tag = CombatTags.Vehicle };
        var box = hitBox.AddComponent<BoxCollider>();
        float height = van ? 2.2f : 1.45f;
        box.Size = new Vector3(width, height, length);
        // The box starts halfway up the clearance, at -0.36, and so stays off the road surface. A
        // car's reaches 1.09 and a van's 1.84.
        box.Center = new Vector3(0f, floor + clearance * 0.5f + height * 0.5f, 0f);
        var damage = hitBox.AddComponent<CarDamage>();
        hitBox.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        // The prefabs are linked here and not built: a wreck comes into being when one is spawned
        // from the link.
        damage.wreck = van ? VanWreck : CarWreck;
        damage.textEffect = CarTextEffect;
        // The driver has to have been added to the root by now; the null-forgiving mark silences
        // the compiler but would let a null into the list. Horn and rigid body are left out of the
        // list.
        damage.drivingComponents.Add(root.GetComponent<TrafficDriver>()!);
        damage.drivingComponents.Add(vehicle);
        if (kind == Kind.RobotCar)
        {
            // The robot-car levels fill their roads with this one, and it counts toward their car target like
            // the level's own robot cars: it takes as many bolts, shows them on its bar and is on the minimap.
            damage.health = RobotCars.Health;
            // The bar hangs at -0.5 + 0.28 + 1.45 + 0.9 = 2.13 above the root, clear of the sensor
            // and roof. The out argument writes the slider straight into the damage component,
            // tying the bar to this car's health.
            EnemyLooks.HealthBar(world, root.Transform, floor + clearance + height + 0.9f, width - 0.1f, out damage.healthSlider, facesPlayer: true);
            EnemyLooks.Reaction(world, root, model.Transform, 0.9f);
            OpenWorldEnemies.Mark(root, 14f);
        }
        return root;
    }

    /// <summary>A burnt-out shell that smokes for a while, with the blast that made it.</summary>
    private static GameObject Wreck(World world, float height)
    {
        // Heights are scaled so that, before its slight tilt, the shell's underside stays at -0.2
        // whatever the height: a car's shell spans -0.2 to 0.64, a van's -0.2 to 1.12.
        var root = new GameObject(world, "Wreck");
        Parts.Box(world, "Shell", root.Transform, Charred, new Vector3(0f, height * 0.3f - 0.2f, 0f), new Vector3(1.9f, height * 0.6f, 4.3f), new Vector3(0f, 0f, 4f));
        Parts.Box(world, "Roof", root.Transform, Charred, new Vector3(0.1f, height * 0.65f - 0.2f, -0.3f), new Vector3(1.6f, height * 0.35f, 2.1f), new Vector3(6f, 10f, -5f));
        Parts.Box(world, "Embers", root.Transform, Ember, new Vector3(0f, height * 0.6f - 0.15f, 0.9f), new Vector3(1.2f, 0.08f, 0.9f));
        var blast = new GameObject(world, "Blast", root.Transform);
        var burst = blast.AddComponent<ParticleEffect>();
        burst.Kind = ParticleKind.Burst;
        burst.StartColor = new Color(1f, 0.55f, 0.15f);
        burst.Size = 3.5f;
        burst.Duration = 1.2f;
        burst.PlayOnAwake = true;
        var smoke = new GameObject(world, "Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, height * 0.7f, 0f);
        var s = smoke.AddComponent<ParticleEffect>();
        s.Kind = ParticleKind.Smoke;
        s.StartColor = new Color(0.22f, 0.22f, 0.24f);
        s.Size = 2f;
        // Looping smoke has no end of its own; the delayed destroy on the root, set to 12, is what
        // stops it. The blast is a separate child because it plays once, for 1.2.
        s.Loop = true;
        s.PlayOnAwake = true;
        var boom = root.AddComponent<AudioSource>();
        boom.Clip = CombatSounds.Blast;
        boom.PlayOnAwake = true;
        boom.Spatial = true; // heard by distance from the camera
        boom.Volume = 0.7f;
        root.AddComponent<DestroyDelayed>().destroyTime = 12f;
        return root;
    }

    // ---- pedestrians ----

    private static readonly Material[] Shirts =
    {
        new("shirt red", Color.FromHex("#C8463D")), new("shirt blue", Color.FromHex("#3E6DB5")), new("shirt yellow", Color.FromHex("#E2B23A")),
        new("shirt green", Color.FromHex("#4E9A5A")), new("shirt white", Color.FromHex("#E8E6E0")), new("shirt purple", Color.FromHex("#7B59A8")),
    };
    /// <summary>
    /// Pedestrian picks from these arrays by position, so reordering an array changes the clothes
    /// of the existing templates. Valid indices are 0 to 5 for shirts and 0 to 2 for legs and
    /// skins.
    /// </summary>
    private static readonly Material[] Legs =
    {
        new("jeans", Color.FromHex("#2F4A6E")), new("trousers grey", Color.FromHex("#5A5E66")), new("trousers khaki", Color.FromHex("#9C8A62")),
    };
    private static readonly Material[] Skins =
    {
        new("skin light", Color.FromHex("#E9C2A0")), new("skin tan", Color.FromHex("#C99A74")), new("skin dark", Color.FromHex("#8A5A3C")),
    };
    private static readonly Material Hair = new("hair", Color.FromHex("#3A2A1E"));
    private static readonly Material Shoes = new("shoes", Color.FromHex("#2A2624"));

    /// <summary>Pedestrians: men and women in different clothes.</summary>
    public static readonly IReadOnlyList<Prefab> Pedestrians = new[]
    {
        Pedestrian("Man", false, 0, 0, 1), Pedestrian("Woman", true, 1, 2, 0), Pedestrian("Man", false, 2, 1, 2),
        Pedestrian("Woman", true, 5, 0, 1), Pedestrian("Man", false, 4, 2, 0), Pedestrian("Woman", true, 3, 1, 2),
    };

    /// <summary>How near the player must come for a pedestrian to react.</summary>
    public const float ReactRadius = 4f;

    /// <summary>
    /// Built when the first pedestrian asks for it and then shared by the later ones, so the states
    /// and clips are set up once and not per copy.
    /// </summary>
    private static readonly Lazy<AnimatorController> pedestrianController = new(BuildPedestrianController);

    /// <summary>
    /// The arrays are indexed inside the factory, so an index out of range throws when a pedestrian
    /// is built, not when the class loads. For example, (true, 5, 0, 1) gives a woman in a purple
    /// shirt, jeans colour and the tan skin.
    /// </summary>
    private static Prefab Pedestrian(string name, bool female, int shirt, int legs, int skin) =>
        new(name, w => BuildPedestrian(w, name, female, Shirts[shirt], Legs[legs], Skins[skin])) { Pooled = true };

    /// <summary>
    /// The rig has to exist before Dress, which hangs its boxes on the bones. The agent moves the
    /// root and the animator poses the rig, while the walker and the AI are added last, once the
    /// components they work beside are in place.
    /// </summary>
    private static GameObject BuildPedestrian(World world, string name, bool female, Material shirt, Material legs, Material skin)
    {
        var root = new GameObject(world, name) { Tag = CombatTags.Human };
        // The with expression makes a changed copy, so the shared default proportions stay as they
        // were. The collider sizes further down are the same for men and women.
        var proportions = female ? HumanoidProportions.Default with { Scale = 0.93f, HipWidth = 0.16f } : HumanoidProportions.Default;
        var rig = HumanoidRig.Build(world, root.Transform, proportions);
        Dress(world, rig, female, shirt, legs, skin);

        var nav = root.AddComponent<NavAgent>();
        nav.Speed = female ? 1.2f : 1.35f;
        nav.Acceleration = 4f;
        nav.AngularSpeed = 300f;
        nav.StoppingDistance = 0.4f;
        nav.Radius = 0.35f; // people on the pavement step round one another
        var anim = root.AddComponent<Animator>();
        anim.Controller = pedestrianController.Value;
        // The agent alone sets the position; root motion on top of it would move the walker twice.
        anim.ApplyRootMotion = false;

        // Two colliders with different jobs: this solid box covers the body from the root's origin
        // up to 1.7, and the sphere after it is a trigger that detects nearness without blocking
        // anyone.
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.5f, 1.7f, 0.4f);
        body.Center = new Vector3(0f, 0.85f, 0f);
        var volume = root.AddComponent<SphereCollider>();
        volume.Radius = ReactRadius;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.IsTrigger = true;

        // The name has to match the bool that BuildPedestrianController adds and tests; under
        // another name the walk state would not be entered.
        root.AddComponent<PedestrianWalker>().walkParameter = "Walk";
        root.AddComponent<CivillianAI>().Female = female;
        return root;
    }

    /// <summary>
    /// Covers the rig with boxes parented to its bones, so the clothes follow the animation without
    /// a skinned mesh. For a woman the legs material colours the skirt and thighs, the pelvis takes
    /// the shirt and the shins are bare skin; for a man it colours pelvis, thighs and shins.
    /// </summary>
    private static void Dress(World world, HumanoidRig rig, bool female, Material shirt, Material legs, Material skin)
    {
        float thick = rig.Proportions.LimbThickness * 1.5f;
        var top = shirt;
        var bottom = female ? shirt : legs;
        Parts.Box(world, "Pelvis", rig[HumanoidBone.Hips], bottom, Vector3.Zero, new Vector3(0.32f, 0.18f, 0.2f));
        // Centred on the spine segment and 0.06 longer than it, so it runs 0.03 past both ends and
        // leaves no gap at the waist or chest when the spine bends.
        Parts.Box(world, "Belly", rig[HumanoidBone.Spine], top, new Vector3(0f, rig.SegmentLength(HumanoidBone.Spine) * 0.5f, 0f), new Vector3(0.3f, rig.SegmentLength(HumanoidBone.Spine) + 0.06f, 0.19f));
        Parts.Box(world, "Torso", rig[HumanoidBone.Chest], top, new Vector3(0f, 0.15f, 0f), new Vector3(0.4f, 0.34f, 0.22f));
        if (female) Parts.Box(world, "Skirt", rig[HumanoidBone.Hips], legs, new Vector3(0f, -0.16f, 0f), new Vector3(0.38f, 0.3f, 0.28f));
        var head = rig[HumanoidBone.Head];
        float hs = rig.Proportions.HeadSize;
        Parts.Box(world, "Head", head, skin, new Vector3(0f, hs * 0.5f, 0f), new Vector3(hs * 0.78f, hs, hs * 0.85f));
        // Slightly wider and deeper than the head and spanning 0.77 to 1.07 of its size, so it
        // caps the crown and does not share a face with the skin.
        Parts.Box(world, "Hair", head, Hair, new Vector3(0f, hs * 0.92f, female ? -0.04f : -0.01f), new Vector3(hs * 0.84f, hs * 0.3f, hs * 0.9f));
        if (female) Parts.Box(world, "Long Hair", head, Hair, new Vector3(0f, hs * 0.45f, -hs * 0.4f), new Vector3(hs * 0.8f, hs * 0.8f, 0.06f));
        foreach (var bone in new[] { HumanoidBone.UpperArmL, HumanoidBone.LowerArmL, HumanoidBone.UpperArmR, HumanoidBone.LowerArmR })
        {
            float len = rig.SegmentLength(bone);
            bool upper = bone is HumanoidBone.UpperArmL or HumanoidBone.UpperArmR;
            // Limb boxes are shifted down by half the segment length, so they begin at the bone's
            // own joint and end at the next; rotating the bone then swings the box about the
            // joint.
            Parts.Box(world, upper ? "Sleeve" : "Forearm", rig[bone], upper ? top : skin, new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick * 0.85f, len, thick * 0.85f));
        }
        foreach (var bone in new[] { HumanoidBone.UpperLegL, HumanoidBone.LowerLegL, HumanoidBone.UpperLegR, HumanoidBone.LowerLegR })
        {
            float len = rig.SegmentLength(bone);
            bool upper = bone is HumanoidBone.UpperLegL or HumanoidBone.UpperLegR;
            Parts.Box(world, upper ? "Thigh" : "Shin", rig[bone], female && !upper ? skin : legs, new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick, len, thick));
        }
        foreach (var bone in new[] { HumanoidBone.HandL, HumanoidBone.HandR })
            Parts.Box(world, "Hand", rig[bone], skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.08f));
        foreach (var bone in new[] { HumanoidBone.FootL, HumanoidBone.FootR })
            Parts.Box(world, "Shoe", rig[bone], Shoes, new Vector3(0f, -0.03f, 0.05f), new Vector3(0.11f, 0.08f, rig.SegmentLength(bone)));
    }

    /// <summary>Idle and walk, and the four reactions to the player: waving, yelling, anger and crying
    /// (crouched), each back to standing when done.</summary>
    private static AnimatorController BuildPedestrianController()
    {
        // Parameters are added before the transitions that test them. Walking is a bool because it
        // lasts as long as the agent moves; reactions are triggers because each is a single event.
        var c = new AnimatorController("Pedestrian");
        c.AddBool(AnimatorParams.Walk);
        foreach (var r in CivillianAI.Reactions) c.AddTrigger(r);
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", HumanoidClips.Idle());
        layer.DefaultState = idle;
        var walkClip = HumanoidClips.Walk();
        // The clip plays on the spot, since the nav agent supplies the forward movement.
        walkClip.RootMotionSpeed = 0f;
        var walk = layer.AddState("Walk", walkClip);
        idle.AddTransition(walk, 0.2f).If(AnimatorParams.Walk);
        walk.AddTransition(idle, 0.2f).IfNot(AnimatorParams.Walk);
        // The order has to follow CivillianAI.Reactions, because the loop pairs clip and trigger
        // by index: i = 3 joins the crouch to Reactions[3]. Fewer than four reactions would throw
        // here, and a fifth would get a trigger but no state.
        var clips = new[]
        {
            HumanoidClips.Alert(0, AnimatorParams.Waving), HumanoidClips.Alert(1, AnimatorParams.Yelling), HumanoidClips.Alert(2, AnimatorParams.Angry), HumanoidClips.Crouch(false, AnimatorParams.Crying),
        };
        for (int i = 0; i < clips.Length; i++)
        {
            var state = layer.AddState(CivillianAI.Reactions[i], clips[i]);
            // Starting from any state lets a reaction cut in on idle, walk or another reaction.
            // The way back needs no condition: at 95% of the clip it blends to idle, and from
            // there to walk if the bool is still set.
            layer.AddAnyStateTransition(state, 0.12f).If(CivillianAI.Reactions[i]);
            state.AddTransition(idle, 0.2f).WithExitTime(0.95f);
        }
        return c;
    }
}
