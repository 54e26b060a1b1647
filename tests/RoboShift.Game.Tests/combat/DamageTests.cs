/*
 * Pins down how much each kind of target loses to a hit and which objects a hit reaches. Soldiers
 * take a tenth of the amount plus 2.5, while tanks and cars lose the full amount, so the same blow
 * gives different totals. Most tests build targets in a bare CombatWorld and run a frame before
 * striking, so their scripts have started; the kill report needs a full scene, because it also
 * checks the counters, the coins and the spawner.
 */
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.player;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.Tests.combat;

public class DamageTests
{
    [Theory]
    [InlineData(1000f, 0f, true)]    // loses 102.5: dead at once, health set to 0
    [InlineData(50f, 92.5f, false)]
    [InlineData(0f, 97.5f, false)]   // even a hit of 0 costs 2.5
    public void SoldierLosesATenthOfTheHitPlusTwoAndAHalf(float hit, float left, bool dead)
    {
        // Health starts at 100, so a hit of 50 costs 50 / 10 + 2.5 = 7.5 and leaves 92.5.
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        w.Frames(1);
        s.Damage(hit);
        Assert.Equal(left, s.Health, 3);
        Assert.Equal(dead, s.Death);
    }

    [Fact]
    public void FortyHitsOfNothingKillASoldierAndTheThirtyNinthDoesNot()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        w.Frames(1);
        // Each empty hit costs 2.5, so 39 of them take 97.5 and leave 2.5, exactly what the
        // fortieth removes.
        for (int i = 0; i < 39; i++) s.Damage(0f);
        Assert.False(s.Death);
        Assert.Equal(2.5f, s.Health, 3);
        s.Damage(0f);
        Assert.True(s.Death);
    }

    [Fact]
    public void AKilledSoldierIsReportedOnceHoweverOftenItIsHitAndGoesTwoSecondsLater()
    {
        using var scene = PlayScene.Start(1, 2);
        scene.PressOk();
        scene.Frames(2);
        var soldiers = scene.World.FindObjectsOfType<Enemy_Controller>();
        int wave = RoboShift.Game.scenes.gameplay.StoryMissions.GroundWave;
        Assert.Equal(wave, soldiers.Length); // the robot meets mission 2's soldiers two at a time
        var s = soldiers[0];
        int coins = scene.UI.inGameCashCount;
        // The three hits land without a frame between them, while the dead soldier is still in the
        // world. The counters, the 70 coins and the single replacement must come from the first
        // hit alone.
        s.Damage(1000f);
        s.Damage(1000f);
        s.Damage(1000f);
        Assert.Equal(1, scene.GM.enemyCounter);
        Assert.Equal(1, scene.GM.temp);
        Assert.Equal(coins + 70, scene.UI.inGameCashCount);
        // The spawner sent one replacement for the one death.
        Assert.Equal(wave + 1, scene.World.FindObjectsOfType<Enemy_Controller>().Length);
        // The body is still there at 1.9 s and gone by 2.2 s, on either side of the two-second
        // removal.
        scene.Seconds(1.9f);
        Assert.True(s.IsAlive);
        scene.Seconds(0.3f);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void DamageTravelsUpToTheSoldierButTheTankMessageStaysOnTheStruckObject()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(Vector3.Zero);
        var tankGo = new GameObject(w.World, "Tank");
        var tank = tankGo.AddComponent<EnemyTank>();
        tank.tankHealth = 500f;
        var tankChild = new GameObject(w.World, "Turret", tankGo.Transform);
        var wall = w.Box("Wall", new Vector3(20, 0, 0), Vector3.One);
        w.Frames(1);

        // The head is a separate object below the soldier, so the damage has to climb to the
        // controller. The loss of 7.5 is that of a single hit of 50, which shows that the burst
        // reaches the soldier once.
        var head = s.Head!;
        Assert.NotSame(s.GameObject, head);
        HitVocabulary.MessageBurst(head, 50f);
        Assert.Equal(92.5f, s.Health, 3);

        // The turret has no tank script of its own, and its parent must stay at 500; the same
        // burst on the tank itself takes the full 50.
        HitVocabulary.MessageBurst(tankChild, 50f);
        Assert.Equal(500f, tank.tankHealth);
        HitVocabulary.MessageBurst(tankGo, 50f);
        Assert.Equal(450f, tank.tankHealth);

        int logged = w.Log.Count;
        HitVocabulary.MessageBurst(wall, 50f); // no receiver: nothing happens, nothing is reported
        Assert.Equal(logged, w.Log.Count);
    }

    [Fact]
    public void TheStompHitsACarThreeTimesAndSoldiersByTheirCollidersAndNeverADrone()
    {
        using var w = new CombatWorld();
        // A robot car whose collider object carries the tag and the car damage itself.
        var car = w.Box("Car Collider", new Vector3(3, 0.5f, 0), new Vector3(2, 1, 4), CombatTags.Vehicle);
        var carDamage = car.AddComponent<CarDamage>();
        // Health of a billion keeps the target alive through the largest steps, so each step can
        // be seen in the total.
        carDamage.health = 1e9f;
        // A soldier whose collider sits on the object with its controller.
        var soldierGo = w.Box("Soldier", new Vector3(-3, 1, 0), new Vector3(0.7f, 1.8f, 0.5f));
        var soldier = soldierGo.AddComponent<Enemy_Controller>();
        soldier.Health = 1e9f;
        // A drone inside the radius.
        var drone = w.Box("Drone", new Vector3(0, 3, 3), Vector3.One);
        var droneDamage = drone.AddComponent<DroneDamag>();
        // A soldier hit through a child collider only.
        var other = new GameObject(w.World, "Other Soldier");
        other.Transform.Position = new Vector3(0, 0, -4);
        var otherSoldier = other.AddComponent<Enemy_Controller>();
        otherSoldier.Health = 1e9f;
        var limb = w.Box("Limb", new Vector3(0, 1, -4), Vector3.One);
        // The true argument keeps the limb at its world position (0, 1, -4) when it is attached;
        // the other soldier itself has no collider.
        limb.Transform.SetParent(other.Transform, true);
        // Its centre lies outside the radius, but its box reaches in.
        var far = w.Box("Long Crate", new Vector3(0, 0.5f, 12f), new Vector3(1, 1, 6f));
        // The crate is 6 m long and centred at 12, so its near end is 9 m from the robot. It has
        // car damage but no vehicle tag, which is why step 1 is missing from its expected steps.
        var farCar = far.AddComponent<CarDamage>();
        farCar.health = 1e9f;

        var robot = new GameObject(w.World, "Robot");
        var powers = robot.AddComponent<RobotPlayerCustomController>();
        w.Frames(1);

        var applied = new List<(int Step, float Amount)>();
        // The list receives every applied step with its amount, so the order can be compared as
        // well as the health that is left.
        powers.StompDamage(applied);

        // One collider's steps come together and in their order; colliders in the query's order.
        var expected = new List<(int, float)>
        {
            (1, 1_000_000f), (3, 1_000_000f), (6, 10_000_000f), // the car
            (4, 100_000f), (5, 1_000_000f),                    // the soldier on its own collider
            (4, 100_000f),                                     // the soldier through its limb
            (3, 1_000_000f), (6, 10_000_000f),                 // the long crate
        };
        Assert.Equal(expected, applied);
        // The car loses 1,000,000 twice and 10,000,000 once, 12,000,000 together. For the soldier,
        // step 4 costs 100,000 / 10 + 2.5 = 10,002.5 and step 5 costs 100,002.5; the one reached
        // through its limb takes step 4 alone.
        Assert.Equal(1e9f - 12_000_000f, carDamage.health);
        Assert.Equal(1e9f - (10_002.5f + 100_002.5f), soldier.Health, 0);
        Assert.Equal(1e9f - 10_002.5f, otherSoldier.Health, 0);
        Assert.Equal(40f, droneDamage.health);
    }

    [Fact]
    public void ACarAtFortySurvivesThirtyNineNineAndFallsToTheNextTenth()
    {
        using var w = new CombatWorld();
        var car = new GameObject(w.World, "Car").AddComponent<CarDamage>();
        w.Frames(1);
        // A car loses the full amount: from 40 this leaves just under 0.1, which the next hit of
        // 0.1 uses up.
        car.ReduceEnemyHealth(39.9f);
        Assert.False(car.dead);
        car.ReduceEnemyHealth(0.1f);
        Assert.True(car.dead);
    }

    [Fact]
    public void AHitVolumeHurtsASoldierTwiceAndARobotCarThrice()
    {
        using var w = new CombatWorld();
        var volume = w.Box("Kick", Vector3.Zero, new Vector3(4, 4, 4));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        volume.AddComponent<CombatDamage>().damage = 5f;
        volume.AddComponent<Rigidbody>().IsKinematic = true;
        // Both targets start 30 m from the volume and are moved in after two frames, so they enter
        // it once the scripts are running.
        var soldierGo = w.Box("Soldier", new Vector3(0, 0, 30), Vector3.One);
        var s = soldierGo.AddComponent<Enemy_Controller>();
        s.Health = 1000f;
        var car = w.Box("Car", new Vector3(-30, 0, 0), Vector3.One, CombatTags.Vehicle);
        var carDamage = car.AddComponent<CarDamage>();
        carDamage.health = 1000f;
        w.Frames(2);

        soldierGo.Transform.Position = new Vector3(0, -0.5f, 0);
        car.Transform.Position = new Vector3(0.5f, 0, 0);
        w.Frames(3);
        // Each of the soldier's two hits costs 102.5, as a hit of 1000 does, so the volume's
        // damage of 5 does not set his loss. The car does go by that value: 3 × 5 = 15.
        Assert.Equal(1000f - 2 * 102.5f, s.Health, 3);
        Assert.Equal(1000f - 15f, carDamage.health, 3);
    }
}
