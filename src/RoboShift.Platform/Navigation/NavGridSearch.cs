/*
 * Finds a way between two cells of a walkable grid and writes its corners into a caller's path.
 * FindPath runs Search, which takes cells from the heap by lowest estimated total cost; Expand
 * picks the directions worth trying from a cell, and TryJump uses Jump to run along each one and
 * queues the turning point it meets. The parent links are then read back into a cell chain, which
 * FindPath shortens with line checks on the surface. Searches share the instance's buffers, so one
 * must finish before the next begins.
 */
using System.Numerics;

namespace RoboShift.Platform.Navigation;

/// <summary>Shortest grid paths by jump-point search (eight directions, never cutting a blocked corner),
/// then pulled tight along straight walkable lines. Owns its buffers, sized once for its surface.</summary>
internal sealed class NavGridSearch
{
    /// <summary>
    /// Costs are counted in cells, not world units: a straight step is 1, a diagonal one the square
    /// root of 2.
    /// </summary>
    private const float Diagonal = 1.41421356f;

    private readonly NavSurface surface;
    private readonly float[] g;
    private readonly int[] parent;
    /// <summary>
    /// A cell is open or closed in this search only if its entry equals mark, so older entries
    /// expire without clearing the arrays.
    /// </summary>
    private readonly int[] openMark;
    private readonly int[] closedMark;
    private int mark;
    private int[] heapNodes = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;
    private readonly List<int> chain = new(64);
    private readonly List<Vector3> points = new(64);
    private byte[] walk = Array.Empty<byte>();
    private int stride;
    private int goal, goalX, goalZ;

    /// <summary>
    /// The buffers are indexed by z * stride + x, so cells must cover the whole grid, border
    /// included.
    /// </summary>
    public NavGridSearch(NavSurface surface, int cells)
    {
        this.surface = surface;
        g = new float[cells];
        parent = new int[cells];
        openMark = new int[cells];
        closedMark = new int[cells];
    }

    /// <summary>Fills <paramref name="path"/> with the corners from the start point to the end point.</summary>
    public bool FindPath(int start, int goalCell, Vector3 startPos, Vector3 goalPos, NavPath path)
    {
        // Clear also sets the status to Invalid and nothing here changes it afterwards, so the
        // caller has to set the outcome.
        path.Clear();
        if (start == goalCell)
        {
            path.Add(startPos);
            path.Add(goalPos);
            return true;
        }
        if (!Search(start, goalCell)) return false;

        points.Clear();
        points.Add(startPos);
        // The chain's first and last cells are skipped because the exact start and goal positions
        // take their place.
        for (int i = 1; i < chain.Count - 1; i++) points.Add(surface.CellCenter(chain[i]));
        points.Add(goalPos);

        // Pull the path tight: from each kept corner, skip every corner that the next one can be seen past.
        path.Add(points[0]);
        Vector3 anchor = points[0];
        for (int i = 1; i < points.Count - 1; i++)
        {
            // With points A, B, C, D, where A sees C but not D, B is dropped, C is kept and
            // becomes the next anchor.
            if (!surface.IsLineWalkable(anchor, points[i + 1]))
            {
                path.Add(points[i]);
                anchor = points[i];
            }
        }
        path.Add(points[^1]);
        return true;
    }

    private bool Search(int start, int goalCell)
    {
        walk = surface.WalkGrid;
        stride = surface.Stride;
        goal = goalCell;
        goalX = goalCell % stride;
        goalZ = goalCell / stride;
        // Zero means never visited, so when the counter runs out both arrays are wiped and
        // numbering restarts at 1.
        if (++mark == int.MaxValue)
        {
            Array.Clear(openMark);
            Array.Clear(closedMark);
            mark = 1;
        }
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        openMark[start] = mark;
        Push(start, Heuristic(start));

        while (heapCount > 0)
        {
            int n = Pop();
            // A cell reached more cheaply is pushed again rather than moved in the heap; its
            // outdated entry surfaces later and is dropped here.
            if (closedMark[n] == mark) continue;
            closedMark[n] = mark;
            if (n == goal)
            {
                chain.Clear();
                // The start's parent of -1 ends the walk. The chain holds turning points only, not
                // the cells between them.
                for (int c = n; c >= 0; c = parent[c]) chain.Add(c);
                chain.Reverse();
                return true;
            }
            Expand(n);
        }
        return false;
    }

    /// <summary>
    /// There is no bounds check: a run stops only at a blocked cell, so the grid needs a blocked
    /// border or x would wrap into the next row.
    /// </summary>
    private bool W(int x, int z) => walk[z * stride + x] != 0;

    private void Expand(int n)
    {
        int x = n % stride, z = n / stride;
        int p = parent[n];
        if (p < 0)
        {
            // The start has no arrival direction, so all eight are tried.
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (dx != 0 && dz != 0 && (!W(x + dx, z) || !W(x, z + dz))) continue;
                    TryJump(n, x, z, dx, dz);
                }
            return;
        }
        int px = p % stride, pz = p / stride;
        // The parent may be many cells away; since a jump runs in a single direction, the signs
        // give back that direction.
        int ddx = Math.Sign(x - px), ddz = Math.Sign(z - pz);
        if (ddx != 0 && ddz != 0)
        {
            // After a diagonal arrival only the same diagonal and its two straight parts matter;
            // other neighbours are reached at no greater cost without this cell.
            bool wz = W(x, z + ddz), wx = W(x + ddx, z);
            if (wz) TryJump(n, x, z, 0, ddz);
            if (wx) TryJump(n, x, z, ddx, 0);
            if (wz && wx) TryJump(n, x, z, ddx, ddz);
        }
        else if (ddx != 0)
        {
            // Sideways turns are tried after a straight run too, because a blocked corner can only
            // be rounded once the run is fully past it.
            bool next = W(x + ddx, z), up = W(x, z + 1), down = W(x, z - 1);
            if (next)
            {
                TryJump(n, x, z, ddx, 0);
                if (up) TryJump(n, x, z, ddx, 1);
                if (down) TryJump(n, x, z, ddx, -1);
            }
            if (up) TryJump(n, x, z, 0, 1);
            if (down) TryJump(n, x, z, 0, -1);
        }
        else
        {
            bool next = W(x, z + ddz), right = W(x + 1, z), left = W(x - 1, z);
            if (next)
            {
                TryJump(n, x, z, 0, ddz);
                if (right) TryJump(n, x, z, 1, ddz);
                if (left) TryJump(n, x, z, -1, ddz);
            }
            if (right) TryJump(n, x, z, 1, 0);
            if (left) TryJump(n, x, z, -1, 0);
        }
    }

    private void TryJump(int n, int x, int z, int dx, int dz)
    {
        int jp = Jump(x + dx, z + dz, dx, dz);
        if (jp < 0 || closedMark[jp] == mark) return;
        int jx = jp % stride, jz = jp / stride;
        // A jump is purely straight or purely diagonal, so Octile gives its exact cost: three
        // diagonal cells cost about 4.24.
        float ng = g[n] + Octile(Math.Abs(jx - x), Math.Abs(jz - z));
        if (openMark[jp] == mark && ng >= g[jp]) return;
        openMark[jp] = mark;
        g[jp] = ng;
        parent[jp] = n;
        Push(jp, ng + Heuristic(jp));
    }

    /// <summary>From cell (x, z), entered moving by (dx, dz): the next cell where the path may have to turn, or −1.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!W(x, z)) return -1;
            int i = z * stride + x;
            if (i == goal) return i;
            if (dx != 0 && dz != 0)
            {
                // A diagonal run must stop where a straight run branching off it would find
                // something, as the path may turn here.
                if (StraightFinds(x + dx, z, dx, 0) || StraightFinds(x, z + dz, 0, dz)) return i;
                if (!W(x + dx, z) || !W(x, z + dz)) return -1;
                x += dx; z += dz;
            }
            else if (dx != 0)
            {
                // Moving +x into (5, 3), the run stops if (5, 2) is open but (4, 2) is blocked:
                // that side cell could not be reached earlier by a parallel route.
                if ((W(x, z - 1) && !W(x - dx, z - 1)) || (W(x, z + 1) && !W(x - dx, z + 1))) return i;
                x += dx;
            }
            else
            {
                if ((W(x - 1, z) && !W(x - 1, z - dz)) || (W(x + 1, z) && !W(x + 1, z - dz))) return i;
                z += dz;
            }
        }
    }

    /// <summary>A straight jump from (x, z) finds a turning point (or the goal).</summary>
    private bool StraightFinds(int x, int z, int dx, int dz)
    {
        if (dx != 0)
        {
            // Only a run along the goal's row can meet the goal, so the other rows use a loop
            // without that test.
            if (z == goalZ)
            {
                // The goal row: reaching it along the row is a find.
                while (true)
                {
                    if (!W(x, z)) return false;
                    if (x == goalX) return true;
                    if ((W(x, z - 1) && !W(x - dx, z - 1)) || (W(x, z + 1) && !W(x - dx, z + 1))) return true;
                    x += dx;
                }
            }
            while (true)
            {
                if (!W(x, z)) return false;
                if ((W(x, z - 1) && !W(x - dx, z - 1)) || (W(x, z + 1) && !W(x - dx, z + 1))) return true;
                x += dx;
            }
        }
        if (x == goalX)
        {
            while (true)
            {
                if (!W(x, z)) return false;
                if (z == goalZ) return true;
                if ((W(x - 1, z) && !W(x - 1, z - dz)) || (W(x + 1, z) && !W(x + 1, z - dz))) return true;
                z += dz;
            }
        }
        while (true)
        {
            if (!W(x, z)) return false;
            if ((W(x - 1, z) && !W(x - 1, z - dz)) || (W(x + 1, z) && !W(x + 1, z - dz))) return true;
            z += dz;
        }
    }

    /// <summary>
    /// Takes the shorter side diagonally and the rest straight: 5 by 2 gives 3 + 2 * 1.414, about
    /// 5.83. As an estimate it never exceeds the true cost, so the goal's cost is final once it is
    /// popped.
    /// </summary>
    private static float Octile(int ax, int az) => ax > az ? ax - az + Diagonal * az : az - ax + Diagonal * ax;

    private float Heuristic(int i) => Octile(Math.Abs(i % stride - goalX), Math.Abs(i / stride - goalZ));

    // ---- binary min-heap of (cell, key) ----

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        int i = heapCount++;
        // Larger parents slide down into the gap, and the new entry is written once, where it
        // belongs.
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up]; heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node; heapKeys[i] = key;
    }

    /// <summary>
    /// Must not be called on an empty heap. The last entry refills the root's gap, moving down past
    /// smaller children.
    /// </summary>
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
