/*
 * Builds in code the tank enemy and what goes with it: its rocket, the burst where a rocket
 * strikes and the wreck it leaves. The templates are static Prefabs; a builder receives a World,
 * puts together shapes, colliders, sounds and scripts under one root object and returns that root.
 * They are chained by reference: the tank hands Rocket and Wreck to its EnemyTank script, and the
 * rocket hands RocketImpact to its EnemyMissileMover. Nothing is steered here; those scripts and
 * RocketFlight aim, launch, fly and destroy, using the numbers set in the builders.
 */
using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.combat.EnemyLooks;

namespace RoboShift.Game.combat;

/// <summary>The tank: a heavy olive hull on wide tracks with a low turret, a long main gun and two rocket pods
/// that rise toward the player. Its collider carries the tag "EnemyTank" and the <see cref="EnemyTank"/>
/// script (health 1800: a blaster bolt on it hurts it three times), its rockets carry
/// <see cref="EnemyMissileMover"/> (10 damage to the player, a burst wherever they strike).</summary>
public static class EnemyTanks
{
    public const string Kind = "Tank";

    /// <summary>
    /// EnemyTank.CarGenerate places this at the tank's position and rotation just before the tank
    /// is destroyed, so its footprint of 3.6 by 6 stays close to the tank collider's 3.8 by 6.2.
    /// </summary>
    public static readonly Prefab Wreck = EnemyLooks.Wreck("Tank Wreck", new Vector3(3.6f, 1.6f, 6f), 7f, lifetime: 10f);

    /// <summary>Where a rocket strikes: a fiery burst with sparks.</summary>
    public static readonly Prefab RocketImpact = new("Rocket Impact", w =>
    {
        var go = new GameObject(w, "Rocket Impact");
        var fx = go.AddComponent<ParticleEffect>();
        // EnemyMissileMover destroys the effect one second after the strike, so a duration above 1
        // would be cut off; 0.8 here and 0.5 for the sparks both fit.
        fx.Kind = ParticleKind.Burst; fx.StartColor = new Color(1f, 0.5f, 0.12f); fx.Size = 2.5f; fx.Duration = 0.8f; fx.PlayOnAwake = true;
        var sparks = new GameObject(w, "Sparks", go.Transform);
        var sfx = sparks.AddComponent<ParticleEffect>();
        sfx.Kind = ParticleKind.Sparks; sfx.StartColor = new Color(1f, 0.85f, 0.4f); sfx.Size = 1.5f; sfx.Duration = 0.5f; sfx.PlayOnAwake = true;
        var audio = go.AddComponent<RoboShift.Platform.Audio.AudioSource>();
        audio.Clip = CombatSounds.Cannon;
        audio.Volume = 0.7f;
        audio.PlayOnAwake = true;
        return go;
    }) { Pooled = true };

    /// <summary>
    /// Modelled along +Z, with the nose in front and the exhaust behind, because RocketFlight sends
    /// it along its forward axis.
    /// </summary>
    public static readonly Prefab Rocket = new("Tank Rocket", w =>
    {
        var go = new GameObject(w, "Tank Rocket");
        Shape(w, "Body", go.Transform, PrimitiveShape.Cylinder, Chrome, Vector3.Zero, new Vector3(0.22f, 0.45f, 0.22f), new Vector3(90f, 0f, 0f));
        Shape(w, "Nose", go.Transform, PrimitiveShape.Sphere, Armour, new Vector3(0f, 0f, 0.45f), new Vector3(0.22f, 0.22f, 0.3f));
        var trail = new GameObject(w, "Exhaust", go.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var fx = trail.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Trail; fx.StartColor = new Color(1f, 0.7f, 0.3f); fx.Size = 0.8f; fx.Loop = true; fx.PlayOnAwake = true;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        // RocketFlight sets the velocity once, at its start; gravity would bend the straight
        // flight away from the aimed line.
        body.UseGravity = false;
        body.Mass = 2f;
        var mover = go.AddComponent<EnemyMissileMover>();
        mover.collisionEffect = RocketImpact;
        // Replaces the mover's default of 80. At 38 units a second for 3 seconds a rocket reaches
        // about 114 units, and it needs about 1.4 seconds to cross the tank's firing range of 55.
        mover.Speed = 38f;
        mover.Lifetime = 3;
        go.AddComponent<RocketFlight>();
        return go;
    }) { Pooled = true };

    public static readonly Prefab Tank = new("Tank", Build) { Pooled = true };

    private static GameObject Build(World w)
    {
        var root = new GameObject(w, "Tank") { Tag = CombatTags.EnemyTank };
        var box = root.AddComponent<BoxCollider>();
        // Height 2.8 around a centre at 1.4 spans 0 to 2.8, so the root's origin lies at ground
        // level, under the tracks.
        box.Size = new Vector3(3.8f, 2.8f, 6.2f);
        box.Center = new Vector3(0f, 1.4f, 0f);

        var model = new GameObject(w, "Tank Model", root.Transform).Transform;
        Box(w, "Hull", model, Olive, new Vector3(0f, 1.1f, 0f), new Vector3(3f, 1f, 5.8f));
        Box(w, "Front Plate", model, Olive, new Vector3(0f, 1.15f, 3f), new Vector3(2.9f, 0.6f, 0.7f), new Vector3(-35f, 0f, 0f));
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.7f : 1.7f;
            Box(w, "Track", model, Rubber, new Vector3(x, 0.6f, 0f), new Vector3(0.8f, 1.2f, 6.2f));
            Box(w, "Skirt", model, DarkSteel, new Vector3(x, 1.3f, 0f), new Vector3(0.9f, 0.3f, 6f));
            for (int k = 0; k < 5; k++)
                Shape(w, "Road Wheel", model, PrimitiveShape.Cylinder, Steel, new Vector3(x * 1.24f, 0.55f, -2.4f + k * 1.2f), new Vector3(0.8f, 0.08f, 0.8f), new Vector3(0f, 0f, 90f));
        }
        // Only groups the upper parts: EnemyTank turns the whole root toward the player and tilts
        // the pods, but never turns the turret by itself.
        var turret = new GameObject(w, "Turret", model).Transform;
        turret.LocalPosition = new Vector3(0f, 1.9f, -0.4f);
        Box(w, "Turret Body", turret, Olive, new Vector3(0f, 0.35f, 0f), new Vector3(2.2f, 0.8f, 2.6f));
        Box(w, "Hatch", turret, DarkSteel, new Vector3(0.4f, 0.8f, -0.4f), new Vector3(0.7f, 0.15f, 0.7f));
        Box(w, "Sensor", turret, Eye, new Vector3(-0.6f, 0.62f, 1.3f), new Vector3(0.35f, 0.15f, 0.06f));
        Shape(w, "Main Gun", turret, PrimitiveShape.Cylinder, DarkSteel, new Vector3(0f, 0.35f, 2.9f), new Vector3(0.3f, 1.7f, 0.3f), new Vector3(90f, 0f, 0f));
        Box(w, "Stripe", turret, Hazard, new Vector3(0f, 0.76f, 0.6f), new Vector3(0.2f, 0.03f, 1.2f));

        // The rocket pods ride on the turret's sides and rise toward the player; the launch point leaves clear of the hull.
        var pods = new GameObject(w, "Rocket Pods", turret).Transform;
        pods.LocalPosition = new Vector3(0f, 0.7f, 0.2f);
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1.4f : 1.4f;
            Box(w, "Pod", pods, Armour, new Vector3(x, 0f, 0.2f), new Vector3(0.6f, 0.6f, 1.3f));
            // Four tubes in a two by two grid: k's parity picks left or right, k below 2 the lower
            // row. For k = 2 that is left and upper. At 0.86 they sit just proud of the pod's
            // front face at 0.85.
            for (int k = 0; k < 4; k++)
                Shape(w, "Tube", pods, PrimitiveShape.Cylinder, DarkSteel, new Vector3(x + (k % 2 == 0 ? -0.14f : 0.14f), k < 2 ? -0.14f : 0.14f, 0.86f), new Vector3(0.18f, 0.03f, 0.18f), new Vector3(90f, 0f, 0f));
        }
        var pivot = new GameObject(w, "Weapons Pivot", pods);
        // As a child of the pods it takes their aim, and rockets copy its position and rotation.
        // With level pods it lies at z = -0.4 + 0.2 + 3.8 = 3.6 from the root, beyond the
        // collider's front at 3.1; a rocket started inside the collider could burst on its own
        // tank.
        pivot.Transform.LocalPosition = new Vector3(0f, 0.6f, 3.8f);
        // The flash sits at the left pod's front, while rockets start from the pivot above, so
        // only the flash object is kept. EnemyTank shows it for 0.12 seconds per launch.
        var (flashPoint, flash) = Muzzle(w, pods, new Vector3(-1.4f, 0f, 1.1f), 0.8f);
        _ = flashPoint;

        // EnemyTank.Start fetches this source from the root and plays the launch sound on it as a
        // one-shot, which leaves the engine loop's clip in place.
        var audio = root.AddComponent<RoboShift.Platform.Audio.AudioSource>();
        audio.Clip = CombatSounds.Engine;
        audio.Loop = true;
        audio.Volume = 0.4f;
        audio.Pitch = 0.8f;
        audio.PlayOnAwake = true;

        var canvas = HealthBar(w, root.Transform, 4.6f, 3.2f, out var slider);
        var tank = root.AddComponent<EnemyTank>();
        root.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        tank.rocket = Rocket;
        tank.WeaponsPivot = new[] { pivot.Transform };
        tank.pods = pods;
        // Squared, since EnemyTank compares it with a squared distance: 55 units become 3025.
        tank.maxRange = 55f * 55f;
        // Must be set before EnemyTank.Start, which copies it into the slider as both maximum and
        // current value.
        tank.tankHealth = 1800f;
        tank.healthSlider = slider;
        tank.healthDisplay = canvas;
        tank.fireRate = 2.6f;
        tank.wreck = Wreck;
        tank.launchFlash = flash;
        tank.launchSound = CombatSounds.RocketLaunch;
        Reaction(w, root, model, 1.8f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are
        return root;
    }
}
