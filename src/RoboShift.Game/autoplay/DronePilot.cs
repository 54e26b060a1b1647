using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.UI;

namespace RoboShift.Game.autoplay;

/// <summary>The bot's hands on the drone (Air Battle). It looks at the scene as a player would (where the
/// drone, the enemies and the streets are, whether the crosshair has locked on) and answers only with the
/// drone's controls: the stick turns and flies it, the UP and DOWN buttons keep it at a fighting height,
/// and FIRE is held while the crosshair has an enemy. It follows the streets to the nearest enemy at street
/// height over the pavements, and hangs back a little from a ground target, looking down on it.</summary>
public sealed class DronePilot
{
    /// <summary>Height over the street it cruises and fights ground targets at.</summary>
    public const float FightHeight = 11f;
    /// <summary>How far (over the ground) it keeps from a ground target: the guns look down at it.</summary>
    public const float Standoff = 14f;

    private readonly World world;
    private readonly List<Enemy_Controller> soldiers = new();
    private readonly List<DroneDamag> drones = new();
    private readonly List<EnemyTank> tanks = new();
    private readonly List<EnemyFireGrounded> robots = new();
    private readonly NavPath route = new();
    private Button? fire, up, down, strafe;
    private bool firing, climbing, descending, strafing;
    private Vector3 progressAt;
    private float progressTime, slipUntil;
    private float nextRoute, nextLook;
    private Vector3 routeGoal;
    private Transform? target;
    private bool targetFlies;
    private float seenAt, circleUntil;
    /// <summary>How long it holds near an enemy its guns cannot lock on before it circles, and for how long.</summary>
    private const float BlindSeconds = 2.5f, CircleSeconds = 5f;

    public DronePilot(World world) => this.world = world;

    public void Drive(GameManager gm)
    {
        var drone = gm._dronePlayer;
        if (!Shown(drone) || !Shown(gm._droneCanvas) || gm.gameOver) { Neutral(); return; }
        fire ??= Find(gm._droneCanvas, "Drone Fire");
        up ??= Find(gm._droneControls, "Up");
        down ??= Find(gm._droneControls, "Down");
        strafe ??= Find(gm._droneControls, "Strafe Right");
        var flight = drone!.GetComponent<DroneFlight>();
        var aim = drone.GetComponent<DroneAim>();
        var me = drone.Transform.Position;

        float now = world.Time.Time;
        if (now >= nextLook || target == null || !target.GameObject.Exists() || !target.GameObject.ActiveInHierarchy)
        {
            nextLook = now + 0.3f;
            Look(me);
        }
        Vector3 goal = target?.Position ?? Objective(gm) ?? me;

        // Where to head: straight for a target in the open nearby, along the streets otherwise.
        var flatTo = new Vector3(goal.X - me.X, 0f, goal.Z - me.Z);
        float distance = flatTo.Length();
        bool direct = distance < 45f && Clear(me, goal);
        var waypoint = direct ? goal : Waypoint(me, goal);
        var leg = new Vector3(waypoint.X - me.X, 0f, waypoint.Z - me.Z);
        float legLength = leg.Length();

        var forward = drone.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        float wanted = legLength > 0.5f ? MathF.Atan2(leg.X, leg.Z) * Mathx.Rad2Deg : heading;
        float turn = ((wanted - heading) % 360f + 540f) % 360f - 180f;
        float horizontal = Math.Clamp(turn / 25f, -1f, 1f);

        float vertical;
        bool atGoal = direct || Vector3.DistanceSquared(waypoint, goal) < 1f;
        float keep = target != null && !targetFlies ? Standoff : 6f;
        // Holding off an enemy the guns cannot see (a roof's edge between the drone and soldiers pressed
        // against the wall below it): circle round it, low over the street, until a clear line opens.
        bool near = target != null && atGoal && distance < keep + 8f;
        if (!near || aim?.Target != null) seenAt = now;
        if (now - seenAt > BlindSeconds) { circleUntil = now + CircleSeconds; seenAt = now + CircleSeconds; }
        bool circling = now < circleUntil && target != null;
        if (MathF.Abs(turn) > 50f) vertical = 0f;
        else if (target != null && atGoal && distance < keep) vertical = distance < keep - 5f ? -0.6f : 0f;
        else vertical = Math.Clamp((legLength - (atGoal && target != null ? keep : 0f)) / 10f, 0.25f, 1f) * (MathF.Abs(turn) > 20f ? 0.5f : 1f);
        // Pushing without getting anywhere (a wall behind, a cornice ahead): slip sideways and up for a moment.
        bool trying = MathF.Abs(vertical) > 0.1f;
        if (!trying || Vector3.DistanceSquared(me, progressAt) > 1f) { progressAt = me; progressTime = now; }
        if (now - progressTime > 1.5f) { slipUntil = now + 1.2f; progressTime = now + 1.2f; }
        // Firing at a target whose health does not go down (a lamp post or a cornice takes the shots): move
        // aside for a moment, as a player would, to find a clear line.
        float health = Health(target);
        if (!firing || target != hitTarget || health < hitHealth) { hitTarget = target; hitHealth = health; hitSince = now; }
        if (now - hitSince > 2.5f) { slipUntil = now + 1.5f; hitSince = now + 1.5f; }
        bool slipping = now < slipUntil;
        Hold(strafe, ref strafing, slipping || circling);
        world.Input.SetAxis(DeviceInput.Horizontal, horizontal);
        world.Input.SetAxis(DeviceInput.Vertical, slipping ? 0f : vertical);

        // Height: the enemy drone's own when it is close, the fighting height over the ground otherwise.
        float ground = me.Y - (flight?.Height ?? 0f);
        float wantedY = targetFlies && target != null && distance < 40f ? target.Position.Y - 1.2f
            : circling && !targetFlies ? MathF.Max(target!.Position.Y + FightHeight, ground + 3f)
            : ground + FightHeight;
        wantedY = MathF.Min(wantedY, DronePlayer.Ceiling - 2f);
        float dy = wantedY - me.Y;
        Hold(up, ref climbing, dy > 1f || slipping);
        Hold(down, ref descending, dy < -1.5f && !slipping);

        Hold(fire, ref firing, aim?.Target != null);
    }

    /// <summary>The nearest live enemy: drones first when one is close, since they are the ones firing back.</summary>
    private void Look(Vector3 me)
    {
        target = null;
        targetFlies = false;
        float best = float.MaxValue;
        drones.Clear(); world.FindObjectsOfType(drones);
        foreach (var d in drones)
        {
            if (d.dead) continue;
            float s = Vector3.Distance(d.Transform.Position, me) * 0.6f;
            if (s < best) { best = s; target = d.Transform; targetFlies = true; }
        }
        soldiers.Clear(); world.FindObjectsOfType(soldiers);
        foreach (var s in soldiers) Consider(s.Death, s.Transform, me, ref best);
        tanks.Clear(); world.FindObjectsOfType(tanks);
        foreach (var t in tanks) Consider(t.dead, t.Transform, me, ref best);
        robots.Clear(); world.FindObjectsOfType(robots);
        foreach (var r in robots) Consider(r.dead, r.Transform, me, ref best);
    }

    private void Consider(bool dead, Transform t, Vector3 me, ref float best)
    {
        if (dead) return;
        float s = Vector3.Distance(t.Position, me);
        if (s < best) { best = s; target = t; targetFlies = false; }
    }

    private bool Clear(Vector3 me, Vector3 goal)
    {
        var from = me + new Vector3(0f, 1.2f, 0f);
        var to = goal + new Vector3(0f, 1f, 0f) - from;
        float len = to.Length();
        if (len < 1f) return true;
        return !(RoboShift.Platform.Physics.PhysicsWorldExtensions.Physics(world).Raycast(from, to / len, out var hit, len, ignoreTriggers: true)
            && hit.Collider.AttachedRigidbody == null && len - hit.Distance > 2f);
    }

    /// <summary>The next corner of a street route to the goal, planned twice a second; the goal when none is known.</summary>
    private Vector3 Waypoint(Vector3 me, Vector3 goal)
    {
        var nav = NavigationSystem.Of(world);
        float now = world.Time.Time;
        var ground = new Vector3(me.X, 0f, me.Z);
        if (now >= nextRoute || Vector3.DistanceSquared(goal, routeGoal) > 25f)
        {
            nextRoute = now + 0.5f;
            routeGoal = goal;
            if (nav.Surface == null || !nav.CalculatePath(ground, new Vector3(goal.X, 0f, goal.Z), route)) route.Clear();
        }
        var corners = route.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            var d = corners[i] - ground;
            d.Y = 0f;
            if (d.LengthSquared() > 9f) return corners[i];
        }
        return goal;
    }

    private Transform? hitTarget;
    private float hitHealth, hitSince;

    /// <summary>The health of the enemy a target transform belongs to (infinite when it has none).</summary>
    private static float Health(Transform? t)
    {
        if (t == null) return float.PositiveInfinity;
        var go = t.GameObject;
        if (go.GetComponent<Enemy_Controller>() is { } s) return s.Health;
        if (go.GetComponent<EnemyFireGrounded>() is { } r) return r.enemyHealth;
        if (go.GetComponent<EnemyTank>() is { } k) return k.tankHealth;
        if (go.GetComponent<DroneDamag>() is { } d) return d.health;
        return float.PositiveInfinity;
    }

    private static Vector3? Objective(GameManager gm) =>
        gm.levelObjectives.Count > 0 && gm.levelObjectives[0] != null ? gm.levelObjectives[0].Transform.Position : null;

    /// <summary>Lets go of the stick and every drone button (before the drone is put away).</summary>
    public void Neutral()
    {
        world.Input.SetAxis(DeviceInput.Horizontal, 0f);
        world.Input.SetAxis(DeviceInput.Vertical, 0f);
        Hold(fire, ref firing, false);
        Hold(up, ref climbing, false);
        Hold(down, ref descending, false);
        Hold(strafe, ref strafing, false);
    }

    private static void Hold(Button? b, ref bool held, bool on)
    {
        if (b == null || on == held) return;
        held = on;
        if (on) b.Press(); else b.Release();
    }

    private static Button? Find(GameObject? panel, string name) => panel?.Transform.Find(name)?.GameObject.GetComponent<Button>();

    private static bool Shown(GameObject? go) => go != null && go.Exists() && go.ActiveInHierarchy;
}
