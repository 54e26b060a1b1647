/*
 * Checks which collision calls reach the objects when contacts start, end or are cut short by
 * removal. PhysicsRecorder components are added before time runs and keep each call as text naming
 * the other object, such as "CollisionEnter:Ground". Where a test compares the whole list, a
 * repeated or extra call fails it as well as a missing one. RemoveOnContact stands in front of a
 * recorder on the same object to show that a handler can end the delivery of calls.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxLandingOnTheGroundAndLiftedOffReportsEnterAndExitToBoth(bool kinematicGround)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        // A kinematic ground must report just as a static one does, because the box is dynamic in
        // both rows.
        if (kinematicGround) PhysicsFixture.Body(ground, kinematic: true);
        var box = f.Box("Crate", new Vector3(0, 2, 0));
        var rb = PhysicsFixture.Body(box);
        var groundRec = ground.AddComponent<PhysicsRecorder>();
        var boxRec = box.AddComponent<PhysicsRecorder>();

        f.Seconds(1.5f);
        Assert.Equal(new[] { "CollisionEnter:Ground" }, boxRec.Calls);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundRec.Calls);
        Assert.Same(ground.GetComponent<BoxCollider>(), boxRec.EnterOther);
        Assert.True(boxRec.EnterNormal.Y > 0.9f, $"normal {boxRec.EnterNormal} points from the ground to the box");
        Assert.True(groundRec.EnterNormal.Y < -0.9f);
        Assert.InRange(boxRec.EnterPoint.Y, -0.1f, 0.1f);
        // Relative velocity is the other's minus one's own. After a fall of 1.5 m the box moves at
        // about -5.4 m/s, so the ground appears to come up at +5.4.
        Assert.True(boxRec.EnterRelativeVelocity.Y > 3f, $"the ground comes up at the falling box: {boxRec.EnterRelativeVelocity}");

        // Gravity goes off first so that the box rises 2.5 m and stays up; falling back would add
        // a second enter to both lists.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 5, 0);
        f.Seconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, boxRec.Calls);
        Assert.Equal(new[] { "CollisionEnter:Crate", "CollisionExit:Crate" }, groundRec.Calls);
    }

    [Fact]
    public void TwoDynamicBodiesThatMeetBothHearOfIt()
    {
        using var f = new PhysicsFixture();
        var a = f.Ball("A", new Vector3(-2, 0, 0));
        var b = f.Ball("B", new Vector3(2, 0, 0));
        var ra = PhysicsFixture.Body(a, gravity: false);
        var rbB = PhysicsFixture.Body(b, gravity: false);
        // The balls close at 8 m/s over a free gap of 3 m and touch after about 0.4 s, well inside
        // the second that is run.
        ra.Velocity = new Vector3(4, 0, 0);
        rbB.Velocity = new Vector3(-4, 0, 0);
        var recA = a.AddComponent<PhysicsRecorder>();
        var recB = b.AddComponent<PhysicsRecorder>();
        f.Seconds(1f);
        Assert.Equal(1, recA.Count("CollisionEnter:B"));
        Assert.Equal(1, recB.Count("CollisionEnter:A"));
        // Two radii of 0.5 keep the centres 1 apart, less a little overlap. The signed difference
        // also fails if the balls have swapped sides.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.95f, "neither passes through the other");
    }

    [Fact]
    public void AStaticAndAKinematicColliderDoNotReportContacts()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        // The pusher's underside is at -0.1, so it overlaps the ground from the start. The silence
        // comes from neither side being dynamic, not from a lack of touching.
        var pusher = f.Box("Pusher", new Vector3(0, 0.4f, 0));
        PhysicsFixture.Body(pusher, kinematic: true);
        var rec = pusher.AddComponent<PhysicsRecorder>();
        var groundRec = ground.AddComponent<PhysicsRecorder>();
        f.Seconds(0.5f);
        Assert.Empty(rec.Calls);
        Assert.Empty(groundRec.Calls);
    }

    [Fact]
    public void NoExitIsSentWhenTheTouchingBodyIsRemoved()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("Crate", new Vector3(0, 0.6f, 0));
        PhysicsFixture.Body(box);
        var groundRec = ground.AddComponent<PhysicsRecorder>();
        f.Seconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundRec.Calls);
        // Handlers can't count on an exit for every enter: removing a touching object leaves the
        // other's list as it was.
        f.World.Destroy(box);
        f.Seconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundRec.Calls);
    }

    [Fact]
    public void ACollisionHandlerThatRemovesItsObjectStopsFurtherCallsToIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var bullet = f.Ball("Bullet", new Vector3(0, 1, 0), 0.1f);
        PhysicsFixture.Body(bullet).Velocity = new Vector3(0, -10, 0);
        // The order of these two components matters: the remover must get the call before the
        // recorder for the recorder's silence to mean anything.
        var killer = bullet.AddComponent<RemoveOnContact>();
        var rec = bullet.AddComponent<PhysicsRecorder>();
        f.Seconds(0.5f);
        Assert.Equal(1, killer.Hits);
        Assert.Empty(rec.Calls); // the object was switched off by the first handler
        Assert.False(bullet.IsAlive);
    }

    private sealed class RemoveOnContact : Behaviour, ICollisionHandler
    {
        public int Hits;
        public void OnCollisionEnter(Collision collision)
        {
            Hits++;
            // Switching the object off is what stops the recorder within the same contact; Destroy
            // then ends its life.
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}
