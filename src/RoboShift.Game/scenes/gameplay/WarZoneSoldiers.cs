/*
 * Builds playable soldiers in code and carries their shots through to damage. Player assembles the
 * hidden soldier: figure, mover, state machine, aiming rig, weapon, shooter and magazine, taking
 * its numbers from the Weapons table. Wire runs after the players and panels exist, since it looks
 * up components that Player added and connects them to buttons, labels and the camera. Shots come
 * from pooled prefabs, fired through a WeaponLauncher for the RPG and MG, or by the shooter itself
 * for the M4 and SG, with ShotFeedback adding sound and flash. A rocket carries RocketBlast, which
 * turns its first collision into area damage.
 */
using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>What sets one War Zone weapon apart: its shooter's interval and spread, its magazine and reload,
/// and, for the rocket launcher and the machine gun, the launcher's own rate and projectile speed.</summary>
public sealed record SoldierWeapon(WarZoneSoldier Kind, string Name, float Wait, int Magazine, float Reload, float Damage,
    float Spread, int Pellets, float LauncherInterval, float ProjectileSpeed);

/// <summary>The four War Zone soldiers: a soldier in the chosen robot's armour colours on the humanoid rig,
/// moved by the character mover, with the level's weapon held on the aim by the aiming rig, its shooter, its
/// magazine, and the over-the-shoulder camera; and the wiring of each soldier's control panel.</summary>
public static class WarZoneSoldiers
{
    /// <summary>
    /// WeaponOf uses the enum's number as the index, so a row's position must equal the value of
    /// its Kind. LauncherInterval and ProjectileSpeed stay 0 for the M4 and SG because Player gives
    /// those two no launcher.
    /// </summary>
    public static readonly IReadOnlyList<SoldierWeapon> Weapons = new SoldierWeapon[]
    {
        new(WarZoneSoldier.M4, "M4", Wait: 0.12f, Magazine: 30, Reload: 1.6f, Damage: 280f, Spread: 1.2f, Pellets: 1, LauncherInterval: 0f, ProjectileSpeed: 0f),
        new(WarZoneSoldier.SG, "SG", Wait: 0.7f, Magazine: 8, Reload: 2.2f, Damage: 220f, Spread: 5f, Pellets: 6, LauncherInterval: 0f, ProjectileSpeed: 0f),
        new(WarZoneSoldier.RPG, "RPG", Wait: 0.3f, Magazine: 5, Reload: 2.6f, Damage: 1000f, Spread: 0f, Pellets: 1, LauncherInterval: 1.1f, ProjectileSpeed: 38f),
        new(WarZoneSoldier.MG, "MG", Wait: 0.05f, Magazine: 90, Reload: 2.8f, Damage: 200f, Spread: 2.2f, Pellets: 1, LauncherInterval: 0.08f, ProjectileSpeed: 70f),
    };

    /// <summary>
    /// A kind whose number lies outside the table throws, so a new soldier needs its row here
    /// before anything asks for its weapon.
    /// </summary>
    public static SoldierWeapon WeaponOf(WarZoneSoldier kind) => Weapons[(int)kind];

    /// <summary>A plain bullet's mass: the shooter's one-step push of 10000 sends it off at about 57 m/s.</summary>
    public const float BulletMass = 3.5f;

    /// <summary>
    /// These materials are static and shared by the soldiers and shots that use them, so changing
    /// one at run time recolours them together.
    /// </summary>
    private static readonly Material GunMetal = new("soldier gun metal", Color.FromHex("#2A2D33"));
    private static readonly Material GunGrip = new("soldier gun grip", Color.FromHex("#4A3A2A"));
    private static readonly Material Olive = new("rocket tube", Color.FromHex("#55603A"));
    private static readonly Material Fatigues = new("player fatigues", Color.FromHex("#3B4250"));
    private static readonly Material Skin = new("player skin", Color.FromHex("#D2A07A"));
    private static readonly Material Boots = new("player boots", Color.FromHex("#23201D"));
    private static readonly Material Tracer = new("player tracer", Color.FromHex("#FFF1A0")) { Emission = new Color(1f, 0.9f, 0.5f), Unlit = true };
    private static readonly Material Flame = new("rocket flame", Color.FromHex("#FF9A3C")) { Emission = new Color(1f, 0.6f, 0.2f), Unlit = true };

    /// <summary>
    /// Lazy, so a sound is made only when Player first builds a soldier that needs it, and is then
    /// reused by later ones.
    /// </summary>
    private static readonly Lazy<AudioClip> m4Sound = new(() => SoundRecipes.Gunshot(11));
    private static readonly Lazy<AudioClip> sgSound = new(() => SoundRecipes.Explosion(12, 0.35f));
    private static readonly Lazy<AudioClip> rpgSound = new(() => SoundRecipes.Rocket(13));
    private static readonly Lazy<AudioClip> mgSound = new(() => SoundRecipes.Gunshot(14));

    /// <summary>
    /// Spread is 1.2, above zero, so Bullet adds a BulletSpread to this one. The 0.1 is the
    /// collision radius as well as the tracer's width scale.
    /// </summary>
    public static readonly Prefab M4Bullet = new("M4 Bullet", w => Bullet(w, "M4 Bullet", WeaponOf(WarZoneSoldier.M4), 0.1f)) { Pooled = true };
    /// <summary>
    /// BulletSpread is handed this prefab as its pellet, so it is built with spread off. Otherwise
    /// a pellet would carry a spreader of its own.
    /// </summary>
    public static readonly Prefab Pellet = new("SG Pellet", w => Bullet(w, "SG Pellet", WeaponOf(WarZoneSoldier.SG), 0.08f, spread: false)) { Pooled = true };
    /// <summary>
    /// The shooter fires this shell, and its BulletSpread holds the table's 5 degrees and 6
    /// pellets. Shell and pellet both take the SG row's damage of 220.
    /// </summary>
    public static readonly Prefab SGShell = new("SG Shell", w => Bullet(w, "SG Shell", WeaponOf(WarZoneSoldier.SG), 0.08f)) { Pooled = true };
    public static readonly Prefab MGBullet = new("MG Bullet", w => Bullet(w, "MG Bullet", WeaponOf(WarZoneSoldier.MG), 0.1f)) { Pooled = true };
    public static readonly Prefab Rocket = new("Rocket", w =>
    {
        // With a spread of 0 and a single pellet the rocket gets no BulletSpread. Its 0.22 sets
        // only the collider, because Bullet gives the RPG mesh a fixed scale.
        var go = Bullet(w, "Rocket", WeaponOf(WarZoneSoldier.RPG), 0.22f);
        var flame = new GameObject(w, "Exhaust", go.Transform);
        // Forward is +Z, so a negative Z puts the smoke behind the rocket's centre.
        flame.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var fx = flame.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Smoke; fx.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.6f); fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 0.8f;
        // Blast is declared further down, which works because this builder reads the field when it
        // runs and not while the static fields are being set up.
        go.AddComponent<RocketBlast>().blast = Blast;
        return go;
    }) { Pooled = true };

    /// <summary>Where a rocket bursts.</summary>
    public static readonly Prefab Blast = new("Rocket Blast", w =>
    {
        // The blast is only sight and sound. The damage is dealt by RocketBlast on the rocket, so
        // changing the size here does not change who is hurt.
        var go = new GameObject(w, "Rocket Blast");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Burst; fx.StartColor = new Color(1f, 0.6f, 0.2f); fx.Size = 3f; fx.Duration = 0.8f; fx.PlayOnAwake = true;
        var boom = go.AddComponent<AudioSource>();
        boom.Clip = CombatSounds.Blast;
        boom.PlayOnAwake = true;
        go.AddComponent<presentation.HitImpactEnabler>();
        return go;
    }) { Pooled = true };

    /// <summary>A soldier player, hidden: its figure (returned in <paramref name="body"/> for the colour set),
    /// mover, state machine, aiming rig, weapon, shooter and magazine.</summary>
    public static GameObject Player(World world, Transform parent, WarZoneSoldier kind, out GameObject body)
    {
        var w = WeaponOf(kind);
        var root = new GameObject(world, "Soldier " + w.Name, parent) { Tag = Tags.Player };
        // The soldier is returned still hidden, and the caller must switch it on.
        root.SetActive(false);

        var figure = new GameObject(world, "Soldier Body " + w.Name, root.Transform);
        var rig = HumanoidRig.Build(world, figure.Transform);
        Dress(world, rig);
        // The weapon mount is parented to the root and not to this figure, so whatever recolours
        // the body through this object does not reach the gun.
        body = figure;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half the height, so the capsule spans 0 to 1.8 above the root and the root's origin lies
        // at the soles.
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        // Clip events are called on the behaviours of the animator's own object. TPShooter must
        // therefore sit on this same root, or the aim clip's EnableIK event would not find it.
        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;
        var audio = root.AddComponent<AudioSource>();
        var character = root.AddComponent<ThirdPersonCharacter>();
        character.m_GroundCheckDistance = 0.3f;
        character.m_MoveSpeedMultiplier = 1.25f;
        character.m_StepInterval = 1.4f;
        character.m_FootstepSounds.AddRange(new[] { CombatSounds.StepRight, CombatSounds.StepLeft });
        root.AddComponent<ThirdPersonUserControl>().m_Character = character;
        root.AddComponent<SoldierLook>();

        // The weapon rides on a mount at the right shoulder; the hands reach its grips through the aiming rig.
        var mount = new GameObject(world, "Weapon Mount", root.Transform);
        // The muzzle's place follows from this offset. For the M4 it is 1.32 + 0.01 = 1.33 up and
        // 0.2 + 0.74 = 0.94 forward of the root.
        mount.Transform.LocalPosition = new Vector3(0.2f, 1.32f, 0.2f);
        var (muzzle, barrel) = Weapon(world, mount.Transform, kind);
        // The grips hang from the mount and not from the weapon model, so raising the rocket tube
        // inside Weapon leaves the hands where they are.
        var rightGrip = Point(world, mount.Transform, "Right Grip", new Vector3(0f, -0.05f, -0.02f));
        var leftGrip = Point(world, mount.Transform, "Left Grip", new Vector3(-0.02f, -0.03f, kind == WarZoneSoldier.RPG ? 0.2f : 0.26f));
        // A child of the root, so it turns with the soldier. It is 25 units ahead and shares the
        // mount's sideways offset of 0.2.
        var look = Point(world, root.Transform, "Look Target", new Vector3(0.2f, 1.5f, 25f));
        var ik = root.AddComponent<IKControl>();
        ik.ikActive = true;
        ik.rightHandObj = rightGrip;
        ik.leftHandObj = leftGrip;
        ik.lookObj = look;

        var flash = new GameObject(world, "Muzzle Flash", muzzle);
        var flashFx = flash.AddComponent<ParticleEffect>();
        flashFx.Kind = ParticleKind.MuzzleFlash; flashFx.StartColor = new Color(1f, 0.85f, 0.4f); flashFx.Size = kind == WarZoneSoldier.SG ? 0.9f : 0.5f; flashFx.PlayOnAwake = true;
        // Starts hidden. ShotFeedback shows it for the M4 and SG, and the launcher is given it for
        // the RPG and MG.
        flash.SetActive(false);

        var shooter = root.AddComponent<TPShooter>();
        shooter.anim = anim;
        shooter.aim = muzzle;
        shooter.wait = w.Wait;
        // Only the chosen arm reads its Lazy value, so building one soldier does not make the
        // other weapons' sounds.
        var sound = kind switch { WarZoneSoldier.SG => sgSound.Value, WarZoneSoldier.RPG => rpgSound.Value, WarZoneSoldier.MG => mgSound.Value, _ => m4Sound.Value };
        // These two fire through a launcher, which owns their sound and flash. Adding ShotFeedback
        // here as well would play both twice.
        if (kind is WarZoneSoldier.RPG or WarZoneSoldier.MG)
        {
            var launcher = muzzle.GameObject.AddComponent<WeaponLauncher>();
            launcher.Projectile = kind == WarZoneSoldier.RPG ? Rocket : MGBullet;
            launcher.Muzzle = muzzle;
            launcher.FireInterval = w.LauncherInterval;
            launcher.MagazineSize = 0; // the soldier's magazine counts the rounds
            launcher.ProjectileSpeed = w.ProjectileSpeed;
            // The same 2.5 seconds as the delay set in Bullet, so keep the two in step. At launch
            // speed it allows about 38 x 2.5 = 95 units for a rocket and 70 x 2.5 = 175 for the
            // machine gun.
            launcher.ProjectileLifetime = 2.5f;
            launcher.Sound = sound;
            launcher.Source = audio;
            launcher.MuzzleFlash = flash;
            shooter.rpg = launcher;
            shooter.isRpg = kind == WarZoneSoldier.RPG;
            shooter.ismachineGun = kind == WarZoneSoldier.MG;
            // Weapon returns a barrel cluster only for the machine gun. Its spinner starts
            // disabled and is handed to the shooter, which holds it as rotate.
            if (barrel != null)
            {
                var spin = barrel.AddComponent<Spinner>();
                spin.Axis = Vec.Forward;
                spin.Speed = 1440f;
                spin.Enabled = false;
                shooter.rotate = spin;
            }
        }
        else
        {
            // Without a launcher the shooter creates the bullets itself, so it needs the prefab
            // here, and ShotFeedback follows its shot count.
            shooter.bullet = kind == WarZoneSoldier.SG ? SGShell : M4Bullet;
            root.AddComponent<ShotFeedback>().Set(shooter, audio, sound, flash);
        }

        // The fire button and the ammunition label are still unset on this component. Wire fills
        // them in once the control panel is known.
        var magazine = root.AddComponent<SoldierReload>();
        magazine.shooter = shooter;
        magazine.anim = anim;
        magazine.magazineSize = w.Magazine;
        magazine.reloadTime = w.Reload;
        return root;
    }

    /// <summary>Wires the soldiers' control panels (fire, aim, reload, the ammunition label, the crosshair's hit
    /// mark) and puts the over-the-shoulder camera on the third-person camera.</summary>
    public static void Wire(World world, GameManager gm)
    {
        // Without a third-person camera the soldiers are still wired, except for their aim
        // buttons.
        if (gm.tpcam != null)
        {
            var chase = gm.tpcam.GetComponent<ChaseCamera>();
            // Both components steer the same camera, so the chase camera is switched off before
            // the over-the-shoulder one takes over.
            if (chase != null) chase.Enabled = false;
            // The check keeps a repeated call from stacking a second camera component. The button
            // listeners below have no such check, so call Wire once for a given set of players and
            // panels.
            if (gm.tpcam.GetComponent<OverShoulderCamera>() == null) gm.tpcam.AddComponent<OverShoulderCamera>();
        }
        var cam = gm.tpcam?.GetComponent<OverShoulderCamera>();
        foreach (var (player, panel) in new[] { (gm._m4Player, gm.m4Canvas), (gm._sgPlayer, gm.sgCanvas), (gm._rpgPlayer, gm.rpgCanvas), (gm._mgplayer, gm.mgCanvas) })
        {
            // A level may lack some of the soldiers, and a pair with either half missing is passed
            // over.
            if (player == null || panel == null) continue;
            // The null-forgiving marks rely on the player having come from Player, which adds both
            // the shooter and the magazine. Another kind of object here would fail when its
            // listeners are added.
            var shooter = player.GetComponent<TPShooter>()!;
            var magazine = player.GetComponent<SoldierReload>()!;
            // Controls are found by child name, so renaming "Fire", "Aim" or "Reload" in a panel
            // silently leaves that control unwired.
            var fire = panel.Transform.Find("Fire")?.GameObject.GetComponent<Button>();
            if (fire != null)
            {
                // Press starts the fire and release stops it, so holding the button keeps the
                // shooter firing. The reload button acts on a click instead.
                fire.OnPressed.AddListener(shooter.Shoot);
                fire.OnReleased.AddListener(shooter.StopShoot);
                magazine.fireButton = fire;
            }
            var aimButton = panel.Transform.Find("Aim")?.GameObject.GetComponent<Button>();
            if (aimButton != null && cam != null)
            {
                aimButton.OnPressed.AddListener(cam.AimOn);
                aimButton.OnReleased.AddListener(cam.AimOff);
            }
            panel.Transform.Find("Reload")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(magazine.Reload);
            magazine.ammoText = TextAt(panel, "Ammo/Ammo Text");
            // The true extends the search to hidden children, so a marker on a panel part that is
            // switched off is found and not added a second time.
            var marker = panel.GetComponentInChildren<HitMarker>(true);
            marker ??= panel.AddComponent<HitMarker>();
            marker.mark = panel.Transform.Find("Crosshair/Hit Mark")?.GameObject;
        }
    }

    /// <summary>
    /// Gives null when the path or its Text is missing, and Wire then stores that null as the
    /// label.
    /// </summary>
    private static Text? TextAt(GameObject panel, string path) => panel.Transform.Find(path)?.GameObject.GetComponent<Text>();

    /// <summary>
    /// An empty marker object placed in the parent's own frame, so it moves and turns with the
    /// parent.
    /// </summary>
    private static Transform Point(World world, Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>The weapon's model under the mount, pointing forward; returns its muzzle and the machine gun's
    /// barrel cluster (the part that spins).</summary>
    private static (Transform Muzzle, GameObject? Barrel) Weapon(World world, Transform mount, WarZoneSoldier kind)
    {
        var t = new GameObject(world, "Weapon", mount).Transform;
        GameObject? barrel = null;
        // The muzzle's distance forward of the weapon's origin, set by hand to match the parts.
        // The M4 barrel is centred at 0.58 and 0.3 long, so it ends at 0.73 and the muzzle sits at
        // 0.74. Lengthening a barrel means raising this too.
        float length;
        switch (kind)
        {
            case WarZoneSoldier.M4:
                Part(world, t, "Receiver", GunMetal, new Vector3(0f, 0f, 0.2f), new Vector3(0.07f, 0.11f, 0.5f));
                Part(world, t, "Barrel", GunMetal, new Vector3(0f, 0.01f, 0.58f), new Vector3(0.035f, 0.035f, 0.3f));
                Part(world, t, "Magazine", GunMetal, new Vector3(0f, -0.12f, 0.22f), new Vector3(0.05f, 0.16f, 0.08f), new Vector3(-12f, 0f, 0f));
                Part(world, t, "Stock", GunGrip, new Vector3(0f, -0.02f, -0.12f), new Vector3(0.06f, 0.1f, 0.2f));
                Part(world, t, "Sight", GunMetal, new Vector3(0f, 0.08f, 0.18f), new Vector3(0.04f, 0.05f, 0.12f));
                length = 0.74f;
                break;
            case WarZoneSoldier.SG:
                Part(world, t, "Receiver", GunMetal, new Vector3(0f, 0f, 0.15f), new Vector3(0.08f, 0.1f, 0.36f));
                Part(world, t, "Barrel", GunMetal, new Vector3(0f, 0.02f, 0.5f), new Vector3(0.05f, 0.05f, 0.42f));
                Part(world, t, "Pump", GunGrip, new Vector3(0f, -0.04f, 0.42f), new Vector3(0.07f, 0.06f, 0.18f));
                Part(world, t, "Stock", GunGrip, new Vector3(0f, -0.04f, -0.13f), new Vector3(0.07f, 0.12f, 0.24f), new Vector3(8f, 0f, 0f));
                length = 0.72f;
                break;
            case WarZoneSoldier.RPG:
                // On the shoulder: the tube sits higher and reaches back past the head.
                t.LocalPosition = new Vector3(0f, 0.12f, 0f);
                // The cylinder's long axis is its Y, so a turn of 90 degrees about X lays it along
                // the line of fire.
                Shape(world, t, "Tube", PrimitiveShape.Cylinder, Olive, new Vector3(0f, 0f, 0.25f), new Vector3(0.15f, 0.6f, 0.15f), new Vector3(90f, 0f, 0f));
                Shape(world, t, "Warhead", PrimitiveShape.Sphere, Olive, new Vector3(0f, 0f, 0.88f), new Vector3(0.2f, 0.2f, 0.32f), null);
                Part(world, t, "Grip", GunGrip, new Vector3(0f, -0.12f, 0.05f), new Vector3(0.05f, 0.14f, 0.06f));
                Part(world, t, "Sight", GunMetal, new Vector3(-0.09f, 0.06f, 0.2f), new Vector3(0.04f, 0.08f, 0.06f));
                length = 1.0f;
                break;
            // Covers the machine gun and any kind not named above.
            default:
                Part(world, t, "Body", GunMetal, new Vector3(0f, 0f, 0.18f), new Vector3(0.12f, 0.15f, 0.5f));
                Part(world, t, "Ammo Box", Olive, new Vector3(0.1f, -0.1f, 0.15f), new Vector3(0.1f, 0.14f, 0.18f));
                Part(world, t, "Handle", GunGrip, new Vector3(0f, 0.11f, 0.2f), new Vector3(0.04f, 0.05f, 0.2f));
                // The barrels get a pivot of their own on the weapon's centre line, so the spinner
                // turns them without the body, ammo box or muzzle.
                barrel = new GameObject(world, "Barrels", t);
                barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.62f);
                for (int i = 0; i < 6; i++)
                {
                    // Spaces six barrels 60 degrees apart on a circle of radius 0.04. For i = 1
                    // the barrel lands at about (0.02, 0.035).
                    float a = i * MathF.Tau / 6f;
                    Part(world, barrel.Transform, "Barrel", GunMetal, new Vector3(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, 0f), new Vector3(0.025f, 0.025f, 0.42f));
                }
                length = 0.86f;
                break;
        }
        var muzzle = new GameObject(world, "Muzzle", t);
        // Placed under the weapon and not under the barrel cluster, so the spin does not turn the
        // muzzle, where the launcher and flash sit.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.01f, length);
        return (muzzle.Transform, barrel);
    }

    /// <summary>Armour plates, helmet and visor in the colour set's roles, so the chosen robot's colours dress
    /// the soldier; fatigues, skin and boots of its own.</summary>
    private static void Dress(World world, HumanoidRig rig)
    {
        var armour = RobotColours.Get(0, ColourRole.Armour);
        var trim = RobotColours.Get(0, ColourRole.Trim);
        var dark = RobotColours.Get(0, ColourRole.Dark);
        var glass = RobotColours.Get(0, ColourRole.Glass);
        var glow = RobotColours.Get(0, ColourRole.Glow);
        float thick = rig.Proportions.LimbThickness * 1.55f;
        Part(world, rig[HumanoidBone.Hips], "Pelvis", Fatigues, Vector3.Zero, new Vector3(0.34f, 0.18f, 0.22f));
        Part(world, rig[HumanoidBone.Hips], "Belt", dark, new Vector3(0f, 0.07f, 0f), new Vector3(0.36f, 0.05f, 0.24f));
        // The box is centred halfway up the spine segment and made 0.06 longer than it, so it
        // overlaps the pelvis and torso and leaves no gap when the back bends.
        Part(world, rig[HumanoidBone.Spine], "Belly", Fatigues, new Vector3(0f, rig.SegmentLength(HumanoidBone.Spine) * 0.5f, 0f), new Vector3(0.32f, rig.SegmentLength(HumanoidBone.Spine) + 0.06f, 0.2f));
        Part(world, rig[HumanoidBone.Chest], "Torso", Fatigues, new Vector3(0f, 0.15f, 0f), new Vector3(0.42f, 0.34f, 0.24f));
        Part(world, rig[HumanoidBone.Chest], "Chest Plate", armour, new Vector3(0f, 0.16f, 0.04f), new Vector3(0.46f, 0.3f, 0.28f));
        // The plate's front face is at 0.04 + 0.14 = 0.18, and this stripe runs from 0.18 to 0.19,
        // so it lies on the plate and not inside it. Move the two together.
        Part(world, rig[HumanoidBone.Chest], "Plate Stripe", glow, new Vector3(0f, 0.22f, 0.185f), new Vector3(0.2f, 0.03f, 0.01f));
        // Reaches from -0.24 to -0.12, where the torso's back face is, so the pack rests against
        // the back.
        Part(world, rig[HumanoidBone.Chest], "Pack", dark, new Vector3(0f, 0.12f, -0.18f), new Vector3(0.32f, 0.3f, 0.12f));
        var head = rig[HumanoidBone.Head];
        float hs = rig.Proportions.HeadSize;
        Part(world, head, "Head", Skin, new Vector3(0f, hs * 0.5f, 0f), new Vector3(hs * 0.8f, hs, hs * 0.85f));
        // Spans 0.62 to 1.10 of the head's size in height, so it caps the skull and leaves the
        // lower face bare.
        Part(world, head, "Helmet", armour, new Vector3(0f, hs * 0.86f, -0.01f), new Vector3(hs * 0.98f, hs * 0.48f, hs * 1.02f));
        Part(world, head, "Visor", glass, new Vector3(0f, hs * 0.62f, hs * 0.42f), new Vector3(hs * 0.7f, hs * 0.16f, 0.03f));
        foreach (var (bone, name, mat) in new[]
        {
            (HumanoidBone.UpperArmL, "Sleeve", armour), (HumanoidBone.LowerArmL, "Forearm", Fatigues), (HumanoidBone.UpperArmR, "Sleeve", armour), (HumanoidBone.LowerArmR, "Forearm", Fatigues),
            (HumanoidBone.UpperLegL, "Thigh", Fatigues), (HumanoidBone.LowerLegL, "Shin", trim), (HumanoidBone.UpperLegR, "Thigh", Fatigues), (HumanoidBone.LowerLegR, "Shin", trim),
        })
        {
            float len = rig.SegmentLength(bone);
            bool arm = bone is HumanoidBone.UpperArmL or HumanoidBone.UpperArmR or HumanoidBone.LowerArmL or HumanoidBone.LowerArmR;
            // Limb bones hang down their own -Y, so a box centred at half the length covers the
            // bone from joint to joint. A bone of 0.4 is centred at -0.2 and runs from 0 to -0.4.
            // Arms are slimmed to 0.85 both ways, and legs are slightly deeper than wide.
            Part(world, rig[bone], name, mat, new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick * (arm ? 0.85f : 1f), len, thick * (arm ? 0.85f : 1.05f)));
        }
        foreach (var bone in new[] { HumanoidBone.HandL, HumanoidBone.HandR })
            Part(world, rig[bone], "Glove", dark, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.08f));
        foreach (var bone in new[] { HumanoidBone.FootL, HumanoidBone.FootR })
            Part(world, rig[bone], "Boot", Boots, new Vector3(0f, -0.03f, 0.06f), new Vector3(0.12f, 0.09f, rig.SegmentLength(bone)));
    }

    private static void Part(World world, Transform parent, string name, Material m, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Parts.Box(world, name, parent, m, at, size, euler);

    private static void Shape(World world, Transform parent, string name, PrimitiveShape shape, Material m, Vector3 at, Vector3 size, Vector3? euler) =>
        Parts.Shape(world, name, parent, shape, m, at, size, euler);

    /// <summary>
    /// Shared builder for every shot. The collider, body and damage sit on the root, while the
    /// stretched mesh is a child, so its scale does not distort the collision sphere.
    /// </summary>
    private static GameObject Bullet(World w, string name, SoldierWeapon weapon, float radius, bool spread = true)
    {
        var go = new GameObject(w, name) { Layer = WarZone.ShotLayer };
        var mesh = new GameObject(w, "Tracer", go.Transform);
        mesh.Transform.LocalScale = weapon.Kind == WarZoneSoldier.RPG ? new Vector3(0.16f, 0.16f, 0.7f) : new Vector3(radius, radius, 0.7f);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = weapon.Kind == WarZoneSoldier.RPG ? Flame : Tracer;
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        // With gravity off a shot keeps to the line of its aim and does not drop with distance.
        body.UseGravity = false;
        // The shooter launches by a push, so a heavier bullet leaves more slowly. Change this and
        // the M4 and SG shots change speed.
        body.Mass = BulletMass;
        go.AddComponent<TPSDamage>().Damage = weapon.Damage;
        // Either an angle or extra pellets calls for a spreader. The M4 gets one for its 1.2
        // degrees alone, while the rocket, with 0 and 1, goes without.
        if (spread && (weapon.Spread > 0f || weapon.Pellets > 1))
        {
            var s = go.AddComponent<BulletSpread>();
            s.degrees = weapon.Spread;
            s.pellets = weapon.Pellets;
            s.pellet = Pellet;
        }
        // A shot that strikes nothing is gone once it has left the fight.
        go.AddComponent<DestroyDelayed>().destroyTime = 2.5f;
        return go;
    }

    /// <summary>
    /// One controller serves all the soldiers. It is built when Player first asks for it.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>The soldiers' state machine: the ground blend by "Forward" (idle, walk, run) and the fall off
    /// the ground for the mover, and an upper-body layer holding the weapon up, firing while "TPShoot" is set
    /// and reloading on "Reload"; the aim's first frame switches the aiming rig on.</summary>
    public static AnimatorController Controller => controller.Value;

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("War Zone Soldier");
        // OnGround starts true, so a soldier does not begin by blending into the fall before its
        // mover has reported the ground.
        c.AddFloat("Forward").AddFloat("Turn").AddFloat("Jump").AddFloat("JumpLeg").AddBool("Crouch").AddBool("OnGround", true);
        c.AddBool("TPShoot").AddTrigger("Reload").AddTrigger("Death");

        // Between two thresholds the neighbouring clips are mixed. Forward at 0.75 gives (0.75 -
        // 0.5) / 0.5 = 0.5, half walk and half run. Below 0 it is plain idle, and above 1 plain
        // run.
        var tree = new BlendTree1D("Forward").Add(0f, HumanoidClips.Idle()).Add(0.5f, HumanoidClips.Walk()).Add(1f, HumanoidClips.Run());
        var ground = c.BaseLayer;
        var grounded = ground.AddState("Grounded", tree);
        ground.DefaultState = grounded;
        var airborne = ground.AddState("Airborne", HumanoidClips.Fall());
        grounded.AddTransition(airborne, 0.2f).IfNot("OnGround");
        airborne.AddTransition(grounded, 0.15f).If("OnGround");
        var dead = ground.AddState("Dead", HumanoidClips.Death(2));
        // Reachable from any state on this layer, and Dead has no transition of its own leading
        // out.
        ground.AddAnyStateTransition(dead, 0.1f).If("Death");

        var weapon = c.AddLayer("Weapon", 1f);
        // The mask limits this layer to the upper body, so the legs go on walking or falling from
        // the base layer while the arms aim, fire or reload.
        weapon.Mask = HumanoidMask.UpperBody;
        // The aiming rig places the hands and head during this layer's IK pass.
        weapon.IKPass = true;
        // The event at time 0 calls EnableIK as the aim begins. Using nameof keeps the string
        // right if the method is renamed.
        var ready = weapon.AddState("Ready", HumanoidClips.Aim().AddEvent(0f, nameof(TPShooter.EnableIK)));
        weapon.DefaultState = ready;
        var fireClip = HumanoidClips.Fire();
        // Looped, because Shoot lasts as long as TPShoot stays set, which can be longer than one
        // pass of the clip.
        fireClip.Loop = true;
        var shoot = weapon.AddState("Shoot", fireClip);
        ready.AddTransition(shoot, 0.05f).If("TPShoot");
        shoot.AddTransition(ready, 0.1f).IfNot("TPShoot");
        var reload = weapon.AddState("Reload", HumanoidClips.Reload());
        // Starts from any state, so a reload cuts into firing as well as aiming.
        weapon.AddAnyStateTransition(reload, 0.1f).If("Reload");
        // Leaves by time and not by a parameter, at 95 percent of the clip. It returns to Ready,
        // from where a TPShoot still set leads on to Shoot.
        reload.AddTransition(ready, 0.15f).WithExitTime(0.95f);
        return c;
    }
}

/// <summary>The sound and flash of the soldier's own bullets (the launcher makes them for the rocket launcher
/// and the machine gun): one of each for every bullet the shooter makes.</summary>
public sealed class ShotFeedback : Behaviour
{
    private TPShooter? shooter;
    private AudioSource? source;
    private AudioClip? clip;
    private GameObject? flash;
    /// <summary>
    /// The shot count at the last look. A difference from the shooter's count is what reveals a new
    /// shot.
    /// </summary>
    private int seen;
    /// <summary>
    /// Time at which the flash goes out, with -1 meaning that none is due.
    /// </summary>
    private float flashOff = -1f;

    /// <summary>
    /// Player must call this after adding the component. Until then Update does nothing.
    /// </summary>
    public void Set(TPShooter s, AudioSource a, AudioClip c, GameObject f) => (shooter, source, clip, flash) = (s, a, c, f);

    public override void Update()
    {
        if (shooter == null) return;
        // Compares once a frame, so several shots counted between two frames share one sound and
        // one flash.
        if (shooter.ShotsFired != seen)
        {
            seen = shooter.ShotsFired;
            if (clip != null) source?.PlayOneShot(clip);
            flash?.SetActive(true);
            // A new shot pushes the end back. The M4 fires every 0.12 seconds, so a shot at 10.00
            // is lit until the first frame from 10.06 on and dark again before the next at 10.12.
            flashOff = Time.Time + 0.06f;
        }
        else if (flashOff >= 0f && Time.Time >= flashOff)
        {
            flashOff = -1f;
            flash?.SetActive(false);
        }
    }
}

/// <summary>A rocket bursts where it strikes: the blast is left there, every enemy within
/// <see cref="radius"/> of it is hurt (soldiers and drones alike, each once), and the rocket goes at once.</summary>
public sealed class RocketBlast : Behaviour, ICollisionHandler
{
    public Prefab? blast;
    public const float Radius = 3.5f;
    public float radius = Radius;
    public float splash = 600f;
    /// <summary>
    /// Set by the first collision, so a rocket touching two things at once still bursts only once.
    /// </summary>
    private bool burst;
    private readonly List<Collider> near = new();
    /// <summary>
    /// An enemy may own several colliders inside the sphere, and this set keeps it from being hurt
    /// once for each.
    /// </summary>
    private readonly HashSet<Behaviour> hurt = new();

    public override void Awake()
    {
        // A pooled rocket's new flight.
        burst = false;
        // Without this, enemies hurt on the rocket's previous flight would be spared on the next
        // one.
        hurt.Clear();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (burst) return;
        burst = true;
        var at = Transform.Position;
        // Created apart from the rocket, so it goes on playing after the rocket is switched off
        // below.
        if (blast != null) Instantiate(blast, at, Quaternion.Identity);
        // Triggers are left out, so an enemy is caught by its solid colliders and not by a
        // detection zone around it.
        PhysicsSystem.For(World).OverlapSphere(at, radius, near, LayerMask.All, ignoreTriggers: true);
        foreach (var c in near)
        {
            var o = c.GameObject;
            if (o == collision.GameObject) continue; // the struck one has the rocket's own hit
            // The controller is looked for up the parents because the collider may be on a limb.
            // Add returns false for one already hurt. The splash is a flat 600 with no fall-off,
            // next to the 1000 the rocket carries for its direct hit.
            if (o.GetComponentInParent<Enemy_Controller>() is { } soldier && hurt.Add(soldier)) soldier.Damage(splash);
            else if (o.GetComponentInParent<DroneDamag>() is { } drone && hurt.Add(drone)) drone.ReduceEnemyHealth(splash);
        }
        // Switched off and not destroyed, since the prefab is pooled and the rocket can fly again
        // after Awake resets it.
        GameObject.SetActive(false);
    }
}
