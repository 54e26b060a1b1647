using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.player;

/// <summary>The car's and the drone's weapons, fired with their own panel buttons in the play scene, reach every
/// enemy kind through its damage entry point: a target of each kind is set up in turn in the line of fire.</summary>
public class FormWeaponTests
{
    public enum Kind { Soldier, Robot, Tank, Car, Drone }

    /// <summary>A standing target of one kind, with health enough to take every hit of the test and live.</summary>
    private sealed class Target
    {
        public required GameObject Object;
        public required Func<float> Health;
    }

    private static Target Place(World world, Kind kind, Vector3 at)
    {
        var go = new GameObject(world, kind + " Target");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 2.6f, 2.6f);
        switch (kind)
        {
            case Kind.Soldier:
                var soldier = go.AddComponent<Enemy_Controller>();
                soldier.Health = 100000f;
                return new Target { Object = go, Health = () => soldier.Health };
            case Kind.Robot:
                var robot = go.AddComponent<EnemyFireGrounded>();
                robot.enemyHealth = 100000f;
                return new Target { Object = go, Health = () => robot.enemyHealth };
            case Kind.Tank:
                go.Tag = CombatTags.EnemyTank;
                var tank = go.AddComponent<EnemyTank>();
                tank.tankHealth = 1000000f;
                return new Target { Object = go, Health = () => tank.tankHealth };
            case Kind.Car:
                go.Tag = CombatTags.Vehicle;
                var car = go.AddComponent<CarDamage>();
                car.health = 100000f;
                return new Target { Object = go, Health = () => car.health };
            default:
                var drone = go.AddComponent<DroneDamag>();
                drone.health = 100000f;
                return new Target { Object = go, Health = () => drone.health };
        }
    }

    /// <summary>Story mission 2 with its own soldiers and their spawner stood down, so that only the test's
    /// targets are in the line of fire, and the player moved to the middle of the west park, away from the
    /// streets' traffic.</summary>
    private static PlayScene Quiet()
    {
        var p = PlayScene.Start(1, 2);
        p.PressOk();
        p.Seconds(4f);
        foreach (var s in p.World.FindObjectsOfType<Enemy_Spawner_Custom>()) s.Enabled = false;
        foreach (var s in p.World.FindObjectsOfType<Enemy_Controller>()) s.GameObject.SetActive(false);
        return p;
    }

    private static Button ButtonOf(GameObject? panel, string name) => panel!.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>Holds the button for a second and a half with one target of each kind in turn placed by
    /// <paramref name="ahead"/>; returns how much health each lost.</summary>
    private static Dictionary<Kind, float> FireAtEachKind(PlayScene p, Button button, Func<Vector3> ahead)
    {
        var lost = new Dictionary<Kind, float>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var target = Place(p.World, kind, ahead());
            p.Frames(2);
            float before = target.Health();
            Assert.True(button.Press());
            p.Seconds(1.5f);
            Assert.True(button.Release());
            p.Seconds(1.5f); // whatever is in flight arrives, and a charge flies out of reach
            lost[kind] = before - target.Health();
            Assert.True(target.Object.IsAlive, $"the {kind} target lives on");
            p.World.Destroy(target.Object);
            p.Frames(2);
        }
        return lost;
    }

    private static PlayScene InTheCar()
    {
        var p = Quiet();
        p.GM.robotToCar(0);
        Assert.True(p.Host.RunUntil(() => p.GM._carPlayer!.ActiveSelf, 5f));
        var body = p.GM._carPlayer!.GetComponent<Rigidbody>()!;
        body.MovePosition(new Vector3(-40f, 0.6f, 96f)); // the park's north-south path, facing north
        body.MoveRotation(Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        p.Seconds(2f);
        return p;
    }

    private static Vector3 AheadOfTheCar(PlayScene p)
    {
        var car = p.GM._carPlayer!.Transform;
        return car.Position + Vec.Flat(car.Forward) * 16f + new Vector3(0f, 1.3f, 0f);
    }

    [Fact]
    public void TheCarsBlastersHurtEveryEnemyKind()
    {
        using var p = InTheCar();
        var lost = FireAtEachKind(p, ButtonOf(p.GM._carCanvas, "Car Fire"), () => AheadOfTheCar(p));
        Assert.All(lost, l => Assert.True(l.Value > 0f, $"the {l.Key} target lost {l.Value}"));
    }

    [Fact]
    public void TheCarsSupersonicChargeHurtsEveryKindButTheDrone()
    {
        using var p = InTheCar();
        var lost = FireAtEachKind(p, ButtonOf(p.GM._carCanvas, "Sonic"), () => AheadOfTheCar(p));
        Assert.All(lost.Where(l => l.Key != Kind.Drone), l => Assert.True(l.Value > 0f, $"the {l.Key} target lost {l.Value}"));
        Assert.Equal(0f, lost[Kind.Drone]);
        // Each charge that passes gives a tank 10000 (the button held long enough for one or two).
        Assert.Contains(lost[Kind.Tank], new[] { 10000f, 20000f });
    }

    private static PlayScene InTheDrone()
    {
        var p = Quiet();
        p.GM.robotToDrone(0);
        Assert.True(p.Host.RunUntil(() => p.GM._dronePlayer!.ActiveSelf, 5f));
        var drone = p.GM._dronePlayer!;
        drone.Transform.Position = new Vector3(-40f, 12f, 96f); // over the park's north-south path, facing north
        drone.Transform.Rotation = Quaternion.Identity;
        p.Seconds(2f);
        Assert.False(drone.GetComponent<DroneFlight>()!.IsLanded);
        return p;
    }

    /// <summary>On the line through the middle of the drone's view, some way past the drone.</summary>
    private static Vector3 InTheDronesSights(PlayScene p)
    {
        var view = p.GM._droneCamera!.GetComponent<DroneCamera>()!;
        var eye = view.Transform.Position;
        return eye + view.AimDirection * (Vector3.Distance(eye, p.GM._dronePlayer!.Transform.Position) + 16f);
    }

    [Theory]
    [InlineData("Drone Fire")]
    [InlineData("Drone Missile")]
    public void TheDronesGunAndMissilePodHurtEveryEnemyKind(string button)
    {
        using var p = InTheDrone();
        var lost = FireAtEachKind(p, ButtonOf(p.GM._droneCanvas, button), () => InTheDronesSights(p));
        Assert.All(lost, l => Assert.True(l.Value > 0f, $"the {l.Key} target lost {l.Value}"));
    }
}
