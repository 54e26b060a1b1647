using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>Which side of a road's centre line a vehicle keeps, seen along the road's own direction (from a
/// node's previous node toward its next node).</summary>
public enum LaneDirection { Center = 1, Right = 2, Left = 3 }

/// <summary>One point of the road network. Nodes of one road are chained by <see cref="previousNode"/> and
/// <see cref="nextNode"/>; at a crossing the node also lists the other roads' nodes standing there, so a
/// vehicle may turn onto them. A node carries a small collider under the road surface so that spawners find
/// nodes with an overlap query on the node layer.</summary>
public sealed class RoadNode : Behaviour
{
    /// <summary>The mode text of a road driven both ways.</summary>
    public const string TwoWay = "TwoWay";
    public const string OneWay = "OneWay";

    public RoadNode? previousNode, nextNode;
    /// <summary>Width of one lane; a two-way road's vehicles keep this far from the centre line.</summary>
    public float laneWidth = 3.5f;
    public string mode = TwoWay;
    /// <summary>The other roads' nodes at this crossing (empty away from crossings).</summary>
    public List<RoadNode> crossing = new();
    /// <summary>Half the road's width plus the kerb: where the pavement beside this node begins.</summary>
    public float pavementOffset = 9f;
    /// <summary>What stands on the stretch from this node to its next node (see <see cref="RoadNetwork.Block"/>);
    /// null while nothing does.</summary>
    public List<RoadBlock>? blocksAhead;

    public bool IsTwoWay => string.Equals(mode, TwoWay, StringComparison.Ordinal);
    public bool IsCrossing => crossing.Count > 0;
    public Vector3 Position => Transform.Position;

    /// <summary>Whether a block closes the stretch from this node to its next node.</summary>
    public bool ClosedAhead
    {
        get
        {
            if (blocksAhead == null) return false;
            for (int i = 0; i < blocksAhead.Count; i++) if (blocksAhead[i].Closes) return true;
            return false;
        }
    }

    /// <summary>Whether the way from this node, either way along its road, runs into a stretch a block closes or
    /// into a pocket the blocks leave (see <see cref="LeadsIntoPocket"/>): no vehicle is put here.</summary>
    public bool OnClosedStreet =>
        (nextNode != null && LeadsIntoPocket(this, nextNode)) || (previousNode != null && LeadsIntoPocket(this, previousNode));

    /// <summary>Whether the way from <paramref name="at"/> toward its neighbour <paramref name="to"/>, up to the
    /// next crossing or the road's end, runs into a stretch a block closes.</summary>
    public static bool LeadsIntoClosure(RoadNode at, RoadNode to) => !Follow(at, to, out _, out _);

    /// <summary>Whether the way from <paramref name="at"/> toward <paramref name="to"/> runs into a closed stretch,
    /// or to a crossing from which every way on runs into one or to the road's end: a pocket, where vehicles
    /// could only turn round and come back through the crossing (and knot with those coming through it).</summary>
    public static bool LeadsIntoPocket(RoadNode at, RoadNode to)
    {
        if (!Follow(at, to, out var crossing, out var before)) return true;
        if (crossing == null) return false;
        bool closed = false;
        var straight = crossing.previousNode == before ? crossing.nextNode : crossing.previousNode;
        if (straight != null && WayOn(crossing, straight, ref closed)) return false;
        for (int i = 0; i < crossing.crossing.Count; i++)
        {
            var other = crossing.crossing[i];
            if (other.nextNode != null && WayOn(other, other.nextNode, ref closed)) return false;
            if (other.previousNode != null && other.IsTwoWay && WayOn(other, other.previousNode, ref closed)) return false;
        }
        // Only the blocks make a pocket: a crossing of roads that all end soon is just the end of the town.
        return closed;

        static bool WayOn(RoadNode a, RoadNode b, ref bool closed)
        {
            if (!Follow(a, b, out var next, out _)) { closed = true; return false; }
            return next != null;
        }
    }

    /// <summary>Follows the road from <paramref name="at"/> through <paramref name="to"/> up to the next crossing
    /// (<paramref name="crossing"/>, reached from <paramref name="before"/>) or the road's end (null); false when
    /// a closed stretch comes first.</summary>
    private static bool Follow(RoadNode at, RoadNode to, out RoadNode? crossing, out RoadNode before)
    {
        var a = at;
        var b = to;
        crossing = null;
        before = at;
        for (int guard = 0; guard < 256; guard++)
        {
            if (IsClosed(a, b)) return false;
            if (b.IsCrossing) { crossing = b; before = a; return true; }
            var onward = b.previousNode == a ? b.nextNode : b.previousNode;
            if (onward == null) return true;
            a = b;
            b = onward;
        }
        return true;
    }

    /// <summary>The blocks on the stretch between two neighbouring nodes, whichever way round they are given
    /// (null when none, or when the nodes are not neighbours).</summary>
    public static List<RoadBlock>? BlocksBetween(RoadNode a, RoadNode b) =>
        a.nextNode == b ? a.blocksAhead : b.nextNode == a ? b.blocksAhead : null;

    /// <summary>Whether a block closes the stretch between two neighbouring nodes.</summary>
    public static bool IsClosed(RoadNode a, RoadNode b) =>
        a.nextNode == b ? a.ClosedAhead : b.nextNode == a && b.ClosedAhead;

    /// <summary>The road's direction at this node (toward the next node, or away from the previous one).</summary>
    public Vector3 RoadDirection
    {
        get
        {
            var p = Transform.Position;
            if (nextNode != null) return Vec.Normalized(Vec.Flat(nextNode.Position - p));
            if (previousNode != null) return Vec.Normalized(Vec.Flat(p - previousNode.Position));
            return Vec.Forward;
        }
    }
}
