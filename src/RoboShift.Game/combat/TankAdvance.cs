using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>Brings an open-world tank to the fight. The open-world spawner drops it anywhere within 200 units of
/// the player, mostly beyond its rockets' reach, where it would only stand and watch; so it starts on the road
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
        // The missions' barricades, and the crates behind them, stand in the lanes.
        var coverRoot = World.Find("Mission Cover");
        if (coverRoot != null)
            foreach (var piece in coverRoot.Transform.Children)
                cover.Add((piece.Position, piece.GameObject.Name == "Barrier" ? 2.1f : 0.9f));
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
        float lane = grid.RoadWidth * 0.25f * (passing > 0f ? -1f : 1f);
        // Pulling out it swings wide at once, to clear what it waits behind.
        var to = Waypoint(grid, me, at, lane, passing > 0f ? 5f : LookAhead) - me;
        to.Y = 0f;
        float length = to.Length();
        if (length > 0.3f)
        {
            float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            heading = Mathx.MoveTowardsAngle(heading, want, turnRate * dt);
            var ahead = new Vector3(MathF.Sin(heading * Mathx.Deg2Rad), 0f, MathF.Cos(heading * Mathx.Deg2Rad));
            float gap = MathF.Min(traffic?.GapAhead(me, ahead, halfLength, halfWidth, 3f, Transform) ?? float.MaxValue, CoverGap(me, ahead));
            // It creeps up to 1.5 short of what stands ahead; held up counts from 2 short.
            blocked = gap < 2f;
            if (blocked)
            {
                blockedTime += dt;
                if (blockedTime > passAfter && (passing > 0f || OtherLaneClear(grid, me, ahead)))
                {
                    // It backs off a little to have room to swing out, then takes the other lane.
                    passing = passing > 0f ? 0f : passFor;
                    blockedTime = 0f;
                    backing = backFor;
                }
            }
            else blockedTime = 0f;
            if (backing > 0f)
            {
                backing -= dt;
                var back = -ahead;
                float room = MathF.Min(traffic?.GapAhead(me, back, halfLength, halfWidth, 3f, Transform) ?? float.MaxValue, CoverGap(me, back));
                if (room > 2f) Transform.Position = me + back * MathF.Min(speed * 0.5f * dt, room - 1.5f);
                Transform.Rotation = Quat.Euler(0f, heading, 0f);
                AimTurret(at);
                return;
            }
            // A sharp turn is made on the spot, as tracks do.
            if (!blocked && MathF.Abs(Mathx.DeltaAngle(heading, want)) < 25f)
                Transform.Position = me + Vector3.Normalize(to) * MathF.Min(MathF.Min(length, speed * dt), MathF.Max(0f, gap - 1.5f));
        }
        // The tank script turned the whole tank to the player this frame; on the move the hull follows the road
        // and the turret keeps the player.
        Transform.Rotation = Quat.Euler(0f, heading, 0f);
        AimTurret(at);
    }

    /// <summary>Whether it may pull out: nothing coming in the other lane for a good way ahead, nor close behind.</summary>
    private bool OtherLaneClear(StreetGrid grid, Vector3 me, Vector3 ahead)
    {
        if (traffic == null) return true;
        var left = new Vector3(-ahead.Z, 0f, ahead.X);
        var there = me - left * (grid.RoadWidth * 0.5f);
        return traffic.GapAhead(there, ahead, halfLength, halfWidth, 30f, Transform) > 30f
            && traffic.GapAhead(there, -ahead, halfLength, halfWidth, 6f, Transform) > 6f;
    }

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
