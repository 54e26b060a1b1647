/*
 * Runs the roster scenes on a headless host and judges them by the components found in the world.
 * The close-up test gives each kind a new world, lets it fight for eight seconds while adding up
 * its driving, then checks its shots and the two light hits, and runs two more seconds for its
 * destruction and wreck. These waits follow the scene's own timetable, so changing when the scene
 * hits or destroys its enemy means changing them too. The line-up test needs one frame only and
 * counts the enemies by type.
 */
using RoboShift.Game.combat;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.scenes;

/// <summary>The roster's check scenes: every kind's close-up holds that kind alone, it fights the target
/// (shots or rockets fired), the cars and trucks lapping their loop, shows the two light hits it takes and is
/// replaced by its wreck when it is destroyed.</summary>
public class EnemyRosterSceneTests
{
    [Fact]
    public void EveryKindsCloseUpHoldsItAloneAndItFightsTheTarget()
    {
        // Fixes the number of kinds, so adding or removing one fails here before the loop runs.
        Assert.Equal(6, EnemyKinds.Names.Count);
        foreach (var kind in EnemyKinds.Names)
        {
            using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 5, Log = _ => { } });
            GameScenes.Register(world);
            world.Scenes.StartWith(EnemyRosterScene.CloseUpPrefix + kind);
            var host = new HeadlessHost(world);
            host.Frame();
            var grounded = world.FindObjectsOfType<EnemyFireGrounded>();
            var tanks = world.FindObjectsOfType<EnemyTank>();
            var drones = world.FindObjectsOfType<EnemyDroneFlight>();
            var cars = world.FindObjectsOfType<CarDamage>();
            // The kinds carry different components, so the four counts are added: a total of one
            // means this enemy is present and no other is.
            Assert.True(grounded.Length + tanks.Length + drones.Length + cars.Length == 1, $"{kind}: one enemy");
            var mover = world.FindObjectOfType<RoboShift.Platform.Kits.Traffic.TrafficVehicle>();
            float driven = 0f;
            // Kinds without a TrafficVehicle leave mover null; the default position is then never
            // used.
            var last = mover?.Transform.Position ?? default;
            for (int f = 0; f < 8 * 60; f++)
            {
                host.Frame();
                if (mover == null) continue;
                // Adds up the distance of each frame, because a vehicle lapping its loop can end
                // near where it began and the straight distance would say little.
                driven += System.Numerics.Vector3.Distance(last, mover.Transform.Position);
                last = mover.Transform.Position;
            }
            int fired = grounded.Sum(g => g.shotsFired) + tanks.Sum(t => t.rocketsFired) + drones.Sum(d => d.shotsFired);
            if (kind == RobotCars.Kind) Assert.Equal(0, fired); // a robot car is chased, it does not shoot
            else Assert.True(fired > 0, $"{kind} fired {fired}");
            if (mover != null) Assert.True(driven > 40f, $"{kind} drove {driven} m"); // round its loop
            // The first three components sit on the enemy's root, but CarDamage sits two levels
            // below it, hence the climb through two parents.
            var enemy = (grounded.Length > 0 ? grounded[0].GameObject : tanks.Length > 0 ? tanks[0].GameObject : drones.Length > 0 ? drones[0].GameObject : cars[0].Transform.Parent!.Parent!.GameObject);
            Assert.True(enemy.Exists(), $"{kind} still stands after its two light hits");
            // Both light hits must have landed within the eight seconds and left the enemy
            // standing.
            Assert.Equal(2, enemy.GetComponent<HitReaction>()!.Hits);
            host.RunSeconds(2f);
            Assert.False(enemy.Exists(), $"{kind} destroyed");
            // The wreck is recognised by name: a rendered "Hull" directly under an object called
            // after the kind, such as the kind's name followed by " Wreck".
            Assert.Contains(world.FindObjectsOfType<RoboShift.Platform.Rendering.MeshRenderer>(), r => r.GameObject.Name == "Hull" && r.Transform.Parent!.GameObject.Name == kind + " Wreck");
        }
    }

    [Fact]
    public void TheLineUpHoldsEveryKind()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 5, Log = _ => { } });
        GameScenes.Register(world);
        world.Scenes.StartWith(EnemyRosterScene.Name);
        var host = new HeadlessHost(world);
        host.Frame();
        var grounded = world.FindObjectsOfType<EnemyFireGrounded>();
        // Several kinds share EnemyFireGrounded and are told apart by its flags; the others are
        // counted by a component of their own.
        Assert.Equal(2, grounded.Count(g => g.is_crocodile));
        Assert.Single(grounded, g => g.is_tank);
        Assert.Single(grounded, g => g.is_monster_truck);
        Assert.Single(world.FindObjectsOfType<EnemyTank>());
        Assert.Single(world.FindObjectsOfType<DroneDamag>());
        Assert.Single(world.FindObjectsOfType<CarDamage>());
    }
}
