using System.Numerics;

namespace RoboShift.Platform.Core;

/// <summary>Position, rotation and scale of an object relative to its parent, with world-space views.
/// The world matrix is cached and recomputed only after a change up the hierarchy.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// Keeps sibling order. World also removes a destroyed object from this list directly, which
    /// leaves that object's own parent field set.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the cache. Any code that writes a local field or
    /// the parent directly must call MarkDirty afterwards, or world reads return old values.
    /// </summary>
    private bool dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    /// <summary>Hears of every change of <see cref="Version"/> while it watches (the physics looks at its
    /// standing colliders only once their transforms move); <see cref="watchers"/> counts what it watches here.</summary>
    internal ITransformWatcher? watcher;
    internal int watchers;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list: reparenting or reordering children inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized because WorldToLocal uses the conjugate as the inverse, which holds only for unit
    /// quaternions; it also stops repeated turns from drifting.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Quat.ToEuler(localRotation); set => LocalRotation = Quat.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    /// <summary>The inverse of <see cref="LocalToWorld"/>, undone level by level so that an axis scaled to
    /// zero (a panel popping in from nothing) maps to 0 instead of spoiling every coordinate.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Reverses Refresh's scale, rotation, translation order. Nothing here is cached, so
            // each read walks up to the root; keep the result when converting many points.
            Matrix4x4 own = Matrix4x4.CreateTranslation(-localPosition)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(localRotation))
                * Matrix4x4.CreateScale(Inverse(localScale.X), Inverse(localScale.Y), Inverse(localScale.Z));
            return parent == null ? own : parent.WorldToLocal * own;
            // A scale of 4 gives 0.25, while 0 gives 0 instead of infinity.
            static float Inverse(float s) => MathF.Abs(s) < 1e-12f ? 0f : 1f / s;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotations between levels: 2 under a parent of 3
    /// reads 6. With a rotated child under an unevenly scaled parent this is only an approximation.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Setting it turns the object to face that way; a zero direction keeps the current rotation.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        set { if (value.LengthSquared() >= 1e-12f) Rotation = Quat.LookRotation(value); }
    }
    public Vector3 Right { get => Vector3.Transform(Vec.Right, Rotation); }
    public Vector3 Up { get => Vector3.Transform(Vec.Up, Rotation); }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Runs before anything is changed, so a refused call leaves the tree intact. A loop would
        // make the walks up the parents endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under itself.");
        // World values and the active state must be read while the old parent is still linked.
        // These reads also clear the dirty flag, so MarkDirty below reaches the descendants.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly, leaving one MarkDirty for the whole move. When
            // worldPositionStays is false the local values are kept, so the object shifts with its
            // new parent.
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnHierarchyChanged(wasActive);
        // A world scale of 6 under a parent scale of 3 becomes 2. Under a zero-scaled parent no
        // quotient exists, so the world scale is stored as it is.
        static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so the length is kept whatever the scale; TransformPoint also applies
    /// scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// A local delta is rotated but not scaled: 1 along X moves one world unit even under a parent
    /// scaled by 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        // Multiplying on the left applies the turn after the current rotation, about world axes;
        // on the right, it applies first, about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns the object about a world point and axis, moving it along the arc.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        // The offset from the point is rotated and added back: (1,0,0) turned 180 degrees about Y
        // at the origin lands on (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points forward at a world position; a zero direction keeps the current rotation.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vec.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 dir = worldPoint - Position;
        // Compares a squared length, so targets closer than about 1e-6 units count as no
        // direction.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a descendant by name; a path "a/b" walks child names.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, inactive ones included, and the first match wins
            // without backtracking: if two children are named "a" and only the second holds "b",
            // "a/b" returns null.
            foreach (var c in current.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The count is taken after the removal, so with three siblings int.MaxValue clamps to 2,
        // the end. Order does not affect matrices, hence no MarkDirty.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private void MarkDirty()
    {
        Version++;
        watcher?.TransformChanged(this);
        // A dirty transform's descendants are dirty already: nobody has read them since.
        if (dirty) return;
        dirty = true;
        MarkChildren();
    }

    private void MarkChildren()
    {
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, up to the nearest clean
            // ancestor; the early return in MarkDirty depends on this.
            localToWorld = local * parent.LocalToWorld;
            // Composed from rotations alone rather than extracted from the matrix, so zero or
            // uneven scale cannot distort it.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}

/// <summary>Told of changes to the transforms it watches (see <see cref="Transform.watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
