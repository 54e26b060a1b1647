using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RoboShift.Platform.Physics;

// The simulation library grows its contact bookkeeping the first time a fight needs it: a body's set of
// contacts and list of touching bodies at its first touch, the arbiter and island pools, the pair table and
// the sorting lists at each new high of simultaneous contacts. In play that is garbage in frames that build
// nothing, for minutes. Its pools and lists take room up front instead, at a busy fight's size, and each body
// when it is made. Only capacities change: what is simulated, and in which order, stays the same. The library
// offers no way in, so its fields are reached by name (pinned version); if one is missing, it grows as before.
public sealed partial class PhysicsSystem
{
    /// <summary>Contacts a busy fight holds at once (30 soldiers, the traffic and pedestrians, their shots).</summary>
    private const int BusyContacts = 1024;
    /// <summary>Room a moving body gets: its contacts, the moving bodies it touches, the bodies of its island.</summary>
    private const int BodyContacts = 8, BodyConnections = 8, IslandBodies = 16;
    /// <summary>The same for a standing collider once it moves (its contacts have their room already).</summary>
    private const int MovingConnections = 4, MovingIslandBodies = 7;
    /// <summary>A standing collider's room for contacts: one per this much ground it covers (square metres),
    /// within these bounds.</summary>
    private const float FootprintPerContact = 4f;
    private const int StandingContacts = 4, MostStandingContacts = 64;
    /// <summary>Spare islands kept in the pool, so bodies coming apart in play find theirs there.</summary>
    private const int SpareIslands = 64;

    private static bool roomUnavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(Jitter2.World world);

    /// <summary>Room in the simulation's own pools and lists, once, when the world is made.</summary>
    private void ReserveSimulationRoom()
    {
        // The pair sets' comparer is made at a set's first removal: the first contact to end, in play.
        _ = EqualityComparer<long>.Default;
        if (roomUnavailable) return;
        try
        {
            var arbiters = ArbiterPoolOf(world);
            arbiters.EnsureCapacity(BusyContacts);
            for (int i = arbiters.Count; i < BusyContacts; i++) arbiters.Push(new Arbiter());
            TopUpIslands();
            // The rest have no way in but their names; any of them missing is simply left to grow.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var type = typeof(Jitter2.World);
            object? Field(object owner, string name) => owner.GetType().GetField(name, flags)?.GetValue(owner);
            void Room(object? collection, int size)
            {
                if (collection == null) return;
                var ensure = collection.GetType().GetMethod("EnsureCapacity", flags, [typeof(int)]);
                if (ensure != null) ensure.Invoke(collection, [size]);
                else collection.GetType().GetProperty("Capacity", flags)?.SetValue(collection, size);
            }
            if (Field(world, "arbiters") is { } table && Field(table, "dictionaries") is Array shards)
                foreach (var shard in shards) Room(shard, 2 * BusyContacts / shards.Length + 16);
            foreach (var name in new[] { "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "sortedContacts",
                                         "handleToIsland", "islandRanges", "inactivateIslands", "ccdContacts", "ccdPairs", "ccdShapes", "ccdBodies", "ccdBodySet" })
                Room(Field(world, name), BusyContacts);
            foreach (var name in new[] { "sortedConstraints", "sortedSmallConstraints" }) Room(Field(world, name), 64);
            // The queue of contacts put off to the next pass, one per stepping thread (this one steps it).
            if (Field(world, "deferredContacts") is { } perThread) Room(perThread.GetType().GetProperty("Value")?.GetValue(perThread), BusyContacts);
            // The search lists that split an island when a contact ends (shared, made on first use).
            var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
            foreach (var name in new[] { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" })
                Room(helper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(null), BusyContacts / 4);
            if (Field(world, "ccdQueries") is System.Collections.IList queries && type.GetNestedType("CcdQuery", flags) is { } queryType)
            {
                for (int i = queries.Count; i < 64; i++)
                {
                    var query = Activator.CreateInstance(queryType, world)!;
                    Room(Field(query, "Hits"), 16);
                    queries.Add(query);
                }
            }
        }
        catch (Exception ex) when (ex is MissingMemberException or TargetInvocationException or InvalidCastException or ArgumentException)
        {
            roomUnavailable = true; // another version of the library: it grows as it likes
        }
    }

    /// <summary>Room for the contacts a standing collider can hold at once, by its footprint: the ground or a
    /// road under a crowd holds many, a post one or two.</summary>
    private static void ReserveStandingRoom(RigidBody body)
    {
        if (roomUnavailable) return;
        float area = 0f;
        foreach (var shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            area += MathF.Max(0f, box.Max.X - box.Min.X) * MathF.Max(0f, box.Max.Z - box.Min.Z);
        }
        int room = (int)Math.Clamp(area / FootprintPerContact, StandingContacts, MostStandingContacts);
        try { ContactsOf(body).EnsureCapacity(room); }
        catch (MissingMemberException) { roomUnavailable = true; }
    }

    /// <summary>Bodies that come apart take islands from the pool (a new one, with no room, when it is empty) and
    /// give them back when they touch again: the pool keeps spares with room, and room for every island there is
    /// (at most one per body).</summary>
    private void TopUpIslands()
    {
        var pool = IslandPoolOf(world);
        pool.EnsureCapacity(world.RigidBodies.Count + 2 * SpareIslands);
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(IslandBodies);
            pool.Push(island);
        }
    }

    /// <summary>A standing collider moved by hand for the first time joins islands from now on: room for the
    /// moving bodies it touches and for those its island takes in (once in its life; a pooled copy keeps it).</summary>
    private static void ReserveMovingRoom(RigidBody body)
    {
        if (roomUnavailable) return;
        try
        {
            ConnectionsOf(body).EnsureCapacity(MovingConnections);
            BodiesOf(body.Island).EnsureCapacity(MovingIslandBodies);
        }
        catch (MissingMemberException) { roomUnavailable = true; }
    }

    /// <summary>Room for a new body's contacts, so its first touch allocates nothing.</summary>
    private void ReserveBodyRoom(RigidBody body, bool standing)
    {
        if (roomUnavailable) return;
        try
        {
            // A standing collider's room depends on its size, known once its shape is on (ReserveStandingRoom).
            if (!standing)
            {
                ContactsOf(body).EnsureCapacity(BodyContacts);
                ConnectionsOf(body).EnsureCapacity(BodyConnections);
                // A body's island takes in the islands of what it touches, and splits again when they part.
                BodiesOf(body.Island).EnsureCapacity(IslandBodies);
            }
            TopUpIslands();
        }
        catch (MissingMemberException)
        {
            roomUnavailable = true;
        }
    }
}
