using System.Numerics;
using System.Runtime.CompilerServices;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Rendering;

/// <summary>One particle at one moment, as the renderer draws it: a small cube.</summary>
public struct Particle
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Size;
    public Color Color;
    /// <summary>Glows: drawn without light or fog (flames, sparks, flashes).</summary>
    public bool Glow;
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
    };

    /// <summary>How many particles an effect of that kind has at most.</summary>
    public static int MaxParticles(ParticleKind kind) => looks[(int)kind].Count;

    /// <summary>How long one particle lives, in seconds of game time.</summary>
    public static float Lifetime(ParticleKind kind) => looks[(int)kind].Life;

    /// <summary>Particle <paramref name="index"/> of the effect at game time <paramref name="now"/>; false when
    /// it is not alive (not yet born, already gone, or the effect was stopped).</summary>
    public static bool Evaluate(ParticleEffect effect, int index, double now, out Particle p) =>
        Evaluate(effect.Kind, effect.StartColor, effect.Size, effect.Duration, effect.Loop, effect.StartedAt,
            RuntimeHelpers.GetHashCode(effect), effect.Transform.Position, effect.Transform.Rotation, index, now, out p);

    public static bool Evaluate(ParticleKind kind, Color color, float size, float duration, bool loop, double startedAt,
        int seed, Vector3 origin, Quaternion rotation, int index, double now, out Particle p)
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
        p.Rotation = Quaternion.CreateFromYawPitchRoll(r2 * MathF.Tau + age * 4f * r4, r3 * MathF.Tau + age * 3f, 0f);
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
