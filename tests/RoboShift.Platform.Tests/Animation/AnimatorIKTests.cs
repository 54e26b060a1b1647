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
            Layers.Add(layer);
            if (Animator == null) return;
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

    private static AnimationFixture Make(out Rig rig)
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var f = new AnimationFixture(c);
        rig = f.Character.AddComponent<Rig>();
        rig.Animator = f.Animator;
        return f;
    }

    [Fact]
    public void IKMovesAHandOntoAReachableGoal()
    {
        var f = Make(out var rig);
        var hand = f.Bone(HumanoidBone.HandR);
        f.Host.Frame();
        Vector3 before = hand.Position;
        var goal = f.Bone(HumanoidBone.UpperArmR).Position + new Vector3(0.1f, -0.1f, 0.4f);
        rig.Hand = goal;
        f.Host.Frame();
        Assert.True(Vector3.Distance(hand.Position, goal) < 0.01f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(Vector3.Distance(before, goal) > 0.2f);
        // The arm keeps its lengths.
        Assert.Equal(0.3f, Vector3.Distance(f.Bone(HumanoidBone.UpperArmR).Position, f.Bone(HumanoidBone.LowerArmR).Position), 3);
        Assert.Equal(0.27f, Vector3.Distance(f.Bone(HumanoidBone.LowerArmR).Position, hand.Position), 3);
    }

    [Fact]
    public void IKReachesTowardAGoalOutOfReachAndHalfWayAtHalfWeight()
    {
        var f = Make(out var rig);
        var shoulder = f.Bone(HumanoidBone.UpperArmR).Position;
        var far = shoulder + new Vector3(0f, 0f, 5f);
        rig.Hand = far;
        f.Host.Frame();
        var hand = f.Bone(HumanoidBone.HandR).Position;
        Assert.True(Vector3.Normalize(hand - shoulder).Z > 0.99f);

        rig.Weight = 0f;
        f.Host.Frame();
        Vector3 animated = f.Bone(HumanoidBone.HandR).Position;
        var near = shoulder + new Vector3(0f, -0.2f, 0.3f);
        rig.Hand = near;
        rig.Weight = 0.5f;
        f.Host.Frame();
        Vector3 halfway = Vector3.Lerp(animated, near, 0.5f);
        Assert.True(Vector3.Distance(f.Bone(HumanoidBone.HandR).Position, halfway) < 0.02f);
    }

    [Fact]
    public void LookAtTurnsTheHeadTowardThePointAndLeavesTheLimbs()
    {
        var f = Make(out var rig);
        f.Host.Frame();
        var handBefore = f.Bone(HumanoidBone.HandL).Position;
        var head = f.Bone(HumanoidBone.Head);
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
        var f = new AnimationFixture(c);
        var rig = f.Character.AddComponent<Rig>();
        f.Host.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 0, 1 }, rig.Layers);
    }
}
