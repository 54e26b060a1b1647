using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.economy;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Game.autoplay;

/// <summary>The bot of the points modes, War Zone as the soldier and Mech Combat as the mech. Like a player it
/// sees the scene and answers only through the controls: it confirms the instructions, walks the streets to
/// the nearest enemy (or the level's beacon), aims by turning with the stick, holds the fire button while the
/// enemy is in its sights and in range with nothing in between, and in the mech fires the missiles at close
/// groups and jump-jets when its legs are stuck.</summary>
public sealed class PointsPilot : ILevelPilot
{
    private readonly World world;
    private readonly bool mech;
    private readonly List<Enemy_Controller> soldiers = new();
    private readonly List<DroneDamag> drones = new();
    private readonly List<EnemyFireGrounded> machines = new();
    private readonly List<EnemyTank> tanks = new();
    private readonly List<CarDamage> cars = new();
    private Vector3 lastTargetAt;
    private float shotSpeed = 57f;
    private Transform? lastTarget;
    private readonly NavPath route = new();
    private float nextRoute;
    private Vector3 routeGoal;
    private Button? fire, missiles, jet, reload;
    private SoldierReload? magazine;
    private bool rockets;
    private GameObject? panel;
    private Vector3 lastPosition;
    private float stuckSince = -1f, jetUntil = -1f;

    public PointsPilot(World world, int mode)
    {
        this.world = world;
        mech = mode == Catalogue.MechCombat;
    }

    public float? LevelStartedAt { get; private set; }
    /// <summary>Closer than this an enemy stands between the soldier and its muzzle.</summary>
    private const float PointBlank = 1.6f;
    private float stepOffUntil = -1f;

    /// <summary>How far each weapon reaches for the bot: the shotgun fights close, the mech's guns meet the ground ahead.</summary>
    private float Range(GameManager gm)
    {
        if (mech) return 34f;
        return Catalogue.WarZoneSoldierAt(gm.levelNum) switch { WarZoneSoldier.SG => 13f, WarZoneSoldier.RPG => 30f, _ => 26f };
    }

    public void Drive()
    {
        var gm = Live.Of(GameManager.instance, world);
        if (gm == null) return;
        if (Shown(gm.okButton))
        {
            gm.okButton!.GetComponent<Button>()?.Click();
            LevelStartedAt ??= world.Time.Time;
            return;
        }
        var player = gm.activePlayer;
        if (panel == null || !Shown(panel)) Bind(gm);
        if (player == null || !Shown(player) || panel == null || !Shown(panel) || gm.gameOver) { Steer(Vector2.Zero); Hold(fire, false); return; }

        var me = player.Transform.Position;
        var target = Nearest(me, Range(gm));
        Vector3? goal = target != null ? Lead(target, me) : Objective(gm);
        if (goal == null) { Steer(Vector2.Zero); Hold(fire, false); return; }

        var facing = Vec.Normalized(Flat(player.Transform.Forward));
        var rightOfMe = Vector3.Cross(Vec.Up, facing);
        // The soldier's gun sits at its right shoulder: it aims so that line, not its middle, meets the enemy.
        var aimAt = goal.Value - (mech ? Vector3.Zero : rightOfMe * 0.2f);
        var direct = Flat(aimAt - me);
        float distance = direct.Length();
        float range = Range(gm);
        bool sight = target != null && distance < range + 4f && InSight(player, target);
        // Out of sight or range, follow the streets; in sight, face the enemy itself. The mech faces an enemy
        // close by even when a corner hides it: turning away to a street corner and back would never end.
        bool faceIt = sight || (mech && target != null && distance < 16f);
        var toward = faceIt ? direct : Flat(Waypoint(me, goal.Value) - me);
        var dir = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.Zero;
        float cos = Vector3.Dot(facing, dir);
        float side = Vector3.Dot(Vector3.Cross(facing, dir), Vec.Up); // > 0: the goal is to the right
        bool closeIn = !sight || distance > range * 0.8f;

        Vector2 axes;
        float look = 0f;
        if (mech)
        {
            // The mech turns on the spot with the stick's side and walks with its forward push.
            float turn = Math.Clamp(side * 4f, -1f, 1f);
            if (cos < 0f) turn = side >= 0f ? 1f : -1f;
            // Its guns meet the ground some way ahead: too close, it backs off to bring the enemy into them.
            float walk = distance < 12f && sight ? -1f : closeIn ? (cos > 0.6f ? 1f : 0.2f) : 0f;
            axes = new Vector2(cos > 0.999f ? 0f : turn, walk);
        }
        else
        {
            // The soldier walks where the stick points, seen from the camera; behind it, it turns on the spot first.
            var cam = world.FindWithTag(Tags.MainCamera)?.Transform;
            var forward = cam != null ? Vec.Normalized(Flat(cam.Forward)) : facing;
            var right = cam != null ? Vec.Normalized(Flat(cam.Right)) : Vec.Normalized(Vector3.Cross(Vec.Up, facing));
            axes = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
            if (axes.LengthSquared() > 1e-6f) axes = Vector2.Normalize(axes);
            // An enemy pressed against the soldier stands inside the muzzle's reach, where no shot meets it:
            // the soldier walks off a few steps, then turns to fight.
            float now = world.Time.Time;
            if (target != null && distance < PointBlank) stepOffUntil = now + 1.1f;
            if (now < stepOffUntil && direct.LengthSquared() > 1e-6f)
            {
                var away = -Vector3.Normalize(direct);
                axes = Vector2.Normalize(new Vector2(Vector3.Dot(away, right), Vector3.Dot(away, forward)));
                sight = false;
            }
            else if (cos < 0.2f) axes = new Vector2(side >= 0f ? 1f : -1f, 0f);
            else if (!closeIn)
            {
                // In range it stands and aims with the right stick, as a player turns with the mouse: the
                // further off, the faster it turns, easing in as the sights come onto the enemy.
                axes = Vector2.Zero;
                float off = MathF.Atan2(side, cos) * Mathx.Rad2Deg;
                look = Math.Clamp(off / 15f, -1f, 1f);
            }
            axes = aside.Steer(Flat(me), axes, now);
        }
        Steer(axes);
        world.Input.SetAxis(DeviceInput.LookHorizontal, look);

        float lateral = MathF.Abs(Vector3.Dot(direct, Vector3.Cross(Vec.Up, facing)));
        bool aimed = sight && cos > 0.5f && lateral < (mech ? 1.6f : 0.5f) && distance < range;
        Hold(fire, aimed);
        // With nobody in its sights the soldier fills a half-empty magazine, as a player reads the rounds label:
        // a reload in the lull is one less in the middle of a fight.
        if (!mech && !sight && magazine != null && !magazine.reloading && magazine.RoundsLeft * 2 <= magazine.magazineSize)
            reload?.Click();
        if (mech)
        {
            Hold(missiles, aimed && distance < 22f && CountNear(target!.Position, 8f) >= 2);
            Jump(player, axes);
        }
    }

    private void Bind(GameManager gm)
    {
        panel = mech ? gm.mechCanvas : FirstShown(gm.m4Canvas, gm.sgCanvas, gm.rpgCanvas, gm.mgCanvas);
        var weapon = WarZoneSoldiers.WeaponOf(Catalogue.WarZoneSoldierAt(gm.levelNum) is var k && k != WarZoneSoldier.None ? k : WarZoneSoldier.M4);
        shotSpeed = mech ? 70f : weapon.ProjectileSpeed > 0f ? weapon.ProjectileSpeed : 200f / WarZoneSoldiers.BulletMass;
        if (panel == null) return;
        fire = Find(panel, mech ? "Mech Fire" : "Fire");
        reload = mech ? null : Find(panel, "Reload");
        magazine = mech ? null : gm.activePlayer?.GetComponentInChildren<SoldierReload>();
        rockets = !mech && Catalogue.WarZoneSoldierAt(gm.levelNum) == WarZoneSoldier.RPG;
        missiles = mech ? Find(panel, "Mech Missile") : null;
        jet = mech ? Find(panel, "Jetpack") : null;
    }

    /// <summary>Jump-jets for a moment when the mech has pushed forward or back for a second and a half without getting anywhere.</summary>
    private void Jump(GameObject player, Vector2 axes)
    {
        float now = world.Time.Time;
        var at = player.Transform.Position;
        bool pushing = MathF.Abs(axes.Y) > 0.5f;
        bool moved = Vector3.DistanceSquared(Flat(at), Flat(lastPosition)) > 0.0025f;
        lastPosition = at;
        if (!pushing || moved) stuckSince = -1f;
        else if (stuckSince < 0f) stuckSince = now;
        if (stuckSince >= 0f && now - stuckSince > 1.5f && jetUntil < now)
        {
            jetUntil = now + 0.9f;
            stuckSince = -1f;
        }
        HoldJet(now < jetUntil);
    }

    /// <summary>The soldier has no jump jet: pushed into a wall, a parked car or a crate for a second and a half
    /// without getting a step further, it walks sideways for a second (the other way each time), then goes on.</summary>
    private readonly StepAside aside = new(after: 1.5f, reach: MathF.Sqrt(0.6f), seconds: 1f, backOff: 0f, firstLeft: true);

    private bool jetHeld;

    /// <summary>The jump jet stands for its key: a finger on it holds the key down, as the input layer does
    /// for a real press.</summary>
    private void HoldJet(bool on)
    {
        if (jet == null || on == jetHeld) return;
        jetHeld = on;
        Hold(jet, on);
        if (jet.SendsShortcutKey && jet.Shortcut != Key.None) world.Input.SetVirtualKey(jet.Shortcut, on);
    }

    /// <summary>Where to aim at a moving enemy: ahead of it by its speed times the shot's flight.</summary>
    private Vector3 Lead(Transform target, Vector3 me)
    {
        var at = target.Position;
        var v = target == lastTarget && world.Time.DeltaTime > 0f ? (at - lastTargetAt) / world.Time.DeltaTime : Vector3.Zero;
        lastTarget = target;
        lastTargetAt = at;
        float flight = Vector3.Distance(at, me) / shotSpeed;
        return at + new Vector3(v.X, 0f, v.Z) * flight;
    }

    private bool InSight(GameObject player, Transform target)
    {
        float eye = mech ? 2.4f : 1.35f;
        var from = player.Transform.Position + new Vector3(0f, eye, 0f) + player.Transform.Forward * (mech ? 2.2f : 0.9f);
        bool drone = target.GameObject.GetComponent<DroneDamag>() != null;
        var to = target.Position + (drone ? Vector3.Zero : new Vector3(0f, target.LossyScaleY() * 1.0f, 0f));
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return true;
        var physics = PhysicsSystem.For(world);
        var dir = d / len;
        // Shots in the air (its own and the enemies') hide nothing: the look goes on past them.
        for (int i = 0; i < 4; i++)
        {
            // The soldier's line is as thick as its bullets: a line that grazes the top of a crate is no line.
            bool blocked = mech
                ? physics.Raycast(from, dir, out var hit, len, LayerMask.All, ignoreTriggers: true)
                : physics.SphereCast(from, 0.1f, dir, out hit, len, LayerMask.All, ignoreTriggers: true);
            if (!blocked) return true;
            var struck = hit.Collider.GameObject;
            if (struck.GetComponentInParent<Enemy_Controller>() != null || struck.GetComponentInParent<DroneDamag>() != null
                || struck.GetComponentInParent<EnemyFireGrounded>() != null || struck.GetComponentInParent<EnemyTank>() != null
                || struck.GetComponentInParent<CarDamage>() != null) return true;
            if (!IsShot(struck)) return false;
            float past = hit.Distance + 0.5f;
            from += dir * past;
            len -= past;
            if (len <= 0f) return true;
        }
        return false;
    }

    private static bool IsShot(GameObject go) =>
        go.GetComponent<Bullet>() != null || go.GetComponent<TPSDamage>() != null || go.GetComponent<ProjectileDamage>() != null;

    /// <summary>The nearest live enemy, soldier or drone; the one being fought stays the target until another
    /// is clearly nearer. A drone is left until it comes down to attack within the weapon's reach.</summary>
    private Transform? Nearest(Vector3 me, float range)
    {
        soldiers.Clear();
        world.FindObjectsOfType(soldiers);
        drones.Clear();
        world.FindObjectsOfType(drones);
        Transform? best = null;
        float bestD = float.MaxValue, currentD = float.MaxValue;
        foreach (var s in soldiers)
            if (Alive(s)) Consider(s.Transform, me, ref best, ref bestD, ref currentD);
        foreach (var d in drones)
            if (Alive(d) && d.Transform.Position.Y - me.Y < (mech ? 5f : 4f) && Vector3.Distance(Flat(d.Transform.Position), Flat(me)) < range)
                Consider(d.Transform, me, ref best, ref bestD, ref currentD);
        // The machines: the walking robots, turret vehicles and trucks always; a tank or a robot car only
        // within the weapon's reach (a car laps its block, chasing it is no use).
        machines.Clear();
        world.FindObjectsOfType(machines);
        foreach (var m in machines)
            if (!m.dead && m.IsAlive && m.GameObject.ActiveInHierarchy) Consider(m.Transform, me, ref best, ref bestD, ref currentD);
        tanks.Clear();
        world.FindObjectsOfType(tanks);
        foreach (var t in tanks)
            if (!t.dead && t.IsAlive && t.GameObject.ActiveInHierarchy && Vector3.Distance(Flat(t.Transform.Position), Flat(me)) < range)
                Consider(t.Transform, me, ref best, ref bestD, ref currentD);
        cars.Clear();
        world.FindObjectsOfType(cars);
        foreach (var c in cars)
            if (!c.dead && c.IsAlive && c.GameObject.ActiveInHierarchy && Vector3.Distance(Flat(c.Transform.Position), Flat(me)) < range)
                Consider(c.Transform, me, ref best, ref bestD, ref currentD);
        if (current != null && currentD < bestD * 1.7f) return current;
        current = best;
        return best;
    }

    private void Consider(Transform t, Vector3 me, ref Transform? best, ref float bestD, ref float currentD)
    {
        float d = Vector3.DistanceSquared(Flat(t.Position), Flat(me));
        // A rocket bursts over everyone round where it strikes: the rocket launcher picks the enemy in the
        // thickest group it can reach, so one rocket brings down several.
        if (rockets) d /= 1 + CountNear(t.Position, RocketBlast.Radius);
        if (t == current) currentD = d;
        if (d < bestD) { bestD = d; best = t; }
    }

    private Transform? current;

    private static bool Alive(Enemy_Controller s) => !s.Death && s.Health > 0f && s.IsAlive && s.GameObject.ActiveInHierarchy;
    private static bool Alive(DroneDamag d) => !d.dead && d.IsAlive && d.GameObject.ActiveInHierarchy;

    private int CountNear(Vector3 at, float radius)
    {
        int n = 0;
        foreach (var s in soldiers)
            if (!s.Death && s.Health > 0f && Vector3.DistanceSquared(s.Transform.Position, at) < radius * radius) n++;
        return n;
    }

    /// <summary>The next corner of a walkable route to the goal, planned afresh twice a second.</summary>
    private Vector3 Waypoint(Vector3 me, Vector3 goal)
    {
        var nav = NavigationSystem.Of(world);
        float now = world.Time.Time;
        if (now >= nextRoute || Vector3.DistanceSquared(goal, routeGoal) > 16f)
        {
            nextRoute = now + 0.5f;
            routeGoal = goal;
            if (nav.Surface == null || !nav.CalculatePath(me, goal, route)) route.Clear();
        }
        var corners = route.Corners;
        for (int i = 0; i < corners.Length; i++)
        {
            var d = Flat(corners[i] - me);
            if (d.LengthSquared() > (mech ? 9f : 2.25f)) return corners[i];
        }
        return goal;
    }

    private static Vector3? Objective(GameManager gm) =>
        gm.levelObjectives.Count > 0 && gm.levelObjectives[0] != null ? gm.levelObjectives[0].Transform.Position : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Steer(Vector2 axes)
    {
        world.Input.SetAxis(DeviceInput.Horizontal, axes.X);
        world.Input.SetAxis(DeviceInput.Vertical, axes.Y);
    }

    /// <summary>Holds or lets go of a button as a finger would; a button the game has switched off (the fire
    /// button during a reload) is pressed again once it works.</summary>
    private static void Hold(Button? b, bool on)
    {
        if (b == null) return;
        if (on && !b.IsPressed) b.Press();
        else if (!on && b.IsPressed) b.Release();
    }

    private static Button? Find(GameObject panel, string name) => panel.Transform.Find(name)?.GameObject.GetComponent<Button>();

    private static GameObject? FirstShown(params GameObject?[] panels)
    {
        foreach (var p in panels) if (Shown(p)) return p;
        return null;
    }

    private static bool Shown(GameObject? go) => go != null && go.Exists() && go.ActiveInHierarchy;
}

internal static class TransformScale
{
    /// <summary>The object's height scale in the world (the Mech Combat soldiers stand 1.5 times as tall).</summary>
    public static float LossyScaleY(this Transform t)
    {
        float s = 1f;
        for (var p = t; p != null; p = p.Parent) s *= p.LocalScale.Y;
        return s;
    }
}
