using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

/// <summary>A solid shape or a trigger volume. A collider joins the body of the nearest <see cref="Rigidbody"/>
/// on its object or an ancestor; without one it is static (it may still be moved by hand).
/// Switching it off removes it from the simulation and every query.</summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Creation order; queries that return several colliders sort by it, so their order is stable.</summary>
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    internal readonly List<ColliderShape> shapes = new();
    // Kept while the collider is switched off, so switching it on again makes nothing new.
    internal readonly List<ColliderShape> parkedShapes = new(1); // room for the one shape a switched-off collider keeps
    internal PhysicsBody? parkedStatic;
    internal int staticIndex = -1;
    internal int triggerIndex = -1;
    // Where the collider is filed by layer while it is in the simulation (-1 when not).
    internal int listedLayer = -1, layerIndex = -1;
    internal bool dirty;
    internal int seenVersion;
    internal bool dueAtStep;
    internal Vector3 seenScale;
    internal int queryStamp;
    internal bool wasTrigger;

    /// <summary>A trigger volume reports what enters, stays and leaves, and stops nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Changed(); } }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Changed(); } }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get { Physics.Flush(); return body?.Rigidbody; }
    }

    /// <summary>Still scenery: no body, and never moved by hand since the simulation took it in (a building, a
    /// wall). A static collider once moved by hand follows its transform like a kinematic body from then on, and
    /// is not still.</summary>
    public bool IsStill
    {
        get { Physics.Flush(); return body != null && body.Rigidbody == null && !body.Driven; }
    }

    /// <summary>The world physics of this collider's world (created on first use).</summary>
    public PhysicsSystem Physics => system ??= PhysicsSystem.For(World);

    /// <summary>The axis-aligned box around the collider in world space; a zero box at the object's
    /// position while the collider is switched off.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Physics.Flush();
            if (shapes.Count == 0) { var p = Transform.Position; return (p, p); }
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            return (min, max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Physics.ClosestPoint(this, point);

    public sealed override void OnEnable() => Changed();
    public sealed override void OnDisable() => Changed();
    public sealed override void OnDestroy() => Changed();

    // A reused copy's collider is parked first, so it meets what it touched before afresh.
    internal override void ResetForReuse() { if (dirty) system?.Flush(); }
    internal override void OnRemoved() => system?.MarkDirty(this);

    /// <summary>Asks the simulation to pick up a change of size, kind or switch at its next use.</summary>
    protected void Changed() => Physics.MarkDirty(this);

    /// <summary>The shape for a world scale, in the collider's own frame (before <see cref="Center"/>).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>All the shapes of the collider (a mesh has one per triangle).</summary>
    internal virtual void CreateShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(CreateShape(scale));

    /// <summary>True when <see cref="Center"/> is already part of the shapes.</summary>
    internal virtual bool BakesCenter => false;

    /// <summary>False for colliders that always stand on their own (meshes have no volume to weigh).</summary>
    internal virtual bool JoinsBodies => true;

    /// <summary>Resizes a shape made by <see cref="CreateShape"/>; false when it must be made anew.</summary>
    internal abstract bool ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Turn of the shape inside the collider's frame (capsules lie along a chosen axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal static Vector3 Abs(Vector3 v) => Vector3.Max(Vector3.Abs(v), new Vector3(1e-4f));
}

/// <summary>The shape the simulation sees: the collider's own shape moved into its body's frame,
/// carrying the collider back to queries and callbacks.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }
}
