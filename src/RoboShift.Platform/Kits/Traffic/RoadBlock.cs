using System.Numerics;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>Something standing on the road that vehicles must never drive through (a barrier, a pile of crates),
/// as a circle on the ground, on the stretch between one node and its next node. Standing in one lane it
/// leaves the other free: vehicles in its lane pass it in the other lane once nothing comes there, and wait
/// back from it until then. Standing in both lanes (or anywhere on a one-way road), or facing a block in the
/// other lane along the same street, it closes the stretch: vehicles take another way at the crossing before it,
/// or turn round, and none is put on it (those that drive through closed streets still pass it where a lane is
/// free). Made by
/// <see cref="RoadNetwork.Block"/>.</summary>
public sealed class RoadBlock
{
    public RoadBlock(RoadNode from, Vector3 position, float radius, int side)
    {
        From = from;
        Position = position;
        Radius = radius;
        Side = side;
        Closes = side == 0;
    }

    /// <summary>The stretch it stands on: from this node to its next node.</summary>
    public RoadNode From { get; }
    public Vector3 Position { get; }
    public float Radius { get; }
    /// <summary>Which lane it stands in, seen along the road's own direction (from <see cref="From"/> toward its
    /// next node): 1 the right lane, -1 the left lane, 0 both.</summary>
    public int Side { get; }
    /// <summary>Whether it closes its stretch to the traffic: it leaves no lane free, or a block in the other
    /// lane stands too near it along the street for the vehicles passing each not to meet head on.</summary>
    public bool Closes { get; internal set; }
}
