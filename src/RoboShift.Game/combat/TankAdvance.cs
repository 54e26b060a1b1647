using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>Brings a tank to the fight. A level's tank stands by its mission's block, and the open-world spawner
/// drops one anywhere within 200 units of the player, mostly beyond its rockets' reach, where it would only stand
/// and watch while the fight goes on elsewhere; so it starts on the road
/// nearest to where it was dropped (never on a pavement among the lamp posts and benches) and, while the player is
/// out of reach, drives down the streets in the lane the traffic keeps toward the crossing nearest the player (the
/// hull along the road, the turret and pods kept on the player). It drives among the traffic as a heavy vehicle
/// does: the traffic stops for it, it waits behind whatever stands in its lane, and held up for long it pulls out
/// into the other lane to pass. Once within <see cref="holdWithin"/> it stops and fights as a tank does, the
/// whole tank turned to face the player.</summary>
public sealed class TankAdvance : Behaviour
{
    /// <summary>Driving speed, units per second.</summary>
    public float speed = 7f;
    /// <summary>How quickly the hull turns, degrees per second.</summary>
    public float turnRate = 70f;
    /// <summary>It stops this near the player (well inside its rockets' reach)...</summary>
    public float holdWithin = 38f;
    /// <summary>...and drives on once the player is farther than this.</summary>
    public float driveBeyond = 46f;

    /// <summary>Half the hull's length and width, as the traffic keeps clear of it.</summary>
    public float halfLength = 3.1f, halfWidth = 1.9f;
    /// <summary>Held up this long, it pulls out into the other lane for <see cref="passFor"/> seconds.</summary>
    public float passAfter = 3f, passFor = 8f;
    /// <summary>It neither pulls out nor stays out in the other lane this near a crossing ahead (beyond the
    /// crossing's own width): it swings back into its lane before the corner. (Its hull never leaves the roads
    /// anyway: see <see cref="Fits"/>.)</summary>
    public float noPassNear = 6f;

    /// <summary>Whether it is on its way (rather than standing and firing).</summary>
    public bool driving;
    /// <summary>Whether something stood in its lane at the last step, and for how long so far.</summary>
    public bool blocked;
    public float blockedTime;
    private float passing, backing;
    /// <summary>How long it backs off before pulling out.</summary>
    public float backFor = 1.2f;
    private float heading;
    private EnemyTank? tank;
    private Transform? turret;
    private TrafficManager? traffic;
    private readonly List<(Vector3 At, float Radius)> cover = new();

    public override void Start()
    {
        tank = GetComponent<EnemyTank>();
        turret = FindChild(Transform, "Turret");
        var f = Transform.Forward;
        heading = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
        traffic = TrafficManager.Of(World);
        var grid = RoadNetwork.Of(World)?.grid;
        if (grid != null) OntoRoad(grid);
        // The traffic stops for it as for any obstacle in its lane.
        traffic?.AddObstacle(Transform, halfLength, solid: true);
        // The missions' barricades, and the crates behind them, stand in the lanes: the road blocks.
        var blocks = RoadNetwork.Of(World)?.blocks;
        if (blocks != null)
            foreach (var b in blocks) cover.Add((b.Position, b.Radius));
    }

    public override void OnDestroy() => traffic?.RemoveObstacle(Transform);

    /// <summary>Moves the tank, just created, onto the middle of the nearest road, along the road, at a place
    /// clear of the traffic.</summary>
    private void OntoRoad(StreetGrid grid)
    {
        var me = Transform.Position;
        int ix = Nearest(grid.RoadX, me.X), iz = Nearest(grid.RoadZ, me.Z);
        bool alongZ = MathF.Abs(me.X - grid.RoadX[ix]) < MathF.Abs(me.Z - grid.RoadZ[iz]);
        float lo = (alongZ ? grid.MinZ : grid.MinX) + grid.EndMargin + halfLength, hi = (alongZ ? grid.MaxZ : grid.MaxX) - grid.EndMargin - halfLength;
        float along = Math.Clamp(alongZ ? me.Z : me.X, lo, hi);
        var at = Place(along);
        for (int k = 1; k <= 4 && traffic != null && !traffic.IsClear(at, 8f); k++)
        {
            float step = (k + 1) / 2 * 10f * (k % 2 == 0 ? -1f : 1f);
            at = Place(Math.Clamp(along + step, lo, hi));
        }
        Transform.Position = at;
        heading = alongZ ? (me.Z < 0f ? 0f : 180f) : (me.X < 0f ? 90f : -90f);
        Transform.Rotation = Quat.Euler(0f, heading, 0f);

        Vector3 Place(float a) => alongZ ? new Vector3(grid.RoadX[ix], grid.SurfaceY, a) : new Vector3(a, grid.SurfaceY, grid.RoadZ[iz]);
    }

    public override void LateUpdate()
    {
        if (tank == null || tank.dead) return;
        var player = Live.Of(GameManager.instance, World)?.activePlayer;
        var grid = RoadNetwork.Of(World)?.grid;
        if (player == null || !player.ActiveInHierarchy || grid == null) return;
        var me = Transform.Position;
        var at = player.Transform.Position;
        float d = Vector2.Distance(new Vector2(me.X, me.Z), new Vector2(at.X, at.Z));
        if (driving && d < holdWithin) Stop();
        else if (!driving && d > driveBeyond) Go();
        if (!driving) return;

        float dt = Time.DeltaTime;
        if (passing > 0f) passing -= dt;
        // Coming up to a crossing it is back in its own lane first.
        if (passing > 0f && NearCrossing(grid, me, Way(heading), noPassNear)) passing = 0f;
        float lane = grid.RoadWidth * 0.25f * (passing > 0f ? -1f : 1f);
        // Pulling out it swings wide at once, to clear what it waits behind.
        var to = Waypoint(grid, me, at, lane, passing > 0f ? 5f : LookAhead) - me;
        to.Y = 0f;
        float length = to.Length();
        if (length > 0.3f)
        {
            float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float was = heading;
            float turned = Mathx.MoveTowardsAngle(heading, want, turnRate * dt);
            var ahead = Way(turned);
            float gap = MathF.Min(traffic?.GapAhead(me, ahead, halfLength, halfWidth, 3f, Transform) ?? float.MaxValue, CoverGap(me, ahead));
            var next = me;
            // A sharp turn is made on the spot, as tracks do; it creeps up to 1.5 short of what stands ahead.
            if (MathF.Abs(Mathx.DeltaAngle(turned, want)) < 25f)
                next = me + Vector3.Normalize(to) * MathF.Min(MathF.Min(length, speed * dt), MathF.Max(0f, gap - 1.5f));
            // Whatever the angle, the hull never swings or drives into a vehicle, a person or the cover, nor out
            // over a pavement.
            bool fits = Fits(next, turned) || !Fits(me, was);
            if (!fits)
            {
                // A turn begun too early would sweep its rear over the corner of the pavement: it drives on straight
                // into the crossing until the turn fits.
                var on = Way(was);
                float room = MathF.Min(traffic?.GapAhead(me, on, halfLength, halfWidth, 3f, Transform) ?? float.MaxValue, CoverGap(me, on));
                var straight = me + on * MathF.Min(speed * dt, MathF.Max(0f, room - 1.5f));
                if (room > 2f && Fits(straight, was))
                {
                    next = straight;
                    turned = was;
                    gap = room;
                    fits = true;
                }
            }
            // Held up counts from 2 short of what stands ahead.
            blocked = gap < 2f || !fits;
            if (fits) heading = turned;
            if (blocked)
            {
                blockedTime += dt;
                if (blockedTime > passAfter)
                {
                    // It backs off a little to have room to swing out, then takes the other lane, when nothing
                    // comes there; otherwise it waits a little longer and looks again.
                    if (OtherLaneClear(grid, me, ahead, out bool toPass) && (!toPass || !NearCrossing(grid, me, ahead, noPassNear)))
                    {
                        passing = toPass ? passFor : 0f;
                        blockedTime = 0f;
                        backing = backFor;
                    }
                    else blockedTime = passAfter * 0.5f;
                }
            }
            else blockedTime = 0f;
            if (backing > 0f)
            {
                backing -= dt;
                heading = was;
                // Straight back along the road, whatever the hull's angle.
                var back = -RoadWay(Way(was));
                float room = MathF.Min(traffic?.GapAhead(me, back, halfLength, halfWidth, 3f, Transform) ?? float.MaxValue, CoverGap(me, back));
                var backTo = me + back * MathF.Min(speed * 0.5f * dt, MathF.Max(0f, room - 1.5f));
                if (room > 2f && Fits(backTo, was)) Transform.Position = backTo;
            }
            else if (fits && !blocked) Transform.Position = next;
        }
        // The tank script turned the whole tank to the player this frame; on the move the hull follows the road
        // and the turret keeps the player.
        Transform.Rotation = Quat.Euler(0f, heading, 0f);
        AimTurret(at);
    }

    /// <summary>Whether it may change lanes on the road it drives: to the other lane beside it (the passing lane
    /// when it keeps its own, <paramref name="toPass"/>, or back to its own), with nothing coming there for a
    /// good way ahead nor close behind.</summary>
    private bool OtherLaneClear(StreetGrid grid, Vector3 me, Vector3 ahead, out bool toPass)
    {
        // The road's own way, whatever the hull's angle in the middle of a pull-out.
        var along = RoadWay(ahead);
        var left = new Vector3(-along.Z, 0f, along.X);
        float middle = along.X != 0f ? grid.RoadZ[Nearest(grid.RoadZ, me.Z)] : grid.RoadX[Nearest(grid.RoadX, me.X)];
        float side = along.X != 0f ? (me.Z - middle) * left.Z : (me.X - middle) * left.X;
        toPass = side > 0f;
        if (traffic == null) return true;
        float lane = grid.RoadWidth * 0.25f;
        var there = me + left * ((toPass ? -lane : lane) - side);
        float look = toPass ? 30f : 8f;
        return traffic.GapAhead(there, along, halfLength, halfWidth, look, Transform) > look
            && traffic.GapAhead(there, -along, halfLength, halfWidth, 6f, Transform) > 6f;
    }

    /// <summary>Whether a crossing lies within <paramref name="within"/> ahead along the road the tank drives
    /// (or it stands in one).</summary>
    private static bool NearCrossing(StreetGrid grid, Vector3 me, Vector3 heading, float within)
    {
        // Along the road it stands on (half turned out to pass, its heading may point more across it).
        float half = grid.RoadWidth * 0.5f;
        bool onAlongZ = MathF.Abs(me.X - grid.RoadX[Nearest(grid.RoadX, me.X)]) < half;
        bool onAlongX = MathF.Abs(me.Z - grid.RoadZ[Nearest(grid.RoadZ, me.Z)]) < half;
        var along = onAlongZ == onAlongX ? RoadWay(heading)
            : onAlongZ ? new Vector3(0f, 0f, heading.Z >= 0f ? 1f : -1f) : new Vector3(heading.X >= 0f ? 1f : -1f, 0f, 0f);
        var cross = along.X != 0f ? grid.RoadX : grid.RoadZ;
        float at = along.X != 0f ? me.X : me.Z, sign = along.X != 0f ? along.X : along.Z;
        for (int i = 0; i < cross.Count; i++)
        {
            float ahead = (cross[i] - at) * sign;
            if (ahead > -half && ahead < within + half) return true;
        }
        return false;
    }

    /// <summary>Whether the hull's rectangle lies on the roads (with a little slack at the kerbs): no corner over
    /// a pavement, where the roads along X and along Z both are out of reach.</summary>
    private static bool OnRoads(StreetGrid grid, Vector3 at, Vector3 f, Vector3 r, float hl, float hw)
    {
        float reach = grid.RoadWidth * 0.5f + 0.3f;
        for (int k = 0; k < 4; k++)
        {
            var c = at + f * ((k & 1) == 0 ? hl : -hl) + r * ((k & 2) == 0 ? hw : -hw);
            if (!Near(grid.RoadX, c.X) && !Near(grid.RoadZ, c.Z)) return false;
        }
        return true;

        bool Near(IReadOnlyList<float> roads, float v)
        {
            for (int i = 0; i < roads.Count; i++) if (MathF.Abs(roads[i] - v) < reach) return true;
            return false;
        }
    }

    private static Vector3 Way(float headingDegrees) =>
        new(MathF.Sin(headingDegrees * Mathx.Deg2Rad), 0f, MathF.Cos(headingDegrees * Mathx.Deg2Rad));

    /// <summary>Whether the hull, standing at <paramref name="at"/> turned to <paramref name="headingDegrees"/>,
    /// stays on the roads and keeps clear of every vehicle of the traffic, every pedestrian and the missions'
    /// cover, by a hand's breadth.</summary>
    private bool Fits(Vector3 at, float headingDegrees)
    {
        var f = Way(headingDegrees);
        var r = new Vector3(f.Z, 0f, -f.X);
        var grid = RoadNetwork.Of(World)?.grid;
        if (grid != null && !OnRoads(grid, at, f, r, halfLength, halfWidth)) return false;
        const float margin = 0.3f;
        float hl = halfLength + margin, hw = halfWidth + margin;
        if (traffic != null)
        {
            var drivers = traffic.Drivers;
            for (int i = 0; i < drivers.Count; i++)
            {
                var t = drivers[i].Transform;
                var v = drivers[i].GetComponent<TrafficVehicle>();
                if (v == null || MathF.Abs(t.Position.Y - at.Y) > 4f) continue;
                if (BoxesOverlap(at, f, r, hl, hw, t.Position, Vec.Normalized(Vec.Flat(t.Forward)), v.length * 0.5f, v.width * 0.5f)) return false;
            }
            var walkers = traffic.Walkers;
            for (int i = 0; i < walkers.Count; i++)
                if (CircleOverlaps(at, f, r, hl, hw, walkers[i].Transform.Position, 0.35f)) return false;
        }
        for (int i = 0; i < cover.Count; i++)
            if (CircleOverlaps(at, f, r, hl, hw, cover[i].At, cover[i].Radius)) return false;
        return true;
    }

    private static bool CircleOverlaps(Vector3 at, Vector3 f, Vector3 r, float hl, float hw, Vector3 c, float radius)
    {
        var d = c - at;
        float along = MathF.Abs(d.X * f.X + d.Z * f.Z) - hl, across = MathF.Abs(d.X * r.X + d.Z * r.Z) - hw;
        float ox = MathF.Max(along, 0f), oz = MathF.Max(across, 0f);
        return ox * ox + oz * oz < radius * radius;
    }

    /// <summary>Two rectangles on the ground (centre, forward, half length, half width) overlap: no axis of
    /// either separates them.</summary>
    private static bool BoxesOverlap(Vector3 a, Vector3 af, Vector3 ar, float al, float aw, Vector3 b, Vector3 bf, float bl, float bw)
    {
        var br = new Vector3(bf.Z, 0f, -bf.X);
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        return !Separates(af) && !Separates(ar) && !Separates(bf) && !Separates(br);

        bool Separates(Vector3 axis)
        {
            float ra = MathF.Abs(af.X * axis.X + af.Z * axis.Z) * al + MathF.Abs(ar.X * axis.X + ar.Z * axis.Z) * aw;
            float rb = MathF.Abs(bf.X * axis.X + bf.Z * axis.Z) * bl + MathF.Abs(br.X * axis.X + br.Z * axis.Z) * bw;
            return MathF.Abs(d.X * axis.X + d.Z * axis.Z) > ra + rb;
        }
    }

    /// <summary>The way along the road nearest to a heading (the roads run along X and Z).</summary>
    private static Vector3 RoadWay(Vector3 heading) =>
        MathF.Abs(heading.X) > MathF.Abs(heading.Z) ? new Vector3(MathF.Sign(heading.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(heading.Z));

    /// <summary>The free distance ahead to the nearest piece of the missions' cover in the hull's way.</summary>
    private float CoverGap(Vector3 me, Vector3 forward)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float best = float.MaxValue;
        for (int i = 0; i < cover.Count; i++)
        {
            var d = cover[i].At - me;
            float along = d.X * forward.X + d.Z * forward.Z;
            if (along <= 0f || along > 3f + halfLength + cover[i].Radius) continue;
            if (MathF.Abs(d.X * right.X + d.Z * right.Z) > halfWidth + cover[i].Radius) continue;
            best = MathF.Min(best, along - halfLength - cover[i].Radius);
        }
        return best;
    }

    private void AimTurret(Vector3 at)
    {
        var aim = at + new Vector3(0f, 1.3f, 0f);
        if (turret != null)
        {
            var flat = new Vector3(aim.X - turret.Position.X, 0f, aim.Z - turret.Position.Z);
            if (flat.LengthSquared() > 1e-6f) turret.Rotation = Quat.LookRotation(flat);
        }
        tank?.pods?.LookAt(aim);
        tank?.healthDisplay?.Transform.LookAt(at);
    }

    private void Go()
    {
        driving = true;
        var f = Transform.Forward;
        heading = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    private void Stop()
    {
        driving = false;
        if (turret != null) turret.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The next point of the way along the streets: onto the nearest road first, then along it to the
    /// road nearest the player, and along that one toward the player.</summary>
    /// <paramref name="lane"/> is how far to the left of the road's middle line it keeps, as it drives (the side
    /// the traffic keeps); negative keeps to the right.
    /// <paramref name="lookAhead"/> is how far ahead along the road the point lies.
    public static Vector3 Waypoint(StreetGrid grid, Vector3 me, Vector3 player, float lane = 0f, float lookAhead = LookAhead)
    {
        int ix = Nearest(grid.RoadX, me.X), iz = Nearest(grid.RoadZ, me.Z);
        int px = Nearest(grid.RoadX, player.X), pz = Nearest(grid.RoadZ, player.Z);
        float half = grid.RoadWidth * 0.5f;
        bool onX = MathF.Abs(me.X - grid.RoadX[ix]) < half, onZ = MathF.Abs(me.Z - grid.RoadZ[iz]) < half;
        float y = me.Y;
        float minX = grid.RoadX[0], maxX = grid.RoadX[grid.RoadX.Count - 1];
        float minZ = grid.RoadZ[0], maxZ = grid.RoadZ[grid.RoadZ.Count - 1];
        if (!onX && !onZ)
            return MathF.Abs(me.X - grid.RoadX[ix]) < MathF.Abs(me.Z - grid.RoadZ[iz])
                ? new Vector3(grid.RoadX[ix], y, me.Z)
                : new Vector3(me.X, y, grid.RoadZ[iz]);
        // On the player's own road: straight along it toward the player.
        if (onZ && iz == pz) return AlongZ(grid.RoadZ[iz], Math.Clamp(player.X, minX, maxX));
        if (onX && ix == px) return AlongX(grid.RoadX[ix], Math.Clamp(player.Z, minZ, maxZ));
        // Along the road it is on, to the crossing with the player's road.
        if (onX) return AlongX(grid.RoadX[ix], grid.RoadZ[pz]);
        return AlongZ(grid.RoadZ[iz], grid.RoadX[px]);

        // A point a little way ahead on the road's middle line, so a tank that came onto the road at its edge
        // steers back to the middle soon.
        // In a lane, the left of the way it drives: heading +Z the left is -X, heading +X it is +Z.
        Vector3 AlongX(float roadX, float toZ)
        {
            float dz = Math.Clamp(toZ - me.Z, -lookAhead, lookAhead);
            return new(roadX - (MathF.Abs(dz) > 0.5f ? MathF.Sign(dz) * lane : 0f), y, me.Z + dz);
        }
        Vector3 AlongZ(float roadZ, float toX)
        {
            float dx = Math.Clamp(toX - me.X, -lookAhead, lookAhead);
            return new(me.X + dx, y, roadZ + (MathF.Abs(dx) > 0.5f ? MathF.Sign(dx) * lane : 0f));
        }
    }

    private const float LookAhead = 12f;

    private static int Nearest(IReadOnlyList<float> roads, float v)
    {
        int best = 0;
        for (int i = 1; i < roads.Count; i++)
            if (MathF.Abs(roads[i] - v) < MathF.Abs(roads[best] - v)) best = i;
        return best;
    }

    private static Transform? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children)
        {
            var f = FindChild(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
