using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.player;

/// <summary>Flies its object straight ahead at <see cref="speed"/> from the moment it starts, and removes it
/// after <see cref="lifetime"/> seconds (the magic ball).</summary>
public sealed class StraightFlight : Behaviour
{
    public float speed = 28f;
    /// <summary>
    /// At the default speed of 28, 2.5 seconds gives a range of about 70 units if nothing alters
    /// the velocity.
    /// </summary>
    public float lifetime = 2.5f;

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        // Forward is read once, so turning the object later does not steer it.
        if (body != null) body.Velocity = Transform.Forward * speed;
        Destroy(GameObject, lifetime);
    }
}

/// <summary>The robot's projectiles: one blaster bolt per colour set (the launchers' templates, chosen by
/// the robot), the magic ball, and the smoke trail the missile pods put on their shots.</summary>
public static class RobotProjectiles
{
    /// <summary>Damage of one blaster bolt.</summary>
    public const float BoltDamage = 150f;

    private static readonly Prefab[] bolts = Enumerable.Range(0, RobotColours.Count).Select(i => new Prefab(
        $"Blaster Bolt {RobotColours.SetNames[i]}", w => Bolt(w, i)) { Pooled = true }).ToArray();

    public static IReadOnlyList<Prefab> Bolts => bolts;

    private static readonly Material MagicGlow = new("magic ball", new Color(0.7f, 0.45f, 1f)) { Emission = new Color(0.6f, 0.3f, 1f), Unlit = true };

    public static readonly Prefab MagicBall = new("Magic Ball", w =>
    {
        var go = new GameObject(w, "Magic Ball");
        var mesh = new GameObject(w, "Orb", go.Transform);
        mesh.Transform.LocalScale = new Vector3(1.1f);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = MagicGlow;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Trail; fx.StartColor = new Color(0.75f, 0.5f, 1f); fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 1.2f;
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 0.9f;
        volume.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<CombatDamage>().damage = 400f;
        go.AddComponent<StraightFlight>();
        return go;
    }) { Pooled = true };

    /// <summary>What a missile pod adds to each shot: a hot flare at its tail and grey smoke left hanging
    /// along its flight (the launcher tells the smoke the shot's speed).</summary>
    public static readonly Prefab MissileTrail = new("Missile Trail", w =>
    {
        var go = new GameObject(w, "Missile Trail");
        var smoke = go.AddComponent<ParticleEffect>();
        smoke.Kind = ParticleKind.SmokeTrail; smoke.StartColor = new Color(0.82f, 0.82f, 0.84f, 0.9f); smoke.Size = 1.3f;
        smoke.Loop = true; smoke.PlayOnAwake = true;
        var flare = new GameObject(w, "Flare", go.Transform);
        var fx = flare.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Trail; fx.StartColor = new Color(1f, 0.62f, 0.2f); fx.Size = 0.7f; fx.Loop = true; fx.PlayOnAwake = true;
        return go;
    }) { Pooled = true };

    private static GameObject Bolt(World w, int set)
    {
        var go = new GameObject(w, "Blaster Bolt");
        var mesh = new GameObject(w, "Bolt", go.Transform);
        mesh.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.9f);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = RobotColours.Get(set, ColourRole.Glow);
        // A bright streak behind the bolt, so a burst of fire reads as lines of light rather than dots.
        var tracer = go.AddComponent<ParticleEffect>();
        tracer.Kind = ParticleKind.Tracer; tracer.StartColor = RobotColours.Glow(set); tracer.Size = 1f;
        tracer.Loop = true; tracer.PlayOnAwake = true;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.5f;
        go.AddComponent<ProjectileDamage>().Damage = BoltDamage;
        return go;
    }
}
