using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Navigation;

/// <summary>The world's navigation: holds the baked walkable surface of the current scene and moves every
/// enabled agent once per frame, after the updates and routines (so a destination set in Update is walked
/// the same frame). A scene builder bakes the surface once its ground and obstacles are placed.</summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<NavAgent> agents = new();
    private readonly List<NavObstacle> obstacleScratch = new();

    public NavSurface? Surface { get; private set; }
    public IReadOnlyList<NavAgent> Agents => agents;

    private NavigationSystem(World world) { this.world = world; }

    /// <summary>The world's navigation system, added on first use.</summary>
    public static NavigationSystem Of(World world)
    {
        var s = world.GetSystem<NavigationSystem>();
        if (s == null)
        {
            s = new NavigationSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Bakes the surface from the input plus (unless switched off) every active, enabled obstacle
    /// component of the world, and places the enabled agents on it.</summary>
    public NavSurface Bake(NavBakeInput input)
    {
        var boxes = new List<NavBox>(input.Obstacles);
        if (input.CollectObstacleComponents)
        {
            obstacleScratch.Clear();
            world.FindObjectsOfType(obstacleScratch);
            foreach (var o in obstacleScratch) if (o.Enabled) boxes.Add(o.ToWorldBox());
            obstacleScratch.Clear();
        }
        Surface = NavSurface.Bake(input.Grounds, boxes, input.Settings);
        for (int i = 0; i < agents.Count; i++) agents[i].PlaceOnSurface();
        return Surface;
    }

    /// <summary>Forgets the surface; agents stand off it until the next bake.</summary>
    public void Clear()
    {
        Surface = null;
        for (int i = 0; i < agents.Count; i++) agents[i].LeaveSurface();
    }

    /// <summary>The nearest surface point within the distance; false without a surface or when none is that near.</summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance)
    {
        if (Surface != null) return Surface.SamplePosition(point, out hit, maxDistance);
        hit = default;
        return false;
    }

    /// <summary>A path between two points (see <see cref="NavSurface.CalculatePath"/>); false and invalid without a surface.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        if (Surface != null) return Surface.CalculatePath(from, to, path);
        path.Clear();
        return false;
    }

    internal void Register(NavAgent agent) { if (!agents.Contains(agent)) agents.Add(agent); }
    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    void IWorldSystem.AfterUpdate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(deltaTime);
        KeepApart();
    }

    /// <summary>Agents with a radius that overlap are pushed apart, each by half the overlap (one that cannot
    /// move, at the surface's edge, leaves the other to go as far as its half).</summary>
    private void KeepApart()
    {
        var surface = Surface;
        if (surface == null) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.Radius <= 0f || !a.IsOnNavMesh) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (b.Radius <= 0f || !b.IsOnNavMesh) continue;
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z, reach = a.Radius + b.Radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach || MathF.Abs(pb.Y - pa.Y) > 2f) continue;
                float d = MathF.Sqrt(d2);
                // Two on the very same spot part along a fixed way, so neither one is favoured by chance.
                var away = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;
                float half = (reach - d) * 0.5f;
                a.Nudge(-away * half, surface);
                b.Nudge(away * half, surface);
            }
        }
    }

    void IWorldSystem.SceneUnloaded() => Clear();
}
