/*
 * Checks the pose and root motion that an Animator leaves on the rig: layer weights and masks, who
 * receives the root motion, what a finished clip does, and the return to the rest pose. Each test
 * builds an AnimatorController, hands it to an AnimationFixture, steps the headless host by whole
 * frames and then reads bones or the character's transform. Frame time multiplied by the number of
 * frames gives the clip time, and the expected angles and distances follow from it. Each fixture
 * owns a World, so the tests hold it in a using declaration.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Animation;

public class AnimationPoseTests
{
    /// <summary>
    /// Layer 1 starts at weight 0 in a state without a clip, and the trigger moves it to Stomp with
    /// no fade, so its state can change while nothing shows in the pose. The caller must dispose
    /// the fixture.
    /// </summary>
    private static AnimationFixture TwoLayers()
    {
        var c = new AnimatorController();
        c.AddTrigger("Stomp");
        c.BaseLayer.AddState("Walk", HumanoidClips.Walk());
        var power = c.AddLayer("Power", 0f);
        var empty = power.AddState("Empty");
        var stomp = power.AddState("Stomp", AnimationFixture.Turning("Stomp", HumanoidBone.Chest, 30f, 1.2f, loop: false));
        empty.AddTransition(stomp, 0f).If("Stomp");
        return new AnimationFixture(c, 0.05f);
    }

    /// <summary>
    /// Casts 0 to HumanoidBones.Count - 1 to the enum, so the bone values must run from zero
    /// without gaps. The tuples are later compared exactly, with no tolerance.
    /// </summary>
    private static (Vector3, Quaternion)[] Snapshot(AnimationFixture f)
    {
        var s = new (Vector3, Quaternion)[HumanoidBones.Count];
        for (int i = 0; i < s.Length; i++) s[i] = (f.Bone((HumanoidBone)i).LocalPosition, f.Bone((HumanoidBone)i).LocalRotation);
        return s;
    }

    [Fact]
    public void LayerWeightZeroLeavesTheBasePoseAlone()
    {
        using var plain = TwoLayers();
        using var powered = TwoLayers();
        powered.Animator.SetTrigger("Stomp");
        // Both worlds run the same number of frames, so the walk stands at the same time in each
        // and a difference can only come from layer 1.
        plain.Host.RunFrames(9);
        powered.Host.RunFrames(9);
        Assert.True(powered.Animator.GetCurrentStateInfo(1).IsName("Stomp"));
        Assert.Equal(Snapshot(plain), Snapshot(powered));

        // After the next frame the stomp has played about 0.5 s, which at 30 degrees per second
        // turns the chest by about 15 degrees.
        powered.Animator.SetLayerWeight(1, 1f);
        plain.Host.Frame();
        powered.Host.Frame();
        Assert.NotEqual(Snapshot(plain), Snapshot(powered));
    }

    /// <summary>
    /// The base layer holds the chest at 0 degrees and the upper layer at 40, so the result is 40
    /// times the weight: 0.5 gives 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    public void LayerWeightBlendsTheLayerOverTheOnesBelow(float weight, float expectedDegrees)
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Base", AnimationFixture.Holding("Base", HumanoidBone.Chest, 0f));
        var upper = c.AddLayer("Upper", weight);
        upper.AddState("Lean", AnimationFixture.Holding("Lean", HumanoidBone.Chest, 40f, HumanoidMask.UpperBody));
        using var f = new AnimationFixture(c);
        f.Host.Frame();
        Assert.Equal(expectedDegrees, f.AngleX(HumanoidBone.Chest), 1);
        Assert.Equal(weight, f.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void AMaskedLayerLeavesTheOtherBonesToTheBaseLayer()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Legs", AnimationFixture.Holding("Legs", HumanoidBone.UpperLegL, -30f));
        var upper = c.AddLayer("Upper", 1f);
        upper.AddState("Aim", new HumanoidClip("UpperAim", 2f, true, (t, p) => p.Rotate(HumanoidBone.UpperArmR, -80f), HumanoidMask.UpperBody));
        using var f = new AnimationFixture(c);
        f.Host.Frame();
        Assert.Equal(-30f, f.AngleX(HumanoidBone.UpperLegL), 1);
        Assert.Equal(-80f, f.AngleX(HumanoidBone.UpperArmR), 1);
    }

    [Fact]
    public void ALayerMaskKeepsAFullBodyClipOffTheOtherBones()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", AnimationFixture.Holding("Legs", HumanoidBone.UpperLegL, -30f));
        var upper = c.AddLayer("Upper", 1f);
        // The mask sits on the layer here, not on the clip as in the test above.
        upper.Mask = HumanoidMask.UpperBody;
        upper.AddState("Crouch", HumanoidClips.Crouch(hold: true));
        using var f = new AnimationFixture(c);
        f.Host.Frame();
        Assert.Equal(-30f, f.AngleX(HumanoidBone.UpperLegL), 1);
        // The base clip does not touch the hips, so they must still be at their default height.
        Assert.Equal(f.Rig.Get(HumanoidBone.Hips).LocalPosition.Y, HumanoidProportions.Default.HipHeight, 4);
        Assert.True(f.AngleX(HumanoidBone.UpperArmL) < -60f); // the crouch's arms are thrust forward
    }

    [Fact]
    public void RootMotionMovesTheObjectWhenNobodyTakesIt()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", HumanoidClips.Walk());
        using var f = new AnimationFixture(c, 0.05f);
        f.Character.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // facing +X
        f.Host.RunFrames(20); // 1 s at 1.5 units per second
        Assert.Equal(1.5f, f.Character.Transform.Position.X, 3);
        Assert.Equal(0f, f.Character.Transform.Position.Z, 3);

        // With root motion off the transform stays where it was, but DeltaPosition still reports
        // the step of one frame: 1.5 × 0.05 = 0.075.
        f.Animator.ApplyRootMotion = false;
        f.Host.RunFrames(20);
        Assert.Equal(1.5f, f.Character.Transform.Position.X, 3);
        Assert.Equal(0.075f, f.Animator.DeltaPosition.X, 4);
    }

    /// <summary>
    /// Only adds up what it is given and never moves the transform, so the test can tell which of
    /// the two got the motion.
    /// </summary>
    private sealed class Mover : Behaviour, IRootMotionReceiver
    {
        public Vector3 Total;
        public int Calls;
        public void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation) { Total += deltaPosition; Calls++; }
    }

    [Fact]
    public void ABehaviourThatTakesRootMotionGetsItInsteadOfTheTransform()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", HumanoidClips.Walk());
        using var f = new AnimationFixture(c, 0.05f);
        var mover = f.Character.AddComponent<Mover>();
        f.Animator.Speed = 2f;
        f.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, f.Character.Transform.Position);
        Assert.Equal(10, mover.Calls);
        Assert.Equal(1.5f, mover.Total.Z, 3); // half a second at double speed
    }

    [Fact]
    public void NonLoopingClipHoldsItsLastPoseAndStopsItsRootMotion()
    {
        var clip = HumanoidClips.Death(4);
        clip.RootMotionSpeed = 2f;
        var c = new AnimatorController();
        c.BaseLayer.AddState("Die", clip);
        using var f = new AnimationFixture(c, 0.1f);
        f.Host.RunFrames(30); // 3 s, clip is 1.4 s
        // The distance is speed times clip length, 2 × 1.4 = 2.8, although 3 s have run. Motion
        // must end exactly with the clip, not with the frame in which it ends.
        Assert.Equal(2f * clip.Length, f.Character.Transform.Position.Z, 3);
        var hold = Snapshot(f);
        f.Host.RunFrames(5);
        Assert.Equal(hold, Snapshot(f));
        // The time keeps counting while the pose is held: 35 frames are 3.5 s, or 2.5 clip
        // lengths.
        Assert.True(f.Animator.GetCurrentStateInfo(0).NormalizedTime > 2f);
    }

    [Fact]
    public void ChangingControllerPutsTheRigBackInItsRestPose()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Lean", AnimationFixture.Holding("Lean", HumanoidBone.Chest, 40f));
        using var f = new AnimationFixture(c);
        var restChest = f.Bone(HumanoidBone.Chest).LocalRotation;
        f.Host.Frame();
        Assert.NotEqual(restChest, f.Bone(HumanoidBone.Chest).LocalRotation);
        // No frame runs between this line and the check, so the setter itself has to restore the
        // pose.
        f.Animator.Controller = null;
        Assert.Equal(restChest, f.Bone(HumanoidBone.Chest).LocalRotation);
    }
}
