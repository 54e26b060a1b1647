/*
 * Plays an AnimatorController's state machines on one object's transforms and carries out the root
 * motion, marked events and inverse kinematics that go with them. Game code writes parameters,
 * requests and goals into arrays here, and the AnimationSystem then calls Step once per frame.
 * Step binds if needed, advances the layers in order, blends their poses from the base layer up,
 * delivers root motion and runs the IK pass last. An event fired while a layer advances can swap
 * the controller or destroy the object, so stepAborted is checked on the way out. Poses are built
 * in scratch buffers shared by the world's animators, so nothing in them outlasts a step.
 */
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
public sealed class Animator : Behaviour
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
    public bool HasController => controller != null;

    public override void OnEnable()
    {
        // Shown again after being hidden: start over from the default states, as a fresh object would.
        if (wasEnabledBefore) ResetStates();
        wasEnabledBefore = true;
        AnimationSystem.Of(World).Add(this);
    }

    public override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    // ---------------------------------------------------------------- parameters

    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value)
    {
        // Bools and triggers share storage, so either type is accepted here.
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
        // Without damping the value is set at once, which also keeps the division below from
        // meeting a zero.
        if (dampTime <= 0f) { floats[i] = value; return; }
        if (deltaTime <= 0f) return;
        // First-order approach with a time constant of a third of the damping time: 95 % of the way after
        // one damping time, whatever the frame rate.
        float k = 1f - MathF.Exp(-3f * deltaTime / dampTime);
        // With a damping time of 0.3 and a frame of 0.1 s, k is about 0.63, so a value going from
        // 0 to 10 reaches 6.3 in this call.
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

    /// <summary>
    /// Turns a parameter name into its index, or -1 when it can't be used. The parameter may have
    /// either of the two given types; callers that accept one type pass it twice. The value arrays
    /// are brought to the controller's size first, so the index returned fits them.
    /// </summary>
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

    /// <summary>
    /// Logs each name once per animator, whatever the reason, so a wrong name used every frame
    /// doesn't flood the log. Parameter and state names share the set.
    /// </summary>
    private void Report(string name, string what)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(name)) World.Log($"animator on '{GameObject.Name}': '{name}' ignored ({what})");
    }

    /// <summary>
    /// Fits the value arrays to the controller's parameter list, which may have grown since the
    /// last call. Existing values stay and new entries take their defaults: going from 2 to 5
    /// parameters fills indices 2 to 4.
    /// </summary>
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

    // ---------------------------------------------------------------- layers and states

    public int LayerCount { get { EnsureLayers(); return layers.Length; } }

    public int GetLayerIndex(string name) => controller?.LayerIndex(name) ?? -1;

    public string GetLayerName(int layer) =>
        controller != null && layer >= 0 && layer < controller.Layers.Count ? controller.Layers[layer].Name : "";

    public float GetLayerWeight(int layer)
    {
        EnsureLayers();
        // The base layer reports 1 whatever its stored weight, in line with EvaluatePose, which
        // ignores that weight.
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

    /// <summary>
    /// Notes the wanted state in the layer's Pending fields; UpdateLayer acts on it at the next
    /// step. A second request for the same layer before then replaces the first. A negative layer
    /// searches from layer 0 upward and takes the first that has the state.
    /// </summary>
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
            // A layer named by the caller is the sole candidate, so the search does not go on to
            // the ones above it.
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

    /// <summary>
    /// Length and looping come from the motion, so for a blend tree the length follows the blend
    /// parameter's present value. A missing state gives an empty name and zeros.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorLayer def, int state, double norm)
    {
        if (state < 0 || state >= def.States.Count) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        var s = def.States[state];
        return new AnimatorStateInfo(s.Name, (float)norm, MotionLength(s.Motion), MotionLoops(s.Motion), s.Speed);
    }

    /// <summary>
    /// Fits the layer states to the controller's layers. Layers already present keep their playback
    /// and weight; added ones start in their default state with their default weight.
    /// </summary>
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

    /// <summary>
    /// Puts the layer at the start of its default state and ends a running fade. The layer's weight
    /// is left alone, and CurrentEntering is set so that events at time 0 fire again. A waiting
    /// Play or CrossFade request is dropped unless keepRequest is true.
    /// </summary>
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

    // ---------------------------------------------------------------- IK goals

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>How much the head (and, with <paramref name="bodyWeight"/>, the chest) turns toward the look-at position.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        lookAtWeight = Mathx.Clamp01(weight);
        lookAtBodyWeight = Mathx.Clamp01(bodyWeight);
        lookAtHeadWeight = Mathx.Clamp01(headWeight);
    }

    public float LookAtWeight => lookAtWeight;
    public Vector3 LookAtPosition => lookAtPosition;

    /// <summary>The transform of a humanoid bone in this animator's hierarchy, or null.</summary>
    public Transform? GetBoneTransform(HumanoidBone bone)
    {
        // Without a controller there is no binding to look in, so the hierarchy is searched by
        // name on each call. With one, this call may itself bind the animator.
        if (!EnsureBound()) return AnimationBinder.FindDeep(Transform, HumanoidBones.NameOf(bone));
        return humanBones[(int)bone];
    }

    // ---------------------------------------------------------------- binding

    /// <summary>Binds again: the current local poses of the animated objects become their rest poses.</summary>
    public void Rebind()
    {
        // Objects that are already bound go back to their old rest pose before the new binder
        // reads them; otherwise a pose from the middle of an animation would become their rest
        // pose.
        RestorePose();
        binder = null;
        boundVersion = -1;
        EnsureBound();
    }

    /// <summary>
    /// Makes the binding match the controller and returns false when there is none. The quick exit
    /// needs the same version and the same prepared data. Otherwise the old rest pose is applied
    /// first, because a new binder records each transform's pose at the moment it hands out the
    /// slot.
    /// </summary>
    private bool EnsureBound()
    {
        if (controller == null) return false;
        var prep = controller.Prepare();
        if (binder != null && boundVersion == controller.Version && prepared == prep) return true;
        RestorePose();
        var b = new AnimationBinder(Transform);
        for (int i = 0; i < HumanoidBones.Count; i++)
        {
            // Every humanoid bone found gets a slot, even if no clip drives it, so masks and IK
            // can address bones without regard to the clips.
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
        // Sized after the clips are bound, since each Bind may add slots to the binder.
        rest = new LocalPose[b.Count];
        for (int i = 0; i < rest.Length; i++) rest[i] = b.RestOf(i);
        binder = b;
        boundVersion = controller.Version;
        EnsureParameters();
        EnsureLayers();
        // After a controller change a layer may hold a state index past the end of the list. Such
        // a layer starts over and loses its request; the others play on from where they are.
        for (int i = 0; i < layers.Length; i++)
        {
            var L = layers[i];
            int n = controller.Layers[i].States.Count;
            if (L.Current >= n || L.Next >= n || L.Pending >= n) ResetLayer(i);
        }
        return true;
    }

    /// <summary>Puts the animated objects back in their rest pose (before a rebind or a controller change).</summary>
    private void RestorePose()
    {
        // With no binder nothing has been animated, so there is nothing to put back.
        if (binder == null) return;
        for (int i = 0; i < rest.Length; i++) rest[i].ApplyTo(binder[i]);
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float deltaTime, AnimationSystem system)
    {
        if (!EnsureBound()) return;
        var c = controller!;
        // Speed scales the playback time alone; DeliverRootMotion gets the unscaled time so that
        // Velocity stays per second. A clip moving 3 units per second at Speed 2 covers 0.6 units
        // in a 0.1 s step, which gives a Velocity of 6.
        float dt = deltaTime * Speed;
        stepMove = Vector3.Zero;
        stepTurn = 0f;
        stepAborted = false;

        for (int li = 0; li < layers.Length; li++)
        {
            UpdateLayer(li, c.Layers[li], layers[li], dt);
            // An event may have swapped the controller or removed the object: stop here.
            if (stepAborted || controller != c || !IsAlive) return;
        }

        // The pose is written before root motion moves the object, and IK comes last so that goals
        // are solved from the object's final place.
        EvaluatePose(c, system);
        DeliverRootMotion(deltaTime);
        RunIK(c);
    }

    /// <summary>
    /// Advances one layer in a fixed order: a waiting request, the current state, the state being
    /// faded in, then transitions. A transition taken at the end therefore starts moving at the
    /// next step.
    /// </summary>
    private void UpdateLayer(int li, AnimatorLayer def, LayerState L, float dt)
    {
        if (L.Pending >= 0)
        {
            int p = L.Pending;
            // Cleared before any event can fire, so a Play called from an event handler is kept
            // for the next step.
            L.Pending = -1;
            // A fade needs a state to fade from; a layer without one jumps straight to the
            // requested state.
            if (L.PendingFade > 0f && L.Current >= 0)
                StartFade(L, p, L.PendingNorm, L.PendingFade);
            else
            {
                L.Current = p; L.Norm = L.PendingNorm; L.CurrentEntering = true; L.Next = -1;
            }
        }
        if (L.Current < 0) return;

        bool baseLayer = li == 0;
        // Kept for CheckTransitions, which finds a looping state's exit point by comparing the
        // times before and after the step.
        double prev = L.Norm;
        var cur = def.States[L.Current];
        L.Norm = Advance(cur, L.Norm, dt, L.CurrentEntering, baseLayer, out Vector3 move, out float turn);
        L.CurrentEntering = false;
        if (stepAborted) return;

        if (L.Next >= 0)
        {
            var next = def.States[L.Next];
            // Both states run on during a fade, so both can fire events.
            L.NextNorm = Advance(next, L.NextNorm, dt, L.NextEntering, baseLayer, out Vector3 nMove, out float nTurn);
            L.NextEntering = false;
            if (stepAborted) return;
            L.FadeElapsed += dt;
            // Read after the elapsed time grows: a 0.25 s fade in steps of 0.1 s uses weights 0.4,
            // 0.8 and 1.
            float w = L.FadeWeight;
            move = Vector3.Lerp(move, nMove, w);
            turn += (nTurn - turn) * w;
            // The small tolerance lets a sum of float steps that falls just short of the duration
            // still finish the fade.
            if (L.FadeElapsed >= L.FadeDuration - 1e-5f)
            {
                L.Current = L.Next; L.Norm = L.NextNorm; L.Next = -1;
                // The earlier value belonged to the state that has just ended. Using the new
                // state's time on both sides keeps a looping state from seeing an exit point as
                // passed in this step.
                prev = L.Norm;
            }
        }
        // Root motion is taken from the base layer alone; upper layers affect the pose and events.
        if (baseLayer) { stepMove += move; stepTurn += turn; }
        CheckTransitions(def, L, prev);
    }

    /// <summary>Advances one state's time, fires the events it passes and returns its root motion.</summary>
    private double Advance(AnimatorState state, double norm, float dt, bool entering, bool rootMotion, out Vector3 move, out float turn)
    {
        move = Vector3.Zero; turn = 0f;
        var motion = state.Motion;
        float length = MotionLength(motion);
        // A 2 s clip at speed 1 moves on by 0.25 in a step of 0.5 s. MotionLength never gives zero
        // here, since clips have a small minimum length.
        double next = norm + dt * state.Speed / length;
        switch (motion)
        {
            case AnimationClip clip:
                Pass(clip, norm * clip.Length, next * clip.Length, entering, rootMotion, 1f, ref move, ref turn);
                break;
            case BlendTree1D tree:
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                // A tree without clips produces no motion or events, but its time still advances
                // as if it were one second long.
                if (a < 0) break;
                var ca = tree.Children[a].Clip;
                var cb = tree.Children[b].Clip;
                // Events come from the clip that dominates the blend, so a walk/run mix steps once per footfall.
                bool aLeads = t < 0.5f;
                // Both clips share the normalised time, and each turns it into seconds with its
                // own length. At t = 0.25 the first clip gives 75 % of the root motion and fires
                // the events; at exactly 0.5 the second one leads.
                Pass(ca, norm * ca.Length, next * ca.Length, entering && aLeads, rootMotion, 1f - t, ref move, ref turn, aLeads);
                if (b != a) Pass(cb, norm * cb.Length, next * cb.Length, entering && !aLeads, rootMotion, t, ref move, ref turn, !aLeads);
                break;
        }
        return next;
    }

    /// <summary>
    /// Adds one clip's weighted root motion for the stretch between two times and fires its events.
    /// The times are in seconds and not wrapped, so a looping clip's may lie well past its length.
    /// </summary>
    private void Pass(AnimationClip clip, double from, double to, bool inclusive, bool rootMotion, float weight,
        ref Vector3 move, ref float turn, bool events = true)
    {
        if (rootMotion && weight > 0f && (clip.RootMotionVelocity != Vector3.Zero || clip.RootMotionTurnSpeed != 0f))
        {
            // A clip that doesn't loop stops moving the object at its end: with a length of 1 s, a
            // step from 0.9 to 1.2 counts as 0.1 s.
            double run = clip.Loop ? to - from : Math.Min(to, clip.Length) - Math.Min(from, clip.Length);
            int ci = prepared!.IndexOf(clip);
            float scale = ci >= 0 ? clipRootScale[ci] : 1f;
            move += clip.RootMotionVelocity * (float)(run * weight * scale);
            // The rig scale applies to distance and not to angle, as a turn is the same for a
            // small or a large rig.
            turn += clip.RootMotionTurnSpeed * (float)(run * weight);
        }
        // Playing backward fires no events. Equal times are let through so that a state entered in
        // a step of zero length can still fire the mark it starts on.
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
            // Once the clip rests at its end both times clamp to the length, so a mark at the very
            // end fires once and not on every later step.
            if (to <= from && !inclusive) return;
            for (int i = 0; i < events.Count && !stepAborted; i++)
            {
                double at = events[i].Time;
                if ((at > from || (inclusive && at >= from)) && at <= to) Fire(events[i]);
            }
            return;
        }
        // Numbers of the first and last pass touched. With a length of 1 s and a mark at 0.2, a
        // step from 0.9 to 2.3 covers passes 0 to 2 and fires at 1.2 and 2.2, as 0.2 was already
        // behind.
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

    /// <summary>
    /// Calls the named operation on the living behaviours of this object. Enabled is not tested, so
    /// disabled behaviours receive events too, unlike the root-motion and IK callbacks.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        var go = GameObject;
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // The animator itself is not a receiver: a mark named like one of its operations must not drive it.
            if (cs[i] is Behaviour b && b != this && b.IsAlive) World.Methods.Call(b, e.FunctionName, e.Argument, true);
        }
        // The handler may have removed the controller or destroyed this object. A swap to another
        // controller is flagged by the Controller setter.
        if (controller == null || !IsAlive) stepAborted = true;
    }

    /// <summary>
    /// A blend parameter without a valid index reads as 0.
    /// </summary>
    private float TreeValue(BlendTree1D tree) => tree.ParameterIndex >= 0 && tree.ParameterIndex < floats.Length ? floats[tree.ParameterIndex] : 0f;

    private float MotionLength(AnimationMotion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip: return clip.Length;
            case BlendTree1D tree:
                // The length is mixed by blend weight: clips of 1.2 s and 0.8 s at t = 0.25 give
                // 1.1 s, which keeps their cycles in step.
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                if (a < 0) return 1f;
                return Mathx.LerpUnclamped(tree.Children[a].Clip.Length, tree.Children[b].Clip.Length, t);
            default: return 1f;
        }
    }

    /// <summary>
    /// A blend tree goes by its clip with the lowest threshold, so one that mixes looping and
    /// single-pass clips is treated as that clip is.
    /// </summary>
    private static bool MotionLoops(AnimationMotion? motion) => motion switch
    {
        AnimationClip clip => clip.Loop,
        BlendTree1D tree => tree.Children.Count > 0 && tree.Children[0].Clip.Loop,
        _ => false,
    };

    /// <summary>
    /// Takes at most one transition per layer and step. Any-state transitions come first, and
    /// within a list the earlier entry wins.
    /// </summary>
    private void CheckTransitions(AnimatorLayer def, LayerState L, double prevNorm)
    {
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            int dest = t.Destination.Index;
            // Compared with the state the layer is heading for, so a condition that stays true
            // doesn't restart a fade already on its way there.
            if (!t.CanTransitionToSelf && dest == (L.Next >= 0 ? L.Next : L.Current)) continue;
            // An any-state transition without conditions would hold on every step, so it is
            // skipped.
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
            // With neither an exit time nor a condition there is nothing to trigger the
            // transition. With an exit time alone it goes through, because ConditionsHold is true
            // for an empty list.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (!ConditionsHold(t)) continue;
            Take(L, t);
            return;
        }
    }

    /// <summary>
    /// Tells whether the exit time has come. For a looping state with exit 0.75, a step from 0.7 to
    /// 0.8 gives floors of -1 and 0 and counts as passing; from 0.8 to 0.9 both are 0. If the
    /// conditions fail in the passing step, the transition waits for the next loop. In the other
    /// cases it stays true once reached.
    /// </summary>
    private static bool ExitReached(float exit, double prev, double now, bool loops)
    {
        if (exit >= 1f || !loops) return now >= exit;
        // Below 1 on a looping state: each time the loop passes the exit point.
        return Math.Floor(prev - exit) < Math.Floor(now - exit);
    }

    /// <summary>
    /// True when all conditions hold. Values are compared as floats, with bools and triggers as 1
    /// or 0, and an unresolved parameter index fails. Triggers are just read here; Take clears them
    /// once the transition is really used.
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

    private void Take(LayerState L, AnimatorTransition t)
    {
        var ps = controller!.Parameters;
        // Uses up the triggers this transition tested; plain bools keep their value. Parameters
        // are shared by the layers, which update in order, so a trigger spent by a lower layer is
        // already gone when a higher one checks in the same step.
        foreach (var c in t.Conditions)
            if (c.ParameterIndex >= 0 && ps[c.ParameterIndex].Type == AnimatorParameterType.Trigger) bools[c.ParameterIndex] = false;
        int dest = t.Destination.Index;
        if (t.Duration <= 0f)
        {
            // An immediate change also drops a fade in progress.
            L.Current = dest; L.Norm = t.Offset; L.CurrentEntering = true; L.Next = -1;
            return;
        }
        StartFade(L, dest, t.Offset, t.Duration);
    }

    private static void StartFade(LayerState L, int dest, float offset, float duration)
    {
        // Cut into a running fade: continue from whichever side shows more.
        if (L.Next >= 0 && L.FadeWeight >= 0.5f) { L.Current = L.Next; L.Norm = L.NextNorm; }
        // If the old fade was under half, its target is simply dropped and the current state stays
        // as the source. The old weight has to be read before the elapsed time is reset here.
        L.Next = dest; L.NextNorm = offset; L.NextEntering = true;
        L.FadeElapsed = 0f; L.FadeDuration = duration;
    }

    // ---------------------------------------------------------------- pose

    private void EvaluatePose(AnimatorController c, AnimationSystem system)
    {
        int count = rest.Length;
        if (count == 0) return;
        var result = system.Scratch[0];
        result.Prepare(count, rest);
        // Starting from rest every step means a slot that no playing clip writes returns to its
        // rest pose instead of keeping an earlier one.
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
            // At full weight, with no fade and no mask, the layer can write straight over the
            // result, and the scratch copy and blend are spared.
            if (weight >= 1f && next == null && !masked)
            {
                SampleState(cur, L.Norm, result, system);
                continue;
            }
            var layerPose = system.Scratch[1];
            layerPose.Prepare(count, rest);
            // The layer starts from the pose below it, so slots its clips don't write come out of
            // the blend unchanged.
            layerPose.CopyFrom(result);
            SampleState(cur, L.Norm, layerPose, system);
            if (next != null)
            {
                var nextPose = system.Scratch[2];
                nextPose.Prepare(count, rest);
                // The incoming state also starts from the pose below, not from the current
                // state's, so a slot driven just by the outgoing state fades back to the lower
                // layers.
                nextPose.CopyFrom(result);
                SampleState(next, L.NextNorm, nextPose, system);
                layerPose.BlendToward(nextPose, L.FadeWeight);
            }
            // Masking comes after the cross-fade, so bones outside the mask are restored whichever
            // of the two states wrote them.
            if (masked) KeepUnmasked(def.Mask, result, layerPose);
            result.BlendToward(layerPose, weight);
        }

        var b = binder!;
        // Covers every bound slot, including bones no clip drives, so local poses set elsewhere on
        // bound objects last until the next step. Unchanged values are not written again.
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
            // Bit i of the mask stands for bone i, so bone 3 is tested with the value 8. Slots
            // that aren't humanoid bones are not looked at and keep the layer's pose.
            if (s < 0 || ((int)mask & (1 << i)) != 0) continue;
            layer.Positions[s] = below.Positions[s];
            layer.Rotations[s] = below.Rotations[s];
            layer.Scales[s] = below.Scales[s];
        }
    }

    /// <summary>
    /// Writes a state's pose over the given one, leaving slots its clips don't drive as they were.
    /// A blend tree without clips changes nothing.
    /// </summary>
    private void SampleState(AnimatorState state, double norm, AnimationPose pose, AnimationSystem system)
    {
        switch (state.Motion)
        {
            case AnimationClip clip:
                SampleClip(clip, norm, pose);
                break;
            case BlendTree1D tree:
                tree.Weights(TreeValue(tree), out int a, out int b, out float t);
                if (a < 0) return;
                if (a == b || t <= 0f) { SampleClip(tree.Children[a].Clip, norm, pose); return; }
                if (t >= 1f) { SampleClip(tree.Children[b].Clip, norm, pose); return; }
                // The fourth scratch pose is used because the caller's pose may be one of the
                // other three. It is copied before the first clip writes, so both clips start from
                // the same base.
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
        // A clip that is not part of the prepared data has no slots, so it leaves the pose
        // untouched.
        if (ci < 0) return;
        double seconds = norm * clip.Length;
        // Looping times wrap with a floor, which also works below zero: for a 2 s clip, 2.25
        // passes is 4.5 s and wraps to 0.5, while -0.25 wraps to 1.5. The conversion to float
        // comes last to keep precision after many loops.
        float time = clip.Loop
            ? (float)(seconds - Math.Floor(seconds / clip.Length) * clip.Length)
            : (float)Math.Clamp(seconds, 0.0, clip.Length);
        clip.Sample(time, clipSlots[ci], pose);
    }

    // ---------------------------------------------------------------- root motion

    private void DeliverRootMotion(float deltaTime)
    {
        var tr = Transform;
        // The gathered move is in the object's own frame and is turned by its rotation from before
        // this step's turn.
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
                // motion and the transform is not moved. Each enabled receiver gets the full
                // motion.
                taken = true;
                try { r.OnAnimatorMove(delta, turn); }
                catch (Exception ex) { World.LogOnce("OnAnimatorMove:" + b.GetType().Name, $"error in {b.GetType().Name}.OnAnimatorMove: {ex.Message}"); }
            }
        }
        if (taken || !ApplyRootMotion) return;
        if (delta != Vector3.Zero) tr.Position += delta;
        // Multiplying from the left turns about the world's vertical axis, even when the object is
        // tilted.
        if (stepTurn != 0f) tr.Rotation = turn * tr.Rotation;
    }

    // ---------------------------------------------------------------- IK

    private void RunIK(AnimatorController c)
    {
        var cs = GameObject.Components;
        for (int li = 0; li < layers.Length; li++)
        {
            if (!c.Layers[li].IKPass) continue;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is IAnimatorIK ik && cs[i] is Behaviour b && b.Enabled && b.IsAlive)
                {
                    try { ik.OnAnimatorIK(li); }
                    catch (Exception ex) { World.LogOnce("OnAnimatorIK:" + b.GetType().Name, $"error in {b.GetType().Name}.OnAnimatorIK: {ex.Message}"); }
                }
            }
        }
        // Runs once after the callbacks of all layers, so for a goal set by several of them the
        // last value wins. It also runs when no layer has an IK pass, so goals set from elsewhere
        // still apply.
        ApplyIK();
    }

    private void ApplyIK()
    {
        Vector3 forward = Transform.Forward;
        // The bend hint is backward for the arms and forward for the legs, in relation to the way
        // the object faces.
        ApplyLimb(AvatarIKGoal.LeftHand, HumanoidBone.UpperArmL, HumanoidBone.LowerArmL, HumanoidBone.HandL, -forward);
        ApplyLimb(AvatarIKGoal.RightHand, HumanoidBone.UpperArmR, HumanoidBone.LowerArmR, HumanoidBone.HandR, -forward);
        ApplyLimb(AvatarIKGoal.LeftFoot, HumanoidBone.UpperLegL, HumanoidBone.LowerLegL, HumanoidBone.FootL, forward);
        ApplyLimb(AvatarIKGoal.RightFoot, HumanoidBone.UpperLegR, HumanoidBone.LowerLegR, HumanoidBone.FootR, forward);
        if (lookAtWeight > 0f) ApplyLookAt();
    }

    private void ApplyLimb(AvatarIKGoal goal, HumanoidBone upper, HumanoidBone lower, HumanoidBone end, Vector3 bendHint)
    {
        ref var g = ref goals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var a = humanBones[(int)upper];
        var b = humanBones[(int)lower];
        var e = humanBones[(int)end];
        // All three bones are needed, even when the goal has a rotation weight alone.
        if (a == null || b == null || e == null) return;
        if (g.PositionWeight > 0f)
        {
            // The weight moves the target from the animated position toward the goal: at 0.5 the
            // limb reaches for the point halfway between.
            Vector3 target = Vector3.Lerp(e.Position, g.Position, g.PositionWeight);
            TwoBoneIK.Solve(a, b, e, target, bendHint);
        }
        // Done after the solve, so that moving the limb's joints can't disturb the wanted end
        // rotation.
        if (g.RotationWeight > 0f) e.Rotation = Quaternion.Slerp(e.Rotation, g.Rotation, g.RotationWeight);
    }

    private void ApplyLookAt()
    {
        var head = humanBones[(int)HumanoidBone.Head];
        if (head == null) return;
        var chest = humanBones[(int)HumanoidBone.Chest];
        // The chest turns before the head, so the head is aimed from where the chest leaves it.
        // With a look-at weight of 0.8, a body weight of 0.5 and a head weight of 1, the chest
        // gets 0.2 and the head 0.8.
        if (chest != null && lookAtBodyWeight > 0f)
            TwoBoneIK.TurnToward(chest, lookAtPosition, lookAtWeight * lookAtBodyWeight * 0.5f, 60f);
        TwoBoneIK.TurnToward(head, lookAtPosition, lookAtWeight * lookAtHeadWeight, 85f);
    }
}
