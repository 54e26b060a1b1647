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
            Assert.True(spawner.totalEnemiestoSpwan >= target, $"level {i + 1} holds its kill target");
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
}
