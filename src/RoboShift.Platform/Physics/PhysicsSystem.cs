using System.Numerics;
using World = RoboShift.Platform.Core.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

/// <summary>The simulation of one world: bodies, colliders, contacts, trigger volumes and queries. It steps on
/// every fixed step, after the FixedUpdates: kinematic and hand-moved bodies are taken from their transforms,
/// the world is simulated, dynamic bodies write their transforms back, then trigger and contact callbacks
/// are delivered. Reach it with <c>world.Physics()</c> or a collider's <see cref="Collider.Physics"/>.</summary>
public sealed class PhysicsSystem : IWorldSystem
{
    /// <summary>A hand-moved body that jumps farther than this in one step is placed, not swept.</summary>
    private const float TeleportDistance = 5f;

    private readonly World owner;
    private readonly Jitter2.World world = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, ColliderShape> byShapeId = new();
    private readonly List<RigidBodyShape> scratchShapes = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly uint[] layerCollides = new uint[32];
    private readonly HashSet<long> ignoredPairs = new();

    // Trigger overlaps of this step and the last; each set has a list beside it that keeps the order.
    private HashSet<long> triggerNow = new(), triggerBefore = new();
    private List<(Collider A, Collider B)> triggerNowList = new(), triggerBeforeList = new();
    // Solid contacts as the simulation reports them.
    private readonly HashSet<long> contacts = new();
    private readonly List<(Collider A, Collider B)> contactList = new();
    private readonly List<(ColliderShape A, ColliderShape B)> contactBegins = new();
    private readonly List<(ColliderShape A, ColliderShape B)> contactEnds = new();
    private bool inStep;
    /// <summary>Ticks spent in each part of the steps so far (prepare, simulate, write back, triggers,
    /// callbacks), for the benchmark.</summary>
    internal readonly long[] Timings = new long[5];

    private readonly List<PendingEvent> events = new();
    private readonly Collision collisionA = new(), collisionB = new();
    private readonly HashSet<Type> checkedTypes = new();

    // Queries: reused buffers and filters, so a query allocates nothing.
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> overlapBuffer = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostClosest;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private int queryMask;
    private bool queryIgnoresTriggers;
    private List<RaycastHit>? queryHits;
    private JVector queryOrigin, queryDirection;
    private int queryStamp;
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Collider> ById = (a, b) => a.Id.CompareTo(b.Id);

    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public Vector3 Point, Normal, VelocityA, VelocityB;
    }

    private PhysicsSystem(World world)
    {
        owner = world;
        Array.Fill(layerCollides, uint.MaxValue);
        this.world.BroadPhaseFilter = new PairFilter(this);
        this.world.EnableAuxiliaryContactPoints = false; // see StableStacks
        rayPre = RayPre;
        rayPostClosest = r => r.Lambda > 0f;
        rayPostAll = RayPostAll;
        sweepPre = p => RayPre(p);
        sweepPost = r => r.Lambda > 0f;
    }

    /// <summary>The simulation keeps its bodies in unmanaged memory: free it with the last reference to the
    /// world (tests and tools make many worlds).</summary>
    ~PhysicsSystem()
    {
        // Nobody is left to tell of a failure here; the process must not fall over for it.
        try { if (!world.IsDisposed) world.Dispose(); }
        catch (Exception) { }
    }

    /// <summary>The world's simulation, created and registered on first use.</summary>
    public static PhysicsSystem For(World world)
    {
        var s = world.GetSystem<PhysicsSystem>();
        if (s != null) return s;
        s = new PhysicsSystem(world);
        world.AddSystem(s);
        return s;
    }

    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Gives every touching pair extra contact points, so tall stacks of boxes stay standing. Off by
    /// default: with many resting bodies it makes a step cost about one and a half to two times as much,
    /// and bodies lying on the ground or driving over it do not need it.</summary>
    public bool StableStacks { get => world.EnableAuxiliaryContactPoints; set => world.EnableAuxiliaryContactPoints = value; }

    /// <summary>Bodies that rest for a while go to sleep and cost nothing until something wakes them.</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => statics.Count;
    public int TriggerCount => triggers.Count;

    // ---- layers ----

    /// <summary>Stops (or restarts) solid contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore) { layerCollides[layerA] &= ~(1u << layerB); layerCollides[layerB] &= ~(1u << layerA); }
        else { layerCollides[layerA] |= 1u << layerB; layerCollides[layerB] |= 1u << layerA; }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Stops (or restarts) contacts and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    private bool LayersMeet(Collider a, Collider b) => (layerCollides[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) != 0;

    private bool MayTouch(Collider a, Collider b) =>
        LayersMeet(a, b) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b)));

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem system;
        public PairFilter(PhysicsSystem system) { this.system = system; }

        // Trigger volumes never push: the system finds their overlaps itself after each step.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            return !a.Owner.IsTrigger && !b.Owner.IsTrigger && system.MayTouch(a.Owner, b.Owner);
        }
    }

    // ---- registration: changes are gathered and applied at the next step or query ----

    internal void MarkDirty(Collider c)
    {
        c.system = this;
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        rb.system = this;
        if (rb.dirty) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>Applies every pending switch, new collider and size change.</summary>
    internal void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirty = false;
            try { SyncRigidbody(rb); }
            catch (Exception ex) { Report(rb, ex); }
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            try { SyncCollider(c); }
            catch (Exception ex) { Report(c, ex); }
        }
        dirtyColliders.Clear();
    }

    /// <summary>A part the simulation cannot take (a shape it rejects) is left out, and said so once.</summary>
    private void Report(Component c, Exception ex) =>
        owner.LogOnce("physics:" + c.GetType().Name + ":" + c.Name, $"physics: {c.GetType().Name} on '{c.Name}' left out of the simulation: {ex.Message}");

    private void SyncRigidbody(Rigidbody rb)
    {
        bool want = rb.IsActiveAndEnabled;
        if (want && rb.body == null)
        {
            var j = world.CreateRigidBody();
            var pb = new PhysicsBody(j, rb);
            var t = rb.Transform;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            pb.SeenVersion = t.Version;
            pb.PreviousPosition = pb.CurrentPosition = t.Position;
            pb.PreviousRotation = pb.CurrentRotation = t.Rotation;
            rb.body = pb;
            ApplyMotionSettings(pb);
            j.SetMassInertia(rb.Mass);
            if (!rb.IsKinematic)
            {
                pb.Velocity = rb.StoredVelocity;
                pb.AngularVelocity = rb.StoredAngularVelocity;
            }
            j.BeginCollide += OnBeginCollide;
            j.EndCollide += OnEndCollide;
            pb.Index = bodies.Count;
            bodies.Add(pb);
            // Colliders below it that were static (or part of an outer body) join it.
            scratchColliders.Clear();
            rb.GameObject.GetComponentsInChildren(scratchColliders);
            foreach (var c in scratchColliders) MarkDirty(c);
        }
        else if (!want && rb.body != null)
        {
            var pb = rb.body;
            scratchColliders.Clear();
            scratchColliders.AddRange(pb.Colliders);
            foreach (var c in scratchColliders) { Detach(c); MarkDirty(c); }
            rb.Velocity = pb.Velocity;
            rb.AngularVelocity = pb.AngularVelocity;
            rb.body = null;
            world.Remove(pb.J);
            int last = bodies.Count - 1;
            bodies[pb.Index] = bodies[last];
            bodies[pb.Index].Index = pb.Index;
            bodies.RemoveAt(last);
            pb.Index = -1;
        }
    }

    internal void OnMotionSettingsChanged(Rigidbody rb)
    {
        rb.system = this;
        if (rb.body != null) ApplyMotionSettings(rb.body);
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        rb.system = this;
        if (rb.body != null) rb.body.J.SetMassInertia(rb.Mass);
    }

    private void ApplyMotionSettings(PhysicsBody pb)
    {
        var rb = pb.Rigidbody!;
        var j = pb.J;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            j.MotionType = type;
            if (type == MotionType.Kinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
        }
        pb.Driven = rb.IsKinematic;
        if (rb.IsKinematic) j.EnableCcd = false;
        j.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        float dt = owner.Time.FixedDeltaTime;
        j.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
        j.AllowedMotion = AllowedMotion(rb.Constraints);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void SyncCollider(Collider c)
    {
        if (!c.IsActiveAndEnabled) { Detach(c); return; }
        var ownerBody = FindOwnerBody(c);
        if (c.body != null && c.body.Rigidbody == ownerBody?.Rigidbody && c.IsTrigger == c.wasTrigger)
        {
            Reshape(c);
            return;
        }
        Detach(c);
        Attach(c, ownerBody);
    }

    /// <summary>The body of the nearest switched-on rigidbody on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindOwnerBody(Collider c)
    {
        if (!c.JoinsBodies) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Rigidbody rb && rb.body != null && rb.IsActiveAndEnabled) return rb.body;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? ownerBody)
    {
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        scratchShapes.Clear();
        c.CreateShapes(scale, scratchShapes);
        if (scratchShapes.Count == 0) return; // nothing to collide with (a mesh collider without a mesh)
        LocalPose(c, ownerBody, scale, out var translation, out var rotation);
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        c.wasTrigger = c.IsTrigger;
        c.seenScale = scale;
        c.seenVersion = t.Version;
        PhysicsBody pb;
        if (ownerBody != null) pb = ownerBody;
        else
        {
            var j = world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            pb = new PhysicsBody(j, null);
            c.staticIndex = statics.Count;
            statics.Add(c);
        }
        foreach (var inner in scratchShapes)
        {
            var shape = new ColliderShape(c, inner, translation, matrix);
            pb.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            byShapeId[shape.ShapeId] = shape;
        }
        scratchShapes.Clear();
        pb.Colliders.Add(c);
        c.body = pb;
        if (pb.Rigidbody != null) { pb.J.SetMassInertia(pb.Rigidbody.Mass); MeasureThickness(pb); }
        if (c.IsTrigger) { c.triggerIndex = triggers.Count; triggers.Add(c); }
    }

    private void Detach(Collider c)
    {
        var pb = c.body;
        if (pb == null) return;
        Forget(c);
        if (pb.Rigidbody == null)
        {
            world.Remove(pb.J);
            int last = statics.Count - 1;
            statics[c.staticIndex] = statics[last];
            statics[c.staticIndex].staticIndex = c.staticIndex;
            statics.RemoveAt(last);
            c.staticIndex = -1;
        }
        else
        {
            foreach (var shape in c.shapes) pb.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            pb.Colliders.Remove(c);
            pb.J.SetMassInertia(pb.Rigidbody.Mass);
            MeasureThickness(pb);
        }
        if (c.triggerIndex >= 0)
        {
            int last = triggers.Count - 1;
            triggers[c.triggerIndex] = triggers[last];
            triggers[c.triggerIndex].triggerIndex = c.triggerIndex;
            triggers.RemoveAt(last);
            c.triggerIndex = -1;
        }
        foreach (var shape in c.shapes) byShapeId.Remove(shape.ShapeId);
        c.shapes.Clear();
        c.body = null;
    }

    /// <summary>Half the thinnest solid part of a body: a body that moves farther than that in a step is swept.</summary>
    private static void MeasureThickness(PhysicsBody pb)
    {
        float thinnest = float.MaxValue;
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                float half = s.OriginalShape switch
                {
                    BoxShape box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) * 0.5f,
                    SphereShape ball => ball.Radius,
                    CapsuleShape capsule => capsule.Radius,
                    _ => 0.05f,
                };
                thinnest = MathF.Min(thinnest, half);
            }
        }
        pb.HalfThickness = thinnest;
    }

    /// <summary>Drops every overlap and contact of a collider without reporting an exit.</summary>
    private void Forget(Collider c)
    {
        Forget(c, triggerNow, triggerNowList);
        Forget(c, triggerBefore, triggerBeforeList);
        Forget(c, contacts, contactList);
    }

    private static void Forget(Collider c, HashSet<long> set, List<(Collider A, Collider B)> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (a, b) = list[i];
            if (a != c && b != c) continue;
            set.Remove(PairKey(a, b));
            list.RemoveAt(i);
        }
    }

    /// <summary>Where the collider's shape sits in its body's frame.</summary>
    private static void LocalPose(Collider c, PhysicsBody? ownerBody, Vector3 scale, out JVector translation, out Quaternion rotation)
    {
        Vector3 center = c.BakesCenter ? Vector3.Zero : c.Center * scale;
        if (ownerBody == null || ownerBody.Rigidbody!.GameObject == c.GameObject)
        {
            translation = center;
            rotation = c.ShapeRotation;
            return;
        }
        var bt = ownerBody.Rigidbody.Transform;
        var ct = c.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var relRotation = Quaternion.Normalize(inverse * ct.Rotation);
        translation = Vector3.Transform(ct.Position - bt.Position, inverse) + Vector3.Transform(center, relRotation);
        rotation = relRotation * c.ShapeRotation;
    }

    /// <summary>Picks up a new size, centre or scale without leaving the body (so overlaps carry on).</summary>
    private void Reshape(Collider c)
    {
        var pb = c.body!;
        Vector3 scale = c.Transform.LossyScale;
        if (c.shapes.Count != 1 || !c.ResizeShape(c.shapes[0].OriginalShape, scale)) { Detach(c); Attach(c, FindOwnerBody(c)); return; }
        var shape = c.shapes[0];
        LocalPose(c, pb.Rigidbody == null ? null : pb, scale, out var translation, out var rotation);
        shape.Translation = translation;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        c.seenScale = scale;
        if (pb.Rigidbody != null) { pb.J.SetMassInertia(pb.Rigidbody.Mass); MeasureThickness(pb); }
        // Refresh the bounds at once (queries may follow) without disturbing the body's contacts.
        world.DynamicTree.Update(shape);
    }

    // ---- the step ----

    public void FixedStep(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        BeforeStep(fixedDeltaTime);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        inStep = true;
        try { world.Step(fixedDeltaTime, false); }
        finally { inStep = false; }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        AfterStep();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        FindTriggerOverlaps();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherContactEvents();
        Deliver();
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings[0] += t1 - t0; Timings[1] += t2 - t1; Timings[2] += t3 - t2; Timings[3] += t4 - t3; Timings[4] += t5 - t4;
    }

    private void BeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            var t = rb.Transform;
            var j = pb.J;
            if (pb.Driven)
            {
                Drive(pb, rb.movePosition ?? t.Position, rb.moveRotation ?? t.Rotation, dt);
                pb.SeenVersion = t.Version;
            }
            else
            {
                if (pb.ShowsInterpolated)
                {
                    pb.ShowsInterpolated = false;
                    // Nobody moved it since it was drawn: the simulated pose stands.
                    if (t.Version == pb.SeenVersion) { t.SetPositionAndRotation(pb.CurrentPosition, pb.CurrentRotation); pb.SeenVersion = t.Version; }
                }
                if (t.Version != pb.SeenVersion)
                {
                    // Moved by hand: the body is placed where its transform now is.
                    j.Position = t.Position;
                    j.Orientation = t.Rotation;
                    pb.SeenVersion = t.Version;
                }
                if (rb.movePosition is { } p) { j.Position = p; rb.movePosition = null; }
                if (rb.moveRotation is { } r) { j.Orientation = r; rb.moveRotation = null; }
                if (rb.Interpolate) { pb.PreviousPosition = j.Position; pb.PreviousRotation = j.Orientation; }
                if (rb.pendingVelocityChange != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + rb.pendingVelocityChange;
                if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
                {
                    JVector angular = rb.pendingTorque * dt + rb.pendingAngularImpulse;
                    JVector dw = JVector.Transform(angular, j.Data.InverseInertiaWorld);
                    j.AngularVelocity = (Vector3)j.AngularVelocity + (Vector3)dw + rb.pendingAngularVelocityChange;
                }
            }
            rb.ClearPending();
            pb.StepStartVelocity = j.Velocity;
            if (!pb.Driven)
            {
                // Sweeping costs, so only bodies fast enough to skip through something thin are swept.
                float reach = pb.StepStartVelocity.Length() * dt;
                bool sweep = reach > pb.HalfThickness;
                if (j.EnableCcd != sweep) j.EnableCcd = sweep;
            }
            if (pb.Colliders.Count > 0) RefreshChildPoses(pb);
        }

        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            var pb = c.body!;
            if (!pb.Driven)
            {
                if (t.Version == c.seenVersion) continue;
                // A static collider moved by hand from now on follows its transform like a kinematic body,
                // so what it pushes or touches keeps a steady contact.
                pb.Driven = true;
                pb.J.MotionType = MotionType.Kinematic;
            }
            if (t.Version != c.seenVersion)
            {
                c.seenVersion = t.Version;
                // Put under a body (a new parent): it joins that body at the next step.
                if (c.JoinsBodies && FindOwnerBody(c) != null) { MarkDirty(c); continue; }
                if (t.LossyScale != c.seenScale) Reshape(c);
            }
            Drive(pb, t.Position, t.Rotation, dt);
            pb.StepStartVelocity = pb.J.Velocity;
        }
    }

    /// <summary>Sets the velocities that carry a body to its target pose over one step.</summary>
    private static void Drive(PhysicsBody pb, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var j = pb.J;
        Vector3 position = j.Position;
        Vector3 delta = targetPosition - position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            j.Position = targetPosition;
            j.Orientation = targetRotation;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = delta / dt;
        Quaternion current = j.Orientation;
        var turn = targetRotation * Quaternion.Inverse(current);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        j.AngularVelocity = sinHalf < 1e-6f ? Vector3.Zero : axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt);
    }

    /// <summary>Colliders on child objects of a body follow their objects within the body.</summary>
    private void RefreshChildPoses(PhysicsBody pb)
    {
        var root = pb.Rigidbody!.GameObject;
        var list = pb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.GameObject == root) continue;
            int version = c.Transform.Version;
            if (version == c.seenVersion) continue;
            c.seenVersion = version;
            // Moved to another parent: it goes to the body (or the standing colliders) it now belongs to.
            if (FindOwnerBody(c) != pb) { MarkDirty(c); continue; }
            var shape = c.shapes[0];
            Vector3 scale = c.Transform.LossyScale;
            if (scale != c.seenScale) { Reshape(c); continue; }
            LocalPose(c, pb, scale, out var translation, out var rotation);
            var matrix = JMatrix.CreateFromQuaternion(rotation);
            if ((translation - shape.Translation).LengthSquared() < 1e-10f && MatrixClose(matrix, shape.Transformation)) continue;
            shape.Translation = translation;
            shape.Transformation = matrix;
            pb.J.SetMassInertia(pb.Rigidbody.Mass);
        }
    }

    private static bool MatrixClose(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) +
        MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) +
        MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < 1e-5f;

    private void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            var t = rb.Transform;
            if (pb.Driven)
            {
                if (rb.movePosition is { } p) { t.Position = p; rb.movePosition = null; }
                if (rb.moveRotation is { } r) { t.Rotation = r; rb.moveRotation = null; }
                pb.SeenVersion = t.Version;
                continue;
            }
            pb.CurrentPosition = pb.J.Position;
            pb.CurrentRotation = pb.J.Orientation;
            if (!pb.J.IsActive) { pb.PreviousPosition = pb.CurrentPosition; pb.PreviousRotation = pb.CurrentRotation; continue; }
            t.SetPositionAndRotation(pb.CurrentPosition, pb.CurrentRotation);
            pb.SeenVersion = t.Version;
        }
    }

    /// <summary>Draws interpolated bodies between their last two steps, before the late updates (cameras).</summary>
    public void AfterUpdate(float deltaTime)
    {
        var time = owner.Time;
        float dt = time.FixedDeltaTime;
        if (dt <= 0f) return;
        float alpha = Math.Clamp((float)((time.TimeAsDouble - time.FixedTimeAsDouble) / dt), 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            if (!rb.Interpolate || pb.Driven) continue;
            var t = rb.Transform;
            // Moved by hand since the step: the hand wins.
            if (t.Version != pb.SeenVersion) continue;
            t.SetPositionAndRotation(Vector3.Lerp(pb.PreviousPosition, pb.CurrentPosition, alpha),
                Quaternion.Slerp(pb.PreviousRotation, pb.CurrentRotation, alpha));
            pb.SeenVersion = t.Version;
            pb.ShowsInterpolated = true;
        }
    }

    // ---- trigger volumes ----

    private void FindTriggerOverlaps()
    {
        (triggerBefore, triggerNow) = (triggerNow, triggerBefore);
        (triggerBeforeList, triggerNowList) = (triggerNowList, triggerBeforeList);
        triggerNow.Clear();
        triggerNowList.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            bool triggerHasBody = trigger.body!.Rigidbody != null;
            for (int n = 0; n < trigger.shapes.Count; n++)
            {
                var shape = trigger.shapes[n];
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not ColliderShape s) continue;
                    var other = s.Owner;
                    if (other == trigger || other.body == trigger.body) continue;
                    // Two volumes meet once: the one made first reports the pair.
                    if (other.IsTrigger && other.Id < trigger.Id) continue;
                    if (!triggerHasBody && other.body!.Rigidbody == null) continue;
                    long key = PairKey(trigger, other);
                    if (triggerNow.Contains(key) || !MayTouch(trigger, other) || !Overlaps(shape, s)) continue;
                    triggerNow.Add(key);
                    triggerNowList.Add((trigger, other));
                }
            }
        }
        for (int i = 0; i < triggerNowList.Count; i++)
        {
            var (a, b) = triggerNowList[i];
            Queue(triggerBefore.Contains(PairKey(a, b)) ? EventKind.TriggerStay : EventKind.TriggerEnter, a, b);
        }
        for (int i = 0; i < triggerBeforeList.Count; i++)
        {
            var (a, b) = triggerBeforeList[i];
            if (!triggerNow.Contains(PairKey(a, b))) Queue(EventKind.TriggerExit, a, b);
        }
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ja = a.RigidBody; var jb = b.RigidBody;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void Queue(EventKind kind, Collider a, Collider b, Vector3 point = default, Vector3 normal = default)
    {
        events.Add(new PendingEvent
        {
            Kind = kind, A = a, B = b, BodyA = a.body?.Rigidbody, BodyB = b.body?.Rigidbody,
            Point = point, Normal = normal,
            VelocityA = a.body?.StepStartVelocity ?? default, VelocityB = b.body?.StepStartVelocity ?? default,
        });
    }

    // ---- solid contacts ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var sa) || !byShapeId.TryGetValue(data.Key.Key2, out var sb)) return;
        var (a, b) = (sa.Owner, sb.Owner);
        if (contacts.Add(PairKey(a, b)))
        {
            contactList.Add((a, b));
            contactBegins.Add((sa, sb));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var sa) || !byShapeId.TryGetValue(data.Key.Key2, out var sb)) return;
        var (a, b) = (sa.Owner, sb.Owner);
        // A mesh touches with several triangles at once: the contact ends with the last of them.
        if (a.shapes.Count > 1 || b.shapes.Count > 1)
        {
            if (StillTouching(arbiter, a, b)) return;
        }
        if (!contacts.Remove(PairKey(a, b))) return;
        for (int i = contactList.Count - 1; i >= 0; i--)
        {
            var (x, y) = contactList[i];
            if ((x == a && y == b) || (x == b && y == a)) { contactList.RemoveAt(i); break; }
        }
        // Contacts that end because a body left the simulation are not reported.
        if (inStep) contactEnds.Add((sa, sb));
    }

    /// <summary>Whether another shape pair of the same two colliders is still in contact.</summary>
    private bool StillTouching(Arbiter ending, Collider a, Collider b)
    {
        // The body with fewer shapes has the shorter list of contacts.
        var body = (a.shapes.Count <= b.shapes.Count ? a : b).body!.J;
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter == ending) continue;
            ref var data = ref arbiter.Handle.Data;
            if (!byShapeId.TryGetValue(data.Key.Key1, out var x) || !byShapeId.TryGetValue(data.Key.Key2, out var y)) continue;
            if ((x.Owner == a && y.Owner == b) || (x.Owner == b && y.Owner == a)) return true;
        }
        return false;
    }

    private void GatherContactEvents()
    {
        for (int i = 0; i < contactBegins.Count; i++)
        {
            var (sa, sb) = contactBegins[i];
            if (sa.Owner.body == null || sb.Owner.body == null) continue;
            ContactGeometry(sa, sb, out var point, out var normal);
            Queue(EventKind.CollisionEnter, sa.Owner, sb.Owner, point, normal);
        }
        for (int i = 0; i < contactEnds.Count; i++)
        {
            var (sa, sb) = contactEnds[i];
            if (sa.Owner.body == null || sb.Owner.body == null) continue;
            var pa = (Vector3)sa.RigidBody.Position; var pb = (Vector3)sb.RigidBody.Position;
            Queue(EventKind.CollisionExit, sa.Owner, sb.Owner, (pa + pb) * 0.5f, Vec.Normalized(pa - pb));
        }
        contactBegins.Clear();
        contactEnds.Clear();
    }

    /// <summary>A contact point and the normal pointing from b toward a.</summary>
    private static void ContactGeometry(ColliderShape a, ColliderShape b, out Vector3 point, out Vector3 normal)
    {
        var ja = a.RigidBody; var jb = b.RigidBody;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        if (NarrowPhase.Collision(a, b, oa, ob, pa, pb, out var pointA, out var pointB, out var n, out _) && n.LengthSquared() > 1e-12f)
        {
            point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            // The solver's normal points from a toward b.
            normal = -Vector3.Normalize(n);
            return;
        }
        // Already apart again (a speculative contact): fall back on the closest points.
        if (NarrowPhase.Distance(a, b, oa, ob, pa, pb, out pointA, out pointB, out n, out _) && n.LengthSquared() > 1e-12f)
        {
            point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            normal = -Vector3.Normalize(n);
            return;
        }
        point = ((Vector3)pa + (Vector3)pb) * 0.5f;
        normal = Vec.Normalized((Vector3)pa - (Vector3)pb);
    }

    // ---- delivery ----

    private void Deliver()
    {
        // Handlers may cause new events (a removal, a new body); those wait for the next step.
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.BodyA, e.B);
                    SendTrigger(e.Kind, e.B, e.BodyB, e.A);
                    break;
                default:
                    Fill(collisionA, e.B, e.Point, e.Normal, e.VelocityB - e.VelocityA);
                    SendCollision(e.Kind, e.A, e.BodyA, collisionA);
                    Fill(collisionB, e.A, e.Point, -e.Normal, e.VelocityA - e.VelocityB);
                    SendCollision(e.Kind, e.B, e.BodyB, collisionB);
                    break;
            }
        }
        events.RemoveRange(0, count);
    }

    private static void Fill(Collision c, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        c.Collider = other;
        c.ContactPoint = point;
        c.Normal = normal;
        c.RelativeVelocity = relativeVelocity;
    }

    private void SendTrigger(EventKind kind, Collider self, Rigidbody? body, Collider other)
    {
        SendTrigger(kind, self.GameObject, other);
        if (body != null && body.GameObject != self.GameObject) SendTrigger(kind, body.GameObject, other);
    }

    private void SendTrigger(EventKind kind, GameObject go, Collider other)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!go.ActiveInHierarchy || !go.IsAlive) return;
            if (cs[i] is not Behaviour b || !b.IsAlive) continue;
            if (b is not ITriggerHandler h) { WarnUnwired(b); continue; }
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: h.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { owner.Methods.Report(b.GetType(), kind.ToString(), ex); }
        }
    }

    private void SendCollision(EventKind kind, Collider self, Rigidbody? body, Collision collision)
    {
        SendCollision(kind, self.GameObject, collision);
        if (body != null && body.GameObject != self.GameObject) SendCollision(kind, body.GameObject, collision);
    }

    private void SendCollision(EventKind kind, GameObject go, Collision collision)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!go.ActiveInHierarchy || !go.IsAlive) return;
            if (cs[i] is not Behaviour b || !b.IsAlive) continue;
            if (b is not ICollisionHandler h) { WarnUnwired(b); continue; }
            try
            {
                if (kind == EventKind.CollisionEnter) h.OnCollisionEnter(collision);
                else h.OnCollisionExit(collision);
            }
            catch (Exception ex) { owner.Methods.Report(b.GetType(), kind.ToString(), ex); }
        }
    }

    /// <summary>A script that names a hook but forgot the interface would never hear anything: say so once.</summary>
    private void WarnUnwired(Behaviour b)
    {
        var type = b.GetType();
        if (!checkedTypes.Add(type)) return;
        foreach (var (name, iface) in UnwiredHooks)
        {
            if (MethodCache.Has(type, name) && !iface.IsAssignableFrom(type))
                owner.LogOnce("physics-hook:" + type.FullName + name, $"{type.Name}.{name} is never called: the class must implement {iface.Name}.");
        }
    }

    private static readonly (string, Type)[] UnwiredHooks =
    {
        ("OnTriggerEnter", typeof(ITriggerHandler)), ("OnTriggerStay", typeof(ITriggerHandler)), ("OnTriggerExit", typeof(ITriggerHandler)),
        ("OnCollisionEnter", typeof(ICollisionHandler)), ("OnCollisionExit", typeof(ICollisionHandler)),
    };

    // ---- queries ----

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (queryMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && !(queryIgnoresTriggers && s.Owner.IsTrigger);

    private bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is ColliderShape s)
        {
            var point = queryOrigin + result.Lambda * queryDirection;
            queryHits!.Add(new RaycastHit(s.Owner, point, result.Normal, result.Lambda));
        }
        return false; // keep looking: every hit is wanted
    }

    /// <summary>The nearest collider along the ray. A ray that starts inside a collider does not hit that
    /// collider. <paramref name="hit"/> is valid only when the call returns true.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        Flush();
        JVector dir = direction / length;
        JVector from = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(from, dir, rayPre, rayPostClosest, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(from, dir, maxDistance, rayPre, rayPostClosest, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, origin + (Vector3)dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Whether anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool ignoreTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, ignoreTriggers);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).
    /// Returns the number of hits.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        results.Clear();
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return 0;
        Flush();
        queryDirection = direction / length;
        queryOrigin = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        queryHits = results;
        try
        {
            if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(queryOrigin, queryDirection, rayPre, rayPostAll, out _, out _, out _);
            else world.DynamicTree.RayCast(queryOrigin, queryDirection, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }
        finally { queryHits = null; }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Sweeps a ball along the ray and reports the first collider it would touch. Colliders the ball
    /// already overlaps at its start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Flush();
        JVector dir = direction / length;
        JVector from = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e30f : maxDistance;
        if (!world.DynamicTree.SweepCastSphere(radius, from, dir, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, pointB, Vec.Normalized(-(Vector3)normal), lambda);
        return true;
    }

    /// <summary>Every collider whose shape overlaps the ball, in a stable order (creation order), into
    /// <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        Flush();
        var ball = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        int stamp = ++queryStamp;
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s) continue;
            var col = s.Owner;
            if (col.queryStamp == stamp) continue;
            if ((layerMask & (1 << (col.GameObject.Layer & 31))) == 0 || (ignoreTriggers && col.IsTrigger)) continue;
            var jb = s.RigidBody;
            JQuaternion ob = jb.Orientation;
            JVector pb = jb.Position;
            if (!NarrowPhase.Overlap(ball, s, identity, ob, c, pb)) continue;
            col.queryStamp = stamp;
            results.Add(col);
        }
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>, into a buffer the
    /// system reuses: read it before the next query.</summary>
    public IReadOnlyList<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        OverlapSphere(center, radius, overlapBuffer, layerMask, ignoreTriggers);
        return overlapBuffer;
    }

    /// <summary>Whether any collider overlaps the ball.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool ignoreTriggers = false) =>
        OverlapSphere(center, radius, overlapBuffer, layerMask, ignoreTriggers) > 0;

    internal Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        Flush();
        if (collider.shapes.Count == 0) return point;
        var dot = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = point;
        Vector3 best = point;
        float bestDistance = float.MaxValue;
        foreach (var s in collider.shapes)
        {
            var jb = s.RigidBody;
            JQuaternion ob = jb.Orientation;
            JVector pb = jb.Position;
            if (!NarrowPhase.Distance(dot, s, identity, ob, p, pb, out _, out var onShape, out _, out var distance) || distance <= 0f) return point;
            if (distance < bestDistance) { bestDistance = distance; best = onShape; }
        }
        return best;
    }

    /// <summary>The static colliders (never moved by hand), for builders such as the walkable-surface baker.</summary>
    public void GetStaticColliders(List<Collider> results)
    {
        results.Clear();
        Flush();
        foreach (var c in statics) if (!c.body!.Driven) results.Add(c);
    }
}

public static class PhysicsWorldExtensions
{
    /// <summary>The world's simulation (created and registered on first use).</summary>
    public static PhysicsSystem Physics(this World world) => PhysicsSystem.For(world);
}
