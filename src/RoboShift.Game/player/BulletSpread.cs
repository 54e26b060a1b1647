using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.player;

/// <summary>A soldier's shot that does not fly dead straight: once its body is moving, its course is turned by
/// up to <see cref="degrees"/> in a random direction, and a shotgun shell splits into <see cref="pellets"/>
/// pellets, each on its own course within the cone.</summary>
public sealed class BulletSpread : Behaviour
{
    public float degrees = 1f;
    public int pellets = 1;
    public Prefab? pellet;
    private bool done;

    public override void Awake() => done = false; // a pooled shot's new flight

    public override void FixedUpdate()
    {
        if (done) return;
        var body = GetComponent<Rigidbody>();
        if (body == null) { done = true; return; }
        var v = body.Velocity;
        if (v.LengthSquared() < 1f) return; // the push arrives with the next physics step
        done = true;
        body.Velocity = Deflect(v);
        for (int i = 1; i < pellets && pellet != null; i++)
        {
            var copy = Instantiate(pellet, Transform.Position, Transform.Rotation);
            var b = copy.GetComponent<Rigidbody>();
            if (b != null) b.Velocity = Deflect(v);
        }
    }

    private Vector3 Deflect(Vector3 v)
    {
        float speed = v.Length();
        var dir = v / speed;
        var side = Vec.Normalized(Vector3.Cross(dir, Vec.Up));
        if (side == Vector3.Zero) side = Vec.Right;
        var up = Vector3.Cross(side, dir);
        float a = Random.Range(0f, MathF.Tau);
        float off = MathF.Tan(Random.Range(0f, degrees) * Mathx.Deg2Rad);
        return Vec.Normalized(dir + (side * MathF.Cos(a) + up * MathF.Sin(a) * 0.5f) * off) * speed;
    }
}
