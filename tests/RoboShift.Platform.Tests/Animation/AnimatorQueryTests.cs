/*
 * Checks what can be asked of an Animator from outside: fading to a state by name, finding layers,
 * states and bones, and reading IK goals back. CrossFade only takes effect in the next animation
 * step, so that test runs frames between request and check. The other two read their answers
 * straight after the calls, without running a frame.
 */
using RoboShift.Platform.Core;
using System.Numerics;
using RoboShift.Platform.Animation;

namespace RoboShift.Platform.Tests.Animation;

public class AnimatorQueryTests
{
    [Fact]
    public void CrossFadeBlendsIntoTheStateOverItsDurationFromTheNextStep()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Still", AnimationFixture.Holding("Still", HumanoidBone.Chest, 0f));
        c.BaseLayer.AddState("Bent", AnimationFixture.Holding("Bent", HumanoidBone.Chest, 40f));
        var errors = new List<WorldError>(); // the unknown state at the end is reported
        using var f = new AnimationFixture(c, 0.05f, errors);
        f.Host.Frame();
        f.Animator.CrossFade("Bent", 0.4f);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Still")); // takes effect at the next step
        // Four frames are 0.2 s of the 0.4 s fade, so the chest should be near 20 degrees. The
        // wide range leaves the exact course of the blend open.
        f.Host.RunFrames(4);                                              // half-way through the fade
        Assert.True(f.Animator.IsInTransition(0));
        Assert.InRange(f.AngleX(HumanoidBone.Chest), 10f, 30f);
        // Ten frames in all make 0.5 s, safely past the end of the fade.
        f.Host.RunFrames(6);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Bent"));
        Assert.Equal(40f, f.AngleX(HumanoidBone.Chest), 1);
        f.Animator.CrossFade("Nowhere", 0.2f); // an unknown state does nothing
        f.Host.RunFrames(5);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Bent"));
        // One request gives one error naming the state, however many frames follow it.
        Assert.Single(errors, e => e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void LayersAndStatesAreFoundByName()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var upper = c.AddLayer("Upper", 0.5f);
        upper.AddState("Aim", HumanoidClips.Aim());
        using var f = new AnimationFixture(c);
        Assert.Equal(2, f.Animator.LayerCount);
        Assert.Equal(1, f.Animator.GetLayerIndex("Upper"));
        // A missing layer name gives -1 and an index past the last layer gives an empty name.
        // Neither may raise a world error, since this fixture was given no list for them.
        Assert.Equal(-1, f.Animator.GetLayerIndex("Legs"));
        Assert.Equal("Upper", f.Animator.GetLayerName(1));
        Assert.Equal("", f.Animator.GetLayerName(5));
        Assert.True(f.Animator.HasState(1, "Aim"));
        Assert.False(f.Animator.HasState(0, "Aim"));
        // The same Transform object as in the rig, not a copy.
        Assert.Same(f.Rig[HumanoidBone.Head], f.Animator.GetBoneTransform(HumanoidBone.Head));
    }

    [Fact]
    public void IKGoalsReadBackAsSetWithWeightsClamped()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        using var f = new AnimationFixture(c);
        var a = f.Animator;
        var at = new Vector3(1, 2, 3);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        a.SetIKPosition(AvatarIKGoal.RightHand, at);
        a.SetIKRotation(AvatarIKGoal.RightHand, turn);
        // Weights are kept within 0 to 1, so 2 reads back as 1 and -1 as 0.
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 2f);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, -1f);
        a.SetLookAtPosition(at);
        a.SetLookAtWeight(0.7f);
        Assert.Equal(at, a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(turn, a.GetIKRotation(AvatarIKGoal.RightHand));
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, a.GetIKRotationWeight(AvatarIKGoal.RightHand));
        // A goal that was never set reads as zero, which also shows that setting the right hand
        // does not touch other goals.
        Assert.Equal(Vector3.Zero, a.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(at, a.LookAtPosition);
        Assert.Equal(0.7f, a.LookAtWeight);
    }
}
