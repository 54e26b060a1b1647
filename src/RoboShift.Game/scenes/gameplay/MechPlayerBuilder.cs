/*
 * Builds the player's mech at scene setup and then connects it to the level's camera and touch
 * controls. Build puts physics, animation, movement and weapons on the mech root and hangs the
 * visible body and guns on a child hull, which it returns. Wire must come after Build, because it
 * fetches the walker and weapons that Build added and treats them as present. The shells and
 * missiles are pooled prefabs whose build functions run through Projectile, while sounds and the
 * state machine are created on first use and then shared. At play time MechAimPad feeds turning
 * into the walker, and ShellBurst spawns the blast on impact.
 */
using RoboShift.Game.presentation;
using System.Numerics;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.player;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The mech of Mech Combat: a heavy two-legged walker on the humanoid rig, about five metres tall,
/// driven by the mech combat kit (legs and jetpack, weapons, camera, wreck), with its two arm cannons and
/// the shoulder missile pod tagged "MechWeapon", the jetpack marks of its state machine and the wiring of
/// its control panel and aiming pad.</summary>
public static class MechPlayerBuilder
{
    /// <summary>The rig's scale: the walker stands about 2.6 times a person's height.</summary>
    public const float Scale = 2.6f;
    /// <summary>
    /// Damage carried by one projectile. With the fire intervals set in Build, a cannon puts out
    /// 450 / 0.28, about 1607 per second, and the pod 1200 / 0.75 = 1600 per second until its
    /// magazine runs out, so a change to damage or interval shifts that balance.
    /// </summary>
    public const float ShellDamage = 450f, MissileDamage = 1200f;

    /// <summary>
    /// These materials are static and shared by the parts that use them, so altering one at run
    /// time recolours every such part at once.
    /// </summary>
    private static readonly Material Hull = new("mech hull", Color.FromHex("#A3ACB6"));
    private static readonly Material HullDark = new("mech hull dark", Color.FromHex("#5E6670"));
    private static readonly Material Hazard = new("mech hazard", Color.FromHex("#E8A92A"));
    private static readonly Material Cockpit = new("mech cockpit", Color.FromHex("#3FB6E8")) { Emission = new Color(0.1f, 0.35f, 0.5f) };
    private static readonly Material WeaponMetal = new("mech weapon", Color.FromHex("#2F343B"));
    private static readonly Material ShellGlow = new("mech shell", Color.FromHex("#FFB347")) { Emission = new Color(1f, 0.6f, 0.2f), Unlit = true };
    private static readonly Material MissileBody = new("mech missile", Color.FromHex("#E6E6E1"));

    /// <summary>
    /// The clips are synthesised on first use and then reused, so building a second mech does not
    /// generate the sounds again.
    /// </summary>
    private static readonly Lazy<AudioClip> cannon = new(() => SoundRecipes.Explosion(21, 0.3f));
    private static readonly Lazy<AudioClip> missile = new(() => SoundRecipes.Rocket(22));
    private static readonly Lazy<AudioClip> stomp = new(() => SoundRecipes.Footstep(23, metal: true));

    public static readonly Prefab Shell = new("Mech Shell", w => Projectile(w, "Mech Shell", ShellGlow, new Vector3(0.35f, 0.35f, 1.2f), 0.35f, ShellDamage)) { Pooled = true };
    public static readonly Prefab Missile = new("Mech Missile", w =>
    {
        var go = Projectile(w, "Mech Missile", MissileBody, new Vector3(0.3f, 0.3f, 1.4f), 0.4f, MissileDamage);
        var trail = new GameObject(w, "Trail", go.Transform);
        // The smoke starts behind the missile: +Z is the flight direction, and the body is scaled
        // to 1.4 along it.
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.8f);
        var fx = trail.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Smoke; fx.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f); fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 1f;
        return go;
    }) { Pooled = true };

    /// <summary>Equips the mech form: body and capsule, the walker, its state machine, weapons, jetpack
    /// flames and wreck. Returns the hull (the level controller's <c>_mechBody</c>).</summary>
    public static GameObject Build(World world, GameObject mech)
    {
        var rb = mech.AddComponent<Rigidbody>();
        rb.Mass = 4000f;
        var capsule = mech.AddComponent<CapsuleCollider>();
        capsule.Radius = 1.3f;
        capsule.Height = 5.2f;
        // Half of the 5.2 height, so the capsule's bottom sits at the root's origin and the mech
        // stands on its own position. Change the height and this centre together.
        capsule.Center = new Vector3(0f, 2.6f, 0f);
        var audio = mech.AddComponent<AudioSource>();

        // The visible body is a child of the root, so it can be handled apart from the collider,
        // the rigidbody and the control components, which stay on the mech itself.
        var hull = new GameObject(world, "Mech Body", mech.Transform);
        var rig = HumanoidRig.Build(world, hull.Transform, HumanoidProportions.Default with { Scale = Scale, LimbThickness = 0.16f, ShoulderWidth = 0.26f });
        Dress(world, rig);
        hull.AddComponent<MechWreck>().Size = 4f;

        var anim = mech.AddComponent<Animator>();
        anim.Controller = Controller;
        // The clips must not move the root; travel is left to the walker and the rigidbody.
        anim.ApplyRootMotion = false;

        var walker = mech.AddComponent<MechWalker>();
        walker.Animator = anim;
        walker.StepSound = stomp.Value;
        walker.Source = audio;
        foreach (var side in new[] { -1f, 1f })
        {
            var jet = new GameObject(world, "Thruster Flame", rig[HumanoidBone.Chest]);
            jet.Transform.LocalPosition = new Vector3(side * 0.14f, -0.05f, -0.2f);
            var fx = jet.AddComponent<ParticleEffect>();
            fx.Kind = ParticleKind.Flame; fx.StartColor = new Color(0.5f, 0.8f, 1f); fx.Loop = true; fx.PlayOnAwake = true; fx.Size = 2.2f;
            // The flame starts switched off and is handed to the walker through ThrusterEffects.
            // PlayOnAwake and Loop let it burn as soon as the object is activated.
            jet.SetActive(false);
            walker.ThrusterEffects.Add(jet);
        }

        // The guns ride on the hull's frame, not on the swinging arms: the arm cannons at the hips, the pod on
        // the left shoulder. Each weapon object carries the tag the win hides.
        var weapons = mech.AddComponent<MechWeapons>();
        var aimPoint = new GameObject(world, "Aim Point", mech.Transform);
        aimPoint.Transform.LocalPosition = new Vector3(0f, 1.2f, 22f);
        weapons.AimPoint = aimPoint.Transform;
        foreach (var side in new[] { -1f, 1f })
        {
            var gun = new GameObject(world, "Mech Cannon", hull.Transform) { Tag = CombatTags.MechWeapon };
            gun.Transform.LocalPosition = new Vector3(side * 1.25f, 2.4f, 0.4f);
            Parts.Box(world, "Cannon Housing", gun.Transform, WeaponMetal, Vector3.Zero, new Vector3(0.55f, 0.6f, 1.4f));
            Parts.Box(world, "Cannon Barrel", gun.Transform, WeaponMetal, new Vector3(0f, 0f, 1.1f), new Vector3(0.22f, 0.22f, 1.2f));
            Parts.Box(world, "Cannon Stripe", gun.Transform, Hazard, new Vector3(0f, 0.31f, 0f), new Vector3(0.56f, 0.03f, 1f));
            // The muzzle sits just clear of the barrel: the barrel is centred at 1.1 and 1.2 long,
            // so it ends at 1.7, and the shell appears at 1.8.
            weapons.Primary.Add(Launcher(world, gun.Transform, new Vector3(0f, 0f, 1.8f), Shell, 0.28f, 70f, cannon.Value, audio));
        }
        var pod = new GameObject(world, "Missile Pod", hull.Transform) { Tag = CombatTags.MechWeapon };
        pod.Transform.LocalPosition = new Vector3(-0.9f, 4.3f, -0.1f);
        Parts.Box(world, "Pod", pod.Transform, HullDark, Vector3.Zero, new Vector3(0.9f, 0.7f, 1.1f));
        // Lays the four tubes out as a two by two grid: the remainder picks the column and the
        // integer division the row. For i = 0 the offset is (-0.2, -0.16), for i = 3 it is (0.2,
        // 0.16). Their depth of 0.56 puts them at the pod's front face, which is at 0.55.
        for (int i = 0; i < 4; i++)
            Parts.Box(world, "Tube", pod.Transform, Hazard, new Vector3((i % 2 - 0.5f) * 0.4f, (i / 2 - 0.5f) * 0.32f, 0.56f), new Vector3(0.22f, 0.22f, 0.04f));
        weapons.Secondary.Add(Launcher(world, pod.Transform, new Vector3(0f, 0f, 0.8f), Missile, 0.75f, 42f, missile.Value, audio));

        // The jetpack works on the same animator as the walker, so both see one set of state
        // machine parameters.
        var jetpack = mech.AddComponent<MechJetPack>();
        jetpack.mechAnim = anim;
        return hull;
    }

    /// <summary>Puts the kit's camera on the mech camera, binds the mech panel's controls (the jetpack button
    /// holds the space key, the boost shows only in the air) and the aiming pad.</summary>
    public static void Wire(World world, GameManager gm, UIManager ui)
    {
        // A level without a mech has nothing to connect. Call this once per mech, since the event
        // handlers below are added to whatever is already subscribed.
        var mech = gm._mechPlayer;
        if (mech == null) return;
        var walker = mech.GetComponent<MechWalker>()!;
        walker.Enabled = false; // until the briefing's OK hands the level over
        var weapons = mech.GetComponent<MechWeapons>()!;
        if (ui.mechCam != null)
        {
            // The ordinary chase camera has to be off, or two components would steer the same
            // camera object.
            var chase = ui.mechCam.GetComponent<ChaseCamera>();
            if (chase != null) chase.Enabled = false;
            // Reuses a mech camera that is already there rather than adding a second.
            var cam = ui.mechCam.GetComponent<MechCamera>() ?? ui.mechCam.AddComponent<MechCamera>();
            cam.Target = mech.Transform;
            // High behind the hull, looking well ahead: the walker fills the lower middle, the street stays in view.
            cam.Offset = new Vector3(0f, 8.5f, -14f);
            cam.LookAhead = new Vector3(0f, 2.5f, 14f);
            walker.Stepped += () => cam.Shake(0.25f);
            // A harder landing shakes more, within limits: a fall value of 4 gives 0.5, anything
            // under 1.6 gives 0.2 and anything above 9.6 gives 1.2.
            walker.Landed += fall => cam.Shake(Math.Clamp(fall / 8f, 0.2f, 1.2f));
        }
        var panel = gm.mechCanvas;
        if (panel != null)
        {
            // Buttons are looked up by object name, so renaming one in the panel leaves it
            // unconnected without an error. Press and release are both bound, because the weapons
            // need to know when the trigger is let go.
            var fire = Find(panel, "Mech Fire");
            fire?.OnPressed.AddListener(weapons.PrimaryDown);
            fire?.OnReleased.AddListener(weapons.PrimaryUp);
            var missiles = Find(panel, "Mech Missile");
            missiles?.OnPressed.AddListener(weapons.SecondaryDown);
            missiles?.OnReleased.AddListener(weapons.SecondaryUp);
            var jet = Find(panel, "Jetpack");
            if (jet != null)
            {
                jet.SendsShortcutKey = true;
                var label = jet.Transform.Find("Label")?.GameObject.GetComponent<Text>();
                if (label != null) label.Content = "JUMP JET";
            }
            // The corner radius is half the 150 size, which makes the button round.
            var boost = Ui.Button(panel.Transform, "Jet Boost", "BOOST", Place.At(Anchors.BottomRight, -(40f + 174f), HudBuilder.ClearOfBanner + 174f, 150f, 150f),
                new Color(0.3f, 0.75f, 1f), Key.LeftShift, 30, cornerRadius: 75);
            boost.OnPressed.AddListener(() => walker.BoostHeld = true);
            boost.OnReleased.AddListener(() => walker.BoostHeld = false);
            boost.GameObject.SetActive(false);
            // This component sits on the mech and not on the button, so it does not depend on the
            // button being active; the button starts hidden. It gets the animator to read from and
            // the object to show.
            var shown = mech.AddComponent<JetPackButton>();
            shown.anim = mech.GetComponent<Animator>();
            shown.jetpackBtn = boost.GameObject;
        }
        if (gm.mechTrackPad != null)
        {
            // The pad does nothing until it has a walker; its Update returns early while the field
            // is null.
            var pad = gm.mechTrackPad.AddComponent<MechAimPad>();
            pad.walker = walker;
        }
    }

    /// <summary>
    /// Gives null both when the child is missing and when it has no Button, so callers must allow
    /// for null.
    /// </summary>
    private static Button? Find(GameObject panel, string name) => panel.Transform.Find(name)?.GameObject.GetComponent<Button>();

    /// <summary>
    /// The launcher goes on the gun object itself, which carries the weapon tag, so hiding that
    /// object takes its muzzle and flash along.
    /// </summary>
    private static WeaponLauncher Launcher(World world, Transform gun, Vector3 muzzleAt, Prefab projectile, float interval, float speed, AudioClip sound, AudioSource source)
    {
        var muzzle = new GameObject(world, "Muzzle", gun);
        muzzle.Transform.LocalPosition = muzzleAt;
        var l = gun.GameObject.AddComponent<WeaponLauncher>();
        l.Projectile = projectile;
        l.Muzzle = muzzle.Transform;
        l.FireInterval = interval;
        // Compares prefab references: the Missile prefab gets a magazine of six, any other
        // projectile gets 0. A new projectile type that needs a magazine has to be added here.
        l.MagazineSize = projectile == Missile ? 6 : 0;
        l.ReloadTime = 4f;
        l.ProjectileSpeed = speed;
        // Lifetime and speed together set the reach: shells cover 70 × 2.2 = 154 and missiles 42 ×
        // 2.2 = 92.4 before they expire.
        l.ProjectileLifetime = 2.2f;
        l.Sound = sound;
        l.Source = source;
        var flash = new GameObject(world, "Flash", muzzle.Transform);
        var fx = flash.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.MuzzleFlash; fx.StartColor = new Color(1f, 0.75f, 0.3f); fx.Size = 1.4f; fx.PlayOnAwake = true;
        // Kept inactive until a shot; with PlayOnAwake set, the flash plays when the object is
        // switched on.
        flash.SetActive(false);
        l.MuzzleFlash = flash;
        return l;
    }

    private static GameObject Projectile(World w, string name, Material m, Vector3 size, float radius, float damage)
    {
        var go = new GameObject(w, name) { Layer = WarZone.ShotLayer };
        // The shape is a separate child so that its stretched scale affects the look alone. The
        // collider on the root keeps the plain radius passed in.
        var mesh = new GameObject(w, "Shape", go.Transform);
        mesh.Transform.LocalScale = size;
        var r = mesh.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = m;
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the shot flies straight along its launch direction, so aiming needs no
        // allowance for drop.
        body.UseGravity = false;
        body.Mass = 2f;
        go.AddComponent<ProjectileDamage>().Damage = damage;
        go.AddComponent<ShellBurst>().burst = WarZoneSoldiers.Blast;
        return go;
    }

    /// <summary>Boxy armour on the heavy rig: a broad hull with the cockpit glass, thick legs with armoured
    /// knees and wide feet, the jetpack on the back.</summary>
    private static void Dress(World world, HumanoidRig rig)
    {
        // Sizes and offsets below are written for a person-sized rig and multiplied by this. The
        // hull's width of 0.62, for example, becomes about 1.61.
        float s = Scale;
        Parts.Box(world, "Pelvis", rig[HumanoidBone.Hips], HullDark, Vector3.Zero, new Vector3(0.5f, 0.2f, 0.34f) * s);
        Parts.Box(world, "Waist", rig[HumanoidBone.Spine], HullDark, new Vector3(0f, 0.1f, 0f) * s, new Vector3(0.36f, 0.22f, 0.28f) * s);
        var chest = rig[HumanoidBone.Chest];
        Parts.Box(world, "Hull", chest, Hull, new Vector3(0f, 0.14f, 0.02f) * s, new Vector3(0.62f, 0.38f, 0.44f) * s);
        // The hull's front face is at 0.02 + 0.22 = 0.24, so glass centred at 0.245 and 0.02 thick
        // stands slightly proud of it instead of being buried or flickering against it.
        Parts.Box(world, "Cockpit", chest, Cockpit, new Vector3(0f, 0.2f, 0.245f) * s, new Vector3(0.3f, 0.12f, 0.02f) * s);
        Parts.Box(world, "Hull Stripe", chest, Hazard, new Vector3(0f, 0.0f, 0.245f) * s, new Vector3(0.5f, 0.04f, 0.02f) * s);
        Parts.Box(world, "Jetpack", chest, HullDark, new Vector3(0f, 0.1f, -0.28f) * s, new Vector3(0.44f, 0.34f, 0.14f) * s);
        Parts.Box(world, "Head", rig[HumanoidBone.Head], Hull, new Vector3(0f, 0.06f, 0.03f) * s, new Vector3(0.22f, 0.13f, 0.22f) * s);
        Parts.Box(world, "Eye", rig[HumanoidBone.Head], Cockpit, new Vector3(0f, 0.07f, 0.14f) * s, new Vector3(0.16f, 0.03f, 0.01f) * s);
        foreach (var (bone, m, thick) in new[]
        {
            (HumanoidBone.UpperArmL, Hull, 0.2f), (HumanoidBone.LowerArmL, HullDark, 0.17f), (HumanoidBone.UpperArmR, Hull, 0.2f), (HumanoidBone.LowerArmR, HullDark, 0.17f),
            (HumanoidBone.UpperLegL, HullDark, 0.24f), (HumanoidBone.LowerLegL, Hull, 0.26f), (HumanoidBone.UpperLegR, HullDark, 0.24f), (HumanoidBone.LowerLegR, Hull, 0.26f),
        })
        {
            // The segment length comes from the built rig and is used without the scale factor,
            // unlike the thickness. Shifting the box down by half its length makes it run from the
            // bone's joint to the end of the segment.
            float len = rig.SegmentLength(bone);
            Parts.Box(world, bone.ToString(), rig[bone], m, new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick * s, len, thick * s));
        }
        // The plate sits at the top of the shin. The shin is 0.26 thick, so its front is at 0.13
        // and the plate, reaching 0.16, shows in front of it.
        foreach (var bone in new[] { HumanoidBone.LowerLegL, HumanoidBone.LowerLegR })
            Parts.Box(world, "Knee Plate", rig[bone], Hazard, new Vector3(0f, -0.02f * s, 0.14f * s), new Vector3(0.2f, 0.12f, 0.04f) * s);
        foreach (var bone in new[] { HumanoidBone.HandL, HumanoidBone.HandR })
            Parts.Box(world, "Fist", rig[bone], HullDark, new Vector3(0f, -0.06f, 0f) * s, new Vector3(0.12f, 0.14f, 0.12f) * s);
        foreach (var bone in new[] { HumanoidBone.FootL, HumanoidBone.FootR })
            Parts.Box(world, "Foot", rig[bone], HullDark, new Vector3(0f, -0.03f * s, 0.05f * s), new Vector3(0.2f * s, 0.08f * s, rig.SegmentLength(bone) * 1.3f));
    }

    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>The mech's state machine: the heavy walk blended by "Speed" with a stomp on each footfall,
    /// the flight pose while "Grounded" is false, and the fall on "Death".</summary>
    public static AnimatorController Controller => controller.Value;

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Mech");
        // Grounded starts true; otherwise the mech would slip into the flight pose before the
        // first ground check.
        c.AddBool("Grounded", true).AddFloat("Speed").AddTrigger("Death");
        var walk = HumanoidClips.Walk(GaitStyle.Heavy, "Heavy Walk");
        // The event calls the walker's method by name, and nameof keeps that string right if the
        // method is renamed. One event per foot gives two stomps per walk cycle.
        walk.AddEventAtFraction(HumanoidClips.RightFootDown, nameof(MechWalker.Footstep));
        walk.AddEventAtFraction(HumanoidClips.LeftFootDown, nameof(MechWalker.Footstep));
        // Speed is a fraction of the full walk, not a velocity: 0 is idle, 1 the heavy walk and
        // 0.5 an even mix.
        var tree = new BlendTree1D("Speed").Add(0f, HumanoidClips.Idle()).Add(1f, walk);
        var layer = c.BaseLayer;
        var ground = layer.AddState("Walk", tree);
        layer.DefaultState = ground;
        var fly = layer.AddState("Fly", HumanoidClips.Fall("Fly"));
        ground.AddTransition(fly, 0.25f).IfNot("Grounded");
        fly.AddTransition(ground, 0.2f).If("Grounded");
        var dead = layer.AddState("Dead", HumanoidClips.Death(1));
        // Reachable from walking or flying alike, and no transition leads out of Dead, so the mech
        // stays down.
        layer.AddAnyStateTransition(dead, 0.1f).If("Death");
        return c;
    }
}

/// <summary>The mech's aiming pad: dragging a finger (or the mouse) across it turns the mech, and so do a
/// drag with the right mouse button anywhere and the right stick. The pad is clear over the view; while it is
/// dragged it shows faintly, with its hint.</summary>
public sealed class MechAimPad : Behaviour
{
    public static readonly Color Clear = new(1f, 1f, 1f, 0f), Touched = new(1f, 1f, 1f, 0.07f);
    public MechWalker? walker;
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float degreesPerPixel = 0.25f;
    /// <summary>
    /// Turn rate at full stick deflection, a quarter turn per second.
    /// </summary>
    public float stickDegreesPerSecond = 90f;

    private Image? face;
    private GameObject? hint;

    public override void Awake()
    {
        face = GetComponent<Image>();
        hint = Transform.Find("Pad Hint")?.GameObject;
    }

    /// <summary>
    /// Clears the tint and hint, which would otherwise still be showing when the pad is enabled
    /// again.
    /// </summary>
    public override void OnDisable() => Show(false);

    public override void Update()
    {
        // The pause check matters because pointer movement is not scaled by time: without it,
        // dragging over a paused game would still turn the mech.
        if (walker == null || Time.TimeScale <= 0f) return;
        var place = GetComponent<RectTransform>();
        // Exactly one touch counts, so a second finger anywhere clears the pad and stops its drag
        // from turning the mech.
        bool onPad = Input.TouchCount == 1 && place != null && place.ScreenRect.Contains(Input.PointerPosition);
        Show(onPad);
        // Pointer delta is already the movement of this frame, so it is not multiplied by frame
        // time: 40 pixels add 10 degrees. The stick below is a rate and is multiplied. Both add to
        // TurnInput, so their turns combine.
        if (onPad || Input.SecondaryPointerDown) walker.TurnInput += Input.PointerDelta.X * degreesPerPixel;
        walker.TurnInput += Input.GetAxis(DeviceInput.LookHorizontal) * stickDegreesPerSecond * Time.DeltaTime;
    }

    private void Show(bool touched)
    {
        if (face != null) face.Color = touched ? Touched : Clear;
        // Update calls this every frame, so the hint is switched only when its state really
        // changes.
        if (hint != null && hint.ActiveSelf != touched) hint.SetActive(touched);
    }
}

/// <summary>A mech shell bursts where it strikes.</summary>
public sealed class ShellBurst : Behaviour, ICollisionHandler
{
    public Prefab? burst;

    public void OnCollisionEnter(Collision collision)
    {
        // Adds the blast effect at the projectile's position, unrotated. The damage is carried by
        // the ProjectileDamage component on the same object.
        if (burst != null) Instantiate(burst, Transform.Position, Quaternion.Identity);
    }
}
