using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

public sealed partial class Animator
{
    // ---------------------------------------------------------------- parameters

    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value)
    {
        int i = Param(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        if (i >= 0) bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Param(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && bools[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = Param(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    /// <summary>Moves the float toward <paramref name="value"/> so that it gets there over about
    /// <paramref name="dampTime"/> seconds when called every frame with the frame's duration.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f) { floats[i] = value; return; }
        if (deltaTime <= 0f) return;
        // First-order approach with a time constant of a third of the damping time: 95 % of the way after
        // one damping time, whatever the frame rate.
        float k = 1f - MathF.Exp(-3f * deltaTime / dampTime);
        floats[i] += (value - floats[i]) * k;
    }

    public float GetFloat(string name)
    {
        int i = Param(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name, AnimatorParameterType.Trigger, AnimatorParameterType.Bool);
        if (i >= 0) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name, AnimatorParameterType.Trigger, AnimatorParameterType.Bool);
        if (i >= 0) bools[i] = false;
    }

    /// <summary>Whether the trigger is still waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    private int Param(string name, AnimatorParameterType a, AnimatorParameterType b)
    {
        if (controller == null) { Report(name, "no controller"); return -1; }
        EnsureParameters();
        int i = controller.ParameterIndex(name);
        if (i < 0) { Report(name, "no such parameter"); return -1; }
        var type = controller.Parameters[i].Type;
        if (type != a && type != b) { Report(name, $"parameter is a {type}"); return -1; }
        return i;
    }

    private void Report(string name, string what)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(name)) World.ReportError(WorldErrorKind.Animation, "animator on '" + GameObject.Name + "'", $"animator on '{GameObject.Name}': '{name}' ignored ({what})");
    }

    private void EnsureParameters()
    {
        if (controller == null) return;
        var ps = controller.Parameters;
        if (floats.Length == ps.Count) return;
        int old = floats.Length;
        Array.Resize(ref floats, ps.Count);
        Array.Resize(ref ints, ps.Count);
        Array.Resize(ref bools, ps.Count);
        for (int i = old; i < ps.Count; i++)
        {
            floats[i] = ps[i].DefaultFloat; ints[i] = ps[i].DefaultInt; bools[i] = ps[i].DefaultBool;
        }
    }
}
