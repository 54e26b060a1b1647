/*
 * Assembles robot, car and drone object trees out of boxes, spheres and cylinders, and hands back
 * the root of the finished tree. The three public builders follow one path: clamp the robot index,
 * fetch the shared materials of that colour set, make unscaled pivots with Pivot, and hang visible
 * parts on them with Shape or Box. Visible parts are parented to pivots, not to other parts,
 * because Shape writes a part's size into its scale, which would also stretch its children. No
 * state is kept between calls. A later recolour goes through RobotColours.Apply, which recognises
 * parts by these shared materials.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.presentation.models.Parts;

namespace RoboShift.Game.presentation.models;

/// <summary>Builds the five playable robots and their car and drone forms from primitives, in the robot's
/// colour set. Each robot is its own machine: the all-rounder, the heavy gunner with twin shoulder cannons,
/// the light scout with its antenna and thin limbs, the sleek flyer with swept wings and a wedge head, and the
/// titan with missile pods and a block head; each has its own car (coupe, pickup, open-wheel racer, wedge
/// supercar, armoured carrier) and drone (insect, gunship, dragonfly, wasp, beetle). The robot's pivots carry
/// the humanoid bone names, so the animation rigs drive them; the car's wheel pivots and the drone's body and
/// rotor pivots keep their names for the car and flight kits. Every model stands with its feet (or wheels) on
/// y = 0 and faces +Z.</summary>
public static class RobotModels
{
    /// <summary>
    /// Picked per row in builds and read by the head switch in BuildRobot. Helmet has no case of
    /// its own there and is drawn by the default branch, as a new kind would be until it gets a
    /// case.
    /// </summary>
    private enum HeadKind { Helmet, Slit, Scout, Wedge, Block }

    /// <summary>The build of each robot: overall bulk, limb thickness, shoulder pads, head, and what it carries.</summary>
    private readonly record struct Build(float Bulk, float Arms, float Legs, float ShoulderPad, float HeadWidth, HeadKind Head,
        bool Horns, bool BackFins, bool Cannons, bool Wings, bool MissilePods, bool Antenna);

    /// <summary>
    /// The row number is the robot index, and the same number selects the colour set, the car and
    /// the drone. Some differences are not in these rows but in tests on i inside BuildRobot (chest
    /// width, vents, hip plates, shin guards, weapon, boot length), so moving a row means changing
    /// those tests too.
    /// </summary>
    private static readonly Build[] builds =
    {
        new(1.00f, 1.00f, 1.00f, 1.0f, 0.42f, HeadKind.Helmet, false, false, false, false, false, false), // 0: the all-rounder
        new(1.20f, 1.20f, 1.25f, 1.6f, 0.48f, HeadKind.Slit,   false, false, true,  false, false, false), // 1: heavy gunner
        new(0.86f, 0.78f, 0.85f, 0.7f, 0.34f, HeadKind.Scout,  false, true,  false, false, false, true),  // 2: light scout
        new(0.98f, 0.92f, 0.95f, 1.1f, 0.40f, HeadKind.Wedge,  true,  false, false, true,  false, false), // 3: sleek flyer
        new(1.30f, 1.30f, 1.35f, 1.8f, 0.52f, HeadKind.Block,  false, false, false, false, true,  false), // 4: the titan
    };

    /// <summary>
    /// Builds the bones from the hips outwards: Spine, Chest, Head and arms on one branch, the legs
    /// on the other. Bulk, arm and leg factors multiply widths and depths but not heights, so the
    /// joints of all five robots lie at the same heights. The root is left at its default position
    /// for the caller to place.
    /// </summary>
    public static GameObject BuildRobot(World world, int robot, Transform? parent = null, string? name = null)
    {
        // Clamped once, and only i is used from here, so that the build, the colours, the default
        // name and the tests below agree. Robot 7 or -1 becomes 0 and comes out as the all-rounder
        // named Robot0. builds is indexed with no check of its own, so it needs a row for each
        // colour set.
        int i = RobotColours.SafeIndex(robot);
        var b = builds[i];
        // The last role, glass, is discarded because no robot part uses it. The materials are
        // shared with other models, so changing one here would recolour them all; swap a part's
        // material instead.
        var (armour, frame, glow, trim, dark, _) = RobotColours.PaletteOf(i);
        float k = b.Bulk, ka = b.Arms, kl = b.Legs;

        var root = new GameObject(world, name ?? $"Robot{i}", parent);
        // This height follows from the leg chain: 1.1 - 0.05 (thigh) - 0.5 (shin) - 0.48 (foot)
        // puts the foot pivot at 0.07, with the boot below it. A change to one of these numbers
        // must be balanced in another, or the robot sinks or floats.
        var hips = Pivot(world, "Hips", root.Transform, new Vector3(0, 1.1f, 0));
        Box(world, "Pelvis", hips.Transform, frame, new Vector3(0, 0, 0), new Vector3(0.62f * k, 0.26f, 0.36f * k));
        Box(world, "Belt", hips.Transform, trim, new Vector3(0, 0.1f, 0.02f), new Vector3(0.66f * k, 0.08f, 0.38f * k));
        // Only the two heavy robots, 1 and 4, get this plate. The test is on the index, not on a
        // flag of Build.
        if (i == 4 || i == 1) Box(world, "HipPlate", hips.Transform, armour, new Vector3(0, -0.08f, 0.2f * k), new Vector3(0.4f * k, 0.24f, 0.06f));

        var spine = Pivot(world, "Spine", hips.Transform, new Vector3(0, 0.15f, 0));
        Box(world, "Abdomen", spine.Transform, frame, new Vector3(0, 0.12f, 0), new Vector3(0.46f * k, 0.3f, 0.3f * k));

        // Lies at 1.1 + 0.15 + 0.35 = 1.6 above the root. The head, arms, backpack and shoulder
        // weapons hang from here, so they follow a bend of the spine while the legs, which hang
        // from the hips, stay put.
        var chest = Pivot(world, "Chest", spine.Transform, new Vector3(0, 0.35f, 0));
        // The scout's chest tapers to a narrow waist; the heavies are barrel-chested.
        float chestW = i == 2 ? 0.78f : i == 4 ? 0.94f : 0.86f;
        // The width is the shape factor times the bulk: 0.78 x 0.86 = 0.67 for the scout, 0.94 x
        // 1.3 = 1.22 for the titan. The depth of 0.5 x k puts the front face at 0.25 x k.
        Box(world, "Torso", chest.Transform, armour, new Vector3(0, 0.2f, 0), new Vector3(chestW * k, 0.6f, 0.5f * k));
        // The z offset carries k because the torso's front face moves out with it. With a fixed
        // offset the plate would vanish inside the titan and float in front of the scout.
        Box(world, "ChestPlate", chest.Transform, trim, new Vector3(0, 0.24f, 0.24f * k), new Vector3(0.56f * k, 0.34f, 0.06f));
        Shape(world, "Core", chest.Transform, PrimitiveShape.Sphere, glow, new Vector3(0, 0.26f, 0.28f * k), new Vector3(0.16f));
        // Three dark slats stepping down by 0.07, at y 0.06, -0.01 and -0.08, on the titan alone.
        if (i == 4)
            for (int v = 0; v < 3; v++) Box(world, "Vent", chest.Transform, dark, new Vector3(0, 0.06f - v * 0.07f, 0.27f * k), new Vector3(0.5f * k, 0.03f, 0.02f));
        Box(world, "Backpack", chest.Transform, frame, new Vector3(0, 0.2f, -0.32f * k), new Vector3((i == 2 ? 0.42f : 0.6f) * k, 0.5f, 0.18f));
        Shape(world, "ThrusterL", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(-0.18f, 0.02f, -0.4f * k), new Vector3(0.14f, 0.1f, 0.14f));
        Shape(world, "ThrusterR", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0.18f, 0.02f, -0.4f * k), new Vector3(0.14f, 0.1f, 0.14f));
        if (b.BackFins)
        {
            // The two fins mirror each other: x and the roll about Z change sign, while the
            // backward pitch of -24 about X is the same for both.
            Box(world, "FinL", chest.Transform, trim, new Vector3(-0.2f, 0.6f, -0.36f * k), new Vector3(0.04f, 0.62f, 0.2f), new Vector3(-24, 0, -14));
            Box(world, "FinR", chest.Transform, trim, new Vector3(0.2f, 0.6f, -0.36f * k), new Vector3(0.04f, 0.62f, 0.2f), new Vector3(-24, 0, 14));
        }
        // side takes the values -1 and 1 only. With the model facing +Z, -1 is the left side at
        // negative x and 1 the right, here and in the loops below.
        if (b.Wings)
            for (int side = -1; side <= 1; side += 2)
            {
                // Yaw and roll carry side so that the right wing mirrors the left: (0, -18, 28) on
                // the left, (0, 18, -28) on the right. Without the sign both wings would slant the
                // same way.
                Box(world, side < 0 ? "WingL" : "WingR", chest.Transform, armour, new Vector3(side * 0.55f, 0.38f, -0.42f * k), new Vector3(0.9f, 0.05f, 0.34f), new Vector3(0, side * 18f, side * -28f));
                Box(world, side < 0 ? "WingTipL" : "WingTipR", chest.Transform, glow, new Vector3(side * 0.95f, 0.6f, -0.5f * k), new Vector3(0.2f, 0.04f, 0.1f), new Vector3(0, side * 18f, side * -28f));
            }
        if (b.Cannons)
            for (int side = -1; side <= 1; side += 2)
            {
                // The 90 degrees about X lay the upright cylinder along Z, so its y size of 0.38
                // becomes its reach forwards. The right cannon is named plain ShoulderCannon,
                // without an R, unlike the wings and pods; a search by name has to match that.
                Shape(world, side < 0 ? "ShoulderCannonL" : "ShoulderCannon", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(side * 0.44f * k, 0.66f, 0.12f), new Vector3(0.16f, 0.38f, 0.16f), new Vector3(90, 0, 0));
                Box(world, "CannonMount", chest.Transform, frame, new Vector3(side * 0.44f * k, 0.58f, -0.1f), new Vector3(0.22f, 0.14f, 0.34f));
                // The z of 0.5 is the cannon's centre, 0.12, plus its y size, 0.38. The offsets in
                // this code count a cylinder's y size as half its length, so the muzzle sits on
                // the barrel's front end and must move when the barrel changes.
                Shape(world, "Muzzle", chest.Transform, PrimitiveShape.Cylinder, glow, new Vector3(side * 0.44f * k, 0.66f, 0.5f), new Vector3(0.1f, 0.02f, 0.1f), new Vector3(90, 0, 0));
            }
        if (b.MissilePods)
            for (int side = -1; side <= 1; side += 2)
            {
                var pod = Box(world, side < 0 ? "MissilePodL" : "MissilePodR", chest.Transform, frame, new Vector3(side * 0.62f * k, 0.72f, -0.05f), new Vector3(0.42f, 0.32f, 0.5f));
                // Bit 0 of m chooses the column and bit 1 the row of a two by two grid: m = 0
                // gives offsets of -0.09 and -0.07, m = 3 gives 0.09 and 0.07. The z of 0.2 is the
                // pod's front face, -0.05 + 0.25. The tips hang from the chest and repeat the
                // pod's position, since the pod's scale would distort them.
                for (int m = 0; m < 4; m++)
                    Shape(world, "MissileTip", chest.Transform, PrimitiveShape.Sphere, glow, new Vector3(side * 0.62f * k + ((m & 1) - 0.5f) * 0.18f, 0.72f + ((m >> 1) - 0.5f) * 0.14f, 0.2f), new Vector3(0.09f));
            }

        var head = Pivot(world, "Head", chest.Transform, new Vector3(0, 0.55f, 0));
        // The head has its own width and ignores the bulk. Parts below use hw for widths and
        // depths and plain constants for heights.
        float hw = b.HeadWidth;
        Box(world, "Neck", head.Transform, frame, new Vector3(0, -0.02f, 0), new Vector3(0.18f, 0.12f, 0.18f));
        switch (b.Head)
        {
            case HeadKind.Slit: // squat and armoured, a thin visor slit under a brow
                Box(world, "Helmet", head.Transform, armour, new Vector3(0, 0.13f, 0), new Vector3(hw, 0.24f, hw * 0.95f));
                Box(world, "Brow", head.Transform, trim, new Vector3(0, 0.22f, hw * 0.45f), new Vector3(hw * 1.05f, 0.07f, 0.1f));
                // The helmet's front is at hw x 0.475 and the visor's centre at hw x 0.48, so a
                // little over half of the 0.03 thickness stands out and can be seen. The visors of
                // the other heads follow the same idea.
                Box(world, "Visor", head.Transform, glow, new Vector3(0, 0.14f, hw * 0.48f), new Vector3(hw * 0.7f, 0.04f, 0.03f));
                Box(world, "Jaw", head.Transform, frame, new Vector3(0, 0.02f, hw * 0.3f), new Vector3(hw * 0.7f, 0.1f, 0.2f));
                break;
            case HeadKind.Scout: // small round head, one wide eye, a tall antenna
                Shape(world, "Helmet", head.Transform, PrimitiveShape.Sphere, armour, new Vector3(0, 0.16f, 0), new Vector3(hw, 0.3f, hw));
                Box(world, "Visor", head.Transform, glow, new Vector3(0, 0.18f, hw * 0.46f), new Vector3(hw * 0.75f, 0.07f, 0.03f));
                Box(world, "EarL", head.Transform, trim, new Vector3(-hw * 0.55f, 0.22f, -0.02f), new Vector3(0.04f, 0.18f, 0.16f), new Vector3(0, 0, 20));
                Box(world, "EarR", head.Transform, trim, new Vector3(hw * 0.55f, 0.22f, -0.02f), new Vector3(0.04f, 0.18f, 0.16f), new Vector3(0, 0, -20));
                break;
            case HeadKind.Wedge: // a pointed, swept head like a jet's nose
                Box(world, "Helmet", head.Transform, armour, new Vector3(0, 0.16f, 0), new Vector3(hw, 0.26f, hw * 1.05f));
                // With a head width of 0.40 the box is 0.24 wide and 0.24 deep, a square in plan.
                // Turned 45 degrees about Y it points a corner forwards, which makes the beak;
                // another head width makes it a lopsided one.
                Box(world, "Nose", head.Transform, armour, new Vector3(0, 0.2f, hw * 0.5f), new Vector3(hw * 0.6f, 0.14f, 0.24f), new Vector3(20, 45, 0));
                Box(world, "Visor", head.Transform, glow, new Vector3(0, 0.2f, hw * 0.5f), new Vector3(hw * 0.85f, 0.06f, 0.03f), new Vector3(0, 0, 0));
                Box(world, "Crest", head.Transform, trim, new Vector3(0, 0.34f, -0.04f), new Vector3(0.05f, 0.12f, hw * 1.1f), new Vector3(-12, 0, 0));
                break;
            case HeadKind.Block: // a heavy block with two visor eyes
                Box(world, "Helmet", head.Transform, armour, new Vector3(0, 0.17f, 0), new Vector3(hw, 0.32f, hw * 0.9f));
                // Two eyes in place of the single visor, so this head has VisorL and VisorR but no
                // part named Visor.
                Box(world, "VisorL", head.Transform, glow, new Vector3(-hw * 0.22f, 0.2f, hw * 0.45f), new Vector3(hw * 0.28f, 0.08f, 0.03f));
                Box(world, "VisorR", head.Transform, glow, new Vector3(hw * 0.22f, 0.2f, hw * 0.45f), new Vector3(hw * 0.28f, 0.08f, 0.03f));
                Box(world, "Crest", head.Transform, trim, new Vector3(0, 0.36f, 0), new Vector3(hw * 0.9f, 0.05f, 0.12f));
                break;
            default:
                Box(world, "Helmet", head.Transform, armour, new Vector3(0, 0.16f, 0), new Vector3(hw, 0.3f, hw * 0.95f));
                Box(world, "Visor", head.Transform, glow, new Vector3(0, 0.18f, hw * 0.48f), new Vector3(hw * 0.8f, 0.08f, 0.03f));
                Box(world, "Crest", head.Transform, trim, new Vector3(0, 0.33f, 0), new Vector3(0.06f, 0.06f, hw * 0.9f));
                break;
        }
        if (b.Antenna)
        {
            // The rod is centred at 0.45 and reaches 0.2 up, to 0.65; the tip at 0.66 caps it.
            // Change the two together.
            Shape(world, "Antenna", head.Transform, PrimitiveShape.Cylinder, dark, new Vector3(hw * 0.3f, 0.45f, -0.05f), new Vector3(0.03f, 0.2f, 0.03f));
            Shape(world, "AntennaTip", head.Transform, PrimitiveShape.Sphere, glow, new Vector3(hw * 0.3f, 0.66f, -0.05f), new Vector3(0.06f));
        }
        if (b.Horns)
        {
            Box(world, "HornL", head.Transform, trim, new Vector3(-hw * 0.45f, 0.34f, 0.05f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, 0, 25));
            Box(world, "HornR", head.Transform, trim, new Vector3(hw * 0.45f, 0.34f, 0.05f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, 0, -25));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // The shoulder moves out with the bulk, from 0.48 on the scout to 0.73 on the titan,
            // to stay at the side of the chest. The bone names end in .L and .R, and the arm chain
            // runs UpperArm, LowerArm, Hand.
            var upper = Pivot(world, $"UpperArm.{s}", chest.Transform, new Vector3(side * 0.56f * k, 0.38f, 0));
            float pad = b.ShoulderPad;
            // The height grows with the square root of the pad factor while width and depth grow
            // in full, so big pads spread out rather than tower. For the gunner's 1.6 the width is
            // 0.54 but the height 0.30, not 0.38.
            Box(world, $"Pauldron.{s}", upper.Transform, armour, new Vector3(side * 0.06f * pad, 0.06f, 0), new Vector3(0.34f * pad, 0.24f * MathF.Sqrt(pad), 0.38f * pad));
            // The limit of 1.5 lets in the gunner (1.6) and the titan (1.8); the flyer's 1.1 is
            // the next below.
            if (pad >= 1.5f) Box(world, $"PauldronTrim.{s}", upper.Transform, trim, new Vector3(side * 0.1f * pad, 0.2f * MathF.Sqrt(pad), 0), new Vector3(0.3f * pad, 0.05f, 0.32f * pad));
            Box(world, $"Bicep.{s}", upper.Transform, frame, new Vector3(0, -0.28f, 0), new Vector3(0.2f * ka, 0.44f, 0.2f * ka));
            var lower = Pivot(world, $"LowerArm.{s}", upper.Transform, new Vector3(0, -0.56f, 0));
            Box(world, $"Forearm.{s}", lower.Transform, armour, new Vector3(0, -0.24f, 0), new Vector3(0.26f * ka, 0.46f, 0.26f * ka));
            // The offset of 0.13 x ka is half the forearm's width, so the strip lies on the outer
            // face with half its thickness showing, whatever the arm factor.
            Box(world, $"ForearmStripe.{s}", lower.Transform, glow, new Vector3(side * 0.13f * ka, -0.24f, 0), new Vector3(0.02f, 0.3f, 0.08f));
            var hand = Pivot(world, $"Hand.{s}", lower.Transform, new Vector3(0, -0.52f, 0));
            // The floor of 1 keeps thin arms from shrinking the fist: the scout's 0.78 x 0.9 =
            // 0.70 still gives 0.2. Only the gunner (1.08) and the titan (1.17) get larger fists.
            Box(world, $"Fist.{s}", hand.Transform, dark, new Vector3(0, -0.06f, 0), new Vector3(0.2f * MathF.Max(1f, ka * 0.9f), 0.18f, 0.2f * MathF.Max(1f, ka * 0.9f)));
            // The right arm carries the weapon the robot fires from: a blaster, the gunner's rotary barrel, the titan's arm cannon.
            if (side > 0)
            {
                if (i == 1)
                {
                    // Three barrels in a triangle: the outer two at x -0.07 and 0.07 with y -0.06,
                    // the middle one raised to y 0. All three are named Blaster.
                    for (int g = 0; g < 3; g++)
                        Shape(world, "Blaster", hand.Transform, PrimitiveShape.Cylinder, dark, new Vector3((g - 1) * 0.07f, -0.06f + (g == 1 ? 0.06f : 0f), 0.26f), new Vector3(0.06f, 0.28f, 0.06f), new Vector3(90, 0, 0));
                }
                else if (i == 4)
                {
                    // This gun hangs from the lower arm, where the other robots hold theirs in the
                    // hand, so turning the hand does not move it. At x = 0.2 x 1.3 = 0.26 its
                    // inner side is at 0.16, just inside the forearm's face at 0.169, which makes
                    // it look bolted on.
                    Box(world, "Blaster", lower.Transform, frame, new Vector3(0.2f * ka, -0.3f, 0.1f), new Vector3(0.2f, 0.22f, 0.7f));
                    // The z of 0.47 is the gun's front face, 0.1 + 0.35, plus the muzzle's own
                    // half length of 0.02.
                    Shape(world, "BlasterMuzzle", lower.Transform, PrimitiveShape.Cylinder, glow, new Vector3(0.2f * ka, -0.3f, 0.47f), new Vector3(0.12f, 0.02f, 0.12f), new Vector3(90, 0, 0));
                }
                else Shape(world, "Blaster", hand.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.06f, 0.18f), new Vector3(i == 2 ? 0.08f : 0.1f, i == 2 ? 0.26f : 0.18f, i == 2 ? 0.08f : 0.1f), new Vector3(90, 0, 0));
            }

            // The legs hang from the hips, not the spine, and their spacing follows the bulk,
            // while their thickness follows the separate leg factor.
            var thigh = Pivot(world, $"UpperLeg.{s}", hips.Transform, new Vector3(side * 0.2f * k, -0.05f, 0));
            Box(world, $"Thigh.{s}", thigh.Transform, armour, new Vector3(0, -0.24f, 0), new Vector3(0.26f * kl, 0.48f, 0.3f * kl));
            var shin = Pivot(world, $"LowerLeg.{s}", thigh.Transform, new Vector3(0, -0.5f, 0));
            Box(world, $"Knee.{s}", shin.Transform, trim, new Vector3(0, 0, 0.12f * kl), new Vector3(0.2f * kl, 0.14f, 0.1f));
            Box(world, $"Shin.{s}", shin.Transform, frame, new Vector3(0, -0.24f, 0), new Vector3(0.24f * kl, 0.46f, 0.28f * kl));
            if (i == 4 || i == 1) Box(world, $"ShinGuard.{s}", shin.Transform, armour, new Vector3(0, -0.2f, 0.15f * kl), new Vector3(0.22f * kl, 0.36f, 0.06f));
            var foot = Pivot(world, $"Foot.{s}", shin.Transform, new Vector3(0, -0.48f, 0));
            // The boot is set 0.08 forward of the ankle so that the toes lead. Its length grows
            // with the square root of the leg factor: 0.46 for the all-rounder, about 0.53 for the
            // titan. The scout has a fixed 0.4.
            Box(world, $"Boot.{s}", foot.Transform, armour, new Vector3(0, -0.03f, 0.08f), new Vector3(0.3f * kl, 0.12f, i == 2 ? 0.4f : 0.46f * MathF.Sqrt(kl)));
        }
        return root;
    }

    /// <summary>The car form, its own body per robot on the same wheel layout (about 2 m wide and 4.4 m long).</summary>
    public static GameObject BuildCar(World world, int robot, Transform? parent = null, string? name = null)
    {
        // Clamped first, as in BuildRobot, so a bad index gives the coupe in set 0's colours under
        // the name Car0.
        int i = RobotColours.SafeIndex(robot);
        var (armour, frame, glow, trim, dark, glass) = RobotColours.PaletteOf(i);
        // Taken from set 1 whatever the robot, so the cars leave this builder with the same
        // taillight colour.
        var tail = RobotColours.Get(1, ColourRole.Glow);

        var root = new GameObject(world, name ?? $"Car{i}", parent);
        // Only the bodywork hangs from this pivot; the wheels hang from the root. The body can
        // therefore lean or bob without lifting the wheels. Heights in the cases below are
        // relative to 0.55.
        var body = Pivot(world, "Body", root.Transform, new Vector3(0, 0.55f, 0));
        var t = body.Transform;
        // The tyre's diameter. The coupe keeps this value, and 0.76 is twice the wheel pivot's
        // height of 0.38, so its tyres reach down to y = 0. The other cases overwrite it.
        float tyre = 0.76f;
        // After the clamp the default branch is reached by robot 0 alone. A sixth colour set
        // without a case here would get the coupe's body.
        switch (i)
        {
            case 1: // a raised pickup: tall cab, open bed, bull bar and exhaust stacks
                Box(world, "Chassis", t, frame, new Vector3(0, -0.05f, 0), new Vector3(1.95f, 0.3f, 4.4f));
                Box(world, "Hull", t, armour, new Vector3(0, 0.28f, 0.9f), new Vector3(1.9f, 0.5f, 2.5f));
                Box(world, "Cabin", t, glass, new Vector3(0, 0.8f, 0.2f), new Vector3(1.7f, 0.55f, 1.3f));
                Box(world, "Roof", t, armour, new Vector3(0, 1.1f, 0.2f), new Vector3(1.75f, 0.08f, 1.35f));
                Box(world, "Bed", t, frame, new Vector3(0, 0.25f, -1.35f), new Vector3(1.9f, 0.45f, 1.7f));
                // The open bed is an illusion: this dark box is narrower and shorter than the bed
                // and its top, at 0.5, lies 0.025 above the bed's 0.475, so the bed shows as a rim
                // around a dark floor.
                Box(world, "BedFloor", t, dark, new Vector3(0, 0.3f, -1.35f), new Vector3(1.7f, 0.4f, 1.55f));
                Box(world, "BullBar", t, dark, new Vector3(0, 0.15f, 2.28f), new Vector3(1.7f, 0.36f, 0.1f));
                Box(world, "Stripe", t, trim, new Vector3(0, 0.54f, 1.2f), new Vector3(1.92f, 0.06f, 1.6f));
                for (int s = -1; s <= 1; s += 2) Shape(world, "Exhaust", t, PrimitiveShape.Cylinder, dark, new Vector3(s * 0.9f, 1f, -0.45f), new Vector3(0.1f, 0.45f, 0.1f));
                // The hull ends at z = 0.9 + 1.25 = 2.15, so lights centred at 2.16 stand out of
                // it. Lengthening the hull would swallow them.
                Box(world, "HeadlightL", t, glow, new Vector3(-0.62f, 0.36f, 2.16f), new Vector3(0.36f, 0.14f, 0.05f));
                Box(world, "HeadlightR", t, glow, new Vector3(0.62f, 0.36f, 2.16f), new Vector3(0.36f, 0.14f, 0.05f));
                tyre = 0.84f;
                break;
            case 2: // an open-wheel racer: a narrow nose, wings front and back, the driver's cell in the middle
                // The chassis is 0.9 wide, so its side is at 0.45 while the tyres begin at 0.95 -
                // 0.22 = 0.73. That gap is what leaves the wheels standing free of the body.
                Box(world, "Chassis", t, frame, new Vector3(0, -0.1f, -0.1f), new Vector3(0.9f, 0.2f, 3.8f));
                Box(world, "Hull", t, armour, new Vector3(0, 0.06f, 0.2f), new Vector3(0.8f, 0.3f, 3.2f));
                Box(world, "Nose", t, armour, new Vector3(0, -0.02f, 1.85f), new Vector3(0.4f, 0.16f, 0.9f), new Vector3(6, 0, 0));
                Box(world, "FrontWing", t, trim, new Vector3(0, -0.18f, 2.15f), new Vector3(2f, 0.05f, 0.4f));
                Box(world, "Sidepod", t, armour, new Vector3(-0.6f, -0.02f, -0.3f), new Vector3(0.45f, 0.3f, 1.4f));
                Box(world, "Sidepod", t, armour, new Vector3(0.6f, -0.02f, -0.3f), new Vector3(0.45f, 0.3f, 1.4f));
                Box(world, "Cabin", t, glass, new Vector3(0, 0.3f, 0.05f), new Vector3(0.5f, 0.2f, 0.7f));
                Box(world, "Airbox", t, frame, new Vector3(0, 0.42f, -0.6f), new Vector3(0.4f, 0.36f, 0.9f));
                Box(world, "Spoiler", t, trim, new Vector3(0, 0.7f, -2f), new Vector3(1.7f, 0.06f, 0.45f));
                // The post spans 0.08 to 0.68 and the spoiler starts at 0.67, so they overlap by
                // 0.01 and no gap shows.
                Box(world, "SpoilerPostL", t, dark, new Vector3(-0.6f, 0.38f, -1.95f), new Vector3(0.06f, 0.6f, 0.3f));
                Box(world, "SpoilerPostR", t, dark, new Vector3(0.6f, 0.38f, -1.95f), new Vector3(0.06f, 0.6f, 0.3f));
                Box(world, "HeadlightL", t, glow, new Vector3(-0.15f, 0.02f, 2.3f), new Vector3(0.12f, 0.06f, 0.04f));
                Box(world, "HeadlightR", t, glow, new Vector3(0.15f, 0.02f, 2.3f), new Vector3(0.12f, 0.06f, 0.04f));
                tyre = 0.8f;
                break;
            case 3: // a low wedge supercar with twin tail fins
                Box(world, "Chassis", t, frame, new Vector3(0, -0.16f, 0), new Vector3(1.95f, 0.18f, 4.4f));
                Box(world, "Hull", t, armour, new Vector3(0, 0.02f, 0.1f), new Vector3(1.9f, 0.26f, 4.2f));
                Box(world, "Hood", t, armour, new Vector3(0, 0.16f, 1.2f), new Vector3(1.7f, 0.1f, 1.8f), new Vector3(-9, 0, 0));
                Box(world, "Cabin", t, glass, new Vector3(0, 0.3f, -0.2f), new Vector3(1.3f, 0.26f, 1.6f), new Vector3(-4, 0, 0));
                Box(world, "Stripe", t, trim, new Vector3(0, 0.22f, 0.6f), new Vector3(0.2f, 0.02f, 3f));
                for (int s = -1; s <= 1; s += 2)
                {
                    // Mirrored by position alone: a pitch about X is the same on both sides, so it
                    // needs no sign.
                    Box(world, "Fin", t, trim, new Vector3(s * 0.7f, 0.42f, -1.8f), new Vector3(0.06f, 0.45f, 0.7f), new Vector3(-25, 0, 0));
                    // The hull's side is at 0.95 and the intake spans 0.94 to 0.98, leaving a thin
                    // dark panel on the flank.
                    Box(world, "Intake", t, dark, new Vector3(s * 0.96f, 0.05f, -0.6f), new Vector3(0.04f, 0.16f, 0.8f));
                }
                Box(world, "HeadlightL", t, glow, new Vector3(-0.65f, 0.06f, 2.2f), new Vector3(0.45f, 0.05f, 0.05f));
                Box(world, "HeadlightR", t, glow, new Vector3(0.65f, 0.06f, 2.2f), new Vector3(0.45f, 0.05f, 0.05f));
                tyre = 0.72f;
                break;
            case 4: // an armoured carrier: a boxy hull, slab armour on the flanks, a roof turret
                Box(world, "Chassis", t, frame, new Vector3(0, -0.02f, 0), new Vector3(2f, 0.34f, 4.5f));
                Box(world, "Hull", t, armour, new Vector3(0, 0.45f, -0.1f), new Vector3(1.95f, 0.75f, 4.1f));
                Box(world, "Glacis", t, armour, new Vector3(0, 0.42f, 2.05f), new Vector3(1.85f, 0.6f, 0.6f), new Vector3(35, 0, 0));
                Box(world, "Cabin", t, glass, new Vector3(0, 0.72f, 1.5f), new Vector3(1.4f, 0.18f, 0.1f));
                for (int s = -1; s <= 1; s += 2) Box(world, "SideArmour", t, trim, new Vector3(s * 1.02f, 0.35f, -0.1f), new Vector3(0.08f, 0.5f, 3.4f));
                // The drum's base is at 0.98 - 0.16 = 0.82, just inside the hull's top at 0.825,
                // so it stands on the roof with no gap.
                Shape(world, "Turret", t, PrimitiveShape.Cylinder, frame, new Vector3(0, 0.98f, -0.3f), new Vector3(1f, 0.16f, 1f));
                // Laid along Z, the barrel runs from z -0.05 to 1.15. Its rear end is buried in
                // the turret, whose front is at 0.2.
                Shape(world, "TurretGun", t, PrimitiveShape.Cylinder, dark, new Vector3(0, 1.06f, 0.55f), new Vector3(0.14f, 0.6f, 0.14f), new Vector3(90, 0, 0));
                Box(world, "HeadlightL", t, glow, new Vector3(-0.7f, 0.2f, 2.28f), new Vector3(0.28f, 0.12f, 0.05f));
                Box(world, "HeadlightR", t, glow, new Vector3(0.7f, 0.2f, 2.28f), new Vector3(0.28f, 0.12f, 0.05f));
                tyre = 0.86f;
                break;
            default: // a low sports coupe
                Box(world, "Chassis", t, frame, new Vector3(0, -0.12f, 0), new Vector3(1.9f, 0.22f, 4.3f));
                Box(world, "Hull", t, armour, new Vector3(0, 0.12f, 0.1f), new Vector3(1.8f, 0.34f, 4.0f));
                Box(world, "Hood", t, armour, new Vector3(0, 0.26f, 1.3f), new Vector3(1.6f, 0.12f, 1.3f), new Vector3(-6, 0, 0));
                Box(world, "Cabin", t, glass, new Vector3(0, 0.5f, -0.25f), new Vector3(1.4f, 0.36f, 1.7f));
                // The glass ends at 0.5 + 0.18 = 0.68 and the roof starts at 0.67, so the two
                // overlap slightly and look joined.
                Box(world, "Roof", t, armour, new Vector3(0, 0.7f, -0.35f), new Vector3(1.3f, 0.06f, 1.2f));
                Box(world, "Stripe", t, trim, new Vector3(0, 0.3f, 0.4f), new Vector3(0.3f, 0.02f, 3.2f));
                Box(world, "Spoiler", t, frame, new Vector3(0, 0.62f, -1.95f), new Vector3(1.7f, 0.06f, 0.4f));
                Box(world, "SpoilerPostL", t, dark, new Vector3(-0.6f, 0.42f, -1.9f), new Vector3(0.06f, 0.36f, 0.12f));
                Box(world, "SpoilerPostR", t, dark, new Vector3(0.6f, 0.42f, -1.9f), new Vector3(0.06f, 0.36f, 0.12f));
                Box(world, "HeadlightL", t, glow, new Vector3(-0.62f, 0.16f, 2.12f), new Vector3(0.4f, 0.1f, 0.05f));
                Box(world, "HeadlightR", t, glow, new Vector3(0.62f, 0.16f, 2.12f), new Vector3(0.4f, 0.1f, 0.05f));
                Box(world, "Grille", t, dark, new Vector3(0, 0.02f, 2.13f), new Vector3(0.8f, 0.14f, 0.04f));
                break;
        }
        Box(world, "TaillightL", t, tail, new Vector3(-0.65f, 0.2f, -2.02f), new Vector3(0.35f, 0.08f, 0.05f));
        Box(world, "TaillightR", t, tail, new Vector3(0.65f, 0.2f, -2.02f), new Vector3(0.35f, 0.08f, 0.05f));

        // The order has to match the sums in the loop: an even w is left and an odd one right, the
        // first two are front and the last two rear. So w = 2 gives x -0.95 and z -1.35, which is
        // WheelRL.
        string[] wheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int w = 0; w < 4; w++)
        {
            float x = w % 2 == 0 ? -0.95f : 0.95f;
            float z = w < 2 ? 1.35f : -1.35f;
            var wheel = Pivot(world, wheelNames[w], root.Transform, new Vector3(x, 0.38f, z));
            // Half the tyre's width, since it is a cylinder's y size: the racer's tyres are 0.44
            // wide, the coupe's 0.3.
            float width = i == 2 ? 0.22f : i == 4 ? 0.2f : 0.15f;
            // The 90 degrees about Z turn the axle along X. They are set on the tyre and not on
            // the wheel pivot, so the pivot's axes stay in line with the car and a turn about its
            // X rolls the wheel.
            Shape(world, "Tyre", wheel.Transform, PrimitiveShape.Cylinder, dark, Vector3.Zero, new Vector3(tyre, width, tyre), new Vector3(0, 0, 90));
            // Pushed to the outer face of the tyre, which is the negative side for left wheels: x
            // is -0.16 on the coupe's left and 0.16 on its right. The extra 0.01 keeps the rim
            // from lying level with the tyre's face.
            Shape(world, "Rim", wheel.Transform, PrimitiveShape.Cylinder, trim, new Vector3(x < 0 ? -width - 0.01f : width + 0.01f, 0, 0), new Vector3(tyre * 0.58f, 0.02f, tyre * 0.58f), new Vector3(0, 0, 90));
        }
        return root;
    }

    /// <summary>The drone form, its own flyer per robot round the same four rotor pivots (about 2.4 m across).</summary>
    public static GameObject BuildDrone(World world, int robot, Transform? parent = null, string? name = null)
    {
        int i = RobotColours.SafeIndex(robot);
        var (armour, frame, glow, trim, dark, _) = RobotColours.PaletteOf(i);

        var root = new GameObject(world, name ?? $"Drone{i}", parent);
        // All parts of the drone, rotor arms included, hang from this pivot, so tilting it tilts
        // the whole flyer. This differs from the car, whose wheels stay with the root.
        var body = Pivot(world, "Body", root.Transform, new Vector3(0, 0.9f, 0));
        var t = body.Transform;
        // The rotor arms are built after the switch from these two lengths. The insect and the
        // wasp keep these values; the other three cases set their own.
        float armLength = 0.8f, bladeLength = 0.9f;
        switch (i)
        {
            case 1: // a gunship: a broad armoured hull with twin gun pods and ducted rotors
                Box(world, "Thorax", t, armour, Vector3.Zero, new Vector3(1f, 0.5f, 1.4f));
                Box(world, "Abdomen", t, frame, new Vector3(0, 0.05f, -0.9f), new Vector3(0.7f, 0.4f, 0.7f));
                Box(world, "HeadPod", t, trim, new Vector3(0, 0.0f, 0.8f), new Vector3(0.6f, 0.34f, 0.3f));
                Box(world, "EyeL", t, glow, new Vector3(-0.16f, 0.06f, 0.96f), new Vector3(0.16f, 0.06f, 0.03f));
                Box(world, "EyeR", t, glow, new Vector3(0.16f, 0.06f, 0.96f), new Vector3(0.16f, 0.06f, 0.03f));
                for (int s = -1; s <= 1; s += 2)
                {
                    // The barrel runs from z 0.21 to 0.89 and the pod ends at 0.4, so about half a
                    // metre sticks out in front. Both guns carry the same name.
                    Shape(world, "Gun", t, PrimitiveShape.Cylinder, dark, new Vector3(s * 0.42f, -0.3f, 0.55f), new Vector3(0.12f, 0.34f, 0.12f), new Vector3(90, 0, 0));
                    Box(world, "GunPod", t, frame, new Vector3(s * 0.42f, -0.3f, 0.1f), new Vector3(0.24f, 0.2f, 0.6f));
                }
                armLength = 0.9f; bladeLength = 0.8f;
                break;
            case 2: // a dragonfly: a slim body and a long tail, small fast rotors
                Shape(world, "Thorax", t, PrimitiveShape.Sphere, armour, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.9f));
                Shape(world, "HeadPod", t, PrimitiveShape.Sphere, trim, new Vector3(0, 0.04f, 0.6f), new Vector3(0.46f, 0.38f, 0.4f));
                Shape(world, "EyeL", t, PrimitiveShape.Sphere, glow, new Vector3(-0.16f, 0.1f, 0.72f), new Vector3(0.16f));
                Shape(world, "EyeR", t, PrimitiveShape.Sphere, glow, new Vector3(0.16f, 0.1f, 0.72f), new Vector3(0.16f));
                Box(world, "Abdomen", t, frame, new Vector3(0, 0.04f, -1.1f), new Vector3(0.16f, 0.14f, 1.5f));
                Box(world, "TailFin", t, trim, new Vector3(0, 0.14f, -1.8f), new Vector3(0.04f, 0.26f, 0.3f));
                Shape(world, "Gun", t, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.22f, 0.45f), new Vector3(0.08f, 0.22f, 0.08f), new Vector3(90, 0, 0));
                armLength = 0.7f; bladeLength = 0.75f;
                break;
            case 3: // a wasp: swept armour wings, a striped abdomen and a stinger
                Shape(world, "Thorax", t, PrimitiveShape.Sphere, armour, Vector3.Zero, new Vector3(0.8f, 0.5f, 1.1f));
                Shape(world, "Abdomen", t, PrimitiveShape.Sphere, frame, new Vector3(0, -0.02f, -0.95f), new Vector3(0.62f, 0.5f, 1.1f));
                // The bands lie at z -0.6, -0.9 and -1.2, spread about the abdomen's middle at
                // -0.95.
                for (int b = 0; b < 3; b++) Box(world, "Stripe", t, trim, new Vector3(0, -0.02f, -0.6f - b * 0.3f), new Vector3(0.6f, 0.46f, 0.08f));
                Shape(world, "HeadPod", t, PrimitiveShape.Sphere, trim, new Vector3(0, 0.02f, 0.66f), new Vector3(0.46f, 0.38f, 0.42f));
                Shape(world, "EyeL", t, PrimitiveShape.Sphere, glow, new Vector3(-0.15f, 0.08f, 0.82f), new Vector3(0.15f));
                Shape(world, "EyeR", t, PrimitiveShape.Sphere, glow, new Vector3(0.15f, 0.08f, 0.82f), new Vector3(0.15f));
                for (int s = -1; s <= 1; s += 2)
                    Box(world, "Wing", t, armour, new Vector3(s * 0.7f, 0.2f, -0.3f), new Vector3(1.1f, 0.04f, 0.45f), new Vector3(0, s * -30f, s * -10f));
                Box(world, "Stinger", t, glow, new Vector3(0, -0.05f, -1.55f), new Vector3(0.06f, 0.06f, 0.34f), new Vector3(12, 0, 0));
                Shape(world, "Gun", t, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.28f, 0.55f), new Vector3(0.1f, 0.25f, 0.1f), new Vector3(90, 0, 0));
                break;
            case 4: // a beetle: a big domed shell over the rotors, heavy and slow
                Shape(world, "Thorax", t, PrimitiveShape.Sphere, frame, new Vector3(0, -0.05f, 0), new Vector3(1f, 0.5f, 1.3f));
                Shape(world, "Shell", t, PrimitiveShape.Sphere, armour, new Vector3(0, 0.18f, -0.15f), new Vector3(1.5f, 0.62f, 1.8f));
                // The shell's top is at 0.18 + 0.31 = 0.49, so a seam at 0.48 runs along its
                // crest. Move it when the shell changes height.
                Box(world, "ShellSeam", t, trim, new Vector3(0, 0.48f, -0.15f), new Vector3(0.06f, 0.06f, 1.6f));
                Shape(world, "HeadPod", t, PrimitiveShape.Sphere, trim, new Vector3(0, -0.02f, 0.8f), new Vector3(0.6f, 0.42f, 0.45f));
                Box(world, "Horn", t, dark, new Vector3(0, 0.12f, 1.05f), new Vector3(0.08f, 0.08f, 0.4f), new Vector3(-25, 0, 0));
                Shape(world, "EyeL", t, PrimitiveShape.Sphere, glow, new Vector3(-0.18f, 0.04f, 0.98f), new Vector3(0.13f));
                Shape(world, "EyeR", t, PrimitiveShape.Sphere, glow, new Vector3(0.18f, 0.04f, 0.98f), new Vector3(0.13f));
                Shape(world, "Gun", t, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.32f, 0.6f), new Vector3(0.14f, 0.28f, 0.14f), new Vector3(90, 0, 0));
                armLength = 0.85f; bladeLength = 0.85f;
                break;
            default: // an insect: round thorax and abdomen, four rotor arms
                Shape(world, "Thorax", t, PrimitiveShape.Sphere, armour, Vector3.Zero, new Vector3(0.9f, 0.55f, 1.2f));
                Shape(world, "Abdomen", t, PrimitiveShape.Sphere, frame, new Vector3(0, 0.05f, -0.85f), new Vector3(0.6f, 0.45f, 0.9f));
                Shape(world, "HeadPod", t, PrimitiveShape.Sphere, trim, new Vector3(0, 0.02f, 0.7f), new Vector3(0.5f, 0.4f, 0.45f));
                Shape(world, "EyeL", t, PrimitiveShape.Sphere, glow, new Vector3(-0.14f, 0.08f, 0.9f), new Vector3(0.14f));
                Shape(world, "EyeR", t, PrimitiveShape.Sphere, glow, new Vector3(0.14f, 0.08f, 0.9f), new Vector3(0.14f));
                Shape(world, "Gun", t, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.28f, 0.55f), new Vector3(0.1f, 0.25f, 0.1f), new Vector3(90, 0, 0));
                Box(world, "Stinger", t, glow, new Vector3(0, 0.02f, -1.32f), new Vector3(0.08f, 0.08f, 0.2f));
                break;
        }

        for (int a = 0; a < 4; a++)
        {
            // The signs choose the corner: arm 0 is front left, 1 front right, 2 rear left and 3
            // rear right. The product sx x sz used for the yaw gives -45 degrees to arms 0 and 3
            // and 45 to arms 1 and 2.
            float sx = a % 2 == 0 ? -1f : 1f;
            float sz = a < 2 ? 1f : -1f;
            var arm = Pivot(world, $"Arm{a}", t, new Vector3(sx * 0.35f, 0.1f, sz * 0.3f));
            arm.Transform.LocalRotation = Quat.Euler(0, sx * sz * 45f, 0);
            // Centred at half its length, so that one end stays on the arm's pivot whatever
            // armLength is.
            Box(world, "Strut", arm.Transform, frame, new Vector3(sx * armLength * 0.5f, 0, 0), new Vector3(armLength, 0.08f, 0.12f));
            // The pivot is 0.05 past the strut's end, at 0.85 for an arm of 0.8. The hub and
            // blades hang from it and spin as one when it turns about Y. All four are named Rotor,
            // so the parent, Arm0 to Arm3, tells them apart.
            var rotor = Pivot(world, "Rotor", arm.Transform, new Vector3(sx * (armLength + 0.05f), 0.1f, 0));
            Shape(world, "Hub", rotor.Transform, PrimitiveShape.Cylinder, dark, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f));
            Box(world, "BladeA", rotor.Transform, trim, new Vector3(0, 0.06f, 0), new Vector3(bladeLength, 0.02f, 0.1f));
            // The same blade with x and z swapped, which makes a cross without needing a rotation.
            Box(world, "BladeB", rotor.Transform, trim, new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.02f, bladeLength));
            // The gunship's motors are heavy pods under each rotor.
            if (i == 1) Shape(world, "Motor", arm.Transform, PrimitiveShape.Cylinder, dark, new Vector3(sx * (armLength + 0.05f), -0.05f, 0), new Vector3(0.28f, 0.14f, 0.28f));
        }
        // The dragonfly stops after l = 1 and so has only the front pair at z 0.25. The others go
        // on to l = 3, which adds the rear pair at z -0.35.
        int legs = i == 2 ? 2 : 4;
        for (int l = 0; l < legs; l++)
        {
            float sx = l % 2 == 0 ? -1f : 1f;
            float sz = l < 2 ? 0.25f : -0.35f;
            Box(world, $"Leg{l}", t, dark, new Vector3(sx * 0.4f, -0.45f, sz), new Vector3(0.05f, 0.6f, 0.05f), new Vector3(0, 0, sx * -25f));
        }
        return root;
    }
}
