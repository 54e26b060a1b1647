/*
 * Gives the physics tests a small world, short builders for boxes, balls and bodies, and a
 * behaviour that logs physics callbacks. A test builds its objects, adds a PhysicsRecorder where
 * it wants to listen, advances time with Steps or Seconds, and then reads the log or queries
 * Physics. The fixture owns its World, and disposing the fixture disposes that world.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Tests.Physics;

/// <summary>A world stepped one physics step per frame, with helpers to build bodies quickly.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public void Dispose() => World.Dispose();

    public readonly World World = new(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1, Log = _ => { } });
    public PhysicsSystem Physics => World.Physics();

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void Steps(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Step(World.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Rounds instead of truncating, so a quotient that lands just under a whole number does not
    /// lose a step. With a step of 0.02 s, half a second gives 25 steps.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / World.Time.FixedDeltaTime));

    /// <summary>
    /// The position is set after the parent is attached and is a world position, also for a child.
    /// Without a size the box is a one metre cube.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(World, name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return go;
    }

    public GameObject Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(World, name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// The slab is 1 m thick, so its centre lies half a metre below the wanted surface: top = 0
    /// spans y from -1 to 0.
    /// </summary>
    public GameObject Ground(float top = 0f) => Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    public static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }
}

/// <summary>Writes down every trigger and contact call it receives, as "Kind:OtherName".</summary>
internal sealed class PhysicsRecorder : Behaviour, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// These hold the latest CollisionEnter only; a further enter overwrites them, and exits and
    /// triggers leave them alone.
    /// </summary>
    public Vector3 EnterNormal, EnterPoint, EnterRelativeVelocity;
    public Collider? EnterOther;

    public void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.Name);
    public void OnTriggerStay(Collider other) => Calls.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.Name);

    public void OnCollisionEnter(Collision c)
    {
        Calls.Add("CollisionEnter:" + c.GameObject.Name);
        EnterOther = c.Collider;
        EnterNormal = c.Normal;
        EnterPoint = c.ContactPoint;
        EnterRelativeVelocity = c.RelativeVelocity;
    }

    public void OnCollisionExit(Collision c) => Calls.Add("CollisionExit:" + c.GameObject.Name);

    /// <summary>
    /// Compares the whole text, so counting "TriggerEnter:Ball1" does not pick up Ball10.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
