using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>Offsets from the rest pose that a humanoid pose function writes: Euler degrees per bone and a
/// hip offset in units of the rig's hip height (so a clip suits any size of rig).
/// Sign guide, rig facing +Z: for a limb hanging down, negative X swings it forward and positive X bends
/// a knee back; for the spine, chest and head positive X leans or nods forward; positive Y turns right;
/// positive Z on the left arm lowers it toward the body, negative Z raises it sideways (mirror for the right).</summary>
public sealed class HumanoidPose
{
    internal readonly Vector3[] Euler = new Vector3[HumanoidBones.Count];

    /// <summary>Hip movement in hip heights: y -1 puts the hips on the ground.</summary>
    public Vector3 HipsOffset { get; set; }

    public void Rotate(HumanoidBone bone, float x, float y = 0f, float z = 0f) => Euler[(int)bone] += new Vector3(x, y, z);

    public void Rotate(HumanoidBone bone, Vector3 euler) => Euler[(int)bone] += euler;

    public Vector3 Get(HumanoidBone bone) => Euler[(int)bone];

    public void MoveHips(float x, float y, float z) => HipsOffset += new Vector3(x, y, z);

    internal void Clear()
    {
        Array.Clear(Euler);
        HipsOffset = Vector3.Zero;
    }
}

/// <summary>A clip whose pose is computed by a function of time over the humanoid bones.</summary>
public sealed class HumanoidClip : AnimationClip
{
    public delegate void PoseFunction(float time, HumanoidPose pose);

    private readonly PoseFunction function;

    public HumanoidClip(string name, float length, bool loop, PoseFunction function, HumanoidMask mask = HumanoidMask.All)
        : base(name, length, loop)
    {
        this.function = function;
        Mask = mask;
    }

    /// <summary>Hip height of the rig the root-motion speeds are given for (the default proportions). On a rig
    /// with other hips the root motion scales with them, so the stride matches the ground covered.</summary>
    public const float ReferenceHipHeight = 0.99f;

    /// <summary>The bones this clip drives; the others keep the pose of the layer below.</summary>
    public HumanoidMask Mask { get; }

    /// <summary>Samples the pose function alone (for previews and tests).</summary>
    public void Evaluate(float time, HumanoidPose pose)
    {
        pose.Clear();
        function(time, pose);
    }

    protected internal override int[] Bind(AnimationBinder binder)
    {
        var slots = new int[HumanoidBones.Count];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = ((int)Mask & (1 << i)) != 0 ? binder.Slot(HumanoidBones.Names[i]) : -1;
        return slots;
    }

    protected internal override float RootMotionScale(AnimationBinder binder, int[] slots)
    {
        int hips = slots[(int)HumanoidBone.Hips];
        if (hips < 0) hips = binder.Slot(HumanoidBones.Hips);
        float y = hips >= 0 ? binder.Rest(hips).Position.Y : 0f;
        return y > 1e-3f ? y / ReferenceHipHeight : 1f;
    }

    protected internal override void Sample(float time, int[] slots, AnimationPose pose)
    {
        var h = pose.Humanoid;
        h.Clear();
        function(time, h);
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            var r = pose.Rest(s);
            Vector3 e = h.Euler[i];
            Quaternion rot = e == Vector3.Zero ? r.Rotation : r.Rotation * Quat.Euler(e.X, e.Y, e.Z);
            Vector3 pos = r.Position;
            if (i == (int)HumanoidBone.Hips && h.HipsOffset != Vector3.Zero)
            {
                float unit = r.Position.Y > 1e-3f ? r.Position.Y : 1f;
                pos += h.HipsOffset * unit;
            }
            pose.Set(s, pos, rot, r.Scale);
        }
    }
}
