using System.Numerics;

namespace RoboShift.Platform.Navigation;

/// <summary>The walkable surface of a scene: a grid of square cells over the ground, each walkable or not,
/// baked once from the ground rectangles and the static obstacles. A walkable cell's centre keeps the agent
/// radius of room from every obstacle, so an agent's centre may go anywhere on walkable cells.
/// Queries reuse their buffers: after the first few, they allocate nothing.</summary>
public sealed class NavSurface
{
    // Both grids carry a one-cell blocked border, so neighbour tests never need bounds checks.
    private readonly byte[] walk;
    private readonly float[] heights;
    // The lowest and highest ground (found at the first search): a point far above or below the surface is at
    // least that far from every cell, which ends a search of the rings around it early.
    private float lowest = float.NaN, highest;
    private readonly int[] regions;
    private readonly int stride;
    private NavRectGraph? graph;

    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float MaxClimb { get; }
    /// <summary>Cells along X and along Z.</summary>
    public int Width { get; }
    public int Depth { get; }
    /// <summary>World X and Z of the grid's lower corner.</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public int WalkableCellCount { get; private set; }
    /// <summary>Number of separate walkable areas (an agent cannot walk from one to another).</summary>
    public int RegionCount { get; private set; }

    /// <summary>How far from the surface a path's start may lie and still be moved onto it.</summary>
    public float StartSnapDistance => MathF.Max(2f * CellSize, AgentHeight);

    /// <summary>A path end that lies within this horizontal distance of the requested point reaches it.</summary>
    public float ReachTolerance => CellSize + AgentRadius;

    /// <summary>Rectangles the walkable cells were merged into, and the portals joining them.</summary>
    public int AreaCount => graph?.RectCount ?? 0;
    public int PortalCount => graph?.PortalCount ?? 0;

    private NavSurface(NavBakeSettings s, float originX, float originZ, int width, int depth)
    {
        CellSize = s.CellSize; AgentRadius = s.AgentRadius; AgentHeight = s.AgentHeight; MaxClimb = s.MaxClimb;
        OriginX = originX; OriginZ = originZ; Width = width; Depth = depth;
        stride = width + 2;
        int n = stride * (depth + 2);
        walk = new byte[n];
        heights = new float[n];
        regions = new int[n];
    }

    // ---- baking ----

    /// <summary>Bakes the surface. Ground cells are those whose centre lies on a ground rectangle (the highest one
    /// where several overlap); a cell is cut when an obstacle standing in the agent's height band comes within the
    /// agent radius of its centre or overlaps its square, or when the ground steps by more than the climb height.</summary>
    public static NavSurface Bake(IReadOnlyList<NavGround> grounds, IReadOnlyList<NavBox> obstacles, NavBakeSettings settings)
    {
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize)) throw new ArgumentException("navigation cell size must be a positive number", nameof(settings));
        if (!(settings.AgentRadius >= 0f) || !(settings.AgentHeight > 0f)) throw new ArgumentException("navigation agent radius must be 0 or more and its height positive", nameof(settings));
        float cs = settings.CellSize;
        if (grounds.Count == 0) return new NavSurface(settings, 0f, 0f, 0, 0);

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var g in grounds)
        {
            minX = MathF.Min(minX, MathF.Min(g.MinX, g.MaxX)); maxX = MathF.Max(maxX, MathF.Max(g.MinX, g.MaxX));
            minZ = MathF.Min(minZ, MathF.Min(g.MinZ, g.MaxZ)); maxZ = MathF.Max(maxZ, MathF.Max(g.MinZ, g.MaxZ));
        }
        if (!float.IsFinite(minX + maxX + minZ + maxZ)) throw new ArgumentException("navigation ground must have finite corners", nameof(grounds));
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs - 1e-4f));
        if ((long)width * depth > 16_000_000) throw new ArgumentException($"navigation grid of {width}×{depth} cells is too large: use bigger cells", nameof(settings));

        var s = new NavSurface(settings, minX, minZ, width, depth);
        s.MarkGround(grounds);
        s.CutSteps();
        s.CutGroundEdges();
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector2> hull = stackalloc Vector2[17];
        foreach (var box in obstacles)
        {
            box.GetCorners(corners);
            s.CutObstacle(corners, hull);
        }
        int walkable = 0;
        for (int i = 0; i < s.walk.Length; i++) walkable += s.walk[i];
        s.WalkableCellCount = walkable;
        s.RegionCount = s.LabelRegions();
        s.graph = new NavRectGraph(s, s.walk, s.stride, width, depth);
        return s;
    }

    private void MarkGround(IReadOnlyList<NavGround> grounds)
    {
        float cs = CellSize;
        Array.Fill(heights, float.NegativeInfinity);
        foreach (var g in grounds)
        {
            float gx0 = MathF.Min(g.MinX, g.MaxX), gx1 = MathF.Max(g.MinX, g.MaxX);
            float gz0 = MathF.Min(g.MinZ, g.MaxZ), gz1 = MathF.Max(g.MinZ, g.MaxZ);
            int x0 = Math.Max(0, (int)MathF.Ceiling((gx0 - OriginX) / cs - 0.5f - 1e-4f));
            int x1 = Math.Min(Width - 1, (int)MathF.Floor((gx1 - OriginX) / cs - 0.5f + 1e-4f));
            int z0 = Math.Max(0, (int)MathF.Ceiling((gz0 - OriginZ) / cs - 0.5f - 1e-4f));
            int z1 = Math.Min(Depth - 1, (int)MathF.Floor((gz1 - OriginZ) / cs - 0.5f + 1e-4f));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = Index(x, z);
                    walk[i] = 1;
                    if (g.Height > heights[i]) heights[i] = g.Height;
                }
        }
    }

    /// <summary>Cuts both sides of a ground step too high to climb, so the two levels stay apart.</summary>
    private void CutSteps()
    {
        var cut = new List<int>();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = Index(x, z);
                if (walk[i] == 0) continue;
                if (Step(i, i + 1) || Step(i, i - 1) || Step(i, i + stride) || Step(i, i - stride)) cut.Add(i);
            }
        foreach (int i in cut) walk[i] = 0;
        bool Step(int a, int b) => walk[b] != 0 && MathF.Abs(heights[a] - heights[b]) > MaxClimb;
    }

    /// <summary>Keeps the agent radius of room from the edge of the ground (nothing to do while the radius fits in half a cell).</summary>
    private void CutGroundEdges()
    {
        float cs = CellSize, r = AgentRadius;
        if (r <= cs * 0.5f + 1e-5f) return;
        int reach = (int)MathF.Ceiling(r / cs);
        var ground = (byte[])walk.Clone();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int i = Index(x, z);
                if (walk[i] == 0) continue;
                bool blocked = false;
                for (int oz = -reach; oz <= reach && !blocked; oz++)
                    for (int ox = -reach; ox <= reach && !blocked; ox++)
                    {
                        int nx = x + ox, nz = z + oz;
                        bool hasGround = nx >= 0 && nz >= 0 && nx < Width && nz < Depth && ground[Index(nx, nz)] != 0;
                        if (hasGround) continue;
                        float gx = MathF.Max(0f, MathF.Abs(ox) - 0.5f) * cs, gz = MathF.Max(0f, MathF.Abs(oz) - 0.5f) * cs;
                        if (gx * gx + gz * gz < r * r) blocked = true;
                    }
                if (blocked) walk[i] = 0;
            }
    }

    private void CutObstacle(ReadOnlySpan<Vector3> corners, Span<Vector2> hullBuffer)
    {
        float yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var c in corners) { yMin = MathF.Min(yMin, c.Y); yMax = MathF.Max(yMax, c.Y); }
        if (!float.IsFinite(yMin) || !float.IsFinite(yMax)) return;
        var hull = ConvexHull(corners, hullBuffer);
        float hx0 = float.MaxValue, hz0 = float.MaxValue, hx1 = float.MinValue, hz1 = float.MinValue;
        foreach (var p in hull) { hx0 = MathF.Min(hx0, p.X); hx1 = MathF.Max(hx1, p.X); hz0 = MathF.Min(hz0, p.Y); hz1 = MathF.Max(hz1, p.Y); }
        float cs = CellSize, r = AgentRadius;
        int x0 = Math.Max(0, (int)MathF.Floor((hx0 - r - OriginX) / cs));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hx1 + r - OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((hz0 - r - OriginZ) / cs));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((hz1 + r - OriginZ) / cs));
        float half = cs * 0.5f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                if (walk[i] == 0) continue;
                float h = heights[i];
                // Only what stands in the agent's height band blocks it: kerbs are stepped over, bridges walked under.
                if (yMax <= h + MaxClimb || yMin >= h + AgentHeight) continue;
                var c = new Vector2(OriginX + (x + 0.5f) * cs, OriginZ + (z + 0.5f) * cs);
                if (Geometry2D.Inside(hull, c) || Geometry2D.DistanceSquared(hull, c) < r * r ||
                    Geometry2D.OverlapsSquare(hull, c, half))
                    walk[i] = 0;
            }
    }

    private static ReadOnlySpan<Vector2> ConvexHull(ReadOnlySpan<Vector3> corners, Span<Vector2> buffer)
    {
        Span<Vector2> pts = stackalloc Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++) pts[i] = new Vector2(corners[i].X, corners[i].Z);
        // Insertion sort by x then z: eight points.
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i]; int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Geometry2D.Cross(buffer[k - 2], buffer[k - 1], pts[i]) <= 1e-9f) k--;
            buffer[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Geometry2D.Cross(buffer[k - 2], buffer[k - 1], pts[i]) <= 1e-9f) k--;
            buffer[k++] = pts[i];
        }
        return buffer[..Math.Max(1, k - 1)];
    }

    /// <summary>Numbers the separately walkable areas (cells joined side to side, as agents never cut corners).</summary>
    private int LabelRegions()
    {
        var stack = new int[Math.Max(16, Width * Depth)];
        int next = 0;
        for (int i = 0; i < walk.Length; i++)
        {
            if (walk[i] == 0 || regions[i] != 0) continue;
            next++;
            int top = 0;
            stack[top++] = i;
            regions[i] = next;
            while (top > 0)
            {
                int c = stack[--top];
                Visit(c + 1); Visit(c - 1); Visit(c + stride); Visit(c - stride);
            }
            void Visit(int n)
            {
                if (walk[n] == 0 || regions[n] != 0) return;
                regions[n] = next;
                stack[top++] = n;
            }
        }
        return next;
    }

    // ---- cells ----

    internal int Index(int cx, int cz) => (cz + 1) * stride + cx + 1;

    private bool CellOf(Vector3 p, out int cx, out int cz)
    {
        cx = (int)MathF.Floor(Math.Clamp((p.X - OriginX) / CellSize, -1e6f, 1e6f));
        cz = (int)MathF.Floor(Math.Clamp((p.Z - OriginZ) / CellSize, -1e6f, 1e6f));
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    /// <summary>Whether the point lies over a walkable cell (height is not considered).</summary>
    public bool IsWalkable(Vector3 point) => CellOf(point, out int cx, out int cz) && walk[Index(cx, cz)] != 0;

    /// <summary>Height of the ground under a walkable point, or null off the surface.</summary>
    public float? HeightAt(Vector3 point) =>
        CellOf(point, out int cx, out int cz) && walk[Index(cx, cz)] != 0 ? heights[Index(cx, cz)] : null;

    /// <summary>The separate area the point stands in (0 off the surface); two points with the same region are connected.</summary>
    public int RegionAt(Vector3 point) => CellOf(point, out int cx, out int cz) ? regions[Index(cx, cz)] : 0;

    // ---- queries ----

    /// <summary>The nearest point of the surface within <paramref name="maxDistance"/> of <paramref name="point"/>
    /// (measured in 3D, so a point high in the air finds nothing within a short distance).</summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance)
    {
        if (Nearest(point, maxDistance, 0, out _, out var pos, out float d)) { hit = new NavHit(pos, d); return true; }
        hit = default;
        return false;
    }

    /// <summary>Plans a path from <paramref name="from"/> (moved onto the surface when near it) to the surface point
    /// nearest <paramref name="to"/>. When that point is not reachable from the start, or lies too far from
    /// <paramref name="to"/>, the path goes as near as it can and is <see cref="NavPathStatus.Partial"/>.
    /// False (and an invalid path) when the start is off the surface.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z)) return false;
        if (!Nearest(from, StartSnapDistance, 0, out int start, out var startPos, out _)) return false;
        if (!Nearest(to, float.PositiveInfinity, 0, out int goal, out var goalPos, out _)) return false;
        bool partial;
        if (regions[goal] != regions[start])
        {
            Nearest(to, float.PositiveInfinity, regions[start], out goal, out goalPos, out _);
            partial = true;
        }
        else
        {
            float dx = goalPos.X - to.X, dz = goalPos.Z - to.Z;
            partial = dx * dx + dz * dz > ReachTolerance * ReachTolerance || MathF.Abs(goalPos.Y - to.Y) > AgentHeight;
        }
        if (graph == null || !graph.FindPath(start, goal, startPos, goalPos, path)) { path.Clear(); return false; }
        path.Status = partial ? NavPathStatus.Partial : NavPathStatus.Complete;
        return true;
    }

    /// <summary>Whether an agent can walk the straight line between two points without leaving the surface.</summary>
    public bool IsLineWalkable(Vector3 a, Vector3 b)
    {
        if (Width == 0) return false;
        float cs = CellSize;
        float ax = (a.X - OriginX) / cs, az = (a.Z - OriginZ) / cs, bx = (b.X - OriginX) / cs, bz = (b.Z - OriginZ) / cs;
        if (!float.IsFinite(ax + az + bx + bz)) return false;
        ax = Math.Clamp(ax, -2f, Width + 2f); bx = Math.Clamp(bx, -2f, Width + 2f);
        az = Math.Clamp(az, -2f, Depth + 2f); bz = Math.Clamp(bz, -2f, Depth + 2f);
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!W(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && steps-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a cell corner: both cells beside it must be walkable (agents never cut corners).
                if (tmx >= 1f - 1e-6f) break;
                if (!W(x + sx, z) || !W(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz)
            {
                if (tmx >= 1f - 1e-6f) break;
                x += sx; tmx += tdx;
            }
            else
            {
                if (tmz >= 1f - 1e-6f) break;
                z += sz; tmz += tdz;
            }
            if (!W(x, z)) return false;
        }
        return true;

        bool W(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth && walk[Index(cx, cz)] != 0;
    }

    /// <summary>Nearest walkable point (optionally only in one region) by a search in growing square rings.</summary>
    private void FindGroundRange()
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < walk.Length; i++)
        {
            if (walk[i] == 0) continue;
            lo = MathF.Min(lo, heights[i]);
            hi = MathF.Max(hi, heights[i]);
        }
        (lowest, highest) = lo <= hi ? (lo, hi) : (0f, 0f);
    }

    private bool Nearest(Vector3 p, float maxDistance, int region, out int bestCell, out Vector3 bestPos, out float bestDist)
    {
        bestCell = -1; bestPos = default; bestDist = 0f;
        if (WalkableCellCount == 0 || !(maxDistance >= 0f)) return false;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        int cell = -1; Vector3 pos = default;
        float cs = CellSize;
        CellOf(p, out int px, out int pz);
        int kStart = Math.Max(Math.Max(0, Math.Max(-px, px - (Width - 1))), Math.Max(-pz, pz - (Depth - 1)));
        int kFar = Math.Max(Math.Max(Math.Abs(px), Math.Abs(px - (Width - 1))), Math.Max(Math.Abs(pz), Math.Abs(pz - (Depth - 1))));
        if (float.IsFinite(maxDistance)) kFar = (int)Math.Min(kFar, (long)MathF.Ceiling(maxDistance / cs) + 1);
        float best = maxDistance;
        float eps = cs * 1e-4f;
        if (float.IsNaN(lowest)) FindGroundRange();
        float above = MathF.Max(0f, MathF.Max(p.Y - highest, lowest - p.Y)), above2 = above * above;
        for (int k = kStart; k <= kFar; k++)
        {
            if (k >= 1)
            {
                // No cell of this ring or beyond can be nearer: it lies (k - 1) cells out, and as high as the ground.
                float out1 = (k - 1) * cs;
                if (out1 > best || out1 * out1 + above2 > best * best * 1.0001f) break;
            }
            int zLo = pz - k, zHi = pz + k, xLo = px - k, xHi = px + k;
            for (int z = Math.Max(0, zLo); z <= Math.Min(Depth - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                if (edgeRow)
                {
                    for (int x = Math.Max(0, xLo); x <= Math.Min(Width - 1, xHi); x++) Consider(x, z);
                }
                else
                {
                    if (xLo >= 0) Consider(xLo, z);
                    if (xHi < Width && xHi != xLo) Consider(xHi, z);
                }
            }
        }
        if (cell < 0) return false;
        bestCell = cell; bestPos = pos; bestDist = best;
        return true;

        void Consider(int x, int z)
        {
            int i = Index(x, z);
            if (walk[i] == 0 || (region != 0 && regions[i] != region)) return;
            // The cell's square, but only up to its centre on a side that faces a blocked cell: the centre
            // keeps the agent radius of room, its far edge may not.
            float x0 = OriginX + x * cs, z0 = OriginZ + z * cs, half = cs * 0.5f;
            float xLo = walk[i - 1] != 0 ? x0 : x0 + half, xHi = walk[i + 1] != 0 ? x0 + cs : x0 + half;
            float zLo = walk[i - stride] != 0 ? z0 : z0 + half, zHi = walk[i + stride] != 0 ? z0 + cs : z0 + half;
            float qx = p.X < xLo ? xLo + eps : p.X >= xHi ? xHi - eps : p.X;
            float qz = p.Z < zLo ? zLo + eps : p.Z >= zHi ? zHi - eps : p.Z;
            var q = new Vector3(qx, heights[i], qz);
            float d = Vector3.Distance(p, q);
            if (d < best || (cell < 0 && d <= best)) { best = d; cell = i; pos = q; }
        }
    }
}

/// <summary>Plane geometry on (x, z) pairs for the bake.</summary>
internal static class Geometry2D
{
    public static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Strictly inside a counter-clockwise convex polygon.</summary>
    public static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        for (int i = 0; i < poly.Length; i++)
            if (Cross(poly[i], poly[(i + 1) % poly.Length], p) <= 0f) return false;
        return true;
    }

    public static float DistanceSquared(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length == 1) return Vector2.DistanceSquared(poly[0], p);
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length], ab = b - a;
            float len = ab.LengthSquared();
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(a + ab * t, p));
        }
        return best;
    }

    /// <summary>Whether the polygon and the square (centre, half side) share area; touching edges do not count.</summary>
    public static bool OverlapsSquare(ReadOnlySpan<Vector2> poly, Vector2 c, float half)
    {
        if (poly.Length < 3) return false;
        float eps = half * 1e-3f;
        float px0 = float.MaxValue, px1 = float.MinValue, pz0 = float.MaxValue, pz1 = float.MinValue;
        foreach (var p in poly) { px0 = MathF.Min(px0, p.X); px1 = MathF.Max(px1, p.X); pz0 = MathF.Min(pz0, p.Y); pz1 = MathF.Max(pz1, p.Y); }
        if (px1 <= c.X - half + eps || px0 >= c.X + half - eps || pz1 <= c.Y - half + eps || pz0 >= c.Y + half - eps) return false;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length];
            var n = new Vector2(b.Y - a.Y, a.X - b.X);
            float nl = n.Length();
            if (nl < 1e-9f) continue;
            n /= nl;
            float pMin = float.MaxValue, pMax = float.MinValue;
            foreach (var p in poly) { float d = Vector2.Dot(n, p); pMin = MathF.Min(pMin, d); pMax = MathF.Max(pMax, d); }
            float sc = Vector2.Dot(n, c), sr = half * (MathF.Abs(n.X) + MathF.Abs(n.Y));
            if (pMax <= sc - sr + eps || pMin >= sc + sr - eps) return false;
        }
        return true;
    }
}
