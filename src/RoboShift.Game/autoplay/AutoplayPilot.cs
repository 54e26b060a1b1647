using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.autoplay;

/// <summary>A simple, honest player for the story missions. Before every frame it looks at the scene as a
/// player would (where the robot, the soldiers and the camera are) and answers only through a player's inputs:
/// the joystick's two axes and taps and holds of the on-screen buttons. It skips the cut-scene, confirms the
/// instructions, walks (or sprints) at the nearest enemy it can hit (soldiers, walking robots, turret vehicles,
/// trucks, tanks, robot cars while the level counts them, and drones flying low enough to attack), fires the
/// blaster at it once it is ahead, and stomps when enemies stand close. When the fight is far off it changes into the car, drives there along
/// the streets and changes back short of it. An enemy drone hanging out of the blaster's reach it hunts as the
/// drone, and changes back over a street once none is left near. In Bomb Defusal the bomb comes first: it clears
/// the enemies that could shoot it there, goes to it and stands in its volume until the defusal is done, then
/// fights. In Air Battle it hands the controls to the <see cref="DronePilot"/>. War Zone and Mech Combat are
/// played by the <see cref="PointsPilot"/>.</summary>
public sealed class AutoplayPilot : ILevelPilot
{
    /// <summary>Stomp when a soldier stands this close (the stomp reaches 10).</summary>
    public const float StompReach = 7.5f;
    private const float SprintBeyond = 16f, FireWithin = 32f, FireCone = 0.96f;
    /// <summary>Take the car when the goal is farther than this; leave it this far short of the goal.</summary>
    public const float DriveBeyond = 160f, StepOutWithin = 35f;
    /// <summary>The car steers at the first corner of the route at least this far ahead, so it takes the streets' bends in one sweep.</summary>
    private const float CarLookAhead = 14f;

    private readonly World world;
    private readonly List<Enemy_Controller> soldiers = new();
    private Button? fire, stomp;
    private bool firing;
    private float nextStomp;
    private readonly NavPath route = new();
    private float nextRoute;
    private Vector3 routeGoal;
    private float nextCar, nextDrone, lastDroneSeen, stuckSince = -1f, reverseUntil;
    /// <summary>Pushing into a kerb corner or a barrier without getting a metre further for a second and a half,
    /// the robot steps back and aside for a moment.</summary>
    private readonly StepAside aside = new(after: 1.5f, reach: 1f, seconds: 0.9f, backOff: 0.6f);
    private readonly DronePilot drone;
    /// <summary>Set, the bot plays at a person's pace: it looks only now and then and aims a little off.</summary>
    private readonly PersonPace? pace;
    private Vector2 heldAxes;

    public AutoplayPilot(World world, PersonPace? pace = null)
    {
        this.world = world;
        this.pace = pace;
        drone = new DronePilot(world);
    }

    /// <summary>When the level started (the instructions were confirmed), in game seconds, or null.</summary>
    public float? LevelStartedAt { get; private set; }

    /// <summary>Decides this frame's input; at a person's pace, between two looks the stick stays where it was
    /// and the buttons stay held or let go.</summary>
    public void Drive()
    {
        if (pace != null && !pace.Looks(world.Time.Time))
        {
            Steer(heldAxes);
            return;
        }
        Decide();
    }

    private void Decide()
    {
        var gm = Live.Of(GameManager.instance, world);
        if (gm == null) return;
        if (Shown(gm.cutsceneInstruction)) { Tap(gm.cutsceneInstruction!, "Skip Button"); return; }
        if (Shown(gm.okButton))
        {
            gm.okButton!.GetComponent<Button>()?.Click();
            LevelStartedAt ??= world.Time.Time;
            return;
        }
        if (gm.Mode == Catalogue.AirBattle) { drone.Drive(gm); return; }
        if (gm.isChanging) { Steer(Vector2.Zero); Hold(false); return; }
        if (Shown(gm._carCanvas) && Shown(gm._carPlayer)) { DriveCar(gm); return; }
        if (Shown(gm._droneCanvas) && Shown(gm._dronePlayer)) { FlyDrone(gm); return; }
        var panel = gm._robotCanvas;
        var robot = gm._robotPlayer;
        if (!Shown(panel) || !Shown(robot) || gm.gameOver) { Steer(Vector2.Zero); Hold(false); return; }
        // Battle Zone hands over control without an OK button: play starts with the controls.
        LevelStartedAt ??= world.Time.Time;
        fire ??= panel!.Transform.Find("Punch")?.GameObject.GetComponent<Button>();
        stomp ??= panel!.Transform.Find("Stomp")?.GameObject.GetComponent<Button>();

        var me = robot!.Transform.Position;
        var target = Noticed(Nearest(me, out int close));
        var bomb = Bomb(gm);
        // Enemies that would fire on it while it stands at the bomb are cleared first while the clock allows.
        if (bomb != null && BombGuard(bomb.Position) is { } guard && BombTimeLeft() > BombMargin)
        {
            target = guard;
            bomb = null;
        }
        Vector3? goal = Goal(gm, bomb, target);
        // Hurt, it fetches the nearest health pickup first (a player would too), unless a bomb is ticking.
        if (bomb == null && gm.playerHealth < LowHealth && NearestHealth(me) is { } health)
        {
            goal = health;
            target = null;
        }
        if (goal == null) { Steer(Vector2.Zero); Hold(false); return; }

        var direct = goal.Value - me;
        direct.Y = 0f;
        float distance = direct.Length();
        bool landed = robot.GetComponent<ThirdPersonCharacter>()?.m_IsGrounded ?? true;
        // Against the bomb's clock it runs: a car held up in the traffic loses the time it should save.
        if (distance > DriveBeyond && landed && world.Time.Time >= nextCar && !Shown(gm._carPlayer) && !gm.bombDefusal)
        {
            Steer(Vector2.Zero);
            Hold(false);
            Tap(panel!, "To Car");
            return;
        }
        // An enemy drone hanging out of the blaster's reach while no soldier is in it: take to the air after it.
        bool soldierInReach = target != null && Vector3.Distance(target.Position, me) < FireWithin;
        if (landed && !soldierInReach && world.Time.Time >= nextDrone && !gm.bombDefusal && DroneOutOfReach(me))
        {
            Steer(Vector2.Zero);
            Hold(false);
            Tap(panel!, "To Drone");
            nextDrone = world.Time.Time + 10f;
            return;
        }
        // An enemy in the open this near is fought face on, as a player closes on what shoots at it: straight
        // at it, not round the route (which may lead the robot in circles under its fire) — where the street
        // between them is walkable all the way, so the walk does not climb benches and kerb boxes.
        bool inSight = target != null && bomb == null && distance < FaceWithin && ClearLine(me, target) && WalkableLine(me, target.Position);
        var to = (inSight ? goal.Value : Waypoint(me, goal.Value)) - me;
        to.Y = 0f;
        float legLength = to.Length();
        var cam = world.FindWithTag(Tags.MainCamera)?.Transform;
        var forward = cam != null ? Vec.Normalized(new Vector3(cam.Forward.X, 0f, cam.Forward.Z)) : Vec.Forward;
        var right = cam != null ? Vec.Normalized(new Vector3(cam.Right.X, 0f, cam.Right.Z)) : Vec.Right;
        var dir = legLength > 1e-3f ? to / legLength : Vector3.Zero;
        if (inSight) dir = Off(dir);
        var axes = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
        if (axes.LengthSquared() > 1e-6f) axes = Vector2.Normalize(axes);
        float ahead = Vector3.Dot(robot.Transform.Forward, dir);
        // At the bomb it stands still inside the volume until the defusal is done.
        bool closeEnough = bomb != null ? distance < 1.2f : target != null && distance < StompReach * 0.6f;
        float now = world.Time.Time;
        if (closeEnough)
        {
            // Within stomping reach it stands, but turns to what it fights: a car or a drone only the blaster
            // reaches, and a soldier beside it is shot as well as stomped.
            var toTarget = target != null && bomb == null ? Off(Vec.Flat(target.Position - me)) : Vector3.Zero;
            bool turned = toTarget.LengthSquared() < 1e-6f || Vector3.Dot(robot.Transform.Forward, Vector3.Normalize(toTarget)) > FireCone;
            axes = turned ? Vector2.Zero : Vector2.Normalize(new Vector2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, forward))) * TurnPush;
        }
        else
        {
            // It pushes along its facing; a step aside goes back and to a side of that, on the ground.
            var along = Vec.Flat(robot.Transform.Forward);
            var way = aside.Steer(me, new Vector2(along.X, along.Z), now);
            var step = new Vector3(way.X, 0f, way.Y);
            if (aside.Stepping(now)) axes = new Vector2(Vector3.Dot(step, right), Vector3.Dot(step, forward));
            else if (distance > SprintBeyond && ahead > 0.9f && axes.Y > 0.9f) axes = new Vector2(axes.X, 2f);
        }
        Steer(axes);

        // Fire at the nearest soldier while the robot faces it.
        bool facing = false;
        if (target != null)
        {
            var toSoldier = Off(Vec.Flat(target.Position - me));
            float d = toSoldier.Length();
            facing = d < FireWithin && d > 1e-3f && Vector3.Dot(robot.Transform.Forward, toSoldier / d) > FireCone;
        }
        Hold(facing);
        if (close > 0 && world.Time.Time >= nextStomp && stomp != null && stomp.Click())
            nextStomp = world.Time.Time + 1.4f;
    }

    /// <summary>In the car: along the streets towards the goal, braking into sharp corners, backing out when
    /// stuck against something, and back to the robot short of the fight.</summary>
    private void DriveCar(GameManager gm)
    {
        Hold(false);
        var car = gm._carPlayer!;
        var kit = car.GetComponent<RoboShift.Platform.Kits.CarController>();
        var me = car.Transform.Position;
        var target = Nearest(me, out _);
        Vector3? goal = Goal(gm, Bomb(gm), target);
        float now = world.Time.Time;
        var flat = goal.HasValue ? goal.Value - me : Vector3.Zero;
        flat.Y = 0f;
        if (goal == null || flat.Length() < StepOutWithin)
        {
            Steer(new Vector2(0f, -1f));
            if (kit == null || MathF.Abs(kit.Speed) < 8f)
            {
                Steer(Vector2.Zero);
                Tap(gm._carCanvas!, "To Robot");
                nextCar = now + 12f;
            }
            return;
        }
        var to = Waypoint(me, goal.Value, CarLookAhead) - me;
        to.Y = 0f;
        float angle = Vec.SignedAngle(Vec.Flat(car.Transform.Forward), to, Vec.Up);
        float speed = kit?.Speed ?? 0f;
        float h = Math.Clamp(angle / 25f, -1f, 1f);
        float v = MathF.Abs(angle) > 55f && speed > 50f ? -1f : 1f;
        // Stuck nose-first against something: back out turning the other way for a moment.
        if (MathF.Abs(speed) < 2f && v > 0f && now >= reverseUntil) { if (stuckSince < 0f) stuckSince = now; } else stuckSince = -1f;
        if (stuckSince >= 0f && now - stuckSince > 1.5f) { reverseUntil = now + 1.2f; stuckSince = -1f; }
        if (now < reverseUntil) { v = -1f; h = -h; }
        Steer(new Vector2(h, v));
    }

    /// <summary>As the drone: the drone pilot fights, and once no enemy drone is left near, back to the robot
    /// over a street (never onto a roof, where the robot would be stranded).</summary>
    private void FlyDrone(GameManager gm)
    {
        Hold(false);
        drone.Drive(gm);
        var me = gm._dronePlayer!.Transform.Position;
        float now = world.Time.Time;
        if (AnyDroneWithin(me, DroneHunt * 1.4f)) { lastDroneSeen = now; return; }
        if (now - lastDroneSeen < 2f || !OverStreet(me)) return;
        drone.Neutral();
        if (gm.droneToRoboBtn?.GetComponent<Button>()?.Click() == true) nextDrone = now + 10f;
    }

    /// <summary>Whether what lies below <paramref name="at"/>, as wide as the robot that would come down there
    /// and a little more, is the street: a single ray slips past a roof's edge the robot then lands on.</summary>
    private bool OverStreet(Vector3 at)
    {
        if (!world.Physics().SphereCast(at, 1f, -Vec.Up, out var hit, 300f, ignoreTriggers: true)) return true;
        return hit.Point.Y <= 0.5f;
    }

    /// <summary>Hunt an enemy drone as the drone when one flies higher than the blaster reaches within this distance.</summary>
    private const float DroneHunt = 45f;

    private bool DroneOutOfReach(Vector3 me)
    {
        drones.Clear();
        world.FindObjectsOfType(drones);
        foreach (var dr in drones)
        {
            if (dr.dead) continue;
            var d = dr.Transform.Position - me;
            if (d.Y <= DroneReach) continue;
            d.Y = 0f;
            if (d.Length() < DroneHunt) return true;
        }
        return false;
    }

    private bool AnyDroneWithin(Vector3 me, float distance)
    {
        drones.Clear();
        world.FindObjectsOfType(drones);
        foreach (var dr in drones)
            if (!dr.dead && Vector3.Distance(dr.Transform.Position, me) < distance) return true;
        return false;
    }

    /// <summary>The next corner of a walkable route to the goal (as a player finds the way along the streets),
    /// planned afresh twice a second; the goal itself when no route is known.</summary>
    private Vector3 Waypoint(Vector3 me, Vector3 goal, float ahead = 1.5f)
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
        // The first corner is where the route began, behind the walker by now.
        for (int i = 1; i < corners.Length; i++)
        {
            var c = corners[i];
            var d = c - me;
            d.Y = 0f;
            if (d.LengthSquared() > ahead * ahead) return c;
        }
        return goal;
    }

    /// <summary>The nearest soldier, or enemy drone flying low enough to be shot, and how many soldiers stand
    /// within stomping reach.</summary>
    private Transform? Nearest(Vector3 me, out int close)
    {
        nearest = null;
        nearestDistance = float.MaxValue;
        closeCount = 0;
        Glance();
        foreach (var s in soldiers) if (!s.Death && s.Health > 0f && Here(s)) Consider(me, s.Transform, stompable: true);
        foreach (var r in robots) if (!r.dead && Here(r)) Consider(me, r.Transform, stompable: true);
        foreach (var t in tanks) if (!t.dead && Here(t)) Consider(me, t.Transform, stompable: true);
        // A drone counts only while it flies low enough for the blaster.
        foreach (var d in drones) if (!d.dead && Here(d) && d.Transform.Position.Y - me.Y <= DroneReach) Consider(me, d.Transform, stompable: false);
        // Robot cars, while the level still counts them.
        var gm = Live.Of(GameManager.instance, world);
        if (gm != null && gm.totalCarsKilled < gm.totalCarsToKill)
            foreach (var c in cars) if (!c.dead && Here(c)) Consider(me, c.Transform, stompable: false);
        close = closeCount;
        return nearest;
    }

    /// <summary>How often the bot looks round the whole scene for enemies, the bomb and its clock; between
    /// looks it follows the ones it saw (a search of every object in the city each frame cost as much as the
    /// frame itself).</summary>
    public const float GlanceSeconds = 0.25f;
    private float nextGlance;
    private RoboShift.Game.bomb.BombHandler? bombHandler;
    private RoboShift.Game.bomb.Timerr? bombClock;

    private void Glance()
    {
        float now = world.Time.Time;
        if (now < nextGlance) return;
        nextGlance = now + GlanceSeconds;
        soldiers.Clear(); world.FindObjectsOfType(soldiers);
        robots.Clear(); world.FindObjectsOfType(robots);
        tanks.Clear(); world.FindObjectsOfType(tanks);
        drones.Clear(); world.FindObjectsOfType(drones);
        cars.Clear();
        var gm = Live.Of(GameManager.instance, world);
        if (gm != null && gm.totalCarsKilled < gm.totalCarsToKill) world.FindObjectsOfType(cars);
        if (gm != null && gm.bombDefusal)
        {
            bombHandler = world.FindObjectOfType<RoboShift.Game.bomb.BombHandler>();
            bombClock = world.FindObjectOfType<RoboShift.Game.bomb.Timerr>();
        }
    }

    /// <summary>Still in the scene since the last look.</summary>
    private static bool Here(Behaviour b) => b.GameObject.Exists() && b.GameObject.ActiveInHierarchy;

    private readonly List<EnemyFireGrounded> robots = new();
    private readonly List<EnemyTank> tanks = new();
    private readonly List<CarDamage> cars = new();
    private Transform? nearest;
    private float nearestDistance;
    private int closeCount;

    private void Consider(Vector3 me, Transform enemy, bool stompable)
    {
        var d = enemy.Position - me;
        d.Y = 0f;
        float len = d.Length();
        if (stompable && len < StompReach) closeCount++;
        if (len < nearestDistance) { nearestDistance = len; nearest = enemy; }
    }

    /// <summary>A drone lower than this over the robot is in the blaster's reach.</summary>
    private const float DroneReach = 4f;
    private readonly List<DroneDamag> drones = new();

    /// <summary>Below this health the bot goes for a health pickup.</summary>
    public const float LowHealth = 300f;
    private readonly List<PickUpsHandler> pickUps = new();

    private Vector3? NearestHealth(Vector3 me)
    {
        pickUps.Clear();
        world.FindObjectsOfType(pickUps);
        Vector3? best = null;
        float bestD = 160f * 160f;
        foreach (var p in pickUps)
        {
            if (!p.isHealth || p.isCollected) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, me);
            if (d < bestD) { bestD = d; best = p.Transform.Position; }
        }
        return best;
    }

    /// <summary>Where to go: the standing bomb, else the nearest soldier, else the level's objective.</summary>
    private static Vector3? Goal(GameManager gm, Transform? bomb, Transform? target) =>
        bomb?.Position ?? target?.Position ?? Objective(gm);

    /// <summary>Nearer than this an enemy with nothing in between is walked at straight; the push on the stick
    /// that turns the robot on the spot (it barely steps).</summary>
    private const float FaceWithin = 20f, TurnPush = 0.25f;

    /// <summary>Whether nothing but the enemy itself stands between the robot's chest and the enemy.</summary>
    private bool ClearLine(Vector3 me, Transform enemy)
    {
        var from = me + new Vector3(0f, 1.5f, 0f);
        var to = enemy.Position + new Vector3(0f, 1.2f, 0f);
        var line = to - from;
        float length = line.Length();
        if (length < 1e-3f) return true;
        if (!PhysicsSystem.For(world).Raycast(from, line / length, out var hit, length, LayerMask.All, ignoreTriggers: true)) return true;
        return RoboShift.Game.presentation.HitFeedback.EnemyOf(hit.Collider.GameObject) == enemy.GameObject;
    }

    /// <summary>Whether the walkable surface runs straight from the robot to the point (nothing on the street a
    /// walker would have to go round or climb).</summary>
    private bool WalkableLine(Vector3 me, Vector3 to) => NavigationSystem.Of(world).Surface is { } surface && surface.IsLineWalkable(me, to);

    /// <summary>Enemies this close to the bomb can shoot a robot standing at it (the farthest soldiers fire
    /// from about 24 m).</summary>
    public const float BombGuardReach = 26f;
    /// <summary>Seconds left on the bomb's clock below which the bot goes straight to the bomb whoever guards it.</summary>
    public const float BombMargin = 75f;

    /// <summary>The living soldier, walking robot, turret vehicle, truck or tank nearest the bomb within
    /// <see cref="BombGuardReach"/> of it, or null.</summary>
    private Transform? BombGuard(Vector3 bomb)
    {
        Transform? best = null;
        float bestD = BombGuardReach * BombGuardReach;
        foreach (var s in soldiers) if (!s.Death && s.Health > 0f) Closer(s.Transform, bomb, ref best, ref bestD);
        foreach (var r in robots) if (!r.dead) Closer(r.Transform, bomb, ref best, ref bestD);
        foreach (var t in tanks) if (!t.dead) Closer(t.Transform, bomb, ref best, ref bestD);
        return best;
    }

    private static void Closer(Transform enemy, Vector3 bomb, ref Transform? best, ref float bestD)
    {
        var d = enemy.Position - bomb;
        d.Y = 0f;
        float sq = d.LengthSquared();
        if (sq < bestD) { bestD = sq; best = enemy; }
    }

    private float BombTimeLeft() => bombClock != null && Here(bombClock) ? bombClock.timeLeft : 0f;

    /// <summary>In Bomb Defusal, the bomb while it stands undefused (a player sees it and its beacon).</summary>
    private Transform? Bomb(GameManager gm)
    {
        if (!gm.bombDefusal || gm.iSBombDefused) return null;
        Glance();
        return bombHandler != null && Here(bombHandler) ? bombHandler.Transform : null;
    }

    private static Vector3? Objective(GameManager gm) =>
        gm.levelObjectives.Count > 0 && gm.levelObjectives[0] != null ? gm.levelObjectives[0].Transform.Position : null;

    private Transform? noticed, spotted;
    private float noticedAt;

    /// <summary>At a person's pace a new nearest enemy (the next one once the last has fallen, or one that came
    /// nearer) is fought only once the person has noticed it, a moment later; meanwhile the last one stays the
    /// target while it is still there, as a player goes on firing at where the enemy was.</summary>
    private Transform? Noticed(Transform? nearest)
    {
        if (pace == null || nearest == noticed) return nearest;
        float now = world.Time.Time;
        if (nearest != spotted)
        {
            spotted = nearest;
            noticedAt = now + pace.NoticeTime();
        }
        if (now >= noticedAt) noticed = spotted;
        return noticed != null && noticed.GameObject.Exists() && noticed.GameObject.ActiveInHierarchy ? noticed : null;
    }

    /// <summary>A direction turned by the person's aim error (unchanged when the bot plays at its own pace).</summary>
    private Vector3 Off(Vector3 flat)
    {
        if (pace == null || pace.AimError == 0f) return flat;
        float a = pace.AimError * Mathx.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        // Turning clockwise seen from above: +X (right) from +Z (forward).
        return new Vector3(flat.X * c + flat.Z * s, 0f, flat.Z * c - flat.X * s);
    }

    private void Steer(Vector2 axes)
    {
        heldAxes = axes;
        world.Input.SetAxis(DeviceInput.Horizontal, axes.X);
        world.Input.SetAxis(DeviceInput.Vertical, axes.Y);
    }

    private void Hold(bool on)
    {
        if (fire == null || on == firing) return;
        firing = on;
        if (on) fire.Press(); else fire.Release();
    }

    private static void Tap(GameObject panel, string button) => panel.Transform.Find(button)?.GameObject.GetComponent<Button>()?.Click();

    private static bool Shown(GameObject? go) => go != null && go.Exists() && go.ActiveInHierarchy;
}

/// <summary>A bot that plays one kind of level through the player's controls, one decision before each frame.</summary>
public interface ILevelPilot
{
    /// <summary>When the level started (the instructions were confirmed), in game seconds, or null.</summary>
    float? LevelStartedAt { get; }

    /// <summary>Decides this frame's input.</summary>
    void Drive();
}
