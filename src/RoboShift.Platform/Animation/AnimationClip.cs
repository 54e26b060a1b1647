using System.Numerics;

namespace RoboShift.Platform.Animation;

/// <summary>What a state plays: a single clip or a blend of clips.</summary>
public abstract class AnimationMotion
{
    internal AnimationMotion() { }
}

/// <summary>A marked time of a clip that calls an operation by name on the behaviours of the animator's object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument);

/// <summary>A clip: a pose over time for the slots it drives, with its length, looping, root motion and
/// marked events. Clips hold no per-animator state, so one clip can serve many animators.</summary>
public abstract class AnimationClip : AnimationMotion
{
    private readonly List<AnimationEvent> events = new();

    protected AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length > 1e-4f ? length : 1e-4f;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass at playback speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; set; }
    /// <summary>Root motion: velocity in the animated object's own frame (units per second at speed 1).</summary>
    public Vector3 RootMotionVelocity { get; set; }
    /// <summary>Root motion: turning about the vertical axis, degrees per second at speed 1 (positive turns right).</summary>
    public float RootMotionTurnSpeed { get; set; }

    /// <summary>Forward root-motion speed (units per second along +Z of the object).</summary>
    public float RootMotionSpeed { get => RootMotionVelocity.Z; set => RootMotionVelocity = new Vector3(0f, 0f, value); }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Marks a time (seconds from the clip's start, within its length) that calls the named operation.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName, argument);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Marks a time given as a fraction of the clip's length.</summary>
    public AnimationClip AddEventAtFraction(float fraction, string functionName, object? argument = null) =>
        AddEvent(fraction * Length, functionName, argument);

    /// <summary>Resolves the slots this clip drives for one animator. Called once per animator binding.</summary>
    protected internal abstract int[] Bind(AnimationBinder binder);

    /// <summary>How much this animator's root motion is scaled for the bound objects (1 unless the clip adapts
    /// to the size of the rig it plays on).</summary>
    protected internal virtual float RootMotionScale(AnimationBinder binder, int[] slots) => 1f;

    /// <summary>Writes the pose at <paramref name="time"/> (seconds, already wrapped or clamped to the length)
    /// for the slots of <paramref name="slots"/> (entries of -1 are missing objects and are skipped).</summary>
    protected internal abstract void Sample(float time, int[] slots, AnimationPose pose);
}

/// <summary>Blends clips by one float parameter (idle → walk → run by speed, for example). The clips play in
/// step: one shared normalised time, the length a weighted mix of theirs.</summary>
public sealed class BlendTree1D : AnimationMotion
{
    private readonly List<(float Threshold, AnimationClip Clip)> children = new();

    public BlendTree1D(string parameter) { Parameter = parameter; }

    public string Parameter { get; }
    internal int ParameterIndex = -1;
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Children => children;

    /// <summary>Adds a clip at a parameter value; thresholds are kept in increasing order.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        int i = children.Count;
        while (i > 0 && children[i - 1].Threshold > threshold) i--;
        children.Insert(i, (threshold, clip));
        return this;
    }

    /// <summary>The two clips the value falls between and the weight of the second (0–1).</summary>
    internal void Weights(float value, out int a, out int b, out float t)
    {
        int n = children.Count;
        if (n == 0) { a = b = -1; t = 0f; return; }
        if (n == 1 || value <= children[0].Threshold) { a = b = 0; t = 0f; return; }
        if (value >= children[n - 1].Threshold) { a = b = n - 1; t = 0f; return; }
        int i = 1;
        while (children[i].Threshold < value) i++;
        a = i - 1; b = i;
        float span = children[b].Threshold - children[a].Threshold;
        t = span <= 1e-6f ? 1f : (value - children[a].Threshold) / span;
    }
}
