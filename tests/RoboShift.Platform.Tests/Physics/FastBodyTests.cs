/*
 * Checks the two ways contact detection can fail at speed: a small body jumping over a thin
 * target, and a body reported as touching when it only passes near. Both run at several speeds,
 * since the distance covered in one step decides how hard the case is.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

public class FastBodyTests
{
    /// <summary>
    /// In one 0.02 s step the bullet travels 0.8 m at 40 m/s and 4 m at 200, more than the
    /// capsule's 0.6 m width. Testing only end positions could miss it.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(200f)]
    public void AFastBulletStrikesAThinTargetInsteadOfPassingThrough(float speed)
    {
        using var f = new PhysicsFixture();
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

public class NearMissTests
{
    [Theory]
    [InlineData(0.005f, 1f)]
    [InlineData(0.02f, 5f)]
    [InlineData(0.05f, 60f)]
    public void ABodyThatPassesCloseByWithoutTouchingReportsNoContact(float gap, float speed)
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var rec = wall.AddComponent<PhysicsRecorder>();
        // Wall half width plus ball radius plus gap, so the surfaces stay exactly gap apart.
        var ball = f.Ball("Ball", new Vector3(-5, 0, 0.5f + 0.25f + gap), 0.25f);
        var rb = PhysicsFixture.Body(ball, gravity: false);
        rb.Velocity = new Vector3(speed, 0, 0);
        // The time shrinks with speed so that each row travels 12 m, from x = -5 to 7.
        f.Seconds(12f / speed);
        Assert.Empty(rec.Calls);
        Assert.True(ball.Transform.Position.X > 1f, "it went by");
    }
}
