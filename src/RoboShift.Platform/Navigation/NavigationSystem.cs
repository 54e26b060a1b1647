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
    }

    void IWorldSystem.SceneUnloaded() => Clear();
}
