/*
 * Runs enemy bullets, launchers and their shots through short simulated fights and checks damage,
 * lifetime, choice of projectile and reloading. Each test builds its own CombatWorld, sets up the
 * objects, steps it with Frames or Seconds and then reads health, liveness or counters. The first
 * class deals with the values and timing of bullets and launchers. The second sends one common
 * shot through FireAt into differently built targets, so a difference in damage comes from the
 * target and not from the shot. Setup order matters: settings and projectile lists are filled
 * before the spawn or activation that uses them.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.player;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.Tests.combat;

public class ProjectileTests
{
    /// <summary>
    /// The expected factors follow 3 + 0.75 × level: level 4 gives 3 + 3 = 6. Without easing, level
    /// 12 gives 11.25, the formula's value for 11, so growth has stopped by then. Easing puts level
    /// - 1 into the formula: level 4 gives 5.25, level 1 gives 3, and level 15 gives 13.5, past
    /// that ceiling.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 3.75f)]
    [InlineData(4, 0, 0, 6f)]
    [InlineData(10, 0, 0, 10.5f)]
    [InlineData(12, 0, 0, 11.25f)]
    [InlineData(4, 2, 4, 5.25f)]    // two failures on this level: the level before's factor
    [InlineData(1, 2, 1, 3f)]
    [InlineData(15, 2, 15, 13.5f)]  // beyond level 10 the eased value has no upper limit
    [InlineData(4, 1, 4, 6f)]       // one failure does not ease
    [InlineData(4, 2, 3, 6f)]       // failures on another level do not ease
    public void EnemyBulletsGrowWithTheLevelAndEaseAfterTwoFailures(int level, int deaths, int failedOn, float factor)
    {
        using var w = new CombatWorld(level: level);
        if (deaths > 0)
        {
            w.Settings.SetInt("CDeaths", deaths);
            w.Settings.SetInt("FailedOnLv", failedOn);
        }
        // The failure counters must be stored before this spawn, because the factor is read
        // straight after it.
        var bullet = w.Spawn(SoldierTemplates.EnemyBullet, Vector3.Zero).GetComponent<Bullet>()!;
        Assert.Equal(factor, bullet.damageFactor, 4);
    }

    [Fact]
    public void AnEnemyBulletIsGoneAfterOneAndAHalfSeconds()
    {
        // The two checks, at 1.4 s and 1.6 s, bracket the lifetime, leaving 0.1 s on either side
        // for the frame step.
        using var w = new CombatWorld();
        var bullet = w.Spawn(SoldierTemplates.EnemyBullet, new Vector3(0, 50, 0));
        w.Seconds(1.4f);
        Assert.True(bullet.IsAlive);
        w.Seconds(0.2f);
        Assert.False(bullet.IsAlive);
    }

    /// <summary>
    /// Separate prefabs with no behaviour, told apart by reference, so Assert.Same shows exactly
    /// which index was chosen.
    /// </summary>
    private static readonly Prefab[] Templates = Enumerable.Range(0, 5).Select(i => new Prefab($"Bolt {i}", w => new GameObject(w, $"Bolt {i}"))).ToArray();
    private static readonly Prefab Original = new("Original", w => new GameObject(w, "Original"));

    /// <summary>
    /// An expected value of -1 means the launchers keep Original. Where the level decides, the
    /// index is (level - 1) % 4: level 6 gives 1 and level 8 gives 3, whichever robot is passed.
    /// Level 31 would give 2 by that rule, so its row proves the cut-off.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 3)]   // story missions: the chosen robot's projectile
    [InlineData(3, 5, 2, 2)]   // War Zone too
    [InlineData(4, 6, 3, 1)]   // Air Battle level 6: by level, four in turn
    [InlineData(4, 8, 0, 3)]
    [InlineData(5, 1, 4, 0)]
    [InlineData(4, 31, 2, -1)] // beyond level 30 the launchers keep theirs
    [InlineData(6, 2, 2, -1)]  // Bomb Defusal changes nothing
    public void BothLaunchersGetTheProjectileOfTheRobotOrTheLevel(int mode, int level, int robot, int expected)
    {
        using var w = new CombatWorld(mode, level, robot);
        var go = new GameObject(w.World, "Guns");
        // Kept inactive while the changer is added and its lists are filled, so that it wakes with
        // both launchers and all templates in place. On an active object it would wake with empty
        // lists.
        go.SetActive(false);
        var a = new GameObject(w.World, "A").AddComponent<WeaponLauncher>();
        var b = new GameObject(w.World, "B").AddComponent<WeaponLauncher>();
        a.Projectile = b.Projectile = Original;
        var changer = go.AddComponent<BulletChanger>();
        changer.bulletlist.AddRange(Templates);
        changer.machineGuns.Add(a);
        changer.machineGuns.Add(b);
        go.SetActive(true);
        var want = expected < 0 ? Original : Templates[expected];
        Assert.Same(want, a.Projectile);
        Assert.Same(want, b.Projectile);
        // lvNum counts from zero, while the level passed in counts from one.
        Assert.Equal(level - 1, changer.lvNum);
    }

    [Fact]
    public void APlayerBoltHurtsTheSoldierItStrikesAndIsGoneOnItsFirstContact()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(0, 0, 10));
        var launcherGo = new GameObject(w.World, "Launcher");
        launcherGo.Transform.Position = new Vector3(0, 0.8f, 0);
        var launcher = launcherGo.AddComponent<WeaponLauncher>();
        launcher.Projectile = RobotProjectiles.Bolts[0];
        // At 30 units a second the bolt covers the 10 units to the soldier in about a third of a
        // second, well within the second waited below.
        launcher.ProjectileSpeed = 30f;
        w.Frames(1);
        Assert.True(launcher.Fire());
        Assert.False(launcher.Fire()); // within the fire interval
        w.Seconds(1f);
        // A soldier loses a tenth of the projectile's damage plus 2.5. The exact figure also shows
        // that the bolt struck only once.
        Assert.Equal(100f - (RobotProjectiles.BoltDamage / 10f + 2.5f), s.Health, 3);
        Assert.Empty(w.World.FindObjectsOfType<ProjectileDamage>());
    }

    [Fact]
    public void AnEmptiedMagazineReloadsByItself()
    {
        using var w = new CombatWorld();
        var launcher = new GameObject(w.World, "Launcher").AddComponent<WeaponLauncher>();
        launcher.Projectile = new Prefab("Shot", wo => new GameObject(wo, "Shot"));
        launcher.MagazineSize = 2;
        // With no interval between shots, only the magazine and the reload can refuse one.
        launcher.FireInterval = 0f;
        launcher.ReloadTime = 1f;
        w.Frames(1);
        Assert.True(launcher.Fire());
        w.Frames(1);
        Assert.True(launcher.Fire());
        // Reloading begins in the same call that fires the last round, with no further Fire needed
        // to trigger it.
        Assert.True(launcher.IsReloading);
        w.Frames(1);
        Assert.False(launcher.Fire());
        w.Seconds(1.1f);
        Assert.True(launcher.Fire());
        // Two shots before the reload and one after; the refused call is not counted.
        Assert.Equal(3, launcher.ShotsFired);
    }
}

public class ProjectileHitTests
{
    /// <summary>
    /// Without gravity the shot flies level at the height it was aimed. Its damage of 10 is the
    /// base of the expected losses below.
    /// </summary>
    private static readonly Prefab Shot = new("Test Shot", w =>
    {
        var go = new GameObject(w, "Test Shot");
        go.AddComponent<RoboShift.Platform.Physics.SphereCollider>().Radius = 0.2f;
        var body = go.AddComponent<RoboShift.Platform.Physics.Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<ProjectileDamage>().Damage = 10f;
        return go;
    });

    /// <summary>Fires one shot at <paramref name="target"/> from 6 units away and lets it land.</summary>
    private static void FireAt(CombatWorld w, Vector3 target)
    {
        // Lets the objects just added start before the shot exists. At 20 units a second the shot
        // needs 0.3 s to reach the target's centre, so 0.6 s is ample, and each caller also checks
        // that its shot is gone.
        w.Frames(1);
        var shot = w.Spawn(Shot, target + new Vector3(0, 0, -6f));
        shot.GetComponent<RoboShift.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0, 0, 20f);
        w.Seconds(0.6f);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void AShotIntoATanksOwnColliderHurtsItThreeTimes()
    {
        using var w = new CombatWorld();
        var tankGo = w.Box("Tank", new Vector3(0, 1, 0), new Vector3(3, 2, 3), CombatTags.EnemyTank);
        var tank = tankGo.AddComponent<EnemyTank>();
        // Far above the loss of 3 × 10 = 30, so the tank survives and the whole loss can be read.
        tank.tankHealth = 1000f;
        FireAt(w, tankGo.Transform.Position);
        Assert.Equal(970f, tank.tankHealth);
    }

    [Fact]
    public void AShotIntoADronesOwnColliderHurtsItThreeTimes()
    {
        using var w = new CombatWorld();
        var droneGo = w.Box("Drone", new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        var drone = droneGo.AddComponent<DroneDamag>();
        drone.health = 1000f;
        FireAt(w, droneGo.Transform.Position);
        Assert.Equal(970f, drone.health);
    }

    /// <summary>
    /// Both enemies carry their script on a parent and the struck box on a child. The soldier is
    /// found from the child and loses 10 / 10 + 2.5 = 3.5, while the robot keeps its full 500.
    /// </summary>
    [Fact]
    public void AShotIntoAChildColliderHurtsASoldierAboveItButNotARobotEnemy()
    {
        using var w = new CombatWorld();
        var robotGo = new GameObject(w.World, "Robot Enemy");
        robotGo.Transform.Position = new Vector3(0, 0, 0);
        var robot = robotGo.AddComponent<EnemyFireGrounded>();
        robot.enemyHealth = 500f;
        var robotLimb = w.Box("Robot Limb", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        robotLimb.Transform.SetParent(robotGo.Transform, true);

        var soldierGo = new GameObject(w.World, "Soldier");
        // Twenty units to the side, so that neither shot passes near the other enemy.
        soldierGo.Transform.Position = new Vector3(20, 0, 0);
        var soldier = soldierGo.AddComponent<Enemy_Controller>();
        var soldierLimb = w.Box("Soldier Limb", new Vector3(20, 1, 0), new Vector3(1, 2, 1));
        soldierLimb.Transform.SetParent(soldierGo.Transform, true);

        FireAt(w, robotLimb.Transform.Position);
        FireAt(w, soldierLimb.Transform.Position);
        Assert.Equal(500f, robot.enemyHealth);
        Assert.Equal(100f - 3.5f, soldier.Health, 3);
    }

    /// <summary>
    /// The soldier script on the car serves as a probe: its health would drop if the shot hurt
    /// anything on that object. FireAt itself checks that the shot is gone.
    /// </summary>
    [Fact]
    public void AShotIntoAVehicleWithoutCarDamageHurtsNothingAndIsGone()
    {
        using var w = new CombatWorld();
        var car = w.Box("Traffic Car", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 4), CombatTags.Vehicle);
        var soldier = car.AddComponent<Enemy_Controller>(); // the burst would have reached it
        FireAt(w, car.Transform.Position);
        Assert.Equal(100f, soldier.Health);
    }
}
