using System.Numerics;

namespace RoboShift.Platform.Navigation;

/// <summary>The walkable cells merged into rectangles, joined by portals where two rectangles touch: a small
/// navigation mesh over the grid. Paths are searched rectangle by rectangle (A*) and pulled tight through the
/// portals by the funnel method, so a query costs little more on a city than on a yard. The pulled path runs
/// between cell centres: inside a rectangle it keeps to the span of its cell centres, and it crosses from one
/// rectangle to the next squarely, through the strip between their two rows of centres. Every point it passes
/// thus keeps the room a cell centre has from the obstacles, also where it rounds a corner.</summary>
internal sealed class NavRectGraph
{
    private const int MaxSide = 64;
    private const float GoalLean = 1.3f;

    private readonly NavSurface surface;
    private readonly int[] cellRect;               // padded cell index → rectangle, or −1
    private readonly int[] rx0, rz0, rx1, rz1;     // inclusive cell bounds
    private readonly int[] edgeStart;              // edges of rectangle r: edgeStart[r] .. edgeStart[r+1]−1
    private readonly int[] edgeTo, edgeFrom;
    private readonly Vector2[] edgeLeft, edgeRight; // portal ends on the shared side (world x, z), as seen crossing it
    private readonly Vector2[] edgeHalf;            // half a cell along the crossing direction

    // Search state, reused.
    private readonly float[] g;
    private readonly int[] parentEdge;
    private readonly Vector2[] entry;
    private readonly int[] openMark, closedMark;
    private int mark;
    private int[] heapNodes = new int[128];
    private float[] heapKeys = new float[128];
    private int heapCount;
    private readonly List<int> corridor = new(64);
    private Vector2[] portalLeft = new Vector2[64], portalRight = new Vector2[64];

    public int RectCount => rx0.Length;
    public int PortalCount => edgeTo.Length;

    public NavRectGraph(NavSurface surface, byte[] walk, int stride, int width, int depth)
    {
        this.surface = surface;
        cellRect = new int[walk.Length];
        Array.Fill(cellRect, -1);

        // Greedy: grow along x, then along z while the whole row is free.
        var x0s = new List<int>(); var z0s = new List<int>(); var x1s = new List<int>(); var z1s = new List<int>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = (z + 1) * stride + x + 1;
                if (walk[i] == 0 || cellRect[i] >= 0) continue;
                int xe = x;
                while (xe + 1 < width && xe - x + 1 < MaxSide && Free(xe + 1, z)) xe++;
                int ze = z;
                while (ze + 1 < depth && ze - z + 1 < MaxSide && RowFree(x, xe, ze + 1)) ze++;
                int id = x0s.Count;
                x0s.Add(x); z0s.Add(z); x1s.Add(xe); z1s.Add(ze);
                for (int zz = z; zz <= ze; zz++)
                    for (int xx = x; xx <= xe; xx++) cellRect[(zz + 1) * stride + xx + 1] = id;
            }
        rx0 = x0s.ToArray(); rz0 = z0s.ToArray(); rx1 = x1s.ToArray(); rz1 = z1s.ToArray();

        // Portals: runs of one neighbour along each side of each rectangle.
        int n = rx0.Length;
        edgeStart = new int[n + 1];
        var to = new List<int>(); var from = new List<int>(); var left = new List<Vector2>(); var right = new List<Vector2>();
        var half = new List<Vector2>();
        float cs = surface.CellSize, ox = surface.OriginX, oz = surface.OriginZ;
        int current = 0;
        for (int r = 0; r < n; r++)
        {
            current = r;
            edgeStart[r] = to.Count;
            // East and west sides: portal on the line x = const, running along z.
            SideRuns(rx1[r] + 1, rz0[r], rz1[r], alongZ: true, (other, a, b) =>
            {
                float x = ox + (rx1[r] + 1) * cs;
                Add(other, new Vector2(x, Centre(oz, b)), new Vector2(x, Centre(oz, a)), new Vector2(cs * 0.5f, 0f));
            });
            SideRuns(rx0[r] - 1, rz0[r], rz1[r], alongZ: true, (other, a, b) =>
            {
                float x = ox + rx0[r] * cs;
                Add(other, new Vector2(x, Centre(oz, a)), new Vector2(x, Centre(oz, b)), new Vector2(-cs * 0.5f, 0f));
            });
            // North and south sides: portal on the line z = const, running along x.
            SideRuns(rz1[r] + 1, rx0[r], rx1[r], alongZ: false, (other, a, b) =>
            {
                float z = oz + (rz1[r] + 1) * cs;
                Add(other, new Vector2(Centre(ox, a), z), new Vector2(Centre(ox, b), z), new Vector2(0f, cs * 0.5f));
            });
            SideRuns(rz0[r] - 1, rx0[r], rx1[r], alongZ: false, (other, a, b) =>
            {
                float z = oz + rz0[r] * cs;
                Add(other, new Vector2(Centre(ox, b), z), new Vector2(Centre(ox, a), z), new Vector2(0f, -cs * 0.5f));
            });
        }
        edgeStart[n] = to.Count;
        edgeTo = to.ToArray(); edgeFrom = from.ToArray(); edgeLeft = left.ToArray(); edgeRight = right.ToArray(); edgeHalf = half.ToArray();

        g = new float[n];
        parentEdge = new int[n];
        entry = new Vector2[n];
        openMark = new int[n];
        closedMark = new int[n];

        bool Free(int x, int z) { int i = (z + 1) * stride + x + 1; return walk[i] != 0 && cellRect[i] < 0; }
        bool RowFree(int xa, int xb, int z) { for (int x = xa; x <= xb; x++) if (!Free(x, z)) return false; return true; }
        float Centre(float origin, int c) => origin + (c + 0.5f) * cs;
        void Add(int other, Vector2 l, Vector2 rr, Vector2 h) { to.Add(other); from.Add(current); left.Add(l); right.Add(rr); half.Add(h); }

        // Walks the cells just outside one side (fixed coordinate `outside`, running from lo to hi) and reports each
        // run of cells that belong to the same neighbouring rectangle.
        void SideRuns(int outside, int lo, int hi, bool alongZ, Action<int, int, int> report)
        {
            int runStart = lo, runRect = -1;
            for (int c = lo; c <= hi + 1; c++)
            {
                int rect = -1;
                if (c <= hi)
                {
                    int x = alongZ ? outside : c, z = alongZ ? c : outside;
                    if (x >= 0 && z >= 0 && x < width && z < depth) rect = cellRect[(z + 1) * stride + x + 1];
                }
                if (rect != runRect)
                {
                    if (runRect >= 0) report(runRect, runStart, c - 1);
                    runRect = rect;
                    runStart = c;
                }
            }
        }
    }


    /// <summary>Fills the path from <paramref name="start"/> to <paramref name="goal"/> (both on walkable cells of one region).</summary>
    public bool FindPath(int startCell, int goalCell, Vector3 start, Vector3 goal, NavPath path)
    {
        path.Clear();
        int s = cellRect[startCell], t = cellRect[goalCell];
        if (s < 0 || t < 0) return false;
        path.Add(start);
        if (s != t)
        {
            if (!Search(s, t, new Vector2(start.X, start.Z), new Vector2(goal.X, goal.Z))) { path.Clear(); return false; }
            Funnel(start, goal, path);
        }
        path.AddCorner(goal);
        if (path.CornerCount == 1) path.Add(goal);
        return true;
    }

    private bool Search(int s, int t, Vector2 from, Vector2 to)
    {
        if (++mark == int.MaxValue) { Array.Clear(openMark); Array.Clear(closedMark); mark = 1; }
        heapCount = 0;
        g[s] = 0f;
        parentEdge[s] = -1;
        entry[s] = from;
        openMark[s] = mark;
        Push(s, Vector2.Distance(from, to));
        while (heapCount > 0)
        {
            int r = Pop();
            if (closedMark[r] == mark) continue;
            closedMark[r] = mark;
            if (r == t)
            {
                corridor.Clear();
                for (int e = parentEdge[t]; e >= 0; e = parentEdge[edgeFrom[e]]) corridor.Add(e);
                corridor.Reverse();
                return true;
            }
            var at = entry[r];
            for (int e = edgeStart[r]; e < edgeStart[r + 1]; e++)
            {
                int n = edgeTo[e];
                if (closedMark[n] == mark) continue;
                // Cross where the straight line on to the goal meets the portal (clamped to it).
                var q = Crossing(at, to, edgeLeft[e], edgeRight[e]);
                float ng = g[r] + Vector2.Distance(at, q);
                if (openMark[n] == mark && ng >= g[n]) continue;
                openMark[n] = mark;
                g[n] = ng;
                parentEdge[n] = e;
                entry[n] = q;
                // Leaning toward the goal halves the rectangles a city crossing visits, for about 1% on the
                // corridor's length; the funnel still pulls the path tight inside it.
                Push(n, ng + GoalLean * Vector2.Distance(q, to));
            }
        }
        return false;
    }

    private static Vector2 Crossing(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        var d = q - p;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return p;
        // Portals are axis-aligned: intersect along the portal's fixed coordinate.
        float s;
        if (MathF.Abs(d.X) < MathF.Abs(d.Y))
        {
            float x = p.X;
            float dx = b.X - a.X;
            float z = MathF.Abs(dx) > 1e-6f && (x - a.X) * (x - b.X) <= 0f ? a.Y + (x - a.X) / dx * (b.Y - a.Y) : a.Y;
            s = (z - p.Y) / d.Y;
        }
        else
        {
            float z = p.Y;
            float dz = b.Y - a.Y;
            float x = MathF.Abs(dz) > 1e-6f && (z - a.Y) * (z - b.Y) <= 0f ? a.X + (z - a.Y) / dz * (b.X - a.X) : a.X;
            s = (x - p.X) / d.X;
        }
        return p + d * Math.Clamp(s, 0f, 1f);
    }

    /// <summary>Pulls the path tight through the corridor's portals, adding the corners between start and goal.</summary>
    private void Funnel(Vector3 start, Vector3 goal, NavPath path)
    {
        // Each crossing is two portals: leaving one rectangle's span of centres and entering the next one's.
        int count = corridor.Count * 2 + 2;
        if (portalLeft.Length < count)
        {
            Array.Resize(ref portalLeft, count * 2);
            Array.Resize(ref portalRight, count * 2);
        }
        var s2 = new Vector2(start.X, start.Z);
        var g2 = new Vector2(goal.X, goal.Z);
        portalLeft[0] = portalRight[0] = s2;
        for (int i = 0; i < corridor.Count; i++)
        {
            int e = corridor[i];
            var h = edgeHalf[e];
            portalLeft[2 * i + 1] = edgeLeft[e] - h; portalRight[2 * i + 1] = edgeRight[e] - h;
            portalLeft[2 * i + 2] = edgeLeft[e] + h; portalRight[2 * i + 2] = edgeRight[e] + h;
        }
        portalLeft[count - 1] = portalRight[count - 1] = g2;

        Vector2 apex = s2, left = s2, right = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        float y = start.Y;
        for (int i = 1; i < count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (apex == right || TriArea2(apex, left, r) > 0f)
                {
                    right = r; rightIndex = i;
                }
                else
                {
                    // The right side crossed over the left: the left end is a corner.
                    apex = left; apexIndex = leftIndex;
                    AddCorner(apex);
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (apex == left || TriArea2(apex, right, l) < 0f)
                {
                    left = l; leftIndex = i;
                }
                else
                {
                    apex = right; apexIndex = rightIndex;
                    AddCorner(apex);
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        void AddCorner(Vector2 c)
        {
            if (c == g2) return;
            var p = new Vector3(c.X, y, c.Y);
            y = surface.HeightAt(p) ?? y;
            p.Y = y;
            path.AddCorner(p);
        }
    }

    /// <summary>Twice the signed area of (a, b, c); positive when c lies to the right of a→b.</summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, ay = b.Y - a.Y, bx = c.X - a.X, by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up]; heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node; heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = heapNodes[0];
        int last = --heapCount;
        if (last > 0)
        {
            int node = heapNodes[last]; float key = heapKeys[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && heapKeys[c + 1] < heapKeys[c]) c++;
                if (heapKeys[c] >= key) break;
                heapNodes[i] = heapNodes[c]; heapKeys[i] = heapKeys[c];
                i = c;
            }
            heapNodes[i] = node; heapKeys[i] = key;
        }
        return top;
    }
}
