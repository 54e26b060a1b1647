using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.player;

/// <summary>Points the drone's launchers where its camera looks (the middle of the view), or onto an enemy
/// ahead of the drone, within a few degrees of its heading, at any height from a little above it to steeply
/// below: the guns elevate by themselves, because flying a small drone and aiming at a soldier forty metres
/// below at the same time is more than a thumb can do. The enemies are gathered a few times a second; a
/// dead one, a car that counts nothing on this level and anything behind a wall are passed over.</summary>
public sealed class DroneAim : Behaviour
{
    public DroneCamera? view;
    public List<Transform> muzzles = new();
    public float range = 150f;
    /// <summary>Degrees either side of the drone's heading within which an enemy is taken as the target.</summary>
    public float assistCone = 10f;
    /// <summary>How far above and below the drone's level (degrees) the guns reach.</summary>
    public float maxElevation = 30f, maxDepression = 88f;
    public float refreshSeconds = 0.25f;

    /// <summary>Where the launchers point this frame.</summary>
    public Vector3 AimPoint { get; private set; }
    /// <summary>The enemy aimed at, or null.</summary>
    public Collider? Target { get; private set; }

    private readonly List<Collider> candidates = new();
    private readonly List<Enemy_Controller> soldiers = new();
    private readonly List<DroneDamag> drones = new();
    private readonly List<EnemyTank> tanks = new();
    private readonly List<EnemyFireGrounded> robots = new();
    private readonly List<CarDamage> cars = new();
    private float nextRefresh;

    public override void OnEnable() => nextRefresh = 0f;

    public override void Update()
    {
        if (view == null) return;
        if (Time.Time >= nextRefresh)
        {
            nextRefresh = Time.Time + refreshSeconds;
            Gather();
        }
        var eye = view.Transform.Position;
        var dir = view.AimDirection;
        // The line of sight starts past the drone, so the drone itself never stops it; a moving body in the
        // way (a bolt in flight) does not set the aim.
        var from = eye + dir * (Vector3.Distance(eye, Transform.Position) + 2.5f);
        var physics = World.Physics();
        AimPoint = physics.Raycast(from, dir, out var hit, range, ignoreTriggers: true) && hit.Collider.AttachedRigidbody == null
            ? hit.Point : from + dir * range;

        // Enemies ahead within the cone either side of the heading, from a little above the drone's level to
        // steeply below it; the one nearest the heading wins, and nearer ones win a close call.
        Target = null;
        var me = Transform.Position + new Vector3(0f, 1.2f, 0f);
        var heading = new Vector2(dir.X, dir.Z);
        if (heading.LengthSquared() < 1e-6f) return;
        heading = Vector2.Normalize(heading);
        float cosCone = MathF.Cos(assistCone * Mathx.Deg2Rad);
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsActiveAndEnabled) continue;
            var centre = Centre(c);

            var to = centre - me;
            var flat = new Vector2(to.X, to.Z);
            float across = flat.Length();
            if (across < 2f || to.Length() > range) continue;
            float cos = Vector2.Dot(flat / across, heading);
            if (cos < cosCone) continue;
            float elevation = MathF.Atan2(to.Y, across) * Mathx.Rad2Deg;
            if (elevation > maxElevation || elevation < -maxDepression) continue;
            float score = (1f - cos) * 400f + to.Length() * 0.01f;
            if (score >= bestScore) continue;
            if (physics.Raycast(me, Vector3.Normalize(to), out var block, to.Length(), ignoreTriggers: true)
                && block.Collider != c && block.Collider.AttachedRigidbody == null) continue; // a wall or the ground is in the way
            bestScore = score;
            Target = c;
        }
        if (Target != null) AimPoint = Centre(Target);
        for (int i = 0; i < muzzles.Count; i++)
        {
            var m = muzzles[i];
            var d = AimPoint - m.Position;
            if (d.LengthSquared() > 0.01f) m.Rotation = Quat.LookRotation(Vector3.Normalize(d), Vec.Up);
        }
    }

    private static Vector3 Centre(Collider c)
    {
        var (min, max) = c.Bounds;
        return (min + max) * 0.5f;
    }

    private void Gather()
    {
        candidates.Clear();
        soldiers.Clear(); World.FindObjectsOfType(soldiers);
        foreach (var s in soldiers) if (!s.Death) Add(s);
        drones.Clear(); World.FindObjectsOfType(drones);
        foreach (var d in drones) if (!d.dead) Add(d);
        tanks.Clear(); World.FindObjectsOfType(tanks);
        foreach (var t in tanks) if (!t.dead) Add(t);
        robots.Clear(); World.FindObjectsOfType(robots);
        foreach (var r in robots) if (!r.dead) Add(r);
        var gm = Live.Of(GameManager.instance, World);
        if (gm != null && gm.totalCarsKilled < gm.totalCarsToKill)
        {
            cars.Clear(); World.FindObjectsOfType(cars);
            foreach (var c in cars) if (!c.dead) Add(c);
        }
    }

    private void Add(Behaviour enemy)
    {
        var c = enemy.GetComponent<Collider>() ?? enemy.GetComponentInChildren<Collider>();
        if (c != null && !c.IsTrigger) candidates.Add(c);
    }
}
