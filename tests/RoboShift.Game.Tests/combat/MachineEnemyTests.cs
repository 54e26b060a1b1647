using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Game.scenes.gameplay;

namespace RoboShift.Game.Tests.combat;

/// <summary>The machine enemies: drones, walking robots, turret vehicles, trucks, tanks and robot cars, as their
/// templates build them.</summary>
public class MachineEnemyTests
{
    private static PlayScene Started(int mode, int level)
    {
        var scene = PlayScene.Start(mode, level);
        scene.Frames(2);
        if (mode == 6) scene.Seconds(6f); // the bomb is planted before the briefing
        if (scene.GM.okButton!.ActiveInHierarchy) scene.PressOk();
        scene.Frames(2);
        return scene;
    }

    [Theory]
    [InlineData(1, 4, 1, 120, 0)]   // story drone level: 50 for the drone and 70 for the counted kill
    [InlineData(1, 1, 0, 0, 0)]     // a drone shot down on a level that is not a drone level counts nothing
    [InlineData(4, 3, 0, 0, 0)]     // Air Battle, not a drone level: nothing either
    [InlineData(6, 7, 1, 120, 0)]   // Bomb Defusal on a drone level counts it
    [InlineData(3, 1, 0, 0, 150)]   // War Zone: 150 points, no coins
    [InlineData(2, 1, 0, 0, 0)]     // Battle Zone: nothing
    public void AShotDownDroneIsReportedByModeOnlyOnDroneLevels(int mode, int level, int kills, int coins, int points)
    {
        using var scene = Started(mode, level);
        int coinsBefore = scene.UI.inGameCashCount, killsBefore = scene.GM.enemyCounter;
        var drone = scene.World.Instantiate(EnemyDrones.Drone, new Vector3(0, 300, 0), Quaternion.Identity).GetComponent<DroneDamag>()!;
        scene.Frames(1);
        drone.ReduceEnemyHealth(EnemyDrones.Health - 0.5f);
        Assert.False(drone.dead);
        drone.ReduceEnemyHealth(0.5f);
        drone.ReduceEnemyHealth(100f); // reported once
        Assert.True(drone.dead);
        Assert.Equal(kills, scene.GM.enemyCounter - killsBefore);
        Assert.Equal(kills, scene.GM.temp2);
        Assert.Equal(coins, scene.UI.inGameCashCount - coinsBefore);
        Assert.Equal(points, scene.GM.points);
        scene.Frames(1);
        Assert.False(drone.IsAlive);
        Assert.Single(scene.World.FindObjectsOfType<RoboShift.Platform.Physics.Rigidbody>(), b => b.GameObject.Name == "Drone Wreck");
    }

    [Fact]
    public void ADroneClimbsOutOfReachThenDivesToThePlayersHeightAndFiresWhileItStrafes()
    {
        using var w = new CombatWorld();
        var player = w.Player(new Vector3(0, 0, 0));
        var go = w.Spawn(EnemyDrones.Drone, new Vector3(0, 10, 20));
        var flight = go.GetComponent<EnemyDroneFlight>()!;
        flight.climbTime = 2f;
        flight.attackTime = 3f;
        w.Frames(1);
        float lowest = float.MaxValue, highest = 0f, minDistance = float.MaxValue;
        var rotor = go.Transform.Find("Drone Model")!.Find("Rotor")!;
        var before = rotor.LocalRotation;
        w.Frames(3);
        Assert.True(Quat.Angle(before, rotor.LocalRotation) > 10f, "the rotors spin");
        for (int i = 0; i < 60 * 12; i++)
        {
            w.Frames(1);
            var p = go.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            minDistance = MathF.Min(minDistance, new Vector2(p.X, p.Z).Length());
        }
        Assert.True(highest > 7f, $"climbs ({highest})");
        Assert.InRange(lowest, 1f, 3f);
        Assert.True(minDistance > 8f, $"keeps its distance ({minDistance})");
        Assert.True(flight.shotsFired > 3, $"fired {flight.shotsFired}");
        _ = player;
    }

    [Fact]
    public void ADroneFlyingAtThePlayersDroneNeverShovesItIntoTheWallBehindIt()
    {
        using var w = new CombatWorld();
        // The player's drone hangs against a building's wall; the enemy flies at it from the street, making for
        // the street on the far side, straight on (it does not look ahead for the building to climb over).
        var wall = w.Box("Body", new Vector3(0f, 15f, -5f), new Vector3(30f, 30f, 6f));
        var player = new GameObject(w.World, "Drone Player") { Tag = CombatTags.Player };
        const float face = -2f, radius = 1.15f;
        player.Transform.Position = new Vector3(0f, 20f, face + radius + 0.02f);
        var body = player.AddComponent<RoboShift.Platform.Physics.Rigidbody>();
        body.Mass = 25f;
        body.UseGravity = false;
        var sphere = player.AddComponent<RoboShift.Platform.Physics.SphereCollider>();
        sphere.Radius = radius;
        sphere.Center = new Vector3(0f, 1.2f, 0f);
        var enemy = w.Spawn(EnemyDrones.Drone, new Vector3(0f, 21.2f, 12f));
        var flight = enemy.GetComponent<EnemyDroneFlight>()!;
        flight.standoff = -12f; // its goal: 12 m past the player's drone, beyond the building
        flight.strafeSpeed = 0f;
        flight.cruiseHeight = 1.2f;
        flight.phase = EnemyDroneFlight.Phase.Climb;
        flight.climbTime = flight.attackTime = 100f;
        flight.lookAhead = 0f;
        float nearest = float.MaxValue, deepest = float.MaxValue;
        for (int i = 0; i < 60 * 3; i++)
        {
            w.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(enemy.Transform.Position, player.Transform.Position + sphere.Center));
            deepest = MathF.Min(deepest, player.Transform.Position.Z);
        }
        Assert.True(deepest > face + radius - 0.1f, $"the player's drone was pushed into the wall, down to z = {deepest:0.00}");
        Assert.True(nearest < flight.keepClear + 1f, $"the drone came in ({nearest:0.0} m)");
        Assert.True(nearest > flight.keepClear - 0.1f, $"the drone flew into the player's ({nearest:0.0} m)");
        _ = wall;
    }

    /// <summary>A building stands across the drone's straight way to where it makes for, past the player: it
    /// goes over the building, never into it, and still gets there. (It flew straight through.)</summary>
    [Theory]
    [InlineData(30f, 14f, EnemyDroneFlight.Phase.Climb, 90f)]   // far off: it comes straight in at cruise height, under the roof
    [InlineData(30f, 14f, EnemyDroneFlight.Phase.Attack, 30f)]  // in reach: it makes for the player's height behind the building
    [InlineData(7f, 1f, EnemyDroneFlight.Phase.Attack, 20f)]    // a wall as high as the city's edge
    public void ADroneWhoseWayCrossesABuildingGoesOverItAndNeverIntoIt(float height, float depth, EnemyDroneFlight.Phase phase, float start)
    {
        using var w = new CombatWorld();
        w.Box("Ground", new Vector3(0f, -0.25f, 0f), new Vector3(400f, 0.5f, 400f));
        var player = w.Player(Vector3.Zero);
        var building = w.Box("Body", new Vector3(0f, height * 0.5f, start * 0.5f), new Vector3(24f, height, depth))
            .GetComponent<RoboShift.Platform.Physics.BoxCollider>()!;
        var drone = w.Spawn(EnemyDrones.Drone, new Vector3(0f, phase == EnemyDroneFlight.Phase.Attack ? 2f : 9f, start));
        var flight = drone.GetComponent<EnemyDroneFlight>()!;
        var box = drone.GetComponent<RoboShift.Platform.Physics.BoxCollider>()!;
        flight.phase = phase;
        flight.climbTime = flight.attackTime = 100f;
        flight.strafeSpeed = 0f;
        flight.standoff = -13f; // its goal: 13 m past the player, away from the building
        flight.fireRate = 100f;
        w.Frames(1);
        var (lo, hi) = building.Bounds;
        float highest = 0f;
        for (int i = 0; i < 60 * 14; i++)
        {
            w.Frames(1);
            var (a, b) = box.Bounds;
            bool overlaps = a.X < hi.X && b.X > lo.X && a.Y < hi.Y && b.Y > lo.Y && a.Z < hi.Z && b.Z > lo.Z;
            Assert.False(overlaps, $"in the building at {drone.Transform.Position} after {i / 60f:0.00} s");
            highest = MathF.Max(highest, drone.Transform.Position.Y);
        }
        var at = drone.Transform.Position;
        Assert.True(highest > height, $"it went over ({highest:0.0} m high at the most)");
        Assert.True(at.Z < lo.Z, $"it got past the building ({at})");
        Assert.True(Vector3.Distance(at, new Vector3(0f, at.Y, flight.standoff)) < 3f, $"it made its goal past the player ({at})");
        _ = player;
    }

    [Fact]
    public void ADroneStopsFiringWhenTheLevelEnds()
    {
        using var scene = Started(1, 4);
        var drone = scene.World.Instantiate(EnemyDrones.Drone, scene.GM.activePlayer!.Transform.Position + new Vector3(0, 2, 12), Quaternion.Identity);
        var flight = drone.GetComponent<EnemyDroneFlight>()!;
        flight.phase = EnemyDroneFlight.Phase.Attack;
        flight.attackTime = 100f;
        scene.GM.gameOver = true;
        scene.Seconds(3f);
        Assert.Equal(0, flight.shotsFired);
    }
}

public class GroundEnemyTests
{
    private static EnemyFireGrounded Robot(CombatWorld w, Vector3 at, Prefab? template = null) =>
        w.Spawn(template ?? GroundEnemies.WalkingRobot, at).GetComponent<EnemyFireGrounded>()!;

    [Theory]
    [InlineData(19.9f, true)]   // 396 < 400
    [InlineData(20f, false)]    // 400 is not below 400
    public void TheRangeTestComparesTheSquaredDistance(float distance, bool inRange)
    {
        using var w = new CombatWorld();
        w.Player(new Vector3(0, 0, distance));
        var robot = Robot(w, Vector3.Zero);
        robot.maxRange = 400f;
        w.Frames(2);
        Assert.Equal(inRange, robot.isInRange);
        Assert.Equal(inRange ? 2 : 0, robot.shotsFired); // the first frame in range fires from both muzzles
        var anim = robot.GetComponent<RoboShift.Platform.Animation.Animator>()!;
        Assert.Equal(inRange, anim.GetBool("Shoot"));
        Assert.Equal(!inRange, anim.GetBool("Walk"));
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(4f, true)]
    public void TheTurretFiresOnlyOnceItsUpperPartFacesThePlayerWithinFiveDegrees(float off, bool fires)
    {
        using var w = new CombatWorld();
        var player = w.Player(new Vector3(0, 0, 300)); // out of range while the vehicle starts
        var aim = new GameObject(w.World, "Chest", player.Transform);
        var vehicle = Robot(w, Vector3.Zero, GroundEnemies.TurretVehicle);
        w.Frames(1);
        Assert.Equal(0, vehicle.shotsFired);
        player.Transform.Position = new Vector3(0, 0, 30);
        var upper = vehicle.upper_part!.Transform;
        aim.Transform.Position = new Vector3(0, upper.Position.Y, 30);
        var toward = Quat.LookRotation(aim.Transform.Position - upper.Position);
        upper.Rotation = toward * Quat.Euler(0f, off, 0f);
        w.Frames(1);
        Assert.Equal(fires, vehicle.shotsFired > 0);
        Assert.Equal(fires, vehicle.on_position);
        if (fires) return;
        // It turns at 25° a second (a frame of 1/60 s turns it 0.417°), and fires once it is within 5°.
        Assert.Equal(off - 25f / 60f, Quat.Angle(upper.Rotation, toward), 2);
        w.Frames(1);
        Assert.Equal(0, vehicle.shotsFired);
        Assert.Equal(off - 2 * 25f / 60f, Quat.Angle(upper.Rotation, toward), 2);
        w.Frames(2);
        Assert.True(vehicle.shotsFired > 0);
        Assert.InRange(Quat.Angle(upper.Rotation, toward), 4.5f, 5f);
    }

    [Fact]
    public void AfterTheLevelEndsARobotInRangeStopsFiringButItsGunSoundGoesOn()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Frames(2);
        var player = scene.GM.activePlayer!;
        var robot = scene.World.Instantiate(GroundEnemies.WalkingRobot, player.Transform.Position + new Vector3(0, 0, 12), Quaternion.Identity).GetComponent<EnemyFireGrounded>()!;
        scene.Frames(3);
        Assert.True(robot.shotsFired > 0);
        scene.GM.gameOver = true;
        int shots = robot.shotsFired, sounds = robot.audioSource!.PlayCount;
        scene.Seconds(4f);
        Assert.Equal(shots, robot.shotsFired);
        Assert.True(robot.audioSource.PlayCount >= sounds + 2, $"gun sounds {robot.audioSource.PlayCount - sounds}");
    }

    [Fact]
    public void APatrolOfThreeWaypointsGoesRoundAndHaltsOnlyWhileThePlayerIsInRange()
    {
        using var w = new CombatWorld();
        var player = w.Player(new Vector3(0, 0, 500));
        var robot = Robot(w, Vector3.Zero);
        var ai = robot.GetComponent<AI_custom>()!;
        ai.waypoint_container = new[] { Point(w, 0, 0, 4), Point(w, 4, 0, 4), Point(w, 4, 0, 0) };
        w.Frames(1);
        Assert.Equal(0, ai.counter);
        Assert.True(ai.local_moving_bool);
        ai.target_waypoint!.Position = robot.Transform.Position; // reached
        w.Frames(1);
        Assert.Equal(1, ai.counter);
        player.Transform.Position = new Vector3(0, 0, 10);
        w.Frames(1);
        Assert.False(ai.local_moving_bool);
        player.Transform.Position = new Vector3(0, 0, 500);
        w.Frames(1);
        Assert.True(ai.local_moving_bool);
        ai.counter = 2;
        ai.get_new_target();
        Assert.Equal(0, ai.counter); // back to the first past the last
    }

    private static Transform Point(CombatWorld w, float x, float y, float z)
    {
        var go = new GameObject(w.World, "Waypoint");
        go.Transform.Position = new Vector3(x, y, z);
        return go.Transform;
    }

    [Fact]
    public void ARocketOnThePlayerTakesTenAndOnAWallBurstsAndHurtsNobody()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Seconds(3f);
        var player = scene.GM.activePlayer!;
        float health = scene.GM.playerHealth;
        var at = player.Transform.Position + new Vector3(0, 1.3f, 6);
        scene.World.Instantiate(EnemyTanks.Rocket, at, Quat.LookRotation(new Vector3(0, 0, -1)));
        scene.Seconds(0.5f);
        Assert.Equal(health - 10f, scene.GM.playerHealth, 3);

        var wall = new GameObject(scene.World, "Wall");
        wall.Transform.Position = at + new Vector3(0, 0, 40);
        wall.AddComponent<RoboShift.Platform.Physics.BoxCollider>().Size = new Vector3(10, 10, 1);
        var rocket = scene.World.Instantiate(EnemyTanks.Rocket, at + new Vector3(0, 0, 30), Quaternion.Identity);
        health = scene.GM.playerHealth;
        scene.Seconds(0.5f);
        Assert.False(rocket.IsAlive);
        Assert.Equal(health, scene.GM.playerHealth);
        Assert.Contains(scene.World.FindObjectsOfType<RoboShift.Platform.Rendering.ParticleEffect>(), e => e.GameObject.Name == "Rocket Impact");
        scene.Seconds(1.2f);
        Assert.DoesNotContain(scene.World.FindObjectsOfType<RoboShift.Platform.Rendering.ParticleEffect>(), e => e.GameObject.Name == "Rocket Impact");
    }

    [Fact]
    public void ATankTurnsToThePlayerAndLaunchesRocketsAtItsRateOnlyInRange()
    {
        using var w = new CombatWorld();
        var player = w.Player(new Vector3(30, 0, 0));
        var tank = w.Spawn(EnemyTanks.Tank, Vector3.Zero).GetComponent<EnemyTank>()!;
        tank.fireRate = 2f;
        w.Frames(1);
        Assert.InRange(Vector3.Dot(tank.Transform.Forward, Vector3.UnitX), 0.99f, 1.01f);
        w.Seconds(4.5f);
        Assert.Equal(3, tank.rocketsFired); // at once, then after 2 s and 4 s
        player.Transform.Position = new Vector3(0, 0, 200);
        w.Seconds(3f);
        Assert.Equal(3, tank.rocketsFired);
    }

    [Theory]
    [InlineData(1, 1, 0, 1)]     // story: one kill and one tank
    [InlineData(3, 0, 150, 0)]   // War Zone: 150 points
    [InlineData(2, 100, 0, 0)]   // Battle Zone: 100 coins
    public void AGroundRobotsDeathIsReportedByMode(int mode, int coinsOrKills, int points, int tanks)
    {
        using var scene = PlayScene.Start(mode, 1);
        scene.Frames(2);
        if (scene.GM.okButton!.ActiveInHierarchy) scene.PressOk();
        scene.Frames(2);
        int coins = scene.UI.inGameCashCount;
        var robot = scene.World.Instantiate(GroundEnemies.WalkingRobot, new Vector3(0, 300, 0), Quaternion.Identity).GetComponent<EnemyFireGrounded>()!;
        scene.Frames(1);
        robot.ReduceEnemyHealth(robot.enemyHealth);
        robot.ReduceEnemyHealth(10f);
        Assert.Equal(tanks, scene.GM.temp3);
        Assert.Equal(points, scene.GM.points);
        if (mode == 1) Assert.Equal(1, scene.GM.enemyCounter);
        if (mode == 2) Assert.Equal(coinsOrKills, scene.UI.inGameCashCount - coins);
        scene.Seconds(0.3f);
        Assert.False(robot.IsAlive);
    }

    [Fact]
    public void ATanksDeathCountsAKillAndATankInEveryModeAndLeavesAWreck()
    {
        using var scene = PlayScene.Start(2, 1);
        scene.Frames(2);
        scene.Seconds(1.5f);
        int coins = scene.UI.inGameCashCount;
        var tank = scene.World.Instantiate(EnemyTanks.Tank, new Vector3(0, 300, 0), Quaternion.Identity).GetComponent<EnemyTank>()!;
        scene.Frames(1);
        tank.ReduceEnemyHealthTank(1799f);
        Assert.False(tank.dead);
        Assert.Equal(1, tank.GetComponent<HitReaction>()!.Hits);
        tank.ReduceEnemyHealthTank(1f);
        tank.ReduceEnemyHealthTank(1f);
        Assert.Equal(1, scene.GM.enemyCounter);
        Assert.Equal(1, scene.GM.temp3);
        Assert.Equal(140, scene.UI.inGameCashCount - coins); // 70 for the kill, 70 on top
        scene.Frames(1);
        Assert.Contains(scene.World.FindObjectsOfType<RoboShift.Platform.Audio.AudioSource>(), a => a.GameObject.Name == "Tank Wreck");
    }
}

public class RobotCarAndLevelDesignTests
{
    [Fact]
    public void OnStoryLevelThreeEveryRobotCarPaysFiftyAndOnlyTheFirstThreeCountAsKills()
    {
        using var scene = PlayScene.Start(1, 3);
        scene.PressOk();
        scene.Frames(2);
        Assert.Equal(3, scene.GM.totalCarsToKill);
        int coins = scene.UI.inGameCashCount;
        for (int i = 0; i < 4; i++)
        {
            var car = scene.World.Instantiate(RobotCars.Car, new Vector3(i * 10, 300, 0), Quaternion.Identity);
            scene.Frames(1);
            var damage = car.GetComponentInChildren<CarDamage>()!;
            Assert.Equal(CombatTags.Vehicle, damage.GameObject.Tag);
            damage.ReduceEnemyHealth(RobotCars.Health - 0.5f);
            Assert.False(damage.dead);
            Assert.Equal(1, car.GetComponent<HitReaction>()!.Hits); // the hit that does not destroy it shows
            damage.ReduceEnemyHealth(0.5f);
            Assert.False(car.GetComponent<TrafficDriver>()!.Enabled); // it stops driving
            Assert.False(car.GetComponent<TrafficVehicle>()!.Enabled);
        }
        Assert.Equal(3, scene.GM.enemyCounter);
        Assert.Equal(3, scene.GM.temp4);
        Assert.Equal(3, scene.GM.totalCarsKilled);
        Assert.Equal(4 * 50 + 3 * 70, scene.UI.inGameCashCount - coins);
    }

    /// <summary>Story level 3's robot cars drive the roads round the level's block on the traffic kit: each in
    /// a lane, never off the block's four roads, round and round, never into another; one that finds the robot
    /// standing in its lane stops short of it.</summary>
    [Fact]
    public void StoryLevelThreesRobotCarsLapTheirBlockInTheirLanesAndStopForTheRobot()
    {
        using var scene = PlayScene.Start(1, 3);
        scene.PressOk();
        scene.Frames(2);
        var cars = scene.World.FindObjectsOfType<TrafficDriver>().Where(d => d.stays).ToList();
        Assert.Equal(3, cars.Count);
        Assert.All(cars, c => Assert.True(c.currentNode != null && c.keepInArea));
        // The block of the level's objective (-40, 120): roads at x -80 and 0, z 80 and 160.
        var travelled = new float[3];
        var last = cars.Select(c => c.Transform.Position).ToArray();
        float closest = float.MaxValue;
        for (int f = 0; f < 40 * 60; f++)
        {
            scene.GM.playerHealth = 500f;
            scene.GM._robotPlayer!.Transform.Position = new Vector3(-140f, 0f, 40f); // out of their way
            scene.Frames(1);
            for (int i = 0; i < 3; i++)
            {
                var p = cars[i].Transform.Position;
                Assert.True(p.X > -86f && p.X < 6f && p.Z > 74f && p.Z < 166f, $"car {i} off its block at {p}");
                float fromRoad = MathF.Min(MathF.Min(MathF.Abs(p.X + 80f), MathF.Abs(p.X)), MathF.Min(MathF.Abs(p.Z - 80f), MathF.Abs(p.Z - 160f)));
                Assert.True(fromRoad < 6f, $"car {i} off the road at {p}");
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                for (int j = 0; j < i; j++) closest = MathF.Min(closest, Vector3.Distance(p, cars[j].Transform.Position));
            }
        }
        Assert.All(travelled, d => Assert.True(d > 200f, $"drove {d} m"));
        Assert.True(closest > 3f, $"two cars came within {closest} m");

        // The robot steps into the lane 14 m ahead of a car on a straight: it stops short of it.
        static bool OnAStraight(TrafficDriver c) => !c.nextNode!.IsCrossing && !c.currentNode!.IsCrossing;
        for (int f = 0; f < 10 * 60 && !cars.Any(OnAStraight); f++) scene.Frames(1);
        var car = cars.First(OnAStraight);
        var robot = scene.GM._robotPlayer!.Transform;
        var ahead = car.Transform.Position + car.Transform.Forward * 14f;
        for (int f = 0; f < 5 * 60; f++)
        {
            scene.GM.playerHealth = 500f;
            robot.Position = ahead;
            scene.Frames(1);
        }
        Assert.True(MathF.Abs(car.GetComponent<TrafficVehicle>()!.speed) < 0.5f, $"still driving at {car.GetComponent<TrafficVehicle>()!.speed}");
        Assert.True(Vector3.Distance(Vec.Flat(car.Transform.Position), Vec.Flat(ahead)) > 2.5f, "it stopped short of the robot");
    }

    /// <summary>Where the monster truck laps the same block as the robot cars (story levels 14 and 15), they
    /// share the road: the truck waits behind a car in its way and the cars stop for the truck, so none ever
    /// drives into another.</summary>
    [Theory]
    [InlineData(14)]
    [InlineData(15)]
    public void TheTruckAndTheRobotCarsOfOneBlockNeverDriveIntoEachOther(int level)
    {
        using var scene = PlayScene.Start(1, level);
        scene.PressOk();
        scene.Frames(2);
        var truck = Truck(scene);
        var cars = scene.World.FindObjectsOfType<TrafficDriver>().Where(d => d.stays && d != truck).ToList();
        Assert.True(cars.Count >= 4, $"{cars.Count} cars");
        float closest = float.MaxValue, driven = 0f;
        var last = truck.Transform.Position;
        for (int f = 0; f < 60 * 60; f++)
        {
            scene.GM.playerHealth = 500f;
            scene.GM._robotPlayer!.Transform.Position = new Vector3(-200f, 0f, -140f); // out of everyone's way
            scene.Frames(1);
            foreach (var c in cars) closest = MathF.Min(closest, Vector3.Distance(Vec.Flat(c.Transform.Position), Vec.Flat(truck.Transform.Position)));
            driven += Vector3.Distance(truck.Transform.Position, last);
            last = truck.Transform.Position;
        }
        Assert.True(closest > 3f, $"a car came within {closest} m of the truck");
        Assert.True(driven > 200f, $"the truck drove {driven} m");
    }

    /// <summary>Mission 7's tank stands by its block, far from where the robot starts: it drives the streets to
    /// the robot and fires rockets at it from within their reach, and comes after the robot when it moves off.</summary>
    [Fact]
    public void AMissionsTankDrivesToTheRobotFromAfarAndFiresOnceInReach()
    {
        using var scene = PlayScene.Start(1, 7);
        scene.PressOk();
        scene.Frames(2);
        var tank = scene.World.FindObjectsOfType<EnemyTank>().Single();
        var robot = scene.GM._robotPlayer!.Transform;
        var start = robot.Position;
        float Apart() => Vector3.Distance(Vec.Flat(tank.Transform.Position), Vec.Flat(robot.Position));
        Assert.True(Apart() > 200f, $"the tank starts {Apart()} m away");
        Assert.False(tank.isInRange);

        bool Within(float metres, float seconds) => scene.Host.RunUntil(() =>
        {
            scene.GM.playerHealth = 500f;
            robot.Position = start;
            return Apart() < metres && tank.rocketsFired > 0;
        }, seconds);
        float holds = tank.GetComponent<TankAdvance>()!.holdWithin + 1f; // it stops once within, by its last step
        Assert.True(Within(holds, 90f), $"still {Apart()} m away, {tank.rocketsFired} rockets");
        // It comes to rest with its last step (within half a second), then holds there and fires on.
        scene.Host.RunSeconds(0.5f);
        int fired = tank.rocketsFired;
        var held = tank.Transform.Position;
        scene.Host.RunSeconds(6f);
        Assert.True(tank.rocketsFired > fired);
        Assert.True(Vector3.Distance(held, tank.Transform.Position) < 1f, "it stands while it fires");

        // The robot moves two blocks off: the tank follows.
        start += new Vector3(start.X > 0f ? -160f : 160f, 0f, 0f);
        Assert.True(Within(holds, 90f), $"it did not follow: {Apart()} m away");
    }

    private static TrafficDriver Truck(PlayScene scene) =>
        scene.World.FindObjectsOfType<EnemyFireGrounded>().Single(e => e.is_monster_truck).GetComponent<TrafficDriver>()!;

    /// <summary>The monster truck drives the roads round its level's block on the traffic kit: never off the
    /// block's four roads, always in a lane beside the centre line rather than across the road or through a
    /// crossing's corner, round and round; standing in its lane ahead of it, the robot stops it.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    public void TheTruckLapsItsBlockInItsLaneAndStopsForTheRobot(int level)
    {
        using var scene = PlayScene.Start(1, level);
        scene.PressOk();
        scene.Frames(2);
        var truck = Truck(scene);
        Assert.True(truck.keepInArea && truck.stays && truck.currentNode != null);
        var centre = StoryMissions.Centre(level);
        float west = centre.X - 40f, east = centre.X + 40f, south = centre.Z - 40f, north = centre.Z + 40f;
        var robot = scene.GM._robotPlayer!.Transform;
        var aside = new Vector3(centre.X - 120f, 0f, centre.Z - 80f);
        float driven = 0f;
        var last = truck.Transform.Position;
        for (int f = 0; f < 40 * 60; f++)
        {
            scene.GM.playerHealth = 500f;
            robot.Position = aside; // out of its way
            scene.Frames(1);
            var p = truck.Transform.Position;
            Assert.True(p.X > west - 6f && p.X < east + 6f && p.Z > south - 6f && p.Z < north + 6f, $"off its block at {p}");
            float fromX = MathF.Min(MathF.Abs(p.X - west), MathF.Abs(p.X - east)), fromZ = MathF.Min(MathF.Abs(p.Z - south), MathF.Abs(p.Z - north));
            float fromRoad = MathF.Min(fromX, fromZ);
            Assert.True(fromRoad < 6f, $"off the road at {p}");
            // Between crossings it keeps to a lane: not on the centre line, where it would meet the other way's cars.
            if (fromX > 12f || fromZ > 12f) Assert.True(fromRoad > 0.8f, $"on the centre line at {p}");
            driven += Vector3.Distance(p, last);
            last = p;
        }
        Assert.True(driven > 200f, $"drove {driven} m");

        static bool OnAStraight(TrafficDriver c) => !c.nextNode!.IsCrossing && !c.currentNode!.IsCrossing;
        for (int f = 0; f < 10 * 60 && !OnAStraight(truck); f++) scene.Frames(1);
        var ahead = truck.Transform.Position + truck.Transform.Forward * 16f;
        for (int f = 0; f < 4 * 60; f++)
        {
            scene.GM.playerHealth = 500f;
            robot.Position = ahead;
            scene.Frames(1);
        }
        Assert.True(MathF.Abs(truck.GetComponent<TrafficVehicle>()!.speed) < 0.5f, "it stops for the robot in its lane");
        Assert.True(Vector3.Distance(Vec.Flat(truck.Transform.Position), Vec.Flat(ahead)) > 3f, "short of the robot");
    }

    [Fact]
    public void ARobotCarOnALevelThatCountsNoCarsPaysAndCountsNothing()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Frames(2);
        int coins = scene.UI.inGameCashCount;
        var car = scene.World.Instantiate(RobotCars.Car, new Vector3(0, 300, 0), Quaternion.Identity);
        scene.Frames(1);
        car.GetComponentInChildren<CarDamage>()!.ReduceEnemyHealth(RobotCars.Health);
        Assert.Equal(0, scene.GM.enemyCounter);
        Assert.Equal(coins, scene.UI.inGameCashCount);
    }

    /// <summary>Each kind, out of its range, shot with the robot's blaster bolts from 7 m until it is destroyed:
    /// how many bolts it takes, and its health bar after the first (a bolt on a drone's or tank's own collider
    /// hurts it three times over).</summary>
    [Theory]
    [InlineData(RobotCars.Kind, 1.2f, 2, 0.5f)]
    [InlineData(SpawnedRobotCar, 0.4f, 2, 0.5f)]
    [InlineData(EnemyDrones.Kind, 0f, 2, 0.5f)]
    [InlineData(GroundEnemies.WalkingRobotKind, 1.8f, 4, 0.75f)]
    [InlineData(GroundEnemies.MonsterTruckKind, 1.9f, 5, 0.8f)]
    [InlineData(GroundEnemies.TurretVehicleKind, 1.3f, 6, 0.8333f)]
    [InlineData(EnemyTanks.Kind, 1.2f, 4, 0.75f)]
    public void EveryKindTakesItsNumberOfBoltsAndItsHealthBarFacingThePlayerShowsTheFirst(string kind, float aimHeight, int bolts, float barAfterOne)
    {
        using var w = new CombatWorld();
        var player = w.Player(new Vector3(0f, 0f, -90f));
        // The spawner's robot car stands half a unit over the road, as the spawner sets it down.
        var template = kind == SpawnedRobotCar ? TrafficTemplates.Vehicles[2] : EnemyKinds.Template(kind);
        var enemy = w.Spawn(template, new Vector3(0f, kind == EnemyDrones.Kind ? 5f : kind == SpawnedRobotCar ? 0.5f : 0f, 0f));
        var flight = enemy.GetComponent<EnemyDroneFlight>();
        if (flight != null) flight.Enabled = false; // it hovers where the bolts fly
        var bar = enemy.GetComponentInChildren<EnemyHealthBar>()!;
        var launcherGo = new GameObject(w.World, "Launcher");
        launcherGo.Transform.Position = enemy.Transform.Position + new Vector3(0f, aimHeight, -7f);
        var launcher = launcherGo.AddComponent<RoboShift.Platform.Kits.WeaponLauncher>();
        launcher.Projectile = RoboShift.Game.player.RobotProjectiles.Bolts[0];
        launcher.ProjectileSpeed = 40f;
        w.Frames(2);
        Assert.Equal(1f, bar.slider!.NormalizedValue);
        int fired = 0;
        while (enemy.IsAlive && fired < 10)
        {
            Assert.True(launcher.Fire());
            fired++;
            w.Seconds(0.6f);
            if (fired == 1)
            {
                Assert.Equal(barAfterOne, bar.slider.NormalizedValue, 3);
                Assert.Equal(barAfterOne * bar.width, bar.fill!.LocalScale.X, 2);
                var toPlayer = Vector3.Normalize(player.Transform.Position - bar.Transform.Position);
                Assert.True(Vector3.Dot(bar.Transform.Forward, toPlayer) > 0.95f, $"{kind}: the bar faces the player");
            }
        }
        Assert.Equal(bolts, fired);
    }

    /// <summary>The robot car the traffic spawner puts on the roads of the robot-car levels.</summary>
    private const string SpawnedRobotCar = "spawned robot car";

    /// <summary>On story level 3 the traffic spawner's robot cars are what a player meets first: each has the
    /// level's robot-car health and bar, and destroying one counts toward the car target.</summary>
    [Fact]
    public void OnStoryLevelThreeTheSpawnersRobotCarsAreAsToughAsThePlacedOnesAndCount()
    {
        using var scene = PlayScene.Start(1, 3);
        scene.PressOk();
        Assert.True(scene.Host.RunUntil(() => scene.World.FindObjectsOfType<TrafficDriver>().Any(d => d.GameObject.Name == "AIVehicle"), 20f), "no car spawned");
        scene.Frames(2);
        var placed = scene.World.FindObjectsOfType<TrafficDriver>().First(d => d.stays).GetComponentInChildren<CarDamage>()!;
        var spawned = scene.World.FindObjectsOfType<TrafficDriver>().Where(d => d.GameObject.Name == "AIVehicle").ToList();
        foreach (var car in spawned)
        {
            var damage = car.GetComponentInChildren<CarDamage>()!;
            Assert.Equal(placed.health, damage.health);
            var bar = car.GetComponentInChildren<EnemyHealthBar>();
            Assert.True(bar != null && bar.facesPlayer, "the spawned car has a bar that faces the player");
            Assert.NotNull(car.GetComponent<RoboShift.Platform.Kits.MiniMapMarker>());
        }
        var first = spawned[0].GetComponentInChildren<CarDamage>()!;
        var firstBar = spawned[0].GetComponentInChildren<EnemyHealthBar>()!;
        int killed = scene.GM.totalCarsKilled;
        first.ReduceEnemyHealth(first.health * 0.5f);
        scene.Frames(1);
        Assert.Equal(0.5f, firstBar.slider!.NormalizedValue, 3);
        Assert.False(first.dead);
        first.ReduceEnemyHealth(first.health);
        Assert.True(first.dead);
        Assert.Equal(killed + 1, scene.GM.totalCarsKilled);
    }

    private static EnemyPlacementDesign At(string kind) => new() { kind = kind };

    [Fact]
    public void ADesignWithAKindThatHasNoTemplateOrTotalsThatDisagreeIsRefusedNamingTheLevel()
    {
        var unknown = new LevelDesign { enemies = new[] { At("Hovercraft") } };
        var e = Assert.Throws<InvalidOperationException>(() => LevelEnemyDesigns.Check(unknown, 7));
        Assert.Contains("level 7", e.Message);
        Assert.Contains("\"Hovercraft\"", e.Message);
        Assert.Contains("\"Drone\"", e.Message); // it names the kinds there are

        var cases = new (LevelDesign Design, int Level, string Says)[]
        {
            (new LevelDesign { droneEnemy = 1, enemies = new[] { At("Drone"), At("Drone") } }, 16, "1 drones but it places 2"),
            (new LevelDesign { tankEnemy = 1, enemies = new[] { At("Tank"), At("Walking Robot") } }, 17, "1 tanks and robots but it places 2"),
            (new LevelDesign { robotEnemyCars = 3, enemies = new[] { At("Robot Car") } }, 3, "3 robot cars but it places 1"),
            (new LevelDesign { robotEnemyCars = 1, enemies = new[] { At("Robot Car") } }, 2, "1 robot cars but the level counts 0"),
        };
        foreach (var (design, level, says) in cases)
        {
            var err = Assert.Throws<InvalidOperationException>(() => LevelEnemyDesigns.Check(design, level));
            Assert.Contains($"level {level}", err.Message);
            Assert.Contains(says, err.Message);
        }

        // The scene builder goes through the same check: a bad design never becomes a level object.
        using var w = new CombatWorld();
        var levelObject = new GameObject(w.World, "Level");
        Assert.Throws<InvalidOperationException>(() => LevelEnemyDesigns.Install(levelObject, unknown, 7, countsKills: true));
        Assert.Null(levelObject.GetComponent<LevelEnemies>());
        // A good one places its enemies only when the level starts.
        var good = new LevelDesign { droneEnemy = 1, objective = new[] { 0f, 0f, 0f }, enemies = new[] { new EnemyPlacementDesign { kind = "Drone", at = new[] { 0f, 10f, 5f } } } };
        levelObject.SetActive(false);
        var placed = LevelEnemyDesigns.Install(levelObject, good, 16, countsKills: true);
        w.Frames(1);
        Assert.Empty(w.World.FindObjectsOfType<DroneDamag>());
        levelObject.SetActive(true);
        w.Frames(1);
        Assert.Single(placed.spawned);
        Assert.Equal(new Vector3(0, 10, 5), placed.spawned[0].Transform.Position);
    }
}
