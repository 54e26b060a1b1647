using System.Numerics;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.combat;

/// <summary>What the machine enemies share to look and sound alike as one army: their paint (dark steel with
/// red markings, so any of them reads as hostile against the robot's colour sets), muzzle flashes, hit sparks,
/// the health bar over them, and the burning wrecks they leave.</summary>
public static class EnemyLooks
{
    public static readonly Material Steel = new("enemy steel", Color.FromHex("#3B3F46"));
    public static readonly Material DarkSteel = new("enemy dark steel", Color.FromHex("#22252A"));
    public static readonly Material Armour = new("enemy armour", Color.FromHex("#7C2A26"));
    public static readonly Material Hazard = new("enemy hazard", Color.FromHex("#E0A526"));
    public static readonly Material Olive = new("enemy olive", Color.FromHex("#56603A"));
    public static readonly Material Rubber = new("enemy rubber", Color.FromHex("#141414"));
    public static readonly Material Chrome = new("enemy chrome", Color.FromHex("#B8BEC6"));
    public static readonly Material Eye = new("enemy eye", Color.FromHex("#FF2A1F")) { Emission = new Color(1f, 0.15f, 0.1f), Unlit = true };
    public static readonly Material Flash = new("enemy muzzle flash", Color.FromHex("#FFD54A")) { Emission = new Color(1f, 0.8f, 0.3f), Unlit = true };
    public static readonly Material Charred = new("charred", Color.FromHex("#1C1A18"));
    public static readonly Material Ember = new("ember", Color.FromHex("#FF6A1A")) { Emission = new Color(0.9f, 0.35f, 0.05f) };
    private static readonly Material BarBack = new("health bar back", new Color(0.08f, 0.08f, 0.08f)) { Unlit = true };
    private static readonly Material BarFill = new("health bar fill", Color.FromHex("#E23B2E")) { Emission = new Color(0.6f, 0.1f, 0.05f), Unlit = true };

    /// <summary>A box part of a model.</summary>
    public static MeshRenderer Box(World w, string name, Transform parent, Material m, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Parts.Box(w, name, parent, m, at, size, euler);

    public static MeshRenderer Shape(World w, string name, Transform parent, PrimitiveShape shape, Material m, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Parts.Shape(w, name, parent, shape, m, at, size, euler);

    /// <summary>A muzzle point facing forward with its flash (hidden until a shot shows it).</summary>
    public static (GameObject Muzzle, GameObject Flash) Muzzle(World w, Transform parent, Vector3 at, float size = 0.5f)
    {
        var muzzle = new GameObject(w, "Muzzle", parent);
        muzzle.Transform.LocalPosition = at;
        var flash = new GameObject(w, "Muzzle Flash", muzzle.Transform);
        flash.Transform.LocalScale = new Vector3(size, size, size * 1.6f);
        var r = flash.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = Flash;
        var fx = flash.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.MuzzleFlash; fx.StartColor = new Color(1f, 0.8f, 0.35f); fx.Size = size * 1.5f; fx.Duration = 0.12f; fx.PlayOnAwake = true;
        flash.SetActive(false);
        return (muzzle, flash);
    }

    /// <summary>The health bar over an enemy: a slider holding the value (the damage code sets it) and a bar
    /// drawn from it. Returns the object that turns to face the player; with <paramref name="facesPlayer"/> the
    /// bar turns itself (for kinds whose scripts do not aim at the player every frame).</summary>
    public static GameObject HealthBar(World w, Transform parent, float height, float width, out Slider slider, bool facesPlayer = false)
    {
        var canvas = new GameObject(w, "Health Display", parent);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        slider = canvas.AddComponent<Slider>();
        slider.Interactable = false;
        Box(w, "Bar Back", canvas.Transform, BarBack, Vector3.Zero, new Vector3(width + 0.12f, 0.32f, 0.04f));
        var fillPivot = new GameObject(w, "Bar Fill Pivot", canvas.Transform);
        // The display is turned with its +Z toward the player, so the fill sits on that side of the back.
        fillPivot.Transform.LocalPosition = new Vector3(-width * 0.5f, 0f, 0.03f);
        Box(w, "Bar Fill", fillPivot.Transform, BarFill, new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0.22f, 0.04f));
        var bar = canvas.AddComponent<EnemyHealthBar>();
        bar.slider = slider;
        bar.fill = fillPivot.Transform;
        bar.width = width;
        bar.facesPlayer = facesPlayer;
        return canvas;
    }

    /// <summary>Sparks and a knock for an enemy's model when a hit does not kill it.</summary>
    public static HitReaction Reaction(World w, GameObject root, Transform model, float sparkSize = 1f)
    {
        var sparks = new GameObject(w, "Hit Sparks", root.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Sparks; fx.StartColor = new Color(1f, 0.85f, 0.4f); fx.Size = sparkSize; fx.Duration = 0.3f;
        var reaction = root.AddComponent<HitReaction>();
        reaction.model = model;
        reaction.sparks = fx;
        reaction.hitSound = CombatSounds.MetalHit;
        return reaction;
    }

    /// <summary>A wreck template: the charred hull of a destroyed machine, burning and smoking where it stands,
    /// with the explosion that made it; it clears itself away after <paramref name="lifetime"/> seconds.</summary>
    public static Prefab Wreck(string name, Vector3 hull, float blast, float lifetime = 8f, bool falls = false) => new(name, w =>
    {
        var go = new GameObject(w, name);
        var shell = Box(w, "Hull", go.Transform, Charred, new Vector3(0f, hull.Y * 0.5f, 0f), hull, new Vector3(4f, 9f, -6f));
        Box(w, "Torn Plate", go.Transform, DarkSteel, new Vector3(hull.X * 0.3f, hull.Y, -hull.Z * 0.2f), new Vector3(hull.X * 0.5f, 0.08f, hull.Z * 0.4f), new Vector3(25f, 30f, 10f));
        Box(w, "Embers", go.Transform, Ember, new Vector3(0f, hull.Y + 0.02f, 0f), new Vector3(hull.X * 0.35f, 0.05f, hull.Z * 0.35f));
        if (falls)
        {
            // An aerial wreck drops to the ground.
            go.AddComponent<BoxCollider>().Size = new Vector3(hull.X, hull.Y, hull.Z);
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 20f;
            body.Drag = 0.2f;
        }
        Effect(w, go.Transform, "Blast", ParticleKind.Burst, new Color(1f, 0.55f, 0.15f), blast, 1.2f, loop: false, Vector3.Zero);
        Effect(w, go.Transform, "Fire", ParticleKind.Flame, new Color(1f, 0.5f, 0.1f), blast * 0.35f, 1f, loop: true, new Vector3(0f, hull.Y, 0f));
        Effect(w, go.Transform, "Smoke", ParticleKind.Smoke, new Color(0.18f, 0.17f, 0.16f, 0.8f), blast * 0.6f, 2f, loop: true, new Vector3(0f, hull.Y + 0.5f, 0f));
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = CombatSounds.Blast;
        audio.Volume = 0.9f;
        audio.Spatial = true; // heard by distance from the camera
        audio.PlayOnAwake = true;
        _ = shell;
        // Its timed removal starts with each life (the copy is kept and handed out again).
        go.AddComponent<DestroyDelayed>().destroyTime = lifetime;
        return go;
    }) { Pooled = true };

    private static void Effect(World w, Transform parent, string name, ParticleKind kind, Color color, float size, float duration, bool loop, Vector3 at)
    {
        var go = new GameObject(w, name, parent);
        go.Transform.LocalPosition = at;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind; fx.StartColor = color; fx.Size = size; fx.Duration = duration; fx.Loop = loop; fx.PlayOnAwake = true;
    }

    /// <summary>The flash and smoke of a death, for kinds whose death effect is separate from their wreck.</summary>
    public static readonly Prefab DeathBlast = new("Death Blast", w =>
    {
        var go = new GameObject(w, "Death Blast");
        Effect(w, go.Transform, "Blast", ParticleKind.Burst, new Color(1f, 0.55f, 0.15f), 4f, 1.2f, loop: false, Vector3.Zero);
        Effect(w, go.Transform, "Sparks", ParticleKind.Sparks, new Color(1f, 0.85f, 0.4f), 2.5f, 0.6f, loop: false, new Vector3(0f, 1f, 0f));
        go.AddComponent<HitImpactEnabler>();
        return go;
    }) { Pooled = true };
}
