/*
 * Checks the Animator's named parameters: damped floats, the life of a trigger, and names that are
 * unknown or of another type. The damping tests call SetFloat with a time step of their own and
 * never run the host, so only those calls move the value. The trigger tests do run frames, because
 * a transition uses up its trigger during an animation step. Make supplies the same controller
 * each time, and only a test that passes an error list may cause world errors.
 */
using RoboShift.Platform.Core;
using RoboShift.Platform.Animation;

namespace RoboShift.Platform.Tests.Animation;

public class AnimatorParameterTests
{
    private static AnimationFixture Make(List<WorldError>? expectedErrors = null)
    {
        var c = new AnimatorController();
        c.AddFloat("Forward").AddTrigger("Stomp").AddBool("Walk").AddInt("Death_No");
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var stomp = c.BaseLayer.AddState("Stomp", AnimationFixture.Turning("Stomp", HumanoidBone.Chest, 30f, 1.2f, loop: false));
        // Both conditions must hold, which lets a test leave the trigger waiting for as long as
        // "Walk" is false.
        idle.AddTransition(stomp, 0.1f).If("Stomp").If("Walk");
        return new AnimationFixture(c, expectedErrors: expectedErrors);
    }

    [Theory]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(0.1f, 0.02f)]
    [InlineData(0.5f, 1f / 30f)]
    public void DampedFloatConvergesOverItsDampingTime(float damp, float dt)
    {
        using var f = Make();
        var a = f.Animator;
        // Half the damping time in whole steps: 0.1 s at 1/60 s per step gives 3, and the next
        // loop goes on to 6 in all.
        int halfSteps = (int)MathF.Round(damp * 0.5f / dt);
        for (int i = 0; i < halfSteps; i++) a.SetFloat("Forward", 1f, damp, dt);
        float half = a.GetFloat("Forward");
        Assert.InRange(half, 0.5f, 0.9f); // on its way, not there at once

        for (int i = halfSteps; i < (int)MathF.Round(damp / dt); i++) a.SetFloat("Forward", 1f, damp, dt);
        Assert.InRange(a.GetFloat("Forward"), 0.93f, 1f);

        // A second full damping time, after which the rest of the way must be almost gone.
        for (int i = 0; i < (int)MathF.Round(damp / dt); i++) a.SetFloat("Forward", 1f, damp, dt);
        Assert.InRange(a.GetFloat("Forward"), 0.995f, 1f);
    }

    [Fact]
    public void DampedFloatGetsAboutAsFarWhateverTheFrameRate()
    {
        using var f = Make();
        var a = f.Animator;
        for (int i = 0; i < 6; i++) a.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
        float fast = a.GetFloat("Forward");
        // Without damping arguments the value is set at once, so the second run starts from 0 like
        // the first. Six steps of 1/60 s and three of 1/30 s both make 0.1 s.
        a.SetFloat("Forward", 0f);
        for (int i = 0; i < 3; i++) a.SetFloat("Forward", 1f, 0.1f, 1f / 30f);
        Assert.Equal(fast, a.GetFloat("Forward"), 3);
    }

    [Fact]
    public void DampedFloatWithoutDampingOrTimeBehavesPlainly()
    {
        using var f = Make();
        var a = f.Animator;
        // A damping time of 0 jumps straight to the target, while in the second call a time step
        // of 0 leaves the value as it was.
        a.SetFloat("Forward", 0.7f, 0f, 0.02f);
        Assert.Equal(0.7f, a.GetFloat("Forward"));
        a.SetFloat("Forward", 0f, 0.1f, 0f);
        Assert.Equal(0.7f, a.GetFloat("Forward"));
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionUsesIt()
    {
        using var f = Make();
        var a = f.Animator;
        a.SetTrigger("Stomp");
        f.Host.RunFrames(30); // the transition also needs "Walk": nothing uses the trigger yet
        Assert.True(a.IsTriggerSet("Stomp"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        a.SetBool("Walk", true);
        // One frame starts the transition and uses the trigger. The 0.1 s fade is longer than that
        // frame, so Stomp is still the next state and not the current one.
        f.Host.Frame();
        Assert.False(a.IsTriggerSet("Stomp"));
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextStateInfo(0).IsName("Stomp"));
    }

    [Fact]
    public void ResetTriggerClearsItBeforeAnyTransitionSeesIt()
    {
        using var f = Make();
        var a = f.Animator;
        a.SetTrigger("Stomp");
        a.ResetTrigger("Stomp");
        // With "Walk" true only the missing trigger can keep the animator in Idle.
        a.SetBool("Walk", true);
        f.Host.RunFrames(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void UnknownOrMistypedParametersAreIgnored()
    {
        var errors = new List<WorldError>();
        using var f = Make(errors);
        var a = f.Animator;
        a.SetBool("Nothing", true);
        a.SetFloat("Walk", 3f);  // a bool, not a float
        a.SetInteger("Forward", 2);
        // Reading an unknown bool gives false. The name was already reported by SetBool, so the
        // read adds no fourth error.
        Assert.False(a.GetBool("Nothing"));
        Assert.False(a.GetBool("Walk"));
        Assert.Equal(0f, a.GetFloat("Forward"));
        a.SetInteger("Death_No", 4);
        Assert.Equal(4, a.GetInteger("Death_No"));
        // Each wrong name is reported once, as an animation error.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Equal(WorldErrorKind.Animation, e.Kind));
    }

    [Fact]
    public void HasParameterTellsTheControllersNamesExactlyAndAskingIsNoError()
    {
        // The fixture fails the test on any world error: asking about an unknown name must not count as one.
        using var f = Make();
        var a = f.Animator;
        Assert.All(new[] { "Forward", "Stomp", "Walk", "Death_No" }, n => Assert.True(a.HasParameter(n), n));
        // Names are compared with their case.
        Assert.False(a.HasParameter("forward"));
        Assert.False(a.HasParameter("Nothing"));
        // An Animator that was given no controller answers false too. It lives in the same world,
        // so an error from it would also fail the test.
        var bare = new GameObject(a.World, "No controller").AddComponent<Animator>();
        Assert.False(bare.HasParameter("Walk"));
    }
}
