using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>The driver of a traffic vehicle: it follows its lane from node to node, chooses a way at each
/// crossing, slows for turns, keeps its distance from whatever is ahead in its lane (vehicles, people, the
/// player) and stops for it, and turns back when it has been blocked too long or the road ends. The traffic
/// manager steps every enabled driver once a frame; a driver has no frame hook of its own.</summary>
public sealed class TrafficDriver : Behaviour
{
    /// <summary>Status while driving toward the road's next nodes, and toward its previous nodes.</summary>
    public const string NextPoint = "NextPoint", PreviousPoint = "PreviousPoint";

    public LaneDirection laneDirection = LaneDirection.Right;
    public string status = NextPoint;
    public RoadNode? currentNode, nextNode;
    /// <summary>Distance of the lane from the road's centre line; taken from where the vehicle stands when
    /// it first drives, unless set.</summary>
    public float laneOffset = float.NaN;
    /// <summary>Speed through crossings and bends.</summary>
    public float turnSpeed = 5.5f;
    /// <summary>Seconds stopped behind something before turning back.</summary>
    public float giveUpAfter = 6f;

    /// <summary>Keeps the vehicle inside <see cref="areaMin"/>–<see cref="areaMax"/> (flat X and Z): at a
    /// crossing it takes only the ways whose next node lies inside, and where none does it turns round. A car
    /// that belongs to one block laps that block's roads.</summary>
    public bool keepInArea;
    public Vector2 areaMin, areaMax;
    /// <summary>Part of the place rather than of the passing traffic: the manager never clears it away for
    /// being far from the focus (whoever made it removes it).</summary>
    public bool stays;

    /// <summary>How long the driver has been held up.</summary>
    public float blockedTime;
    /// <summary>Whether something stood in the way at the last step.</summary>
    public bool blocked;

    internal TrafficVehicle? vehicle;
    private TrafficManager? manager;
    private float ghostTime;

    public override void OnEnable()
    {
        vehicle ??= GetComponent<TrafficVehicle>();
        manager = TrafficManager.Of(World);
        manager?.Register(this);
    }

    public override void OnDisable() => manager?.Unregister(this);

    private bool Forward => string.Equals(status, NextPoint, StringComparison.Ordinal);

    /// <summary>Puts the vehicle in its lane at <paramref name="node"/> (at its own height), facing along the
    /// road's direction (<paramref name="forward"/>) or against it, driving on toward the next node that way.</summary>
    public void Join(RoadNode node, bool forward)
    {
        var dir = node.RoadDirection;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        currentNode = node;
        nextNode = forward ? node.nextNode : node.previousNode;
        status = forward ? NextPoint : PreviousPoint;
        laneDirection = forward ? LaneDirection.Left : LaneDirection.Right;
        laneOffset = node.laneWidth;
        var at = node.Position + right * (forward ? -node.laneWidth : node.laneWidth);
        at.Y = Transform.Position.Y;
        Transform.SetPositionAndRotation(at, Quat.LookRotation(forward ? dir : -dir));
    }

    /// <summary>Whether a point lies in the vehicle's area (always, without one).</summary>
    public bool InArea(Vector3 p) =>
        !keepInArea || (p.X >= areaMin.X && p.X <= areaMax.X && p.Z >= areaMin.Y && p.Z <= areaMax.Y);

    /// <summary>The road's own direction on the segment being driven.</summary>
    private Vector3 RoadDirection()
    {
        if (currentNode == null || nextNode == null) return Transform.Forward;
        var d = Vec.Flat(nextNode.Position - currentNode.Position);
        return Vec.Normalized(Forward ? d : -d);
    }

    private float SignedOffset => laneDirection switch
    {
        LaneDirection.Right => laneOffset,
        LaneDirection.Left => -laneOffset,
        _ => 0f,
    };

    /// <summary>Where the lane passes <paramref name="node"/>.</summary>
    private Vector3 LanePoint(RoadNode node)
    {
        var dir = RoadDirection();
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var p = node.Position + right * SignedOffset;
        p.Y = Transform.Position.Y;
        return p;
    }

    /// <summary>One frame of driving.</summary>
    internal void Drive(float dt, TrafficManager traffic)
    {
        var v = vehicle;
        if (v == null || !v.IsActiveAndEnabled || currentNode == null) return;
        if (nextNode == null) TurnBack();
        if (nextNode == null) { v.Move(0f, Vector3.Zero, dt); return; }
        var t = Transform;
        var pos = t.Position;
        if (float.IsNaN(laneOffset))
        {
            // The lane is where the vehicle was put, measured from the centre line. On a two-way road it
            // keeps to its own side of the way it drives, whatever side it was put on.
            var dir = RoadDirection();
            var right = new Vector3(dir.Z, 0f, -dir.X);
            float side = Vector3.Dot(Vec.Flat(pos - currentNode.Position), right);
            if (currentNode.IsTwoWay)
            {
                laneDirection = KeepSide(status);
                laneOffset = MathF.Abs(side) > 0.5f ? MathF.Abs(side) : currentNode.laneWidth;
            }
            else laneOffset = laneDirection == LaneDirection.Left ? -side : side;
            v.Face(LanePoint(nextNode) - pos);
        }

        var target = LanePoint(nextNode);
        var to = Vec.Flat(target - pos);
        float distance = to.Length();
        var forward = Vec.Flat(t.Forward);
        if (distance < 2.5f || (distance < 8f && Vector3.Dot(to, forward) < 0f))
        {
            Arrive();
            if (nextNode == null) return;
            target = LanePoint(nextNode);
            to = Vec.Flat(target - pos);
            distance = to.Length();
        }

        float wanted = v.maxSpeed;
        // Slow down into crossings and for sharp changes of heading.
        if (nextNode.IsCrossing && distance < 18f) wanted = MathF.Min(wanted, turnSpeed + distance * 0.3f);
        if (distance > 1e-3f && Vector3.Dot(forward, to / distance) < 0.7f) wanted = MathF.Min(wanted, turnSpeed);

        if (ghostTime > 0f) ghostTime -= dt;
        // Edging past a jam it still never drives through a heavy vehicle (a tank).
        float gap = traffic.GapAhead(this, pos, forward, v, edging: ghostTime > 0f);
        // Its way lies behind it and something stands in front: it backs round, as in a three-point turn.
        if (gap < 6f && distance > 1e-3f && Vector3.Dot(forward, to / distance) < -0.2f)
        {
            blocked = false;
            blockedTime = 0f;
            v.Move(-2f, to, dt);
            return;
        }
        // The speed from which the vehicle still stops within the gap, less a safety margin.
        float safe = gap <= 1.5f ? 0f : MathF.Sqrt(2f * v.braking * 0.5f * (gap - 1.5f));
        // Close behind something it waits rather than creeps.
        if (safe < 1f) safe = 0f;
        blocked = safe < wanted && safe < 1f;
        wanted = MathF.Min(wanted, safe);

        if (blocked)
        {
            float before = blockedTime;
            blockedTime += dt;
            if (before < 1.5f && blockedTime >= 1.5f && v.horn != null && v.horn.IsActiveAndEnabled) v.horn.Play();
            if (blockedTime > giveUpAfter)
            {
                blockedTime = 0f;
                // Jammed in a crossing, or on a one-way road, it edges past; elsewhere it turns back.
                bool inCrossing = currentNode.IsCrossing || (nextNode.IsCrossing && distance < 16f);
                if (currentNode.IsTwoWay && !inCrossing) TurnBack();
                else ghostTime = 2f;
            }
        }
        else blockedTime = 0f;

        v.Move(wanted, to, dt);
    }

    /// <summary>The next node is reached: carry on along the road or turn onto a crossing road.</summary>
    private void Arrive()
    {
        var node = nextNode!;
        var from = currentNode;
        var options = Options(node, from);
        if (options.Count == 0)
        {
            // The road ends: turn round into the other lane.
            currentNode = node;
            nextNode = from;
            FlipStatus();
            if (node.IsTwoWay) laneDirection = KeepSide(status);
            return;
        }
        // Straight on twice as likely as each turn.
        int total = 0;
        for (int i = 0; i < options.Count; i++) total += options[i].Weight;
        int pick = Random.Range(0, total);
        var choice = options[0];
        for (int i = 0; i < options.Count; i++)
        {
            pick -= options[i].Weight;
            if (pick < 0) { choice = options[i]; break; }
        }
        currentNode = choice.At;
        nextNode = choice.To;
        status = choice.At.nextNode == choice.To ? NextPoint : PreviousPoint;
        if (choice.At.IsTwoWay) laneDirection = KeepSide(status);
    }

    /// <summary>On two-way roads vehicles keep to one side of their own way: the side the spawner's
    /// "NextPoint" vehicles take (left of the road's direction) and its mirror for "PreviousPoint".</summary>
    private static LaneDirection KeepSide(string status) =>
        string.Equals(status, NextPoint, StringComparison.Ordinal) ? LaneDirection.Left : LaneDirection.Right;

    // Sized for the busiest crossing up front, so a vehicle's first turn, mid-drive, allocates nothing.
    private readonly List<(RoadNode At, RoadNode To, int Weight)> options = new(8);

    private List<(RoadNode At, RoadNode To, int Weight)> Options(RoadNode node, RoadNode? from)
    {
        options.Clear();
        bool forward = Forward;
        var straight = forward ? node.nextNode : node.previousNode;
        if (straight != null && straight != from && InArea(straight.Position)) options.Add((node, straight, 2));
        for (int i = 0; i < node.crossing.Count; i++)
        {
            var other = node.crossing[i];
            if (other.nextNode != null && InArea(other.nextNode.Position)) options.Add((other, other.nextNode, 1));
            if (other.previousNode != null && other.IsTwoWay && InArea(other.previousNode.Position)) options.Add((other, other.previousNode, 1));
        }
        return options;
    }

    /// <summary>Turns round: the way back along the same road, in the other lane.</summary>
    public void TurnBack()
    {
        if (currentNode == null) return;
        var back = nextNode ?? (Forward ? currentNode.previousNode : currentNode.nextNode);
        if (nextNode != null) { (currentNode, nextNode) = (nextNode, currentNode); }
        else nextNode = back;
        FlipStatus();
        if (currentNode.IsTwoWay) laneDirection = KeepSide(status);
    }

    private void FlipStatus() => status = Forward ? PreviousPoint : NextPoint;
}
