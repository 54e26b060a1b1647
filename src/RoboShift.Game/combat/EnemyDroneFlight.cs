using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Game.level;
using RoboShift.Game.economy;

namespace RoboShift.Game.combat;

/// <summary>How an enemy drone flies and fights. It works in two phases: it climbs out of reach and slides to a
/// new place around the player, then dives to the player's height and strafes sideways around it, firing.
/// Out of reach it is safe but harmless; while it attacks it can be shot, so the player learns its rhythm.
/// It keeps clear of roofs below it (it samples the height of what lies under it), never flies into the
/// ground, and never into a building or a wall: it climbs over what stands in its way. Once its
/// <see cref="DroneDamag"/> is dead it does nothing more.</summary>
public sealed class EnemyDroneFlight : Behaviour
{
    public enum Phase { Climb, Attack }

    // scene values
    /// <summary>Height above the player while attacking (the robot's blaster fires at about 1.5 m).</summary>
    public float attackHeight = 1.9f;
    /// <summary>Height above the player (and above roofs) while climbing.</summary>
    public float cruiseHeight = 9f;
    /// <summary>Distance it keeps from the player while strafing.</summary>
    public float standoff = 13f;
    /// <summary>Farther than this it flies straight at the player.</summary>
    public float engageRange = 60f;
    /// <summary>It fires only at a player closer than this.</summary>
    public float range = 30f;
    public float maxSpeed = 14f, acceleration = 18f, strafeSpeed = 7f;
    public float attackTime = 4f, climbTime = 3f;
    public float fireRate = 1.4f, bulletSpeed = 42f;
    /// <summary>Aim error in metres at the target, so a strafing drone's shots do not all land.</summary>
    public float spread = 1.2f;
    /// <summary>It never comes nearer the middle of the player's form than this: its body is set where it flies,
    /// not pushed, so flying on into the player's drone would shove it through a wall and leave it stuck inside.</summary>
    public float keepClear = 4f;
    /// <summary>Half its size across (its box turned any way round) and up, and the gap it keeps from still
    /// scenery.</summary>
    public Vector3 bodyExtents = new(2f, 0.55f, 2f);
    public float sceneryGap = 0.5f;
    /// <summary>How far ahead it looks for a building to climb over, at the most.</summary>
    public float lookAhead = 8f;
    public Prefab? bullet;
    public Transform[] muzzles = Array.Empty<Transform>();
    public GameObject[] flashes = Array.Empty<GameObject>();
    public AudioClip? gunSound;
    /// <summary>The model tilts with its motion, so a strafe reads at a glance.</summary>
    public Transform? model;

    // runtime
    public Phase phase = Phase.Climb;
    public Vector3 velocity;
    public int shotsFired;
    private DroneDamag? damage;
    private AudioSource? source;
    private float phaseEnds, nextFire, flashOff = -1f, strafeDir = 1f, orbit, groundTop, nextGroundSample;
    private int nextMuzzle;
    // Sized for a drone among a block of buildings and posts, so a flight past a busy corner grows nothing in play.
    private readonly List<Collider> nearby = new(64);
    /// <summary>The height it climbs to, until <see cref="climbUntil"/>, to pass over what it saw ahead.</summary>
    private float climbTo, climbUntil = float.NegativeInfinity;

    public override void Start()
    {
        damage = GetComponent<DroneDamag>();
        source = GetComponent<AudioSource>();
        strafeDir = Random.Range(0, 2) == 0 ? -1f : 1f;
        orbit = float.NaN; // taken from where it first sees the player
        phaseEnds = Time.Time + Random.Range(0.5f, climbTime);
        nextFire = Time.Time + Random.Range(0.3f, fireRate);
    }

    public override void Update()
    {
        if (damage != null && damage.dead) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float now = Time.Time;
        if (flashOff >= 0f && now >= flashOff) HideFlashes();

        var player = Target();
        var me = Transform.Position;
        Vector3 goal;
        if (player == null) goal = me;
        else
        {
            var p = player.Transform.Position;
            var flat = new Vector3(me.X - p.X, 0f, me.Z - p.Z);
            float distance = flat.Length();
            if (float.IsNaN(orbit)) orbit = MathF.Atan2(flat.Z, flat.X);
            if (now >= phaseEnds) NextPhase(now);
            if (distance > engageRange)
            {
                // Far away: come straight in at cruise height, pointing the orbit at where it arrives.
                phase = Phase.Climb;
                orbit = MathF.Atan2(flat.Z, flat.X);
                goal = p + Vector3.Normalize(flat) * standoff;
                goal.Y = p.Y + cruiseHeight;
            }
            else
            {
                // Out of reach it slides round the player faster, to come in from another side.
                float speed = phase == Phase.Attack ? strafeSpeed : strafeSpeed * 2.5f;
                orbit += strafeDir * speed / MathF.Max(1f, standoff) * dt;
                goal = p + new Vector3(MathF.Cos(orbit), 0f, MathF.Sin(orbit)) * standoff;
                goal.Y = p.Y + (phase == Phase.Attack ? attackHeight : cruiseHeight);
            }
            if (now >= nextGroundSample) SampleGround(goal, now);
            float floor = phase == Phase.Attack ? 1.2f : groundTop + 3f;
            if (goal.Y < floor) goal.Y = floor;
            if (now < climbUntil && goal.Y < climbTo) goal.Y = climbTo;
            Face(p, dt);
            if (phase == Phase.Attack && Vector3.DistanceSquared(me, p) < range * range) TryFire(p, now);
        }

        var wanted = goal - me;
        float len = wanted.Length();
        var wantedVelocity = len > 0.01f ? wanted / len * MathF.Min(maxSpeed, len * 2.5f) : Vector3.Zero;
        // Climbing over what stands in its way: up first and only slowly on, so it rises clear of the roof's edge.
        if (now < climbUntil && me.Y < climbTo)
            wantedVelocity = new Vector3(wantedVelocity.X * 0.3f, MathF.Min(maxSpeed, 2f + (climbTo - me.Y) * 2.5f), wantedVelocity.Z * 0.3f);
        velocity = Vec.MoveTowards(velocity, wantedVelocity, acceleration * dt);
        var next = me + velocity * dt;
        if (player != null) next = KeepClear(me, next, player.Transform.Position + new Vector3(0f, 1.2f, 0f));
        if (next.Y < 1f) next.Y = 1f;
        next = AroundScenery(me, next, now);
        Transform.Position = next;
        Tilt();
    }

    /// <summary>Within <see cref="keepClear"/> of the player's middle the drone slides round it instead of on
    /// towards it (it may still back away).</summary>
    private Vector3 KeepClear(Vector3 me, Vector3 next, Vector3 centre)
    {
        var away = me - centre;
        float d = away.Length();
        if (d < 1e-3f) return next;
        var n = away / d;
        var step = next - me;
        float inward = -Vector3.Dot(step, n);
        float room = MathF.Max(0f, d - keepClear);
        if (inward <= room) return next;
        // Only up to the edge; what is left of the move goes round.
        step += n * (inward - room);
        velocity -= n * MathF.Min(0f, Vector3.Dot(velocity, n));
        return me + step;
    }

    /// <summary>The move from <paramref name="me"/> to <paramref name="next"/>, less what would take its box into
    /// a building, a wall or other still scenery of some size (lamp posts and such it passes): each axis of the
    /// move is taken only if it does not. What it met, or sees straight ahead along its flight, it climbs over.
    /// Scenery it already overlaps (a copy put down in a wall) does not hold it, so it can get out.</summary>
    private Vector3 AroundScenery(Vector3 me, Vector3 next, float now)
    {
        var step = next - me;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flat.Length();
        float ahead = MathF.Min(lookAhead, 2f + speed * 0.6f);
        var grow = bodyExtents + new Vector3(sceneryGap);
        PhysicsSystem.For(World).OverlapSphere(me, step.Length() + ahead + grow.X * 1.5f, nearby, ignoreTriggers: true);
        float top = float.NegativeInfinity;
        var at = me;
        for (int axis = 0; axis < 3; axis++)
        {
            var moved = axis switch
            {
                0 => at with { X = next.X },
                1 => at with { Y = next.Y },
                _ => at with { Z = next.Z },
            };
            float blockTop = Entering(at, moved, grow);
            if (float.IsNegativeInfinity(blockTop)) { at = moved; continue; }
            if (axis == 0) velocity.X = 0f;
            else if (axis == 1) velocity.Y = 0f;
            else velocity.Z = 0f;
            if (axis != 1) top = MathF.Max(top, blockTop);
        }
        if (speed > 0.5f) top = MathF.Max(top, Ahead(at, flat / speed * ahead, grow));
        if (top > at.Y - 0.5f)
        {
            climbTo = MathF.Max(now < climbUntil ? climbTo : float.NegativeInfinity, top + 1.5f);
            climbUntil = now + 0.6f;
        }
        nearby.Clear();
        return at;
    }

    /// <summary>Whether a still box of <see cref="nearby"/>, grown by <paramref name="grow"/>, holds
    /// <paramref name="to"/> but not <paramref name="from"/>: the grown box's top if so (the highest such),
    /// else negative infinity.</summary>
    private float Entering(Vector3 from, Vector3 to, Vector3 grow)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < nearby.Count; i++)
        {
            if (!Obstacle(nearby[i], grow, out var min, out var max)) continue;
            if (Inside(to, min, max) && !Inside(from, min, max)) top = MathF.Max(top, max.Y);
        }
        return top;
    }

    /// <summary>The top of the highest grown box the flat line from <paramref name="from"/> over
    /// <paramref name="along"/> runs into, rising above <paramref name="from"/>; negative infinity if none.</summary>
    private float Ahead(Vector3 from, Vector3 along, Vector3 grow)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < nearby.Count; i++)
        {
            if (!Obstacle(nearby[i], grow, out var min, out var max) || max.Y <= from.Y || Inside(from, min, max)) continue;
            if (from.Y < min.Y) continue;
            if (SegmentMeetsFlat(from, along, min, max)) top = MathF.Max(top, max.Y);
        }
        return top;
    }

    /// <summary>Still scenery (nothing that moves, not this drone) with a footprint of 2 m or more, as its
    /// world box grown by <paramref name="grow"/>.</summary>
    private bool Obstacle(Collider c, Vector3 grow, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!c.Enabled || !c.IsStill || c.Transform.IsChildOf(Transform)) return false;
        var (lo, hi) = c.Bounds;
        if (hi.X - lo.X < 2f && hi.Z - lo.Z < 2f) return false;
        min = lo - grow;
        max = hi + grow;
        return true;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    /// <summary>Whether the flat segment from <paramref name="from"/> over <paramref name="along"/> crosses the
    /// box's footprint (slab test in x and z).</summary>
    private static bool SegmentMeetsFlat(Vector3 from, Vector3 along, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        if (!Slab(from.X, along.X, min.X, max.X, ref enter, ref leave)) return false;
        return Slab(from.Z, along.Z, min.Z, max.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float d, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-6f) return start > min && start < max;
        float a = (min - start) / d, b = (max - start) / d;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter <= leave;
    }

    private GameObject? Target()
    {
        var gm = Live.Of(GameManager.instance, World);
        var active = gm?.activePlayer;
        if (active != null && active.ActiveInHierarchy) return active;
        return gm == null ? FindWithTag(CombatTags.Player) : null;
    }

    private void NextPhase(float now)
    {
        if (phase == Phase.Attack)
        {
            phase = Phase.Climb;
            phaseEnds = now + climbTime * Random.Range(0.8f, 1.3f);
        }
        else
        {
            phase = Phase.Attack;
            phaseEnds = now + attackTime * Random.Range(0.8f, 1.3f);
            if (Random.Range(0, 2) == 0) strafeDir = -strafeDir;
        }
    }

    private void SampleGround(Vector3 at, float now)
    {
        nextGroundSample = now + 0.25f;
        var physics = PhysicsSystem.For(World);
        groundTop = physics.Raycast(new Vector3(at.X, 150f, at.Z), Vec.Down, out var hit, 200f, ignoreTriggers: true) && hit.Collider?.GameObject != GameObject
            ? hit.Point.Y : 0f;
    }

    private void Face(Vector3 player, float dt)
    {
        var flat = new Vector3(player.X - Transform.Position.X, 0f, player.Z - Transform.Position.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(flat), 240f * dt);
    }

    private void Tilt()
    {
        if (model == null) return;
        var local = Vector3.Transform(velocity, Quaternion.Inverse(Transform.Rotation));
        float pitch = Mathx.Clamp(local.Z * 1.6f, -22f, 22f), roll = Mathx.Clamp(-local.X * 1.6f, -22f, 22f);
        model.LocalRotation = Quat.Euler(pitch, 0f, roll);
    }

    private void TryFire(Vector3 player, float now)
    {
        if (now < nextFire || bullet == null || muzzles.Length == 0) return;
        if (Live.Of(GameManager.instance, World)?.gameOver == true) return;
        nextFire = now + fireRate;
        int i = nextMuzzle++ % muzzles.Length;
        var muzzle = muzzles[i];
        var aim = player + new Vector3(Random.Range(-spread, spread), 1.3f + Random.Range(-spread, spread) * 0.5f, Random.Range(-spread, spread)) - muzzle.Position;
        if (aim.LengthSquared() < 1e-4f) return;
        var dir = Vector3.Normalize(aim);
        var shot = Instantiate(bullet, muzzle.Position, Quat.LookRotation(dir));
        var body = shot.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = dir * bulletSpeed;
        shotsFired++;
        if (i < flashes.Length) flashes[i].SetActive(true);
        flashOff = now + 0.07f;
        if (gunSound != null) source?.PlayOneShot(gunSound);
    }

    private void HideFlashes()
    {
        flashOff = -1f;
        for (int i = 0; i < flashes.Length; i++) flashes[i].SetActive(false);
    }
}
