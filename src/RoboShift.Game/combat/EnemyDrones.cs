using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.combat.EnemyLooks;

namespace RoboShift.Game.combat;

/// <summary>The enemy drone: a dark red quad-rotor with a glowing eye and twin guns under its belly, its four
/// rotors spinning, its health bar over it. It carries <see cref="DroneDamag"/> (<see cref="Health"/>), the flight and fire of <see cref="EnemyDroneFlight"/>, the rotor hum and a wreck that falls burning
/// from where it was shot. Create it with <c>Instantiate(EnemyDrones.Drone, position, rotation)</c>, or by the
/// name "Drone" through <see cref="EnemyKinds"/>; tune a copy through its <see cref="EnemyDroneFlight"/>.</summary>
public static class EnemyDrones
{
    public const string Kind = "Drone";

    /// <summary>A blaster bolt striking the drone hurts it three times over (directly from above and below
    /// the struck object, then by the hit message), 450 in all, so two bolts bring it down and the first shows
    /// on its bar; a War Zone rifle round hurts it twice (560), so two rounds too.</summary>
    public const float Health = 900f;

    /// <summary>What a shot-down drone leaves: its burning frame falls to the ground and smokes a while.</summary>
    public static readonly Prefab Wreck = EnemyLooks.Wreck("Drone Wreck", new Vector3(1.6f, 0.4f, 1.6f), 3f, lifetime: 6f, falls: true);

    public static readonly Prefab Drone = new("Enemy Drone", Build) { Pooled = true };

    private static GameObject Build(World w)
    {
        var root = new GameObject(w, "Enemy Drone");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.8f, 1.1f, 2.8f);

        var model = new GameObject(w, "Drone Model", root.Transform);
        var t = model.Transform;
        Shape(w, "Body", t, PrimitiveShape.Sphere, Armour, Vector3.Zero, new Vector3(1.3f, 0.55f, 1.5f));
        Shape(w, "Canopy", t, PrimitiveShape.Sphere, DarkSteel, new Vector3(0f, 0.22f, -0.1f), new Vector3(0.8f, 0.35f, 0.9f));
        Shape(w, "Eye", t, PrimitiveShape.Sphere, Eye, new Vector3(0f, 0.05f, 0.72f), new Vector3(0.34f, 0.22f, 0.18f));
        Box(w, "Stripe", t, Hazard, new Vector3(0f, 0.28f, 0.2f), new Vector3(0.12f, 0.05f, 0.9f));

        var rotors = new List<Spinner>();
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Box(w, "Arm", t, Steel, dir * 0.8f, new Vector3(0.16f, 0.1f, 1.25f), new Vector3(0f, a * Mathx.Rad2Deg, 0f));
            var hubAt = dir * 1.35f + new Vector3(0f, 0.08f, 0f);
            Shape(w, "Motor", t, PrimitiveShape.Cylinder, DarkSteel, hubAt, new Vector3(0.26f, 0.12f, 0.26f));
            var rotor = new GameObject(w, "Rotor", t);
            rotor.Transform.LocalPosition = hubAt + new Vector3(0f, 0.16f, 0f);
            Box(w, "Blade", rotor.Transform, Rubber, Vector3.Zero, new Vector3(1.1f, 0.03f, 0.13f));
            Box(w, "Blade", rotor.Transform, Rubber, Vector3.Zero, new Vector3(0.13f, 0.03f, 1.1f));
            Shape(w, "Blur", rotor.Transform, PrimitiveShape.Cylinder, Smoke, Vector3.Zero, new Vector3(1.1f, 0.005f, 1.1f));
            var spin = rotor.AddComponent<Spinner>();
            spin.Axis = Vec.Up;
            spin.Speed = i % 2 == 0 ? 1500f : -1500f;
            rotors.Add(spin);
        }

        // Twin guns under the belly, their muzzles clear of the drone's own box.
        var muzzles = new Transform[2];
        var flashes = new GameObject[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.32f : 0.32f;
            Box(w, "Gun", t, DarkSteel, new Vector3(x, -0.32f, 0.55f), new Vector3(0.12f, 0.12f, 0.8f));
            var (muzzle, flash) = Muzzle(w, t, new Vector3(x, -0.32f, 1.6f), 0.35f);
            muzzles[s] = muzzle.Transform;
            flashes[s] = flash;
        }
        Box(w, "Skid", t, Steel, new Vector3(-0.45f, -0.42f, 0f), new Vector3(0.06f, 0.06f, 1.2f));
        Box(w, "Skid", t, Steel, new Vector3(0.45f, -0.42f, 0f), new Vector3(0.06f, 0.06f, 1.2f));

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = CombatSounds.Rotor;
        audio.Loop = true;
        audio.Spatial = true; // heard by distance from the camera
        audio.Volume = 0.25f;
        audio.PlayOnAwake = true;

        var damage = root.AddComponent<DroneDamag>();
        root.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        damage.health = Health;
        HealthBar(w, root.Transform, 1.5f, 1.8f, out damage.healthSlider, facesPlayer: true);
        damage.wreck = Wreck;
        Reaction(w, root, t, 0.8f);
        OpenWorldEnemies.Mark(root, 14f); // on the minimap, as the soldiers are

        var flight = root.AddComponent<EnemyDroneFlight>();
        flight.bullet = SoldierTemplates.EnemyBullet;
        flight.muzzles = muzzles;
        flight.flashes = flashes;
        flight.gunSound = CombatSounds.DroneGun;
        flight.model = t;
        return root;
    }

    private static readonly Material Smoke = new("rotor blur", new Color(0.1f, 0.1f, 0.1f, 0.25f)) { Transparent = true };
}
