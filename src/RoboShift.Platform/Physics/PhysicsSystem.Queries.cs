using System.Numerics;
using World = RoboShift.Platform.Core.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

public sealed partial class PhysicsSystem
{
    // ---- queries ----

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (queryMask & (1 << (s.Owner.GameObject.Layer & 31))) != 0 && !(queryIgnoresTriggers && s.Owner.IsTrigger);

    private bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is ColliderShape s)
        {
            var point = queryOrigin + result.Lambda * queryDirection;
            queryHits!.Add(new RaycastHit(s.Owner, point, result.Normal, result.Lambda));
        }
        return false; // keep looking: every hit is wanted
    }

    /// <summary>The nearest collider along the ray. A ray that starts inside a collider does not hit that
    /// collider. <paramref name="hit"/> is valid only when the call returns true.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        Flush();
        JVector dir = direction / length;
        JVector from = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(from, dir, rayPre, rayPostClosest, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(from, dir, maxDistance, rayPre, rayPostClosest, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, origin + (Vector3)dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Whether anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, bool ignoreTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, ignoreTriggers);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).
    /// Returns the number of hits.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        results.Clear();
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return 0;
        Flush();
        queryDirection = direction / length;
        queryOrigin = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        queryHits = results;
        try
        {
            if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(queryOrigin, queryDirection, rayPre, rayPostAll, out _, out _, out _);
            else world.DynamicTree.RayCast(queryOrigin, queryDirection, maxDistance, rayPre, rayPostAll, out _, out _, out _);
        }
        finally { queryHits = null; }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Sweeps a ball along the ray and reports the first collider it would touch. Colliders the ball
    /// already overlaps at its start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Flush();
        JVector dir = direction / length;
        JVector from = origin;
        queryMask = layerMask;
        queryIgnoresTriggers = ignoreTriggers;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e30f : maxDistance;
        if (!world.DynamicTree.SweepCastSphere(radius, from, dir, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, pointB, Vec.Normalized(-(Vector3)normal), lambda);
        return true;
    }

    /// <summary>Every collider whose shape overlaps the ball, in a stable order (creation order), into
    /// <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        Flush();
        var ball = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        // The results are sorted by collider at the end, so where the candidates come from does not show.
        if (!QueryLayers(layerMask, box)) world.DynamicTree.Query(candidates, box);
        int stamp = ++queryStamp;
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s) continue;
            var col = s.Owner;
            if (col.queryStamp == stamp) continue;
            if ((layerMask & (1 << (col.GameObject.Layer & 31))) == 0 || (ignoreTriggers && col.IsTrigger)) continue;
            // A shape whose box lies well inside the ball overlaps it: only those across its surface are tested.
            if (!InsideBall(s.WorldBoundingBox, c, radius))
            {
                var jb = s.RigidBody;
                JQuaternion ob = jb.Orientation;
                JVector pb = jb.Position;
                if (!NarrowPhase.Overlap(ball, s, identity, ob, c, pb)) continue;
            }
            col.queryStamp = stamp;
            results.Add(col);
        }
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    private static bool InsideBall(in JBoundingBox box, JVector center, float radius)
    {
        float dx = MathF.Max(MathF.Abs(box.Min.X - center.X), MathF.Abs(box.Max.X - center.X));
        float dy = MathF.Max(MathF.Abs(box.Min.Y - center.Y), MathF.Abs(box.Max.Y - center.Y));
        float dz = MathF.Max(MathF.Abs(box.Min.Z - center.Z), MathF.Abs(box.Max.Z - center.Z));
        float r = radius * 0.999f;
        return dx * dx + dy * dy + dz * dz < r * r;
    }

    /// <summary>The shapes of the mask's colliders whose boxes meet the box, into <see cref="candidates"/>,
    /// when the mask holds few of all the colliders (a spawner's search for road nodes within 200 units
    /// would otherwise walk the whole standing city); false leaves the search to the tree.</summary>
    private bool QueryLayers(int layerMask, in JBoundingBox box)
    {
        if (layerMask == LayerMask.All) return false;
        int listed = 0;
        for (int l = 0; l < 32; l++)
            if ((layerMask & (1 << l)) != 0 && byLayer[l] is { } list) listed += list.Count;
        if (listed * 4 > listedColliders) return false;
        for (int l = 0; l < 32; l++)
        {
            if ((layerMask & (1 << l)) == 0 || byLayer[l] is not { } list) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var shapes = list[i].shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var b = shapes[k].WorldBoundingBox;
                    if (b.Max.X < box.Min.X || b.Min.X > box.Max.X || b.Max.Y < box.Min.Y || b.Min.Y > box.Max.Y || b.Max.Z < box.Min.Z || b.Min.Z > box.Max.Z) continue;
                    candidates.Add(shapes[k]);
                }
            }
        }
        return true;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>, into a buffer the
    /// system reuses: read it before the next query.</summary>
    public IReadOnlyList<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool ignoreTriggers = false)
    {
        OverlapSphere(center, radius, overlapBuffer, layerMask, ignoreTriggers);
        return overlapBuffer;
    }

    /// <summary>Whether any collider overlaps the ball.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool ignoreTriggers = false) =>
        OverlapSphere(center, radius, overlapBuffer, layerMask, ignoreTriggers) > 0;

    internal Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        Flush();
        if (collider.shapes.Count == 0) return point;
        var dot = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = point;
        Vector3 best = point;
        float bestDistance = float.MaxValue;
        foreach (var s in collider.shapes)
        {
            var jb = s.RigidBody;
            JQuaternion ob = jb.Orientation;
            JVector pb = jb.Position;
            if (!NarrowPhase.Distance(dot, s, identity, ob, p, pb, out _, out var onShape, out _, out var distance) || distance <= 0f) return point;
            if (distance < bestDistance) { bestDistance = distance; best = onShape; }
        }
        return best;
    }

    /// <summary>The static colliders (never moved by hand), for builders such as the walkable-surface baker.</summary>
    public void GetStaticColliders(List<Collider> results)
    {
        results.Clear();
        Flush();
        foreach (var c in statics) if (!c.body!.Driven) results.Add(c);
    }
}
