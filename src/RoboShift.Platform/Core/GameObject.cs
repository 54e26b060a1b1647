using System.Numerics;
using RoboShift.Platform.Scenes;

namespace RoboShift.Platform.Core;

/// <summary>A node of a scene: name, tag, activation, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private string tag = Tags.Untagged;
    // This object's slots in the world's object list and in its tag's list (-1 once removed).
    internal int registryIndex = -1, tagIndex = -1;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal bool awakeDone;
    /// <summary>Set on the root of a copy of a pooled template.</summary>
    internal PooledCopy? copy;

    public World World { get; }
    public Transform Transform { get; }
    public override string Name { get => name; set => name = value ?? ""; }
    private int layer;
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            int old = layer;
            layer = value;
            layerWatcher?.LayerChanged(this, old);
        }
    }

    /// <summary>Told when the layer changes while it watches (the physics files colliders by layer);
    /// <see cref="layerWatchers"/> counts what it watches here.</summary>
    internal ILayerWatcher? layerWatcher;
    internal int layerWatchers;

    /// <summary>The scene that owns the object; null once it is marked to survive scene loads.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Creates an active object at the top level (or under <paramref name="parent"/>) of the world's active scene.</summary>
    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        this.name = name;
        Transform = new Transform(this);
        Scene = world.Scenes.ActiveScene;
        world.Register(this);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= Tags.Untagged;
            if (value == tag) return;
            if (!destroyed) World.Retag(this, tag, value); // a removed object is no longer listed
            tag = value;
        }
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (destroyed || parked || activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyChanged(was);
    }

    internal bool ComputeActiveInHierarchy() => activeSelf && !removing && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);

    private bool removing;

    /// <summary>Runs OnDisable down the subtree before removal, without touching the active flags.</summary>
    internal void ForceInactiveForRemoval()
    {
        removing = true;
        PropagateActive(false);
    }

    /// <summary>Recomputes activation for this subtree after a change of its own flag or its parent.</summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        bool now = !destroyed && ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        if (activeInHierarchy == now) return;
        if (now)
        {
            // Switching on, the whole tree is on before the first Awake/OnEnable, so a parent's hooks find
            // and drive their children (components in children, routines on them).
            SetActiveFlags(true);
            WakeTree();
            return;
        }
        activeInHierarchy = false;
        World.OnObjectDeactivated(this);
        // Hooks run in between: they may flip this object back (that change has reached the children
        // already) or add, move or remove children (walk again; children already done return at once).
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (activeInHierarchy) return;
            var child = children[i];
            var go = child.GameObject;
            if (go.activeSelf && !go.destroyed) go.PropagateActive(false);
            if (i >= children.Count || children[i] != child) i = -1;
        }
    }

    private void SetActiveFlags(bool now)
    {
        activeInHierarchy = now;
        foreach (var child in Transform.children)
        {
            var go = child.GameObject;
            if (go.activeSelf && !go.destroyed) go.SetActiveFlags(now);
        }
    }

    /// <summary>Runs the activation hooks down a tree whose flags are on, parent first. A hook may switch a part
    /// off again (its own switch-off has run; it is skipped) or add, move or remove children (walk again; waking
    /// is idempotent, so parts done already return at once).</summary>
    private void WakeTree()
    {
        World.OnObjectActivated(this);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!activeInHierarchy) return;
            var child = children[i];
            var go = child.GameObject;
            if (go.activeInHierarchy && !go.destroyed) go.WakeTree();
            if (i >= children.Count || children[i] != child) i = -1;
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}"));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed object '{name}'.");
        c.gameObject = this;
        components.Add(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search starting with this object; inactive children are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    // ---- named messages ----

    /// <summary>Calls the named operation on every behaviour of this object (enabled or not). Silent when nobody has it.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy || destroyed) return;
        // Index loop: a receiver may add components.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.destroyed) World.Methods.Call(b, method, arg, true);
        }
    }

    /// <summary>Sends to this object, then to each ancestor, nearest first.</summary>
    public void SendMessageUpwards(string method, object? arg = null)
    {
        for (var t = Transform; t != null; t = t.Parent) t.GameObject.SendMessage(method, arg);
    }

    /// <summary>Sends to this object and all its active descendants.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        SendMessage(method, arg);
        for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].GameObject.BroadcastMessage(method, arg);
    }

    internal void SetTagSilently(string t) => tag = t;
}

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
}

/// <summary>Told of layer changes of the objects it watches (see <see cref="GameObject.layerWatcher"/>).</summary>
internal interface ILayerWatcher
{
    void LayerChanged(GameObject go, int oldLayer);
}
