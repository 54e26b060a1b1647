using System.Numerics;

namespace RoboShift.Platform.Navigation;

/// <summary>A flat walkable rectangle of ground at one height (world units).</summary>
public readonly record struct NavGround(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    /// <summary>A rectangle of <paramref name="sizeX"/> × <paramref name="sizeZ"/> centred on <paramref name="center"/>, at its height.</summary>
    public static NavGround Centered(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f, center.Y);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// <summary>A solid box the agents walk around: centre, half sizes and rotation, in world space.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>An unrotated box of full size <paramref name="size"/>.</summary>
    public static NavBox Axis(Vector3 center, Vector3 size) => new(center, size * 0.5f, Quaternion.Identity);

    /// <summary>Writes the eight corners (world space) into <paramref name="corners"/>.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(
                (i & 1) == 0 ? -HalfExtents.X : HalfExtents.X,
                (i & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y,
                (i & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z);
            corners[i] = Center + Vector3.Transform(local, Rotation);
        }
    }
}

/// <summary>The agent size and grid resolution a surface is baked for.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; set; } = 1f;
    /// <summary>Walkable cells keep at least this much room from obstacles and ground edges.</summary>
    public float AgentRadius { get; set; } = 0.5f;
    /// <summary>An obstacle whose bottom is this far above the ground or more is walked under.</summary>
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Obstacles no taller than this are stepped over; ground steps higher than this cut the surface.</summary>
    public float MaxClimb { get; set; } = 0.4f;
}

/// <summary>What a scene builder hands the bake: the ground, the static obstacles it knows of, and the agent
/// size. The bake adds the boxes of every active, enabled <see cref="NavObstacle"/> in the world.</summary>
public sealed class NavBakeInput
{
    public List<NavGround> Grounds { get; } = new();
    public List<NavBox> Obstacles { get; } = new();
    public NavBakeSettings Settings { get; set; } = new();
    /// <summary>Also bake the obstacle components found on the world's objects.</summary>
    public bool CollectObstacleComponents { get; set; } = true;

    public NavBakeInput AddGround(NavGround ground) { Grounds.Add(ground); return this; }
    public NavBakeInput AddObstacle(NavBox box) { Obstacles.Add(box); return this; }
}
