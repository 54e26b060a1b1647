using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>The traffic manager: one live instance per world (reach it with <see cref="Of"/>). It holds the
/// three template lists (vehicles, pedestrians, enemies), a cap and a live count for each, steps every
/// vehicle's driver once a frame, and keeps the traffic near the focus (usually the player): vehicles far
/// from it leave the traffic, pedestrians far from it walk on again near it, out of view. Spawners raise
/// the live counts as they create things; whatever removes one lowers its count.</summary>
public sealed class TrafficManager : Behaviour
{
    public readonly List<Prefab> vehicleTemplates = new(), pedestrianTemplates = new(), enemyTemplates = new();
    public int maxVehicles = 30, maxPedestrians = 20, maxEnemies = 15;
    public int vehicleCount, pedestrianCount, enemyCount;

    /// <summary>What the traffic gathers around (the player); null leaves everything where it is.</summary>
    public Func<Transform?>? focus;
    /// <summary>Vehicles farther than this from the focus leave the traffic.</summary>
    public float vehicleRange = 240f;
    /// <summary>Pedestrians farther than this from the focus walk on again nearer to it.</summary>
    public float pedestrianRange = 170f;
    /// <summary>How far from the focus the vehicles placed at the start may stand.</summary>
    public float vehicleFillReach = 170f;
    /// <summary>How far from the focus the pedestrians placed at the start, and those walked back near it, may stand.</summary>
    public float pedestrianFillReach = 110f, pedestrianReturnReach = 120f;
    /// <summary>How long a vehicle stands jammed (knotted with others, say) before it leaves the traffic, once
    /// out of view.</summary>
    public float jamFor = 25f;
    private static readonly Vector3 JamBox = new(3f, 2f, 3f);
    /// <summary>Objects carried along with the focus each frame (spawners that work around the player).</summary>
    public readonly List<Transform> followers = new();
    /// <summary>Pedestrians placed around the focus when the manager first has one (up to the cap).</summary>
    public int pedestriansAtStart;
    /// <summary>Vehicles placed on the roads around the focus when the manager first has one (up to the cap),
    /// so an open world starts busy.</summary>
    public int vehiclesAtStart;

    private readonly List<TrafficDriver> drivers = new();
    private readonly List<PedestrianWalker> walkers = new();
    private readonly List<(Transform T, float Radius, bool Solid)> obstacles = new();
    private float nextUpkeep;
    private bool filled;

    /// <summary>Seconds spent driving the vehicles in the last frame (for benchmarks and the display).</summary>
    public double LastDriveSeconds { get; private set; }

    public static TrafficManager? Of(World world) => world.GetService<TrafficManager>();

    public IReadOnlyList<TrafficDriver> Drivers => drivers;
    public IReadOnlyList<PedestrianWalker> Walkers => walkers;

    public override void Awake() => World.SetService(this);

    public override void OnDestroy()
    {
        if (World.GetService<TrafficManager>() == this) World.RemoveService<TrafficManager>();
    }

    internal void Register(TrafficDriver d) { if (!drivers.Contains(d)) drivers.Add(d); }
    internal void Unregister(TrafficDriver d) => drivers.Remove(d);
    internal void Register(PedestrianWalker w) { if (!walkers.Contains(w)) walkers.Add(w); }
    internal void Unregister(PedestrianWalker w) => walkers.Remove(w);

    /// <summary>Something vehicles stop for (besides other vehicles and pedestrians), such as the player. A
    /// vehicle jammed too long edges past whatever holds it up, except a <paramref name="solid"/> obstacle
    /// (a heavy vehicle), which it waits for.</summary>
    public void AddObstacle(Transform t, float radius, bool solid = false)
    {
        for (int i = 0; i < obstacles.Count; i++) if (obstacles[i].T == t) return;
        obstacles.Add((t, radius, solid));
    }

    public void RemoveObstacle(Transform t)
    {
        for (int i = obstacles.Count - 1; i >= 0; i--) if (obstacles[i].T == t) obstacles.RemoveAt(i);
    }

    /// <summary>Whether no vehicle other than <paramref name="self"/>, no obstacle and no road block stands within
    /// <paramref name="radius"/> of <paramref name="at"/> (flat distance; to a block's edge).</summary>
    public bool IsClear(Vector3 at, float radius, TrafficDriver? self = null)
    {
        if (RoadNetwork.Of(World) is { } network && !network.ClearOfBlocks(at, radius)) return false;
        float r = radius * radius;
        for (int i = 0; i < drivers.Count; i++)
            if (drivers[i] != self && Vector3.DistanceSquared(Vec.Flat(drivers[i].Transform.Position), Vec.Flat(at)) < r) return false;
        for (int i = 0; i < obstacles.Count; i++)
            if (Vector3.DistanceSquared(Vec.Flat(obstacles[i].T.Position), Vec.Flat(at)) < r) return false;
        return true;
    }

    /// <summary>One of <paramref name="templates"/> at random; when that one has no kept copy waiting (see
    /// <see cref="Prefab.Pooled"/>) the next one in the list that has is taken instead, so that the traffic's
    /// comings and goings reuse the cars and people that left rather than building more of one kind.</summary>
    public Prefab PickTemplate(IReadOnlyList<Prefab> templates)
    {
        int at = Random.Range(0, templates.Count);
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[(at + i) % templates.Count];
            if (World.HasParkedCopy(t)) return t;
        }
        return templates[at];
    }

    public void VehicleGone() => vehicleCount = Math.Max(0, vehicleCount - 1);
    public void PedestrianGone() => pedestrianCount = Math.Max(0, pedestrianCount - 1);
    public void EnemyGone()
    {
        enemyCount = Math.Max(0, enemyCount - 1);
        enemiesGone++;
    }

    /// <summary>An enemy taken out of the world without counting as gone (left far behind, say): only its
    /// place is freed.</summary>
    public void EnemyLeft() => enemyCount = Math.Max(0, enemyCount - 1);

    /// <summary>How many enemies have gone through <see cref="EnemyGone"/> (killed, for the game's enemies).</summary>
    public int enemiesGone;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (dt > 0f)
            for (int i = drivers.Count - 1; i >= 0; i--)
                if (i < drivers.Count) drivers[i].Drive(dt, this);
        LastDriveSeconds = (System.Diagnostics.Stopwatch.GetTimestamp() - start) / (double)System.Diagnostics.Stopwatch.Frequency;

        var f = focus?.Invoke();
        if (f == null || !f.GameObject.IsAlive) return;
        for (int i = 0; i < followers.Count; i++) followers[i].Position = f.Position;
        if (!filled) { filled = true; Fill(f.Position); }
        if (Time.Time < nextUpkeep) return;
        nextUpkeep = Time.Time + 0.5f;
        Upkeep(f.Position);
    }

    /// <summary>Vehicles out of range leave, and so do those that have stood jammed for <see cref="jamFor"/>
    /// out of the main camera's view; pedestrians out of range are walked back near the focus.</summary>
    private void Upkeep(Vector3 centre)
    {
        float vr = vehicleRange * vehicleRange;
        var cam = Camera.Main(World);
        float aspect = Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y);
        for (int i = drivers.Count - 1; i >= 0; i--)
        {
            var d = drivers[i];
            if (d.stays) continue;
            var at = d.Transform.Position;
            bool jammed = d.stillFor > jamFor && d.blocked && (cam == null || !cam.SeesBox(at - JamBox, at + JamBox, aspect));
            if (!jammed && Vector3.DistanceSquared(Vec.Flat(at), Vec.Flat(centre)) <= vr) continue;
            drivers.RemoveAt(i);
            VehicleGone();
            World.Destroy(d.Transform.Root.GameObject);
        }
        float pr = pedestrianRange * pedestrianRange;
        var network = RoadNetwork.Of(World);
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            if (Vector3.DistanceSquared(Vec.Flat(w.Transform.Position), Vec.Flat(centre)) <= pr) continue;
            if (network != null && PavementNear(network, centre, 40f, pedestrianReturnReach, out var at)) w.Relocate(at);
        }
    }

    private void Fill(Vector3 centre)
    {
        var network = RoadNetwork.Of(World);
        if (network == null) return;
        int cars = Math.Min(vehiclesAtStart, maxVehicles);
        for (int tries = 0; vehicleTemplates.Count > 0 && vehicleCount < cars && tries < cars * 6; tries++)
        {
            var node = network.nodes[Random.Range(0, network.nodes.Count)];
            float d = Vector3.Distance(Vec.Flat(node.Position), Vec.Flat(centre));
            if (d < 25f || d > vehicleFillReach || !RoadIsFree(node.Position, 18f)) continue;
            if (node.OnClosedStreet || !network.ClearOfBlocks(node.Position, 8f)) continue;
            PlaceVehicle(PickTemplate(vehicleTemplates), node, Random.Range(0, 2) == 0);
        }
        if (pedestrianTemplates.Count == 0) return;
        int want = Math.Min(pedestriansAtStart, maxPedestrians);
        for (int tries = 0; pedestrianCount < want && tries < want * 4; tries++)
        {
            if (!PavementNear(network, centre, 8f, pedestrianFillReach, out var at)) continue;
            pedestrianCount++;
            World.Instantiate(PickTemplate(pedestrianTemplates), at, Quat.Euler(0f, Random.Range(0f, 360f), 0f));
        }
    }

    private bool RoadIsFree(Vector3 at, float radius)
    {
        float r = radius * radius;
        for (int i = 0; i < drivers.Count; i++)
            if (Vector3.DistanceSquared(drivers[i].Transform.Position, at) < r) return false;
        return true;
    }

    /// <summary>Puts a vehicle from <paramref name="template"/> in its lane at <paramref name="node"/>, driving
    /// along the road's direction (<paramref name="forward"/>) or against it, and counts it.</summary>
    public GameObject PlaceVehicle(Prefab template, RoadNode node, bool forward)
    {
        vehicleCount++;
        var go = World.Instantiate(template, node.Position, Quaternion.Identity);
        go.GetComponent<TrafficDriver>()?.Join(node, forward);
        return go;
    }

    /// <summary>A pavement point between <paramref name="near"/> and <paramref name="far"/> from
    /// <paramref name="centre"/>, out of the main camera's view when it can be.</summary>
    public bool PavementNear(RoadNetwork network, Vector3 centre, float near, float far, out Vector3 point)
    {
        point = default;
        if (network.nodes.Count == 0) return false;
        var cam = Camera.Main(World);
        float aspect = Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y);
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var node = network.nodes[Random.Range(0, network.nodes.Count)];
            var p = RoadNetwork.PavementPoint(node, Random.Range(0, 2) == 0 ? -1f : 1f);
            float d = Vector3.Distance(Vec.Flat(p), Vec.Flat(centre));
            if (d < near || d > far) continue;
            point = p;
            if (cam != null && attempt < 8 && cam.SeesBox(p, p + new Vector3(0f, 2f, 0f), aspect)) continue;
            return true;
        }
        return point != default;
    }

    /// <summary>The free distance ahead of something that drives among the traffic without being one of its
    /// vehicles (registered as an obstacle under <paramref name="self"/>, which is skipped): to the nearest
    /// vehicle, pedestrian or other obstacle within <paramref name="look"/> in front of it, in a lane
    /// <paramref name="halfWidth"/> wide each side, from its front (<paramref name="halfLength"/> ahead of
    /// <paramref name="pos"/>); float.MaxValue when the way is free.</summary>
    public float GapAhead(Vector3 pos, Vector3 forward, float halfLength, float halfWidth, float look, Transform? self)
    {
        forward = Vec.Normalized(Vec.Flat(forward));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float best = float.MaxValue;
        for (int i = 0; i < drivers.Count; i++)
        {
            var ov = drivers[i].vehicle;
            float hl = ov != null ? ov.length * 0.5f : 2f, hw = ov != null ? ov.width * 0.5f : 1f;
            // The other vehicle's reach along this one's way and across it, as it stands turned to it.
            var of = Vec.Flat(drivers[i].Transform.Forward);
            float cos = MathF.Abs(Vector3.Dot(of, forward)), sin = MathF.Abs(Vector3.Dot(of, right));
            Consider(drivers[i].Transform.Position, cos * hl + sin * hw, halfWidth + 0.4f + cos * hw + sin * hl);
        }
        for (int i = 0; i < walkers.Count; i++) Consider(walkers[i].Transform.Position, 0.4f, halfWidth + 0.4f);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.T != self && o.T.GameObject.ActiveInHierarchy) Consider(o.T.Position, o.Radius, halfWidth + o.Radius);
        }
        return best;

        void Consider(Vector3 other, float reach, float lateralLimit)
        {
            var d = other - pos;
            if (MathF.Abs(d.Y) > 4f) return;
            float along = d.X * forward.X + d.Z * forward.Z;
            if (along <= 0f || along > look + halfLength + reach) return;
            if (MathF.Abs(d.X * right.X + d.Z * right.Z) > lateralLimit) return;
            float gap = along - halfLength - reach;
            if (gap < best) best = gap;
        }
    }

    /// <summary>The free distance ahead of a vehicle in its lane: to the nearest vehicle, pedestrian or
    /// obstacle in front of it within its lane's width, bumper to bumper. A vehicle edging past a jam
    /// (<paramref name="edging"/>) looks only for the solid obstacles.</summary>
    internal float GapAhead(TrafficDriver self, Vector3 pos, Vector3 forward, TrafficVehicle v, bool edging = false)
    {
        float look = 6f + MathF.Abs(v.speed) * 1.6f;
        float half = v.length * 0.5f;
        float best = float.MaxValue;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        for (int i = 0; i < drivers.Count && !edging; i++)
        {
            var other = drivers[i];
            if (other == self) continue;
            var ov = other.vehicle;
            float reach = ov != null ? ov.length * 0.5f : 2f;
            Consider(other.Transform.Position, reach, v.width * 0.5f + 0.6f);
        }
        for (int i = 0; i < walkers.Count && !edging; i++) Consider(walkers[i].Transform.Position, 0.4f, v.width * 0.5f + 0.5f);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.T.GameObject.ActiveInHierarchy && (o.Solid || !edging)) Consider(o.T.Position, o.Radius, v.width * 0.5f + o.Radius);
        }
        return best;

        void Consider(Vector3 other, float reach, float lateralLimit)
        {
            var d = other - pos;
            if (MathF.Abs(d.Y) > 4f) return;
            float along = d.X * forward.X + d.Z * forward.Z;
            if (along <= 0f || along > look + half + reach) return;
            float lateral = MathF.Abs(d.X * right.X + d.Z * right.Z);
            if (lateral > lateralLimit) return;
            float gap = along - half - reach;
            if (gap < best) best = gap;
        }
    }
}
