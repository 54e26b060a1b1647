/*
 * Assembles a robot, a car or a drone as a tree of pivots with primitive shapes hung from them,
 * and returns its root. Each builder clamps the robot index, takes that set's materials and places
 * every part relative to its parent pivot, so moving a pivot carries all below it. Size is set on
 * the shapes and not on the pivots, so no child inherits a stretch. The robot's proportions vary
 * with its build, while cars and drones share one geometry and differ in colour. The materials are
 * shared between models, so altering one changes every model that uses it.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using static RoboShift.Game.presentation.models.Parts;

namespace RoboShift.Game.presentation.models;

/// <summary>Builds the five playable robots and their car and drone forms from primitives, in the robot's
/// colour set. The robot's pivots carry the humanoid bone names, so the animation rigs drive them.
/// Every model stands with its feet (or wheels) on y = 0 and faces +Z.</summary>
public static class RobotModels
{
    /// <summary>Silhouette differences between the five robots, so each reads as its own machine.</summary>
    private readonly record struct Build(float Bulk, float ShoulderPad, float HeadWidth, bool Horns, bool BackFins, bool Cannon);

    /// <summary>
    /// Rows are indexed by robot and must match the colour sets, because SafeIndex checks against
    /// the number of sets and not the length of this table: a sixth set without a row here would
    /// make the lookup throw. Bulk multiplies widths, depths and sideways offsets but no heights,
    /// so the joints of all five robots sit equally high.
    /// </summary>
    private static readonly Build[] builds =
    {
        new(1.00f, 1.0f, 0.42f, false, false, false),  // 0: the all-rounder
        new(1.18f, 1.4f, 0.46f, true,  false, true),   // 1: heavy gunner
        new(0.90f, 0.8f, 0.36f, false, true,  false),  // 2: light and quick
        new(1.00f, 1.1f, 0.40f, true,  true,  false),  // 3: sleek, finned
        new(1.25f, 1.6f, 0.50f, false, false, true),   // 4: the tank
    };

    /// <summary>
    /// Joint heights add up from the root: hips 1.1, chest 1.1 + 0.15 + 0.35 = 1.6, head 1.6 + 0.55
    /// = 2.15. Down the leg, 1.1 − 0.05 − 0.5 − 0.48 leaves the foot pivot at 0.07. A longer thigh
    /// or shin therefore needs the hips raised by as much, or the feet sink.
    /// </summary>
    public static GameObject BuildRobot(World world, int robot, Transform? parent = null, string? name = null)
    {
        // The clamped index also names the root: robot 9 gives i = 0 and, without a name,
        // "Robot0".
        int i = RobotColours.SafeIndex(robot);
        var b = builds[i];
        var (armour, frame, glow, trim, dark, _) = RobotColours.PaletteOf(i);
        float k = b.Bulk;

        var root = new GameObject(world, name ?? $"Robot{i}", parent);
        var hips = Pivot(world, "Hips", root.Transform, new Vector3(0, 1.1f, 0));
        Box(world, "Pelvis", hips.Transform, frame, new Vector3(0, 0, 0), new Vector3(0.62f * k, 0.26f, 0.36f * k));
        Box(world, "Belt", hips.Transform, trim, new Vector3(0, 0.1f, 0.02f), new Vector3(0.66f * k, 0.08f, 0.38f * k));

        var spine = Pivot(world, "Spine", hips.Transform, new Vector3(0, 0.15f, 0));
        Box(world, "Abdomen", spine.Transform, frame, new Vector3(0, 0.12f, 0), new Vector3(0.46f * k, 0.3f, 0.3f * k));

        var chest = Pivot(world, "Chest", spine.Transform, new Vector3(0, 0.35f, 0));
        Box(world, "Torso", chest.Transform, armour, new Vector3(0, 0.2f, 0), new Vector3(0.86f * k, 0.6f, 0.5f * k));
        // The torso's front face lies at 0.25k, and the plate must reach past it to be seen. With
        // k = 1.25 the face is at 0.3125 and the plate ends at 0.30 + 0.03 = 0.33.
        Box(world, "ChestPlate", chest.Transform, trim, new Vector3(0, 0.24f, 0.24f * k), new Vector3(0.56f * k, 0.34f, 0.06f));
        Shape(world, "Core", chest.Transform, PrimitiveShape.Sphere, glow, new Vector3(0, 0.26f, 0.28f * k), new Vector3(0.16f));
        Box(world, "Backpack", chest.Transform, frame, new Vector3(0, 0.2f, -0.32f * k), new Vector3(0.6f * k, 0.5f, 0.18f));
        Shape(world, "ThrusterL", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(-0.18f, 0.02f, -0.4f * k), new Vector3(0.14f, 0.1f, 0.14f));
        Shape(world, "ThrusterR", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0.18f, 0.02f, -0.4f * k), new Vector3(0.14f, 0.1f, 0.14f));
        if (b.BackFins)
        {
            // The fins are mirror images: x and the roll about Z change sign, the tilt about X
            // does not. Edit them as a pair.
            Box(world, "FinL", chest.Transform, trim, new Vector3(-0.24f, 0.55f, -0.38f * k), new Vector3(0.05f, 0.5f, 0.22f), new Vector3(-20, 0, -15));
            Box(world, "FinR", chest.Transform, trim, new Vector3(0.24f, 0.55f, -0.38f * k), new Vector3(0.05f, 0.5f, 0.22f), new Vector3(-20, 0, 15));
        }
        // A single cannon, on the same +X side as the blaster. The 90° turn about X lays the
        // cylinder's long axis along Z, the way the robot faces.
        if (b.Cannon)
            Shape(world, "ShoulderCannon", chest.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0.42f * k, 0.62f, 0.05f), new Vector3(0.14f, 0.3f, 0.14f), new Vector3(90, 0, 0));

        var head = Pivot(world, "Head", chest.Transform, new Vector3(0, 0.55f, 0));
        float hw = b.HeadWidth;
        Box(world, "Neck", head.Transform, frame, new Vector3(0, -0.02f, 0), new Vector3(0.18f, 0.12f, 0.18f));
        Box(world, "Helmet", head.Transform, armour, new Vector3(0, 0.16f, 0), new Vector3(hw, 0.3f, hw * 0.95f));
        // The helmet is 0.95hw deep, so its face is at 0.475hw, and a visor centred at 0.48hw
        // stands about half out of it. For hw = 0.42 that is 0.1995 against 0.2016.
        Box(world, "Visor", head.Transform, glow, new Vector3(0, 0.18f, hw * 0.48f), new Vector3(hw * 0.8f, 0.08f, 0.03f));
        Box(world, "Crest", head.Transform, trim, new Vector3(0, 0.33f, 0), new Vector3(0.06f, 0.06f, hw * 0.9f));
        if (b.Horns)
        {
            Box(world, "HornL", head.Transform, trim, new Vector3(-hw * 0.45f, 0.34f, 0.05f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, 0, 25));
            Box(world, "HornR", head.Transform, trim, new Vector3(hw * 0.45f, 0.34f, 0.05f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, 0, -25));
        }

        // Runs twice, with side −1 for left and +1 for right; multiplying x by side mirrors the
        // limb. The shoulder at 0.56k stays outside the torso's half width of 0.43k: 0.70 against
        // 0.54 for robot 4.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var upper = Pivot(world, $"UpperArm.{s}", chest.Transform, new Vector3(side * 0.56f * k, 0.38f, 0));
            // The pad scales with ShoulderPad instead of Bulk, so its size is tuned apart from the
            // body: 0.34 × 1.6 = 0.544 wide on robot 4, 0.272 on robot 2.
            Box(world, $"Pauldron.{s}", upper.Transform, armour, new Vector3(side * 0.06f, 0.06f, 0), new Vector3(0.34f * b.ShoulderPad, 0.24f, 0.38f * b.ShoulderPad));
            Box(world, $"Bicep.{s}", upper.Transform, frame, new Vector3(0, -0.28f, 0), new Vector3(0.2f * k, 0.44f, 0.2f * k));
            var lower = Pivot(world, $"LowerArm.{s}", upper.Transform, new Vector3(0, -0.56f, 0));
            Box(world, $"Forearm.{s}", lower.Transform, armour, new Vector3(0, -0.24f, 0), new Vector3(0.26f * k, 0.46f, 0.26f * k));
            // 0.13k is half the forearm's width of 0.26k, which puts the stripe on the outer face
            // at any bulk. Change both numbers together.
            Box(world, $"ForearmStripe.{s}", lower.Transform, glow, new Vector3(side * 0.13f * k, -0.24f, 0), new Vector3(0.02f, 0.3f, 0.08f));
            var hand = Pivot(world, $"Hand.{s}", lower.Transform, new Vector3(0, -0.52f, 0));
            Box(world, $"Fist.{s}", hand.Transform, dark, new Vector3(0, -0.06f, 0), new Vector3(0.2f, 0.18f, 0.2f));
            // The right arm carries the blaster the robot fires from.
            if (side > 0) Shape(world, "Blaster", hand.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.06f, 0.18f), new Vector3(0.1f, 0.18f, 0.1f), new Vector3(90, 0, 0));

            var thigh = Pivot(world, $"UpperLeg.{s}", hips.Transform, new Vector3(side * 0.2f * k, -0.05f, 0));
            Box(world, $"Thigh.{s}", thigh.Transform, armour, new Vector3(0, -0.24f, 0), new Vector3(0.26f * k, 0.48f, 0.3f * k));
            var shin = Pivot(world, $"LowerLeg.{s}", thigh.Transform, new Vector3(0, -0.5f, 0));
            // The knee sits on the shin pivot itself, so it turns with the lower leg and not with
            // the thigh.
            Box(world, $"Knee.{s}", shin.Transform, trim, new Vector3(0, 0, 0.12f), new Vector3(0.2f, 0.14f, 0.1f));
            Box(world, $"Shin.{s}", shin.Transform, frame, new Vector3(0, -0.24f, 0), new Vector3(0.24f * k, 0.46f, 0.28f * k));
            var foot = Pivot(world, $"Foot.{s}", shin.Transform, new Vector3(0, -0.48f, 0));
            Box(world, $"Boot.{s}", foot.Transform, armour, new Vector3(0, -0.03f, 0.08f), new Vector3(0.3f * k, 0.12f, 0.46f));
        }
        return root;
    }

    /// <summary>The car form: a low sports car with glowing lights, about 2 m wide and 4.4 m long.</summary>
    public static GameObject BuildCar(World world, int robot, Transform? parent = null, string? name = null)
    {
        int i = RobotColours.SafeIndex(robot);
        var (armour, frame, glow, trim, dark, glass) = RobotColours.PaletteOf(i);

        var root = new GameObject(world, name ?? $"Car{i}", parent);
        // The body parts hang from this pivot and the wheels from the root, so the body can lean
        // or bounce while the wheels stay on the ground.
        var body = Pivot(world, "Body", root.Transform, new Vector3(0, 0.55f, 0));
        Box(world, "Chassis", body.Transform, frame, new Vector3(0, -0.12f, 0), new Vector3(1.9f, 0.22f, 4.3f));
        Box(world, "Hull", body.Transform, armour, new Vector3(0, 0.12f, 0.1f), new Vector3(1.8f, 0.34f, 4.0f));
        Box(world, "Hood", body.Transform, armour, new Vector3(0, 0.26f, 1.3f), new Vector3(1.6f, 0.12f, 1.3f), new Vector3(-6, 0, 0));
        Box(world, "Cabin", body.Transform, glass, new Vector3(0, 0.5f, -0.25f), new Vector3(1.4f, 0.36f, 1.7f));
        Box(world, "Roof", body.Transform, armour, new Vector3(0, 0.7f, -0.35f), new Vector3(1.3f, 0.06f, 1.2f));
        Box(world, "Stripe", body.Transform, trim, new Vector3(0, 0.3f, 0.4f), new Vector3(0.3f, 0.02f, 3.2f));
        Box(world, "Spoiler", body.Transform, frame, new Vector3(0, 0.62f, -1.95f), new Vector3(1.7f, 0.06f, 0.4f));
        Box(world, "SpoilerPostL", body.Transform, dark, new Vector3(-0.6f, 0.42f, -1.9f), new Vector3(0.06f, 0.36f, 0.12f));
        Box(world, "SpoilerPostR", body.Transform, dark, new Vector3(0.6f, 0.42f, -1.9f), new Vector3(0.06f, 0.36f, 0.12f));
        Box(world, "HeadlightL", body.Transform, glow, new Vector3(-0.62f, 0.16f, 2.12f), new Vector3(0.4f, 0.1f, 0.05f));
        Box(world, "HeadlightR", body.Transform, glow, new Vector3(0.62f, 0.16f, 2.12f), new Vector3(0.4f, 0.1f, 0.05f));
        // Both taillights take the glow of set 1 whatever the robot, unlike the headlights, which
        // use the robot's own.
        Box(world, "TaillightL", body.Transform, RobotColours.Get(1, ColourRole.Glow), new Vector3(-0.65f, 0.2f, -1.92f), new Vector3(0.35f, 0.08f, 0.05f));
        Box(world, "TaillightR", body.Transform, RobotColours.Get(1, ColourRole.Glow), new Vector3(0.65f, 0.2f, -1.92f), new Vector3(0.35f, 0.08f, 0.05f));
        Box(world, "Grille", body.Transform, dark, new Vector3(0, 0.02f, 2.13f), new Vector3(0.8f, 0.14f, 0.04f));

        string[] wheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int w = 0; w < 4; w++)
        {
            // Even w is left, and the first two are front. So w = 2 gives x = −0.95 and z = −1.35,
            // which is WheelRL; the names above must keep this order.
            float x = w % 2 == 0 ? -0.95f : 0.95f;
            float z = w < 2 ? 1.35f : -1.35f;
            // The height 0.38 is half the tyre's diameter of 0.76, so the tyre just meets y = 0. A
            // new tyre size needs a new height.
            var wheel = Pivot(world, wheelNames[w], root.Transform, new Vector3(x, 0.38f, z));
            Shape(world, "Tyre", wheel.Transform, PrimitiveShape.Cylinder, dark, Vector3.Zero, new Vector3(0.76f, 0.15f, 0.76f), new Vector3(0, 0, 90));
            // The offset follows the sign of x, so the rim shows on the outer side of each wheel.
            // Like the tyre, it is rolled 90° to lay its axle along X.
            Shape(world, "Rim", wheel.Transform, PrimitiveShape.Cylinder, trim, new Vector3(x < 0 ? -0.16f : 0.16f, 0, 0), new Vector3(0.44f, 0.02f, 0.44f), new Vector3(0, 0, 90));
        }
        return root;
    }

    /// <summary>The drone form: an insect-like flyer with four rotor arms and glowing eyes, about 2.4 m across.</summary>
    public static GameObject BuildDrone(World world, int robot, Transform? parent = null, string? name = null)
    {
        int i = RobotColours.SafeIndex(robot);
        var (armour, frame, glow, trim, dark, _) = RobotColours.PaletteOf(i);

        var root = new GameObject(world, name ?? $"Drone{i}", parent);
        var body = Pivot(world, "Body", root.Transform, new Vector3(0, 0.9f, 0));
        Shape(world, "Thorax", body.Transform, PrimitiveShape.Sphere, armour, Vector3.Zero, new Vector3(0.9f, 0.55f, 1.2f));
        Shape(world, "Abdomen", body.Transform, PrimitiveShape.Sphere, frame, new Vector3(0, 0.05f, -0.85f), new Vector3(0.6f, 0.45f, 0.9f));
        Shape(world, "HeadPod", body.Transform, PrimitiveShape.Sphere, trim, new Vector3(0, 0.02f, 0.7f), new Vector3(0.5f, 0.4f, 0.45f));
        Shape(world, "EyeL", body.Transform, PrimitiveShape.Sphere, glow, new Vector3(-0.14f, 0.08f, 0.9f), new Vector3(0.14f));
        Shape(world, "EyeR", body.Transform, PrimitiveShape.Sphere, glow, new Vector3(0.14f, 0.08f, 0.9f), new Vector3(0.14f));
        Shape(world, "Gun", body.Transform, PrimitiveShape.Cylinder, dark, new Vector3(0, -0.28f, 0.55f), new Vector3(0.1f, 0.25f, 0.1f), new Vector3(90, 0, 0));
        Box(world, "Stinger", body.Transform, glow, new Vector3(0, 0.02f, -1.32f), new Vector3(0.08f, 0.08f, 0.2f));

        for (int a = 0; a < 4; a++)
        {
            // The arm pivots run front left, front right, rear left, rear right. The yaw sx · sz ·
            // 45 comes to −45, 45, 45, −45, so diagonal corners share an angle and neighbours
            // mirror each other.
            float sx = a % 2 == 0 ? -1f : 1f;
            float sz = a < 2 ? 1f : -1f;
            var arm = Pivot(world, $"Arm{a}", body.Transform, new Vector3(sx * 0.35f, 0.1f, sz * 0.3f));
            arm.Transform.LocalRotation = Quat.Euler(0, sx * sz * 45f, 0);
            // Centred 0.4 out and 0.8 long, the strut starts at the arm pivot and ends just short
            // of the rotor at 0.85. Lengthening it means moving the rotor too.
            Box(world, "Strut", arm.Transform, frame, new Vector3(sx * 0.4f, 0, 0), new Vector3(0.8f, 0.08f, 0.12f));
            // Hub and blades share this pivot, so turning it about Y spins them as one. All four
            // are named "Rotor"; only the parent arm's name tells them apart.
            var rotor = Pivot(world, "Rotor", arm.Transform, new Vector3(sx * 0.85f, 0.1f, 0));
            Shape(world, "Hub", rotor.Transform, PrimitiveShape.Cylinder, dark, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f));
            Box(world, "BladeA", rotor.Transform, trim, new Vector3(0, 0.06f, 0), new Vector3(0.9f, 0.02f, 0.1f));
            Box(world, "BladeB", rotor.Transform, trim, new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.02f, 0.9f));
        }
        for (int l = 0; l < 4; l++)
        {
            float sx = l % 2 == 0 ? -1f : 1f;
            // The front pair stands at 0.25 and the rear pair at −0.35. The roll takes its sign
            // from sx, so l = 3 gives x = 0.4, z = −0.35 and a roll of −25, mirroring l = 2.
            float sz = l < 2 ? 0.25f : -0.35f;
            Box(world, $"Leg{l}", body.Transform, dark, new Vector3(sx * 0.4f, -0.45f, sz), new Vector3(0.05f, 0.6f, 0.05f), new Vector3(0, 0, sx * -25f));
        }
        return root;
    }
}
