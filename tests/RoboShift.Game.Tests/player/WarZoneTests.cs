/*
 * Checks War Zone and Mech Combat: the soldiers' weapons and camera, the mech's controls and guns,
 * and the thirty level layouts. The scene tests open a play scene with PlayScene.Start(mode,
 * level), where mode 3 is War Zone and 5 is Mech Combat, and press OK before they use the weapon
 * panels or fire buttons. The shooter tests build a bare CombatWorld instead, so shots can be
 * counted without the rest of the game. Either way input is given, frames are run, and the
 * resulting state is read.
 */
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Game.Tests.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.player;

public class WarZoneSoldierTests
{
    /// <summary>
    /// The rows fit a turn of four by level number: remainder 1 plays the M4, 2 the shotgun, 3 the
    /// rocket launcher and 0 the machine gun, so level 30 (30 = 4 x 7 + 2) has the shotgun.
    /// </summary>
    [Theory]
    [InlineData(1, WarZoneSoldier.M4, "M4 RIFLE")]
    [InlineData(2, WarZoneSoldier.SG, "SHOTGUN")]
    [InlineData(27, WarZoneSoldier.RPG, "ROCKET LAUNCHER")]
    [InlineData(28, WarZoneSoldier.MG, "MACHINE GUN")]
    [InlineData(29, WarZoneSoldier.M4, "M4 RIFLE")]
    [InlineData(30, WarZoneSoldier.SG, "SHOTGUN")]
    public void TheLevelsSoldierPlaysWithItsOwnWeaponAndPanel(int level, WarZoneSoldier kind, string weapon)
    {
        using var p = PlayScene.Start(3, level);
        var gm = p.GM;
        var expected = kind switch { WarZoneSoldier.M4 => gm._m4Player, WarZoneSoldier.SG => gm._sgPlayer, WarZoneSoldier.RPG => gm._rpgPlayer, _ => gm._mgplayer };
        Assert.Same(expected, gm.activePlayer);
        // The four players exist together in the scene; exactly one may be active, so a second one
        // left on fails even when activePlayer is right.
        Assert.Equal(1, new[] { gm._m4Player, gm._sgPlayer, gm._rpgPlayer, gm._mgplayer }.Count(s => s!.ActiveSelf));
        p.PressOk();
        var panel = kind switch { WarZoneSoldier.M4 => gm.m4Canvas, WarZoneSoldier.SG => gm.sgCanvas, WarZoneSoldier.RPG => gm.rpgCanvas, _ => gm.mgCanvas };
        Assert.True(PlayScene.Shown(panel));
        Assert.Equal(weapon, p.Text(panel!.Transform.Find("Weapon/Weapon Name")!.GameObject.GetComponent<Text>()));
        var shooter = gm.activePlayer!.GetComponent<TPShooter>()!;
        Assert.Equal(kind == WarZoneSoldier.RPG, shooter.isRpg);
        Assert.Equal(kind == WarZoneSoldier.MG, shooter.ismachineGun);
        Assert.Equal(WarZoneSoldiers.WeaponOf(kind).Wait, shooter.wait);
    }

    [Fact]
    public void NoSoldierPlaysAboveLevelThirty()
    {
        for (int level = 31; level <= 34; level++) Assert.Equal(WarZoneSoldier.None, Catalogue.WarZoneSoldierAt(level - 1));
    }

    /// <summary>A shooter on a bare object with a counting bullet; it faces +Z with its muzzle a metre ahead.</summary>
    private static (CombatWorld W, TPShooter Shooter, List<GameObject> Bullets) Shooter(float wait)
    {
        var w = new CombatWorld(mode: 3);
        var made = new List<GameObject>();
        // The factory runs for each bullet the prefab makes and records it, so the list's count is
        // the number of shots fired. Gravity is off, so a bullet keeps the line it was fired on.
        var bullet = new Prefab("Counted Bullet", world =>
        {
            var go = new GameObject(world, "Counted Bullet");
            go.AddComponent<SphereCollider>().Radius = 0.05f;
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = WarZoneSoldiers.BulletMass;
            made.Add(go);
            return go;
        });
        var soldier = new GameObject(w.World, "Soldier");
        var muzzle = new GameObject(w.World, "Muzzle", soldier.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var shooter = soldier.AddComponent<TPShooter>();
        shooter.bullet = bullet;
        shooter.aim = muzzle.Transform;
        shooter.wait = wait;
        w.Frames(1);
        return (w, shooter, made);
    }

    [Fact]
    public void APressAndReleaseInOneFrameFiresOneBulletAlongTheSoldiersFacing()
    {
        var (w, shooter, bullets) = Shooter(0.1f);
        shooter.Shoot();
        shooter.StopShoot();
        // At a wait of 0.1 s a held trigger would fire about ten times in this second; one bullet
        // shows that the release stops the loop without cancelling the first shot.
        w.Seconds(1f);
        var b = Assert.Single(bullets);
        // The push of 10000 for one 0.02 s step: 200 / mass along +Z.
        Assert.InRange(b.GetComponent<Rigidbody>()!.Velocity.Z, 200f / WarZoneSoldiers.BulletMass - 1f, 200f / WarZoneSoldiers.BulletMass + 1f);
        Assert.False(shooter.isShooting);
    }

    /// <summary>
    /// Each Shoot starts a firing loop of its own, so two presses double the rate, while one
    /// StopShoot ends both.
    /// </summary>
    [Fact]
    public void ASecondPressWithoutAReleaseFiresTwiceAsFastUntilTheRelease()
    {
        var (w1, one, once) = Shooter(0.25f);
        one.Shoot();
        w1.Seconds(2f);
        var (w2, two, twice) = Shooter(0.25f);
        two.Shoot();
        two.Shoot();
        w2.Seconds(2f);
        // At 0.25 s apart, 2 s hold shots at 0, 0.25 and so on up to 1.75, which is eight, with a
        // ninth if the one due at 2 s falls inside the run.
        Assert.InRange(once.Count, 8, 9);
        Assert.Equal(2 * once.Count, twice.Count);
        two.StopShoot();
        int atRelease = twice.Count;
        w2.Seconds(1f);
        Assert.Equal(atRelease, twice.Count);
    }

    [Fact]
    public void TheMachineGunFiresThroughItsLauncherAndSpinsItsBarrelForGood()
    {
        using var w = new CombatWorld(mode: 3);
        var soldier = new GameObject(w.World, "MG Soldier");
        var launcher = soldier.AddComponent<WeaponLauncher>();
        launcher.Projectile = new Prefab("Round", world => new GameObject(world, "Round"));
        launcher.FireInterval = 0.5f;
        var spin = soldier.AddComponent<Spinner>();
        // Off at the start, so finding it on later is the shooter's doing. It is still on after
        // StopShoot, since the release does not stop the spin.
        spin.Enabled = false;
        var shooter = soldier.AddComponent<TPShooter>();
        shooter.rpg = launcher;
        shooter.ismachineGun = true;
        shooter.rotate = spin;
        shooter.wait = 0.05f;
        w.Frames(1);
        shooter.Shoot();
        // The extra 0.02 s lets the launch due at 1 s through: the three shots fall at about 0,
        // 0.5 and 1 s.
        w.Seconds(1.02f);
        shooter.StopShoot();
        // The loop asks every 0.05 s; the launcher's own interval of 0.5 s lets three through.
        Assert.Equal(3, launcher.ShotsFired);
        Assert.True(spin.Enabled);
    }

    [Fact]
    public void ASoldiersBulletOnADronesColliderHurtsItTwiceAndGoesHalfASecondLater()
    {
        using var w = new CombatWorld(mode: 3);
        var droneGo = w.Box("Drone", new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        var drone = droneGo.AddComponent<DroneDamag>();
        drone.health = 1000f;
        w.Frames(1);
        // The drone's near face is at z = -1, so the bullet has 5 m to cover; at 30 m/s that takes
        // about 0.17 s, well within the 1 s limit below.
        var bullet = w.Spawn(WarZoneSoldiers.M4Bullet, new Vector3(0, 3, -6));
        bullet.GetComponent<BulletSpread>()!.Enabled = false;
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30f);
        var damage = bullet.GetComponent<TPSDamage>()!.Damage;
        w.Host.RunUntil(() => drone.health < 1000f, 1f);
        Assert.Equal(1000f - 2 * damage, drone.health);
        Assert.True(bullet.IsAlive);
        w.Seconds(0.6f);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void TheMagazineEmptiesReloadsAndFiresOnWhileTheTriggerIsHeld()
    {
        using var p = PlayScene.Start(3, 1);
        p.PressOk();
        var soldier = p.GM.activePlayer!;
        var magazine = soldier.GetComponent<SoldierReload>()!;
        var fire = p.GM.m4Canvas!.Transform.Find("Fire")!.GameObject.GetComponent<Button>()!;
        // Press is not followed by a release, so the trigger stays held through the whole reload.
        // Firing goes on afterwards without a second press, and a count below magazineSize shows
        // that rounds have left the fresh magazine.
        Assert.True(fire.Press());
        p.Host.RunUntil(() => magazine.reloading, 10f);
        Assert.False(fire.Interactable);
        Assert.Equal("RELOADING", magazine.ammoText!.Content);
        p.Seconds(magazine.reloadTime + 0.3f);
        Assert.True(fire.Interactable);
        Assert.True(soldier.GetComponent<TPShooter>()!.isShooting);
        Assert.True(magazine.RoundsLeft < magazine.magazineSize);
    }
}

public class MechTests
{
    /// <summary>
    /// Starts Mech Combat and presses OK, so that the play is under way when a test gets the scene.
    /// The caller owns the scene and disposes of it.
    /// </summary>
    private static PlayScene Mech(int level = 1)
    {
        var p = PlayScene.Start(5, level);
        p.PressOk();
        return p;
    }

    [Fact]
    public void TheJetpackButtonShowsOnlyWhileTheMechIsOffTheGround()
    {
        using var p = Mech();
        var boost = p.GM.mechCanvas!.Transform.Find("Jet Boost")!.GameObject;
        var mech = p.GM._mechPlayer!;
        var walker = mech.GetComponent<MechWalker>()!;
        p.Seconds(1f);
        Assert.False(boost.ActiveSelf);
        float ground = mech.Transform.Position.Y;

        p.World.Input.SetKey(Key.Space, true);
        // The first frame with the key down clears Grounded on the animator; the button is checked
        // a frame later, once it has had time to follow.
        p.Frames(1);
        Assert.False(mech.GetComponent<RoboShift.Platform.Animation.Animator>()!.GetBool("Grounded"));
        p.Frames(1);
        Assert.True(boost.ActiveSelf);
        p.Seconds(1.2f);
        Assert.True(mech.Transform.Position.Y > ground + 2f, "the jetpack lifts the mech");
        Assert.True(boost.ActiveSelf);

        p.World.Input.SetKey(Key.Space, false);
        p.Host.RunUntil(() => walker.IsGrounded, 10f);
        p.Frames(2);
        Assert.False(boost.ActiveSelf);
    }

    [Fact]
    public void TheAimingPadIsClearOverTheViewAndShowsOnlyWhileDragged()
    {
        using var p = Mech();
        p.Frames(2);
        var pad = p.GM.mechTrackPad!;
        var face = pad.GetComponent<RoboShift.Platform.UI.Image>()!;
        var hint = pad.Transform.Find("Pad Hint")!.GameObject;
        var rect = pad.GetComponent<RoboShift.Platform.UI.RectTransform>()!.ScreenRect;
        // The pad stays active in the scene while clear, so a drag can start on it even though
        // nothing is drawn.
        Assert.True(pad.ActiveInHierarchy);
        Assert.Equal(0f, face.Color.A);
        Assert.False(hint.ActiveSelf);
        // Between the points card and the mech's buttons, on neither.
        foreach (var name in new[] { "Points", "Mech Fire", "Jetpack", "Mech Missile" })
        {
            var other = p.World.FindObjectsOfType<RoboShift.Platform.UI.RectTransform>().First(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy).ScreenRect;
            // Two rectangles are apart when one ends before the other begins, across or down;
            // shared edges count as apart. First throws when the named control is not active, so
            // the check cannot pass by finding nothing.
            bool apart = other.Right <= rect.X || rect.Right <= other.X || other.Bottom <= rect.Y || rect.Bottom <= other.Y;
            Assert.True(apart, $"the pad {rect} lies over {name} {other}");
        }

        var mech = p.GM._mechPlayer!.Transform;
        var facing = mech.Forward;
        var input = p.World.Input;
        input.PointerPosition = rect.Center;
        input.TouchCount = 1;
        input.PointerDown = true;
        for (int i = 0; i < 10; i++)
        {
            input.PointerDelta = new Vector2(12f, 0f); // a drag to the right, frame by frame
            p.Frames(1);
        }
        Assert.True(face.Color.A > 0f, "the pad shows while dragged");
        Assert.True(hint.ActiveSelf);
        Assert.True(Vector3.Dot(facing, mech.Forward) < 0.99f, "dragging on the pad turns the mech");

        input.TouchCount = 0;
        input.PointerDown = false;
        input.PointerDelta = Vector2.Zero;
        p.Frames(2);
        Assert.Equal(0f, face.Color.A);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void TheMechsWeaponsAreHiddenWhenThePointsTargetIsReached()
    {
        using var p = Mech();
        var weapons = new List<GameObject>();
        p.World.FindGameObjectsWithTag("MechWeapon", weapons);
        Assert.Equal(3, weapons.Count);
        while (!p.UI.finish) p.PointsKill();
        Assert.All(weapons, w => Assert.False(w.ActiveSelf));
    }

    [Fact]
    public void TheMechStartsWith1000HealthAndComesBackWith800()
    {
        using var p = Mech();
        Assert.Equal(1000f, p.GM.playerHealth);
        p.GM.ReducePlayerHealth(1000f);
        Assert.True(PlayScene.Shown(p.UI.revivePanel));
        p.UI.ReviveThePlayer();
        Assert.Equal(800f, p.GM.playerHealth);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void MechCombatHasItsOwnMusic(int mode, bool mech)
    {
        using var p = PlayScene.Start(mode, 1);
        // The music object wakes, and its changer with it, when the play starts after the instructions.
        p.UI.GamePlay_Bg!.SetActive(true);
        var source = p.UI.GamePlay_Bg.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        var clip = source.Clip;
        // In mode 5 the clip must be the mech's own; in the others it must not be, and must also
        // be the calm clip of that mode.
        Assert.Equal(mech, ReferenceEquals(PlaySounds.Mech, clip));
        if (!mech) Assert.Same(PlaySounds.CalmFor(mode), clip);
    }

    [Fact]
    public void TheMechsGunsStrikeASoldierUpTheStreet()
    {
        using var p = Mech();
        var mech = p.GM._mechPlayer!;
        mech.Transform.Rotation = Quaternion.Identity; // up the street from the start point
        p.Frames(1);
        var soldier = p.World.Instantiate(SoldierTemplates.Rifleman, mech.Transform.Position + mech.Transform.Forward * 18f, Quaternion.Identity).GetComponent<Enemy_Controller>()!;
        soldier.GetComponent<RoboShift.Platform.Navigation.NavAgent>()!.Enabled = false;
        var fire = p.GM.mechCanvas!.Transform.Find("Mech Fire")!.GameObject.GetComponent<Button>()!;
        // The bound is 100 - 2 x 47.5, with 0.01 for rounding, so 5.01: one shell alone would
        // leave 52.5 and not meet it. The button stays down until Release.
        Assert.True(fire.Press());
        // Both arm cannons meet on the soldier: one shell from each takes 47.5 health off it.
        Assert.True(p.Host.RunUntil(() => soldier.Health <= 100f - 2 * (MechPlayerBuilder.ShellDamage / 10f + 2.5f) + 0.01f, 2f), $"health {soldier.Health}");
        fire.Release();
    }
}

public class WarZoneLevelTests
{
    /// <summary>
    /// All thirty levels are reachable from one scene, as children of levelsM3, so one start is
    /// enough to compare each level's stats with its spawner, droids and placements.
    /// </summary>
    [Fact]
    public void EveryLevelsStatsAgreeWithWhatItHoldsAndItsTargetCanBeReached()
    {
        using var p = PlayScene.Start(3, 1);
        var container = p.GM.levelsM3!.Transform;
        Assert.Equal(30, container.ChildCount);
        // Carries the previous level's target, so that targets may stay level or rise but not
        // fall. The upper bound is one below what soldiers and droids give: ten soldiers and two
        // droids make 10 x 150 + 2 x 50 = 1600, so at most 1599.
        int lastPoints = 0;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var level = container.GetChild(i).GameObject;
            var stats = level.GetComponent<LevelStats>()!;
            var spawner = level.GetComponentInChildren<Enemy_Spawner_Custom>(true)!;
            int droids = level.GetComponentsInChildren<Enemy_Controller>(true).Count(s => s.isDroid);
            int riflemen = level.GetComponentsInChildren<Enemy_Controller>(true).Count(s => !s.isDroid);
            Assert.Equal(0, riflemen);
            Assert.Equal(spawner.totalEnemiestoSpwan + droids, stats.robotEnemy);
            // The machines appear with the level: count what it will place by the counter each kind reports on.
            var placed = level.GetComponent<LevelEnemies>()!.placements;
            int Placed(string counter) => placed.Count(p => EnemyKinds.Counter(p.Kind) == counter);
            Assert.Equal(level.GetComponentsInChildren<DroneDamag>(true).Length + Placed(EnemyKinds.DroneCounter), stats.droneEnemy);
            Assert.Equal(Placed(EnemyKinds.TankCounter), stats.tankEnemy);
            Assert.Equal(Placed(EnemyKinds.CarCounter), stats.robotEnemyCars);
            Assert.True(spawner.spawning_obj!.Transform.ChildCount >= 4, $"level {i + 1} has four spawn points or more");
            // The soldiers alone can reach the target; the rest is room for misses.
            Assert.InRange(stats.points, lastPoints, spawner.totalEnemiestoSpwan * 150 + droids * 50 - 1);
            // MaxPoints must equal the worth of the level's enemies. Machines on the tank counter
            // earn 150 except those of EnemyTanks.Kind, which are left out of the sum though
            // tankEnemy counts them. Ten soldiers, two droids, one drone, one other tank-counter
            // machine and three cars give 1500 + 100 + 150 + 150 + 60 = 1960.
            var l = WarZoneLevels.All[i];
            Assert.Equal(l.MaxPoints, spawner.totalEnemiestoSpwan * 150 + droids * 50 + stats.droneEnemy * 150
                + placed.Count(p => p.Kind != EnemyTanks.Kind && EnemyKinds.Counter(p.Kind) == EnemyKinds.TankCounter) * 150 + stats.robotEnemyCars * 20);
            // The crowd allowed at once starts at 2 or more and must not shrink from one level to
            // the next.
            Assert.True(spawner.maxEnemies_at_a_time >= (i == 0 ? 2 : container.GetChild(i - 1).GameObject.GetComponentInChildren<Enemy_Spawner_Custom>(true)!.maxEnemies_at_a_time));
            lastPoints = stats.points;
            // Objective takes the level counted from 1 while Instructions is indexed from 0. The
            // text must name the same points as the stats.
            var objective = HudBuilder.Objective(Catalogue.WarZone, i + 1, LevelDesigns.Instructions[i]);
            Assert.Contains(stats.points.ToString(System.Globalization.CultureInfo.InvariantCulture) + " points", objective);
        }
        // Every machine kind fights somewhere in War Zone, and in the eighteen levels of Mech Combat.
        foreach (int last in new[] { 30, 18 })
        {
            var kinds = Enumerable.Range(0, last).SelectMany(i => container.GetChild(i).GameObject.GetComponent<LevelEnemies>()!.placements.Select(p => p.Kind)).ToHashSet();
            Assert.Superset(new HashSet<string> { GroundEnemies.WalkingRobotKind, GroundEnemies.TurretVehicleKind, GroundEnemies.MonsterTruckKind, EnemyTanks.Kind, RobotCars.Kind }, kinds);
        }
        // Each level is fought round a crossing of its own, away from its start point.
        var centres = WarZoneLevels.All.Select(l => l.Centre).ToList();
        Assert.Equal(30, centres.Distinct().Count());
        for (int i = 0; i < 30; i++)
            Assert.True(Vector3.Distance(centres[i], LevelDesigns.StartPoints[i].Position) > 30f, $"level {i + 1} is fought away from its start");
    }

    [Fact]
    public void TheMechBarriersStandInMechCombatAndGoInWarZone()
    {
        using var war = PlayScene.Start(3, 1);
        using var mech = PlayScene.Start(5, 1);
        // Searches inactive objects too, then counts those active up through their parents, so
        // barriers switched off by a parent count as gone.
        static int Standing(PlayScene p) =>
            p.World.Find("War Zone Cover")!.GetComponentsInChildren<TurnoffColliders>(true).Count(t => t.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Standing(war));
        Assert.Equal(60, Standing(mech));
    }
}


public class SoldierCameraTests
{
    [Theory]
    // How far the wall stands from the soldier's middle, on which side of it as the camera sees it (0: behind,
    // 90: on the right, the shoulder the camera looks over), and whether the aim button is held.
    [InlineData(0.8f, 0f, false)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(0.7f, 90f, false)]
    public void AgainstAWallTheSoldiersCameraStandsInFrontOfItAndGoesBackOutOnceClear(float gap, float side, bool aim)
    {
        using var p = PlayScene.Start(3, 1);
        p.PressOk();
        var soldier = p.GM.activePlayer!;
        var cam = p.GM.tpcam!.GetComponent<OverShoulderCamera>()!;
        cam.aiming = aim;
        p.Seconds(1f);
        // With nothing in the way it stands the whole arm out from over the soldier's head.
        var arm = aim ? cam.aimOffset : cam.offset;
        float open = new Vector2(arm.X, arm.Z).Length();
        var turn = Quat.Euler(0f, cam.Yaw, 0f);
        var outward = Vector3.Transform(side == 0f ? new Vector3(0f, 0f, -1f) : new Vector3(1f, 0f, 0f), turn);
        // A point on the wall's near surface; outward runs from the soldier to the wall, so the
        // camera's distance from the wall is measured from here along it.
        var face = soldier.Transform.Position + outward * gap;
        var wall = new GameObject(p.World, "Wall");
        // Half the 0.5 thickness beyond the face and half the 10 height up, so the box's near side
        // lies on the face and its foot at the soldier's level.
        wall.Transform.Position = face + outward * 0.25f + new Vector3(0f, 5f, 0f);
        wall.Transform.Rotation = Quat.Euler(0f, cam.Yaw + side, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 0.5f);
        float near = cam.GetComponent<Camera>()!.NearClip;
        for (int i = 0; i < 60; i++)
        {
            p.Frames(1);
            var at = cam.Transform.Position;
            // Positive on the soldier's side of the wall and negative beyond its face. The limits
            // hold for each of the 60 frames, so the camera may not pass through the wall even
            // briefly while it moves in.
            float inFront = Vector3.Dot(face - at, outward);
            Assert.True(inFront > 0.1f, $"frame {i}: the camera stands {-inFront:0.00} m into the wall at {at}");
            var seen = RobotSteeringTests.GapToDrawnRobot(soldier, at);
            // A null gap passes; otherwise the camera must stay further from the soldier's drawn
            // parts than its near clip distance, or the view would cut into them.
            Assert.True(seen == null || seen > near, $"frame {i}: the camera stands {seen:0.00} m from the soldier's parts at {at}");
        }
        Assert.True(cam.CurrentDistance < open - 0.5f, "the wall pulls the camera in");
        wall.SetActive(false);
        // Two seconds allow the camera to ease back; it must then be within 0.1 of the open arm
        // length with the soldier no longer hidden.
        p.Seconds(2f);
        Assert.InRange(cam.CurrentDistance, open - 0.1f, open + 0.1f);
        Assert.False(cam.TargetHidden);
    }
}
