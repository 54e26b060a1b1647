using System.Numerics;
using System.Runtime.CompilerServices;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Rendering;

/// <summary>One particle at one moment, as the renderer draws it: a soft disc that faces the camera, or a
/// small tumbling cube (debris, confetti).</summary>
public struct Particle
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Size;
    public Color Color;
    /// <summary>Glows: drawn without light or fog (flames, sparks, flashes).</summary>
    public bool Glow;
    /// <summary>Drawn as a soft disc facing the camera (fire, smoke, sparks); otherwise as a cube.</summary>
    public bool Billboard;
    /// <summary>How far through its life the particle is, 0–1 (the renderer fades it out).</summary>
    public float Age;
    /// <summary>Stretch along <see cref="Velocity"/> (tracers, sparks); 0 for round particles.</summary>
    public float Stretch;
    public Vector3 Velocity;
}

/// <summary>
/// The particles of an effect, worked out from the effect alone (kind, colour, size, when it started) and
/// the clock: particle i of an effect is always the same particle, so nothing is stored per particle and
/// nothing is allocated. Bursts throw every particle at the start of a cycle (and again each
/// <see cref="ParticleEffect.Duration"/> when looping); streams (flame, smoke, trail, dust) give birth
/// evenly, each particle reborn once its life is over, while the effect plays.
/// </summary>
public static class ParticleSim
{
    private readonly record struct Look(int Count, float Life, bool Stream, float SpeedMin, float SpeedMax, float Gravity, float Size, bool Glow);

    private static readonly Look[] looks =
    {
        /* Burst */       new(40, 0.9f, false, 3f, 7f, -7f, 0.26f, false),
        /* Trail */       new(30, 0.5f, true, 0.2f, 0.6f, 0f, 0.22f, true),
        /* Flame */       new(30, 0.6f, true, 1.4f, 2.6f, 1.5f, 0.36f, true),
        /* Smoke */       new(24, 1.6f, true, 0.5f, 1.1f, 0.4f, 0.45f, false),
        /* Sparks */      new(30, 0.5f, false, 5f, 10f, -12f, 0.08f, true),
        /* MuzzleFlash */ new(10, 0.09f, false, 2f, 5f, 0f, 0.22f, true),
        /* Dust */        new(16, 0.8f, true, 0.6f, 1.4f, 0.2f, 0.3f, false),
        /* Confetti */    new(60, 2.0f, false, 4f, 8f, -5f, 0.12f, false),
        /* Explosion */   new(ExplosionFire + ExplosionSmoke + ExplosionDebris, 2.2f, false, 3f, 8f, -12f, 0.5f, true),
        /* FlameJet */    new(44, 0.55f, true, 3f, 4.5f, 1.2f, 0.32f, true),
        /* Tracer */      new(8, 0.12f, true, 0f, 0f, 0f, 0.12f, true),
        /* SmokeTrail */  new(36, 0.9f, true, 0.3f, 0.8f, 0.6f, 0.3f, false),
    };

    /// <summary>A burst at least this size is an explosion: it is drawn with a fireball, smoke and debris
    /// and leaves a scorch mark.</summary>
    public const float ExplosionSize = 2f;
    private const int ExplosionFire = 34, ExplosionSmoke = 18, ExplosionDebris = 20;

    /// <summary>How many particles an effect of that kind has at most.</summary>
    public static int MaxParticles(ParticleKind kind) => looks[(int)kind].Count;

    /// <summary>How many particles of an effect are drawn at a particle density (the quality setting), at least one.</summary>
    public static int DrawnCount(ParticleKind kind, float density) =>
        Math.Max(1, (int)MathF.Ceiling(MaxParticles(kind) * Math.Clamp(density, 0.1f, 1f)));

    /// <summary>How long one particle lives, in seconds of game time.</summary>
    public static float Lifetime(ParticleKind kind) => looks[(int)kind].Life;

    /// <summary>Particle <paramref name="index"/> of the effect at game time <paramref name="now"/>; false when
    /// it is not alive (not yet born, already gone, or the effect was stopped).</summary>
    public static bool Evaluate(ParticleEffect effect, int index, double now, out Particle p) =>
        Evaluate(effect.Kind, effect.StartColor, effect.Size, effect.Duration, effect.Loop, effect.StartedAt,
            RuntimeHelpers.GetHashCode(effect), effect.Transform.Position, effect.Transform.Rotation, index, now, out p, effect.TravelSpeed);

    /// <param name="travelSpeed">How fast the effect's object flies along its forward (a smoke trail is laid back
    /// along that line, where the object was).</param>
    public static bool Evaluate(ParticleKind kind, Color color, float size, float duration, bool loop, double startedAt,
        int seed, Vector3 origin, Quaternion rotation, int index, double now, out Particle p, float travelSpeed = 0f)
    {
        p = default;
        var look = looks[(int)kind];
        if (double.IsNaN(startedAt) || index < 0 || index >= look.Count) return false;
        float elapsed = (float)(now - startedAt);
        if (elapsed < 0f) return false;
        float cycleLength = MathF.Max(0.05f, duration);
        float age;
        int cycle;
        if (look.Stream)
        {
            // Particle i is born at phase + k·life; it shows while the effect still emitted at its birth.
            float phase = look.Life * index / look.Count;
            if (elapsed < phase) return false;
            cycle = (int)((elapsed - phase) / look.Life);
            age = elapsed - phase - cycle * look.Life;
            float born = elapsed - age;
            if (!loop && born > cycleLength) return false;
        }
        else
        {
            cycle = loop ? (int)(elapsed / cycleLength) : 0;
            age = elapsed - cycle * cycleLength;
        }
        if (age >= look.Life) return false;
        if (kind == ParticleKind.Explosion) return ExplosionPart(color, size, seed, origin, index, cycle, age, out p);
        float t = age / look.Life;

        uint h = Hash((uint)seed, (uint)index, (uint)cycle);
        float r1 = Unit(ref h), r2 = Unit(ref h), r3 = Unit(ref h), r4 = Unit(ref h);
        float k = MathF.Max(0.01f, size);
        float speed = (look.SpeedMin + (look.SpeedMax - look.SpeedMin) * r1) * k;
        var forward = Vector3.Transform(Vec.Forward, rotation);
        Vector3 dir;
        Vector3 pos = origin;
        float s = look.Size * k;
        var c = color;
        switch (kind)
        {
            case ParticleKind.Burst:
                dir = OnSphere(r2, r3);
                s *= 1f - t * 0.8f;
                c = Color.Lerp(Brighten(color, 0.35f), color.Scaled(0.6f), t);
                break;
            case ParticleKind.Sparks:
                dir = OnSphere(r2, r3);
                dir.Y = MathF.Abs(dir.Y) * 0.8f + 0.2f;
                s *= 1f - t * 0.6f;
                c = Brighten(color, 0.6f * (1f - t));
                break;
            case ParticleKind.MuzzleFlash:
                dir = Vector3.Normalize(forward * 2.5f + OnSphere(r2, r3));
                s *= 1.4f - t;
                c = Brighten(color, 0.5f);
                break;
            case ParticleKind.Confetti:
                dir = Vector3.Normalize(new Vector3(OnSphere(r2, r3).X, 1.6f, OnSphere(r3, r2).Z));
                c = Color.Lerp(color, Hue(r4), 0.7f);
                // Paper flutters down slowly once it stops rising.
                speed *= MathF.Max(0.25f, 1f - t * 1.5f);
                break;
            case ParticleKind.Flame:
                dir = Vector3.Normalize(new Vector3((r2 - 0.5f) * 0.6f, 1f, (r3 - 0.5f) * 0.6f));
                s *= 1f - t * 0.85f;
                c = Color.Lerp(Brighten(color, 0.4f), new Color(0.85f, 0.18f, 0.05f), t);
                break;
            case ParticleKind.Smoke:
                dir = Vector3.Normalize(new Vector3((r2 - 0.5f) * 0.8f, 1f, (r3 - 0.5f) * 0.8f));
                s *= 0.5f + t * 1.3f;
                if (t > 0.75f) s *= (1f - t) * 4f;
                c = Color.Lerp(color, color.Scaled(0.7f), t);
                break;
            case ParticleKind.Trail:
                // Left behind where the object was: along its back, spreading a little.
                dir = Vector3.Normalize(-forward + (OnSphere(r2, r3) * 0.25f));
                pos -= forward * age * 6f * k;
                s *= 1f - t;
                c = Color.Lerp(Brighten(color, 0.4f), color, t);
                break;
            case ParticleKind.FlameJet:
                // A cone along the effect's forward that widens, slows and curls up as it burns out.
                dir = Vector3.Normalize(forward + new Vector3((r2 - 0.5f) * 0.45f, (r3 - 0.5f) * 0.3f + 0.05f, (r4 - 0.5f) * 0.45f));
                speed *= 1f - t * 0.55f;
                // The jet leaves the nozzle a size-unit behind the effect, so its volume sits in the middle of the fire.
                pos -= forward * k;
                s *= 0.4f + t * 1.7f;
                c = t < 0.25f ? Color.Lerp(new Color(1f, 0.8f, 0.45f), color, t / 0.25f) : Color.Lerp(color, new Color(0.35f, 0.06f, 0.02f), (t - 0.25f) / 0.75f);
                break;
            case ParticleKind.SmokeTrail:
                // Where the shot was when the puff was born, straight back along its flight: the trail stays put
                // in the air while the shot flies on, swelling and thinning out.
                dir = OnSphere(r2, r3);
                pos -= forward * age * MathF.Max(0f, travelSpeed);
                s *= 0.45f + t * 2.4f;
                c = Color.Lerp(color, color.Scaled(0.8f), t);
                break;
            case ParticleKind.Tracer:
                // A bright streak trailing the shot: each particle is a step further back.
                dir = -forward;
                speed = 0f;
                pos -= forward * (index * 0.35f * k);
                s *= 1f - index / (float)look.Count * 0.7f;
                c = Brighten(color, 0.5f);
                p.Stretch = 2.5f;
                p.Velocity = forward;
                break;
            default: // Dust: low puffs rolling out along the ground.
                dir = Vector3.Normalize(new Vector3(MathF.Cos(r2 * MathF.Tau), 0.25f, MathF.Sin(r2 * MathF.Tau)));
                s *= 0.6f + t * 0.8f;
                if (t > 0.7f) s *= (1f - t) / 0.3f;
                break;
        }
        pos += dir * speed * age + new Vector3(0, 0.5f * look.Gravity * k * age * age, 0);
        p.Position = pos;
        p.Size = MathF.Max(0f, s);
        p.Color = c;
        p.Glow = look.Glow;
        p.Billboard = kind != ParticleKind.Confetti;
        p.Age = t;
        if (kind == ParticleKind.Sparks) { p.Velocity = dir * speed + new Vector3(0, look.Gravity * k * age, 0); p.Stretch = 1.8f; }
        p.Rotation = Quaternion.CreateFromYawPitchRoll(r2 * MathF.Tau + age * 4f * r4, r3 * MathF.Tau + age * 3f, 0f);
        return p.Size > 0.001f;
    }

    /// <summary>One part of an explosion: a fireball puff that swells and cools from white-yellow to dark red,
    /// a smoke puff that rises and spreads after it, or a chunk of debris thrown out under gravity.</summary>
    private static bool ExplosionPart(Color color, float size, int seed, Vector3 origin, int index, int cycle, float age, out Particle p)
    {
        p = default;
        uint h = Hash((uint)seed, (uint)index, (uint)cycle);
        float r1 = Unit(ref h), r2 = Unit(ref h), r3 = Unit(ref h), r4 = Unit(ref h);
        float k = MathF.Max(0.01f, size) * 0.5f;
        var dir = OnSphere(r2, r3);
        if (index < ExplosionFire)
        {
            const float life = 0.85f;
            float delay = r4 * 0.12f;
            if (age < delay || age >= delay + life) return false;
            float t = (age - delay) / life;
            dir.Y = MathF.Abs(dir.Y) * 0.7f + 0.15f;
            float reach = (1.2f + 2.2f * r1) * k;
            p.Position = origin + dir * reach * (1f - MathF.Exp(-5f * (age - delay))) + new Vector3(0, t * 1.2f * k, 0);
            p.Size = (0.9f + 1.6f * t) * k * (0.7f + 0.6f * r4);
            p.Color = t < 0.2f ? Color.Lerp(new Color(1f, 0.85f, 0.5f), color, t / 0.2f) : Color.Lerp(color, new Color(0.35f, 0.06f, 0.02f), (t - 0.2f) / 0.8f);
            p.Glow = true;
            p.Billboard = true;
            p.Age = t;
        }
        else if (index < ExplosionFire + ExplosionSmoke)
        {
            const float life = 2.0f;
            float delay = 0.15f + r4 * 0.2f;
            if (age < delay || age >= MathF.Min(2.2f, delay + life)) return false;
            float t = (age - delay) / life;
            dir.Y = MathF.Abs(dir.Y) * 0.4f;
            p.Position = origin + dir * (1f + 2f * r1) * k * MathF.Sqrt(t) + new Vector3(0, (0.6f + t * 3.5f) * k, 0);
            p.Size = (1.2f + 2.8f * t) * k;
            float grey = 0.16f + 0.12f * r2;
            p.Color = new Color(grey, grey * 0.95f, grey * 0.9f);
            p.Billboard = true;
            p.Age = t;
        }
        else
        {
            const float life = 1.4f;
            if (age >= life) return false;
            float t = age / life;
            dir.Y = MathF.Abs(dir.Y) * 0.7f + 0.3f;
            float speed = (3f + 5f * r1) * k;
            var pos = origin + dir * speed * age + new Vector3(0, -0.5f * 22f * age * age, 0);
            // Chunks land and stay rather than falling through the street.
            pos.Y = MathF.Max(pos.Y, origin.Y - 0.8f * k - 0.5f);
            p.Position = pos;
            p.Size = (0.12f + 0.22f * r4) * k * (t > 0.85f ? (1f - t) / 0.15f : 1f);
            p.Color = r2 < 0.3f ? color.Scaled(0.5f) : new Color(0.16f, 0.15f, 0.14f);
            p.Rotation = Quaternion.CreateFromYawPitchRoll(r2 * MathF.Tau + age * 9f * r4, r3 * MathF.Tau + age * 7f, 0f);
            p.Age = t;
        }
        return p.Size > 0.001f;
    }

    private static Color Brighten(Color c, float k) =>
        new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    private static Vector3 OnSphere(float u, float v)
    {
        float z = u * 2f - 1f, a = v * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Color Hue(float h)
    {
        float r = MathF.Abs(h * 6f - 3f) - 1f, g = 2f - MathF.Abs(h * 6f - 2f), b = 2f - MathF.Abs(h * 6f - 4f);
        return new Color(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f));
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u ^ (c + 0x165667B1u) * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    private static float Unit(ref uint h)
    {
        h ^= h << 13; h ^= h >> 17; h ^= h << 5;
        return (h & 0xFFFFFF) / 16777216f;
    }
}

/// <summary>Dark marks where blasts went off, fading over <see cref="FadeSeconds"/>; a ring of the last
/// <see cref="Capacity"/>, so nothing grows. One per world, as a service (the play scene has one); the
/// renderer draws them flat on the ground under everything that moves.</summary>
public sealed class ScorchMarks
{
    public const int Capacity = 48;
    public const float FadeSeconds = 14f;
    private readonly (Vector3 Position, float Radius, double Time)[] marks = new (Vector3, float, double)[Capacity];
    private int next, count;

    public int Count => count;
    /// <summary>Where and when the last blast went off (NaN time before the first): cameras shake for it.</summary>
    public Vector3 LatestPosition { get; private set; }
    public double LatestTime { get; private set; } = double.NaN;

    /// <summary>Marks the ground under <paramref name="at"/> (found with a ray down; nothing when no ground is near).</summary>
    public void Mark(World world, Vector3 at, float size, double now)
    {
        float groundY;
        if (world.Physics().Raycast(at + new Vector3(0, 0.5f, 0), new Vector3(0, -1, 0), out var hit, 12f, ignoreTriggers: true) && hit.Collider.AttachedRigidbody == null)
            groundY = hit.Point.Y;
        else if (at.Y < 3f) groundY = 0f;
        else return;
        LatestPosition = at;
        LatestTime = now;
        marks[next] = (new Vector3(at.X, groundY, at.Z), MathF.Max(0.8f, size * 0.9f), now);
        next = (next + 1) % Capacity;
        count = Math.Min(Capacity, count + 1);
    }

    /// <summary>Mark <paramref name="i"/> (0 ≤ i &lt; <see cref="Count"/>) with how visible it is now, 0–1.</summary>
    public (Vector3 Position, float Radius, float Strength) Get(int i, double now)
    {
        var m = marks[i];
        float age = (float)(now - m.Time);
        float strength = age < 0f ? 0f : Math.Clamp(1f - age / FadeSeconds, 0f, 1f);
        return (m.Position, m.Radius, strength);
    }
}
