using System.Numerics;

namespace RoboShift.Platform.Core;

/// <summary>The world's kept copies of pooled templates (<see cref="Prefab.Pooled"/>). Removing such a copy
/// parks it instead: its hooks run as for a removal (OnDisable, OnDestroy), its routines, delayed calls and
/// timed removals end, it leaves its parent and is switched off, and nothing finds it any more (it is not
/// alive). Instantiating the template again takes a parked copy back: its objects' names, tags, layers,
/// local poses and switches, its behaviours' switches and its scripts' fields are as the template built them
/// (<see cref="FieldReset"/>), the engine's components start afresh (no velocity, no sound, no effect
/// playing, no path, the animator in its first states), and Awake, OnEnable and Start run again as for a
/// new copy. Pooled copies put under it meanwhile (a shot's trail) go back to their own pools
/// first, and components added to its objects are removed; a copy that lost one of its own objects or
/// components, or gained an object, is not kept.</summary>
internal sealed class PrefabPool
{
    private readonly World world;
    private readonly Dictionary<Prefab, Stack<GameObject>> free = new();
    private readonly Dictionary<Prefab, int> built = new();
    private readonly List<GameObject> walk = new();

    public PrefabPool(World world) { this.world = world; }

    /// <summary>Objects of parked copies (still listed by the world, switched off and not alive).</summary>
    public int ParkedObjects { get; private set; }

    /// <summary>Remembers how a fresh copy was built, so its next life starts the same way.</summary>
    public static void Adopt(GameObject root, Prefab prefab)
    {
        var objects = new List<PooledCopy.ObjectState>();
        var behaviours = new List<PooledCopy.BehaviourState>();
        Record(root, objects, behaviours);
        root.copy = new PooledCopy(prefab, objects.ToArray(), behaviours.ToArray());
    }

    /// <summary>Makes room, while a copy is being built anyway, for parking every copy of its template built so
    /// far: parking one later, in the middle of a fight, then grows nothing.</summary>
    public void Reserve(GameObject root, Prefab prefab)
    {
        if (!free.TryGetValue(prefab, out var stack)) free[prefab] = stack = new Stack<GameObject>();
        built.TryGetValue(prefab, out int count);
        built[prefab] = ++count;
        stack.EnsureCapacity(count);
        walk.EnsureCapacity(root.copy!.Objects.Length);
    }

    private static void Record(GameObject go, List<PooledCopy.ObjectState> objects, List<PooledCopy.BehaviourState> behaviours)
    {
        var t = go.Transform;
        objects.Add(new PooledCopy.ObjectState(go, t.LocalPosition, t.LocalRotation, t.LocalScale, go.ActiveSelf, go.Layer, go.Tag, go.Name, go.components.ToArray()));
        foreach (var c in go.components)
        {
            c.RememberBuilt();
            if (c is Behaviour b) behaviours.Add(new PooledCopy.BehaviourState(b, b.Enabled, FieldReset.Take(b)));
        }
        foreach (var child in t.children) Record(child.GameObject, objects, behaviours);
    }

    /// <summary>Whether a parked copy of the template is waiting (the next Instantiate builds nothing).</summary>
    public bool HasParked(Prefab prefab)
    {
        if (!free.TryGetValue(prefab, out var stack)) return false;
        foreach (var go in stack) if (!go.destroyed && go.copy is { Parked: true }) return true;
        return false;
    }

    /// <summary>A parked copy of the template, or null when none is left (the caller builds one: the pool grows).</summary>
    public GameObject? Take(Prefab prefab)
    {
        if (!free.TryGetValue(prefab, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.destroyed || go.copy == null || !go.copy.Parked) continue; // removed with its scene meanwhile
            Unpark(go);
            return go;
        }
        return null;
    }

    /// <summary>Parks a pooled copy's root; false when it cannot be kept (then it is removed as usual).</summary>
    public bool Park(GameObject go)
    {
        var copy = go.copy;
        if (copy == null || copy.Parked || go.destroyed) return false;
        // Pooled copies put under this one (a shot's trail) go back to their own pools first.
        for (int guard = 0; guard < copy.Objects.Length * 4 && copy.FindExtra(go) is { } extra; guard++) world.DestroyImmediate(extra);
        // Parts its objects gained in this life (the stagger a first hit adds) go: the copy is kept as built.
        foreach (ref readonly var s in copy.Objects.AsSpan())
        {
            var cs = s.Go.components;
            for (int k = cs.Count - 1; k >= 0; k--)
                if (Array.IndexOf(s.Parts, cs[k]) < 0) world.DestroyImmediate(cs[k]);
        }
        if (!copy.Intact(go)) return false;
        go.destroyRequested = false;
        walk.Clear();
        Gather(go, walk);
        world.DropTimedRemovals(go);
        // A removal's hooks: OnDisable (switching off), then OnDestroy; the copy's next life wakes afresh.
        if (go.ActiveSelf) go.SetActive(false);
        for (int i = 0; i < walk.Count; i++)
        {
            var o = walk[i];
            var cs = o.components;
            for (int k = 0; k < cs.Count; k++)
            {
                if (cs[k] is not Behaviour b || !b.awoken) continue;
                world.RunOnDestroy(b);
                b.awoken = false;
                b.started = false;
            }
            world.Routines.StopAllOn(o);
            world.Invokes.CancelAllOn(o);
        }
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        for (int i = 0; i < walk.Count; i++)
        {
            var o = walk[i];
            o.parked = true;
            o.destroyRequested = false;
            foreach (var c in o.components) { c.parked = true; c.destroyRequested = false; }
        }
        copy.Parked = true;
        ParkedObjects += walk.Count;
        if (!free.TryGetValue(copy.Prefab, out var stack)) free[copy.Prefab] = stack = new Stack<GameObject>();
        stack.Push(go);
        walk.Clear();
        return true;
    }

    private void Unpark(GameObject go)
    {
        var copy = go.copy!;
        copy.Parked = false;
        var scene = world.Scenes.ActiveScene;
        var objects = copy.Objects;
        ParkedObjects -= objects.Length;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i].Go;
            o.parked = false;
            o.Scene = scene;
            foreach (var c in o.components) c.parked = false;
        }
        // The template's state, the root staying off until it is placed.
        for (int i = 0; i < objects.Length; i++)
        {
            ref readonly var s = ref objects[i];
            var o = s.Go;
            o.Name = s.Name;
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            o.Transform.LocalPosition = s.Position;
            o.Transform.LocalRotation = s.Rotation;
            o.Transform.LocalScale = s.Scale;
            if (i > 0) o.SetActive(s.Active);
            foreach (var c in o.components) c.ResetForReuse();
        }
        foreach (ref readonly var b in copy.Behaviours.AsSpan())
        {
            b.Fields?.Restore(b.Behaviour);
            b.Behaviour.Enabled = b.Enabled;
        }
    }

    /// <summary>Whether the root of the copy starts switched on.</summary>
    public static bool StartsActive(GameObject go) => go.copy!.Objects[0].Active;

    private static void Gather(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.children) Gather(child.GameObject, into);
    }

    /// <summary>Forgets copies removed with their scene.</summary>
    public void SceneUnloaded()
    {
        foreach (var stack in free.Values)
        {
            if (stack.Count == 0) continue;
            bool anyGone = false;
            foreach (var go in stack) anyGone |= go.destroyed;
            if (!anyGone) continue;
            walk.Clear();
            foreach (var go in stack) if (!go.destroyed) walk.Add(go);
            stack.Clear();
            for (int i = walk.Count - 1; i >= 0; i--) stack.Push(walk[i]);
            walk.Clear();
        }
    }

    /// <summary>A parked copy removed with its scene no longer counts as parked.</summary>
    public void OnRemoved(GameObject go)
    {
        if (go.parked) ParkedObjects--;
    }
}

/// <summary>How a pooled copy was built (its objects in depth-first order, its behaviours' switches).</summary>
internal sealed class PooledCopy
{
    public readonly record struct ObjectState(GameObject Go, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active, int Layer, string Tag, string Name, Component[] Parts);
    public readonly record struct BehaviourState(Behaviour Behaviour, bool Enabled, FieldReset.Snapshot? Fields);

    public readonly Prefab Prefab;
    public readonly ObjectState[] Objects;
    public readonly BehaviourState[] Behaviours;
    public bool Parked;

    public PooledCopy(Prefab prefab, ObjectState[] objects, BehaviourState[] behaviours)
    {
        Prefab = prefab;
        Objects = objects;
        Behaviours = behaviours;
    }

    /// <summary>True while the copy has the objects and components it was built with.</summary>
    public bool Intact(GameObject root)
    {
        int i = 0;
        return Same(root, ref i) && i == Objects.Length;
    }

    /// <summary>A pooled copy put under one of this copy's objects since it was built, if there is one.</summary>
    public GameObject? FindExtra(GameObject go)
    {
        foreach (var child in go.Transform.children)
        {
            var c = child.GameObject;
            if (!IsOwn(c))
            {
                if (c.copy != null && !c.parked && !c.destroyed) return c;
                continue;
            }
            if (FindExtra(c) is { } found) return found;
        }
        return null;
    }

    private bool IsOwn(GameObject go)
    {
        for (int i = 0; i < Objects.Length; i++) if (Objects[i].Go == go) return true;
        return false;
    }

    private bool Same(GameObject go, ref int i)
    {
        if (i >= Objects.Length || Objects[i].Go != go || go.components.Count != Objects[i].Parts.Length || go.destroyed) return false;
        i++;
        foreach (var child in go.Transform.children)
            if (!Same(child.GameObject, ref i)) return false;
        return true;
    }
}
