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
    /// <summary>Drives its roads as if no road block stood on them: neither passing them nor kept out of the
    /// streets they close.</summary>
    public bool ignoresBlocks;
    /// <summary>Part of the place rather than of the passing traffic: the manager never clears it away for
    /// being far from the focus (whoever made it removes it).</summary>
    public bool stays;

    /// <summary>How long the driver has been held up.</summary>
    public float blockedTime;
    /// <summary>Whether something stood in the way at the last step.</summary>
    public bool blocked;
    /// <summary>How long the vehicle has stood (all but) still, whatever for.</summary>
    public float stillFor;

    internal TrafficVehicle? vehicle;
    private TrafficManager? manager;
    private float ghostTime;

    public override void OnEnable()
    {
        vehicle ??= GetComponent<TrafficVehicle>();
        passing = null;
        stillFor = 0f;
        // A kept copy put on the road again takes its lane afresh from where it is put.
        laneOffset = float.NaN;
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
        passing = null;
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
        stillFor = MathF.Abs(v.speed) < 0.3f ? stillFor + dt : 0f;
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
        // Passing a block in the other lane it is a lane's breadth off its lane's point, and past it.
        bool passed = passing != null && distance < 8f + 2f * MathF.Abs(SignedOffset) && Vector3.Dot(to, passAlong) < 0f;
        if (distance < 2.5f || (distance < 8f && Vector3.Dot(to, forward) < 0f) || passed)
        {
            Arrive();
            if (nextNode == null) return;
            target = LanePoint(nextNode);
            to = Vec.Flat(target - pos);
            distance = to.Length();
        }

        // A block in its lane ahead: it passes it in the other lane when nothing comes there, and until then
        // waits well back from it, with room to pull out.
        float blockGap = float.MaxValue;
        if (passing == null && !ignoresBlocks)
        {
            var block = BlockInLane(pos, v, out blockGap, out var from, out var along);
            // Come upon a stretch closed since it chose its way: it turns round at once.
            if (block != null && block.Closes && currentNode.IsTwoWay && !currentNode.IsCrossing)
            {
                TurnBack();
                MoveClear(v, 0f, Vec.Flat(LanePoint(nextNode!) - pos), dt);
                return;
            }
            // Only heading along its way: not while it turns round.
            if (block != null && blockGap < PassWithin + MathF.Abs(v.speed) && Vector3.Dot(forward, along) > 0.8f && OtherLaneClear(block, from, along, pos, v, blockGap, traffic))
            {
                passing = block;
                passFrom = from.Position;
                passAlong = along;
                passLane = -TravelOffset;
                blockGap = float.MaxValue;
            }
            else if (block != null) blockGap -= PassRoom;
        }
        if (passing != null && PassTarget(pos, v, out var pass))
        {
            target = pass;
            to = Vec.Flat(target - pos);
            distance = to.Length();
        }

        float wanted = v.maxSpeed;
        // Slow down into crossings and for sharp changes of heading.
        if (nextNode.IsCrossing && distance < 18f) wanted = MathF.Min(wanted, turnSpeed + distance * 0.3f);
        if (distance > 1e-3f && Vector3.Dot(forward, to / distance) < 0.7f) wanted = MathF.Min(wanted, turnSpeed);

        if (ghostTime > 0f) ghostTime -= dt;
        // Edging past a jam it still never drives through a heavy vehicle (a tank).
        float traffics = traffic.GapAhead(this, pos, forward, v, edging: ghostTime > 0f);
        float gap = MathF.Min(MathF.Min(traffics, blockGap), BlockAhead(pos, forward, v));
        // What holds it up is a block, which will not move away, and edging would not get it past.
        bool heldByBlock = gap < traffics;
        // Its way lies behind it and something stands in front: it backs round, as in a three-point turn.
        if (gap < 6f && distance > 1e-3f && Vector3.Dot(forward, to / distance) < -0.2f)
        {
            blocked = false;
            blockedTime = 0f;
            MoveClear(v, -2f, to, dt);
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
            // Waiting to pass a block it waits longer: the way clears as the traffic coming the other way goes by.
            if (blockedTime > (heldByBlock && passing == null ? giveUpAfter * 3f : giveUpAfter))
            {
                blockedTime = 0f;
                // Jammed in a crossing, or on a one-way road, it edges past; elsewhere it turns back.
                bool inCrossing = currentNode.IsCrossing || (nextNode.IsCrossing && distance < 16f);
                // Turned back and still held up (knotted with others turning), it edges past the vehicles.
                if (currentNode.IsTwoWay && (!inCrossing || heldByBlock) && stillFor < giveUpAfter * 2f) TurnBack();
                else ghostTime = 2f;
            }
        }
        else blockedTime = 0f;

        MoveClear(v, wanted, to, dt);
    }

    /// <summary>How far short of a block in its lane a vehicle starts to pass it, beyond its speed's worth.</summary>
    private const float PassWithin = 10f;
    /// <summary>How far back from a block it waits while it may not pass, to have room to pull out.</summary>
    private const float PassRoom = 6f;

    private RoadBlock? passing;
    private Vector3 passFrom, passAlong;
    private float passLane;

    /// <summary>The nearest block ahead standing in the vehicle's lane, on the stretch it drives or the one
    /// straight after it, with the free distance to it (bumper to the block's edge), the node its stretch is
    /// driven from and the way along it.</summary>
    private RoadBlock? BlockInLane(Vector3 pos, TrafficVehicle v, out float gap, out RoadNode from, out Vector3 along) =>
        BlockInLane(pos, v, TravelOffset, float.MaxValue, out gap, out from, out along);

    /// <summary>How far its lane lies to the right of the centre line, seen along the way it drives.</summary>
    private float TravelOffset => Forward ? SignedOffset : -SignedOffset;

    /// <summary>The same in the lane <paramref name="lane"/> off the centre line (to the right of the way it
    /// drives), within <paramref name="within"/> ahead.</summary>
    private RoadBlock? BlockInLane(Vector3 pos, TrafficVehicle v, float lane, float within, out float gap, out RoadNode from, out Vector3 along)
    {
        gap = within;
        from = currentNode!;
        along = default;
        RoadBlock? best = null;
        Consider(currentNode!, nextNode!, ref best, ref gap, ref from, ref along);
        if (!nextNode!.IsCrossing)
        {
            var after = Forward ? nextNode.nextNode : nextNode.previousNode;
            if (after != null) Consider(nextNode, after, ref best, ref gap, ref from, ref along);
        }
        return best;

        void Consider(RoadNode a, RoadNode b, ref RoadBlock? best, ref float gap, ref RoadNode from, ref Vector3 along)
        {
            var list = RoadNode.BlocksBetween(a, b);
            if (list == null) return;
            var dir = Vec.Normalized(Vec.Flat(b.Position - a.Position));
            var right = new Vector3(dir.Z, 0f, -dir.X);
            for (int i = 0; i < list.Count; i++)
            {
                var k = list[i];
                var rel = Vec.Flat(k.Position - pos);
                float ahead = Vector3.Dot(rel, dir);
                float across = Vector3.Dot(Vec.Flat(k.Position - a.Position), right);
                if (MathF.Abs(across - lane) > v.width * 0.5f + k.Radius + 0.3f) continue;
                float g = ahead - v.length * 0.5f - k.Radius;
                if (ahead + k.Radius < 0f || g >= gap) continue;
                best = k; gap = g; from = a; along = dir;
            }
        }
    }

    /// <summary>Moves the vehicle one step, unless that would put its body on a block it was clear of (the
    /// lookout ahead misses what a turning vehicle's corners sweep over): then it stays where it was, stopped.</summary>
    private void MoveClear(TrafficVehicle v, float wanted, Vector3 toward, float dt)
    {
        var t = Transform;
        var p = t.Position;
        var r = t.Rotation;
        v.Move(wanted, toward, dt);
        if (OnBlock(t.Position, t.Forward, v) && !OnBlock(p, Vector3.Transform(Vec.Forward, r), v))
        {
            t.SetPositionAndRotation(p, r);
            v.speed = 0f;
        }
    }

    /// <summary>Whether the vehicle's body, standing at <paramref name="at"/> facing <paramref name="forward"/>,
    /// is on a block of the stretches about it.</summary>
    private bool OnBlock(Vector3 at, Vector3 forward, TrafficVehicle v)
    {
        if (currentNode == null || nextNode == null || ignoresBlocks) return false;
        var f = Vec.Normalized(Vec.Flat(forward));
        var behind = Forward ? currentNode.previousNode : currentNode.nextNode;
        var after = Forward ? nextNode.nextNode : nextNode.previousNode;
        return (behind != null && Touches(RoadNode.BlocksBetween(behind, currentNode)))
            || Touches(RoadNode.BlocksBetween(currentNode, nextNode))
            || (after != null && Touches(RoadNode.BlocksBetween(nextNode, after)));

        bool Touches(List<RoadBlock>? list)
        {
            if (list == null) return false;
            var right = new Vector3(f.Z, 0f, -f.X);
            for (int i = 0; i < list.Count; i++)
            {
                var d = Vec.Flat(list[i].Position - at);
                float along = MathF.Max(MathF.Abs(Vector3.Dot(d, f)) - v.length * 0.5f, 0f);
                float across = MathF.Max(MathF.Abs(Vector3.Dot(d, right)) - v.width * 0.5f, 0f);
                if (along * along + across * across < list[i].Radius * list[i].Radius) return true;
            }
            return false;
        }
    }

    /// <summary>The free distance ahead to a block in front of the vehicle as it stands now, whatever lane it
    /// keeps (turning round or swinging back into its lane), on the stretches about it; the block it is passing
    /// is left out. Blocks are never edged past.</summary>
    private float BlockAhead(Vector3 pos, Vector3 forward, TrafficVehicle v)
    {
        float best = float.MaxValue;
        if (ignoresBlocks) return best;
        var behind = Forward ? currentNode!.previousNode : currentNode!.nextNode;
        if (behind != null) Consider(RoadNode.BlocksBetween(behind, currentNode), ref best);
        Consider(RoadNode.BlocksBetween(currentNode, nextNode!), ref best);
        var after = Forward ? nextNode!.nextNode : nextNode!.previousNode;
        if (after != null) Consider(RoadNode.BlocksBetween(nextNode, after), ref best);
        return best;

        void Consider(List<RoadBlock>? list, ref float best)
        {
            if (list == null) return;
            float look = 6f + MathF.Abs(v.speed) * 1.6f;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            for (int i = 0; i < list.Count; i++)
            {
                var k = list[i];
                if (k == passing) continue;
                var d = Vec.Flat(k.Position - pos);
                float along = Vector3.Dot(d, forward);
                if (along <= 0f || along > look + v.length * 0.5f + k.Radius) continue;
                if (MathF.Abs(Vector3.Dot(d, right)) > v.width * 0.5f + k.Radius) continue;
                best = MathF.Min(best, along - v.length * 0.5f - k.Radius);
            }
        }
    }

    /// <summary>Whether the other lane is free to pass <paramref name="block"/> in: the way up to it is clear in
    /// its own lane, and no vehicle stands or comes in the other lane from just behind the vehicle to well past
    /// the block.</summary>
    private bool OtherLaneClear(RoadBlock block, RoadNode from, Vector3 along, Vector3 pos, TrafficVehicle v, float blockGap, TrafficManager traffic)
    {
        if (block.Closes) return false;
        var right = new Vector3(along.Z, 0f, -along.X);
        float own = TravelOffset, free = -own;
        float blockAhead = Vector3.Dot(Vec.Flat(block.Position - pos), along);
        // Far enough that a car coming at full speed is not upon it before it is back in its lane.
        float reach = blockAhead + block.Radius + 70f + MathF.Abs(v.speed);
        // Nothing standing in the other lane either, up to where it would be back in its own.
        if (BlockInLane(pos, v, free, blockAhead + block.Radius + v.length, out _, out _, out _) != null) return false;
        var drivers = traffic.Drivers;
        for (int i = 0; i < drivers.Count; i++)
        {
            var d = drivers[i];
            if (d == this) continue;
            var p = d.Transform.Position;
            float ahead = Vector3.Dot(Vec.Flat(p - pos), along);
            if (ahead < -v.length || ahead > reach) continue;
            float across = Vector3.Dot(Vec.Flat(p - from.Position), right);
            // In its own lane between it and the block: it waits its turn behind.
            if (ahead > 0f && ahead < blockAhead && MathF.Abs(across - own) < v.width + 0.5f) return false;
            if (MathF.Abs(across - free) < v.width + 0.6f) return false;
        }
        return true;
    }

    /// <summary>Where to steer while passing: a little way ahead in the other lane, until the vehicle's rear is
    /// past the block; false (and the pass over) once it is.</summary>
    private bool PassTarget(Vector3 pos, TrafficVehicle v, out Vector3 target)
    {
        target = default;
        var block = passing!;
        var right = new Vector3(passAlong.Z, 0f, -passAlong.X);
        float at = Vector3.Dot(Vec.Flat(pos - passFrom), passAlong);
        float past = Vector3.Dot(Vec.Flat(block.Position - passFrom), passAlong) + block.Radius;
        if (at - v.length * 0.5f > past + 0.5f) { passing = null; return false; }
        float aim = MathF.Min(at + 8f, past + v.length);
        target = passFrom + passAlong * aim + right * passLane;
        target.Y = pos.Y;
        return true;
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
        // Rather not into a pocket the road blocks leave; into one only when nothing else is left.
        Gather(node, from, avoidPockets: !ignoresBlocks);
        if (options.Count == 0 && !ignoresBlocks) Gather(node, from, avoidPockets: false);
        return options;
    }

    private void Gather(RoadNode node, RoadNode? from, bool avoidPockets)
    {
        options.Clear();
        var straight = Forward ? node.nextNode : node.previousNode;
        if (straight != null && straight != from && Open(node, straight)) options.Add((node, straight, 2));
        for (int i = 0; i < node.crossing.Count; i++)
        {
            var other = node.crossing[i];
            if (other.nextNode != null && Open(other, other.nextNode)) options.Add((other, other.nextNode, 1));
            if (other.previousNode != null && other.IsTwoWay && Open(other, other.previousNode)) options.Add((other, other.previousNode, 1));
        }

        // Inside its area, and not into a closed stretch before the next crossing (where it could only turn round).
        bool Open(RoadNode at, RoadNode to) => InArea(to.Position)
            && (ignoresBlocks || (avoidPockets ? !RoadNode.LeadsIntoPocket(at, to) : !RoadNode.LeadsIntoClosure(at, to)));
    }

    /// <summary>Turns round: the way back along the same road, in the other lane.</summary>
    public void TurnBack()
    {
        if (currentNode == null) return;
        passing = null;
        var back = nextNode ?? (Forward ? currentNode.previousNode : currentNode.nextNode);
        if (nextNode != null) { (currentNode, nextNode) = (nextNode, currentNode); }
        else nextNode = back;
        FlipStatus();
        if (currentNode.IsTwoWay) laneDirection = KeepSide(status);
    }

    private void FlipStatus() => status = Forward ? PreviousPoint : NextPoint;
}
