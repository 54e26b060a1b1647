using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.economy;
using RoboShift.Game.level;

namespace RoboShift.Game.combat;

/// <summary>The open-world spawner. Once a second it adds a pedestrian and, in Battle Zone, an enemy when
/// their timers have run down, and puts traffic cars on free road nodes out of the camera's view 50 to 150
/// units away, all within the traffic manager's caps.</summary>
public sealed class CreateAI : Behaviour
{
    public int nodeMask = LayerMask.All;
    /// <summary>What the pedestrian and enemy timers are reset to.</summary>
    public float InstantiateTime = 2f;
    public bool createVehicles = true, createHumans = true, createEnemies = true;
    public float humanTimer, enemieTimer;
    /// <summary>A node is free when no vehicle's collider lies within this distance of it.</summary>
    public float offsetDistance = 20f;
    public GameObject? AiVehicleCreated;
    public int randomWay;

    // Sized for the road nodes within 200 m of a busy crossing, so the first big search grows nothing in play.
    private readonly List<Collider> nodesFound = new(256);
    private readonly List<Collider> around = new();

    public override void Awake() => InvokeRepeating(nameof(MoveTrafficCars), 1f, 1f);

    /// <summary>The tick.</summary>
    public void MoveTrafficCars()
    {
        var traffic = TrafficManager.Of(World);
        if (traffic == null) return;

        if (createHumans && traffic.pedestrianTemplates.Count > 0)
        {
            // The timer runs down by one frame's time per tick, not by the tick's second.
            if (humanTimer != 0f) humanTimer = Mathx.MoveTowards(humanTimer, 0f, Time.DeltaTime);
            else
            {
                CeateAIHuman(traffic.PickTemplate(traffic.pedestrianTemplates));
                humanTimer = InstantiateTime;
            }
        }

        if (createEnemies && CombatContext.Mode(World) == Catalogue.BattleZone && traffic.enemyTemplates.Count > 0)
        {
            if (enemieTimer != 0f) enemieTimer = Mathx.MoveTowards(enemieTimer, 0f, Time.DeltaTime);
            else
            {
                CreateEnemyAI(traffic.enemyTemplates[Random.Range(0, traffic.enemyTemplates.Count)]);
                enemieTimer = InstantiateTime;
            }
        }

        if (createVehicles)
        {
            var physics = World.Physics();
            var here = Transform.Position;
            physics.OverlapSphere(here, 200f, nodesFound, nodeMask);
            for (int i = 0; i < nodesFound.Count; i++)
            {
                var c = nodesFound[i];
                float d = Vector3.Distance(here, c.Transform.Position);
                if (!(d > 50f && d < 150f)) continue;
                var node = c.GetComponent<RoadNode>();
                if (node == null || traffic.vehicleTemplates.Count == 0) continue;
                var cam = Camera.Main(World);
                if (cam == null) continue;
                var (min, max) = c.Bounds;
                if (cam.SeesBox(min, max, Aspect)) continue;
                InstantiateVehicle(node);
            }
            nodesFound.Clear();
        }
    }

    private float Aspect => Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y);

    /// <summary>A traffic car on <paramref name="node"/>, when the level lets cars spawn, the node is free and
    /// the vehicle cap allows one.</summary>
    public void InstantiateVehicle(RoadNode node)
    {
        var gm = Live.Of(GameManager.instance, World);
        if (gm == null || !gm.spawnCars) return;
        var traffic = TrafficManager.Of(World);
        if (traffic == null) return;
        var physics = World.Physics();
        var at = node.Transform.Position;

        var templates = traffic.vehicleTemplates;
        Prefab? template = Catalogue.IsRobotCarLevel(gm.levelNum + 1)
            ? (templates.Count > 2 ? templates[2] : null)
            : templates.Count > 0 ? traffic.PickTemplate(templates) : null;
        // At the cap (most ticks) there is no need to look around the node.
        if (template == null || traffic.vehicleCount >= traffic.maxVehicles) return;

        bool free = true;
        physics.OverlapSphere(at, offsetDistance, around);
        for (int i = 0; i < around.Count; i++)
            if (around[i].GameObject.CompareTag(CombatTags.Vehicle)) { free = false; break; }
        around.Clear();
        if (!free) return;
        // Never into a stretch a road block closes, nor on top of a block.
        var roads = RoadNetwork.Of(World);
        if (node.OnClosedStreet || (roads != null && !roads.ClearOfBlocks(at, 8f))) return;
        if (!physics.Raycast(at, Vec.Down, out var hit)) return;

        traffic.vehicleCount += 1;
        var copy = Instantiate(template, hit.Point + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        AiVehicleCreated = copy;
        copy.Name = "AIVehicle";
        var driver = copy.GetComponent<TrafficDriver>();
        if (driver == null) return;

        float lateral;
        if (node.IsTwoWay)
        {
            randomWay = Random.Range(1, 3);
            if (randomWay == 1)
            {
                driver.laneDirection = LaneDirection.Left;
                driver.status = TrafficDriver.NextPoint;
                if (node.previousNode != null) copy.Transform.LookAt(node.previousNode.Position);
                driver.nextNode = node.nextNode;
            }
            else
            {
                driver.laneDirection = LaneDirection.Right;
                driver.status = TrafficDriver.PreviousPoint;
                if (node.nextNode != null) copy.Transform.LookAt(node.nextNode.Position);
                driver.nextNode = node.previousNode;
            }
            lateral = node.laneWidth;
        }
        else
        {
            driver.laneDirection = LaneDirection.Right;
            driver.status = TrafficDriver.PreviousPoint;
            if (node.nextNode != null) copy.Transform.LookAt(node.nextNode.Position);
            driver.nextNode = node.nextNode;
            lateral = Random.Range(-node.laneWidth, node.laneWidth) * 0.5f;
        }
        driver.currentNode = node;
        copy.Transform.Position += copy.Transform.Right * lateral;
    }

    /// <summary>A pedestrian at a free walkable point within 200 units.</summary>
    public void CeateAIHuman(Prefab template)
    {
        var traffic = TrafficManager.Of(World);
        if (traffic == null || !FreePlace(CombatTags.Human, out var at)) return;
        if (traffic.pedestrianCount >= traffic.maxPedestrians) return;
        traffic.pedestrianCount += 1;
        Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>An open-world enemy at a free walkable point within 200 units.</summary>
    public void CreateEnemyAI(Prefab template)
    {
        var traffic = TrafficManager.Of(World);
        if (traffic == null || !FreePlace(CombatTags.Enemy, out var at)) return;
        if (traffic.enemyCount >= traffic.maxEnemies) return;
        traffic.enemyCount += 1;
        var copy = Instantiate(template, at, Quaternion.Identity);
        var soldier = copy.GetComponent<Enemy_Controller>();
        if (soldier != null) soldier.OpenWorld = true;
        else if (copy.GetComponent<EnemyFireGrounded>() is { } robot) robot.OpenWorld = true;
    }

    /// <summary>The nearest walkable point to a random point within 200 units, unless something tagged
    /// <paramref name="blockingTag"/> or "Vehicle" has a collider within 25 of it.</summary>
    private bool FreePlace(string blockingTag, out Vector3 at)
    {
        at = default;
        var probe = Transform.Position + Random.InsideUnitSphere() * 200f;
        if (!NavigationSystem.Of(World).SamplePosition(probe, out var hit, 200f)) return false;
        at = hit.Position;
        World.Physics().OverlapSphere(at, 25f, around);
        bool blocked = false;
        for (int i = 0; i < around.Count; i++)
        {
            var go = around[i].GameObject;
            if (go.CompareTag(blockingTag) || go.CompareTag(CombatTags.Vehicle)) { blocked = true; break; }
        }
        around.Clear();
        return !blocked;
    }
}
