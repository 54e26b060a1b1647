/*
 * Builds the pickup objects the player can collect and offers them as pooled prefabs, chosen by
 * kind through `Of`. One shared builder gives each kind the same root, with a trigger, a sound
 * source, a `PickUpsHandler` and a minimap mark, and then varies only the flags, colours and
 * shapes. What the player gains is decided by the handler's flags, not by the model. The ring
 * hangs on the root and stays still, while halo and model hang on a pivot that turns and bobs.
 */
using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.presentation;

namespace RoboShift.Game.combat;

/// <summary>The three pickups: a cyan gem, a health cross and a missile, each turning and bobbing in a soft
/// glow over a ring on the ground, with a trigger volume the player walks (or drives, or flies) into.</summary>
public static class PickUpTemplates
{
    public enum Kind { Gem, Health, Missile }

    /// <summary>
    /// These materials are static, so the built pickups share them: changing one at run time
    /// recolours the others that use it.
    /// </summary>
    private static readonly Material GemMat = new("gem", Color.FromHex("#38E0F0")) { Emission = new Color(0.15f, 0.6f, 0.7f) };
    private static readonly Material GemCore = new("gem core", Color.FromHex("#E8FFFF")) { Emission = new Color(0.7f, 0.95f, 1f), Unlit = true };
    private static readonly Material HealthWhite = new("health box", Color.FromHex("#F4F4F2")) { Emission = new Color(0.25f, 0.25f, 0.25f) };
    private static readonly Material HealthRed = new("health cross", Color.FromHex("#E5322D")) { Emission = new Color(0.7f, 0.1f, 0.08f), Unlit = true };
    private static readonly Material MissileBody = new("missile body", Color.FromHex("#D8DCE2")) { Emission = new Color(0.15f, 0.15f, 0.17f) };
    private static readonly Material MissileTip = new("missile tip", Color.FromHex("#FF8A1E")) { Emission = new Color(0.8f, 0.35f, 0.05f), Unlit = true };

    /// <summary>
    /// Created at the first read of `PickUpSound`, which happens while a pickup is being built;
    /// later builds get the same clip.
    /// </summary>
    private static readonly Lazy<AudioClip> chime = new(() => SoundRecipes.Chime());
    public static AudioClip PickUpSound => chime.Value;

    // The open world's pickups come back where they were taken, all through play: their copies are kept.
    public static readonly Prefab Gem = new("Gem PickUp", w => Build(w, Kind.Gem)) { Pooled = true };
    public static readonly Prefab Health = new("Health PickUp", w => Build(w, Kind.Health)) { Pooled = true };
    public static readonly Prefab Missile = new("Missile PickUp", w => Build(w, Kind.Missile)) { Pooled = true };

    /// <summary>
    /// Anything but gem or health falls through to the missile, so a new kind needs its own case
    /// here, in both colour switches and in the builder.
    /// </summary>
    public static Prefab Of(Kind kind) => kind switch { Kind.Gem => Gem, Kind.Health => Health, _ => Missile };

    /// <summary>The glow colour of each kind (also its minimap mark).</summary>
    public static Color GlowOf(Kind kind) => kind switch
    {
        Kind.Gem => new Color(0.3f, 0.9f, 1f),
        Kind.Health => new Color(1f, 0.3f, 0.3f),
        _ => new Color(1f, 0.6f, 0.15f),
    };

    /// <summary>
    /// The root's origin is ground level: the ring lies just above it, and trigger and model are
    /// both centred 1.2 above it.
    /// </summary>
    private static GameObject Build(World world, Kind kind)
    {
        var root = new GameObject(world, kind + " PickUp");
        var volume = root.AddComponent<SphereCollider>();
        volume.Radius = 1.6f;
        volume.Center = new Vector3(0f, 1.2f, 0f);
        // The player must pass through the volume and set off the handler's `OnTriggerEnter`, not
        // bump into it.
        volume.IsTrigger = true;
        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.8f;
        var handler = root.AddComponent<PickUpsHandler>();
        // Exactly one flag is set for a declared kind; the handler tests them in the order gem,
        // health, missile and acts on the first.
        handler.isDimond = kind == Kind.Gem;
        handler.isHealth = kind == Kind.Health;
        handler.isMissile = kind == Kind.Missile;
        handler.audioSource = audio;
        handler.pickUpSounds = PickUpSound;

        var mark = root.AddComponent<MiniMapMarker>();
        // Set apart from `GlowOf`: health is green on the map though its glow is red, so a change
        // there does not reach the minimap.
        mark.Color = kind switch { Kind.Gem => new Color(0.3f, 0.9f, 1f), Kind.Health => new Color(0.4f, 1f, 0.45f), _ => new Color(1f, 0.65f, 0.15f) };
        mark.Size = 11f;

        var glow = GlowOf(kind);
        var ringMat = new Material(kind + " ring", new Color(glow.R, glow.G, glow.B, 0.55f)) { Transparent = true, Unlit = true };
        var haloMat = new Material(kind + " halo", new Color(glow.R, glow.G, glow.B, 0.22f)) { Transparent = true, Unlit = true };
        Parts.Shape(world, "Ring", root.Transform, PrimitiveShape.Cylinder, ringMat, new Vector3(0f, 0.04f, 0f), new Vector3(2.2f, 0.03f, 2.2f));

        var visual = Parts.Pivot(world, "Visual", root.Transform, new Vector3(0f, 1.2f, 0f));
        var spin = visual.AddComponent<Spinner>();
        spin.Axis = Vec.Up;
        spin.Speed = 90f;
        spin.BobHeight = 0.25f;
        Parts.Shape(world, "Halo", visual.Transform, PrimitiveShape.Sphere, haloMat, Vector3.Zero, new Vector3(1.7f));
        switch (kind)
        {
            case Kind.Gem:
                Parts.Shape(world, "Crown", visual.Transform, PrimitiveShape.Cone, GemMat, new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f));
                // Turned half round about X to point down, so the two cones of equal width form a
                // gem, base to base.
                Parts.Shape(world, "Point", visual.Transform, PrimitiveShape.Cone, GemMat, new Vector3(0f, -0.25f, 0f), new Vector3(0.9f, 0.55f, 0.9f), new Vector3(180f, 0f, 0f));
                Parts.Shape(world, "Sparkle", visual.Transform, PrimitiveShape.Sphere, GemCore, new Vector3(0f, 0.05f, 0f), new Vector3(0.3f));
                break;
            case Kind.Health:
                Parts.Box(world, "Box", visual.Transform, HealthWhite, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
                // Each bar is 0.84 long against the box's 0.8, so it stands 0.02 proud of both
                // faces and is not hidden in them. This one crosses with "Cross Side Post" on the
                // X faces, the other two on the Z faces; top and bottom stay plain.
                Parts.Box(world, "Cross Bar", visual.Transform, HealthRed, Vector3.Zero, new Vector3(0.84f, 0.22f, 0.6f));
                Parts.Box(world, "Cross Post", visual.Transform, HealthRed, Vector3.Zero, new Vector3(0.22f, 0.6f, 0.84f));
                Parts.Box(world, "Cross Side", visual.Transform, HealthRed, Vector3.Zero, new Vector3(0.6f, 0.22f, 0.84f));
                Parts.Box(world, "Cross Side Post", visual.Transform, HealthRed, Vector3.Zero, new Vector3(0.84f, 0.6f, 0.22f));
                break;
            default:
                // A pivot of its own lets the parts be laid out upright and tilted together,
                // leaving the spin to the parent.
                var rocket = Parts.Pivot(world, "Rocket", visual.Transform, Vector3.Zero);
                rocket.Transform.LocalRotation = Quat.Euler(0f, 0f, 35f);
                Parts.Shape(world, "Body", rocket.Transform, PrimitiveShape.Cylinder, MissileBody, Vector3.Zero, new Vector3(0.26f, 0.4f, 0.26f));
                Parts.Shape(world, "Tip", rocket.Transform, PrimitiveShape.Cone, MissileTip, new Vector3(0f, 0.55f, 0f), new Vector3(0.26f, 0.3f, 0.26f));
                // Each plate passes through the axis and sticks out on both sides, so turns of 0,
                // 45, 90 and 135 degrees give eight evenly spaced fins.
                for (int i = 0; i < 4; i++)
                    Parts.Box(world, "Fin", rocket.Transform, MissileTip, new Vector3(0f, -0.35f, 0f), new Vector3(0.5f, 0.2f, 0.03f), new Vector3(0f, i * 45f, 0f));
                break;
        }
        return root;
    }
}
