using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.combat.EnemyLooks;

namespace RoboShift.Game.combat;

/// <summary>The robot car: a low, spiked black-and-red racer with a glowing visor, its health bar over it,
/// driven by the road-traffic kit round the roads of its level's block (<see cref="RoadPatrol"/>): in its
/// lane, slowing for the corners, keeping its distance from the traffic and stopping for the player, turning
/// back when it has been blocked too long. Its collider object, two levels below the car's root and tagged
/// "Vehicle", carries the <see cref="CarDamage"/> (<see cref="Health"/>), which switches the kit's driver and
/// vehicle controller off when the car is destroyed. On the robot-car levels each one destroyed pays 50 coins
/// and, while the level still needs cars, counts as a kill.</summary>
public static class RobotCars
{
    public const string Kind = "Robot Car";

    /// <summary>Two blaster bolts destroy it: a traffic car's 40 would go in one, and a car the player has to
    /// chase down should show the first hit on its bar. (A War Zone rifle round or a mech shell still takes it
    /// in one or two.)</summary>
    public const float Health = 300f;

    public static readonly Prefab Wreck = EnemyLooks.Wreck("Robot Car Wreck", new Vector3(2f, 0.9f, 4f), 4.5f);

    /// <summary>The coins' sparkle over a destroyed car.</summary>
    public static readonly Prefab TextEffect = new("Car Bonus", w =>
    {
        var go = new GameObject(w, "Car Bonus");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Confetti; fx.StartColor = new Color(1f, 0.85f, 0.2f); fx.Size = 2f; fx.Duration = 1f; fx.PlayOnAwake = true;
        go.AddComponent<DestroyDelayed>().destroyTime = 1.5f;
        return go;
    }) { Pooled = true };

    public static readonly Prefab Car = new("Robot Car", Build) { Pooled = true };

    private static GameObject Build(World w)
    {
        var root = new GameObject(w, "Robot Car");
        var body = new GameObject(w, "Car Body", root.Transform);
        var t = body.Transform;
        Box(w, "Chassis", t, DarkSteel, new Vector3(0f, 0.55f, 0f), new Vector3(2f, 0.5f, 4.2f));
        Box(w, "Hood", t, Armour, new Vector3(0f, 0.85f, 1.2f), new Vector3(1.9f, 0.25f, 1.6f), new Vector3(-6f, 0f, 0f));
        Box(w, "Cabin", t, Armour, new Vector3(0f, 1.1f, -0.4f), new Vector3(1.7f, 0.55f, 1.8f));
        Box(w, "Visor", t, Eye, new Vector3(0f, 1.15f, 0.52f), new Vector3(1.5f, 0.2f, 0.05f));
        Box(w, "Spoiler", t, DarkSteel, new Vector3(0f, 1.25f, -1.95f), new Vector3(1.9f, 0.08f, 0.4f));
        Box(w, "Ram", t, Chrome, new Vector3(0f, 0.5f, 2.15f), new Vector3(1.9f, 0.3f, 0.2f));
        for (int s = -1; s <= 1; s += 2)
            Shape(w, "Spike", t, PrimitiveShape.Cone, Chrome, new Vector3(s * 0.6f, 0.5f, 2.4f), new Vector3(0.2f, 0.35f, 0.2f), new Vector3(90f, 0f, 0f));
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
        {
            var hub = RoboShift.Game.presentation.models.Parts.Pivot(w, "Wheel", t, new Vector3(x, 0.45f, z)).Transform;
            Shape(w, "Tyre", hub, PrimitiveShape.Cylinder, Rubber, Vector3.Zero, new Vector3(0.9f, 0.18f, 0.9f), new Vector3(0f, 0f, 90f));
            Box(w, "Spoke", hub, Chrome, Vector3.Zero, new Vector3(0.38f, 0.7f, 0.12f));
            wheels.Add(hub);
        }

        // Two levels below the root: the struck object a projectile finds by the "Vehicle" tag.
        var hitBox = new GameObject(w, "Car Collider", t) { Tag = CombatTags.Vehicle };
        var box = hitBox.AddComponent<BoxCollider>();
        // Taller than the body, so a blaster bolt at the robot's hand height strikes it.
        box.Size = new Vector3(2.1f, 2.1f, 4.4f);
        box.Center = new Vector3(0f, 1.05f, 0f);
        var damage = hitBox.AddComponent<CarDamage>();
        hitBox.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        damage.health = Health;
        HealthBar(w, root.Transform, 2.7f, 1.8f, out damage.healthSlider, facesPlayer: true);
        damage.wreck = Wreck;
        damage.textEffect = TextEffect;

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = CombatSounds.Engine;
        audio.Loop = true;
        audio.Volume = 0.3f;
        audio.Pitch = 1.6f;
        audio.PlayOnAwake = true;

        var (vehicle, driver) = RoadPatrol.Fit(root, maxSpeed: 12f, length: 4.4f, width: 2.1f, turnRadius: 5f, wheelRadius: 0.45f, wheels);
        damage.drivingComponents.Add(driver);
        damage.drivingComponents.Add(vehicle);
        Reaction(w, root, t, 0.9f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are
        return root;
    }
}
