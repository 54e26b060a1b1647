using System.Numerics;

namespace RoboShift.Platform.Navigation;

/// <summary>Complete: the path reaches the requested point. Partial: the point cannot be reached and the path
/// ends as near to it as the surface allows. Invalid: no path (the start is off the surface, or there is none).</summary>
public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>A point found on the walkable surface and how far it lies from the point asked about.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);

/// <summary>The corners of a path, first the start and last the end, with its status. Reuse one instance for
/// repeated queries: its buffer grows once and is then kept.</summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];
    private int count;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public int CornerCount => count;
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count);
    public Vector3 this[int index] => index >= 0 && index < count ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        count = 0;
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Length along the corners, in world units.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    public void CopyFrom(NavPath other)
    {
        count = 0;
        for (int i = 0; i < other.count; i++) Add(other.corners[i]);
        Status = other.Status;
    }

    internal void Add(Vector3 p)
    {
        if (count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[count++] = p;
    }

    /// <summary>Adds a corner, dropping the previous one when it lies on the straight way to the new one.</summary>
    internal void AddCorner(Vector3 p)
    {
        if (count >= 2)
        {
            Vector3 a = corners[count - 2], b = corners[count - 1];
            float ux = b.X - a.X, uz = b.Z - a.Z, vx = p.X - b.X, vz = p.Z - b.Z;
            float cross = ux * vz - uz * vx, dot = ux * vx + uz * vz;
            float scale = MathF.Sqrt((ux * ux + uz * uz) * (vx * vx + vz * vz));
            if (dot >= 0f && MathF.Abs(cross) <= 1e-4f * scale)
            {
                corners[count - 1] = p;
                return;
            }
        }
        if (count > 0 && corners[count - 1] == p) return;
        Add(p);
    }
}
