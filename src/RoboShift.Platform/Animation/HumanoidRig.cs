using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Animation;

/// <summary>The bones of a humanoid rig, in parent-before-child order.</summary>
public enum HumanoidBone
{
    Hips, Spine, Chest, Head,
    UpperArmL, LowerArmL, HandL,
    UpperArmR, LowerArmR, HandR,
    UpperLegL, LowerLegL, FootL,
    UpperLegR, LowerLegR, FootR,
}

/// <summary>Which bones a clip drives (clips for an upper-body layer leave the legs to the layer below).</summary>
[Flags]
public enum HumanoidMask
{
    None = 0,
    Hips = 1 << HumanoidBone.Hips,
    Spine = 1 << HumanoidBone.Spine,
    Chest = 1 << HumanoidBone.Chest,
    Head = 1 << HumanoidBone.Head,
    LeftArm = 1 << HumanoidBone.UpperArmL | 1 << HumanoidBone.LowerArmL | 1 << HumanoidBone.HandL,
    RightArm = 1 << HumanoidBone.UpperArmR | 1 << HumanoidBone.LowerArmR | 1 << HumanoidBone.HandR,
    LeftLeg = 1 << HumanoidBone.UpperLegL | 1 << HumanoidBone.LowerLegL | 1 << HumanoidBone.FootL,
    RightLeg = 1 << HumanoidBone.UpperLegR | 1 << HumanoidBone.LowerLegR | 1 << HumanoidBone.FootR,
    UpperBody = Spine | Chest | Head | LeftArm | RightArm,
    LowerBody = Hips | LeftLeg | RightLeg,
    All = UpperBody | LowerBody,
}

/// <summary>The fixed names of the pivot objects of a humanoid rig. Model builders hang their visible parts
/// under these pivots; clips and the IK pass find the bones by these names.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    public const int Count = 16;

    /// <summary>The names indexed by <see cref="HumanoidBone"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL,
        UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL,
        UpperLegR, LowerLegR, FootR,
    };

    public static string NameOf(HumanoidBone bone) => Names[(int)bone];

    /// <summary>The parent bone of each bone (-1 for the hips).</summary>
    internal static readonly int[] Parent =
    {
        -1, 0, 1, 2,
        2, 4, 5,
        2, 7, 8,
        0, 10, 11,
        0, 13, 14,
    };
}

/// <summary>Sizes of a humanoid rig in world units (a person about 1.8 tall by default). Every length is
/// multiplied by <see cref="Scale"/>, so a large robot keeps the proportions with a bigger scale.</summary>
public sealed record HumanoidProportions
{
    public float Scale { get; init; } = 1f;
    /// <summary>Height of the hip pivot above the rig's root (the ground): the legs, the hip joint's drop and
    /// the foot height together, so the soles stand on the root.</summary>
    public float HipHeight { get; init; } = 0.99f;
    public float HipWidth { get; init; } = 0.18f;
    public float SpineLength { get; init; } = 0.2f;
    public float ChestLength { get; init; } = 0.3f;
    /// <summary>From the chest pivot to the neck (where the head pivot sits).</summary>
    public float NeckHeight { get; init; } = 0.22f;
    public float HeadSize { get; init; } = 0.24f;
    public float ShoulderWidth { get; init; } = 0.2f;
    /// <summary>From the chest pivot up to the shoulder joints.</summary>
    public float ShoulderHeight { get; init; } = 0.18f;
    public float UpperArmLength { get; init; } = 0.3f;
    public float LowerArmLength { get; init; } = 0.27f;
    public float HandLength { get; init; } = 0.1f;
    public float UpperLegLength { get; init; } = 0.45f;
    public float LowerLegLength { get; init; } = 0.42f;
    /// <summary>From the ankle pivot down to the sole.</summary>
    public float FootHeight { get; init; } = 0.08f;
    public float FootLength { get; init; } = 0.24f;
    /// <summary>Thickness hint for model builders (limb boxes).</summary>
    public float LimbThickness { get; init; } = 0.11f;

    public static HumanoidProportions Default { get; } = new();

    /// <summary>A heavier, wider build for mechs and large robots.</summary>
    public static HumanoidProportions Heavy { get; } = new()
    {
        HipWidth = 0.28f, ShoulderWidth = 0.32f, ChestLength = 0.34f, UpperArmLength = 0.32f,
        LowerArmLength = 0.3f, UpperLegLength = 0.42f, LowerLegLength = 0.44f, HipHeight = 0.98f,
        LimbThickness = 0.18f, FootLength = 0.32f, HeadSize = 0.2f,
    };
}

/// <summary>The pivots of one built humanoid rig. Each pivot's local frame at rest is the parent's (no
/// rotation): arms and legs hang along -Y, the character faces +Z, its left side is -X.</summary>
public sealed class HumanoidRig
{
    private readonly Transform[] bones;

    private HumanoidRig(Transform[] bones, HumanoidProportions proportions)
    {
        this.bones = bones;
        Proportions = proportions;
    }

    public HumanoidProportions Proportions { get; }
    public Transform Root => bones[0].Parent ?? bones[0];
    public Transform this[HumanoidBone bone] => bones[(int)bone];
    public Transform Get(HumanoidBone bone) => bones[(int)bone];

    /// <summary>Creates the sixteen pivots under <paramref name="parent"/>, the hips <see cref="HumanoidProportions.HipHeight"/>
    /// above it. Segment lengths (for model builders): a bone's length is the offset of its child along -Y (limbs)
    /// or +Y (spine), see <see cref="SegmentLength"/>.</summary>
    public static HumanoidRig Build(World world, Transform parent, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Default;
        float s = p.Scale;
        var b = new Transform[HumanoidBones.Count];

        Transform Make(HumanoidBone bone, Vector3 localPosition)
        {
            int parentIndex = HumanoidBones.Parent[(int)bone];
            var go = new GameObject(world, HumanoidBones.NameOf(bone), parentIndex < 0 ? parent : b[parentIndex]);
            go.Transform.LocalPosition = localPosition * s;
            b[(int)bone] = go.Transform;
            return go.Transform;
        }

        Make(HumanoidBone.Hips, new Vector3(0f, p.HipHeight, 0f));
        Make(HumanoidBone.Spine, new Vector3(0f, 0.08f, 0f));
        Make(HumanoidBone.Chest, new Vector3(0f, p.SpineLength, 0f));
        Make(HumanoidBone.Head, new Vector3(0f, p.NeckHeight + p.ShoulderHeight * 0.5f, 0f));
        Make(HumanoidBone.UpperArmL, new Vector3(-p.ShoulderWidth, p.ShoulderHeight, 0f));
        Make(HumanoidBone.LowerArmL, new Vector3(0f, -p.UpperArmLength, 0f));
        Make(HumanoidBone.HandL, new Vector3(0f, -p.LowerArmLength, 0f));
        Make(HumanoidBone.UpperArmR, new Vector3(p.ShoulderWidth, p.ShoulderHeight, 0f));
        Make(HumanoidBone.LowerArmR, new Vector3(0f, -p.UpperArmLength, 0f));
        Make(HumanoidBone.HandR, new Vector3(0f, -p.LowerArmLength, 0f));
        Make(HumanoidBone.UpperLegL, new Vector3(-p.HipWidth * 0.5f, -0.04f, 0f));
        Make(HumanoidBone.LowerLegL, new Vector3(0f, -p.UpperLegLength, 0f));
        Make(HumanoidBone.FootL, new Vector3(0f, -p.LowerLegLength, 0f));
        Make(HumanoidBone.UpperLegR, new Vector3(p.HipWidth * 0.5f, -0.04f, 0f));
        Make(HumanoidBone.LowerLegR, new Vector3(0f, -p.UpperLegLength, 0f));
        Make(HumanoidBone.FootR, new Vector3(0f, -p.LowerLegLength, 0f));
        return new HumanoidRig(b, p);
    }

    /// <summary>Hangs a plain box on every pivot, sized by the proportions: a stand-in body for previews and
    /// demo scenes (game models add their own parts instead). The boxes are named "<bone>.Box".</summary>
    public void AddMannequin(Material material)
    {
        var p = Proportions;
        float s = p.Scale;
        float thick = p.LimbThickness * s;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = (HumanoidBone)i;
            float len = SegmentLength(bone);
            (Vector3 centre, Vector3 size) = bone switch
            {
                HumanoidBone.Hips => (new Vector3(0f, -0.02f * s, 0f), new Vector3(p.HipWidth * s + thick, len, thick * 1.6f)),
                HumanoidBone.Spine => (new Vector3(0f, len * 0.5f, 0f), new Vector3(p.HipWidth * s + thick * 0.6f, len, thick * 1.5f)),
                HumanoidBone.Chest => (new Vector3(0f, len * 0.5f, 0f), new Vector3(p.ShoulderWidth * 2f * s, len, thick * 1.8f)),
                HumanoidBone.Head => (new Vector3(0f, len * 0.5f, 0f), new Vector3(len * 0.85f, len, len * 0.95f)),
                HumanoidBone.FootL or HumanoidBone.FootR =>
                    (new Vector3(0f, -p.FootHeight * s * 0.5f, len * 0.3f), new Vector3(thick, p.FootHeight * s, len)),
                HumanoidBone.HandL or HumanoidBone.HandR => (new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick * 0.8f, len, thick * 0.5f)),
                _ => (new Vector3(0f, -len * 0.5f, 0f), new Vector3(thick, len, thick)),
            };
            var box = new GameObject(bones[i].GameObject.World, HumanoidBones.Names[i] + ".Box", bones[i]);
            box.Transform.LocalPosition = centre;
            box.Transform.LocalScale = size;
            var r = box.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Material = material;
        }
    }

    /// <summary>The visible length of a bone's segment in world units (for model builders sizing boxes):
    /// limbs run along -Y from their pivot, the spine, chest and head along +Y, the feet along +Z.</summary>
    public float SegmentLength(HumanoidBone bone)
    {
        var p = Proportions;
        float len = bone switch
        {
            HumanoidBone.Hips => 0.16f,
            HumanoidBone.Spine => p.SpineLength,
            HumanoidBone.Chest => p.ShoulderHeight + 0.12f,
            HumanoidBone.Head => p.HeadSize,
            HumanoidBone.UpperArmL or HumanoidBone.UpperArmR => p.UpperArmLength,
            HumanoidBone.LowerArmL or HumanoidBone.LowerArmR => p.LowerArmLength,
            HumanoidBone.HandL or HumanoidBone.HandR => p.HandLength,
            HumanoidBone.UpperLegL or HumanoidBone.UpperLegR => p.UpperLegLength,
            HumanoidBone.LowerLegL or HumanoidBone.LowerLegR => p.LowerLegLength,
            _ => p.FootLength,
        };
        return len * p.Scale;
    }
}
