/*
 * Checks the IK pass, in which the Animator calls OnAnimatorIK on behaviours of the character and
 * then bends a limb or turns the head toward the goals they set. A test adds such a behaviour,
 * runs a frame, works out a goal from the bone positions it finds, runs another frame and measures
 * again. The behaviours read their fields anew on each call, so assigning a field between two
 * frames is enough to change the goal.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Animation;

public class AnimatorIKTests
{
    /// <summary>An aiming rig: hand and look-at goals set in the IK pass.</summary>
    private sealed class Rig : Behaviour, IAnimatorIK
    {
        public Animator? Animator;
        public Vector3? Hand;
        public Vector3? Look;
        public float Weight = 1f;
        public readonly List<int> Layers = new();

        public void OnAnimatorIK(int layer)
        {
            // Recorded before the null check, so a Rig without an Animator can still be used to
            // log which layers were called.
            Layers.Add(layer);
            if (Animator == null) return;
            // A goal left null is skipped, not cleared: weights set in an earlier call are not
            // reset here.
            if (Hand is { } h)
            {
                Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
                Animator.SetIKPosition(AvatarIKGoal.RightHand, h);
            }
            if (Look is { } l)
            {
                Animator.SetLookAtWeight(Weight);
                Animator.SetLookAtPosition(l);
            }
        }
    }

    /// <summary>
    /// The returned Rig has no goals yet, so it changes nothing until a test sets Hand or Look.
    /// Tests that bring their own behaviour discard it.
    /// </summary>
    private static AnimationFixture Make(out Rig rig)
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var f = new AnimationFixture(c);
        rig = f.Character.AddComponent<Rig>();
        rig.Animator = f.Animator;
        return f;
    }

    /// <summary>Sets one goal in the IK pass.</summary>
    private sealed class OneGoal : Behaviour, IAnimatorIK
    {
        public Animator? Animator;
        public AvatarIKGoal Goal;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public float RotationWeight;

        /// <summary>
        /// Animator must be assigned before the first frame, as it is used here without a check.
        /// The position weight is 1 from the first call on, even while Position is still zero.
        /// </summary>
        public void OnAnimatorIK(int layer)
        {
            Animator!.SetIKPositionWeight(Goal, 1f);
            Animator.SetIKPosition(Goal, Position);
            Animator.SetIKRotationWeight(Goal, RotationWeight);
            Animator.SetIKRotation(Goal, Rotation);
        }
    }

    /// <summary>
    /// The offsets start at the shoulder or hip. They are about 0.42 and 0.41 units long for the
    /// hands and 0.72 and 0.59 for the feet, and the test relies on these being within the limb's
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(AvatarIKGoal.RightHand, HumanoidBone.UpperArmR, HumanoidBone.LowerArmR, HumanoidBone.HandR, 0.1f, -0.1f, 0.4f)]
    [InlineData(AvatarIKGoal.LeftHand, HumanoidBone.UpperArmL, HumanoidBone.LowerArmL, HumanoidBone.HandL, -0.2f, 0.2f, 0.3f)]
    [InlineData(AvatarIKGoal.RightFoot, HumanoidBone.UpperLegR, HumanoidBone.LowerLegR, HumanoidBone.FootR, 0.05f, -0.6f, 0.4f)]
    [InlineData(AvatarIKGoal.LeftFoot, HumanoidBone.UpperLegL, HumanoidBone.LowerLegL, HumanoidBone.FootL, -0.1f, -0.5f, -0.3f)]
    public void IKMovesALimbOntoAReachableGoalKeepingItsLengths(AvatarIKGoal goal, HumanoidBone upper, HumanoidBone lower, HumanoidBone end,
        float x, float y, float z)
    {
        using var f = Make(out _);
        var ik = f.Character.AddComponent<OneGoal>();
        ik.Animator = f.Animator;
        ik.Goal = goal;
        // OneGoal already acts in this frame, with its goal at the world origin. The lengths and
        // the "before" position are taken from the pose that results.
        f.Host.Frame();
        var a = f.Bone(upper);
        var b = f.Bone(lower);
        var e = f.Bone(end);
        float upperLength = Vector3.Distance(a.Position, b.Position), lowerLength = Vector3.Distance(b.Position, e.Position);
        var target = a.Position + new Vector3(x, y, z);
        Vector3 before = e.Position;
        ik.Position = target;
        ik.Rotation = Quat.Euler(30f, 20f, 0f);
        ik.RotationWeight = 1f;
        f.Host.Frame();
        Assert.True(Vector3.Distance(e.Position, target) < 0.01f, $"end at {e.Position}, goal {target}");
        // Makes sure the limb had a real way to go, so that it cannot pass by already being near
        // the goal.
        Assert.True(Vector3.Distance(before, target) > 0.15f);
        // The solver may only turn the joints. A stretched bone would reach the goal too, but
        // would change these distances.
        Assert.Equal(upperLength, Vector3.Distance(a.Position, b.Position), 3);
        Assert.Equal(lowerLength, Vector3.Distance(b.Position, e.Position), 3);
        Assert.True(Quat.Angle(e.Rotation, ik.Rotation) < 0.5f);
    }

    [Fact]
    public void KneesBendForwardAndElbowsBack()
    {
        using var f = Make(out _);
        var ik = f.Character.AddComponent<OneGoal>();
        ik.Animator = f.Animator;
        ik.Goal = AvatarIKGoal.RightFoot;
        var hip = f.Bone(HumanoidBone.UpperLegR);
        ik.Position = hip.Position + new Vector3(0f, -0.5f, 0f); // straight below, closer than the leg is long
        f.Host.Frame();
        // With the goal straight below the hip the joint has to leave the line between them, and
        // the sign of its Z offset tells which way it bends.
        Assert.True(f.Bone(HumanoidBone.LowerLegR).Position.Z > hip.Position.Z + 0.1f, $"knee {f.Bone(HumanoidBone.LowerLegR).Position} hip {hip.Position} foot {f.Bone(HumanoidBone.FootR).Position}");

        ik.Goal = AvatarIKGoal.RightHand;
        // OneGoal writes only the goal it currently holds, so from here on nothing else would take
        // back the foot weight it set before.
        f.Animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
        var shoulder = f.Bone(HumanoidBone.UpperArmR);
        ik.Position = shoulder.Position + new Vector3(0f, -0.3f, 0f);
        f.Host.Frame();
        Assert.True(f.Bone(HumanoidBone.LowerArmR).Position.Z < shoulder.Position.Z - 0.1f);
    }

    [Fact]
    public void IKReachesTowardAGoalOutOfReachAndHalfWayAtHalfWeight()
    {
        using var f = Make(out var rig);
        var shoulder = f.Bone(HumanoidBone.UpperArmR).Position;
        var far = shoulder + new Vector3(0f, 0f, 5f);
        rig.Hand = far;
        f.Host.Frame();
        var hand = f.Bone(HumanoidBone.HandR).Position;
        // Five units is further than the arm can reach, so only the direction counts: 0.99 allows
        // about 8 degrees off straight ahead.
        Assert.True(Vector3.Normalize(hand - shoulder).Z > 0.99f);

        // A frame at weight 0 gives the hand position of the animation alone, the starting point
        // for the half-way check.
        rig.Weight = 0f;
        f.Host.Frame();
        Vector3 animated = f.Bone(HumanoidBone.HandR).Position;
        var near = shoulder + new Vector3(0f, -0.2f, 0.3f);
        rig.Hand = near;
        rig.Weight = 0.5f;
        f.Host.Frame();
        // The animated position is one frame old by the time it is compared, which the 0.02
        // tolerance has to cover.
        Vector3 halfway = Vector3.Lerp(animated, near, 0.5f);
        Assert.True(Vector3.Distance(f.Bone(HumanoidBone.HandR).Position, halfway) < 0.02f);
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardThePointAndLeavesTheLimbs()
    {
        using var f = Make(out var rig);
        f.Host.Frame();
        var handBefore = f.Bone(HumanoidBone.HandL).Position;
        var head = f.Bone(HumanoidBone.Head);
        // A point at head height, 45 degrees to the side.
        var target = head.Position + new Vector3(3f, 0f, 3f);
        rig.Look = target;
        f.Host.Frame();
        float angle = Vec.Angle(head.Forward, target - head.Position);
        Assert.True(angle < 1f, $"head is {angle}° off");
        Assert.True(Vector3.Distance(handBefore, f.Bone(HumanoidBone.HandL).Position) < 0.02f);
    }

    [Fact]
    public void IKPassRunsForLayersThatAskForIt()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        c.AddLayer("Upper", 1f).IKPass = true;
        c.AddLayer("NoIK", 1f);
        using var f = new AnimationFixture(c);
        var rig = f.Character.AddComponent<Rig>();
        f.Host.RunFrames(2);
        // The base layer gets the pass without asking, layer 1 because of IKPass, and layer 2 not
        // at all. Two frames give the sequence twice.
        Assert.Equal(new[] { 0, 1, 0, 1 }, rig.Layers);
    }
}
