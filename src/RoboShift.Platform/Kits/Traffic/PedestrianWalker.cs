using System.Numerics;
using RoboShift.Platform.Animation;
using RoboShift.Platform.Core;
using RoboShift.Platform.Navigation;

namespace RoboShift.Platform.Kits.Traffic;

/// <summary>A pedestrian's legs: with the object's navigation agent it walks the pavements beside the roads,
/// from one node's kerb to the next, now and then crossing at a crossing. Whatever sets the agent's speed
/// (0 to stop it) is obeyed; the walker only chooses where to go. It counts itself out of the traffic
/// manager's pedestrians when it is removed.</summary>
public sealed class PedestrianWalker : Behaviour
{
    /// <summary>Animation flag held while the pedestrian moves (empty: none).</summary>
    public string walkParameter = "Walk";
    /// <summary>A waypoint counts as reached this near.</summary>
    public float arriveWithin = 1.6f;

    private NavAgent? agent;
    private Animator? animator;
    private TrafficManager? manager;
    private RoadNode? atNode, fromNode;
    private float nextThink;
    private bool walking;
    private bool counted = true;

    public override void OnEnable()
    {
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        manager = TrafficManager.Of(World);
        manager?.Register(this);
        nextThink = Time.Time + Random.Range(0f, 0.5f);
    }

    public override void OnDisable() => manager?.Unregister(this);

    public override void OnDestroy()
    {
        if (counted) manager?.PedestrianGone();
        counted = false;
    }

    public override void Update()
    {
        if (agent == null) return;
        bool moving = agent.Velocity.LengthSquared() > 0.04f;
        if (moving != walking && animator != null && walkParameter.Length > 0) animator.SetBool(walkParameter, moving);
        walking = moving;
        if (Time.Time < nextThink) return;
        nextThink = Time.Time + 0.5f;
        if (!agent.HasPath || agent.RemainingDistance < arriveWithin) WalkOn();
    }

    /// <summary>Puts the pedestrian at <paramref name="point"/> (somewhere new) and sets it walking from there.</summary>
    public void Relocate(Vector3 point)
    {
        if (agent != null && agent.IsActiveAndEnabled) agent.Warp(point);
        else Transform.Position = point;
        atNode = fromNode = null;
        WalkOn();
    }

    /// <summary>Walks on along the pavement, the way that leads away from <paramref name="threat"/>.</summary>
    public void WalkAwayFrom(Vector3 threat)
    {
        var network = RoadNetwork.Of(World);
        if (network == null || agent == null || !agent.IsActiveAndEnabled) return;
        var pos = Transform.Position;
        var at = network.Nearest(pos);
        if (at == null) return;
        RoadNode? best = null;
        float bestD = -1f;
        void Consider(RoadNode? n)
        {
            if (n == null) return;
            float d = Vector3.DistanceSquared(Vec.Flat(n.Position), Vec.Flat(threat));
            if (d > bestD) { bestD = d; best = n; }
        }
        Consider(at.previousNode);
        Consider(at.nextNode);
        for (int i = 0; i < at.crossing.Count; i++) { Consider(at.crossing[i].previousNode); Consider(at.crossing[i].nextNode); }
        if (best == null) return;
        fromNode = at;
        atNode = best;
        agent.SetDestination(RoadNetwork.PavementPoint(best, SideOf(best, pos)));
        nextThink = Time.Time + 0.5f;
    }

    private void WalkOn()
    {
        var network = RoadNetwork.Of(World);
        if (network == null || agent == null || !agent.IsActiveAndEnabled) return;
        var pos = Transform.Position;
        atNode ??= network.Nearest(pos);
        if (atNode == null) return;
        var next = Choose(atNode, fromNode);
        if (next == null) return;
        fromNode = atNode;
        atNode = next;
        agent.SetDestination(RoadNetwork.PavementPoint(next, SideOf(next, pos)));
    }

    private RoadNode? Choose(RoadNode at, RoadNode? from)
    {
        // Along the road, away from where it came from; at a crossing sometimes down the crossing road.
        RoadNode? ahead = at.nextNode == from ? at.previousNode : at.previousNode == from ? at.nextNode : Random.Range(0, 2) == 0 ? at.nextNode : at.previousNode;
        if (at.crossing.Count > 0 && (ahead == null || Random.Range(0, 3) == 0))
        {
            var other = at.crossing[Random.Range(0, at.crossing.Count)];
            var turn = Random.Range(0, 2) == 0 ? other.nextNode ?? other.previousNode : other.previousNode ?? other.nextNode;
            if (turn != null) return turn;
        }
        return ahead ?? from;
    }

    /// <summary>Which side of <paramref name="node"/>'s road a point is on (+1 right of its direction).</summary>
    private static float SideOf(RoadNode node, Vector3 point)
    {
        var dir = node.RoadDirection;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        return Vector3.Dot(Vec.Flat(point - node.Position), right) >= 0f ? 1f : -1f;
    }
}
