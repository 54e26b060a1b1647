/*
 * Times the animation system alone: no frame of the world is run, and Run calls AfterUpdate on the
 * system itself with a fixed 1/60 s step. It does so in two fresh worlds, first with plain
 * characters and then with an Aimer on each that sets hand and look-at targets. All the characters
 * of a world share one controller from Controller, while parameters are set per animator by Drive.
 * Each pass warms up, then measures allocation and the worst frame with parameters changing, then
 * takes the median of batches without Drive.
 */
using System.Diagnostics;
using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Game.presentation.models;

namespace RoboShift.Bench;

/// <summary>Cost of evaluating 100 animated characters per frame, and what that allocates.</summary>
public static class AnimationBench
{
    private sealed class Aimer : Behaviour, IAnimatorIK
    {
        public Animator? Animator;
        public void OnAnimatorIK(int layer)
        {
            // The controller has two layers; answering only for layer 0 keeps the targets from
            // being set again for the power layer.
            if (Animator == null || layer != 0) return;
            Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            Animator.SetIKPosition(AvatarIKGoal.RightHand, Transform.Position + new Vector3(0.3f, 1.3f, 0.5f));
            Animator.SetLookAtWeight(1f);
            Animator.SetLookAtPosition(Transform.Position + new Vector3(2f, 1.6f, 5f));
        }
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Bench");
        c.AddFloat("Forward").AddTrigger("Stomp").AddBool("Aim");
        var tree = new BlendTree1D("Forward").Add(0f, HumanoidClips.Idle()).Add(0.5f, HumanoidClips.Walk()).Add(1f, HumanoidClips.Run());
        var grounded = c.BaseLayer.AddState("Grounded", tree);
        var aim = c.BaseLayer.AddState("Aim", HumanoidClips.Aim());
        grounded.AddTransition(aim, 0.2f).If("Aim");
        aim.AddTransition(grounded, 0.2f).IfNot("Aim");
        var power = c.AddLayer("Power", 1f);
        var empty = power.AddState("Empty");
        var stomp = power.AddState("Stomp", RobotPowerClips.Stomp().AddEvent(RobotPowerClips.StompImpactTime, "StompDamage"));
        empty.AddTransition(stomp, 0.1f).If("Stomp");
        // No condition is set here, so the exit time alone brings the layer back to Empty, ready
        // for the next trigger.
        stomp.AddTransition(empty, 0.2f).WithExitTime(0.9f);
        return c;
    }

    public static void Run()
    {
        const int characters = 100, frames = 2000;
        float dt = 1f / 60f;
        foreach (bool ik in new[] { false, true })
        {
            using var world = new World(new WorldOptions { Seed = 3, Log = _ => { } });
            var controller = Controller();
            var material = new Material("grey", Color.White);
            var animators = new Animator[characters];
            for (int i = 0; i < characters; i++)
            {
                var go = new GameObject(world, "Character" + i);
                // Rows of ten, 2 apart, relying on integer division: character 37 stands at x 14,
                // z 6.
                go.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
                HumanoidRig.Build(world, go.Transform).AddMannequin(material);
                var a = go.AddComponent<Animator>();
                a.Controller = controller;
                a.ApplyRootMotion = false;
                if (ik) go.AddComponent<Aimer>().Animator = a;
                animators[i] = a;
            }
            var system = AnimationSystem.Of(world);

            void Drive(int frame)
            {
                for (int i = 0; i < characters; i++)
                {
                    var a = animators[i];
                    // The target swings between 0 and 1, the tree's whole range, about once in 628
                    // frames; i * 7 puts the characters out of phase.
                    a.SetFloat("Forward", 0.5f + 0.5f * MathF.Sin((frame + i * 7) * 0.01f), 0.1f, dt);
                    // The offsets spread the triggers over frames: character 0 stomps at frame 0,
                    // character 1 at frame 227, then each again every 240.
                    if ((frame + i * 13) % 240 == 0) a.SetTrigger("Stomp");
                    if ((frame + i * 17) % 300 == 0) a.SetBool("Aim", !a.GetBool("Aim"));
                }
            }

            // In 1500 frames each character stomps at least six times and flips Aim five times, so
            // first-use costs of those transitions fall before the measurement.
            for (int f = 0; f < 1500; f++) { Drive(f); system.AfterUpdate(dt); }

            // Counts this thread only, and includes Drive and the Stopwatch created next, whose
            // few bytes vanish when divided by 2000 frames.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            double worst = 0;
            for (int f = 0; f < frames; f++)
            {
                Drive(f);
                long t0 = sw.ElapsedTicks;
                system.AfterUpdate(dt);
                worst = Math.Max(worst, (sw.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency);
            }
            sw.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

            // The evaluation alone (without the parameter driving), in batches: the median resists a busy machine.
            var batches = new double[7];
            for (int b = 0; b < batches.Length; b++)
            {
                var sw2 = Stopwatch.StartNew();
                for (int f = 0; f < 300; f++) system.AfterUpdate(dt);
                batches[b] = sw2.Elapsed.TotalMilliseconds / 300;
            }
            // Ascending order is what makes index 0 the best batch and index 3 of the 7 the
            // median.
            Array.Sort(batches);

            Console.WriteLine($"animation: {characters} characters (16 bones with boxes, blend tree + power layer{(ik ? " + hand IK + look-at" : "")}): " +
                $"{batches[batches.Length / 2]:F3} ms per frame (median of {batches.Length} batches, best {batches[0]:F3}; " +
                $"worst single frame {worst:F3} ms while driving parameters), {allocated / (double)frames:F1} bytes allocated per frame");
        }
    }
}
