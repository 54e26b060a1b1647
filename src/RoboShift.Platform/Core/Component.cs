using System.Collections;
using System.Numerics;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Time;

namespace RoboShift.Platform.Core;

/// <summary>A part attached to an object. Everything a script needs from the engine hangs off here,
/// so game code reaches time, randomness, finding and removal through its own world.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public World World => gameObject.World;
    public override string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public string Tag { get => gameObject.Tag; set => gameObject.Tag = value; }
    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public GameTime Time => gameObject.World.Time;
    public GameRandom Random => gameObject.World.Random;
    public SceneManager SceneManager => gameObject.World.Scenes;
    /// <summary>The stored settings (progress, currencies, unlocks).</summary>
    public RoboShift.Platform.Storage.ISettingsStore Settings => gameObject.World.Settings;
    public RoboShift.Platform.Input.InputState Input => gameObject.World.Input;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);
    public void SendMessageUpwards(string method, object? arg = null) => gameObject.SendMessageUpwards(method, arg);

    public GameObject Instantiate(Prefab prefab) => World.Instantiate(prefab);
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(prefab, position, rotation, parent);
    public GameObject Instantiate(Prefab prefab, Transform parent) => World.Instantiate(prefab, parent);

    public void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Puts an engine component's own state back to how a new one starts (its copy of a pooled
    /// template is handed out again).</summary>
    internal virtual void ResetForReuse() { }

    /// <summary>Keeps what an engine component's settings are as its pooled template built them, for
    /// <see cref="ResetForReuse"/> to put back.</summary>
    internal virtual void RememberBuilt() { }

    /// <summary>Told once the component is removed, whatever hooks ran (engine components free what they hold).</summary>
    internal virtual void OnRemoved() { }

    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
    public GameObject? Find(string name) => World.Find(name);
}

/// <summary>A component with an enabled switch and the lifecycle hooks. Override only the hooks you need:
/// the engine registers a behaviour only for the per-frame hooks its class overrides.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int wantMask;
    internal int listedMask;
    internal bool pendingStart;
    internal HookInfo hooks = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject.ActiveInHierarchy && !destroyed;

    /// <summary>A shallow copy of the behaviour as built, kept by the pool to put its fields back (never attached).</summary>
    internal Behaviour CloneForReuse() => (Behaviour)MemberwiseClone();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a method returning IEnumerator (no arguments).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var e = World.Methods.CallForRoutine(this, methodName);
        return e == null ? null : StartRoutine(e);
    }

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- delayed calls by name, in game time ----

    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Invokes.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => World.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Invokes.IsPending(this, null);
    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);
}
