using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class FastBodyTests
{
    [Theory]
    [InlineData(40f)]
    [InlineData(200f)]
    public void AFastBulletStrikesAThinTargetInsteadOfPassingThrough(float speed)
    {
        var f = new PhysicsFixture();
        var target = new GameObject(f.World, "Soldier");
        target.Transform.Position = new Vector3(0, 0, 10);
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        var rec = target.AddComponent<PhysicsRecorder>();
        var bullet = f.Ball("Bullet", Vector3.Zero, 0.05f);
        var rb = PhysicsFixture.Body(bullet, gravity: false);
        rb.Velocity = new Vector3(0, 0, speed);
        f.Seconds(0.5f);
        Assert.Contains("CollisionEnter:Bullet", rec.Calls);
    }
}
