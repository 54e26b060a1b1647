using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>Gives an open-world machine enemy the patrol a level design would have given it: the loop round
/// the city block between where it arrives and the player, its four corners in the lane beside the block,
/// driven with the block on the right. A walking robot or a turret vehicle walks it on the walkable surface; a
/// truck or a robot car drives the roads round that block on the road-traffic kit. Without it they would stand
/// where they arrived.</summary>
public sealed class OpenWorldPatrol : Behaviour
{
    /// <summary>The loop's points (removed with the enemy).</summary>
    public readonly List<Transform> points = new();
    private GameObject? route;
    // Kept through the enemy's lives (a pooled copy comes back): each life fills them afresh.
    private readonly Vector3[] corners = new Vector3[4];
    private readonly Transform[] walkLoop = new Transform[4];

    /// <summary>A loop's four waypoints under one object, kept and handed out again like the enemies.</summary>
    public static readonly Prefab Route = new("Patrol Route", w =>
    {
        var go = new GameObject(w, "Patrol Route");
        for (int k = 0; k < 4; k++) new GameObject(w, "Waypoint", go.Transform);
        return go;
    }) { Pooled = true };

    public override void Awake()
    {
        points.Clear();
        var walker = GetComponent<AI_custom>();
        var trafficCar = GetComponent<TrafficDriver>();
        if (walker == null && trafficCar == null) return;
        if (walker?.waypoint_container.Length > 0 || trafficCar?.currentNode != null) return;
        var grid = RoadNetwork.Of(World)?.grid;
        if (grid == null || grid.RoadX.Count < 2 || grid.RoadZ.Count < 2) return;

        var at = Transform.Position;
        var player = Live.Of(GameManager.instance, World)?.activePlayer;
        var toward = player != null ? Vector3.Lerp(at, player.Transform.Position, 0.5f) : at;
        int i = Between(grid.RoadX, toward.X), j = Between(grid.RoadZ, toward.Z);
        float lane = grid.RoadWidth * 0.25f;
        float x1 = grid.RoadX[i] + lane, x2 = grid.RoadX[i + 1] - lane;
        float z1 = grid.RoadZ[j] + lane, z2 = grid.RoadZ[j + 1] - lane;
        float y = grid.SurfaceY;
        // West along the south side, north along the west side, east along the north, south along the east:
        // the block stays on the right.
        var loop = corners;
        (loop[0], loop[1], loop[2], loop[3]) = (new(x2, y, z1), new(x1, y, z1), new(x1, y, z2), new(x2, y, z2));

        int nearest = 0;
        for (int k = 1; k < 4; k++)
            if (Vector3.DistanceSquared(Vec.Flat(loop[k]), Vec.Flat(at)) < Vector3.DistanceSquared(Vec.Flat(loop[nearest]), Vec.Flat(at))) nearest = k;

        route = Instantiate(Route);
        for (int k = 0; k < 4; k++)
        {
            var p = route.Transform.GetChild(k);
            p.Position = loop[(nearest + k) % 4];
            points.Add(p);
            walkLoop[k] = p;
        }
        if (walker != null) walker.waypoint_container = walkLoop;
        // A car or truck on the road-traffic kit drives the roads round the block from the node nearest to it.
        if (trafficCar != null) RoadPatrol.Join(trafficCar, loop);
    }

    public override void OnDestroy()
    {
        if (route != null && route.IsAlive) Destroy(route);
    }

    /// <summary>The index of the road below <paramref name="v"/> among the sorted roads, so that v lies between
    /// it and the next one (held inside the grid).</summary>
    private static int Between(IReadOnlyList<float> roads, float v)
    {
        int i = 0;
        while (i + 2 < roads.Count && roads[i + 1] <= v) i++;
        return i;
    }
}
