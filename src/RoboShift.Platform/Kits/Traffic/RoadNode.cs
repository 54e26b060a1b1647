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

    public bool IsTwoWay => string.Equals(mode, TwoWay, StringComparison.Ordinal);
    public bool IsCrossing => crossing.Count > 0;
    public Vector3 Position => Transform.Position;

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
