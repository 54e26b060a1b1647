/*
 * Builds animator controllers in code: a humanoid one, shared through a static field, and one made
 * for each button passed in, since its clips hold that button's transform and poses. Animate then
 * puts a controller on a game object, and the controller's parameters decide which state plays.
 */
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Game.catalogue;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The animation controllers of the play scene's stand-in forms and of the robot-to-drone button.</summary>
public static class FormAnimations
{
    /// <summary>A humanoid form: it idles, and falls on the trigger "Death".</summary>
    public static readonly AnimatorController Humanoid = BuildHumanoid();

    private static AnimatorController BuildHumanoid()
    {
        var c = new AnimatorController("Play Form");
        c.AddTrigger(AnimatorParams.Death);
        c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var death = c.BaseLayer.AddState("Death", HumanoidClips.Death(0));
        // Reachable from any state, but no transition leads out again, so a fallen form stays
        // down.
        c.BaseLayer.AddAnyStateTransition(death, 0.1f).If(AnimatorParams.Death);
        return c;
    }

    /// <summary>The robot-to-drone button pulses while its boolean "buttonPop" is set.</summary>
    public static AnimatorController ButtonPop(Transform button)
    {
        var c = new AnimatorController("Button Pop");
        c.AddBool(AnimatorParams.buttonPop);
        // Read once while building, so the button must already have its resting scale: 1 grows to
        // 1.25 at 0.3 and is back at 0.6.
        var rest = LocalPose.Of(button);
        var big = rest with { Scale = rest.Scale * 1.25f };
        var idle = c.BaseLayer.AddState("Idle", new TransformationClip("Rest", 0.1f).Add(button, rest, rest, 0f, 0.1f));
        var pulse = new TransformationClip("Pop", 0.6f).Add(button, rest, big, 0f, 0.3f).Add(button, big, rest, 0.3f, 0.6f);
        pulse.Loop = true;
        var pop = c.BaseLayer.AddState("Pop", pulse);
        idle.AddTransition(pop, 0f).If(AnimatorParams.buttonPop);
        pop.AddTransition(idle, 0f).IfNot(AnimatorParams.buttonPop);
        return c;
    }

    public static Animator Animate(GameObject go, AnimatorController controller)
    {
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        a.ApplyRootMotion = false;
        return a;
    }
}
