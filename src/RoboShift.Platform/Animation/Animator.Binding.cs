/*
 * Ties the animator to the transforms named by the humanoid bones and used by its controller's
 * clips. EnsureBound builds a binder, hands out slots, copies the rest poses and sets up
 * parameters and layers. While the controller's version and prepared data are unchanged, it
 * returns at once.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- binding

    /// <summary>Binds again: the current local poses of the animated objects become their rest poses.</summary>
    public void Rebind()
    {
        RestorePose();
        // With no binder, EnsureBound cannot return early and its own RestorePose does nothing.
        binder = null;
        boundVersion = -1;
        EnsureBound();
    }

    private bool EnsureBound()
    {
        if (controller == null) return false;
        var prep = controller.Prepare();
        if (binder != null && boundVersion == controller.Version && prepared == prep) return true;
        // Undo the old animation first, or the new binder would record an animated pose as the
        // rest pose.
        RestorePose();
        var b = new AnimationBinder(Transform);
        for (int i = 0; i < HumanoidBones.Count; i++)
        {
            int s = b.Slot(HumanoidBones.Names[i]);
            humanSlots[i] = s;
            humanBones[i] = s >= 0 ? b[s] : null;
        }
        var clips = prep.Clips;
        clipSlots = new int[clips.Length][];
        clipRootScale = new float[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            clipSlots[i] = clips[i].Bind(b);
            clipRootScale[i] = clips[i].RootMotionScale(b, clipSlots[i]);
        }
        prepared = prep;
        // Binding bones and clips adds slots, so the rest poses are copied only afterwards.
        rest = new LocalPose[b.Count];
        for (int i = 0; i < rest.Length; i++) rest[i] = b.RestOf(i);
        binder = b;
        boundVersion = controller.Version;
        EnsureParameters();
        EnsureLayers();
        for (int i = 0; i < layers.Length; i++)
        {
            var L = layers[i];
            int n = controller.Layers[i].States.Count;
            // Stored state indices can be out of range now: with 3 states, index 4 resets the
            // layer and drops its request.
            if (L.Current >= n || L.Next >= n || L.Pending >= n) ResetLayer(i);
        }
        return true;
    }

    /// <summary>Puts the animated objects back in their rest pose (before a rebind or a controller change).</summary>
    private void RestorePose()
    {
        if (binder == null) return;
        for (int i = 0; i < rest.Length; i++) rest[i].ApplyTo(binder[i]);
    }
}
