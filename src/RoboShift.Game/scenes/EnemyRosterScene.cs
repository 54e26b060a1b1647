using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Enemies": the team's visual check of the enemy roster. Every machine enemy stands in a
/// line facing a target that wears the player's tag, so they all fight it: the walking robot fires its arm
/// cannons (a second one beyond its range strides), the turret vehicle turns its guns on it, the truck and a
/// robot car lap the line-up, the tank raises its pods and launches rockets and a drone strafes overhead.
/// Nothing can be won or lost here; reached only with --scene Enemies.</summary>
public static class EnemyRosterScene
{
    public const string Name = "Enemies";

    public static void Build(World world)
    {
        CheckStage.Build(world, fogStart: 60f, fogEnd: 200f, new Vector3(-4f, 7f, -14f), new Vector3(0f, 1.5f, 12f), sunPitch: 45f, sunYaw: -30f);

        var ground = new GameObject(world, "Ground") { Tag = "City" };
        ground.Transform.Position = new Vector3(0f, -0.25f, 10f);
        ground.Transform.LocalScale = new Vector3(120f, 0.5f, 120f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Material = new Material("roster ground", Color.FromHex("#5B6068"));
        r.IsStatic = true;
        ground.AddComponent<BoxCollider>();

        // The target: a grey post with the player's tag (its first child is the turret vehicle's aim point).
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

        Place(world, GroundEnemies.WalkingRobot, new Vector3(-9f, 0f, 14f));
        Place(world, GroundEnemies.TurretVehicle, new Vector3(-2f, 0f, 18f), yaw: 30f);
        Place(world, EnemyTanks.Tank, new Vector3(7f, 0f, 20f));
        Place(world, GroundEnemies.WalkingRobot, new Vector3(16f, 0f, 36f));
        var drone = Place(world, EnemyDrones.Drone, new Vector3(4f, 6f, 10f));
        var flight = drone.GetComponent<EnemyDroneFlight>()!;
        flight.standoff = 9f;

        var loop = new[] { new Vector3(-16f, 0f, 6f), new Vector3(16f, 0f, 6f), new Vector3(16f, 0f, 28f), new Vector3(-16f, 0f, 28f) };
        var route = new Transform[loop.Length];
        for (int i = 0; i < loop.Length; i++)
        {
            var p = new GameObject(world, "Road Point");
            p.Transform.Position = loop[i];
            route[i] = p.Transform;
        }
        Place(world, GroundEnemies.MonsterTruck, loop[1], yaw: 0f).GetComponent<RoadFollower>()!.route = route;
        Place(world, RobotCars.Car, loop[3], yaw: 180f).GetComponent<RoadFollower>()!.route = route;
    }

    private static GameObject Place(World world, Prefab template, Vector3 at, float yaw = 180f) =>
        world.Instantiate(template, at, Quat.Euler(0f, yaw, 0f));
}
