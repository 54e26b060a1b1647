using System.Numerics;
using RoboShift.Platform.Input;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.Storage;
using RoboShift.Platform.Time;

namespace RoboShift.Platform.Core;

/// <summary>An engine subsystem that the frame loop drives at fixed points (physics, animation, navigation…).</summary>
public interface IWorldSystem
{
    /// <summary>At the very start of a frame, after the clocks advanced and before any script runs (the
    /// interface reads the frame's input here).</summary>
    void BeginFrame(float unscaledDeltaTime) { }
    /// <summary>After every FixedUpdate of one fixed step (the physics step and its callbacks go here).</summary>
    void FixedStep(float fixedDeltaTime) { }
    /// <summary>After the updates, delayed calls and routines of a frame (animation goes here).</summary>
    void AfterUpdate(float deltaTime) { }
    /// <summary>After every LateUpdate, before removals.</summary>
    void AfterLateUpdate(float deltaTime) { }
    /// <summary>When a scene's objects have been removed.</summary>
    void SceneUnloaded() { }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public ISettingsStore? Settings { get; init; }
    public Action<string>? Log { get; init; }
    /// <summary>Told of every error the frame loop catches (see <see cref="World.ErrorReported"/>); test
    /// fixtures fail a test with it.</summary>
    public Action<WorldError>? OnError { get; init; }
}

/// <summary>Everything of one running game: objects, clocks, routines, scenes, services. One frame runs in a
/// fixed order: starts, fixed steps, updates, delayed calls and routines, animation, late updates, removals.
/// Dispose it when done: its systems (the physics simulation) hold unmanaged memory.</summary>
public sealed class World : IDisposable
{
    // Removal leaves a hole at the object's index (kept on the object) so it costs O(1); the lists close
    // their holes, keeping order, once enough have gathered or when the whole list is read.
    private readonly ObjectList objects = new();
    private readonly Dictionary<string, ObjectList> byTag = new(StringComparer.Ordinal);
    private readonly List<GameObject> unloadRoots = new();
    private readonly HookList fixedList = new(HookInfo.FixedUpdateBit);
    private readonly HookList updateList = new(HookInfo.UpdateBit);
    private readonly HookList lateList = new(HookInfo.LateUpdateBit);
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> pendingAwake = new();
    private readonly List<EngineObject> pendingRemovals = new();
    private readonly List<(EngineObject Obj, double Due)> timedRemovals = new();
    private readonly List<IWorldSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly HashSet<string> loggedOnce = new();
    private readonly HashSet<string> errorsLogged = new(StringComparer.Ordinal);
    private bool disposed;
    private int buildDepth;
    private int buildStart;
    private readonly Action<string> log;
    private readonly PrefabPool pool;

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public MethodCache Methods { get; }
    public InputState Input { get; } = new();
    public ISettingsStore Settings { get; set; }

    /// <summary>Set by a host to ask the game loop to end (window closed, frame budget reached).</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
#pragma warning disable RS0030 // a world whose host gave it no log still says what went wrong
        log = options.Log ?? (m => Console.Error.WriteLine(m));
#pragma warning restore RS0030
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore();
        if (options.OnError != null) ErrorReported += options.OnError;
        Methods = new MethodCache(this);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        pool = new PrefabPool(this);
    }

    public void Log(string message) => log(message);

    /// <summary>Logs a message the first time its key is seen.</summary>
    public void LogOnce(string key, string message) { if (loggedOnce.Add(key)) log(message); }

    // ---- errors ----

    /// <summary>Every error the frame loop caught and went on from: hook, routine, message, physics-callback
    /// and animator exceptions and the engine's error reports. Players never see them; tests fail on them.</summary>
    public event Action<WorldError>? ErrorReported;

    /// <summary>Errors reported so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Reports an exception a script's operation threw (logged with its stack, once per operation).</summary>
    public void ReportError(WorldErrorKind kind, Type type, string operation, Exception exception) =>
        ReportError(kind, type.Name + "." + operation, exception);

    /// <summary>Reports a caught exception (logged with its stack, once per source).</summary>
    public void ReportError(WorldErrorKind kind, string source, Exception exception) =>
        Raise(new WorldError(kind, source, exception.Message, exception), source);

    /// <summary>Reports an error found without an exception (logged once per source and message).</summary>
    public void ReportError(WorldErrorKind kind, string source, string message) =>
        Raise(new WorldError(kind, source, message, null), source + "\n" + message);

    private void Raise(WorldError error, string onceKey)
    {
        ErrorCount++;
        if (errorsLogged.Add(onceKey)) log(error.Exception == null ? error.Message : error.ToString());
        ErrorReported?.Invoke(error);
    }

    // ---- systems and services ----

    public void AddSystem(IWorldSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public T? GetSystem<T>() where T : class, IWorldSystem { foreach (var s in systems) if (s is T t) return t; return null; }
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void RemoveService<T>() where T : class => services.Remove(typeof(T));

    // ---- object registry ----

    /// <summary>Live objects (parked copies of pooled templates are not counted).</summary>
    public int ObjectCount => objects.Count - pool.ParkedObjects;
    /// <summary>Objects made since the world began (benchmarks tell frames that create nothing by it); a pooled
    /// copy handed out again is not made anew.</summary>
    public long ObjectsCreated { get; private set; }
    /// <summary>Pooled copies handed out again instead of being built.</summary>
    public long CopiesReused { get; private set; }

    /// <summary>Whether instantiating the pooled template now hands out a kept copy instead of building one.</summary>
    public bool HasParkedCopy(Prefab prefab) => prefab.Pooled && pool.HasParked(prefab);
    /// <summary>Every object of the world, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => objects.Packed();

    internal void Register(GameObject go)
    {
        go.registryIndex = objects.Add(go);
        ObjectsCreated++;
        AddTag(go, go.Tag);
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.RemoveAt(go.tagIndex);
        AddTag(go, newTag);
    }

    private void AddTag(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new ObjectList(isTagList: true);
        go.tagIndex = list.Add(go);
    }

    /// <summary>Any active object with the tag (case-sensitive), or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Span; i++)
        {
            var go = list.At(i);
            if (go != null && go.ActiveInHierarchy && !go.destroyed) return go;
        }
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Span; i++)
        {
            var go = list.At(i);
            if (go != null && go.ActiveInHierarchy && !go.destroyed) results.Add(go);
        }
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>The first active object with that name.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Span; i++)
        {
            var go = objects.At(i);
            if (go != null && go.ActiveInHierarchy && !go.destroyed && go.Name == name) return go;
        }
        return null;
    }

    /// <summary>The first component of that type on an active object (enabled or not).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Span; i++)
        {
            var go = objects.At(i);
            if (go == null || !go.ActiveInHierarchy || go.destroyed) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        for (int i = 0; i < objects.Span; i++)
        {
            var go = objects.At(i);
            if (go != null && go.ActiveInHierarchy && !go.destroyed) go.GetComponents(results);
        }
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list.ToArray();
    }

    // ---- creation ----

    /// <summary>While building (a scene or a template), Awake and OnEnable wait until the outermost build ends,
    /// so a builder can fill every field first.</summary>
    public void BeginBuild()
    {
        if (buildDepth++ == 0) buildStart = pendingAwake.Count;
    }

    public void EndBuild()
    {
        if (buildDepth == 0) return;
        if (--buildDepth > 0) return;
        // The waking is no longer part of the build: what an Awake creates wakes before its call returns (its
        // own build ends inside this loop and wakes, then drops, the entries it added past ours).
        int start = buildStart;
        try
        {
            for (int i = start; i < pendingAwake.Count; i++)
            {
                var b = pendingAwake[i];
                if (!b.destroyed && b.gameObject.ActiveInHierarchy) Wake(b);
            }
        }
        finally { pendingAwake.RemoveRange(start, pendingAwake.Count - start); }
    }


    public GameObject Instantiate(Prefab prefab) => InstantiateCore(prefab, null, null, null);

    public GameObject Instantiate(Prefab prefab, Transform parent) => InstantiateCore(prefab, null, null, parent, false);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(prefab, position, rotation, parent);

    private GameObject InstantiateCore(Prefab prefab, Vector3? position, Quaternion? rotation, Transform? parent, bool worldStays = true)
    {
        BeginBuild();
        try
        {
            var kept = prefab.Pooled ? pool.Take(prefab) : null;
            if (kept != null)
            {
                // A parked copy, as its template built it, placed like a new one and then switched on.
                CopiesReused++;
                if (parent != null) kept.Transform.SetParent(parent, worldStays && position.HasValue);
                if (position.HasValue) kept.Transform.Position = position.Value;
                if (rotation.HasValue) kept.Transform.Rotation = rotation.Value;
                if (PrefabPool.StartsActive(kept)) kept.SetActive(true);
                return kept;
            }
            var go = prefab.Build(this);
            if (prefab.Pooled) { PrefabPool.Adopt(go, prefab); pool.Reserve(go, prefab); }
            if (parent != null) go.Transform.SetParent(parent, worldStays && position.HasValue);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            return go;
        }
        finally { EndBuild(); }
    }

    /// <summary>Keeps the object (a top-level one) through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        MarkPersistent(root);
        static void MarkPersistent(GameObject g) { g.Scene = null; foreach (var c in g.Transform.children) MarkPersistent(c.GameObject); }
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.hooks = HookInfo.For(b.GetType());
        if (buildDepth > 0) { pendingAwake.Add(b); return; }
        if (b.gameObject.ActiveInHierarchy) Wake(b);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || b.destroyed) continue;
            if (buildDepth > 0) pendingAwake.Add(b);
            else Wake(b);
            if (!go.ActiveInHierarchy) return; // a hook deactivated it again
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && b.enabledCalled) Sleep(b);
        Routines.StopAllOn(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.awoken) return; // Awake (and OnEnable) will run when its object first becomes active
        if (b.Enabled && b.gameObject.ActiveInHierarchy) Wake(b);
        else if (!b.Enabled && b.enabledCalled) Sleep(b);
    }

    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "Awake", ex); }
        }
        if (b.destroyed || !b.Enabled || !b.gameObject.ActiveInHierarchy || b.enabledCalled) return;
        b.enabledCalled = true;
        int mask = b.hooks.Mask;
        if ((mask & HookInfo.FixedUpdateBit) != 0) fixedList.Want(b);
        if ((mask & HookInfo.UpdateBit) != 0) updateList.Want(b);
        if ((mask & HookInfo.LateUpdateBit) != 0) lateList.Want(b);
        if (!b.started && !b.pendingStart) { b.pendingStart = true; pendingStarts.Add(b); }
        try { b.OnEnable(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "OnEnable", ex); }
    }

    private void Sleep(Behaviour b)
    {
        b.enabledCalled = false;
        fixedList.Unwant(b); updateList.Unwant(b); lateList.Unwant(b);
        try { b.OnDisable(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "OnDisable", ex); }
    }

    // ---- removal ----

    /// <summary>Removes an object (with its children) or a component at the end of the frame, or after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed || obj.parked) return;
        if (delay > 0f) { timedRemovals.Add((obj, Time.TimeAsDouble + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        pendingRemovals.Add(obj);
    }

    /// <summary>Removes at once; for hosts and scene switches, not for scripts in a pass.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.parked) return;
        switch (obj)
        {
            case GameObject go:
                // A copy of a pooled template is parked for its next use rather than removed.
                if (go.copy == null || !pool.Park(go)) RemoveObject(go);
                break;
            case Component c: RemoveComponent(c); break;
        }
    }

    private void RemoveObject(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyRequested = true;
        if (go.ActiveInHierarchy) go.ForceInactiveForRemoval();
        MarkRemoved(go);
        go.Transform.Parent?.children.Remove(go.Transform);
    }

    private void MarkRemoved(GameObject go)
    {
        if (go.destroyed) return;
        var cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Behaviour b && b.awoken && !b.destroyed)
            {
                try { b.OnDestroy(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "OnDestroy", ex); }
            }
        }
        Routines.StopAllOn(go);
        Invokes.CancelAllOn(go);
        foreach (var c in cs) { c.destroyed = true; if (c is Behaviour b) { b.wantMask = 0; } }
        go.destroyed = true;
        if (go.parked) pool.OnRemoved(go);
        foreach (var c in cs) c.OnRemoved();
        if (byTag.TryGetValue(go.Tag, out var list)) list.RemoveAt(go.tagIndex);
        objects.RemoveAt(go.registryIndex);
        // OnDestroy hooks of the children may add, move or remove children: walk again after a change
        // (children already removed return at once).
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            MarkRemoved(child.GameObject);
            if (i >= children.Count || children[i] != child) i = -1;
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) Sleep(b);
            if (b.awoken) { try { b.OnDestroy(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "OnDestroy", ex); } }
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        c.OnRemoved();
    }

    /// <summary>Runs a behaviour's OnDestroy (a pooled copy being parked).</summary>
    internal void RunOnDestroy(Behaviour b)
    {
        try { b.OnDestroy(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "OnDestroy", ex); }
    }

    /// <summary>Drops the timed removals of an object tree (a pooled copy parked before they fell due).</summary>
    internal void DropTimedRemovals(GameObject root)
    {
        for (int i = timedRemovals.Count - 1; i >= 0; i--)
        {
            var target = timedRemovals[i].Obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
            if (target != null && target.Transform.IsChildOf(root.Transform)) timedRemovals.RemoveAt(i);
        }
    }

    internal void ProcessRemovals()
    {
        if (timedRemovals.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = timedRemovals.Count - 1; i >= 0; i--)
            {
                var (obj, due) = timedRemovals[i];
                if (obj.destroyed) { timedRemovals.RemoveAt(i); continue; }
                if (due <= now + 1e-9) { timedRemovals.RemoveAt(i); if (!obj.destroyRequested) { obj.destroyRequested = true; pendingRemovals.Add(obj); } }
            }
        }
        for (int i = 0; i < pendingRemovals.Count; i++) DestroyImmediate(pendingRemovals[i]);
        pendingRemovals.Clear();
    }

    /// <summary>Frees what the world's systems hold outside the managed heap (the physics simulation) and
    /// drops its objects, without running their hooks: for hosts, tests and tools when the game is over.
    /// The world is not to be stepped afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = systems.Count - 1; i >= 0; i--)
            if (systems[i] is IDisposable d) d.Dispose();
        objects.Clear();
        byTag.Clear();
        pendingStarts.Clear(); pendingAwake.Clear(); pendingRemovals.Clear(); timedRemovals.Clear();
    }

    public bool IsDisposed => disposed;

    private const int MaxUnloadSweeps = 8;

    /// <summary>Removes every object of the outgoing scene except the survivors.</summary>
    internal void UnloadSceneObjects()
    {
        // Hooks of the removed objects may create objects (debris in OnDestroy, say): they belong to the
        // outgoing scene too, so sweep until none is left; the bound keeps a hook that always spawns from hanging.
        // The roots are gathered first and removed newest first; what their hooks create waits for the next sweep.
        for (int sweep = 0; sweep <= MaxUnloadSweeps; sweep++)
        {
            bool removedAny = false;
            unloadRoots.Clear();
            for (int i = 0; i < objects.Span; i++)
            {
                var go = objects.At(i);
                if (go != null && go.Scene != null && go.Transform.Parent == null) unloadRoots.Add(go);
            }
            for (int i = unloadRoots.Count - 1; i >= 0; i--)
            {
                var go = unloadRoots[i];
                if (go.destroyed || go.Scene == null || go.Transform.Parent != null) continue;
                if (sweep == MaxUnloadSweeps) { ReportError(WorldErrorKind.Scene, "scene unload", $"scene unload: objects kept creating objects while being removed; '{go.Name}' stays"); break; }
                RemoveObject(go);
                removedAny = true;
            }
            if (!removedAny) break;
        }
        unloadRoots.Clear();
        objects.Pack();
        foreach (var list in byTag.Values) list.Pack();
        pendingStarts.RemoveAll(b => b.destroyed);
        pool.SceneUnloaded();
        foreach (var s in systems) s.SceneUnloaded();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds (capped).</summary>
    public void Step(float realDeltaTime)
    {
        var t = Time;
        float real = Math.Clamp(realDeltaTime, 0f, GameTime.MaxFrameTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = real;
        t.UnscaledTimeAsDouble += real;
        float scaled = real * t.TimeScale;
        t.DeltaTime = scaled;
        t.TimeAsDouble += scaled;

        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame(real);
        Scenes.TickAsync(real);
        RunStarts();

        // Fixed steps catch up with game time; a long stall drops the rest.
        int steps = 0;
        float fdt = t.FixedDeltaTime;
        while (t.FixedTimeAsDouble + fdt <= t.TimeAsDouble + 1e-7 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            t.FixedTimeAsDouble += fdt;
            t.InFixedStep = true;
            t.DeltaTime = fdt;
            fixedList.Flush();
            for (int i = 0; i < fixedList.Count; i++)
            {
                var b = fixedList[i];
                if (!fixedList.Wants(b) || !b.started) continue;
                try { b.FixedUpdate(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "FixedUpdate", ex); }
            }
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(fdt);
            Routines.RunFixed();
            t.InFixedStep = false;
            steps++;
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && t.FixedTimeAsDouble + fdt <= t.TimeAsDouble) t.FixedTimeAsDouble = t.TimeAsDouble;
        t.DeltaTime = scaled;

        updateList.Flush();
        for (int i = 0; i < updateList.Count; i++)
        {
            var b = updateList[i];
            if (!updateList.Wants(b) || !b.started) continue;
            try { b.Update(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "Update", ex); }
        }

        Invokes.Run();
        Routines.RunFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate(scaled);

        lateList.Flush();
        for (int i = 0; i < lateList.Count; i++)
        {
            var b = lateList[i];
            if (!lateList.Wants(b) || !b.started) continue;
            try { b.LateUpdate(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "LateUpdate", ex); }
        }
        for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate(scaled);

        ProcessRemovals();
        Scenes.SwitchIfPending();
        Input.EndFrame();
    }

    private void RunStarts()
    {
        int count = pendingStarts.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = pendingStarts[i];
            b.pendingStart = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); } catch (Exception ex) { ReportError(WorldErrorKind.Hook, b.GetType(), "Start", ex); }
        }
        pendingStarts.RemoveRange(0, count);
    }
}
