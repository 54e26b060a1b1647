using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Platform.Kits;

/// <summary>
/// Still scenery that is only drawn, with no collider (a traffic signal's arm and head, tree crowns, awnings,
/// shop signs, billboards): nothing walks or shoots into it, yet a camera behind it would show the inside of
/// a box. Its boxes are gathered once when the scene is built and the cameras' wall sweep
/// (<see cref="CameraPullIn.ClearDistance"/>) stops at them as at a wall. A world service; it counts only
/// while the scenery it was gathered from is in the scene.
/// </summary>
public sealed class ViewBlockers
{
    /// <summary>Drawn parts whose top is lower than this above the ground (road markings, paths, ponds) do not
    /// count: no camera goes that low.</summary>
    public const float MinTop = 1f;
    private const float Cell = 24f;

    private readonly GameObject root;
    private readonly List<(Vector3 Min, Vector3 Max)> boxes = new();
    private readonly Dictionary<(int X, int Z), List<int>> cells = new();
    private readonly HashSet<int> seen = new();

    private ViewBlockers(GameObject root) => this.root = root;

    public int Count => boxes.Count;

    /// <summary>Gathers every static drawn part under <paramref name="root"/> that has no collider of its own
    /// and registers the set as the world's view blockers.</summary>
    public static ViewBlockers Gather(World world, GameObject root)
    {
        var set = new ViewBlockers(root);
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found);
        foreach (var r in found)
        {
            if (!r.IsStatic || r.GameObject.GetComponent<Collider>() != null) continue;
            var (min, max) = r.WorldBounds();
            if (max.Y < MinTop) continue;
            set.Add(min, max);
        }
        world.SetService(set);
        return set;
    }

    private void Add(Vector3 min, Vector3 max)
    {
        int index = boxes.Count;
        boxes.Add((min, max));
        for (int x = CellOf(min.X); x <= CellOf(max.X); x++)
            for (int z = CellOf(min.Z); z <= CellOf(max.Z); z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                list.Add(index);
            }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>The world's view blockers while their scenery is in the scene, else null.</summary>
    public static ViewBlockers? Of(World world) =>
        world.GetService<ViewBlockers>() is { } set && set.root.Exists() && set.root.ActiveInHierarchy ? set : null;

    /// <summary>How far a ball of <paramref name="radius"/> goes from <paramref name="from"/> along the unit
    /// <paramref name="dir"/> (at most <paramref name="max"/>) before it touches a blocker. A blocker the ball
    /// starts in does not stop it (the followed object stands under an awning or flies through a crown).</summary>
    public float Sweep(Vector3 from, Vector3 dir, float radius, float max)
    {
        var to = from + dir * max;
        float best = max;
        seen.Clear();
        int x0 = CellOf(MathF.Min(from.X, to.X) - radius), x1 = CellOf(MathF.Max(from.X, to.X) + radius);
        int z0 = CellOf(MathF.Min(from.Z, to.Z) - radius), z1 = CellOf(MathF.Max(from.Z, to.Z) + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    int b = list[i];
                    if (!seen.Add(b)) continue;
                    var (lo, hi) = boxes[b];
                    var grow = new Vector3(radius);
                    if (Enter(from, dir, lo - grow, hi + grow, out float t) && t < best) best = t;
                }
            }
        return best;
    }

    /// <summary>Where a ray from outside the box enters it (slab test); false when it misses or starts inside.</summary>
    private static bool Enter(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter)
    {
        enter = 0f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far || far < 0f) return false;
        }
        if (near < 0f) return false; // starts inside
        enter = near;
        return true;
    }
}
