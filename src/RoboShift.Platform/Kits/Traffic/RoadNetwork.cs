using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>A city's street grid as the traffic needs it: straight roads along Z at each of <see cref="RoadX"/>
/// and along X at each of <see cref="RoadZ"/>, inside the bounds, all of one width. Where two roads meet is a
/// crossing.</summary>
public sealed record StreetGrid(IReadOnlyList<float> RoadX, IReadOnlyList<float> RoadZ, float MinX, float MaxX, float MinZ, float MaxZ, float RoadWidth)
{
    /// <summary>How far the road ends stay from the bounds.</summary>
    public float EndMargin { get; init; } = 6f;
    /// <summary>Distance between two nodes along a road (nodes at the crossings come on top).</summary>
    public float NodeSpacing { get; init; } = 20f;
    /// <summary>The height of the road surface.</summary>
    public float SurfaceY { get; init; }
}

/// <summary>The road network: every node of a street grid, generated once. Each road is a chain of two-way
/// nodes from one end to the other, with a node at every crossing linked to the crossing road's node there.</summary>
public sealed class RoadNetwork : Behaviour
{
    /// <summary>The physics layer the nodes' colliders are on (spawners search it).</summary>
    public const int NodeLayer = 8;
    /// <summary>Nodes stand this high over the road; their colliders hide under the surface.</summary>
    public const float NodeHeight = 0.5f;

    public readonly List<RoadNode> nodes = new();
    public StreetGrid? grid;
    /// <summary>Every block put on the roads (see <see cref="Block"/>), one entry per stretch it stands on.</summary>
    public readonly List<RoadBlock> blocks = new();

    public static RoadNetwork? Of(World world) => world.GetService<RoadNetwork>();

    public override void Awake() => World.SetService(this);

    public override void OnDestroy()
    {
        if (World.GetService<RoadNetwork>() == this) World.RemoveService<RoadNetwork>();
    }

    /// <summary>Builds the nodes of <paramref name="grid"/> under a new object named "Road Network".</summary>
    public static RoadNetwork Build(World world, StreetGrid grid, Transform? parent = null)
    {
        var root = new GameObject(world, "Road Network", parent);
        var network = root.AddComponent<RoadNetwork>();
        network.grid = grid;
        float lane = grid.RoadWidth * 0.25f;
        float pavement = grid.RoadWidth * 0.5f + 2f;
        var atCrossing = new Dictionary<(int, int), RoadNode>();

        // Roads along Z (one per x), then along X (one per z): each a chain, with crossing nodes remembered.
        for (int i = 0; i < grid.RoadX.Count; i++)
        {
            float x = grid.RoadX[i];
            var stops = Stops(grid.MinZ + grid.EndMargin, grid.MaxZ - grid.EndMargin, grid.RoadZ, grid.NodeSpacing);
            RoadNode? previous = null;
            foreach (float z in stops)
            {
                var node = network.Node(root.Transform, new Vector3(x, grid.SurfaceY + NodeHeight, z), lane, pavement);
                Link(previous, node);
                previous = node;
                int j = IndexOf(grid.RoadZ, z);
                if (j >= 0) atCrossing[(i, j)] = node;
            }
        }
        for (int j = 0; j < grid.RoadZ.Count; j++)
        {
            float z = grid.RoadZ[j];
            var stops = Stops(grid.MinX + grid.EndMargin, grid.MaxX - grid.EndMargin, grid.RoadX, grid.NodeSpacing);
            RoadNode? previous = null;
            foreach (float x in stops)
            {
                var node = network.Node(root.Transform, new Vector3(x, grid.SurfaceY + NodeHeight, z), lane, pavement);
                Link(previous, node);
                previous = node;
                int i = IndexOf(grid.RoadX, x);
                if (i >= 0 && atCrossing.TryGetValue((i, j), out var other))
                {
                    node.crossing.Add(other);
                    other.crossing.Add(node);
                }
            }
        }
        return network;
    }

    private RoadNode Node(Transform parent, Vector3 at, float lane, float pavement)
    {
        var go = new GameObject(World, "Road Node", parent) { Layer = NodeLayer };
        go.Transform.Position = at;
        var node = go.AddComponent<RoadNode>();
        node.laneWidth = lane;
        node.pavementOffset = pavement;
        node.mode = RoadNode.TwoWay;
        // A flat box inside the road slab: found by overlap queries, never touched or hit from above.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.2f, 2f);
        box.Center = new Vector3(0f, -NodeHeight - 0.3f, 0f);
        nodes.Add(node);
        return node;
    }

    private static void Link(RoadNode? a, RoadNode b)
    {
        if (a == null) return;
        a.nextNode = b;
        b.previousNode = a;
    }

    private static int IndexOf(IReadOnlyList<float> values, float v)
    {
        for (int i = 0; i < values.Count; i++) if (MathF.Abs(values[i] - v) < 0.01f) return i;
        return -1;
    }

    /// <summary>Positions along one road: the crossings exactly, and evenly spaced points between them.</summary>
    private static List<float> Stops(float from, float to, IReadOnlyList<float> crossings, float spacing)
    {
        var fixedPoints = new List<float> { from };
        foreach (float c in crossings) if (c > from + 1f && c < to - 1f) fixedPoints.Add(c);
        fixedPoints.Add(to);
        fixedPoints.Sort();
        var stops = new List<float>();
        for (int k = 0; k + 1 < fixedPoints.Count; k++)
        {
            float a = fixedPoints[k], b = fixedPoints[k + 1];
            int parts = Math.Max(1, (int)MathF.Round((b - a) / spacing));
            for (int p = 0; p < parts; p++) stops.Add(a + (b - a) * p / parts);
        }
        stops.Add(to);
        return stops;
    }

    /// <summary>How far apart along a street a block in one lane and a block in the other must stand for the
    /// vehicles passing the one not to meet those passing the other in the lane between them.</summary>
    public const float FacingRoom = 40f;

    /// <summary>Closes the street of <paramref name="block"/> (its stretches from crossing to crossing) when a
    /// block in the other lane stands within <see cref="FacingRoom"/> of it: the vehicles passing each would
    /// meet head on. Both become closing blocks.</summary>
    private static void CloseIfFacing(RoadBlock block, Vector3 dir)
    {
        var a = block.From;
        Check(a.blocksAhead);
        // Ahead along the road up to the next crossing, then back to the crossing before.
        for (var n = a.nextNode; n != null && !n.IsCrossing && !block.Closes; n = n.nextNode) Check(n.blocksAhead);
        for (var n = a; !n.IsCrossing && n.previousNode != null && !block.Closes; n = n.previousNode) Check(n.previousNode.blocksAhead);

        void Check(List<RoadBlock>? list)
        {
            if (list == null) return;
            for (int i = 0; i < list.Count; i++)
            {
                var other = list[i];
                if (other.Side != -block.Side || other.Side == 0) continue;
                if (MathF.Abs(Vector3.Dot(Vec.Flat(other.Position - block.Position), dir)) > FacingRoom) continue;
                other.Closes = true;
                block.Closes = true;
                return;
            }
        }
    }

    /// <summary>Puts a block (a circle of <paramref name="radius"/> on the ground at <paramref name="at"/>) on every
    /// stretch of road it reaches into the lanes of, and returns how many: 0 when it stands clear of the lanes.
    /// A lane is the band one lane width wide round its middle line; a block reaching into both lanes, or onto
    /// a one-way road, closes the stretch (see <see cref="RoadBlock"/>).</summary>
    public int Block(Vector3 at, float radius) => Block(at, radius, closes: false);

    /// <summary>The same; <paramref name="closes"/>: it closes its street to the traffic whatever lane it stands
    /// in (a road closed off, rather than an obstacle to drive round).</summary>
    public int Block(Vector3 at, float radius, bool closes)
    {
        int count = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            var a = nodes[i];
            var b = a.nextNode;
            if (b == null) continue;
            var d = Vec.Flat(b.Position - a.Position);
            float length = d.Length();
            if (length < 1e-3f) continue;
            var dir = d / length;
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var rel = Vec.Flat(at - a.Position);
            float along = Vector3.Dot(rel, dir), across = Vector3.Dot(rel, right);
            // A block standing on a node stands on the stretches either side of it.
            if (along < -radius || along > length + radius) continue;
            float inner = a.laneWidth * 0.5f, outer = a.laneWidth * 1.5f;
            bool inRight = across + radius > inner && across - radius < outer;
            bool inLeft = across - radius < -inner && across + radius > -outer;
            if (!a.IsTwoWay) inRight = inLeft = MathF.Abs(across) < outer + radius;
            if (!inRight && !inLeft) continue;
            int side = inRight && inLeft || !a.IsTwoWay ? 0 : inRight ? 1 : -1;
            var block = new RoadBlock(a, at, radius, side);
            if (closes) block.Closes = true;
            else if (side != 0) CloseIfFacing(block, dir);
            (a.blocksAhead ??= new List<RoadBlock>(2)).Add(block);
            blocks.Add(block);
            count++;
        }
        return count;
    }

    /// <summary>Whether no block stands within <paramref name="radius"/> of <paramref name="at"/> (flat distance
    /// to the block's edge): where a vehicle may be put.</summary>
    public bool ClearOfBlocks(Vector3 at, float radius)
    {
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            float reach = radius + b.Radius;
            if (Vector3.DistanceSquared(Vec.Flat(b.Position), Vec.Flat(at)) < reach * reach) return false;
        }
        return true;
    }

    /// <summary>The node nearest to a point (flat distance), or null without nodes.</summary>
    public RoadNode? Nearest(Vector3 point)
    {
        RoadNode? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].Position;
            float dx = p.X - point.X, dz = p.Z - point.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = nodes[i]; }
        }
        return best;
    }

    /// <summary>A point on the pavement beside <paramref name="node"/>, on the side given by the sign of
    /// <paramref name="side"/> (positive: right of the road's direction).</summary>
    public static Vector3 PavementPoint(RoadNode node, float side)
    {
        var dir = node.RoadDirection;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var p = node.Position + right * (side >= 0f ? node.pavementOffset : -node.pavementOffset);
        p.Y = node.Position.Y - NodeHeight;
        return p;
    }
}
