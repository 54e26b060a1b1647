using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>Takes the root motion of an animator instead of letting it move the transform.</summary>
public interface IRootMotionReceiver
{
    /// <summary>Called once per animation step with this step's root motion in world space.</summary>
    void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation);
}

/// <summary>Sets inverse-kinematics goals during the animator's IK pass.</summary>
public interface IAnimatorIK
{
    /// <summary>Called once per animation step for every layer with an IK pass, after the pose is written.</summary>
    void OnAnimatorIK(int layer);
}

/// <summary>
/// The numeric values index the goals array of the animator, so a new value needs a longer array
/// there and a matching ApplyLimb call.
/// </summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name; NormalizedTime = normalizedTime; Length = length; Loop = loop; Speed = speed;
    }

    /// <summary>The state's name ("" when the layer has no state).</summary>
    public string Name { get; }
    /// <summary>Playing position: the whole part counts completed loops, the fraction is the position in the clip.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    /// <summary>
    /// The static comparison accepts a null Name, which a default info has, for example the one
    /// returned for a layer index out of range.
    /// </summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>Plays an <see cref="AnimatorController"/> on its object's hierarchy: named parameters, layers of
/// state machines with cross-fades, events at marked times, root motion and IK goals. Advanced by the world's
/// <see cref="AnimationSystem"/> once per frame after the routines; parameter and weight changes made before
/// that point show in the same frame, a state played by name starts at the next animation step.</summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>
    /// Playback state of one layer. Current, Next and Pending are indices into the layer's States,
    /// with -1 for none. Norm and NextNorm count passes and are not wrapped, so 2.25 is a quarter
    /// into the third pass; double keeps the fraction exact enough after many loops. The Entering
    /// flags are true until a state's first advance, which lets an event at the very start position
    /// fire.
    /// </summary>
    private sealed class LayerState
    {
        public float Weight;
        public int Current = -1;
        public double Norm;
        public bool CurrentEntering;
        public int Next = -1;
        public double NextNorm;
        public bool NextEntering;
        public float FadeElapsed, FadeDuration;
        public int Pending = -1;
        public float PendingNorm, PendingFade;
        /// <summary>
        /// Share of the incoming state: 0 without a fade and 1 for a fade of no length, which also
        /// avoids dividing by zero. After 0.1 s of a 0.25 s fade it is 0.4.
        /// </summary>
        public float FadeWeight => Next < 0 ? 0f : FadeDuration <= 0f ? 1f : Mathx.Clamp01(FadeElapsed / FadeDuration);
    }

    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    private AnimatorController? controller;
    /// <summary>
    /// Controller version the binding was made for; EnsureBound binds again when it differs from
    /// the controller's present one.
    /// </summary>
    private int boundVersion = -1;
    private AnimationBinder? binder;
    /// <summary>
    /// Rest pose per slot, in the binder's slot order. RestorePose and EvaluatePose index it
    /// together with the binder, so the two must be replaced together.
    /// </summary>
    private LocalPose[] rest = Array.Empty<LocalPose>();
    /// <summary>
    /// Slots driven by each clip, indexed by the clip's position in prepared.Clips; clipRootScale
    /// uses the same index.
    /// </summary>
    private int[][] clipSlots = Array.Empty<int[]>();
    private AnimatorController.Prepared? prepared;
    private float[] clipRootScale = Array.Empty<float>();
    /// <summary>
    /// Transform of each humanoid bone, null when the hierarchy has no object of that name;
    /// humanSlots holds -1 for the same bone.
    /// </summary>
    private readonly Transform?[] humanBones = new Transform?[HumanoidBones.Count];
    private readonly int[] humanSlots = new int[HumanoidBones.Count];
    private LayerState[] layers = Array.Empty<LayerState>();
    /// <summary>
    /// The three value arrays are all as long as the controller's parameter list and share its
    /// index, so a parameter uses the entry of one array and leaves the other two idle. Triggers
    /// live in bools.
    /// </summary>
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    /// <summary>
    /// Goals and weights stay as set from step to step; nothing here clears them, so a caller has
    /// to bring a weight back to 0 to release a limb.
    /// </summary>
    private readonly IKGoalState[] goals = new IKGoalState[4];
    private Vector3 lookAtPosition;
    private float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight = 1f;
    /// <summary>
    /// Names already logged by Report, created on the first problem.
    /// </summary>
    private HashSet<string>? reported;
    private bool wasEnabledBefore;
    /// <summary>
    /// Position in the AnimationSystem's list, or -1 while not registered. The system writes it,
    /// also when it compacts the list.
    /// </summary>
    internal int systemIndex = -1;

    // Root motion gathered while the base layer advances.
    private Vector3 stepMove;
    private float stepTurn;
    /// <summary>
    /// Set when an event handler swaps the controller or the object dies during a step; the layer
    /// and event loops stop on it because their definitions and indices may no longer match. Step
    /// clears it at its start.
    /// </summary>
    private bool stepAborted;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller keeps the playing states and parameter values. A
            // different one discards them: the pose is restored first, while the old binder still
            // knows its transforms, then values and layers are rebuilt from the new defaults.
            // Binding itself waits for the next step or bone query.
            if (controller == value) return;
            RestorePose();
            controller = value;
            binder = null;
            boundVersion = -1;
            layers = Array.Empty<LayerState>();
            floats = Array.Empty<float>(); ints = Array.Empty<int>(); bools = Array.Empty<bool>();
            EnsureParameters();
            EnsureLayers();
            // Ends a step in progress when the assignment comes from an event handler.
            stepAborted = true;
        }
    }

    /// <summary>Playback speed of the whole animator (0 freezes it, root motion included).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Whether root motion moves the transform when no behaviour takes it (see <see cref="IRootMotionReceiver"/>).</summary>
    public bool ApplyRootMotion { get; set; } = true;
    /// <summary>Plays in real time, also while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>World-space root motion of the last animation step.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Root-motion velocity of the last step (world units per second).</summary>
    public Vector3 Velocity { get; private set; }

    private (AnimatorController? Controller, float Speed, bool RootMotion, bool Unscaled) built;

    internal override void RememberBuilt() => built = (controller, Speed, ApplyRootMotion, UseUnscaledTime);

    /// <summary>A reused copy's animator: its controller and settings as built, every parameter at its default,
    /// each layer at its default weight in its first state, no IK goal, no root motion.</summary>
    internal override void ResetForReuse()
    {
        Controller = built.Controller;
        (Speed, ApplyRootMotion, UseUnscaledTime) = (built.Speed, built.RootMotion, built.Unscaled);
        if (controller != null)
        {
            var ps = controller.Parameters;
            for (int i = 0; i < floats.Length && i < ps.Count; i++) { floats[i] = ps[i].DefaultFloat; ints[i] = ps[i].DefaultInt; bools[i] = ps[i].DefaultBool; }
            EnsureLayers();
            for (int i = 0; i < layers.Length; i++) { layers[i].Weight = controller.Layers[i].DefaultWeight; ResetLayer(i); }
        }
        Array.Clear(goals);
        lookAtPosition = Vector3.Zero;
        lookAtWeight = lookAtBodyWeight = 0f;
        lookAtHeadWeight = 1f;
        DeltaPosition = Velocity = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        stepMove = Vector3.Zero;
        stepTurn = 0f;
        stepAborted = true;
        wasEnabledBefore = false;
    }

    public override void OnEnable()
    {
        // Shown again after being hidden: start over from the default states, as a fresh object would.
        if (wasEnabledBefore) ResetStates();
        wasEnabledBefore = true;
        AnimationSystem.Of(World).Add(this);
    }

    public override void OnDisable() => AnimationSystem.Of(World).Remove(this);
}
