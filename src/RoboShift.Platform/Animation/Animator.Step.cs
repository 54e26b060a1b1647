/*
 * Advances each layer's state machine by one frame, then evaluates the pose, delivers root motion
 * and runs IK, in that order. A layer first applies its pending state, then moves the time of its
 * current state and of the one fading in, and checks transitions last, so a transition taken now
 * starts moving at the next step. Moving time fires clip events, whose receivers can change this
 * animator; stepAborted carries that news back up and ends the step early. Root motion comes from
 * layer 0 alone and gathers in stepMove and stepTurn, which are cleared first.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- the step

    internal void Step(float deltaTime, AnimationSystem system)
    {
        if (!EnsureBound()) return;
        // Kept locally so the loop below can tell when an event callback has swapped the
        // controller.
        var c = controller!;
        float dt = deltaTime * Speed;
        stepMove = Vector3.Zero;
        stepTurn = 0f;
        // The Controller setter and ResetForReuse also set this outside a step; left true, it
        // would cut this step short at the first layer.
        stepAborted = false;

        for (int li = 0; li < layers.Length; li++)
        {
            UpdateLayer(li, c.Layers[li], layers[li], dt);
            // An event may have swapped the controller or removed the object: stop here.
            if (stepAborted || controller != c || !IsAlive) return;
        }

        EvaluatePose(c, system);
        // stepMove already contains Speed through dt, so the plain frame time is passed here.
        DeliverRootMotion(deltaTime);
        RunIK(c);
    }

    private void UpdateLayer(int li, AnimatorLayer def, LayerState L, float dt)
    {
        if (L.Pending >= 0)
        {
            int p = L.Pending;
            // Cleared before any event can fire, so a request stored by a callback during this
            // step is kept for the next one.
            L.Pending = -1;
            if (L.PendingFade > 0f && L.Current >= 0)
                StartFade(L, p, L.PendingNorm, L.PendingFade);
            else
            {
                L.Current = p; L.Norm = L.PendingNorm; L.CurrentEntering = true; L.Next = -1;
            }
        }
        if (L.Current < 0) return;

        bool baseLayer = li == 0;
        double prev = L.Norm;
        var cur = def.States[L.Current];
        // Norm is neither wrapped nor clamped: its whole part counts finished loops, which the
        // event and exit-time tests rely on.
        L.Norm = Advance(cur, L.Norm, dt, L.CurrentEntering, baseLayer, out Vector3 move, out float turn);
        L.CurrentEntering = false;
        if (stepAborted) return;

        if (L.Next >= 0)
        {
            var next = def.States[L.Next];
            L.NextNorm = Advance(next, L.NextNorm, dt, L.NextEntering, baseLayer, out Vector3 nMove, out float nTurn);
            L.NextEntering = false;
            if (stepAborted) return;
            // Fade time follows the animator's Speed but not the speeds of the two states. With a
            // duration of 0.25 and 0.1 elapsed the weight is 0.4, so root motion is 60% old state
            // and 40% new.
            L.FadeElapsed += dt;
            float w = L.FadeWeight;
            move = Vector3.Lerp(move, nMove, w);
            turn += (nTurn - turn) * w;
            // The small tolerance keeps float rounding in the summed time from stretching the fade
            // by another step.
            if (L.FadeElapsed >= L.FadeDuration - 1e-5f)
            {
                L.Current = L.Next; L.Norm = L.NextNorm; L.Next = -1;
                // prev belonged to the state just dropped; compared with the new state's Norm it
                // would report exit points that were never passed.
                prev = L.Norm;
            }
        }
        if (baseLayer) { stepMove += move; stepTurn += turn; }
        CheckTransitions(def, L, prev);
    }

    /// <summary>Advances one state's time, fires the events it passes and returns its root motion.</summary>
    private double Advance(AnimatorState state, double norm, float dt, bool entering, bool rootMotion, out Vector3 move, out float turn)
    {
        move = Vector3.Zero; turn = 0f;
        var motion = state.Motion;
        float length = MotionLength(motion);
        // Norm moves in passes, not seconds: 0.1 s at speed 1 on a 2 s clip adds 0.05.
        double next = norm + dt * state.Speed / length;
        switch (motion)
        {
            case AnimationClip clip:
                Pass(clip, norm * clip.Length, next * clip.Length, entering, rootMotion, 1f, ref move, ref turn);
                break;
            case BlendTree1D tree:
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                if (a < 0) break;
                var ca = tree.Children[a].Clip;
                var cb = tree.Children[b].Clip;
                // Events come from the clip that dominates the blend, so a walk/run mix steps once per footfall.
                bool aLeads = t < 0.5f;
                // Both clips share one normalised time, each scaled by its own length, which keeps
                // their strides in phase. At norm 0.5, clips of 1 s and 0.6 s stand at 0.5 s and
                // 0.3 s.
                Pass(ca, norm * ca.Length, next * ca.Length, entering && aLeads, rootMotion, 1f - t, ref move, ref turn, aLeads);
                if (b != a) Pass(cb, norm * cb.Length, next * cb.Length, entering && !aLeads, rootMotion, t, ref move, ref turn, !aLeads);
                break;
        }
        return next;
    }

    private void Pass(AnimationClip clip, double from, double to, bool inclusive, bool rootMotion, float weight,
        ref Vector3 move, ref float turn, bool events = true)
    {
        if (rootMotion && weight > 0f && (clip.RootMotionVelocity != Vector3.Zero || clip.RootMotionTurnSpeed != 0f))
        {
            // A clip that doesn't loop stops moving the object at its end: with length 1, a step
            // from 0.9 to 1.2 counts 0.1 and the following ones 0.
            double run = clip.Loop ? to - from : Math.Min(to, clip.Length) - Math.Min(from, clip.Length);
            int ci = prepared!.IndexOf(clip);
            float scale = ci >= 0 ? clipRootScale[ci] : 1f;
            move += clip.RootMotionVelocity * (float)(run * weight * scale);
            // Turning is an angle, so unlike distance it isn't multiplied by the clip's root
            // scale.
            turn += clip.RootMotionTurnSpeed * (float)(run * weight);
        }
        // Time running backwards fires no events.
        if (events && clip.Events.Count > 0 && to >= from) FireEvents(clip, from, to, inclusive);
    }

    /// <summary>Fires each event whose mark lies in (from, to] — [from, to] on the first step of a state —
    /// once per pass: a looping clip passes its marks again on every loop, however large the step.</summary>
    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.Events;
        double len = clip.Length;
        if (!clip.Loop)
        {
            from = Math.Min(from, len); to = Math.Min(to, len);
            // Past the end both bounds clamp to len, so a mark at the very end fires once and not
            // on every later step. An entering step goes on even with an empty range, to catch a
            // mark exactly at its start.
            if (to <= from && !inclusive) return;
            for (int i = 0; i < events.Count && !stepAborted; i++)
            {
                double at = events[i].Time;
                if ((at > from || (inclusive && at >= from)) && at <= to) Fire(events[i]);
            }
            return;
        }
        // Visits each loop the step touches. With len 1 and a mark at 0.2, a step from 0.9 to 2.3
        // covers loops 0 to 2 and fires at 1.2 and 2.2; 0.2 lies before the range.
        long k0 = (long)Math.Floor(from / len), k1 = (long)Math.Floor(to / len);
        if (k1 - k0 > 10000) k0 = k1 - 10000; // a runaway step still ends
        for (long k = k0; k <= k1 && !stepAborted; k++)
        {
            double start = k * len;
            for (int i = 0; i < events.Count && !stepAborted; i++)
            {
                double at = start + events[i].Time;
                if ((at > from || (inclusive && at >= from)) && at <= to) Fire(events[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        var go = GameObject;
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // The animator itself is not a receiver: a mark named like one of its operations must not drive it.
            if (cs[i] is Behaviour b && b != this && b.IsAlive) World.Methods.Call(b, e.FunctionName, e.Argument, true);
        }
        // A swap to another controller has already set the flag in the setter; this adds the loss
        // of the object itself.
        if (controller == null || !IsAlive) stepAborted = true;
    }

    private float TreeValue(BlendTree1D tree) => tree.ParameterIndex >= 0 && tree.ParameterIndex < floats.Length ? floats[tree.ParameterIndex] : 0f;

    /// <summary>
    /// Seconds of one pass. A blend interpolates its two clips: 1 s and 0.6 s at t 0.25 give 0.9 s.
    /// Without a clip the result is 1, so Norm then simply counts seconds.
    /// </summary>
    private float MotionLength(AnimationMotion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip: return clip.Length;
            case BlendTree1D tree:
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                if (a < 0) return 1f;
                return Mathx.LerpUnclamped(tree.Children[a].Clip.Length, tree.Children[b].Clip.Length, t);
            default: return 1f;
        }
    }

    private static bool MotionLoops(AnimationMotion? motion) => motion switch
    {
        AnimationClip clip => clip.Loop,
        BlendTree1D tree => tree.Children.Count > 0 && tree.Children[0].Clip.Loop,
        _ => false,
    };

    /// <summary>
    /// Takes at most one transition per layer and step; the first in list order that qualifies
    /// wins, so the order of adding is the priority.
    /// </summary>
    private void CheckTransitions(AnimatorLayer def, LayerState L, double prevNorm)
    {
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            int dest = t.Destination.Index;
            // During a fade the destination counts as the playing state; otherwise a condition
            // that stays true would restart the same fade at every step.
            if (!t.CanTransitionToSelf && dest == (L.Next >= 0 ? L.Next : L.Current)) continue;
            if (t.Conditions.Count == 0 || !ConditionsHold(t)) continue;
            Take(L, t);
            return;
        }
        if (L.Next >= 0 || L.Current < 0) return; // a cross-fade runs to its end unless an any-state transition cuts in

        var cur = def.States[L.Current];
        var ts = cur.Transitions;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t.HasExitTime && !ExitReached(t.ExitTime, prevNorm, L.Norm, MotionLoops(cur.Motion))) continue;
            // With neither an exit time nor a condition there is nothing to wait for, and such a
            // transition never fires.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (!ConditionsHold(t)) continue;
            Take(L, t);
            return;
        }
    }

    /// <summary>
    /// The first case stays true once reached, so a condition may come true later. The looping case
    /// holds only in the step that crosses the point: with exit 0.9, going from 1.85 to 1.95 gives
    /// floors 0 and 1 and passes, while 1.95 to 2.05 gives 1 and 1 and doesn't.
    /// </summary>
    private static bool ExitReached(float exit, double prev, double now, bool loops)
    {
        if (exit >= 1f || !loops) return now >= exit;
        // Below 1 on a looping state: each time the loop passes the exit point.
        return Math.Floor(prev - exit) < Math.Floor(now - exit);
    }

    /// <summary>
    /// All conditions must hold; an empty list holds, which lets an exit time work alone. A
    /// parameter name that wasn't found has index -1 and fails. The three value arrays share the
    /// parameter's index, and its type picks which one is read.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.Conditions;
        var ps = controller!.Parameters;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            int p = c.ParameterIndex;
            if (p < 0 || p >= ps.Count) return false;
            var type = ps[p].Type;
            float v = type switch
            {
                AnimatorParameterType.Float => floats[p],
                AnimatorParameterType.Int => ints[p],
                _ => bools[p] ? 1f : 0f,
            };
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equal => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Triggers are used up only here, when the transition is really taken, so one that is set
    /// stays set until then.
    /// </summary>
    private void Take(LayerState L, AnimatorTransition t)
    {
        var ps = controller!.Parameters;
        var cs = t.Conditions; // indexed: a foreach over the list's interface would allocate at every transition
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.ParameterIndex >= 0 && ps[c.ParameterIndex].Type == AnimatorParameterType.Trigger) bools[c.ParameterIndex] = false;
        }
        int dest = t.Destination.Index;
        if (t.Duration <= 0f)
        {
            // Switching at once also drops a running fade. The entering flag lets a mark exactly
            // at Offset fire in the next step.
            L.Current = dest; L.Norm = t.Offset; L.CurrentEntering = true; L.Next = -1;
            return;
        }
        StartFade(L, dest, t.Offset, t.Duration);
    }

    private static void StartFade(LayerState L, int dest, float offset, float duration)
    {
        // Cut into a running fade: continue from whichever side shows more.
        if (L.Next >= 0 && L.FadeWeight >= 0.5f) { L.Current = L.Next; L.Norm = L.NextNorm; }
        // Overwritten only after the check above, because FadeWeight is computed from Next,
        // FadeElapsed and FadeDuration. A layer holds two states at most, so the weaker side of
        // the old fade is dropped here.
        L.Next = dest; L.NextNorm = offset; L.NextEntering = true;
        L.FadeElapsed = 0f; L.FadeDuration = duration;
    }
}
