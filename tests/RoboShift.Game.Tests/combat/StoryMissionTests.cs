using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.presentation;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Navigation;

namespace RoboShift.Game.Tests.combat;

public class StoryMissionTests
{
    [Fact]
    public void EveryStoryLevelHoldsEnoughSoldiersEnteringOnWalkableStreetsAndReportsWhatItHolds()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.Frames(2);
        var nav = NavigationSystem.Of(scene.World);
        Assert.NotNull(nav.Surface);
        for (int i = 0; i < StoryMissions.Count; i++)
        {
            var level = scene.GM.levels!.Transform.GetChild(i).GameObject;
            var stats = level.GetComponent<LevelStats>()!;
            var spawner = level.GetComponentInChildren<Enemy_Spawner_Custom>(true)!;
            Assert.NotNull(spawner);
            int target = Catalogue.KillTarget(i)!.Value;
            // Soldiers, drones (on drone levels), robots and tanks, and the robot cars that count hold the target.
            int counted = spawner.totalEnemiestoSpwan + (stats.isDroneLevel ? stats.droneEnemy : 0) + stats.tankEnemy + Catalogue.CarsToKill(i + 1);
            Assert.True(counted >= target, $"level {i + 1} holds its kill target");
            Assert.Equal(spawner.totalEnemiestoSpwan, stats.robotEnemy);
            // The machine counters show what the level places (drones, robots and tanks, robot cars).
            var machines = level.GetComponent<LevelEnemies>()!.placements;
            Assert.Equal(stats.droneEnemy, machines.Count(p => EnemyKinds.Counter(p.Kind) == EnemyKinds.DroneCounter));
            Assert.Equal(stats.tankEnemy, machines.Count(p => EnemyKinds.Counter(p.Kind) == EnemyKinds.TankCounter));
            Assert.True(machines.Count(p => EnemyKinds.Counter(p.Kind) == EnemyKinds.CarCounter) >= stats.robotEnemyCars);
            Assert.InRange(spawner.maxEnemies_at_a_time, 1, spawner.totalEnemiestoSpwan);
            var points = spawner.spawning_obj!.Transform;
            Assert.True(points.ChildCount >= 2, $"level {i + 1} has two spawn points or more");
            for (int p = 0; p < points.ChildCount; p++)
            {
                var at = points.GetChild(p).Position;
                Assert.True(nav.SamplePosition(at, out var hit, 1.5f), $"level {i + 1} entry {p} {at} is on walkable ground");
            }
        }
    }

    [Fact]
    public void AirBattlesFightGrowsToLevelTwenty()
    {
        using var scene = PlayScene.Start(Catalogue.AirBattle, 20);
        scene.Frames(2);
        var firstWave = new int[20];
        var drones = new int[20];
        for (int i = 0; i < 20; i++)
        {
            var level = scene.GM.levels!.Transform.GetChild(i).GameObject;
            firstWave[i] = level.GetComponentInChildren<Enemy_Spawner_Custom>(true)!.maxEnemies_at_a_time;
            drones[i] = level.GetComponent<LevelEnemies>()!.placements.Count(p => EnemyKinds.Counter(p.Kind) == EnemyKinds.DroneCounter);
        }
        // The ground fight of the first fifteen never shrinks from one level to the next.
        for (int i = 1; i < 15; i++) Assert.True(firstWave[i] >= firstWave[i - 1], $"level {i + 1} sends {firstWave[i]} soldiers at once, level {i} {firstWave[i - 1]}");
        // The drone finale: every level a drone level, none with fewer enemy drones or fewer enemies at once than
        // the one before, each at least as big a fight at once as any of the first fifteen, and level 20 the biggest.
        int busiestBefore = Enumerable.Range(0, 15).Max(i => firstWave[i] + drones[i]);
        for (int i = AirBattleLevels.First - 1; i < AirBattleLevels.Last; i++)
        {
            Assert.True(scene.GM.levels!.Transform.GetChild(i).GameObject.GetComponent<LevelStats>()!.isDroneLevel);
            Assert.True(firstWave[i] + drones[i] >= busiestBefore, $"level {i + 1}");
            if (i == AirBattleLevels.First - 1) continue;
            Assert.True(drones[i] >= drones[i - 1], $"level {i + 1} brings {drones[i]} enemy drones, level {i} {drones[i - 1]}");
            Assert.True(firstWave[i] + drones[i] >= firstWave[i - 1] + drones[i - 1], $"level {i + 1}");
        }
        Assert.Equal(Enumerable.Range(0, 20).Max(i => firstWave[i] + drones[i]), firstWave[19] + drones[19]);
        Assert.Equal(drones.Max(), drones[19]);
    }

    [Fact]
    public void TheFirstMissionsCutSceneStompShattersTheGlassAndFellsBothSoldiers()
    {
        using var scene = PlayScene.Start(1, 1);
        scene.Frames(2);
        var cut = scene.GM.cutscene!;
        Assert.NotNull(cut);
        var power = cut.GetComponentInChildren<CutScenePower>(true)!;
        Assert.True(power.glassMesh!.ActiveInHierarchy == false); // its shot waits
        scene.Seconds(StoryMissionsCutScene.ShotTimes[0] + 0.1f);
        Assert.True(power.GameObject.ActiveInHierarchy);
        Assert.True(power.glassMesh.ActiveSelf);
        scene.Seconds(1.2f);
        Assert.False(power.glassMesh.ActiveSelf);
        Assert.Equal(2, power.enemyAnims.Count);
        foreach (var a in power.enemyAnims) Assert.Equal("death", a.GetCurrentStateInfo(0).Name);
        var laser = cut.GetComponentInChildren<CutsceneLaserShoot>(true)!;
        Assert.True(laser.source!.PlayCount > 0);
    }

    /// <summary>Soldiers are a threat: a robot that stands at a crossing beside the mission's block and does
    /// nothing is shot down, on every mission, well within the few minutes a mission takes.</summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void ARobotStandingStillInTheFightIsShotDown(int level)
    {
        using var scene = PlayScene.Start(1, level);
        scene.PressOk();
        var robot = scene.GM._robotPlayer!;
        robot.Transform.Position = StoryMissions.OnRoad(StoryMissions.Centre(level), 'N', 40f) + new System.Numerics.Vector3(0f, 0.5f, 0f);
        scene.Frames(2);
        Assert.Equal(Catalogue.StartingHealth(1), scene.GM.playerHealth);
        bool fell = scene.Host.RunUntil(() => scene.GM.playerHealth <= 0f, 150f);
        Assert.True(fell, $"level {level}: still {scene.GM.playerHealth} health after 150 s among the soldiers");
        Assert.True(PlayScene.Shown(scene.UI.revivePanel), "the fall offers the revive");
    }

    /// <summary>The robot meets a mission's soldiers two at a time (three on mission 14), firing from the mission's
    /// range; flown over in Air Battle, where they cannot fire up at the drone, the whole first wave comes with the
    /// soldier's own reach.</summary>
    [Theory]
    [InlineData(1, 12, 2, 24f)]
    [InlineData(6, 12, 2, 24f)]
    [InlineData(1, 14, 3, 24f)]
    [InlineData(4, 12, 6, 10.5f)]
    [InlineData(1, 1, 2, 14f)]
    [InlineData(4, 1, 2, 10.5f)]
    public void OnTheGroundSoldiersComeTwoOrThreeAtATimeWithTheMissionsReach(int mode, int level, int atOnce, float range)
    {
        using var scene = PlayScene.Start(mode, level);
        if (mode == Catalogue.BombDefusal) scene.Seconds(6f); // the bomb is planted first
        scene.PressOk();
        scene.Frames(2);
        var spawner = scene.GM.levels!.Transform.GetChild(level - 1).GameObject.GetComponentInChildren<Enemy_Spawner_Custom>()!;
        Assert.Equal(atOnce, spawner.maxEnemies_at_a_time);
        var soldiers = scene.World.FindObjectsOfType<Enemy_Controller>();
        Assert.Equal(atOnce, soldiers.Length);
        Assert.All(soldiers, s => Assert.Equal(range, s.range));
    }

    /// <summary>The three drones of missions 7, 10 and 13 start blocks apart, so they reach a robot at its start
    /// spread over more than eight seconds, not all at once.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(13)]
    public void AMissionsDronesComeInOneAfterAnother(int level)
    {
        using var scene = PlayScene.Start(1, level);
        scene.PressOk();
        var robot = scene.GM._robotPlayer!;
        var arrived = new Dictionary<DroneDamag, float>();
        bool all = scene.Host.RunUntil(() =>
        {
            scene.GM.playerHealth = 1e9f; // the robot stands and is not shot down meanwhile
            foreach (var d in scene.World.FindObjectsOfType<DroneDamag>())
            {
                var gap = d.Transform.Position - robot.Transform.Position;
                gap.Y = 0f;
                if (!arrived.ContainsKey(d) && gap.Length() < 30f) arrived[d] = scene.World.Time.Time;
            }
            return arrived.Count == 3;
        }, 120f);
        Assert.True(all, $"level {level}: {arrived.Count} of 3 drones came within 30 m");
        var times = arrived.Values.OrderBy(t => t).ToArray();
        Assert.True(times[2] - times[0] > 8f, $"level {level}: drones came at {string.Join(", ", times.Select(t => t.ToString("0.0")))} s");
    }

    /// <summary>Mission 11, the first fought beside the robot's start, sends its first three soldiers one at a
    /// time, mission 3 its first two; then two come at a time, every death replaced, and no more come than the
    /// mission's total (its counter's number).</summary>
    [Theory]
    [InlineData(11, new[] { 1, 1, 2, 2, 2, 1, 0 })]
    [InlineData(3, new[] { 1, 2, 2, 1, 0 })]
    public void AMissionsFirstSoldiersComeOneAtATimeThenTwoAtATime(int mission, int[] standingAfterEachFall)
    {
        using var scene = PlayScene.Start(1, mission);
        scene.PressOk();
        scene.Frames(2);
        var level = scene.GM.levels!.Transform.GetChild(mission - 1).GameObject;
        var spawner = level.GetComponentInChildren<Enemy_Spawner_Custom>()!;
        int total = level.GetComponent<LevelStats>()!.robotEnemy;
        Enemy_Controller[] Standing() => scene.World.FindObjectsOfType<Enemy_Controller>().Where(e => !e.Death).ToArray();
        scene.Seconds(3f);
        Assert.Single(Standing());

        var counts = new List<int>();
        for (int kill = 0; kill < total; kill++)
        {
            var alive = Standing();
            if (alive.Length == 0) break;
            alive[0].Damage(10000f);
            scene.Frames(3);
            counts.Add(Standing().Length);
        }
        // The first ones are replaced one for one; the last of them brings two; then two stand until the total
        // has come, and the last ones are not replaced.
        Assert.Equal(standingAfterEachFall, counts.ToArray());
        Assert.Equal(total, spawner.total_spawned_enemies);
        Assert.Equal(total, scene.GM.enemyCounter);
    }
}
