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
/// It keeps clear of roofs below it (it samples the height of what lies under it) and never flies into the
/// ground. Once its <see cref="DroneDamag"/> is dead it does nothing more.</summary>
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
            Face(p, dt);
            if (phase == Phase.Attack && Vector3.DistanceSquared(me, p) < range * range) TryFire(p, now);
        }

        var wanted = goal - me;
        float len = wanted.Length();
        var wantedVelocity = len > 0.01f ? wanted / len * MathF.Min(maxSpeed, len * 2.5f) : Vector3.Zero;
        velocity = Vec.MoveTowards(velocity, wantedVelocity, acceleration * dt);
        var next = me + velocity * dt;
        if (player != null) next = KeepClear(me, next, player.Transform.Position + new Vector3(0f, 1.2f, 0f));
        if (next.Y < 1f) next.Y = 1f;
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
