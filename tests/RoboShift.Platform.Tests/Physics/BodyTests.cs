/*
 * Checks how a rigid body answers pushes, torque, drag, frozen axes, kinematic pushing and
 * transforms set by hand, with a stack of six boxes in StackTests. Expected numbers are worked out
 * from the 0.02 s step and from unit shapes. A push takes effect at the next step, so the tests
 * push, step and only then read the velocity. Several run one step before pushing so that the body
 * is already part of the simulation. The interpolation test drives frames through a HeadlessHost
 * instead, because smoothing shows only when frames and steps differ in length.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Only Force and Impulse divide by the mass: 10000 · 0.02 / 4 = 50 and 80 / 2 = 40.
    /// Acceleration gives 100 · 0.02 = 2 in spite of a mass of 5, and VelocityChange passes 3
    /// straight through with a mass of 7.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2000f, 1f, 40f)]          // F·dt/m with dt = 0.02
    [InlineData(ForceMode.Force, 10000f, 4f, 50f)]
    [InlineData(ForceMode.Impulse, 80f, 1f, 80f)]          // I/m
    [InlineData(ForceMode.Impulse, 80f, 2f, 40f)]
    [InlineData(ForceMode.Acceleration, 100f, 5f, 2f)]     // a·dt, whatever the mass
    [InlineData(ForceMode.VelocityChange, 3f, 7f, 3f)]
    public void APushChangesTheVelocityByItsModesAmountAtTheNextStep(ForceMode mode, float amount, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Body(f.Ball("Shot", Vector3.Zero), gravity: false);
        rb.Mass = mass;
        f.Steps();
        rb.AddForce(new Vector3(0, 0, amount), mode);
        f.Steps();
        Assert.Equal(expected, rb.Velocity.Z, 3);
        f.Steps();
        Assert.Equal(expected, rb.Velocity.Z, 3); // a force lasts one step only
    }

    [Fact]
    public void AFallingBoxComesToRestOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Crate", new Vector3(0.3f, 4, -0.2f));
        // A turn about the vertical keeps the bottom face level, so the crate still lands flat and
        // its centre rests at half its height, 0.5.
        box.Transform.Rotation = Quat.Euler(0, 30, 0);
        var rb = PhysicsFixture.Body(box);
        // The fall to the ground takes over 0.8 s, so this reading is taken in mid-air.
        f.Seconds(0.3f);
        Assert.True(box.Transform.Position.Y < 4f, "the transform follows the body");
        f.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.InRange(box.Transform.Position.X, 0.2f, 0.4f);
    }

    [Fact]
    public void MovingADynamicBodysTransformByHandPlacesTheBody()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero);
        PhysicsFixture.Body(ball, gravity: false);
        f.Steps();
        // The body already has a simulated pose at the origin. The next step must take the new
        // position from the transform, not write the old pose back over it.
        ball.Transform.Position = new Vector3(10, 0, 0);
        f.Steps();
        Assert.Equal(10f, ball.Transform.Position.X, 3);
        // The ray shows that the collider moved too, not just the transform.
        Assert.True(f.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ball", hit.GameObject.Name);
    }

    [Fact]
    public void FrozenAxesHoldAgainstGravityAndTorque()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Crate", new Vector3(0, 5, 0));
        var rb = PhysicsFixture.Body(box);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        f.Steps();
        rb.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        // X is left free: 10 m/s for 0.5 s is about 5 m. This shows that the constraints hold only
        // the chosen axes and that the body still moves.
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        f.Seconds(0.5f);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 4f);
        Assert.True(Quat.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void TorqueTurnsAFreeBody()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Body(f.Box("Crate", Vector3.Zero), gravity: false);
        // With no angular drag the reading is the impulse over the inertia alone: 1 / (1/6) = 6
        // rad/s.
        rb.AngularDrag = 0f;
        f.Steps();
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        f.Steps();
        // A unit cube of 1 kg has an inertia of 1/6 about each axis.
        Assert.Equal(6f, rb.AngularVelocity.Y, 1);
    }

    [Fact]
    public void APushOffCentreAlsoTurnsTheBody()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Body(f.Box("Crate", Vector3.Zero), gravity: false);
        rb.AngularDrag = 0f;
        f.Steps();
        // The second vector is a world position. As the cube is centred on the origin, it is also
        // the lever arm.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        f.Steps();
        Assert.Equal(1f, rb.Velocity.Z, 3);
        // r × I = (1,0,0) × (0,0,1) = (0,-1,0); inertia 1/6 turns it into -6 rad/s about Y.
        Assert.Equal(-6f, rb.AngularVelocity.Y, 1);
        // A point's velocity is v + ω × r. Here (0,-6,0) × (1,0,0) = (0,0,6), which with the
        // body's own 1 m/s makes 7.
        var edge = rb.GetPointVelocity(rb.Position + new Vector3(1, 0, 0));
        Assert.Equal(7f, edge.Z, 1);
    }

    [Fact]
    public void AKinematicBodyMovedByMovePositionPushesADynamicOne()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Box("Pusher", new Vector3(-2, 0, 0));
        var kin = PhysicsFixture.Body(pusher, kinematic: true);
        var crate = f.Box("Crate", new Vector3(0, 0, 0));
        PhysicsFixture.Body(crate, gravity: false);
        for (int i = 0; i < 50; i++)
        {
            // The next target is built from the transform, so a step that fell short of its target
            // would shorten the whole path. Fifty moves of 0.05 take the pusher from -2 to 0.5.
            kin.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            f.Steps();
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at 1, which puts the crate's centre at 1.5 or beyond; 1.3
        // leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 1.3f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void AnInterpolatedBodyMovesEveryDrawnFrameAndTrailsBySteadyAmounts()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = PhysicsFixture.Body(ball, gravity: false);
        rb.Interpolate = true;
        rb.Drag = 0f;
        rb.Velocity = new Vector3(6, 0, 0);
        var host = new HeadlessHost(f.World, 1f / 60f);
        // These frames run before the first reading, so the loop compares frames from steady
        // motion only.
        host.RunFrames(2);
        float last = ball.Transform.Position.X;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Frame();
            float x = ball.Transform.Position.X;
            // 60 frames a second over 50 steps a second: without smoothing one frame in six would stand still.
            Assert.InRange(x - last, 0.09f, 0.11f);
            // The drawn position may lag the simulated one by at most a step, 6 · 0.02 = 0.12 m,
            // and must not run ahead of it. Each frame should advance 6 / 60 = 0.1 m.
            Assert.InRange(rb.Position.X - x, -1e-3f, 6f * 0.02f + 1e-3f);
            last = x;
        }
    }

    [Fact]
    public void DragSlowsABodyDown()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Body(f.Ball("Ball", Vector3.Zero), gravity: false);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1f);
        // The exact decay gives 1.35, while taking off 2 · 0.02 at each of 50 steps gives about
        // 1.30; the range accepts either way of damping.
        Assert.InRange(rb.Velocity.X, 1f, 2f); // about 10·e^-2
    }

    [Fact]
    public void AColliderUnderABodyMovesWithIt()
    {
        using var f = new PhysicsFixture();
        var car = new GameObject(f.World, "Car");
        var rb = PhysicsFixture.Body(car, gravity: false);
        // The car has no collider of its own, so the ray at z = 2 can only meet this child. The
        // hit must name the child as GameObject and the parent's body as Rigidbody.
        var body = f.Box("Body", new Vector3(0, 0, 2), null, car.Transform);
        f.Steps();
        rb.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1f);
        Assert.True(f.Physics.Raycast(new Vector3(10, 5, 2), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.GameObject);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(10f, body.Transform.Position.X, 1);
    }
}

public class StackTests
{
    [Fact]
    public void WithStableStacksAStackOfBoxesDroppedOnTheGroundSettlesStanding()
    {
        using var f = new PhysicsFixture();
        f.Physics.StableStacks = true;
        f.Ground();
        var boxes = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Boxes start 5 cm apart with the lowest half a metre up, each 2 cm further along X.
            // The top one is 10 cm off the bottom one, well within the half width of 0.5, so the
            // stack can stand.
            var box = f.Box("Crate" + i, new Vector3(0.02f * i, 1f + i * 1.05f, 0));
            PhysicsFixture.Body(box);
            boxes.Add(box);
        }
        f.Seconds(5f);
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            // Box i rests on i unit boxes, so its centre belongs at 0.5 + i; box 3, for example,
            // must lie between 3.4 and 3.6.
            Assert.InRange(p.Y, 0.5f + i - 0.1f, 0.5f + i + 0.1f);
            Assert.True(MathF.Abs(p.X) < 0.3f && MathF.Abs(p.Z) < 0.3f, $"box {i} drifted to {p}");
        }
    }
}
