/*
 * Checks when marks placed on animation clips fire and who receives them. Each test puts marks on
 * a clip, makes it a state of an AnimatorController, runs an AnimationFixture with a chosen frame
 * time, and reads what an EventCounter on the character has recorded. The frame time is the main
 * lever: it decides whether a step lands on a mark, passes it, or spans several loops. The counter
 * must be added before the first frame, or marks at the very start are missed.
 */
using RoboShift.Platform.Animation;

namespace RoboShift.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Builds a character playing one looping clip with a "Step" mark at each given time. The
    /// caller disposes the fixture.
    /// </summary>
    private static AnimationFixture Looping(float frameTime, float length, params float[] marks)
    {
        var clip = AnimationFixture.Turning("Walk", HumanoidBone.Chest, 1f, length);
        foreach (var m in marks) clip.AddEvent(m, "Step");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Walk", clip);
        var f = new AnimationFixture(c, frameTime);
        f.Character.AddComponent<EventCounter>();
        return f;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.3f)]   // steps longer than the gap between marks
    public void EventFiresOncePerPassOfItsClip(float frameTime)
    {
        using var f = Looping(frameTime, 0.5f, 0.1f, 0.35f);
        var counter = f.Character.GetComponent<EventCounter>()!;
        int frames = (int)MathF.Round(6f / frameTime); // 6 s = 12 passes, two marks each
        f.Host.RunFrames(frames);
        // NormalizedTime keeps counting passes, so 12 means twelve passes, and times the clip's
        // 0.5 s it gives 6 s played.
        float played = f.Animator.GetCurrentStateInfo(0).NormalizedTime * 0.5f;
        // The expected count comes from the time really played, because added-up frame times may
        // end a hair off 6 s; the small tolerance absorbs that at a mark.
        int expected = 0;
        for (int k = 0; k < 20; k++)
        {
            if (k * 0.5f + 0.1f <= played + 1e-4f) expected++;
            if (k * 0.5f + 0.35f <= played + 1e-4f) expected++;
        }
        Assert.Equal(expected, counter.Steps);
        // Twelve passes with two marks make 24, the last at 5.85 s; the range allows one fewer.
        Assert.InRange(counter.Steps, 23, 24);
    }

    [Fact]
    public void OneStepSpanningSeveralLoopsFiresTheMarkForEachLoop()
    {
        using var f = Looping(0.3f, 0.1f, 0.05f);
        var counter = f.Character.GetComponent<EventCounter>()!;
        // The marks passed in this single step lie at 0.05, 0.15 and 0.25 s.
        f.Host.Frame(); // 0.3 s = three passes
        Assert.Equal(3, counter.Steps);
    }

    [Fact]
    public void EventAtTheStartFiresWhenTheStateBegins()
    {
        using var f = Looping(0.1f, 1f, 0f);
        var counter = f.Character.GetComponent<EventCounter>()!;
        f.Host.Frame();
        Assert.Equal(1, counter.Steps);
        // Ten frames of 0.1 s reach the end of the 1 s clip, where the mark at zero must fire
        // again for the new pass.
        f.Host.RunFrames(9); // up to 1.0: the second pass begins
        Assert.Equal(2, counter.Steps);
    }

    [Fact]
    public void NonLoopingClipFiresItsMarksOnceAndAgainWhenReplayed()
    {
        var clip = AnimationFixture.Turning("Stomp", HumanoidBone.Chest, 30f, 1.2f, loop: false); // a one-shot 1.2 s move
        clip.AddEvent(0.55f, "Shoot");
        // A mark exactly at the clip's end must fire too, although playback goes no further.
        clip.AddEvent(clip.Length, "Step");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        c.BaseLayer.AddState("Stomp", clip);
        using var f = new AnimationFixture(c, 0.05f);
        var counter = f.Character.AddComponent<EventCounter>();
        f.Animator.Play("Stomp");
        // Runs 3 s, well beyond the 1.2 s clip, so a mark that kept firing while the last pose is
        // held would raise the count.
        f.Host.RunFrames(60);
        Assert.Equal(1, counter.Shots);
        Assert.Equal(1, counter.Steps);
        // The state is still the finished one, so Play has to restart it from the beginning for
        // the marks to fire again.
        f.Animator.Play("Stomp");
        f.Host.RunFrames(60);
        Assert.Equal(2, counter.Shots);
        Assert.Equal(2, counter.Steps);
    }

    [Fact]
    public void EventsPassTheirArgumentAndReachEveryBehaviourOfTheObject()
    {
        var clip = AnimationFixture.Turning("Clip", HumanoidBone.Chest, 1f, 1f);
        clip.AddEvent(0.5f, "Tagged", 7);
        var c = new AnimatorController();
        c.BaseLayer.AddState("Clip", clip);
        using var f = new AnimationFixture(c, 0.1f);
        var first = f.Character.AddComponent<EventCounter>();
        var second = f.Character.AddComponent<EventCounter>();
        // Runs to 0.6 s, past the mark at 0.5 s and short of a second pass, so each counter must
        // hold a single 7.
        f.Host.RunFrames(6);
        Assert.Equal(new[] { 7 }, first.Arguments);
        Assert.Equal(new[] { 7 }, second.Arguments);
    }

    [Fact]
    public void EventsOfAHiddenLayerStillFire()
    {
        // Marks drive game logic (one may be what drops the layer weight), so they do not depend on weight.
        var clip = AnimationFixture.Turning("Kick", HumanoidBone.Chest, 1f, 1f, loop: false);
        clip.AddEvent(0.5f, "Shoot");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        // The layer has weight 0 and so adds nothing to the pose. It is the second layer, which is
        // why Play is given index 1 below.
        var power = c.AddLayer("Power", 0f);
        power.AddState("Empty");
        power.AddState("Kick", clip);
        using var f = new AnimationFixture(c, 0.1f);
        var counter = f.Character.AddComponent<EventCounter>();
        f.Animator.Play("Kick", 1);
        f.Host.RunFrames(8);
        Assert.Equal(1, counter.Shots);
    }

    [Fact]
    public void AMarkNamedLikeAnAnimatorOperationDoesNotDriveTheAnimator()
    {
        var clip = AnimationFixture.Turning("Clip", HumanoidBone.Chest, 1f, 0.5f);
        // The mark has the name of an animator method and the argument is a trigger that exists,
        // so if marks were also called on the animator this one would set "Go".
        clip.AddEvent(0.1f, "SetTrigger", "Go");
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var from = c.BaseLayer.AddState("Clip", clip);
        // The transition takes no time, so a trigger set by mistake would show as the state
        // "Other" in the check at the end.
        from.AddTransition(c.BaseLayer.AddState("Other", HumanoidClips.Idle()), 0f).If("Go");
        using var f = new AnimationFixture(c, 0.05f);
        f.Host.RunFrames(10);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName("Clip"));
    }
}
