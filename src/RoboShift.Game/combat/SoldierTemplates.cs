using System.Numerics;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.combat;

/// <summary>The enemy soldier templates on the humanoid rig: the rifleman, the heavy gunner with a double
/// barrel, and the droid. Each carries its soldier script, walking agent, animation state machine, audio,
/// body and head colliders, and the detection volume that alerts it.</summary>
public static class SoldierTemplates
{
    /// <summary>Radius of the detection volume around a soldier.</summary>
    public const float DetectRadius = 8f;

    /// <summary>
    /// One set of materials serves all the figures; Dress picks from it by kind rather than making
    /// new ones for each soldier.
    /// </summary>
    private static readonly Material Camo = new("soldier camo", Color.FromHex("#5E6B3A"));
    private static readonly Material CamoDark = new("soldier camo dark", Color.FromHex("#3F4828"));
    private static readonly Material Skin = new("soldier skin", Color.FromHex("#C99A74"));
    private static readonly Material Helmet = new("soldier helmet", Color.FromHex("#4A5530"));
    private static readonly Material Boots = new("soldier boots", Color.FromHex("#2A2420"));
    private static readonly Material GunMetal = new("soldier gun", Color.FromHex("#24272C"));
    private static readonly Material GunnerArmour = new("gunner armour", Color.FromHex("#7A3B2E"));
    private static readonly Material DroidShell = new("droid shell", Color.FromHex("#9AA3AE"));
    private static readonly Material DroidJoint = new("droid joint", Color.FromHex("#3C424B"));
    private static readonly Material DroidEye = new("droid eye", Color.FromHex("#FF3B30")) { Emission = new Color(1f, 0.2f, 0.15f), Unlit = true };
    private static readonly Material Flash = new("muzzle flash", Color.FromHex("#FFD54A")) { Emission = new Color(1f, 0.85f, 0.3f), Unlit = true };
    private static readonly Material Tracer = new("tracer", Color.FromHex("#FFE27A")) { Emission = new Color(1f, 0.9f, 0.4f), Unlit = true };

    // Soldiers come in waves and fall all through a fight: their copies are kept and handed out again.
    public static readonly Prefab Rifleman = new("Soldier", w => Build(w, Kind.Rifleman)) { Pooled = true };
    public static readonly Prefab Gunner = new("Heavy Gunner", w => Build(w, Kind.Gunner)) { Pooled = true };
    public static readonly Prefab Droid = new("Droid", w => Build(w, Kind.Droid)) { Pooled = true };

    public static readonly Prefab EnemyBullet = new("Enemy Bullet", w =>
    {
        var go = new GameObject(w, "Enemy Bullet");
        var mesh = new GameObject(w, "Tracer", go.Transform);
        mesh.Transform.LocalScale = new Vector3(0.09f, 0.09f, 0.6f);
        var r = mesh.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = Tracer;
        go.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        go.AddComponent<Bullet>();
        return go;
    }) { Pooled = true };

    /// <summary>The puff where a soldier's head was when it fell.</summary>
    public static readonly Prefab DeathPuff = new("Death Puff", w =>
    {
        var go = new GameObject(w, "Death Puff");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = ParticleKind.Burst;
        fx.StartColor = new Color(0.95f, 0.45f, 0.2f);
        fx.Size = 1.2f;
        fx.Duration = 1f;
        fx.PlayOnAwake = true;
        go.AddComponent<HitImpactEnabler>();
        return go;
    }) { Pooled = true };

    private enum Kind { Rifleman, Gunner, Droid }

    /// <summary>The same soldier with a level's own firing range and detection volume: a soldier fires from
    /// <paramref name="range"/> at a player outside its volume, and one the player has come within
    /// <paramref name="detectRadius"/> of holds its fire until it is hit, so a wide range and a small volume
    /// make soldiers shoot at a robot that closes in on them.</summary>
    public static Prefab WithReach(Prefab template, float range, float detectRadius) => new(template.Name, w =>
    {
        var go = w.Instantiate(template);
        var soldier = go.GetComponent<Enemy_Controller>();
        if (soldier != null) soldier.range = range;
        var volume = go.Transform.Find("Detection")?.GameObject.GetComponent<SphereCollider>();
        if (volume != null) volume.Radius = detectRadius;
        return go;
    }) { Pooled = true };

    /// <summary>
    /// Built on first use and then kept, so changing a state or transition affects every soldier
    /// and figure together.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>The soldiers' state machine, shared by every soldier.</summary>
    public static AnimatorController Controller => controller.Value;

    private static GameObject Build(World world, Kind kind)
    {
        bool droid = kind == Kind.Droid;
        var root = new GameObject(world, kind switch { Kind.Gunner => "Heavy Gunner", Kind.Droid => "Droid", _ => "Soldier" });
        var rig = Body(world, root.Transform, kind);

        // The rifle in the right hand, the lowered one for crouching, the barrels' muzzles and aim points.
        var hand = rig[HumanoidBone.HandR];
        var weapon = new GameObject(world, "Weapon", hand);
        weapon.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.2f);
        Part(world, weapon.Transform, "Rifle", GunMetal, new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.1f, 0.7f));
        if (kind == Kind.Gunner) Part(world, weapon.Transform, "Second Barrel", GunMetal, new Vector3(0.08f, 0f, 0.15f), new Vector3(0.06f, 0.08f, 0.7f));
        var crouchWeapon = new GameObject(world, "Crouch Weapon", rig[HumanoidBone.Chest]);
        Part(world, crouchWeapon.Transform, "Slung Rifle", GunMetal, new Vector3(0.15f, 0.1f, -0.15f), new Vector3(0.06f, 0.6f, 0.1f));
        crouchWeapon.SetActive(false);

        // Aim points sit in front of the body, at chest height, so shots leave clear of the soldier's own box.
        var aim = new GameObject(world, "Aim Point", root.Transform);
        aim.Transform.LocalPosition = new Vector3(0.12f, 1.35f, 0.75f);
        var aim2 = new GameObject(world, "Aim Point 2", root.Transform);
        aim2.Transform.LocalPosition = new Vector3(0.26f, 1.35f, 0.75f);
        var muzzle = MuzzleFlash(world, aim.Transform);
        var muzzle2 = MuzzleFlash(world, aim2.Transform);

        var nav = root.AddComponent<NavAgent>();
        nav.Speed = 15f;
        nav.Acceleration = 6f;
        nav.AngularSpeed = 540f;
        nav.StoppingDistance = 1f;
        // A squad closing on the player from one side keeps a shoulder's width apart instead of running into one.
        nav.Radius = 0.5f;

        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;
        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.5f;
        audio.Spatial = true; // heard by distance from the camera

        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.7f, 1.4f, 0.5f);
        body.Center = new Vector3(0f, 0.75f, 0f);
        // The head's ball rides with the soldier, not with the animated head bone: a collider on a bone
        // would be moved in the physics world at every animation step.
        var head = new GameObject(world, "Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.2f;

        var detect = new GameObject(world, "Detection", root.Transform);
        detect.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var volume = detect.AddComponent<SphereCollider>();
        volume.Radius = DetectRadius;
        volume.IsTrigger = true;
        detect.AddComponent<PlayerDetect>();

        var soldier = root.AddComponent<Enemy_Controller>();
        root.AddComponent<HitStagger>(); // part of the template: a hit need not add it to a pooled copy
        soldier.Weapon = weapon;
        soldier.Crouch_Weapon = crouchWeapon;
        soldier.Head = head;
        soldier.Aim_Point = aim;
        soldier.Aim_Point2 = aim2;
        soldier.Muzzle = muzzle;
        soldier.Muzzle2 = muzzle2;
        soldier.Bullet = EnemyBullet;
        soldier.destroyParticle = DeathPuff;
        soldier.hit_sound = CombatSounds.Hit;
        soldier.death_sound = CombatSounds.Death;
        soldier.Fire_Sound = droid ? CombatSounds.Laser : CombatSounds.Gunshot;
        soldier.isDroid = droid;
        soldier.isDoubleBarrel = kind == Kind.Gunner;
        if (kind == Kind.Gunner) soldier.Health = 130f;
        OpenWorldEnemies.Mark(root);
        return root;
    }

    /// <summary>A soldier's figure alone (rig, dress, rifle and state machine), for scenes that only show one:
    /// it plays the soldier's animations, including "death", but fights nobody.</summary>
    public static GameObject Figure(World world, Transform? parent, bool droid)
    {
        // Has no colliders, agent or soldier script, so it cannot be hit, walk by itself or shoot.
        // There is no gunner variant: the flag chooses between droid and rifleman.
        var root = new GameObject(world, droid ? "Droid Figure" : "Soldier Figure", parent);
        var rig = Body(world, root.Transform, droid ? Kind.Droid : Kind.Rifleman);
        var weapon = new GameObject(world, "Weapon", rig[HumanoidBone.HandR]);
        weapon.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.2f);
        Part(world, weapon.Transform, "Rifle", GunMetal, new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.1f, 0.7f));
        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller;
        // Keeps the clips from moving the figure away from where the scene placed it.
        anim.ApplyRootMotion = false;
        return root;
    }

    private static HumanoidRig Body(World world, Transform root, Kind kind)
    {
        // The with expression copies the defaults and changes two values, so the droid's slimmer
        // build does not alter the other kinds. Dress reads these proportions back from the rig.
        var proportions = kind == Kind.Droid ? HumanoidProportions.Default with { LimbThickness = 0.09f, HeadSize = 0.22f } : HumanoidProportions.Default;
        var rig = HumanoidRig.Build(world, root, proportions);
        Dress(world, rig, kind);
        return rig;
    }

    private static GameObject MuzzleFlash(World world, Transform at)
    {
        var go = new GameObject(world, "Muzzle", at);
        go.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.35f);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = Flash;
        // Hidden from the start; Enemy_Controller.Fire shows it when a bullet is actually made.
        go.SetActive(false);
        return go;
    }

    /// <summary>Boxes on the bones: a fatigued soldier with helmet and boots, a red-armoured gunner, or a
    /// grey droid with a glowing eye.</summary>
    private static void Dress(World world, HumanoidRig rig, Kind kind)
    {
        bool droid = kind == Kind.Droid;
        var cloth = droid ? DroidShell : kind == Kind.Gunner ? GunnerArmour : Camo;
        var limb = droid ? DroidJoint : CamoDark;
        // Box thickness follows the rig. A droid's 0.09 gives 0.144, and its arms at 0.85 of that
        // come to about 0.122.
        float thick = rig.Proportions.LimbThickness * 1.6f;

        Part(world, rig[HumanoidBone.Hips], "Pelvis", limb, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.22f));
        // Centred half way along the spine segment and 0.06 longer than it, so it runs 0.03 past
        // each end and hides the joints.
        Part(world, rig[HumanoidBone.Spine], "Belly", cloth, new Vector3(0f, rig.SegmentLength(HumanoidBone.Spine) * 0.5f, 0f), new Vector3(0.32f, rig.SegmentLength(HumanoidBone.Spine) + 0.06f, 0.2f));
        Part(world, rig[HumanoidBone.Chest], "Torso", cloth, new Vector3(0f, 0.15f, 0f), new Vector3(0.44f, 0.36f, 0.26f));
        // Slightly wider than the torso and shifted forward, so it stands 0.01 out at each side
        // and 0.03 in front instead of sharing a surface with it.
        if (!droid) Part(world, rig[HumanoidBone.Chest], "Vest", limb, new Vector3(0f, 0.14f, 0.02f), new Vector3(0.46f, 0.26f, 0.28f));
        var head = rig[HumanoidBone.Head];
        float hs = rig.Proportions.HeadSize;
        Part(world, head, "Head", droid ? DroidShell : Skin, new Vector3(0f, hs * 0.5f, 0f), new Vector3(hs * 0.8f, hs, hs * 0.85f));
        // The head's front face lies at 0.425 of the head size and the eye's centre at 0.43, so
        // about half of the eye's depth shows outside the shell.
        if (droid) Part(world, head, "Eye", DroidEye, new Vector3(0f, hs * 0.6f, hs * 0.43f), new Vector3(hs * 0.6f, hs * 0.12f, 0.03f));
        else Part(world, head, "Helmet", kind == Kind.Gunner ? GunnerArmour : Helmet, new Vector3(0f, hs * 0.85f, -0.01f), new Vector3(hs * 0.95f, hs * 0.45f, hs));

        foreach (var (bone, name) in new[]
        {
            (HumanoidBone.UpperArmL, "Arm"), (HumanoidBone.LowerArmL, "Forearm"), (HumanoidBone.UpperArmR, "Arm"), (HumanoidBone.LowerArmR, "Forearm"),
            (HumanoidBone.UpperLegL, "Thigh"), (HumanoidBone.LowerLegL, "Shin"), (HumanoidBone.UpperLegR, "Thigh"), (HumanoidBone.LowerLegR, "Shin"),
        })
        {
            float len = rig.SegmentLength(bone);
            bool arm = bone is HumanoidBone.UpperArmL or HumanoidBone.UpperArmR or HumanoidBone.LowerArmL or HumanoidBone.LowerArmR;
            // Only the upper arms take the main cloth; the forearms and legs use the limb
            // material.
            var m = bone is HumanoidBone.UpperArmL or HumanoidBone.UpperArmR ? cloth : limb;
            // Limb bones point down their own negative Y axis. Centring the box at half the length
            // makes it fill the space from this joint to the next.
            Part(world, rig[bone], name, m, new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick * (arm ? 0.85f : 1f), len, thick * (arm ? 0.85f : 1.05f)));
        }
        foreach (var bone in new[] { HumanoidBone.HandL, HumanoidBone.HandR })
            Part(world, rig[bone], "Hand", droid ? DroidJoint : Skin, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.1f, 0.08f));
        // The boot is as long as the foot segment, so it follows a change of proportions, while
        // its width and height are fixed.
        foreach (var bone in new[] { HumanoidBone.FootL, HumanoidBone.FootR })
            Part(world, rig[bone], "Boot", droid ? DroidJoint : Boots, new Vector3(0f, -0.03f, 0.06f), new Vector3(0.12f, 0.08f, rig.SegmentLength(bone)));
    }

    private static void Part(World world, Transform parent, string name, Material material, Vector3 at, Vector3 size) =>
        Parts.Box(world, name, parent, material, at, size);

    /// <summary>Idle, patrol walk, chase run, aim, a looping fire with one shot per pass, reload, three alert
    /// reactions, the hit reaction and six deaths (and "death", the cut-scene's). The run has no motion of its
    /// own: the walking agent moves the soldier; the patrol walk moves it through the clip.</summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Soldier");
        foreach (var b in new[] { AnimatorParams.Idle, AnimatorParams.Walk, AnimatorParams.Run, AnimatorParams.Aim, AnimatorParams.Fire, AnimatorParams.Reload, AnimatorParams.Crouch, AnimatorParams.Death }) c.AddBool(b);
        c.AddTrigger(AnimatorParams.Alert).AddInt(AnimatorParams.AlertNo).AddTrigger(AnimatorParams.Hit).AddInt(AnimatorParams.Death_No);

        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", HumanoidClips.Idle());
        layer.DefaultState = idle;
        var walk = layer.AddState("Walk", HumanoidClips.Walk());
        var runClip = HumanoidClips.Run();
        runClip.RootMotionSpeed = 0f;
        var run = layer.AddState("Run", runClip);
        var aim = layer.AddState("Aim", HumanoidClips.Aim());
        var fireClip = HumanoidClips.Fire();
        fireClip.Loop = true;
        fireClip.AddEvent(HumanoidClips.FireShotTime, nameof(Enemy_Controller.Shoot_Weapon));
        var fire = layer.AddState("Fire", fireClip);
        var reload = layer.AddState("Reload", HumanoidClips.Reload());

        // Locomotion: each state leaves when its flag drops, and any state goes to the strongest flag that is up.
        var moves = new[] { (AnimatorParams.Fire, fire), (AnimatorParams.Reload, reload), (AnimatorParams.Run, run), (AnimatorParams.Walk, walk), (AnimatorParams.Aim, aim), (AnimatorParams.Idle, idle) };
        foreach (var (_, from) in moves)
        {
            foreach (var (flag, to) in moves)
            {
                if (to == from || to == idle) continue;
                from.AddTransition(to, 0.12f).If(flag).IfNot(AnimatorParams.Death);
            }
            if (from != idle)
            {
                string own = Array.Find(moves, m => m.Item2 == from).Item1;
                from.AddTransition(idle, 0.15f).IfNot(own).IfNot(AnimatorParams.Death);
            }
        }

        for (int i = 0; i < 3; i++)
        {
            var alert = layer.AddState($"Alert{i}", HumanoidClips.Alert(i));
            layer.AddAnyStateTransition(alert, 0.1f).If(AnimatorParams.Alert).Equal(AnimatorParams.AlertNo, i).IfNot(AnimatorParams.Death);
            alert.AddTransition(idle, 0.15f).WithExitTime(0.95f);
        }
        var hit = layer.AddState("Hit", HumanoidClips.Hit());
        layer.AddAnyStateTransition(hit, 0.05f).If(AnimatorParams.Hit).IfNot(AnimatorParams.Death);
        hit.AddTransition(idle, 0.1f).WithExitTime(0.95f);

        for (int i = 0; i < HumanoidClips.DeathCount; i++)
        {
            var death = layer.AddState($"Death{i}", HumanoidClips.Death(i));
            layer.AddAnyStateTransition(death, 0.1f).If(AnimatorParams.Death).Equal(AnimatorParams.Death_No, i);
        }
        layer.AddState("death", HumanoidClips.Death(0, "death"));
        return c;
    }
}
