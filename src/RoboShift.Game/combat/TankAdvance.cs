using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>Brings an open-world tank to the fight. The open-world spawner drops it anywhere within 200 units of
/// the player, mostly beyond its rockets' reach, where it would only stand and watch; so while the player is out
/// of reach it drives down the streets toward the crossing nearest the player (the hull along the road, the
/// turret and pods kept on the player), and once within <see cref="holdWithin"/> it stops and fights as a tank
/// does, the whole tank turned to face the player.</summary>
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

    /// <summary>Whether it is on its way (rather than standing and firing).</summary>
    public bool driving;
    private float heading;
    private EnemyTank? tank;
    private Transform? turret;

    public override void Start()
    {
        tank = GetComponent<EnemyTank>();
        turret = FindChild(Transform, "Turret");
        var f = Transform.Forward;
        heading = MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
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

        var to = Waypoint(grid, me, at) - me;
        to.Y = 0f;
        float dt = Time.DeltaTime;
        float length = to.Length();
        if (length > 0.3f)
        {
            float want = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            heading = Mathx.MoveTowardsAngle(heading, want, turnRate * dt);
            // A sharp turn is made on the spot, as tracks do.
            if (MathF.Abs(Mathx.DeltaAngle(heading, want)) < 25f)
                Transform.Position = me + Vector3.Normalize(to) * MathF.Min(length, speed * dt);
        }
        // The tank script turned the whole tank to the player this frame; on the move the hull follows the road
        // and the turret keeps the player.
        Transform.Rotation = Quat.Euler(0f, heading, 0f);
        var aim = at + new Vector3(0f, 1.3f, 0f);
        if (turret != null)
        {
            var flat = new Vector3(aim.X - turret.Position.X, 0f, aim.Z - turret.Position.Z);
            if (flat.LengthSquared() > 1e-6f) turret.Rotation = Quat.LookRotation(flat);
        }
        tank.pods?.LookAt(aim);
        tank.healthDisplay?.Transform.LookAt(at);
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
    public static Vector3 Waypoint(StreetGrid grid, Vector3 me, Vector3 player)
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
        Vector3 AlongX(float roadX, float toZ) => new(roadX, y, me.Z + Math.Clamp(toZ - me.Z, -LookAhead, LookAhead));
        Vector3 AlongZ(float roadZ, float toX) => new(me.X + Math.Clamp(toX - me.X, -LookAhead, LookAhead), y, roadZ);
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
