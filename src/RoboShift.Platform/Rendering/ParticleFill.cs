using System.Numerics;

namespace RoboShift.Platform.Rendering;

/// <summary>
/// Keeps the pixels a view's particles cover within a budget. Fire and smoke near the camera can cover the
/// view many times over (an explosion beside it, a burning wreck the camera stands in), and a software
/// renderer pays for every covered pixel. Past the budget, the effects that cover the most are thinned: each
/// draws a share of its particles, the ones it keeps standing for the ones it drops (more opaque, or brighter
/// where they add light), so the effect keeps its colour and body with fewer, denser puffs. Effects that cover
/// little keep every particle. Which particles an effect keeps depends only on the particle and the share, so
/// a share that changes slowly drops and brings back single particles, fading each across its step.
/// </summary>
public static class ParticleFill
{
    /// <summary>The largest cover an effect keeps whole, so that the effects together cover at most
    /// <paramref name="budget"/>: every effect under it is drawn whole, each over it is thinned down to it.
    /// Infinity when everything fits. <paramref name="covers"/> is reordered.</summary>
    public static float Level(Span<float> covers, float budget)
    {
        float total = 0f;
        foreach (var c in covers) total += c;
        if (total <= budget) return float.PositiveInfinity;
        covers.Sort();
        float left = MathF.Max(0f, budget);
        for (int i = 0; i < covers.Length; i++)
        {
            int rest = covers.Length - i;
            if (covers[i] * rest >= left) return left / rest;
            left -= covers[i];
        }
        return float.PositiveInfinity;
    }

    /// <summary>The share of its particles an effect covering <paramref name="cover"/> draws under <paramref name="level"/>.</summary>
    public static float Share(float cover, float level) => cover <= level ? 1f : MathF.Max(0f, level / cover);

    /// <summary>A particle's fixed place in the order its effect gives its particles up, 0–1.</summary>
    public static float Rank(int seed, int index)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }

    /// <summary>How much of a particle of rank <paramref name="rank"/> is drawn when its effect of
    /// <paramref name="count"/> particles draws a <paramref name="share"/> of them: 1 below the share, 0 well
    /// above it, fading across one particle's step between, so a share that moves never pops a puff in or out.</summary>
    public static float Weight(float rank, float share, int count) =>
        share >= 1f ? 1f : Math.Clamp((share - rank) * Math.Max(1, count) + 1f, 0f, 1f);

    /// <summary>The opacity a kept particle is drawn with so that it stands for 1/<paramref name="share"/> of
    /// them: laid over what is behind, k layers of opacity a let through (1 − a)^k; adding light, they add up.</summary>
    public static float Opacity(float alpha, float share, bool adds)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (share >= 1f) return alpha;
        if (share <= 0f) return alpha > 0f ? 1f : 0f;
        return adds ? MathF.Min(1f, alpha / share) : 1f - MathF.Pow(1f - alpha, 1f / share);
    }

    /// <summary>The share of a <paramref name="width"/>×<paramref name="height"/> view that a square of side
    /// <paramref name="size"/> facing the camera covers, clipped to the view: <paramref name="at"/> is the square's
    /// middle in view space (x right, y up, z the depth ahead); <paramref name="pixelsPerUnit"/> is how many pixels
    /// one unit spans at depth 1 (perspective) or at any depth (<paramref name="orthographic"/>).</summary>
    public static float Cover(Vector3 at, float size, float pixelsPerUnit, int width, int height, bool orthographic)
    {
        if (width <= 0 || height <= 0 || size <= 0f) return 0f;
        float scale = pixelsPerUnit;
        if (!orthographic)
        {
            if (at.Z <= 1e-3f) return 0f;
            scale /= at.Z;
        }
        float cx = width * 0.5f + at.X * scale, cy = height * 0.5f - at.Y * scale, half = size * 0.5f * scale;
        float w = MathF.Min(width, cx + half) - MathF.Max(0f, cx - half);
        float h = MathF.Min(height, cy + half) - MathF.Max(0f, cy - half);
        if (w <= 0f || h <= 0f) return 0f;
        return w * h / ((float)width * height);
    }
}
