/*
 * Checks how an Animator moves between states and counts time in them: transitions by condition,
 * by exit time and from any state, Play by name, playback speeds, blend trees, and hiding and
 * showing the object. Tests describe states and transitions on an AnimatorController, change
 * parameters on the Animator, and run frames of a known length, because requests and conditions
 * are acted on in an animation step and not in the setter. Most clips turn or hold a single bone,
 * so its X angle tells which clip plays and how far it has got. The controller holds only the
 * description; parameters and times belong to each Animator.
 */
using RoboShift.Platform.Core;
using RoboShift.Platform.Animation;

namespace RoboShift.Platform.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void TransitionByConditionHappensAndCrossFadesOverItsDuration()
    {
        var c = new AnimatorController();
        c.AddFloat("Forward");
        var idle = c.BaseLayer.AddState("Idle", AnimationFixture.Holding("Idle", HumanoidBone.Chest, 0f));
        var walk = c.BaseLayer.AddState("Walk", AnimationFixture.Holding("Lean", HumanoidBone.Chest, 40f));
        idle.AddTransition(walk, 0.2f).Greater("Forward", 0.1f);
        walk.AddTransition(idle, 0.2f).Less("Forward", 0.1f);
        using var f = new AnimationFixture(c, 0.02f);

        f.Host.RunFrames(5);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, f.AngleX(HumanoidBone.Chest), 3);

        f.Animator.SetFloat("Forward", 0.5f);
        f.Host.RunFrames(5); // half way through the 0.2 s fade
        Assert.True(f.Animator.IsInTransition(0));
        Assert.InRange(f.AngleX(HumanoidBone.Chest), 10f, 30f);

        // Eleven frames since the change make 0.22 s, just past the 0.2 s fade.
        f.Host.RunFrames(6);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.Equal(40f, f.AngleX(HumanoidBone.Chest), 2);

        f.Animator.SetFloat("Forward", 0f);
        f.Host.RunFrames(15);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void TransitionsBackAndForthAllocateNothing()
    {
        // Soldiers change state many times a second in a fight; every frame of it must stay allocation-free.
        var c = new AnimatorController();
        c.AddTrigger("Shoot");
        c.AddBool("Aiming");
        var idle = c.BaseLayer.AddState("Idle", AnimationFixture.Holding("Idle", HumanoidBone.Chest, 0f));
        var shoot = c.BaseLayer.AddState("Shoot", AnimationFixture.Holding("Shoot", HumanoidBone.Chest, 30f));
        // Fades of length 0 finish within the frame that starts them, so each Cycle goes to Shoot
        // in its first frame and back to Idle in its second.
        idle.AddTransition(shoot, 0f).If("Shoot").If("Aiming");
        shoot.AddTransition(idle, 0f).IfNot("Aiming");
        using var f = new AnimationFixture(c, 0.02f);
        int changes = 0;
        void Cycle()
        {
            f.Animator.SetBool("Aiming", true);
            f.Animator.SetTrigger("Shoot");
            f.Host.Frame();
            // Counts the changes that really happened. Without this the test could pass by
            // measuring frames in which no transition took place.
            if (f.Animator.GetCurrentStateInfo(0).IsName("Shoot")) changes++;
            f.Animator.SetBool("Aiming", false);
            f.Host.Frame();
        }
        // Warm-up: whatever is allocated once on first use is done before the measuring starts.
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(100, changes);
        // The runtime may allocate once while it recompiles a hot method; a transition that allocates does so
        // in every window, so the quietest of three windows tells.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least != 0; window++)
        {
            // Counts only this thread's allocations, so work on other threads does not disturb the
            // result. Cycle runs the frames on this same thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void ExitTimeTransitionWaitsForTheClipToPlayThatFar()
    {
        var c = new AnimatorController();
        var stomp = c.BaseLayer.AddState("Stomp", AnimationFixture.Turning("Stomp", HumanoidBone.Chest, 10f, 1f, loop: false));
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        stomp.AddTransition(idle, 0f).WithExitTime(0.9f);
        using var f = new AnimationFixture(c, 0.05f);

        // The exit point is at 0.9 s, which is frame 18. Checking at frames 17 and 19 keeps the
        // test away from rounding at the exact limit.
        f.Host.RunFrames(17); // 0.85 s
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Stomp"));
        f.Host.RunFrames(2); // 0.95 s
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void LoopingExitTimeLetsTheLoopFinishBeforeLeaving()
    {
        var c = new AnimatorController();
        c.AddBool("Throwing", true);
        var throwing = c.BaseLayer.AddState("Throw", AnimationFixture.Turning("Throw", HumanoidBone.Chest, 10f, 1f));
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        // The exit point comes round once in every loop. At 0.95 "Throwing" is still true and
        // holds the state; the bool is cleared at 1.3, so the next chance is at 1.95.
        throwing.AddTransition(idle, 0f).WithExitTime(0.95f).IfNot("Throwing");
        using var f = new AnimationFixture(c, 0.1f);

        f.Host.RunFrames(13); // 1.3 loops
        f.Animator.SetBool("Throwing", false);
        f.Host.RunFrames(5); // 1.8: the second loop is not done yet
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Throw"));
        f.Host.RunFrames(2); // 2.0 passes 1.95
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void AnyStateTransitionCutsInFromWhateverPlays()
    {
        var c = new AnimatorController();
        c.AddBool("Death").AddInt("Death_No");
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var walk = c.BaseLayer.AddState("Walk", HumanoidClips.Walk());
        // The idle clip lasts 3 s, so this transition starts at about 0.3 s and its 0.5 s fade is
        // still running when the test looks at 0.4 s.
        idle.AddTransition(walk, 0.5f).WithExitTime(0.1f);
        for (int i = 0; i < 6; i++)
        {
            var d = c.BaseLayer.AddState("Death" + i, HumanoidClips.Death(i));
            // The six transitions share the "Death" bool, and only the number tells them apart: 3
            // leads to Death3 alone.
            c.BaseLayer.AddAnyStateTransition(d, 0.1f).If("Death").Equal("Death_No", i);
        }
        using var f = new AnimationFixture(c, 0.05f);
        f.Host.RunFrames(8); // mid fade from idle to walk
        Assert.True(f.Animator.IsInTransition(0));

        f.Animator.SetInteger("Death_No", 3);
        f.Animator.SetBool("Death", true);
        f.Host.RunFrames(10);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Death3"));
        Assert.False(f.Animator.IsInTransition(0)); // "Death" stays true, but the state does not restart itself
        // A state that restarted in every frame would stay near 0, so this shows that it plays on.
        Assert.True(f.Animator.GetCurrentStateInfo(0).NormalizedTime > 0.2f);
    }

    [Fact]
    public void PlayByNameTakesEffectAtTheNextAnimationStep()
    {
        var c = new AnimatorController();
        var robot = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        c.BaseLayer.AddState("Change", AnimationFixture.Turning("Change", HumanoidBone.Hips, 10f, 3.5f, loop: false));
        using var f = new AnimationFixture(c, 0.1f);
        f.Host.RunFrames(3);

        f.Animator.Play("Change");
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        f.Host.Frame();
        var info = f.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Change"));
        // The state starts and advances in the same step: one frame of 0.1 s in a 3.5 s clip, and
        // 1 degree at 10 degrees per second.
        Assert.Equal(0.1f / 3.5f, info.NormalizedTime, 4);
        Assert.Equal(1f, f.AngleX(HumanoidBone.Hips), 2);

        // Playing it again starts it over.
        f.Host.RunFrames(10);
        // Change has played 1.1 s by now, so a time of one frame after the next step proves the
        // restart.
        f.Animator.Play("Change");
        f.Host.Frame();
        Assert.Equal(0.1f / 3.5f, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void PlayingAnUnknownStateChangesNothing()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var errors = new List<WorldError>();
        using var f = new AnimationFixture(c, expectedErrors: errors);
        f.Animator.Play("death");
        f.Host.RunFrames(2);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        // The bad name is reported a single time, although two frames run after the request.
        Assert.Single(errors, e => e.Kind == WorldErrorKind.Animation && e.Message.Contains("'death'"));
    }

    [Fact]
    public void NormalisedTimeCountsLoopsInItsWholePart()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", AnimationFixture.Turning("Walk", HumanoidBone.Chest, 10f, 0.5f));
        using var f = new AnimationFixture(c, 0.05f);
        f.Host.RunFrames(35); // 1.75 s = 3.5 loops
        float n = f.Animator.GetCurrentStateInfo(0).NormalizedTime;
        Assert.Equal(3.5f, n, 3);
        // Half of the fourth loop is 0.25 s, and 10 degrees per second make that 2.5 degrees. The
        // whole loops do not add to the angle.
        Assert.Equal(2.5f, f.AngleX(HumanoidBone.Chest), 2); // the pose is a quarter second into the clip
    }

    /// <summary>
    /// 35 frames of 0.05 s are 1.75 s, or 3.5 loops of the 0.5 s clip at normal speed. Both speeds
    /// scale that: 2 gives 7, 0.5 gives 1.75, and an animator speed of 0 never leaves the start.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 7f)]
    [InlineData(0.5f, 1f, 1.75f)]
    [InlineData(1f, 0f, 0f)]
    public void PlaybackSpeedsOfAnimatorAndStateMultiply(float stateSpeed, float animatorSpeed, float expectedLoops)
    {
        var c = new AnimatorController();
        var s = c.BaseLayer.AddState("Walk", AnimationFixture.Turning("Walk", HumanoidBone.Chest, 10f, 0.5f));
        s.Speed = stateSpeed;
        using var f = new AnimationFixture(c, 0.05f);
        f.Animator.Speed = animatorSpeed;
        f.Host.RunFrames(35);
        Assert.Equal(expectedLoops, f.Animator.GetCurrentStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void BlendTreeMixesClipsByItsParameter()
    {
        var c = new AnimatorController();
        c.AddFloat("Forward");
        var tree = new BlendTree1D("Forward")
            .Add(0f, AnimationFixture.Holding("Idle", HumanoidBone.Chest, 0f))
            .Add(1f, AnimationFixture.Holding("Run", HumanoidBone.Chest, 30f));
        // Children keep the order in which they were added, so index 1 is Run.
        tree.Children[1].Clip.RootMotionSpeed = 4f;
        c.BaseLayer.AddState("Grounded", tree);
        using var f = new AnimationFixture(c, 0.05f);
        f.Animator.SetFloat("Forward", 0.5f);
        f.Host.Frame();
        Assert.Equal(15f, f.AngleX(HumanoidBone.Chest), 1);
        // Root motion is mixed like the pose: half of 4 units per second is 2, which is 0.1 units
        // in one frame.
        Assert.Equal(0.05f * 2f, f.Animator.DeltaPosition.Z, 4);
    }

    [Fact]
    public void StatesStartOverWhenTheObjectIsShownAgain()
    {
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var a = c.BaseLayer.AddState("A", HumanoidClips.Idle());
        var b = c.BaseLayer.AddState("B", HumanoidClips.Walk());
        a.AddTransition(b, 0f).If("Go");
        using var f = new AnimationFixture(c);
        f.Animator.SetTrigger("Go");
        f.Host.RunFrames(3);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("B"));
        // The trigger was used up by the first change, so after the restart nothing leads away
        // from A, the state added first and the one the layer starts in.
        f.Character.SetActive(false);
        f.Host.Frame();
        f.Character.SetActive(true);
        f.Host.Frame();
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("A"));
    }

    [Fact]
    public void AStatePlayedWhileHiddenStartsWhenShown()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        c.BaseLayer.AddState("Change", new TransformationClip("Change"));
        using var f = new AnimationFixture(c);
        f.Host.Frame();
        f.Character.SetActive(false);
        f.Host.Frame();
        // Called while the object is inactive. The request has to outlast the start-over that
        // showing the object brings, or Idle would play.
        f.Animator.Play("Change");
        f.Character.SetActive(true);
        f.Host.Frame();
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Change"));
    }

    [Fact]
    public void AnimatorsSharingAControllerKeepTheirOwnParametersAndTimes()
    {
        var c = new AnimatorController();
        c.AddTrigger("Stomp");
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var stomp = c.BaseLayer.AddState("Stomp", AnimationFixture.Turning("Stomp", HumanoidBone.Chest, 30f, 1.2f, loop: false));
        idle.AddTransition(stomp, 0f).If("Stomp");
        // Two characters in two separate worlds, with only the controller in common.
        using var first = new AnimationFixture(c, 0.1f);
        using var second = new AnimationFixture(c, 0.1f);
        first.Animator.SetTrigger("Stomp");
        first.Host.RunFrames(3);
        second.Host.RunFrames(7);
        Assert.True(first.Animator.GetCurrentStateInfo(0).IsName("Stomp"));
        Assert.True(second.Animator.GetCurrentStateInfo(0).IsName("Idle"));
        // Seven frames of 0.1 s in the 3 s idle clip. The three frames run by the first animator
        // must not show up here.
        Assert.Equal(0.7f / 3f, second.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.False(second.Animator.IsTriggerSet("Stomp"));
    }
}
