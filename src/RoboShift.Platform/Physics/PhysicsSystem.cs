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
public sealed partial class PhysicsSystem : IWorldSystem, IDisposable, ITransformWatcher, ILayerWatcher
{
    /// <summary>A hand-moved body that jumps farther than this in one step is placed, not swept.</summary>
    private const float TeleportDistance = 5f;

    private readonly World owner;
    private readonly Jitter2.World world = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> statics = new();
    // Standing colliders to look at in the next step: moved by hand, or following their transforms.
    private readonly List<Collider> dueStatics = new(BusyPairs);
    private readonly List<Collider> triggers = new();
    // Every collider in the simulation, filed by its object's layer: a query for a few sparse layers looks
    // through their colliders instead of the whole tree.
    private readonly List<Collider>?[] byLayer = new List<Collider>?[32];
    private int listedColliders;
    private readonly Dictionary<ulong, ColliderShape> byShapeId = new();
    private readonly List<RigidBodyShape> scratchShapes = new();
    // Bodies and colliders switched on or off in one frame (a wave of pooled copies coming and going).
    private readonly List<Rigidbody> dirtyBodies = new(BusyPairs);
    private readonly List<Collider> dirtyColliders = new(BusyPairs);
    private readonly List<Collider> scratchColliders = new(64); // a vehicle's colliders, gathered when it is switched on or off
    private readonly uint[] layerCollides = new uint[32];
    private readonly HashSet<long> ignoredPairs = new();

    // Trigger overlaps of this step and the last; each set has a list beside it that keeps the order. They and
    // the event list start at the size a busy fight needs (30 soldiers' volumes, pedestrians, shots), so they
    // do not grow in the middle of one.
    private const int BusyPairs = 512;
    private HashSet<long> triggerNow = new(BusyPairs), triggerBefore = new(BusyPairs);
    private List<(Collider A, Collider B)> triggerNowList = new(BusyPairs), triggerBeforeList = new(BusyPairs);
    // Solid contacts as the simulation reports them, sized alike.
    private readonly HashSet<long> contacts = new(BusyPairs);
    private readonly List<(Collider A, Collider B)> contactList = new(BusyPairs);
    private readonly List<(ColliderShape A, ColliderShape B)> contactBegins = new(BusyPairs);
    private readonly List<(ColliderShape A, ColliderShape B)> contactEnds = new(BusyPairs);
    private bool inStep;
    /// <summary>Ticks spent in each part of the steps so far (prepare, simulate, write back, triggers,
    /// callbacks), for the benchmark.</summary>
    internal readonly long[] Timings = new long[5];

    private readonly List<PendingEvent> events = new(BusyPairs);
    private readonly Collision collisionA = new(), collisionB = new();
    private readonly HashSet<Type> checkedTypes = new();

    // Queries: reused buffers and filters, so a query allocates nothing.
    private readonly List<IDynamicTreeProxy> candidates = new(BusyPairs);
    // The bodies' shapes of the current step, for volumes without a body (see GatherBodyShapes).
    private ColliderShape[] bodyShapes = new ColliderShape[64];
    private float[] bodyShapeMinX = new float[64];
    private int bodyShapeCount;
    private float widestBodyShape;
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
        // Contacts solved in a fixed order: the same inputs give the same bodies in every process (recorded
        // sessions replay exactly); the default order depends on where the process happens to put things.
        this.world.SolveMode = Jitter2.SolveMode.Deterministic;
        rayPre = RayPre;
        rayPostClosest = r => r.Lambda > 0f;
        rayPostAll = RayPostAll;
        sweepPre = p => RayPre(p);
        sweepPost = r => r.Lambda > 0f;
        ReserveSimulationRoom();
    }

    /// <summary>Frees the simulation's unmanaged memory; <see cref="World.Dispose"/> calls it.</summary>
    public void Dispose()
    {
        if (!world.IsDisposed) world.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A world nobody disposed still frees the simulation with its last reference.</summary>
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

    // What the simulation holds, with the changes gathered since the last step applied first (a removed
    // object leaves at once, as far as anyone asking can tell).
    public int BodyCount { get { Flush(); return bodies.Count; } }
    public int StaticColliderCount { get { Flush(); return statics.Count; } }
    public int TriggerCount { get { Flush(); return triggers.Count; } }
    /// <summary>Bodies the simulation itself holds, parked ones of switched-off objects included.</summary>
    internal int SimulatedBodyCount { get { Flush(); return world.RigidBodies.Count; } }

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
}

public static class PhysicsWorldExtensions
{
    /// <summary>The world's simulation (created and registered on first use).</summary>
    public static PhysicsSystem Physics(this World world) => PhysicsSystem.For(world);
}
