/*
 * Turns the layers' current states into one pose, writes it to the bound transforms, and hands out
 * the step's root motion. EvaluatePose starts from the rest pose and stacks the layers in order,
 * sampling each state's clip or blend tree. The system's shared scratch poses hold the
 * intermediate results: 0 the result, 1 the layer, 2 the fade target and 3 the second clip of a
 * blend tree. They are overwritten by the next evaluation, so nothing may keep them.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- pose

    private void EvaluatePose(AnimatorController c, AnimationSystem system)
    {
        int count = rest.Length;
        if (count == 0) return;
        var result = system.Scratch[0];
        result.Prepare(count, rest);
        result.SetToRest();

        for (int li = 0; li < layers.Length; li++)
        {
            var L = layers[li];
            float weight = li == 0 ? 1f : L.Weight;
            if (weight <= 0f || L.Current < 0) continue;
            var def = c.Layers[li];
            var cur = def.States[L.Current];
            var next = L.Next >= 0 ? def.States[L.Next] : null;
            if (cur.Motion == null && next?.Motion == null) continue;

            bool masked = def.Mask != HumanoidMask.All;
            // A full-weight layer with no fade or mask would replace the result anyway, so it is
            // sampled straight into it, without copies.
            if (weight >= 1f && next == null && !masked)
            {
                SampleState(cur, L.Norm, result, system);
                continue;
            }
            var layerPose = system.Scratch[1];
            layerPose.Prepare(count, rest);
            // Clips write only the slots they drive, so the layer starts from the pose below and
            // undriven slots keep it.
            layerPose.CopyFrom(result);
            SampleState(cur, L.Norm, layerPose, system);
            if (next != null)
            {
                var nextPose = system.Scratch[2];
                nextPose.Prepare(count, rest);
                // The fade target also starts from the pose below, not from the current state's
                // pose, so slots it does not drive fade back to the layers below.
                nextPose.CopyFrom(result);
                SampleState(next, L.NextNorm, nextPose, system);
                layerPose.BlendToward(nextPose, L.FadeWeight);
            }
            // Masking comes before the blend: masked-out bones then equal the result and the blend
            // leaves them in place.
            if (masked) KeepUnmasked(def.Mask, result, layerPose);
            result.BlendToward(layerPose, weight);
        }

        var b = binder!;
        for (int i = 0; i < count; i++)
        {
            var t = b[i];
            Vector3 p = result.Positions[i];
            Quaternion r = result.Rotations[i];
            Vector3 s = result.Scales[i];
            if (t.LocalPosition != p) t.LocalPosition = p;
            if (t.LocalRotation != r) t.LocalRotation = r;
            if (t.LocalScale != s) t.LocalScale = s;
        }
    }

    /// <summary>Gives the bones outside a layer's mask back the pose of the layers below.</summary>
    private void KeepUnmasked(HumanoidMask mask, AnimationPose below, AnimationPose layer)
    {
        for (int i = 0; i < HumanoidBones.Count; i++)
        {
            int s = humanSlots[i];
            // Bit i of the mask stands for bone i, so bone 3 tests 1 << 3 = 8. Slots that are not
            // humanoid bones are never given back, so a mask does not limit them.
            if (s < 0 || ((int)mask & (1 << i)) != 0) continue;
            layer.Positions[s] = below.Positions[s];
            layer.Rotations[s] = below.Rotations[s];
            layer.Scales[s] = below.Scales[s];
        }
    }

    private void SampleState(AnimatorState state, double norm, AnimationPose pose, AnimationSystem system)
    {
        // A state without a motion matches no case and leaves the pose as it was passed in.
        switch (state.Motion)
        {
            case AnimationClip clip:
                SampleClip(clip, norm, pose);
                break;
            case BlendTree1D tree:
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                // A negative index means there is no child to sample, so the pose stays as it is.
                if (a < 0) return;
                if (a == b || t <= 0f) { SampleClip(tree.Children[a].Clip, norm, pose); return; }
                if (t >= 1f) { SampleClip(tree.Children[b].Clip, norm, pose); return; }
                // Scratch 3 is used because the caller may still hold poses 0 to 2. Both clips
                // start from the same incoming pose.
                var other = system.Scratch[3];
                other.Prepare(pose.Count, rest);
                other.CopyFrom(pose);
                SampleClip(tree.Children[a].Clip, norm, pose);
                SampleClip(tree.Children[b].Clip, norm, other);
                pose.BlendToward(other, t);
                break;
        }
    }

    private void SampleClip(AnimationClip clip, double norm, AnimationPose pose)
    {
        int ci = prepared!.IndexOf(clip);
        if (ci < 0) return;
        double seconds = norm * clip.Length;
        // Looping wraps and other clips stop at their ends: with length 2 and norm 1.75, 3.5
        // seconds becomes 1.5 when looping and 2 otherwise. The floor also wraps negative times
        // forward.
        float time = clip.Loop
            ? (float)(seconds - Math.Floor(seconds / clip.Length) * clip.Length)
            : (float)Math.Clamp(seconds, 0.0, clip.Length);
        clip.Sample(time, clipSlots[ci], pose);
    }

    // ---------------------------------------------------------------- root motion

    private void DeliverRootMotion(float deltaTime)
    {
        var tr = Transform;
        // The step's move is relative to the animator, so its rotation before this step's turn
        // takes it into world space.
        Vector3 delta = stepMove == Vector3.Zero ? Vector3.Zero : Vector3.Transform(stepMove, tr.Rotation);
        Quaternion turn = stepTurn == 0f ? Quaternion.Identity : Quat.AngleAxis(stepTurn, Vec.Up);
        DeltaPosition = delta;
        DeltaRotation = turn;
        Velocity = deltaTime > 0f ? delta / deltaTime : Vector3.Zero;

        bool taken = false;
        var cs = GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is IRootMotionReceiver r && cs[i] is Behaviour b && b.Enabled && b.IsAlive)
            {
                // Set before the call, so a receiver that throws still counts as having taken the
                // motion.
                taken = true;
                try { r.OnAnimatorMove(delta, turn); }
                catch (Exception ex) { World.ReportError(WorldErrorKind.Hook, b.GetType(), "OnAnimatorMove", ex); }
            }
        }
        // Any active receiver replaces the built-in movement, even when ApplyRootMotion is on.
        if (taken || !ApplyRootMotion) return;
        if (delta != Vector3.Zero) tr.Position += delta;
        if (stepTurn != 0f) tr.Rotation = turn * tr.Rotation;
    }
}
