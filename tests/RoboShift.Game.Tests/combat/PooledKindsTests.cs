using System.Numerics;
using System.Reflection;
using RoboShift.Game.combat;
using RoboShift.Game.presentation;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.combat;

/// <summary>What comes and goes all through play — traffic cars, the robot cars, pedestrians, wrecks and the
/// bursts over destroyed cars — is pooled: the next copy of a kind is the last one's again, and it starts, is
/// hurt, dies and goes exactly as a new copy would, whatever its last life left behind.</summary>
public class PooledKindsTests
{
    /// <summary>A kind: how a copy is put into the Battle Zone city, how its life is spent (hurt, stopped,
    /// reacting), and how it ends.</summary>
    private sealed record Kind(string Name, Prefab Template, Func<PlayScene, Prefab, GameObject> Put, Action<PlayScene, GameObject> Live, Action<PlayScene, GameObject> End);

    private static readonly Vector3 Spot = new(300f, 0.5f, 300f);

    private static GameObject OnRoad(PlayScene s, Prefab template)
    {
        var traffic = TrafficManager.Of(s.World)!;
        var node = RoadNetwork.Of(s.World)!.nodes[40];
        return traffic.PlaceVehicle(template, node, forward: true);
    }

    private static GameObject AtSpot(PlayScene s, Prefab template) => s.World.Instantiate(template, Spot, Quaternion.Identity);

    /// <summary>A car's life: hurt, jolted, then standing blocked so its driver's timers run.</summary>
    private static void HurtCar(PlayScene s, GameObject car)
    {
        var damage = car.GetComponentInChildren<CarDamage>()!;
        damage.ReduceEnemyHealth(damage.health * 0.5f);
        car.GetComponent<TrafficDriver>()!.blockedTime = 4f;
        s.Seconds(1f);
    }

    private static void ShootDown(PlayScene s, GameObject car) => car.GetComponentInChildren<CarDamage>()!.ReduceEnemyHealth(10_000f);

    /// <summary>A pedestrian's life: the player passes, it stops and reacts, walks on slowly away.</summary>
    private static void PassBy(PlayScene s, GameObject person)
    {
        var ai = person.GetComponent<CivillianAI>()!;
        var player = s.GM.activePlayer!.GetComponentInChildren<Collider>()!;
        ai.OnTriggerEnter(player);
        s.Seconds(0.5f);
        ai.OnTriggerExit(player);
        s.Seconds(0.5f);
    }

    private static GameObject OnFoot(PlayScene s, Prefab template) =>
        s.World.Instantiate(template, RoadNetwork.Of(s.World)!.nodes[40].Position, Quaternion.Identity);

    /// <summary>A hit through the kind's own damage entry point.</summary>
    private static void Hit(GameObject go, float amount)
    {
        if (go.GetComponent<Enemy_Controller>() is { } soldier) soldier.Damage(amount);
        else if (go.GetComponent<EnemyFireGrounded>() is { } robot) robot.ReduceEnemyHealth(amount);
        else if (go.GetComponent<EnemyTank>() is { } tank) tank.ReduceEnemyHealthTank(amount);
        else if (go.GetComponent<DroneDamag>() is { } drone) drone.ReduceEnemyHealth(amount);
        else go.GetComponentInChildren<CarDamage>()!.ReduceEnemyHealth(amount);
    }

    /// <summary>An enemy's life: it fights a while and takes a hit that does not destroy it.</summary>
    private static void Fight(PlayScene s, GameObject enemy)
    {
        s.Seconds(1.5f);
        var struck = enemy.GetComponentInChildren<Collider>()?.GameObject ?? enemy;
        float before = HitFeedback.HealthBefore(struck);
        Hit(enemy, 5f);
        HitFeedback.Report(s.World, struck, enemy.Transform.Position, before); // the hit shows (a stagger joins the enemy)
        s.Seconds(0.5f);
    }

    private static void Kill(PlayScene s, GameObject enemy)
    {
        Hit(enemy, 100_000f);
        s.Seconds(2.5f); // a soldier falls and lies for 2 s
    }

    private static void Remove(PlayScene s, GameObject go) => s.World.Destroy(go);

    /// <summary>The player walks into a pickup: it pays and is gone half a second later.</summary>
    private static void Take(PlayScene s, GameObject pickup)
    {
        var player = s.GM.activePlayer!.GetComponentInChildren<Collider>()!;
        pickup.GetComponent<PickUpsHandler>()!.OnTriggerEnter(player);
        s.Seconds(1f);
    }
    private static void Nothing(PlayScene s, GameObject go) => s.Seconds(0.5f);
    private static void Wait(PlayScene s, GameObject go) => s.Seconds(20f);

    private static readonly Kind[] kinds =
    {
        new Kind("traffic car", TrafficTemplates.Taxi, OnRoad, HurtCar, ShootDown),
        new Kind("traffic van", TrafficTemplates.WhiteVan, OnRoad, HurtCar, ShootDown),
        new Kind("the spawner's robot car", TrafficTemplates.RobotCar, OnRoad, HurtCar, ShootDown),
        new Kind("robot car", RobotCars.Car, OnRoad, HurtCar, ShootDown),
        new Kind("pedestrian", TrafficTemplates.Pedestrians[1], AtSpot, PassBy, Remove),
        new Kind("soldier", SoldierTemplates.Rifleman, OnFoot, Fight, Kill),
        new Kind("droid", SoldierTemplates.Droid, OnFoot, Fight, Kill),
        new Kind("Battle Zone gunner", OpenWorldEnemies.Gunner, OnFoot, Fight, Kill),
        new Kind("Battle Zone drone", BattleZone(EnemyDrones.Kind), OnFoot, Fight, Kill),
        new Kind("Battle Zone walking robot", BattleZone(GroundEnemies.WalkingRobotKind), OnFoot, Fight, Kill),
        new Kind("Battle Zone turret vehicle", BattleZone(GroundEnemies.TurretVehicleKind), OnFoot, Fight, Kill),
        new Kind("Battle Zone monster truck", BattleZone(GroundEnemies.MonsterTruckKind), OnFoot, Fight, Kill),
        new Kind("Battle Zone tank", BattleZone(EnemyTanks.Kind), OnFoot, Fight, Kill),
        new Kind("Battle Zone robot car", BattleZone(RobotCars.Kind), OnRoad, Fight, Kill),
        new Kind("gem pickup", PickUpTemplates.Gem, AtSpot, Nothing, Take),
        new Kind("health pickup", PickUpTemplates.Health, AtSpot, Nothing, Take),
        new Kind("car's sonic charge", RoboShift.Game.scenes.gameplay.CarForm.SonicCharge, AtSpot, Nothing, Wait),
        new Kind("car wreck", TrafficTemplates.CarWreck, AtSpot, Nothing, Wait),
        new Kind("robot car wreck", RobotCars.Wreck, AtSpot, Nothing, Wait),
        new Kind("tank wreck", EnemyTanks.Wreck, AtSpot, Nothing, Wait),
        new Kind("drone wreck", EnemyDrones.Wreck, AtSpot, Nothing, Wait),
        new Kind("car burst", TrafficTemplates.CarTextEffect, AtSpot, Nothing, Wait),
        new Kind("robot car bonus", RobotCars.TextEffect, AtSpot, Nothing, Wait),
    };

    /// <summary>The open world's template of a machine kind (its name is the kind's template's).</summary>
    private static Prefab BattleZone(string kind) => OpenWorldEnemies.All.First(t => t.Name == EnemyKinds.Template(kind).Name);

    public static TheoryData<string> Kinds() => new(kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AReusedCopyStartsAsANewOneAndEndsAsOne(string name)
    {
        var kind = kinds.Single(k => k.Name == name);
        using var s = PlayScene.StartBattleZoneQuiet();
        // No passing traffic: a truck joins the road at the nearest free node, and each life must find the same.
        foreach (var d in TrafficManager.Of(s.World)!.Drivers.ToList()) s.World.Destroy(d.Transform.Root.GameObject);
        s.Frames(1);

        GameObject? first = null;
        Dictionary<string, object?>? fresh = null;
        for (int life = 0; life < 2; life++)
        {
            var go = kind.Put(s, kind.Template);
            if (life == 0) first = go;
            else Assert.Same(first, go);
            var state = Fingerprint(go);
            if (fresh == null) fresh = state;
            else
                foreach (var (key, value) in fresh)
                    Assert.True(Equals(value, state[key]), $"{kind.Name}, second life: {key} is {state[key]}, a new copy's is {value}");
            s.Frames(1);
            Assert.True(go.IsAlive);
            kind.Live(s, go);
            Assert.True(go.IsAlive, $"{kind.Name} (life {life + 1}) went before its end");
            kind.End(s, go);
            s.Frames(2);
            Assert.False(go.IsAlive, $"{kind.Name} (life {life + 1}) did not go at its end");
        }
    }

    /// <summary>The reused car drives, is hurt and dies exactly as a new one: the same hits destroy it, it
    /// pays, leaves a wreck and frees its place each time.</summary>
    [Theory]
    [InlineData("traffic car")]
    [InlineData("robot car")]
    public void AReusedCarTakesTheSameHitsToDestroyAndLeavesItsPlaceAndAWreckEachTime(string which)
    {
        using var s = PlayScene.StartBattleZoneQuiet();
        var traffic = TrafficManager.Of(s.World)!;
        var template = which == "robot car" ? RobotCars.Car : TrafficTemplates.Taxi;
        var wreck = which == "robot car" ? "Robot Car Wreck" : "Wreck";
        GameObject? first = null;
        int? hits = null;
        for (int life = 0; life < 2; life++)
        {
            var car = OnRoad(s, template);
            if (life == 0) first = car;
            else Assert.Same(first, car);
            int count = traffic.vehicleCount, coins = s.UI.inGameCashCount;
            var start = car.Transform.Position;
            s.Seconds(1.5f);
            Assert.True(Vector3.Distance(start, car.Transform.Position) > 2f, $"{which} (life {life + 1}) does not drive");
            var damage = car.GetComponentInChildren<CarDamage>()!;
            int n = 0;
            while (car.IsAlive && n < 50)
            {
                damage.ReduceEnemyHealth(25f);
                n++;
                s.Frames(1);
                if (damage.healthSlider != null && car.IsAlive) Assert.Equal(damage.health, damage.healthSlider.Value);
            }
            Assert.False(car.IsAlive);
            if (hits is { } h) Assert.Equal(h, n);
            hits = n;
            Assert.True(s.World.Find(wreck).Exists(), $"{which} (life {life + 1}) left no wreck");
            Assert.Equal(coins + 50, s.UI.inGameCashCount);
            // The spawner's cars free a vehicle place; a level's robot car was never one of the traffic's.
            Assert.Equal(which == "robot car" ? count : count - 1, traffic.vehicleCount);
            s.Seconds(20f); // the wreck goes
        }
    }

    /// <summary>Every field of the copy's scripts, the switches of its objects and behaviours, and the state
    /// of its engine parts that a life changes.</summary>
    private static Dictionary<string, object?> Fingerprint(GameObject root)
    {
        var d = new Dictionary<string, object?>();
        int i = 0;
        var all = new List<Transform>();
        void Walk(Transform t) { all.Add(t); for (int c = 0; c < t.ChildCount; c++) Walk(t.GetChild(c)); }
        Walk(root.Transform);
        foreach (var t in all)
        {
            var go = t.GameObject;
            string at = $"{i++}:{go.Name}";
            d[at + ".active"] = go.ActiveSelf;
            d[at + ".pose"] = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            foreach (var b in go.GetComponents<Behaviour>())
            {
                string key = $"{at}.{b.GetType().Name}";
                d[key + ".enabled"] = b.Enabled;
                switch (b)
                {
                    case Slider bar: d[key + ".value"] = (bar.Value, bar.MaxValue); break;
                    case NavAgent agent: d[key + ".agent"] = (agent.Speed, agent.HasPath, agent.IsStopped); break;
                    case Rigidbody body: d[key + ".body"] = (body.Velocity, body.IsKinematic); break;
                    case Animator anim: d[key + ".animator"] = Parameters(anim); break;
                    case ParticleEffect fx: d[key + ".effect"] = (fx.PlayCount, fx.StartColor); break;
                }
                if (b.GetType().Assembly == typeof(Behaviour).Assembly && b.GetType().Namespace?.StartsWith("RoboShift.Platform.Kits", StringComparison.Ordinal) != true) continue;
                for (var type = b.GetType(); type != typeof(Behaviour); type = type.BaseType!)
                    foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        d[$"{key}.{f.Name}"] = FromClock.Contains($"{type.Name}.{f.Name}") && f.GetValue(b) is float when
                            ? when >= b.Time.Time && when < b.Time.Time + 1f // set from the clock as it wakes: within its first second
                            : Value(f.GetValue(b));
            }
        }
        Assert.True(d.Count > all.Count * 3, "the fingerprint sees the copy's parts");
        return d;
    }

    /// <summary>Times a script sets from the clock as its copy wakes (a random moment soon after), so they differ
    /// between any two copies.</summary>
    private static readonly HashSet<string> FromClock = ["PedestrianWalker.nextThink"];

    private static string Parameters(Animator anim) => string.Join(";", (anim.Controller?.Parameters ?? []).Select(p => p.Type switch
    {
        AnimatorParameterType.Float => anim.GetFloat(p.Name).ToString(System.Globalization.CultureInfo.InvariantCulture),
        AnimatorParameterType.Int => anim.GetInteger(p.Name).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => anim.GetBool(p.Name).ToString(),
    }));

    private static object? Value(object? v) => v switch
    {
        null => null,
        string or ValueType => v,
        System.Collections.ICollection c => $"{c.Count} items",
        // An object or part made as the copy wakes (its patrol route) is a new one each life: by its name.
        GameObject go => $"object {go.Name}, alive {go.IsAlive}",
        Component c => $"{c.GetType().Name} of {c.GameObject.Name}, alive {c.IsAlive}",
        _ => v, // the same object (compared by reference)
    };
}
