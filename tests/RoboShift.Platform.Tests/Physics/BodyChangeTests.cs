/*
 * Checks that the simulation keeps up when bodies, colliders, shapes, parents or transforms change
 * while it runs. A test builds its own PhysicsFixture, places objects, advances time with Steps or
 * Seconds, makes a change, then reads transforms, AttachedRigidbody, raycasts or recorded calls.
 * Nothing is shared between tests, since the fixture is created and disposed inside the method.
 * Many tests run steps before the change so that it meets an object already being simulated; those
 * steps are part of the setup and can't be dropped. SleepTests does the same for a body at rest
 * whose support leaves.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

/// <summary>Bodies and colliders changed while the game runs.</summary>
public class BodyChangeTests
{
    [Fact]
    public void APushGivenToAFreshCopyBeforeAnyStepIsNotLost()
    {
        using var f = new PhysicsFixture();
        var bullet = new Prefab("Bullet", w =>
        {
            var go = new GameObject(w, "Bullet");
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            go.AddComponent<Rigidbody>().UseGravity = false;
            return go;
        });
        var copy = f.World.Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 2000f));
        // One step of 0.02 s on the default mass of 1 gives 2000 · 0.02 / 1 = 40 m/s, and moving
        // at that speed for the same step gives 40 · 0.02 = 0.8 m. Both checks fail if a push made
        // before the first step is dropped.
        f.Steps();
        Assert.Equal(40f, copy.GetComponent<Rigidbody>()!.Velocity.Z, 3);
        Assert.Equal(0.8f, copy.Transform.Position.Z, 2);
    }

    [Fact]
    public void AColliderThatWasStaticJoinsABodyAddedLater()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Crate", new Vector3(0, 5, 0));
        // These steps let the collider be simulated as static before it gets a body. A height
        // still at 5 shows that nothing was making it fall yet.
        f.Steps(5);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        var rb = PhysicsFixture.Body(box);
        // Half a second of free fall is about 1.2 m, which takes the crate from 5 to below 4.
        f.Seconds(0.5f);
        Assert.Same(rb, box.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(box.Transform.Position.Y < 4f);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStandingWhereTheyAre()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Crate", new Vector3(0, 5, 0));
        var rb = PhysicsFixture.Body(box);
        f.Seconds(0.2f);
        // Read in mid-fall, so the later comparison shows the crate stopping where it was, not at
        // its starting height.
        float y = box.Transform.Position.Y;
        // Only the Rigidbody goes; the GameObject and its BoxCollider remain and must turn static
        // again.
        f.World.DestroyImmediate(rb);
        f.Seconds(0.5f);
        Assert.Equal(y, box.Transform.Position.Y, 4);
        Assert.Null(box.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The ray comes down on the top face, half a unit above the centre of the unit box.
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void SwitchingABodyToKinematicHoldsItAndBackLetsItFall()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Crate", new Vector3(0, 5, 0));
        var rb = PhysicsFixture.Body(box);
        f.Seconds(0.2f);
        rb.IsKinematic = true;
        // This step passes before y is read, so the comparison covers only time spent as a
        // kinematic body.
        f.Steps();
        float y = box.Transform.Position.Y;
        f.Seconds(0.5f);
        Assert.Equal(y, box.Transform.Position.Y, 4);
        rb.IsKinematic = false;
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < y - 0.5f);
    }

    [Fact]
    public void ACapsuleMadeShorterNoLongerStopsARayAboveIt()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject(f.World, "Walker");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = 2f;
        capsule.Radius = 0.3f;
        capsule.Center = new Vector3(0, 1, 0);
        var sideways = new Vector3(1, 0, 0);
        // Height 2 around centre 1 spans 0 to 2, so a ray at 1.8 meets the upper cap. No step runs
        // in this test: queries and Bounds must see a changed shape at once.
        Assert.True(f.Physics.Raycast(new Vector3(-3, 1.8f, 0), sideways, out _));
        // Height 1 around centre 0.5 spans 0 to 1, so 1.8 is now clear while 0.8 still hits.
        capsule.Height = 1f;
        capsule.Center = new Vector3(0, 0.5f, 0);
        Assert.False(f.Physics.Raycast(new Vector3(-3, 1.8f, 0), sideways, out _));
        Assert.True(f.Physics.Raycast(new Vector3(-3, 0.8f, 0), sideways, out _));
        var (min, max) = capsule.Bounds;
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(1f, max.Y, 3);
    }

    [Fact]
    public void AColliderMovedToAnotherParentGoesWithItsNewBody()
    {
        using var f = new PhysicsFixture();
        var car = new GameObject(f.World, "Car");
        var rb = PhysicsFixture.Body(car, gravity: false);
        var door = f.Box("Door", new Vector3(0, 0, 1), null, car.Transform);
        var sign = f.Box("Sign", new Vector3(0, 3, 0));
        f.Steps();
        rb.Velocity = new Vector3(5, 0, 0);
        // At 5 m/s the car and its door are about 1 m along when the door is let go. The car then
        // covers 5 · 0.6 = 3 m more, which is the distance expected between them at the end.
        f.Seconds(0.2f);
        door.Transform.SetParent(null);       // the door falls off and stays
        sign.Transform.SetParent(car.Transform); // the sign is fixed onto the car
        f.Seconds(0.6f);
        float doorX = door.Transform.Position.X;
        Assert.Null(door.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(rb, sign.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Casting at the door's own transform position shows that the collider stayed with the
        // transform and did not travel on with the car.
        Assert.True(f.Physics.Raycast(new Vector3(doorX, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Same(door, hit.GameObject);
        Assert.InRange(sign.Transform.Position.X, 2.5f, 3.5f); // carried 3 m since it was fixed on
        Assert.True(f.Physics.Raycast(new Vector3(sign.Transform.Position.X, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(sign, hit.GameObject);
        Assert.InRange(car.Transform.Position.X - doorX, 2.5f, 3.5f);
    }

    [Fact]
    public void ACrouchingWalkerKeepsItsOneContactWithTheGround()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundRec = ground.AddComponent<PhysicsRecorder>();
        var walker = new GameObject(f.World, "Walker");
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        // Without frozen rotation the capsule could tip over, and its height would no longer tell
        // whether it stands.
        PhysicsFixture.Body(walker).Constraints = RigidbodyConstraints.FreezeRotation;
        f.Seconds(1f);
        // Height and centre change together so the feet stay put: 1 - 2/2 = 0 and 0.5 - 1/2 = 0.
        // Changing one alone would lift the capsule off the ground or push it in.
        capsule.Height = 1f;
        capsule.Center = new Vector3(0, 0.5f, 0);
        f.Seconds(0.5f);
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1, 0);
        f.Seconds(0.5f);
        // Comparing the whole list means a reshape must not show up as an exit followed by a
        // second enter.
        Assert.Equal(new[] { "CollisionEnter:Walker" }, groundRec.Calls);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// Height and radius are left at their defaults, which the expected sizes show to be 2 and 0.5:
    /// the length lies along axis 0, 1 or 2 for X, Y or Z, and the other two sides measure 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 1f, 1f)]
    [InlineData(1, 1f, 2f, 1f)]
    [InlineData(2, 1f, 1f, 2f)]
    public void ACapsuleLiesAlongItsDirection(int direction, float x, float y, float z)
    {
        using var f = new PhysicsFixture();
        var go = new GameObject(f.World, "Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        var (min, max) = capsule.Bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), max - min) < 1e-3f, $"size {max - min}");
    }

    [Fact]
    public void AStaticTriggerMovedByHandStillSeesABodyItIsCarriedOnto()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(-5, 0, 0));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rec = volume.AddComponent<PhysicsRecorder>();
        PhysicsFixture.Body(f.Ball("Player", Vector3.Zero), gravity: false);
        // The unit box and the ball of radius 0.5 meet when the volume reaches x = -1, after about
        // 40 moves of 0.1. Sixty is the limit if no call comes, and stopping at the first call
        // keeps the volume from being carried out again.
        for (int i = 0; i < 60 && rec.Calls.Count == 0; i++)
        {
            volume.Transform.Position += new Vector3(0.1f, 0, 0);
            f.Steps();
        }
        Assert.Equal(new[] { "TriggerEnter:Player" }, rec.Calls);
    }

    /// <summary>
    /// Picks which transform in the chain is moved. It is public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Mover { Itself, Parent, ParentTwiceBeforeTheStep, Grandparent }

    [Theory]
    [InlineData(Mover.Itself)]
    [InlineData(Mover.Parent)]
    [InlineData(Mover.ParentTwiceBeforeTheStep)]
    [InlineData(Mover.Grandparent)]
    public void AStandingColliderFollowsItsTransformHoweverItIsMoved(Mover how)
    {
        using var f = new PhysicsFixture();
        var grandparent = new GameObject(f.World, "Grandparent");
        var parent = new GameObject(f.World, "Parent", grandparent.Transform);
        // The wall is 1 thick in X and covers z from -2 to 2. Its ancestors stand at the origin,
        // so moving any of them shifts it by the same world offset.
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(1, 4, 4), parent.Transform);
        // Other standing colliders that never move, around it.
        for (int i = 0; i < 20; i++) f.Box("Post" + i, new Vector3(-30 + i * 3, 0, 20));
        f.Steps(3);
        Assert.True(f.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit) && hit.Collider.Name == "Wall");

        var moved = how switch { Mover.Itself => wall, Mover.Grandparent => grandparent, _ => parent };
        moved.Transform.Position += new Vector3(0, 0, 10);
        // Two moves with no step between them must add up to 12, not leave the collider at the
        // first.
        if (how == Mover.ParentTwiceBeforeTheStep) moved.Transform.Position += new Vector3(0, 0, 2);
        f.Steps(2);

        float z = how == Mover.ParentTwiceBeforeTheStep ? 12 : 10;
        // The ray stops at x = 5 and runs along z = 0, which a wall moved by 10 or more no longer
        // covers; the posts stand at z = 20.
        Assert.False(f.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f), "nothing is left where it stood");
        Assert.True(f.Physics.Raycast(new Vector3(-5, 0, z), Vector3.UnitX, out hit) && hit.Collider.Name == "Wall", "it stands where it was moved");
    }
}

public class SleepTests
{
    [Fact]
    public void ASleepingBoxOnAPlatformThatMovesAwayWakesAndFalls()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        PhysicsFixture.Body(platform, kinematic: true);
        // The platform's top is at -0.5 + 0.5 = 0, so the crate starts resting on it and has no
        // fall to settle from.
        var box = f.Box("Crate", new Vector3(0, 0.5f, 0));
        var rb = PhysicsFixture.Body(box);
        f.Seconds(3f);
        // A precondition: if the crate were still awake, the rest would not test waking.
        Assert.True(rb.IsSleeping, "the crate has come to rest and sleeps");
        // The platform clears the crate after 2 + 0.5 = 2.5 m, about 13 moves. The other 37 steps
        // give some 0.7 s of fall, enough to get below -1.
        for (int i = 0; i < 50; i++) { platform.Transform.Position += new Vector3(0.2f, 0, 0); f.Steps(); }
        Assert.True(box.Transform.Position.Y < -1f, $"the crate falls once the platform has gone: {box.Transform.Position}");
    }
}
