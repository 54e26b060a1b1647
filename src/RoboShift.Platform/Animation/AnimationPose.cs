using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>A local position, rotation and scale, as a transform holds them relative to its parent.</summary>
public readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public LocalPose(Vector3 position, Quaternion rotation) : this(position, rotation, Vector3.One) { }

    public static LocalPose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

    public void ApplyTo(Transform t)
    {
        t.LocalPosition = Position;
        t.LocalRotation = Rotation;
        t.LocalScale = Scale;
    }
}

/// <summary>The animated transforms of one animator ("slots") and the pose each had when bound (its rest pose).
/// Clips ask it for slots once, when an animator binds them, and write poses by slot index from then on.</summary>
public sealed class AnimationBinder
{
    private readonly Transform root;
    private readonly List<Transform> slots = new();
    private readonly List<LocalPose> rest = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    internal AnimationBinder(Transform root) { this.root = root; }

    public Transform Root => root;
    public int Count => slots.Count;
    internal Transform this[int slot] => slots[slot];
    internal LocalPose RestOf(int slot) => rest[slot];

    /// <summary>The slot of the first object of that name in the animator's hierarchy (the root included,
    /// depth first), or -1 when there is none.</summary>
    public int Slot(string name)
    {
        if (byName.TryGetValue(name, out int s)) return s;
        var t = FindDeep(root, name);
        s = t == null ? -1 : Slot(t);
        byName[name] = s;
        return s;
    }

    /// <summary>The slot of a given transform; any transform can be animated, also outside the hierarchy.</summary>
    public int Slot(Transform t)
    {
        int i = slots.IndexOf(t);
        if (i >= 0) return i;
        slots.Add(t);
        rest.Add(LocalPose.Of(t));
        return slots.Count - 1;
    }

    /// <summary>The pose a slot had when it was bound.</summary>
    public LocalPose Rest(int slot) => rest[slot];

    internal static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>One pose of every slot of an animator. Clips write the slots they drive; the rest keep the
/// values the pose had (the rest pose, or the pose of the layers below).</summary>
public sealed class AnimationPose
{
    internal Vector3[] Positions = Array.Empty<Vector3>();
    internal Quaternion[] Rotations = Array.Empty<Quaternion>();
    internal Vector3[] Scales = Array.Empty<Vector3>();
    internal LocalPose[] RestPoses = Array.Empty<LocalPose>();
    internal int Count;
    internal readonly HumanoidPose Humanoid = new();

    internal void Prepare(int count, LocalPose[] restPoses)
    {
        if (Positions.Length < count)
        {
            int n = Math.Max(count, Positions.Length * 2);
            Array.Resize(ref Positions, n);
            Array.Resize(ref Rotations, n);
            Array.Resize(ref Scales, n);
        }
        Count = count;
        RestPoses = restPoses;
    }

    /// <summary>The rest pose of a slot (its pose when the animator bound it).</summary>
    public LocalPose Rest(int slot) => RestPoses[slot];

    public void Set(int slot, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Positions[slot] = position;
        Rotations[slot] = rotation;
        Scales[slot] = scale;
    }

    public void Set(int slot, in LocalPose pose) => Set(slot, pose.Position, pose.Rotation, pose.Scale);

    public LocalPose Get(int slot) => new(Positions[slot], Rotations[slot], Scales[slot]);

    internal void SetToRest()
    {
        for (int i = 0; i < Count; i++)
        {
            ref readonly var r = ref RestPoses[i];
            Positions[i] = r.Position; Rotations[i] = r.Rotation; Scales[i] = r.Scale;
        }
    }

    internal void CopyFrom(AnimationPose other)
    {
        Array.Copy(other.Positions, Positions, Count);
        Array.Copy(other.Rotations, Rotations, Count);
        Array.Copy(other.Scales, Scales, Count);
    }

    /// <summary>This pose moves toward <paramref name="other"/> by <paramref name="t"/> (0 keeps this pose).</summary>
    internal void BlendToward(AnimationPose other, float t)
    {
        if (t <= 0f) return;
        if (t >= 1f) { CopyFrom(other); return; }
        for (int i = 0; i < Count; i++)
        {
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
            Scales[i] = Vector3.Lerp(Scales[i], other.Scales[i], t);
            Rotations[i] = Nlerp(Rotations[i], other.Rotations[i], t);
        }
    }

    /// <summary>Normalised lerp along the short way: cheap and smooth enough for pose blending.</summary>
    internal static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }
}
