using System.Numerics;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.combat;

/// <summary>A bare open world: flat ground with a walkable surface, a level controller that lets cars spawn,
/// the traffic manager, a camera at the origin looking north and the open-world spawner beside it.</summary>
internal sealed class OpenWorldFixture
{
    public readonly CombatWorld W;
    public readonly GameManager GM;
    public readonly TrafficManager Traffic;
    public readonly CreateAI Spawner;
    public readonly List<float> PedestriansMadeAt = new();

    public OpenWorldFixture(int mode = 2, int level = 1, params Prefab[] vehicles)
    {
        W = new CombatWorld(mode, level);
        var world = W.World;
        W.Box("Ground", new Vector3(0f, -0.25f, 0f), new Vector3(1200f, 0.5f, 1200f));
        var input = new NavBakeInput { Settings = new NavBakeSettings { CellSize = 2f, AgentRadius = 0.5f, AgentHeight = 2f, MaxClimb = 0.4f } };
        input.AddGround(new NavGround(-400f, -400f, 400f, 400f, 0f));
        NavigationSystem.Of(world).Bake(input);

        GM = new GameObject(world, "Level Controller").AddComponent<GameManager>();
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        cam.AddComponent<Camera>();

        var tm = new GameObject(world, "Traffic Manager");
        Traffic = tm.AddComponent<TrafficManager>();
        Traffic.maxVehicles = 50;
        Traffic.vehicleTemplates.AddRange(vehicles.Length > 0 ? vehicles : new[] { Car(0), Car(1), Car(2) });
        var spawner = new GameObject(world, "AI Controller");
        Spawner = spawner.AddComponent<CreateAI>();
        Spawner.nodeMask = LayerMask.Of(RoadNetwork.NodeLayer);
        Spawner.createHumans = false;
        Spawner.createEnemies = false;
        W.Frames(2);
        GM.spawnCars = true;
    }

    /// <summary>A small car: the kit's driver and vehicle controller on the root, the "Vehicle" collider two
    /// levels down, and a child named after its template's index.</summary>
    public static Prefab Car(int index) => new($"Car {index}", w =>
    {
        var root = new GameObject(w, $"Car {index}");
        root.AddComponent<TrafficVehicle>().Enabled = false;
        root.AddComponent<TrafficDriver>();
        new GameObject(w, $"T{index}", root.Transform);
        var body = new GameObject(w, "Body", root.Transform);
        var hit = new GameObject(w, "Collider", body.Transform) { Tag = CombatTags.Vehicle };
        hit.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        return root;
    });

    /// <summary>A two-way road node (with a neighbour each way) on the node layer, its collider under the road.</summary>
    public RoadNode Node(Vector3 at)
    {
        RoadNode Make(Vector3 p, bool found)
        {
            var go = new GameObject(W.World, "Road Node") { Layer = RoadNetwork.NodeLayer };
            go.Transform.Position = p + new Vector3(0f, RoadNetwork.NodeHeight, 0f);
            if (found)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 0.2f, 2f);
                box.Center = new Vector3(0f, -RoadNetwork.NodeHeight - 0.3f, 0f);
            }
            return go.AddComponent<RoadNode>();
        }
        // The neighbours only give the road its direction: the spawner does not find them.
        var node = Make(at, true);
        node.previousNode = Make(at + new Vector3(-30f, 0f, 0f), false);
        node.nextNode = Make(at + new Vector3(30f, 0f, 0f), false);
        return node;
    }

    public List<TrafficDriver> Cars() => W.World.FindObjectsOfType<TrafficDriver>().Where(d => d.GameObject.Name == "AIVehicle").ToList();
}

public class OpenWorldTests
{
    [Fact]
    public void CarsComeOnlyOnFreeNodesOutOfViewBetweenFiftyAndOneHundredFiftyUnits()
    {
        var f = new OpenWorldFixture();
        var tooNear = f.Node(new Vector3(0f, 0f, -49f));
        var tooFar = f.Node(new Vector3(0f, 0f, -151f));
        var inView = f.Node(new Vector3(0f, 0f, 100f));
        var crowded = f.Node(new Vector3(-100f, 0f, -60f));
        f.W.Box("Parked Car", new Vector3(-100f, 0.75f, -45f), new Vector3(2f, 1.5f, 4f), CombatTags.Vehicle);
        var near = f.Node(new Vector3(0f, 0f, -52f));
        var far = f.Node(new Vector3(60f, 0f, -120f));
        f.W.Frames(1);

        f.Spawner.MoveTrafficCars();

        var cars = f.Cars();
        Assert.Equal(2, cars.Count);
        Assert.Contains(cars, c => c.currentNode == near);
        Assert.Contains(cars, c => c.currentNode == far);
        Assert.Equal(2, f.Traffic.vehicleCount);
        foreach (var c in cars)
        {
            var node = c.currentNode!;
            // Set on the ground half a unit up, one lane from the centre line, driving to a neighbour.
            Assert.Equal(0.5f, c.Transform.Position.Y, 3);
            Assert.Equal(node.laneWidth, Vector3.Distance(Vec.Flat(c.Transform.Position), Vec.Flat(node.Position)), 3);
            Assert.True(c.nextNode == node.nextNode || c.nextNode == node.previousNode);
            Assert.Equal(c.laneDirection == LaneDirection.Left ? TrafficDriver.NextPoint : TrafficDriver.PreviousPoint, c.status);
        }

        // A second tick finds both nodes taken: each car is within 20 units of its node.
        f.W.Frames(1);
        f.Spawner.MoveTrafficCars();
        Assert.Equal(2, f.Cars().Count);
        Assert.DoesNotContain(cars, c => c.currentNode == tooNear || c.currentNode == tooFar || c.currentNode == inView || c.currentNode == crowded);
    }

    [Theory]
    [InlineData(3, true)]   // story level 3 counts robot cars: every car is template 2
    [InlineData(15, true)]
    [InlineData(2, false)]  // level 2: any template
    public void RoadLevelsSpawnOnlyTheRobotCarTemplate(int level, bool robotCarsOnly)
    {
        var f = new OpenWorldFixture(mode: 1, level: level);
        f.GM.levelNum = level - 1;
        for (int i = 0; i < 9; i++) f.Node(new Vector3(-100f + i * 25f, 0f, -100f));
        f.W.Frames(1);

        f.Spawner.MoveTrafficCars();

        var made = f.Cars().Select(c => c.Transform.Children.First(t => t.GameObject.Name.StartsWith('T')).GameObject.Name).ToList();
        Assert.True(made.Count >= 6, $"{made.Count} cars");
        if (robotCarsOnly) Assert.All(made, m => Assert.Equal("T2", m));
        else Assert.True(made.Distinct().Count() > 1, string.Join(",", made));
    }

    [Fact]
    public void CarsWaitUntilTheLevelLetsThemSpawnAndStopAtTheCap()
    {
        var f = new OpenWorldFixture();
        for (int i = 0; i < 6; i++) f.Node(new Vector3(-150f + i * 60f, 0f, -100f));
        f.W.Frames(1);
        f.GM.spawnCars = false;
        f.Spawner.MoveTrafficCars();
        Assert.Empty(f.Cars());

        f.GM.spawnCars = true;
        f.Traffic.maxVehicles = 4;
        f.Spawner.MoveTrafficCars();
        Assert.Equal(4, f.Cars().Count);
        Assert.Equal(4, f.Traffic.vehicleCount);
    }

    [Fact]
    public void AtSixtyFramesASecondTheDefaultTimerBringsAPedestrianAboutEveryTwoMinutes()
    {
        var f = new OpenWorldFixture();
        var made = f.PedestriansMadeAt;
        f.Traffic.maxPedestrians = 10;
        f.Traffic.pedestrianTemplates.Add(new Prefab("Walker", w =>
        {
            made.Add(w.Time.Time);
            return new GameObject(w, "Walker");
        }));
        f.Spawner.createHumans = true;
        Assert.Equal(2f, f.Spawner.InstantiateTime);

        f.W.Seconds(60f);
        // The timer runs down by one frame's time (1/60 s) per one-second tick.
        Assert.Single(made);
        Assert.InRange(f.Spawner.humanTimer, 1f, 1.1f);
        f.W.Seconds(70f);

        Assert.Equal(2, made.Count);
        Assert.InRange(made[0], 0.9f, 2.1f);
        Assert.InRange(made[1] - made[0], 118f, 124f);
        Assert.Equal(2, f.Traffic.pedestrianCount);
    }

    [Fact]
    public void TwoPassesByAPedestrianWithinFiveSecondsGiveTwoReactionsAndOneSpeech()
    {
        var f = new OpenWorldFixture();
        var voices = new GameObject(f.W.World, "External Sounds");
        var source = voices.AddComponent<AudioSource>();
        var speech = voices.AddComponent<ExternalSoundManager>();
        for (int i = 0; i < 8; i++) speech.CivillianMaleClips.Add(new AudioClip($"m{i}", new float[10]));
        for (int i = 0; i < 6; i++) speech.CivillianFemaleClips.Add(new AudioClip($"f{i}", new float[10]));
        var man = f.W.Spawn(TrafficTemplates.Pedestrians[0], new Vector3(20f, 0f, 20f));
        var agent = man.GetComponent<NavAgent>()!;
        var anim = man.GetComponent<Animator>()!;
        var player = f.W.Player(new Vector3(80f, 1f, 80f));
        f.W.Frames(5);

        int reactions = 0;
        void Pass()
        {
            player.Transform.Position = man.Transform.Position + new Vector3(1.5f, 1f, 0f);
            f.W.Seconds(0.3f);
            Assert.Equal(0f, agent.Speed);
            if (CivillianAI.Reactions.Any(r => anim.GetCurrentStateInfo(0).IsName(r) || anim.GetNextStateInfo(0).IsName(r))) reactions++;
            player.Transform.Position = new Vector3(80f, 1f, 80f);
            f.W.Seconds(1.4f);
            Assert.Equal(0.6f, agent.Speed);
        }

        Pass();
        Pass();
        Assert.Equal(2, reactions);
        Assert.Equal(1, source.PlayCount);
        // Five seconds after the first speech the pedestrian speaks again.
        f.W.Seconds(2.5f);
        Pass();
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void AGemPickupTouchedTwicePaysOnceAndIsGoneHalfASecondAfterTheFirstTouch()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        int gems = s.Settings.GetInt("Total_Dimond");
        var gem = s.World.Instantiate(PickUpTemplates.Gem, new Vector3(500f, 0f, 500f), Quaternion.Identity);
        var handler = gem.GetComponent<PickUpsHandler>()!;
        var body = s.GM._robotPlayer!.GetComponent<Collider>()!;
        s.Frames(1);

        handler.OnTriggerEnter(body);
        s.Seconds(0.1f);
        handler.OnTriggerEnter(body);
        s.Seconds(0.3f);

        Assert.Equal(gems + 2, s.Settings.GetInt("Total_Dimond"));
        Assert.Equal(1, handler.audioSource!.PlayCount);
        Assert.True(gem.IsAlive);
        s.Seconds(0.15f);
        Assert.False(gem.IsAlive);
    }

    [Fact]
    public void APickupTouchedBySomethingOtherThanThePlayerStays()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        var health = s.World.Instantiate(PickUpTemplates.Health, new Vector3(500f, 0f, 500f), Quaternion.Identity);
        var other = new GameObject(s.World, "Crate").AddComponent<BoxCollider>();
        health.GetComponent<PickUpsHandler>()!.OnTriggerEnter(other);
        s.Seconds(1f);
        Assert.True(health.IsAlive);
        Assert.Equal(500f, s.GM.playerHealth);
    }

    [Fact]
    public void TheRobotFallingIntoTheWaterLosesItsWholeHealthAndFalls()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        s.GM.activePlayer!.Transform.Position = new Vector3(0f, 2f, -290f);
        Assert.True(s.Host.RunUntil(() => s.GM.playerHealth < 500f, 5f));
        Assert.Equal(0f, s.GM.playerHealth);
        Assert.True(PlayScene.Shown(s.UI.revivePanel));
    }

    [Fact]
    public void InMechCombatTheWaterTakesHalfTheHealth()
    {
        using var s = PlayScene.Start(5, 1);
        s.PressOk();
        s.Seconds(0.5f);
        Assert.Equal(1000f, s.GM.playerHealth);
        var body = new GameObject(s.World, "Player Body") { Tag = Tags.Player };
        body.Transform.Position = new Vector3(0f, 1f, -290f);
        body.AddComponent<Rigidbody>();
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(s.Host.RunUntil(() => s.GM.playerHealth < 1000f, 5f));
        Assert.Equal(500f, s.GM.playerHealth);
    }
}

public class BoundaryAndBattleZoneTests
{
    [Fact]
    public void ABoundaryWallWarnsThePlayerOnlyWhileItTouchesIt()
    {
        using var w = new CombatWorld(2);
        var wall = w.Box("Wall", new Vector3(0f, 2f, 0f), new Vector3(20f, 4f, 1f));
        var message = new GameObject(w.World, "Warning");
        message.SetActive(false);
        wall.AddComponent<Boundary>().message = message;

        GameObject Mover(string tag, float x)
        {
            var go = new GameObject(w.World, tag) { Tag = tag };
            go.Transform.Position = new Vector3(x, 1f, -3f);
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            go.AddComponent<BoxCollider>();
            rb.Velocity = new Vector3(0f, 0f, 6f);
            return go;
        }

        var enemy = Mover(CombatTags.Enemy, -5f);
        w.Seconds(1f);
        Assert.True(enemy.Transform.Position.Z < 0f, "the enemy is held by the wall");
        Assert.False(message.ActiveSelf);

        var player = Mover(Tags.Player, 5f);
        w.Seconds(0.6f);
        Assert.True(message.ActiveSelf);
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -20f);
        w.Seconds(0.5f);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void InBattleZoneATankPaysOneHundredFortyAndTheThirdEndsThePlayInAWin()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        int coins = s.UI.inGameCashCount;
        for (int i = 1; i <= 3; i++)
        {
            var tank = new GameObject(s.World, "Tank").AddComponent<EnemyTank>();
            tank.tankHealth = 100f;
            tank.ReduceEnemyHealthTank(100f);
            tank.ReduceEnemyHealthTank(100f); // already dead: nothing more
            Assert.Equal(i, s.GM.enemyCounter);
            if (i == 3) break;
            Assert.Equal(coins + 140 * i, s.UI.inGameCashCount);
            Assert.False(s.UI.finish);
        }
        // Three tank kills reach level 1's kill target: the one way Battle Zone ends other than a fall.
        Assert.True(s.UI.finish);
        Assert.True(s.RunUntilResult());
        Assert.True(PlayScene.Shown(s.UI.gameWinScreen));
        Assert.Equal(coins + 3 * 140 + 500, s.UI.inGameCashCount);
    }

    [Fact]
    public void AnOpenWorldSoldierKilledInBattleZonePaysSeventyAndFreesItsPlace()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        var traffic = TrafficManager.Of(s.World)!;
        int before = traffic.enemyCount;
        var ai = s.World.FindObjectOfType<CreateAI>()!;
        // A try can find its random place crowded; the next one goes elsewhere.
        for (int i = 0; i < 50 && traffic.enemyCount == before; i++) ai.CreateEnemyAI(OpenWorldEnemies.Rifleman);
        Assert.Equal(before + 1, traffic.enemyCount);
        var soldier = s.World.FindObjectsOfType<Enemy_Controller>().Last();
        Assert.True(soldier.OpenWorld);
        Assert.Equal(CombatTags.Enemy, soldier.GameObject.Tag);
        int coins = s.UI.inGameCashCount;
        soldier.Damage(10000f);
        s.Frames(2);
        Assert.Equal(coins + 70, s.UI.inGameCashCount);
        Assert.Equal(before, traffic.enemyCount);
        Assert.Equal(0, s.GM.enemyCounter);
    }
}

public class BattleZoneMapTests
{
    [Fact]
    public void TheMinimapMarksEveryOpenWorldEnemyKindAndThePickupsAndAFallenEnemysMarkGoes()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1.5f);
        var marks = MiniMapMarkers.Of(s.World);

        // Every kind the spawner may send carries the enemy mark.
        foreach (var template in OpenWorldEnemies.All.Distinct())
        {
            var e = s.World.Instantiate(template, new Vector3(400f, 0f, 400f), Quaternion.Identity);
            var m = e.GetComponent<MiniMapMarker>();
            Assert.True(m != null, template.Name);
            Assert.Equal(OpenWorldEnemies.MapColour, m!.Color);
            Assert.Contains(m, marks.All);
            s.World.Destroy(e);
        }
        s.Frames(1);

        // The pickups: each kind its own colour, none the enemies' red.
        var pickups = s.World.FindObjectsOfType<PickUpsHandler>();
        Assert.Contains(pickups, p => p.isDimond);
        Assert.Contains(pickups, p => p.isHealth);
        Assert.Contains(pickups, p => p.isMissile);
        foreach (var p in pickups) Assert.Contains(p.GetComponent<MiniMapMarker>()!, marks.All);
        var colours = pickups.GroupBy(p => (p.isDimond, p.isHealth)).Select(g => g.Select(p => p.GetComponent<MiniMapMarker>()!.Color).Distinct().Single()).ToList();
        Assert.Equal(3, colours.Distinct().Count());
        Assert.DoesNotContain(OpenWorldEnemies.MapColour, colours);

        var traffic = TrafficManager.Of(s.World)!;
        var ai = s.World.FindObjectOfType<CreateAI>()!;
        int before = traffic.enemyCount;
        for (int i = 0; i < 50 && traffic.enemyCount == before; i++) ai.CreateEnemyAI(OpenWorldEnemies.Gunner);
        var soldier = s.World.FindObjectsOfType<Enemy_Controller>().Last();
        var mark = soldier.GetComponent<MiniMapMarker>()!;
        Assert.Contains(mark, marks.All);
        soldier.Damage(10000f);
        Assert.True(s.Host.RunUntil(() => !marks.All.Contains(mark), 10f), "the fallen soldier is still on the map");
    }
}

public class LevelMachineMarkTests
{
    /// <summary>The machines a level places (here every kind of mission 15, and mission 13's drone) show on the
    /// minimap in the enemies' red, as its soldiers do.</summary>
    [Theory]
    [InlineData(15)]
    [InlineData(13)]
    public void EveryMachineALevelPlacesIsMarkedOnTheMinimap(int level)
    {
        using var s = PlayScene.Start(1, level);
        s.PressOk();
        s.Frames(2);
        var marks = MiniMapMarkers.Of(s.World);
        var machines = s.World.FindObjectsOfType<LevelEnemies>().Where(l => l.GameObject.ActiveInHierarchy).SelectMany(l => l.spawned).ToList();
        Assert.NotEmpty(machines);
        foreach (var m in machines)
        {
            var mark = m.GetComponent<MiniMapMarker>();
            Assert.True(mark != null, m.Name);
            Assert.Equal(OpenWorldEnemies.MapColour, mark!.Color);
            Assert.Contains(mark, marks.All);
        }
    }
}

public class BattleZoneFallTests
{
    [Fact]
    public void AFallInBattleZoneOffersTheReviveThePlayGoesOnAndTheSecondFallLosesAndRestartsTheOpenWorld()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(3f);
        var traffic = TrafficManager.Of(s.World)!;
        s.GM.ReducePlayerHealth(500f);
        var rc = s.UI.revivePanel!.GetComponent<revivecontroller>()!;
        Assert.True(PlayScene.Shown(s.UI.revivePanel));
        Assert.Equal(0f, s.World.Time.TimeScale);
        s.Ads.VideoReady = true;
        rc.CheckVideo();
        Assert.True(rc.reviveBtn!.Click());
        s.Ads.CompleteVideo();
        Assert.Equal(400f, s.GM.playerHealth);
        Assert.Equal(1f, s.World.Time.TimeScale);

        // The city and its enemies go on: the spawner keeps bringing enemies after the revive.
        int gone = traffic.enemiesGone, alive = traffic.enemyCount;
        foreach (var e in s.World.FindObjectsOfType<Enemy_Controller>()) if (e.OpenWorld) e.Damage(10000f);
        s.Seconds(1f);
        Assert.True(traffic.enemiesGone > gone || alive == 0);
        int afterKills = traffic.enemyCount;
        s.GM.playerHealth = 1e6f;
        Assert.True(s.Host.RunUntil(() => traffic.enemyCount > afterKills, 30f), "no enemy came after the revive");
        Assert.False(s.GM.gameOver);

        s.GM.playerHealth = 1f;
        s.GM.ReducePlayerHealth(1f);
        Assert.True(s.GM.gameOver);
        Assert.True(s.RunUntilResult(5f));
        Assert.True(PlayScene.Shown(s.UI.gameLoseScreen));
        var first = s.GM;
        var restart = s.UI.gameLoseScreen!.GetComponentsInChildren<RoboShift.Platform.UI.Button>().Single(b => b.GameObject.Name == "Restart Button");
        Assert.True(restart.Click());
        Assert.True(s.Host.RunUntil(() => !ReferenceEquals(GameManager.instance, first), 5f));
        s.Frames(1);
        Assert.Equal("GamePlay", s.World.Scenes.ActiveScene!.Name);
        Assert.Equal("Battle ZONE", s.Text(s.GM.levelNumberText));
        Assert.Equal(500f, s.GM.playerHealth);
        Assert.True(s.Host.RunUntil(() => TrafficManager.Of(s.World) is { } t && t.Drivers.Count > 10 && t.Walkers.Count > 10, 5f));
    }
}

public class BattleZoneTrafficTests
{
    [Fact]
    public void ATrafficCarShotDownPaysFiftyAndOneDrivenOntoTheGrassLeavesUnpaidBothFreeTheirPlace()
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        var traffic = TrafficManager.Of(s.World)!;
        int count = traffic.vehicleCount;
        Assert.Equal(traffic.Drivers.Count, count);
        var cars = traffic.Drivers.Select(d => d.GetComponentInChildren<CarDamage>()).Where(c => c != null).Take(2).ToList();
        Assert.Equal(2, cars.Count);
        int coins = s.UI.inGameCashCount;

        cars[0]!.ReduceEnemyHealth(1000f);
        s.Frames(1);
        Assert.Equal(count - 1, traffic.vehicleCount);
        Assert.Equal(coins + 50, s.UI.inGameCashCount);
        Assert.False(cars[0]!.IsAlive);

        var grass = s.World.FindGameObjectsWithTag(CombatTags.GrassArea).Select(g => g.GetComponent<BoxCollider>()).First(b => b is { IsTrigger: true })!;
        cars[1]!.OnTriggerEnter(grass);
        cars[1]!.OnTriggerEnter(grass);
        s.Frames(1);
        Assert.Equal(count - 2, traffic.vehicleCount);
        Assert.Equal(coins + 50, s.UI.inGameCashCount);
        Assert.False(cars[1]!.IsAlive);
        Assert.Equal(traffic.Drivers.Count, traffic.vehicleCount);
    }
}

public class BattleZoneEnemyCarTests
{
    [Fact]
    public void ARobotCarSentAsAnEnemyFreesAnEnemyPlaceNotAVehiclePlaceWhenItIsDestroyed()
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        var traffic = TrafficManager.Of(s.World)!;
        // A robot car as the open world's enemy list wraps one: its place freed by its removal.
        var car = s.World.Instantiate(TrafficTemplates.RobotCar, new Vector3(300f, 0.5f, 300f), Quaternion.Identity);
        car.AddComponent<OpenWorldPlace>();
        traffic.enemyCount += 1;
        s.Frames(1);
        int vehicles = traffic.vehicleCount, enemies = traffic.enemyCount, coins = s.UI.inGameCashCount;

        car.GetComponentInChildren<CarDamage>()!.ReduceEnemyHealth(1000f);
        s.Frames(2);
        Assert.False(car.IsAlive);
        Assert.Equal(vehicles, traffic.vehicleCount);
        Assert.Equal(enemies - 1, traffic.enemyCount);
        Assert.Equal(coins + 50, s.UI.inGameCashCount);
    }
}

public class BattleZoneLeftBehindTests
{
    /// <summary>An open-world enemy the player has left far behind, out of view, leaves and frees its place
    /// once, without counting as a kill or paying; one nearer stays. A soldier frees its place by its death,
    /// a drone by its removal: neither may free it twice.</summary>
    [Theory]
    [InlineData("soldier", 300f, true)]
    [InlineData("soldier", 150f, false)]
    [InlineData("drone", 300f, true)]
    [InlineData("drone", 150f, false)]
    public void AnEnemyLeftFarBehindOutOfViewLeavesAndFreesItsPlaceOnce(string kind, float behind, bool leaves)
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        var traffic = TrafficManager.Of(s.World)!;
        foreach (var e in s.World.FindObjectsOfType<OpenWorldPlace>()) s.World.Destroy(e.GameObject);
        s.Frames(1);
        var template = kind == "soldier" ? OpenWorldEnemies.Rifleman : OpenWorldEnemies.All.First(t => t.Name == EnemyDrones.Drone.Name);
        var cam = Camera.Main(s.World)!.Transform;
        var at = s.GM.activePlayer!.Transform.Position - Vec.Normalized(Vec.Flat(cam.Forward)) * behind;
        var enemy = s.World.Instantiate(template, at, Quaternion.Identity);
        if (enemy.GetComponent<Enemy_Controller>() is { } soldier) soldier.OpenWorld = true;
        traffic.enemyCount += 1;
        int count = traffic.enemyCount, gone = traffic.enemiesGone, coins = s.UI.inGameCashCount;
        // Hold it where it was put: the test is about where the player left it.
        for (int i = 0; i < 4 * 60; i++)
        {
            if (enemy.IsAlive) enemy.Transform.Position = at;
            s.Frames(1);
        }
        Assert.Equal(!leaves, enemy.IsAlive);
        Assert.Equal(leaves ? count - 1 : count, traffic.enemyCount);
        Assert.Equal(gone, traffic.enemiesGone);
        Assert.Equal(coins, s.UI.inGameCashCount);
        if (leaves) return;

        // One that stays and then falls frees its place by its fall, once.
        if (enemy.GetComponent<Enemy_Controller>() is { } c) c.Damage(10000f);
        else enemy.GetComponent<DroneDamag>()!.ReduceEnemyHealth(10000f);
        s.Seconds(3f);
        Assert.False(enemy.IsAlive);
        Assert.Equal(count - 1, traffic.enemyCount);
        Assert.Equal(gone + 1, traffic.enemiesGone);
    }
}

public class BattleZonePatrolTests
{
    /// <summary>A machine that drives the roads on the traffic kit (truck, robot car), or walks its waypoints
    /// on the walkable surface (walking robot, turret vehicle), as the open world sends it.</summary>
    private static Prefab Machine(bool drives) => new(drives ? "Test Driver" : "Test Walker", w =>
    {
        var root = new GameObject(w, drives ? "Test Driver" : "Test Walker");
        if (drives)
        {
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var vehicle = root.AddComponent<TrafficVehicle>();
            vehicle.maxSpeed = 11f;
            vehicle.length = 4.4f;
            root.AddComponent<TrafficDriver>().turnSpeed = 6f;
        }
        else
        {
            var agent = root.AddComponent<NavAgent>();
            agent.Speed = 5f;
            agent.Acceleration = 8f;
            agent.AngularSpeed = 200f;
            root.AddComponent<AI_custom>().stop_distance = 3f;
        }
        root.AddComponent<OpenWorldPatrol>();
        return root;
    });

    /// <summary>It goes round the block between where it arrives and the player: a driver on the four roads
    /// round the block, in a lane, from crossing to crossing and never across the block; a walker from corner
    /// to corner.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APatrollingMachineGoesRoundTheBlockItComesTo(bool drives)
    {
        using var s = PlayScene.Start(2);
        s.Seconds(2f);
        var player = s.GM.activePlayer!.Transform.Position;
        Assert.True(NavigationSystem.Of(s.World).SamplePosition(player + new Vector3(player.X > 0f ? -150f : 150f, 0f, 0f), out var ground, 60f));
        var enemy = s.World.Instantiate(Machine(drives), ground.Position, Quaternion.Identity);
        var patrol = enemy.GetComponent<OpenWorldPatrol>()!;
        Assert.Equal(4, patrol.points.Count);
        var corners = patrol.points.Select(p => p.Position).ToList();
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minZ = corners.Min(c => c.Z), maxZ = corners.Max(c => c.Z);
        // The block lies between where it arrived and the player.
        var middle = Vector3.Lerp(ground.Position, player, 0.5f);
        Assert.InRange(middle.X, minX - 10f, maxX + 10f);
        Assert.InRange(middle.Z, minZ - 10f, maxZ + 10f);

        // A driver keeps to the roads whose lanes the loop's corners lie in: their centre lines are a lane
        // further out, and it may take either lane of them.
        float lane = CityBuilder.RoadWidth * 0.25f, half = CityBuilder.RoadWidth * 0.5f;
        if (drives)
        {
            minX -= lane; maxX += lane; minZ -= lane; maxZ += lane;
            corners = new List<Vector3> { new(minX, 0f, minZ), new(maxX, 0f, minZ), new(maxX, 0f, maxZ), new(minX, 0f, maxZ) };
        }
        var reached = new bool[4];
        float travelled = 0f;
        var last = enemy.Transform.Position;
        for (int f = 0; f < 60 * 60; f++)
        {
            s.GM.playerHealth = 500f;
            s.Frames(1);
            var p = enemy.Transform.Position;
            travelled += Vector3.Distance(Vec.Flat(p), Vec.Flat(last));
            last = p;
            for (int k = 0; k < 4; k++) if (Vector3.Distance(Vec.Flat(p), Vec.Flat(corners[k])) < (drives ? half : 6f)) reached[k] = true;
            if (!drives) continue;
            float side = MathF.Min(MathF.Min(MathF.Abs(p.X - minX), MathF.Abs(p.X - maxX)), MathF.Min(MathF.Abs(p.Z - minZ), MathF.Abs(p.Z - maxZ)));
            Assert.True(side < half && p.X > minX - half && p.X < maxX + half && p.Z > minZ - half && p.Z < maxZ + half, $"off the block's roads at {p}");
        }
        Assert.True(travelled > 100f, $"travelled {travelled}");
        Assert.True(reached.Count(r => r) >= (drives ? 4 : 2), $"reached {string.Join(",", reached)}");

        // Its loop goes with it.
        var route = patrol.points[0].Parent!.GameObject;
        s.World.Destroy(enemy);
        s.Frames(1);
        Assert.False(route.IsAlive);
    }
}

public class BattleZoneEnemyKindTests
{
    /// <summary>Every machine kind Battle Zone's spawner sends comes tagged, marked and in the open world, and
    /// pays by its own rule when it falls: a walking robot, turret vehicle or truck its 100, a tank the counted
    /// kill's 70 and its own 70, a robot car 50, a drone nothing; each frees its enemy place once and no
    /// vehicle place; the ones that patrol in the levels patrol a block.</summary>
    [Theory]
    [InlineData(GroundEnemies.WalkingRobotKind, 100, 0, true)]
    [InlineData(GroundEnemies.TurretVehicleKind, 100, 0, true)]
    [InlineData(GroundEnemies.MonsterTruckKind, 100, 0, true)]
    [InlineData(EnemyTanks.Kind, 140, 1, false)]
    [InlineData(RobotCars.Kind, 50, 0, true)]
    [InlineData(EnemyDrones.Kind, 0, 0, false)]
    public void EachMachineKindSentInBattleZonePaysByItsRuleAndFreesItsPlaceOnce(string kind, int coins, int counted, bool patrols)
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        var traffic = TrafficManager.Of(s.World)!;
        var template = OpenWorldEnemies.All.First(t => t.Name == EnemyKinds.Template(kind).Name);
        int before = traffic.enemyCount;
        for (int i = 0; i < 50 && traffic.enemyCount == before; i++) s.Spawner.CreateEnemyAI(template);
        Assert.Equal(before + 1, traffic.enemyCount);
        var enemy = s.World.FindGameObjectsWithTag(CombatTags.Enemy).Single(g => g.Name == template.Name && g.Transform.Parent == null);
        Assert.NotNull(enemy.GetComponent<MiniMapMarker>());
        if (enemy.GetComponent<EnemyFireGrounded>() is { } robot) Assert.True(robot.OpenWorld);
        Assert.Equal(patrols ? 4 : 0, enemy.GetComponent<OpenWorldPatrol>()!.points.Count);
        s.Frames(2);
        int vehicles = traffic.vehicleCount, gone = traffic.enemiesGone, cash = s.UI.inGameCashCount, kills = s.GM.enemyCounter;

        for (int hit = 0; hit < 2; hit++)
        {
            enemy.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(1e6f);
            enemy.GetComponent<EnemyTank>()?.ReduceEnemyHealthTank(1e6f);
            enemy.GetComponent<DroneDamag>()?.ReduceEnemyHealth(1e6f);
            enemy.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(1e6f);
        }
        s.Seconds(3f);
        Assert.False(enemy.IsAlive);
        Assert.Equal(coins, s.UI.inGameCashCount - cash);
        Assert.Equal(counted, s.GM.enemyCounter - kills);
        Assert.Equal(before, traffic.enemyCount);
        Assert.Equal(gone + 1, traffic.enemiesGone);
        Assert.Equal(vehicles, traffic.vehicleCount);
    }
}

public class BattleZoneTankTests
{
    private static readonly StreetGrid Grid = CityBuilder.Streets;

    [Theory]
    // Off the roads (a pavement, a park): onto the nearer road first.
    [InlineData(-120f, -150f, 80f, 80f, -120f, -160f)]
    [InlineData(-90f, -120f, 80f, 80f, -80f, -120f)]
    // On a road that does not reach the player: along its middle line (a little way ahead) toward the
    // crossing with the player's road.
    [InlineData(-160f, -120f, 100f, 80f, -160f, -108f)]
    [InlineData(30f, 160f, -200f, -80f, 18f, 160f)]
    // On the player's road: along it toward the player, up to the player.
    [InlineData(-160f, 80f, 100f, 83f, -148f, 80f)]
    [InlineData(0f, 200f, 2f, -30f, 0f, 188f)]
    [InlineData(0f, -25f, 2f, -30f, 0f, -30f)]
    public void OnTheWayTheTankKeepsToTheStreets(float x, float z, float px, float pz, float wx, float wz)
    {
        var w = TankAdvance.Waypoint(Grid, new Vector3(x, 0.3f, z), new Vector3(px, 0f, pz));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wz, w.Z, 3);
        Assert.Equal(0.3f, w.Y, 3);
    }

    [Theory]
    // In the lane the traffic keeps, the left of the way it drives: north on a road along Z, then south.
    [InlineData(-160f, -120f, 100f, 80f, -163.5f, -108f)]
    [InlineData(-160f, 120f, 100f, 80f, -156.5f, 108f)]
    // East and west on a road along X.
    [InlineData(30f, 160f, 200f, -80f, 42f, 163.5f)]
    [InlineData(30f, 160f, -200f, -80f, 18f, 156.5f)]
    public void OnTheWayTheTankKeepsToTheTrafficsSideOfTheRoad(float x, float z, float px, float pz, float wx, float wz)
    {
        var w = TankAdvance.Waypoint(Grid, new Vector3(x, 0f, z), new Vector3(px, 0f, pz), Grid.RoadWidth * 0.25f);
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wz, w.Z, 3);
    }

    /// <summary>Whether two rectangles on the ground overlap (centre, forward, half width, half length).</summary>
    internal static bool Overlap(Vector3 a, Vector3 af, float aw, float al, Vector3 b, Vector3 bf, float bw, float bl)
    {
        af = Vector3.Normalize(new Vector3(af.X, 0f, af.Z));
        bf = Vector3.Normalize(new Vector3(bf.X, 0f, bf.Z));
        var ar = new Vector3(af.Z, 0f, -af.X);
        var br = new Vector3(bf.Z, 0f, -bf.X);
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        foreach (var axis in new[] { af, ar, bf, br })
        {
            float ra = MathF.Abs(Vector3.Dot(af, axis)) * al + MathF.Abs(Vector3.Dot(ar, axis)) * aw;
            float rb = MathF.Abs(Vector3.Dot(bf, axis)) * bl + MathF.Abs(Vector3.Dot(br, axis)) * bw;
            if (MathF.Abs(Vector3.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>A corner of the tank's hull out over a pavement (off every road, with a little slack at the
    /// kerbs), or null when the whole hull is on the roads.</summary>
    internal static string? HullOffTheRoads(GameObject tank, TankAdvance advance)
    {
        float half = Grid.RoadWidth * 0.5f + 0.3f;
        var t = tank.Transform;
        var fw = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        var rt = new Vector3(fw.Z, 0f, -fw.X);
        foreach (var (a, b) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var c = t.Position + fw * (a * advance.halfLength) + rt * (b * advance.halfWidth);
            if (!Grid.RoadX.Any(r => MathF.Abs(c.X - r) < half) && !Grid.RoadZ.Any(r => MathF.Abs(c.Z - r) < half))
                return $"a corner of the hull over the pavement at {c} (tank at {t.Position}, facing {fw})";
        }
        return null;
    }

    /// <summary>What the tank's hull runs into this frame: a traffic car, or a solid thing standing up from the
    /// street (a lamp post, a signal pole, a tree, a parked car, a shelter, a crate, a wall); null when nothing.</summary>
    internal static string? RunsInto(World world, GameObject tank, TrafficManager traffic, List<Collider> near)
    {
        var at = tank.Transform.Position;
        var f = tank.Transform.Forward;
        foreach (var d in traffic.Drivers)
        {
            var v = d.GetComponent<TrafficVehicle>()!;
            if (Overlap(at, f, 1.9f, 3.1f, d.Transform.Position, d.Transform.Forward, v.width * 0.5f, v.length * 0.5f))
                return $"the car {d.GameObject.Name} at {d.Transform.Position}";
        }
        near.Clear();
        RoboShift.Platform.Physics.PhysicsSystem.For(world).OverlapSphere(at + new Vector3(0f, 1.4f, 0f), 5f, near, LayerMask.All, ignoreTriggers: true);
        foreach (var c in near)
        {
            if (c.Transform.Root == tank.Transform || c.GameObject.Layer == RoadNetwork.NodeLayer) continue;
            if (c.GameObject.CompareTag(CombatTags.Vehicle) || c.GameObject.CompareTag(Tags.Player) || c.Transform.Root.GameObject.CompareTag(CombatTags.Enemy)) continue;
            if (c.GetComponent<EnemyMissileMover>() != null) continue; // its own rockets on their way
            var (min, max) = c.Bounds;
            if (max.Y < 0.6f || min.Y > 3f) continue; // the street's surface, or overhead
            var centre = (min + max) * 0.5f;
            if (Overlap(at, f, 1.9f, 3.1f, centre, Vector3.UnitZ, (max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f))
                return $"{c.GameObject.Name} at {centre}";
        }
        return null;
    }

    /// <summary>A tank dropped on a pavement among the street's lamp posts, trees and benches starts on the
    /// road beside it.</summary>
    [Theory]
    [InlineData(-80f + 9.5f, -120f)] // the east pavement of a road along Z, by a block's bench and bin
    [InlineData(40f, 80f + 8.2f)]    // the north pavement of a road along X
    [InlineData(-110f, -125f)]       // inside a block
    public void ATankDroppedOffTheRoadStartsOnTheRoadNearest(float x, float z)
    {
        using var s = PlayScene.Start(2);
        s.Seconds(2f);
        var template = OpenWorldEnemies.All.First(t => t.Name == EnemyTanks.Tank.Name);
        var tank = s.World.Instantiate(template, new Vector3(x, 0.3f, z), Quaternion.Identity);
        s.Frames(1);
        var at = tank.Transform.Position;
        bool onRoadX = Grid.RoadX.Any(r => MathF.Abs(at.X - r) < 0.5f), onRoadZ = Grid.RoadZ.Any(r => MathF.Abs(at.Z - r) < 0.5f);
        Assert.True(onRoadX || onRoadZ, $"the tank stands at {at}");
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(x, z)) < 40f, $"the tank stands at {at}, far from where it was dropped");
        Assert.Equal(Grid.SurfaceY, at.Y, 3);
        Assert.Null(RunsInto(s.World, tank, TrafficManager.Of(s.World)!, new List<Collider>()));
    }

    /// <summary>Battle Zone with the spawner stopped, every traffic car taken off the roads, no car refilled
    /// round the camera and the player made too tough to fall, so a test places only what it needs.</summary>
    private static PlayScene StartWithRoadsEmpty(out TrafficManager traffic)
    {
        var s = PlayScene.StartBattleZoneQuiet();
        traffic = TrafficManager.Of(s.World)!;
        foreach (var d in traffic.Drivers.ToList()) s.World.Destroy(d.GameObject);
        traffic.focus = null;
        s.Frames(1);
        s.GM.playerHealth = 1e6f;
        return s;
    }

    /// <summary>A traffic car standing in the tank's lane holds the tank up behind it, and a car coming up
    /// behind the tank stops for it; held up long, the tank pulls out into the other lane and passes.</summary>
    [Fact]
    public void ATankWaitsBehindACarInItsLaneThenPullsOutToPassAndTheTrafficStopsForIt()
    {
        using var s = StartWithRoadsEmpty(out var traffic);
        // The player far up the road along Z at x = 80; the tank drives north in the lane left of the middle.
        s.GM.activePlayer!.Transform.Position = new Vector3(80f, 0.3f, 200f);
        // Between two crossings, so that it pulls out clear of the corners.
        var tank = s.World.Instantiate(OpenWorldEnemies.All.First(t => t.Name == EnemyTanks.Tank.Name), new Vector3(80f, 0f, -152f), Quaternion.Identity);
        var advance = tank.GetComponent<TankAdvance>()!;
        s.Seconds(3f);
        Assert.True(advance.driving);
        Assert.InRange(tank.Transform.Position.X, 80f - 4f, 80f - 2.5f);

        var network = RoadNetwork.Of(s.World)!;
        RoadNode NodeAt(float z) => network.nodes.OrderBy(n => Vector2.Distance(new(n.Position.X, n.Position.Z), new(80f, z))).First();
        var ahead = s.World.Instantiate(TrafficTemplates.Vehicles[0], Vector3.Zero, Quaternion.Identity);
        ahead.GetComponent<TrafficDriver>()!.Join(NodeAt(tank.Transform.Position.Z + 25f), forward: true);
        ahead.GetComponent<TrafficVehicle>()!.Enabled = false; // broken down in the lane
        var behind = s.World.Instantiate(TrafficTemplates.Vehicles[0], Vector3.Zero, Quaternion.Identity);
        var behindDriver = behind.GetComponent<TrafficDriver>()!;
        behindDriver.Join(NodeAt(tank.Transform.Position.Z - 25f), forward: true);
        Assert.Equal(80f - 3.5f, ahead.Transform.Position.X, 1);

        var near = new List<Collider>();
        bool waited = false, followed = false;
        for (int f = 0; f < 60 * 20 && tank.Transform.Position.Z < ahead.Transform.Position.Z + 12f; f++)
        {
            s.Frames(1);
            var hit = RunsInto(s.World, tank, traffic, near);
            Assert.True(hit == null, $"{hit}; tank at {tank.Transform.Position} facing {tank.Transform.Forward} blocked {advance.blocked} {advance.blockedTime}");
            waited |= advance.blocked && advance.blockedTime > 2f;
            followed |= behindDriver.blocked;
            var gap = tank.Transform.Position - behind.Transform.Position;
            Assert.True(new Vector2(gap.X, gap.Z).Length() > 5f, "the car behind ran into the tank");
        }
        Assert.True(waited, "the tank never waited behind the car");
        Assert.True(followed, "the car behind never stopped for the tank");
        Assert.True(tank.Transform.Position.Z > ahead.Transform.Position.Z + 12f, "the tank never got past the car");
    }

    [Fact]
    public void ATankDroppedFarFromThePlayerDrivesTheStreetsToItThenStandsAndFires()
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        s.GM.playerHealth = 1e6f;
        var player = s.GM.activePlayer!.Transform;
        var p = player.Position;
        // Two blocks across and one along, on a road.
        float x = p.X > 0f ? p.X - 160f : p.X + 160f, z = p.Z > 0f ? p.Z - 80f : p.Z + 80f;
        var template = OpenWorldEnemies.All.First(t => t.Name == EnemyTanks.Tank.Name);
        var tank = s.World.Instantiate(template, new Vector3(x, 0.05f, z), Quaternion.Identity);
        var advance = tank.GetComponent<TankAdvance>()!;
        var script = tank.GetComponent<EnemyTank>()!;
        float half = Grid.RoadWidth * 0.5f;
        bool OnRoad(Vector3 v) => Grid.RoadX.Any(r => MathF.Abs(v.X - r) < half) || Grid.RoadZ.Any(r => MathF.Abs(v.Z - r) < half);
        float Flat() => Vector2.Distance(new(tank.Transform.Position.X, tank.Transform.Position.Z), new(player.Position.X, player.Position.Z));
        Assert.True(Flat() > 150f);
        Assert.Equal(0, script.rocketsFired);

        var traffic = TrafficManager.Of(s.World)!;
        var near = new List<Collider>();
        for (int f = 0; f < 60 * 60 && Flat() > advance.holdWithin; f++)
        {
            s.Frames(1);
            Assert.True(OnRoad(tank.Transform.Position), $"frame {f}: the tank left the streets at {tank.Transform.Position}");
            Assert.Null(HullOffTheRoads(tank, advance));
            // Among the traffic, past the lamp posts: into nothing.
            Assert.Null(RunsInto(s.World, tank, traffic, near));
        }
        Assert.True(Flat() <= advance.holdWithin + 0.5f, $"the tank is still {Flat():0} away after a minute");
        s.Frames(1);
        Assert.False(advance.driving);
        var stood = tank.Transform.Position;
        s.Seconds(6f);
        Assert.True(Vector3.Distance(stood, tank.Transform.Position) < 0.01f, "the tank kept driving within reach");
        Assert.True(script.rocketsFired > 0, "the tank never fired within reach");
        // Facing the player, as a standing tank does.
        var to = Vector3.Normalize(new Vector3(player.Position.X - stood.X, 0f, player.Position.Z - stood.Z));
        Assert.True(Vector3.Dot(tank.Transform.Forward, to) > 0.99f);
    }
    /// <summary>Held up by a broken-down car short of a crossing where it is to turn, the tank passes it and turns
    /// the corner without ever swinging a corner of its hull out over a pavement.</summary>
    [Theory]
    [InlineData(-95f)]  // the car 15 short of the crossing
    [InlineData(-118f)] // 38 short
    public void ATankHeldUpNearACrossingKeepsItsHullOffThePavements(float carZ)
    {
        using var s = StartWithRoadsEmpty(out var traffic);
        // North up the road along Z at x = 80, to turn west at the crossing at z = -80 toward the player: a turn
        // on the inside of the corner, from the lane beside it.
        s.GM.activePlayer!.Transform.Position = new Vector3(-120f, 0.3f, -80f);
        var tank = s.World.Instantiate(OpenWorldEnemies.All.First(t => t.Name == EnemyTanks.Tank.Name), new Vector3(80f, 0f, -150f), Quaternion.Identity);
        var advance = tank.GetComponent<TankAdvance>()!;
        var network = RoadNetwork.Of(s.World)!;
        var node = network.nodes.Where(n => n.nextNode != null && n.Position.X == 80f && n.nextNode.Position.X == 80f).OrderBy(n => MathF.Abs(n.Position.Z - carZ)).First();
        var car = s.World.Instantiate(TrafficTemplates.Vehicles[0], Vector3.Zero, Quaternion.Identity);
        car.GetComponent<TrafficDriver>()!.Join(node, forward: true);
        car.Transform.Position = new Vector3(80f - 3.5f, car.Transform.Position.Y, carZ);
        car.GetComponent<TrafficVehicle>()!.Enabled = false; // broken down in the lane
        var near = new List<Collider>();
        for (int f = 0; f < 60 * 30; f++)
        {
            s.Frames(1);
            Assert.Null(HullOffTheRoads(tank, advance));
            Assert.Null(RunsInto(s.World, tank, traffic, near));
        }
        Assert.True(tank.Transform.Position.X < 65f, $"the tank never got past the car and round to the west: {tank.Transform.Position}");
    }
}

public class WaterWayOutTests
{
    /// <summary>Pushes the stick so the robot walks toward <paramref name="dir"/> in the world, whatever way the
    /// camera looks, for <paramref name="seconds"/>; true once <paramref name="done"/> holds.</summary>
    private static bool Steer(PlayScene s, Vector3 dir, float seconds, Func<bool> done)
    {
        var input = s.World.Input;
        var cam = Camera.Main(s.World)!.Transform;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            var f = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
            var r = new Vector3(f.Z, 0f, -f.X);
            input.SetAxis(RoboShift.Platform.Input.DeviceInput.Vertical, Vector3.Dot(dir, f));
            input.SetAxis(RoboShift.Platform.Input.DeviceInput.Horizontal, Vector3.Dot(dir, r));
            s.Frames(1);
            if (done()) return true;
        }
        return false;
    }

    private static void FallInAndRevive(PlayScene s, float x)
    {
        s.Seconds(1.5f);
        s.GM.activePlayer!.Transform.Position = new Vector3(x, 2f, -232f);
        Assert.True(s.Host.RunUntil(() => s.GM.playerHealth < 500f, 5f));
        var rc = s.UI.revivePanel!.GetComponent<revivecontroller>()!;
        s.Ads.VideoReady = true;
        rc.CheckVideo();
        Assert.True(rc.reviveBtn!.Click());
        s.Ads.CompleteVideo();
        Assert.Equal(400f, s.GM.playerHealth);
        s.Seconds(1f);
        // Where it fell: on the water, below the quay's edge.
        Assert.True(s.GM.activePlayer!.Transform.Position.Y < CityBuilder.WaterLevel + 0.4f);
    }

    /// <summary>Revived in the water, the robot walks out onto the quay with the stick alone, also where a
    /// bollard stands on the edge straight ahead, and walks on into the city; it takes no more harm from the water.</summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(2f)] // a bollard on the quay straight ahead
    [InlineData(-150f)]
    public void RevivedInTheWaterTheRobotWalksOutOntoTheQuay(float x)
    {
        using var s = PlayScene.Start(2);
        FallInAndRevive(s, x);
        var robot = s.GM.activePlayer!;
        s.GM.playerHealth = 1e6f; // the soldiers' fire aside
        Assert.True(Steer(s, Vector3.UnitZ, 10f, () => robot.Transform.Position.Z > CityBuilder.QuayZ + 4f),
            $"the robot is still at {robot.Transform.Position}");
        var at = robot.Transform.Position;
        Assert.InRange(at.Y, -0.2f, 0.6f);
        Assert.InRange(at.X, x - 3f, x + 3f);
        Assert.False(s.GM.gameOver);
        Assert.Same(robot, s.GM.activePlayer);
    }

    /// <summary>Walked away from the quay, the robot stays in the water; on land it does not climb an edge
    /// it could climb out of the water.</summary>
    [Fact]
    public void TheRobotClimbsOnlyOutOfTheWater()
    {
        using var s = PlayScene.Start(2);
        FallInAndRevive(s, 40f);
        var robot = s.GM.activePlayer!;
        s.GM.playerHealth = 1e6f;
        Assert.False(Steer(s, -Vector3.UnitZ, 3f, () => robot.Transform.Position.Y > CityBuilder.WaterLevel + 0.4f));

        // On the quay, a block as high as the quay's edge above the water, straight ahead.
        robot.Transform.Position = new Vector3(40f, 0.2f, -218f);
        s.Seconds(1f);
        var block = new GameObject(s.World, "Block");
        block.Transform.Position = new Vector3(40f, 0.1f + 0.55f, -214.5f);
        block.AddComponent<BoxCollider>().Size = new Vector3(8f, 1.1f, 1f);
        Assert.False(Steer(s, Vector3.UnitZ, 3f, () => robot.Transform.Position.Y > 0.6f));
        Assert.True(robot.Transform.Position.Z < -215f);
    }
}

public class BattleZoneLiveCountTests
{
    /// <summary>Open-world enemies that still hold a place among the live enemies: a soldier or walking robot
    /// until it falls (it frees its place as it dies), the other kinds until they are removed.</summary>
    private static int EnemiesHoldingAPlace(World world) =>
        world.FindObjectsOfType<OpenWorldPlace>().Count(p =>
            p.GameObject.GetComponent<Enemy_Controller>() is { } soldier ? soldier.OpenWorld && !soldier.Death
            : p.GameObject.GetComponent<EnemyFireGrounded>() is not { } robot || (robot.OpenWorld && !robot.dead));

    /// <summary>Battle Zone for two minutes with traffic cars shot down, enemies of every kind felled (robot cars
    /// among them, which are driven like traffic but are enemies) and the player moving far across the city so that
    /// cars and enemies are left behind: at every second the live counts are exactly the traffic cars and the
    /// enemies alive, and never above their caps.</summary>
    [Fact]
    public void TheLiveCountsAreExactlyWhatIsAliveAndNeverPassTheCaps()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(2f);
        var traffic = TrafficManager.Of(s.World)!;
        var robot = s.GM.activePlayer!;
        var places = new[] { new Vector3(0f, 0.3f, 0f), new Vector3(160f, 0.3f, 160f), new Vector3(-240f, 0.3f, -160f), new Vector3(240f, 0.3f, 80f) };
        int shot = 0, felled = 0, robotCarsSeen = 0;
        for (int second = 1; second <= 120; second++)
        {
            s.GM.playerHealth = 1e6f;
            if (second % 30 == 0) robot.Transform.Position = places[second / 30 % places.Length];
            if (second % 3 == 0)
            {
                var car = traffic.Drivers.Where(d => !d.stays).Select(d => d.GetComponentInChildren<CarDamage>()).FirstOrDefault(c => c is { dead: false });
                if (car != null) { car.ReduceEnemyHealth(1000f); shot++; }
            }
            if (second % 4 == 0)
            {
                var enemy = s.World.FindObjectsOfType<OpenWorldPlace>().Skip(second % 5).FirstOrDefault();
                if (enemy != null) { Fell(enemy.GameObject); felled++; }
            }
            robotCarsSeen = Math.Max(robotCarsSeen, traffic.Drivers.Count(d => d.GetComponent<OpenWorldPlace>() != null));
            s.Seconds(1f);

            int trafficCars = traffic.Drivers.Count(d => !d.stays);
            Assert.Equal(trafficCars, traffic.vehicleCount);
            Assert.InRange(traffic.vehicleCount, 0, traffic.maxVehicles);
            Assert.Equal(EnemiesHoldingAPlace(s.World), traffic.enemyCount);
            Assert.InRange(traffic.enemyCount, 0, traffic.maxEnemies);
            Assert.Equal(s.World.FindObjectsOfType<PedestrianWalker>().Length, traffic.pedestrianCount);
            Assert.InRange(traffic.pedestrianCount, 0, traffic.maxPedestrians);
        }
        Assert.True(shot > 20 && felled > 15, $"only {shot} cars shot and {felled} enemies felled");
        // Robot cars were among the enemies, driven among the traffic, at some point.
        Assert.True(robotCarsSeen > 0, "no robot car came");
    }

    private static void Fell(GameObject enemy)
    {
        if (enemy.GetComponent<Enemy_Controller>() is { } soldier) soldier.Damage(10000f);
        else if (enemy.GetComponent<EnemyFireGrounded>() is { } robot) robot.ReduceEnemyHealth(10000f);
        else if (enemy.GetComponent<EnemyTank>() is { } tank) tank.ReduceEnemyHealthTank(10000f);
        else if (enemy.GetComponentInChildren<DroneDamag>() is { } drone) drone.ReduceEnemyHealth(10000f);
        else enemy.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(10000f);
    }
}

public class BattleZoneSquadTests
{
    /// <summary>Soldiers sent from one spot run at the player and stop at their range without running into one
    /// another: no two ever stand closer than a shoulder's width, and they still come to fire.</summary>
    [Fact]
    public void SoldiersClosingOnThePlayerFromOneSpotKeepApart()
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        // The robot drops into the open world from high up: the squad comes once it stands in the street.
        Assert.True(s.Host.RunUntil(() => s.GM.activePlayer!.Transform.Position.Y < 1f, 10f));
        s.GM.playerHealth = 1e6f;
        var player = s.GM.activePlayer!.Transform.Position;
        Assert.True(NavigationSystem.Of(s.World).SamplePosition(player + new Vector3(player.X > 0f ? -45f : 45f, 0f, 0f), out var spot, 30f));
        var squad = Enumerable.Range(0, 5).Select(i =>
        {
            var soldier = s.World.Instantiate(i % 2 == 0 ? OpenWorldEnemies.Rifleman : OpenWorldEnemies.Gunner, spot.Position + new Vector3(0.1f * i, 0f, 0f), Quaternion.Identity);
            return soldier.GetComponent<Enemy_Controller>()!;
        }).ToList();
        s.Frames(30);
        float closest = float.MaxValue;
        s.GM.playerHealth = 1e6f;
        for (int f = 0; f < 60 * 8; f++)
        {
            s.Frames(1);
            for (int i = 0; i < squad.Count; i++)
                for (int j = i + 1; j < squad.Count; j++)
                {
                    var d = squad[i].Transform.Position - squad[j].Transform.Position;
                    closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
                }
        }
        Assert.True(closest > 0.85f, $"two soldiers came within {closest:0.00} of each other");
        Assert.True(s.GM.playerHealth < 1e6f, "the squad never fired at the player");
    }
}

public class BattleZonePaceTests
{
    /// <summary>The third tank felled ends Battle Zone in a win, so tanks must come rarely: felling every enemy
    /// the moment it arrives (the quickest a player could), three minutes bring soldiers and every other kind,
    /// and still fewer than three tanks.</summary>
    [Fact]
    public void FellingEveryEnemyAsItComesThreeMinutesBringEveryKindButFewerThanThreeTanks()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(1f);
        // An enemy counts each time it arrives: a pooled one that fell comes back as the same object.
        var seen = new HashSet<GameObject>();
        var before = new HashSet<GameObject>();
        var kinds = new Dictionary<string, int>();
        for (int f = 0; f < 60 * 180; f++)
        {
            s.GM.playerHealth = 1e6f;
            s.Frames(1);
            if (f % 30 != 0) continue;
            (before, seen) = (seen, before);
            seen.Clear();
            foreach (var place in s.World.FindObjectsOfType<OpenWorldPlace>())
            {
                var enemy = place.GameObject;
                seen.Add(enemy);
                if (before.Contains(enemy)) continue;
                string kind = enemy.GetComponent<Enemy_Controller>() != null ? "soldier" : enemy.Name;
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                if (enemy.GetComponent<EnemyTank>() is { } tank) tank.ReduceEnemyHealthTank(10000f);
                else if (enemy.GetComponent<Enemy_Controller>() is { } soldier) soldier.Damage(10000f);
                else if (enemy.GetComponent<EnemyFireGrounded>() is { } robot) robot.ReduceEnemyHealth(10000f);
                else if (enemy.GetComponentInChildren<DroneDamag>() is { } drone) drone.ReduceEnemyHealth(10000f);
                else enemy.GetComponentInChildren<CarDamage>()?.ReduceEnemyHealth(10000f);
            }
        }
        string told = string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"));
        Assert.True(kinds.GetValueOrDefault(EnemyTanks.Tank.Name) < 3, told);
        Assert.False(s.GM.gameOver);
        Assert.False(PlayScene.Shown(s.UI.gameWinScreen), told);
        Assert.True(kinds.GetValueOrDefault("soldier") >= 15, told);
        Assert.True(kinds.Count >= 4, $"only {told}");
    }
}

public class BattleZoneAdvertTests
{
    /// <summary>An advert asked for on the way in can still cover Battle Zone as it starts: while it is up the
    /// play holds (the soldiers around the robot cannot wear it down unseen), and it runs on when it closes.</summary>
    [Fact]
    public void AnAdvertOverBattleZoneHoldsThePlayUntilItCloses()
    {
        using var s = PlayScene.Start(2);
        s.Ads.FullScreenShowing = true;
        s.Seconds(1f);
        Assert.Equal(0f, s.World.Time.TimeScale);
        var robot = s.GM.activePlayer!.Transform.Position;
        // A squad right by the robot, in range.
        for (int i = 0; i < 4; i++)
            s.World.Instantiate(OpenWorldEnemies.Rifleman, robot + new Vector3(6f + i, 0f, 4f), Quaternion.Identity);
        float gameTime = s.World.Time.Time;
        s.Seconds(8f);
        Assert.Equal(500f, s.GM.playerHealth);
        Assert.Equal(gameTime, s.World.Time.Time, 3);

        s.Ads.FullScreenShowing = false;
        s.Frames(2);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.True(s.Host.RunUntil(() => s.GM.playerHealth < 500f, 15f), "the squad never fired once the advert had gone");
    }

    /// <summary>Time the level had stopped itself (the revive offer) stays stopped when a video over it closes.</summary>
    [Fact]
    public void TheReviveOffersStoppedTimeStaysStoppedWhenAVideoOverItCloses()
    {
        using var s = PlayScene.Start(2);
        s.Seconds(2f);
        s.GM.ReducePlayerHealth(500f);
        Assert.Equal(0f, s.World.Time.TimeScale);
        s.Ads.FullScreenShowing = true;
        s.Frames(10);
        s.Ads.FullScreenShowing = false;
        s.Frames(10);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(PlayScene.Shown(s.UI.revivePanel));
    }
}
