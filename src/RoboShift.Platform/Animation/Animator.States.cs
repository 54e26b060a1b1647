using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- layers and states

    public int LayerCount { get { EnsureLayers(); return layers.Length; } }

    public int GetLayerIndex(string name) => controller?.LayerIndex(name) ?? -1;

    public string GetLayerName(int layer) =>
        controller != null && layer >= 0 && layer < controller.Layers.Count ? controller.Layers[layer].Name : "";

    public float GetLayerWeight(int layer)
    {
        EnsureLayers();
        if (layer == 0 && layers.Length > 0) return 1f;
        return layer > 0 && layer < layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>Sets how much a layer overrides the layers below it (0–1). The base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureLayers();
        if (layer > 0 && layer < layers.Length) layers[layer].Weight = Mathx.Clamp01(weight);
    }

    /// <summary>Plays a state by name from <paramref name="normalizedTime"/>, at the next animation step.
    /// With <paramref name="layer"/> -1 the first layer that has the state is used. An unknown name does nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Request(stateName, layer, normalizedTime, 0f);

    /// <summary>Cross-fades to a state by name over <paramref name="duration"/> seconds, from the next animation step.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) =>
        Request(stateName, layer, normalizedTime, Math.Max(0f, duration));

    private void Request(string stateName, int layer, float normalizedTime, float fade)
    {
        if (controller == null) { Report(stateName, "no controller"); return; }
        EnsureLayers();
        var ls = controller.Layers;
        for (int li = layer < 0 ? 0 : layer; li < ls.Count && li < layers.Length; li++)
        {
            var s = ls[li].FindState(stateName);
            if (s != null)
            {
                var L = layers[li];
                L.Pending = s.Index; L.PendingNorm = normalizedTime; L.PendingFade = fade;
                return;
            }
            if (layer >= 0) break;
        }
        Report(stateName, "no such state");
    }

    public bool HasState(int layer, string stateName) =>
        controller != null && layer >= 0 && layer < controller.Layers.Count && controller.Layers[layer].FindState(stateName) != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureLayers();
        if (controller == null || layer < 0 || layer >= layers.Length) return default;
        var L = layers[layer];
        return Info(controller.Layers[layer], L.Current, L.Norm);
    }

    /// <summary>The state being faded in, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureLayers();
        if (controller == null || layer < 0 || layer >= layers.Length) return default;
        var L = layers[layer];
        return L.Next < 0 ? default : Info(controller.Layers[layer], L.Next, L.NextNorm);
    }

    public bool IsInTransition(int layer)
    {
        EnsureLayers();
        return layer >= 0 && layer < layers.Length && layers[layer].Next >= 0;
    }

    private AnimatorStateInfo Info(AnimatorLayer def, int state, double norm)
    {
        if (state < 0 || state >= def.States.Count) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        var s = def.States[state];
        return new AnimatorStateInfo(s.Name, (float)norm, MotionLength(s.Motion), MotionLoops(s.Motion), s.Speed);
    }

    private void EnsureLayers()
    {
        if (controller == null) return;
        var ls = controller.Layers;
        if (layers.Length == ls.Count) return;
        int old = layers.Length;
        Array.Resize(ref layers, ls.Count);
        for (int i = old; i < ls.Count; i++)
        {
            layers[i] = new LayerState { Weight = ls[i].DefaultWeight };
            ResetLayer(i);
        }
    }

    private void ResetLayer(int i, bool keepRequest = false)
    {
        var L = layers[i];
        var def = controller!.Layers[i];
        L.Current = def.DefaultState?.Index ?? -1;
        L.Norm = 0; L.CurrentEntering = true; L.Next = -1;
        if (!keepRequest) L.Pending = -1;
    }

    /// <summary>Back to the default states; a state asked for while hidden still plays when shown.</summary>
    private void ResetStates()
    {
        if (controller == null) return;
        EnsureLayers();
        for (int i = 0; i < layers.Length; i++) ResetLayer(i, keepRequest: true);
    }
}
