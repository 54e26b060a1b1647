/*
 * Runs the air battle levels in a full play scene and checks the player's drone through its
 * flight, its limits, its gun and the way out of the last level. Each test gets its scene from one
 * helper, then drives it as a player would, with a stick axis or panel buttons, and lets simulated
 * time pass before reading positions, counters or the active scene. Input stays set until the test
 * clears it, so every press or axis value is paired with a release or a zero where later steps
 * depend on it.
 */
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.player;

public class DroneTests
{
    /// <summary>
    /// Returns the scene with the opening OK already pressed; the caller owns it and disposes it
    /// through its using declaration.
    /// </summary>
    private static PlayScene AirBattle(int level)
    {
        var p = PlayScene.Start(Catalogue.AirBattle, level);
        p.PressOk();
        return p;
    }

    [Fact]
    public void AirBattleHandsOverAFlyingDroneThatRisesFromItsStartAndFliesOnTheStick()
    {
        using var p = AirBattle(1);
        var drone = p.GM._dronePlayer!;
        var flight = drone.GetComponent<DroneFlight>()!;
        Assert.True(drone.ActiveInHierarchy);
        Assert.True(p.GM._droneCamera!.ActiveInHierarchy);
        Assert.Same(drone.Transform, p.GM._droneCamera.GetComponent<DroneCamera>()!.Target);
        float ground = drone.Transform.Position.Y;
        p.Seconds(2.5f);
        // No input has been given yet, so this height comes from the take-off alone.
        Assert.InRange(drone.Transform.Position.Y - ground, 8f, 11f);

        var start = drone.Transform.Position;
        p.World.Input.SetAxis(DeviceInput.Vertical, 1f);
        p.Seconds(2f);
        p.World.Input.SetAxis(DeviceInput.Vertical, 0f);
        var moved = drone.Transform.Position - start;
        // Projecting the travel onto the nose direction counts only forward movement, so climbing
        // or drifting sideways can't satisfy the check.
        Assert.True(Vector3.Dot(moved, drone.Transform.Forward) > 15f, $"moved {moved}");

        var up = p.GM._droneControls!.Transform.Find("Up")!.GameObject.GetComponent<Button>()!;
        float before = drone.Transform.Position.Y;
        up.Press();
        p.Seconds(1f);
        up.Release();
        Assert.True(drone.Transform.Position.Y > before + 7f);
        Assert.False(flight.IsLanded);
    }

    [Fact]
    public void TheDroneClimbsNoHigherThanItsCeilingAndFliesNoFurtherThanTheCitysEdge()
    {
        using var p = AirBattle(1);
        p.GM.playerHealth = 1e9f; // the test is about the flight, not the soldiers' fire
        p.Seconds(2.5f);
        var drone = p.GM._dronePlayer!;
        var up = p.GM._droneControls!.Transform.Find("Up")!.GameObject.GetComponent<Button>()!;
        up.Press();
        p.Seconds(8f);
        // Eight seconds of climbing must end in a narrow band: the lower bound proves the ceiling
        // was reached, the upper one that it held.
        Assert.InRange(drone.Transform.Position.Y, DronePlayer.Ceiling - 3f, DronePlayer.Ceiling + 0.5f);
        up.Release();

        // Near the city's north edge, facing north, full stick ahead for long enough to cross it several times.
        var at = drone.Transform.Position;
        // The identity rotation points forward along +Z, so full stick from 30 units short of the
        // edge heads straight at it.
        drone.Transform.SetPositionAndRotation(new Vector3(at.X, at.Y, CityBuilder.MaxZ - 30f), Quaternion.Identity);
        p.World.Input.SetAxis(DeviceInput.Vertical, 1f);
        float furthest = float.MinValue;
        for (int i = 0; i < 6 * 60; i++)
        {
            p.Frames(1);
            // The peak is kept frame by frame because the drone may have come back by the end,
            // which would hide an overshoot.
            furthest = MathF.Max(furthest, drone.Transform.Position.Z);
        }
        p.World.Input.SetAxis(DeviceInput.Vertical, 0f);
        Assert.True(furthest > CityBuilder.MaxZ - 12f, $"the drone flew on to the edge (got to {furthest})");
        Assert.True(furthest < CityBuilder.MaxZ - 3f, $"the drone stays inside the city (got to {furthest})");
        Assert.InRange(drone.Transform.Position.Y, 5f, DronePlayer.Ceiling + 0.5f);
    }

    [Fact]
    public void TheFireButtonShootsBoltsThatBringAnEnemyDroneDownAndItCountsOnlyOnDroneLevels()
    {
        // Each pair is a level and whether a drone kill counts there; every pass builds and
        // disposes its own scene, so counters start afresh.
        foreach (var (level, counts) in new[] { (1, false), (4, true) })
        {
            using var p = AirBattle(level);
            p.Seconds(2.5f);
            var drone = p.GM._dronePlayer!;
            // Facing north along the start's street, an enemy drone hovering 25 m ahead at the player's height.
            drone.Transform.Rotation = Quaternion.Identity;
            p.Seconds(1f);
            var enemy = new GameObject(p.World, "Enemy Drone");
            enemy.Transform.Position = drone.Transform.Position + drone.Transform.Forward * 25f + new Vector3(0f, 1.2f, 0f);
            enemy.AddComponent<SphereCollider>().Radius = 1f;
            var body = enemy.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // Kinematic and without gravity, the target stays where it was placed while the bolts
            // fly.
            body.IsKinematic = true;
            var damage = enemy.AddComponent<DroneDamag>();
            damage.health = 300f;
            p.Frames(20); // the aim gathers its targets

            var fire = p.GM._droneCanvas!.Transform.Find("Drone Fire")!.GameObject.GetComponent<Button>()!;
            var gun = drone.GetComponent<DroneShooter>()!.weapon!;
            long coins = p.UI.inGameCashCount;
            fire.Press();
            // Fire stays held until the target dies, for at most 4 seconds.
            Assert.True(p.Host.RunUntil(() => damage.dead, 4f), $"level {level}: the enemy drone is shot down");
            fire.Release();
            Assert.True(gun.ShotsFired >= 2);
            Assert.Equal(counts ? 1 : 0, p.GM.enemyCounter);
            Assert.Equal(counts ? "1" : "0", p.Text(p.UI.remainingDrone));
            // On a drone level it pays the drone's 50 coins and the counted kill's 70; elsewhere nothing.
            Assert.Equal(counts ? coins + 120 : coins, p.UI.inGameCashCount);
        }
    }

    [Fact]
    public void TheLastAirBattleLevelsNextButtonLeadsToModeSelection()
    {
        using var p = AirBattle(20);
        // The kill target is looked up with 19 for level 20, one below the level number; that many
        // reported kills win the level.
        for (int i = 0; i < Catalogue.KillTarget(19)!.Value; i++) p.SoldierKill();
        Assert.True(p.RunUntilResult(30f));
        // Passing true includes inactive children in the search, and First throws if no button has
        // that name.
        var next = p.UI.gameWinScreen!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Next Button");
        Assert.True(next.Click());
        p.Seconds(3f);
        Assert.Equal(SceneNames.ModeSelection, p.World.Scenes.ActiveScene?.Name);
    }
}
