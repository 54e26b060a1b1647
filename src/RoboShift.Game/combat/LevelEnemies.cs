using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>The machine enemies of one level object: the first time the level object is shown (its level
/// starts) each placement becomes a copy of its template, a child of this object, where the design puts it;
/// patrolling kinds get their waypoint loop, and a robot car or truck the roads round it. Until then nothing of them exists, so the twenty levels of the
/// play scene cost nothing but the one being played.</summary>
public sealed class LevelEnemies : Behaviour
{
    /// <summary>One enemy to create: its template, where, facing which way, and its patrol loop (world points).</summary>
    public sealed record Placement(string Kind, Prefab Template, Vector3 Position, float Yaw, Vector3[] Patrol);

    public readonly List<Placement> placements = new();
    /// <summary>The enemies created, in placement order.</summary>
    public readonly List<GameObject> spawned = new();
    private bool placed;

    public override void OnEnable()
    {
        if (placed) return;
        placed = true;
        foreach (var p in placements)
        {
            var go = Instantiate(p.Template, p.Position, Quat.Euler(0f, p.Yaw, 0f), Transform);
            // The machines show on the minimap as the soldiers do.
            OpenWorldEnemies.Mark(go, 14f);
            // A tank comes to the fight wherever the player takes it, as the soldiers do.
            if (go.GetComponent<EnemyTank>() != null && go.GetComponent<TankAdvance>() == null) go.AddComponent<TankAdvance>();
            spawned.Add(go);
        }
        // Patrols once all stand, so each car or truck joins the road clear of the others of its block.
        for (int i = 0; i < placements.Count; i++)
            if (placements[i].Patrol.Length > 0) Patrol(spawned[i], placements[i]);
    }

    private void Patrol(GameObject enemy, Placement p)
    {
        var route = new GameObject(World, $"{p.Kind} Route", Transform);
        var points = new List<Transform>(p.Patrol.Length);
        foreach (var at in p.Patrol)
        {
            var w = new GameObject(World, "Waypoint", route.Transform);
            w.Transform.Position = at;
            points.Add(w.Transform);
        }
        var ai = enemy.GetComponent<AI_custom>();
        if (ai != null) ai.waypoint_container = points.ToArray();
        var driver = enemy.GetComponent<TrafficDriver>();
        if (driver != null && !RoadPatrol.Join(driver, p.Patrol))
            World.Log($"{p.Kind}: no road network round its loop, it stands");
    }
}
