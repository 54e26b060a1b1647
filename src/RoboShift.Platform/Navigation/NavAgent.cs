using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Navigation;

/// <summary>Walks its object over the walkable surface: give it a destination and it plans a path around the
/// obstacles and follows it, speeding up and braking by its acceleration and turning toward where it goes at its
/// angular speed. A stopped agent brakes and keeps its path (resuming walks on along it); clearing the path stops
/// it at once. Operations on an agent that is switched off or not on the surface do nothing and report false.</summary>
public sealed class NavAgent : Behaviour
{
    private NavigationSystem? system;
    private readonly NavPath path = new();
    private int corner;
    private bool hasPath;
    private bool onSurface;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 heading;
    private Vector3 destination;
    private float speed = 3.5f, acceleration = 8f, angularSpeed = 120f, stoppingDistance;

    /// <summary>How much room the agent takes: agents with a radius keep at least the sum of their radii apart
    /// (flat), pushed aside along the surface as they walk; 0 (the default) walks through others.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value); }
    private float radius;
    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => speed; set => speed = NonNegative(value); }
    /// <summary>Units per second gained or lost each second.</summary>
    public float Acceleration { get => acceleration; set => acceleration = NonNegative(value); }
    /// <summary>Degrees per second the agent turns toward its direction of travel.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value); }
    /// <summary>The agent halts this far short of the end of its path.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value); }
    /// <summary>Slow down in time to halt at the end of the path (otherwise arrive at full speed and stop dead).</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Whether the agent turns its object toward its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>A stopped agent brakes to a halt and keeps its path; clearing the flag walks on along it.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => hasPath;
    /// <summary>The current path's status; complete while the agent has no path.</summary>
    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Complete;
    public bool IsOnNavMesh => onSurface && IsActiveAndEnabled && system?.Surface != null;
    /// <summary>World velocity of the last step, in units per second.</summary>
    public Vector3 Velocity => velocity;
    /// <summary>The point last asked for (the agent's own position while it has no path). Setting it sets a destination.</summary>
    public Vector3 Destination { get => hasPath ? destination : Transform.Position; set => SetDestination(value); }
    /// <summary>Corners of the current path (empty without one).</summary>
    public ReadOnlySpan<Vector3> PathCorners => hasPath ? path.Corners : ReadOnlySpan<Vector3>.Empty;

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance => hasPath ? Remaining(Feet()) : 0f;

    private (float Speed, float Acceleration, float AngularSpeed, float Stopping, bool AutoBraking, float BaseOffset, bool UpdateRotation, bool Stopped) built;

    internal override void RememberBuilt() =>
        built = (speed, acceleration, angularSpeed, stoppingDistance, AutoBraking, BaseOffset, UpdateRotation, IsStopped);

    /// <summary>A reused copy's agent: its settings as built (a fleeing pedestrian's pace is not kept), no path, at rest.</summary>
    internal override void ResetForReuse()
    {
        (speed, acceleration, angularSpeed, stoppingDistance) = (built.Speed, built.Acceleration, built.AngularSpeed, built.Stopping);
        (AutoBraking, BaseOffset, UpdateRotation, IsStopped) = (built.AutoBraking, built.BaseOffset, built.UpdateRotation, built.Stopped);
        ResetPath();
        heading = destination = Vector3.Zero;
        onSurface = false;
    }

    public override void OnEnable()
    {
        system = NavigationSystem.Of(World);
        system.Register(this);
        PlaceOnSurface();
    }

    public override void OnDisable()
    {
        system?.Unregister(this);
        LeaveSurface();
    }

    /// <summary>Plans a path to the surface point nearest <paramref name="target"/> and starts walking it (unless stopped).
    /// False when the agent is off the surface or no path could be planned.</summary>
    public bool SetDestination(Vector3 target)
    {
        var surface = ReadySurface("SetDestination");
        if (surface == null) return false;
        destination = target;
        if (!surface.CalculatePath(Feet(), target, path))
        {
            hasPath = false;
            return false;
        }
        hasPath = true;
        corner = 1;
        return true;
    }

    /// <summary>Walks a path planned earlier (an invalid or empty one is refused).</summary>
    public bool SetPath(NavPath newPath)
    {
        if (ReadySurface("SetPath") == null || newPath.Status == NavPathStatus.Invalid || newPath.CornerCount < 2) return false;
        path.CopyFrom(newPath);
        destination = path[path.CornerCount - 1];
        hasPath = true;
        corner = 1;
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> into <paramref name="result"/> without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        var surface = ReadySurface("CalculatePath");
        if (surface == null) { result.Clear(); return false; }
        return surface.CalculatePath(Feet(), target, result);
    }

    /// <summary>Drops the path and halts at once.</summary>
    public void ResetPath()
    {
        hasPath = false;
        path.Clear();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent straight to the surface point near <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var surface = system?.Surface;
        if (!IsActiveAndEnabled || surface == null || !surface.SamplePosition(position, out var hit, surface.StartSnapDistance)) return false;
        ResetPath();
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        onSurface = true;
        return true;
    }

    internal void PlaceOnSurface()
    {
        var surface = system?.Surface;
        onSurface = false;
        if (!IsActiveAndEnabled || surface == null) return;
        if (!surface.SamplePosition(Feet(), out var hit, surface.StartSnapDistance)) return;
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        onSurface = true;
    }

    internal void LeaveSurface()
    {
        onSurface = false;
        ResetPath();
    }

    /// <summary>One frame of walking; called by the navigation system.</summary>
    internal void Step(float dt)
    {
        if (!onSurface || !hasPath) { velocity = Vector3.Zero; return; }
        var surface = system?.Surface;
        if (surface == null) return;

        Vector3 feet = Feet();
        float toStop = Remaining(feet) - stoppingDistance;
        float desired = 0f;
        if (!IsStopped && toStop > 0f)
        {
            desired = speed;
            if (AutoBraking) desired = MathF.Min(desired, MathF.Sqrt(2f * acceleration * toStop));
        }
        currentSpeed = Mathx.MoveTowards(currentSpeed, desired, acceleration * dt);
        float budget = MathF.Min(currentSpeed * dt, MathF.Max(0f, toStop));
        if (budget <= 0f)
        {
            if (toStop <= 0f) currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        Vector3 start = feet;
        var corners = path.Corners;
        while (budget > 1e-6f && corner < corners.Length)
        {
            var c = corners[corner];
            float dx = c.X - feet.X, dz = c.Z - feet.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d > 1e-6f) heading = new Vector3(dx / d, 0f, dz / d);
            if (d <= budget)
            {
                feet.X = c.X; feet.Z = c.Z;
                budget -= d;
                corner++;
            }
            else
            {
                feet.X += heading.X * budget; feet.Z += heading.Z * budget;
                budget = 0f;
            }
        }
        feet.Y = surface.HeightAt(feet) ?? feet.Y;
        velocity = (feet - start) / dt;
        Transform.Position = feet + new Vector3(0f, BaseOffset, 0f);
        if (UpdateRotation && heading != Vector3.Zero)
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(heading), angularSpeed * dt);
    }

    /// <summary>Shifts the agent along the surface by <paramref name="by"/> (flat) where the surface continues;
    /// its path is kept.</summary>
    internal void Nudge(Vector3 by, NavSurface surface)
    {
        var feet = Feet();
        var to = new Vector3(feet.X + by.X, feet.Y, feet.Z + by.Z);
        var h = surface.HeightAt(to);
        if (h == null) return;
        to.Y = h.Value;
        Transform.Position = to + new Vector3(0f, BaseOffset, 0f);
    }

    private Vector3 Feet()
    {
        var p = Transform.Position;
        p.Y -= BaseOffset;
        return p;
    }

    private float Remaining(Vector3 feet)
    {
        var corners = path.Corners;
        if (corner >= corners.Length) return 0f;
        float sum = Flat(feet, corners[corner]);
        for (int i = corner + 1; i < corners.Length; i++) sum += Flat(corners[i - 1], corners[i]);
        return sum;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private NavSurface? ReadySurface(string operation)
    {
        if (IsOnNavMesh) return system!.Surface;
        World.LogOnce("navagent-off-surface:" + operation, $"{operation} on an agent that is not on the walkable surface does nothing ('{Name}')");
        return null;
    }

    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
