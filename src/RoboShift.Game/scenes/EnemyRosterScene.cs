using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Scenes;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Enemies": the team's visual check of the enemy roster. Every machine enemy stands in a
/// line facing a target that wears the player's tag, so they all fight it: the walking robot fires its arm
/// cannons (a second one beyond its range strides), the turret vehicle turns its guns on it, the truck and a
/// robot car lap the line-up, the tank raises its pods and launches rockets and a drone strafes overhead.
/// One close-up scene per kind ("Enemy Tank", "Enemy Walking Robot", …) shows that kind alone, the camera
/// keeping beside it, fighting the same target; at 6 s and 7 s it takes a light hit, at 9 s it is destroyed. Nothing can be won or lost here; reached only with --scene.</summary>
public static class EnemyRosterScene
{
    public const string Name = "Enemies";

    /// <summary>The close-up scene of a kind is this prefix and the kind's name.</summary>
    public const string CloseUpPrefix = "Enemy ";

    public static void Build(World world)
    {
        CheckStage.Build(world, fogStart: 60f, fogEnd: 200f, new Vector3(-4f, 7f, -14f), new Vector3(0f, 1.5f, 12f), sunPitch: 45f, sunYaw: -30f);
        Ground(world);
        Target(world);

        Place(world, GroundEnemies.WalkingRobot, new Vector3(-9f, 0f, 14f));
        Place(world, GroundEnemies.TurretVehicle, new Vector3(-2f, 0f, 18f), yaw: 30f);
        Place(world, EnemyTanks.Tank, new Vector3(7f, 0f, 20f));
        Place(world, GroundEnemies.WalkingRobot, new Vector3(16f, 0f, 36f));
        var drone = Place(world, EnemyDrones.Drone, new Vector3(4f, 6f, 10f));
        drone.GetComponent<EnemyDroneFlight>()!.standoff = 9f;

        var route = Loop(world, new Vector3(-16f, 0f, 6f), new Vector3(16f, 0f, 6f), new Vector3(16f, 0f, 28f), new Vector3(-16f, 0f, 28f));
        // The roads and their traffic manager first: the truck and the car share the road, each in its lane.
        var roads = Roads(world, route);
        var truck = Place(world, GroundEnemies.MonsterTruck, route[1].Position, yaw: 0f);
        var car = Place(world, RobotCars.Car, route[3].Position, yaw: 180f);
        OnRoads(truck, route, roads);
        OnRoads(car, route, roads);
    }

    /// <summary>A road round the loop's block for the truck and the robot car, and the traffic manager that drives them.</summary>
    private static RoadNetwork Roads(World world, Transform[] loop)
    {
        float minX = loop.Min(t => t.Position.X), maxX = loop.Max(t => t.Position.X);
        float minZ = loop.Min(t => t.Position.Z), maxZ = loop.Max(t => t.Position.Z);
        var roads = RoadNetwork.Build(world, new StreetGrid(new[] { minX, maxX }, new[] { minZ, maxZ }, minX - 14f, maxX + 14f, minZ - 14f, maxZ + 14f, 8f)
        {
            EndMargin = 2f,
            NodeSpacing = 8f,
        });
        new GameObject(world, "Traffic Manager").AddComponent<TrafficManager>();
        return roads;
    }

    private static void OnRoads(GameObject car, Transform[] loop, RoadNetwork roads) =>
        RoadPatrol.Join(car.GetComponent<TrafficDriver>()!, loop.Select(t => t.Position).ToArray(), margin: 4f, roads);

    /// <summary>The close-up of one kind: it stands (or drives, or flies) a few metres before the camera,
    /// fighting the target beside it.</summary>
    public static void BuildCloseUp(World world, string kind)
    {
        CheckStage.Build(world, fogStart: 60f, fogEnd: 200f, new Vector3(-7f, 4f, 1f), new Vector3(0f, 1.5f, 10f), sunPitch: 40f, sunYaw: -40f);
        Ground(world);
        Target(world);

        var template = EnemyKinds.Template(kind);
        GameObject enemy;
        if (kind is GroundEnemies.MonsterTruckKind or RobotCars.Kind)
        {
            var route = Loop(world, new Vector3(-9f, 0f, 4f), new Vector3(9f, 0f, 4f), new Vector3(9f, 0f, 18f), new Vector3(-9f, 0f, 18f));
            // The driver finds the traffic manager as it is made: the roads come first.
            var roads = Roads(world, route);
            enemy = Place(world, template, new Vector3(0f, 0f, 4f), yaw: 90f);
            OnRoads(enemy, route, roads);
        }
        else if (kind == EnemyDrones.Kind)
        {
            enemy = Place(world, template, new Vector3(2f, 4f, 8f));
            enemy.GetComponent<EnemyDroneFlight>()!.standoff = 8f;
        }
        else enemy = Place(world, template, new Vector3(1f, 0f, 10f), yaw: 210f);

        var cam = world.FindWithTag(Tags.MainCamera)!;
        var follow = cam.AddComponent<RosterCamera>();
        follow.subject = enemy.Transform;
        follow.offset = cam.Transform.Position - enemy.Transform.Position;
        cam.AddComponent<RosterFate>().subject = enemy;
    }

    /// <summary>Registers the line-up and one close-up per kind.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, Build);
        foreach (var kind in EnemyKinds.Names)
        {
            string k = kind;
            scenes.Register(CloseUpPrefix + k, w => BuildCloseUp(w, k));
        }
    }

    private static void Ground(World world)
    {
        var ground = new GameObject(world, "Ground") { Tag = "City" };
        ground.Transform.Position = new Vector3(0f, -0.25f, 10f);
        ground.Transform.LocalScale = new Vector3(120f, 0.5f, 120f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Material = new Material("roster ground", Color.FromHex("#5B6068"));
        r.IsStatic = true;
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>The target: a grey post with the player's tag (its first child is the turret vehicle's aim point).</summary>
    private static void Target(World world)
    {
        var target = new GameObject(world, "Target") { Tag = Tags.Player };
        target.Transform.Position = new Vector3(0f, 0f, -2f);
        var chest = new GameObject(world, "Chest", target.Transform);
        chest.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        var post = new GameObject(world, "Post", target.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        post.Transform.LocalScale = new Vector3(0.8f, 1.3f, 0.8f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.Shape = PrimitiveShape.Cylinder;
        pr.Material = new Material("target", Color.FromHex("#D0D4DA"));
        var body = target.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.Height = 2.6f;
        capsule.Center = new Vector3(0f, 1.3f, 0f);
    }

    private static Transform[] Loop(World world, params Vector3[] loop)
    {
        var route = new Transform[loop.Length];
        for (int i = 0; i < loop.Length; i++)
        {
            var p = new GameObject(world, "Road Point");
            p.Transform.Position = loop[i];
            route[i] = p.Transform;
        }
        return route;
    }

    private static GameObject Place(World world, Prefab template, Vector3 at, float yaw = 180f) =>
        world.Instantiate(template, at, Quat.Euler(0f, yaw, 0f));
}
