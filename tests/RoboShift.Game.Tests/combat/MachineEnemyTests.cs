using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;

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
        drone.ReduceEnemyHealth(39.9f);
        Assert.False(drone.dead);
        drone.ReduceEnemyHealth(0.1f);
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
