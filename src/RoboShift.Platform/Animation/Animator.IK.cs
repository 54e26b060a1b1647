/*
 * Holds the goals for hands, feet and gaze, and bends the posed skeleton toward them. RunIK first
 * calls the OnAnimatorIK hooks, which can set goals through the public setters, then ApplyIK moves
 * the limbs and turns chest and head. Goals and weights are fields that keep their values between
 * passes until a setter changes them. Bones come from the table that binding fills, and a limb
 * with a missing bone is skipped.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- IK goals

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    /// <summary>
    /// Clamped to 0–1 because ApplyLimb uses the weight directly as a blend factor.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>How much the head (and, with <paramref name="bodyWeight"/>, the chest) turns toward the look-at position.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        // Each call replaces all three weights, so leaving out bodyWeight sets it to 0 and stops
        // the chest from turning.
        lookAtWeight = Mathx.Clamp01(weight);
        lookAtBodyWeight = Mathx.Clamp01(bodyWeight);
        lookAtHeadWeight = Mathx.Clamp01(headWeight);
    }

    public float LookAtWeight => lookAtWeight;
    public Vector3 LookAtPosition => lookAtPosition;

    /// <summary>The transform of a humanoid bone in this animator's hierarchy, or null.</summary>
    public Transform? GetBoneTransform(HumanoidBone bone)
    {
        // Without a controller nothing is bound, so the bone is searched for by name on each call.
        if (!EnsureBound()) return AnimationBinder.FindDeep(Transform, HumanoidBones.NameOf(bone));
        return humanBones[(int)bone];
    }

    // ---------------------------------------------------------------- IK

    private void RunIK(AnimatorController c)
    {
        var cs = GameObject.Components;
        for (int li = 0; li < layers.Length; li++)
        {
            if (!c.Layers[li].IKPass) continue;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is IAnimatorIK ik && cs[i] is Behaviour b && b.Enabled && b.IsAlive)
                {
                    // A hook that throws is reported, and the remaining hooks and the IK itself
                    // still run.
                    try { ik.OnAnimatorIK(li); }
                    catch (Exception ex) { World.ReportError(WorldErrorKind.Hook, b.GetType(), "OnAnimatorIK", ex); }
                }
            }
        }
        // Solved once, after the hooks of all layers, so where two layers set the same goal the
        // later one wins.
        ApplyIK();
    }

    private void ApplyIK()
    {
        // The bend hints point backward for the arms and forward for the legs, relative to the
        // animator's facing.
        Vector3 forward = Transform.Forward;
        ApplyLimb(AvatarIKGoal.LeftHand, HumanoidBone.UpperArmL, HumanoidBone.LowerArmL, HumanoidBone.HandL, -forward);
        ApplyLimb(AvatarIKGoal.RightHand, HumanoidBone.UpperArmR, HumanoidBone.LowerArmR, HumanoidBone.HandR, -forward);
        ApplyLimb(AvatarIKGoal.LeftFoot, HumanoidBone.UpperLegL, HumanoidBone.LowerLegL, HumanoidBone.FootL, forward);
        ApplyLimb(AvatarIKGoal.RightFoot, HumanoidBone.UpperLegR, HumanoidBone.LowerLegR, HumanoidBone.FootR, forward);
        if (lookAtWeight > 0f) ApplyLookAt();
    }

    private void ApplyLimb(AvatarIKGoal goal, HumanoidBone upper, HumanoidBone lower, HumanoidBone end, Vector3 bendHint)
    {
        ref var g = ref goals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var a = humanBones[(int)upper];
        var b = humanBones[(int)lower];
        var e = humanBones[(int)end];
        if (a == null || b == null || e == null) return;
        if (g.PositionWeight > 0f)
        {
            // The weight moves the target, not the result: with the hand at x = 0, the goal at x =
            // 2 and weight 0.5, the limb reaches for x = 1.
            Vector3 target = Vector3.Lerp(e.Position, g.Position, g.PositionWeight);
            TwoBoneIK.Solve(a, b, e, target, bendHint);
        }
        // Done after the solve, so the blend starts from the rotation the end bone has once the
        // limb has moved.
        if (g.RotationWeight > 0f) e.Rotation = Quaternion.Slerp(e.Rotation, g.Rotation, g.RotationWeight);
    }

    private void ApplyLookAt()
    {
        var head = humanBones[(int)HumanoidBone.Head];
        if (head == null) return;
        var chest = humanBones[(int)HumanoidBone.Chest];
        // The chest goes before the head, because turning it also carries along a head that hangs
        // below it. Look-at weight 0.8 and body weight 0.5 give the chest 0.8 * 0.5 * 0.5 = 0.2.
        if (chest != null && lookAtBodyWeight > 0f)
            TwoBoneIK.TurnToward(chest, lookAtPosition, lookAtWeight * lookAtBodyWeight * 0.5f, 60f);
        TwoBoneIK.TurnToward(head, lookAtPosition, lookAtWeight * lookAtHeadWeight, 85f);
    }
}
