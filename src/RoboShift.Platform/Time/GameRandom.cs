using System.Numerics;

namespace RoboShift.Platform.Time;

/// <summary>The world's one random source. Whole numbers come from a half-open range, reals from a closed range.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) { rng = new Random(seed); Seed = seed; }

    public int Seed { get; }

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>A real number from min to max, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Next(0, int.MaxValue) tops out at int.MaxValue - 1, so this reaches 1 exactly.
        double unit = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + unit * (max - min));
    }

    /// <summary>0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        // Uniform over the disc: radius by square root.
        double a = rng.NextDouble() * Math.PI * 2.0;
        double r = Math.Sqrt(rng.NextDouble());
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    public Vector3 OnUnitSphere()
    {
        double z = rng.NextDouble() * 2.0 - 1.0;
        double a = rng.NextDouble() * Math.PI * 2.0;
        double s = Math.Sqrt(1.0 - z * z);
        return new Vector3((float)(Math.Cos(a) * s), (float)(Math.Sin(a) * s), (float)z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * (float)Math.Cbrt(rng.NextDouble());
}
