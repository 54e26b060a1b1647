namespace RoboShift.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

public enum ConditionMode
{
    /// <summary>A boolean is true, or a trigger is set.</summary>
    If,
    /// <summary>A boolean is false.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, ConditionMode mode, float threshold)
    {
        Parameter = parameter; Mode = mode; Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
    internal int ParameterIndex = -1;
}

/// <summary>A move from one state to another when all its conditions hold (and, with an exit time, once the
/// source has played that far). Triggers among its conditions are used up when it fires.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private float exitTime = 1f;

    internal AnimatorTransition(AnimatorState destination, float duration)
    {
        Destination = destination;
        Duration = duration;
    }

    public AnimatorState Destination { get; }
    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source. Below 1 it is checked on every loop of the source; from 1 up,
    /// the transition may fire any time after the source has played that far. Setting it turns the exit time on.</summary>
    public float ExitTime { get => exitTime; set { exitTime = value; HasExitTime = true; } }
    /// <summary>For transitions from any state: may fire while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float value) => When(parameter, ConditionMode.Greater, value);
    public AnimatorTransition Less(string parameter, float value) => When(parameter, ConditionMode.Less, value);
    public AnimatorTransition Equal(string parameter, int value) => When(parameter, ConditionMode.Equal, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedExitTime) { ExitTime = normalizedExitTime; return this; }
}

/// <summary>A named state of a layer playing a motion (a state without motion drives nothing, so its layer
/// leaves the pose below it alone).</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private AnimationMotion? motion;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationMotion? motion, int index)
    {
        Layer = layer; Name = name; this.motion = motion; Index = index;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public AnimationMotion? Motion { get => motion; set { motion = value; Layer.Controller.Changed(); } }
    /// <summary>Playback speed of this state (multiplies the animator's speed).</summary>
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal int Index { get; }

    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        var t = new AnimatorTransition(destination, duration);
        transitions.Add(t);
        Layer.Controller.Changed();
        return t;
    }
}

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);

    internal AnimatorLayer(AnimatorController controller, string name, float defaultWeight, int index)
    {
        Controller = controller; Name = name; DefaultWeight = defaultWeight; Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; set; }
    /// <summary>The humanoid bones this layer may change (an upper-body layer aims while the legs below walk on).
    /// Other animated objects are not masked.</summary>
    public HumanoidMask Mask { get; set; } = HumanoidMask.All;
    /// <summary>Whether the IK pass runs for this layer (callbacks get the layer index).</summary>
    public bool IKPass { get; set; }
    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState AddState(string name, AnimationMotion? motion = null)
    {
        if (byName.ContainsKey(name)) throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'.");
        var s = new AnimatorState(this, name, motion, states.Count);
        states.Add(s);
        byName[name] = s;
        DefaultState ??= s;
        Controller.Changed();
        return s;
    }

    public AnimatorState? FindState(string name) => byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>A transition that may fire from whatever state the layer is in; checked before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition(destination, duration);
        anyState.Add(t);
        Controller.Changed();
        return t;
    }
}

/// <summary>A state machine defined in code: parameters and layers of states with transitions.
/// Shared by every animator that plays it; each animator keeps its own parameter values and state times.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = new();
    private int preparedVersion = -1;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        var baseLayer = AddLayer("Base Layer", 1f);
        baseLayer.IKPass = true;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public AnimatorLayer BaseLayer => layers[0];
    /// <summary>Bumped by every change; animators rebind when it moves.</summary>
    public int Version { get; private set; }

    internal void Changed() => Version++;

    public AnimatorLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var l = new AnimatorLayer(this, name, defaultWeight, layers.Count);
        layers.Add(l);
        Changed();
        return l;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(name)) throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{name}'.");
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue, (int)defaultValue, defaultValue != 0f));
        Changed();
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>The clips of a prepared controller: an immutable snapshot, safe to read from any thread.</summary>
    internal sealed class Prepared
    {
        public Prepared(AnimationClip[] clips)
        {
            Clips = clips;
            for (int i = 0; i < clips.Length; i++) index[clips[i]] = i;
        }

        public AnimationClip[] Clips { get; }
        private readonly Dictionary<AnimationClip, int> index = new(ReferenceEqualityComparer.Instance);
        public int IndexOf(AnimationClip clip) => index.TryGetValue(clip, out int i) ? i : -1;
    }

    private Prepared? prepared;
    private readonly object prepareLock = new();

    /// <summary>Resolves parameter names of conditions and blend trees, and lists every distinct clip the states
    /// use in a fixed order (animators bind them by that index). Runs again after changes. Controllers are often
    /// shared, also between worlds on different threads, so this is locked.</summary>
    internal Prepared Prepare()
    {
        var p = prepared;
        if (p != null && preparedVersion == Version) return p;
        lock (prepareLock)
        {
            if (prepared != null && preparedVersion == Version) return prepared;
            var clips = new List<AnimationClip>();
            foreach (var layer in layers)
            {
                foreach (var s in layer.States)
                {
                    Collect(s.Motion);
                    foreach (var t in s.Transitions) Resolve(t);
                }
                foreach (var t in layer.AnyStateTransitions) Resolve(t);
            }
            prepared = new Prepared(clips.ToArray());
            preparedVersion = Version;
            return prepared;

            void Collect(AnimationMotion? m)
            {
                switch (m)
                {
                    case AnimationClip c: if (!clips.Contains(c)) clips.Add(c); break;
                    case BlendTree1D b:
                        b.ParameterIndex = ParameterIndex(b.Parameter);
                        foreach (var (_, c) in b.Children) if (!clips.Contains(c)) clips.Add(c);
                        break;
                }
            }
        }

        void Resolve(AnimatorTransition t)
        {
            foreach (var c in t.Conditions) c.ParameterIndex = ParameterIndex(c.Parameter);
        }
    }
}
