/*
 * Checks when trigger volumes send enter, stay and exit, to whom, and for which pairings of
 * static, kinematic and dynamic objects. Most tests take a volume and a ball from PassThrough,
 * then either drive the ball through with Travel or place it at the origin, and read the two
 * recorders. At least one of the two objects must have a body for an overlap to be reported. Other
 * tests cover a volume on a child object, a crowded volume, ignored layers and a hook written
 * without its interface.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Static here means a collider with no Rigidbody at all; the other two differ in IsKinematic.
    /// </summary>
    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>A 2 m trigger volume at the origin and a ball that travels through it along X.</summary>
    private static (PhysicsFixture F, PhysicsRecorder Volume, PhysicsRecorder Mover, GameObject MoverObject) PassThrough(Kind volumeKind, Kind moverKind)
    {
        var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        if (volumeKind != Kind.Static) PhysicsFixture.Body(volume, kinematic: volumeKind == Kind.Kinematic, gravity: false);
        // The ball's front starts at x = -2.75 and the volume begins at x = -1, so nothing
        // overlaps until something is moved.
        var mover = f.Ball("Mover", new Vector3(-3, 0, 0), 0.25f);
        if (moverKind != Kind.Static) PhysicsFixture.Body(mover, kinematic: moverKind == Kind.Kinematic, gravity: false);
        var v = volume.AddComponent<PhysicsRecorder>();
        var m = mover.AddComponent<PhysicsRecorder>();
        return (f, v, m, mover);
    }

    private static void Travel(PhysicsFixture f, GameObject mover, Kind moverKind, int steps)
    {
        // Null for a static mover; only the dynamic branch below uses it.
        var rb = mover.GetComponent<Rigidbody>();
        for (int i = 0; i < steps; i++)
        {
            // Dynamic bodies travel by velocity; the others are carried along by their transform.
            if (moverKind == Kind.Dynamic) rb!.Velocity = new Vector3(5, 0, 0);
            else mover.Transform.Position += new Vector3(0.1f, 0, 0);
            // Both ways cover 0.1 m per step (5 m/s for 0.02 s), so 60 steps take the ball from x
            // = -3 to about 3 and out on the far side.
            f.Steps();
        }
    }

    [Theory]
    [InlineData(Kind.Static, Kind.Dynamic)]
    [InlineData(Kind.Static, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Dynamic)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Static)]
    [InlineData(Kind.Dynamic, Kind.Static)]
    public void EnterStayAndExitReachBothObjectsWhateverTheBodyKinds(Kind volumeKind, Kind moverKind)
    {
        var (f, volume, mover, moverObject) = PassThrough(volumeKind, moverKind);
        if (volumeKind == Kind.Dynamic)
        {
            // Here the volume moves and the ball waits.
            moverObject.Transform.Position = Vector3.Zero;
            volume.Transform.Position = new Vector3(-3, 0, 0);
            var rb = volume.GetComponent<Rigidbody>()!;
            // The same 6 m run with the roles swapped: the volume passes over the ball at the
            // origin. The velocity is set again before each step to hold the speed.
            for (int i = 0; i < 60; i++) { rb.Velocity = new Vector3(5, 0, 0); f.Steps(); }
        }
        else Travel(f, moverObject, moverKind, 60);

        foreach (var (rec, other) in new[] { (volume, "Mover"), (mover, "Volume") })
        {
            Assert.Equal(1, rec.Count("TriggerEnter:" + other));
            Assert.Equal(1, rec.Count("TriggerExit:" + other));
            // They overlap while the centres are within 1.25 m, about 25 steps at 0.1 m each, so
            // five is a cautious lower bound.
            Assert.True(rec.Count("TriggerStay:" + other) >= 5, string.Join(",", rec.Calls));
            int enter = rec.Calls.IndexOf("TriggerEnter:" + other), stay = rec.Calls.IndexOf("TriggerStay:" + other), exit = rec.Calls.IndexOf("TriggerExit:" + other);
            Assert.True(enter < stay && stay < exit);
        }
    }

    [Fact]
    public void TwoStaticCollidersReportNothingEvenWhenOneIsMovedThroughTheOther()
    {
        var (f, volume, mover, moverObject) = PassThrough(Kind.Static, Kind.Static);
        // The same path as in the test above, where a body on either side is enough for an enter,
        // so the silence comes from neither having one.
        Travel(f, moverObject, Kind.Static, 60);
        Assert.Empty(volume.Calls);
        Assert.Empty(mover.Calls);
    }

    [Fact]
    public void StayIsReportedOnEveryPhysicsStepWhileInside()
    {
        var (f, volume, _, moverObject) = PassThrough(Kind.Static, Kind.Kinematic);
        moverObject.Transform.Position = Vector3.Zero;
        f.Steps(11);
        // The first step reports the enter and no stay; the ten after it report one stay each.
        Assert.Equal(new[] { "TriggerEnter:Mover" }.Concat(Enumerable.Repeat("TriggerStay:Mover", 10)), volume.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoExitIsSentWhenTheOtherObjectIsRemovedOrDeactivated(bool remove)
    {
        var (f, volume, _, moverObject) = PassThrough(Kind.Static, Kind.Dynamic);
        moverObject.Transform.Position = Vector3.Zero;
        f.Steps(3);
        if (remove) f.World.Destroy(moverObject); else moverObject.SetActive(false);
        f.Steps(1);
        // Counted after one step, so that the removal has taken effect before the log is required
        // to stop growing.
        int calls = volume.Calls.Count;
        f.Steps(5);
        Assert.Equal(calls, volume.Calls.Count);
        Assert.Equal(1, volume.Count("TriggerEnter:Mover"));
        Assert.Equal(0, volume.Count("TriggerExit:Mover"));
    }

    [Fact]
    public void AnObjectSwitchedBackOnInsideTheVolumeEntersAgain()
    {
        var (f, volume, _, moverObject) = PassThrough(Kind.Static, Kind.Dynamic);
        moverObject.Transform.Position = Vector3.Zero;
        f.Steps(2);
        moverObject.SetActive(false);
        f.Steps(2);
        moverObject.SetActive(true);
        f.Steps(2);
        Assert.Equal(2, volume.Count("TriggerEnter:Mover"));
        // Switching off drops the overlap silently, so enters and exits need not balance. Code
        // that counts occupants by pairing them would drift.
        Assert.Equal(0, volume.Count("TriggerExit:Mover"));
    }

    [Fact]
    public void AVolumeOnAChildOfABodyReportsToTheChildAndToTheBodysObject()
    {
        using var f = new PhysicsFixture();
        var robot = f.Ball("Robot", new Vector3(-3, 0, 0));
        var rb = PhysicsFixture.Body(robot, gravity: false);
        // The volume's front is at x = -1.75 and the robot's at -2.5, while the target begins at
        // -0.5. The volume therefore arrives after 1.25 m and the robot only after 2 m.
        var kick = f.Box("Kick", new Vector3(-2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), robot.Transform);
        kick.GetComponent<BoxCollider>()!.IsTrigger = true;
        var kickRec = kick.AddComponent<PhysicsRecorder>();
        var robotRec = robot.AddComponent<PhysicsRecorder>();
        var target = f.Box("Target", new Vector3(0, 0, 0));
        var targetRec = target.AddComponent<PhysicsRecorder>();
        f.Steps();
        // The kick volume has no Rigidbody itself, so it belongs to the nearest one above it, the
        // robot's.
        Assert.Same(rb, kick.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // The volume rides on the moving body: it reaches the target before the robot's own ball does.
        for (int i = 0; i < 20 && kickRec.Calls.Count == 0; i++) { rb.Velocity = new Vector3(5, 0, 0); f.Steps(); }
        Assert.Contains("TriggerEnter:Target", kickRec.Calls);
        Assert.Contains("TriggerEnter:Target", robotRec.Calls);
        // The target is told the name of the collider's own object, Kick, and not that of the body
        // carrying it.
        Assert.Contains("TriggerEnter:Kick", targetRec.Calls);
        Assert.True(robot.Transform.Position.X < -1.4f, "the robot itself has not reached the target yet");
    }

    [Fact]
    public void AStandingVolumeSeesEveryBodyItOverlapsAmongManyAndNoStandingCollider()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rec = volume.AddComponent<PhysicsRecorder>();
        // A long bar whose box starts far to the left of the volume, passing through it; a row of balls, two
        // of them in the volume; a wall standing in it; a ball right above it and one just past its far side.
        PhysicsFixture.Body(f.Box("Bar", new Vector3(-14, 0, 0.5f), new Vector3(30, 0.2f, 0.2f)), kinematic: true);
        // Ball4 ends at x = -1.2 and Ball7 begins at 1.1, both outside the volume's -1 to 1. Ball5
        // at -0.5 and Ball6 at 0.4 are inside.
        for (int i = 0; i < 12; i++)
            PhysicsFixture.Body(f.Ball("Ball" + i, new Vector3(-5f + i * 0.9f, 0, -0.5f), 0.2f), kinematic: true);
        // Overlaps the volume but has no body, and neither does the volume, so it must be missing
        // from the result.
        f.Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 4, 4));
        // Above and Past both begin 1.3 m from the centre along their axis, 0.3 m clear of the
        // volume.
        PhysicsFixture.Body(f.Ball("Above", new Vector3(0, 1.5f, 0), 0.2f), kinematic: true);
        PhysicsFixture.Body(f.Ball("Past", new Vector3(1.5f, 0, 0), 0.2f), kinematic: true);
        f.Steps();

        // Cuts off the 13 characters of "TriggerEnter:" and sorts the names, so the order of the
        // reports does not matter.
        var entered = rec.Calls.Where(c => c.StartsWith("TriggerEnter:", StringComparison.Ordinal)).Select(c => c[13..]).Order().ToArray();
        Assert.Equal(new[] { "Ball5", "Ball6", "Bar" }, entered);
    }

    [Fact]
    public void IgnoredLayersDoNotReportOverlaps()
    {
        var (f, volume, _, moverObject) = PassThrough(Kind.Static, Kind.Dynamic);
        volume.GameObject.Layer = 3;
        moverObject.Layer = 5;
        f.Physics.IgnoreLayerCollision(3, 5);
        moverObject.Transform.Position = Vector3.Zero;
        f.Steps(3);
        Assert.Empty(volume.Calls);
        // The ball has been inside all along, so lifting the rule must give a new enter on the
        // next step, not a stay.
        f.Physics.IgnoreLayerCollision(3, 5, false);
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:Mover" }, volume.Calls);
    }

    [Fact]
    public void ABehaviourThatNamesAHookWithoutTheInterfaceIsToldSo()
    {
        var logs = new List<string>();
        var errors = new List<WorldError>();
        // Errors are collected here instead of using WorldErrors.Fail, because the test expects
        // one and inspects it.
        using var world = new World(new WorldOptions { OnError = errors.Add, Log = logs.Add });
        var volume = new GameObject(world, "Volume");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        volume.AddComponent<ForgetfulScript>();
        var ball = new GameObject(world, "Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().UseGravity = false;
        world.Step(0.02f);
        Assert.Contains(logs, l => l.Contains("ForgetfulScript.OnTriggerEnter") && l.Contains(nameof(ITriggerHandler)));
        Assert.Contains(errors, e => e.Kind == WorldErrorKind.Content && e.Source == "ForgetfulScript.OnTriggerEnter");
    }

    /// <summary>
    /// Has a method with the hook's name and parameter but does not implement ITriggerHandler. The
    /// expected log and error texts contain this class name, so renaming it breaks the test.
    /// </summary>
    private sealed class ForgetfulScript : Behaviour
    {
        public int Entered;
        public void OnTriggerEnter(Collider other) => Entered++;
    }
}
