using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their amount.
/// Every mode takes effect at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics step: the velocity changes by F·dt/m.</summary>
    Force,
    /// <summary>An acceleration acting for one physics step: the velocity changes by a·dt, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push: the velocity changes by I/m.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Layer masks for queries: bit n stands for layer n (an object's <see cref="GameObject.Layer"/>).</summary>
public static class LayerMask
{
    /// <summary>Every layer (the default of every query).</summary>
    public const int All = -1;

    public static int Of(int layer) => 1 << layer;
    public static int Of(int layerA, int layerB) => (1 << layerA) | (1 << layerB);
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>One hit of a ray or a sphere cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>Where the ray meets the surface, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at <see cref="Point"/>, facing the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>A contact between two colliders as seen by one of them. The engine reuses the instance:
/// read what you need during the call, do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The object of the other collider.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A point of the contact in world space (on contact exit: where the two last met).</summary>
    public Vector3 ContactPoint { get; internal set; }
    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>The velocity of the other body relative to this one just before the physics step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>Implemented by behaviours that want to hear about trigger volumes. Implement only the
/// operations you need; each one is called on every behaviour (enabled or not) of the objects involved,
/// with the other collider.</summary>
public interface ITriggerHandler
{
    /// <summary>The first physics step in which the two volumes overlap.</summary>
    void OnTriggerEnter(Collider other) { }
    /// <summary>Every later physics step while they still overlap.</summary>
    void OnTriggerStay(Collider other) { }
    /// <summary>The first step in which they no longer overlap. Not sent when either side was removed,
    /// deactivated or had its collider switched off.</summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>Implemented by behaviours that want to hear about solid contacts (at least one of the two
/// colliders belongs to a dynamic body).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Not sent when either side was removed, deactivated or had its collider switched off.</summary>
    void OnCollisionExit(Collision collision) { }
}
