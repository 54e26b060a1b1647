/*
 * Checks that switching an object off keeps its body in the simulation but out of play, and that
 * switching it on brings the same body back. The tests build a scene, step it, call SetActive, and
 * then compare queries, recorded callbacks and transforms from before and after. Two counts carry
 * the proof: SimulatedBodyCount still includes parked entries, while BodyCount and
 * StaticColliderCount cover just the ones in play. The last test drives a world through registered
 * scenes instead of the fixture, because it also needs a scene change.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

/// <summary>A switched-off object's body and colliders are parked in the simulation rather than removed: while
/// parked nothing touches, triggers on or finds them; switched on again they take part as before, with the same
/// simulation body; removed, they leave the simulation for good.</summary>
public class ParkedBodyTests
{
    /// <summary>
    /// Gravity is off so that the ball stays exactly where it was put, or flies straight, and
    /// positions can be compared without allowing for a fall.
    /// </summary>
    private static GameObject Bullet(PhysicsFixture f, Vector3 at)
    {
        var go = f.Ball("Bullet", at, 0.25f);
        PhysicsFixture.Body(go, gravity: false);
        return go;
    }

    [Theory]
    [InlineData(true)]  // the body's object switched off
    [InlineData(false)] // a static collider's object switched off
    public void AParkedColliderIsNotFoundNorTouchedAndComesBackWhenSwitchedOn(bool withBody)
    {
        using var f = new PhysicsFixture();
        var target = withBody ? Bullet(f, new Vector3(0, 1, 0)) : f.Ball("Post", new Vector3(0, 1, 0), 0.25f);
        var volume = f.Box("Volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The volume needs a body of its own for the Post case: two colliders without bodies
        // report no overlap to each other, so the first TriggerEnter would never come.
        PhysicsFixture.Body(volume, kinematic: true);
        var recorder = volume.AddComponent<PhysicsRecorder>();
        f.Steps(2);
        Assert.Equal(1, recorder.Count("TriggerEnter:" + target.Name));
        var hits = new List<Collider>();

        target.SetActive(false);
        f.Steps(3);
        // The ray starts at z = -5 and would meet the volume's face at z = -1 first. Ignoring
        // triggers leaves the target as the one thing it could hit.
        Assert.False(f.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _, 20f, ignoreTriggers: true));
        f.Physics.OverlapSphere(new Vector3(0, 1, 0), 1f, hits);
        Assert.DoesNotContain(target.GetComponent<Collider>()!, hits);
        // Stays were already recorded before the target was parked, so the test compares two
        // counts instead of expecting zero.
        int stays = recorder.Count("TriggerStay:" + target.Name);
        f.Steps(2);
        Assert.Equal(stays, recorder.Count("TriggerStay:" + target.Name));

        target.SetActive(true);
        f.Steps(2);
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 20f, ignoreTriggers: true));
        Assert.Same(target, hit.GameObject);
        // One enter from before the parking and one from after it: coming back inside the volume
        // counts as a fresh overlap, not as a continued one.
        Assert.Equal(2, recorder.Count("TriggerEnter:" + target.Name));
    }

    [Fact]
    public void ABallParkedOnTheGroundLandsAgainWhenSwitchedOnAndReportsANewContact()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // With radius 0.5 the ball's underside starts 0.1 m above the ground, so half a second is
        // enough for the first contact.
        var ball = f.Ball("Ball", new Vector3(0, 0.6f, 0));
        var rb = PhysicsFixture.Body(ball);
        var recorder = ball.AddComponent<PhysicsRecorder>();
        f.Seconds(0.5f);
        Assert.Equal(1, recorder.Count("CollisionEnter:Ground"));
        // Taken while the ball is live, so the later comparisons hold whatever else the simulation
        // counts.
        int held = f.Physics.SimulatedBodyCount;

        ball.SetActive(false);
        f.Steps(3);
        Assert.Equal(0, f.Physics.BodyCount);
        Assert.Equal(held, f.Physics.SimulatedBodyCount); // parked, not removed

        // The move happens while the body is parked, so switching on has to carry the new position
        // into the simulation. The ball then drops 2.5 m, from y = 3 to its resting centre at y =
        // 0.5, and x must still be 4.
        ball.Transform.Position = new Vector3(4, 3, 0);
        ball.SetActive(true);
        f.Seconds(1f);
        Assert.Equal(1, f.Physics.BodyCount);
        Assert.Equal(held, f.Physics.SimulatedBodyCount); // the parked body came back; nothing new was made
        Assert.Equal(2, recorder.Count("CollisionEnter:Ground"));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(4f, rb.Position.X, 3);
    }

    [Fact]
    public void ABodySwitchedOffInFlightKeepsItsVelocityAndAParkedOneStandsStill()
    {
        using var f = new PhysicsFixture();
        var bullet = Bullet(f, Vector3.Zero);
        var rb = bullet.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, 10f);
        f.Steps(5);
        float z = bullet.Transform.Position.Z;
        bullet.SetActive(false);
        f.Steps(10);
        // Ten steps at 10 m/s would have carried a live bullet 2 m further.
        Assert.Equal(z, bullet.Transform.Position.Z, 4);
        bullet.SetActive(true);
        f.Steps(5);
        Assert.Equal(10f, rb.Velocity.Z, 3);
        // The velocity was not set again, so this metre comes from the kept one: 5 steps of 0.02 s
        // at 10 m/s.
        Assert.Equal(z + 1f, bullet.Transform.Position.Z, 2);
    }

    [Fact]
    public void RemovingAParkedObjectOrLeavingTheSceneTakesItsParkedBodiesOut()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
        world.Scenes.Register("Yard", w =>
        {
            var crate = new GameObject(w, "Crate");
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
            new GameObject(w, "Post").AddComponent<BoxCollider>();
            var parked = new GameObject(w, "Parked");
            parked.AddComponent<SphereCollider>();
            parked.AddComponent<Rigidbody>();
        });
        world.Scenes.Register("Empty", w => new GameObject(w, "Nothing"));
        var p = world.Physics();
        // Read before any scene is loaded, so that the later counts can be written as this number
        // plus the scene's own entries.
        int own = p.SimulatedBodyCount; // what the simulation keeps for itself
        var host = new HeadlessHost(world, world.Time.FixedDeltaTime);
        world.Scenes.StartWith("Yard");
        host.RunFrames(2);
        // Crate and Parked have one body each, and Post is a static collider. A collider on a body
        // adds no entry of its own.
        Assert.Equal(own + 3, p.SimulatedBodyCount);

        world.Find("Crate")!.SetActive(false);
        world.Find("Post")!.SetActive(false);
        host.Frame();
        Assert.Equal(own + 3, p.SimulatedBodyCount);
        // Parked is still switched on at this point in spite of its name, and it is the one body
        // left in play. Crate and Post are held but not counted here.
        Assert.Equal((1, 0), (p.BodyCount, p.StaticColliderCount));

        var crate = world.AllObjects.First(o => o.Name == "Crate");
        world.Destroy(crate);
        host.Frame();
        // Destroying the parked crate frees its entry; Post, still parked, and Parked remain.
        Assert.Equal(own + 2, p.SimulatedBodyCount);

        // Now both remaining entries, one static and one body, are parked when the scene is left,
        // so unloading has to clear parked entries as well as live ones.
        world.Find("Parked")!.SetActive(false);
        world.Scenes.LoadScene("Empty");
        host.Frame();
        Assert.Equal(own, p.SimulatedBodyCount);
    }
}
