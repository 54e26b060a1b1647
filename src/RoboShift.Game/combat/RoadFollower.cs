using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>Drives a car round a loop of road points: it steers toward the next point at its turning rate,
/// slows into the corners and speeds up on the straights, and spins its wheels as it goes. Where the road
/// traffic drives it shares the road: it waits behind a vehicle of the traffic in its way, and the traffic
/// stops for it as for the player. A car's damage switches it off when the car is destroyed, as it would the
/// road-traffic kit's driver.</summary>
public sealed class RoadFollower : Behaviour
{
    /// <summary>How far round its centre the traffic keeps clear of it.</summary>
    public float obstacleRadius = 2.4f;
    /// <summary>The loop, in driving order (world points).</summary>
    public Transform[] route = Array.Empty<Transform>();
    public float speed = 14f, cornerSpeed = 7f, turnRate = 90f, reach = 5f;
    /// <summary>The object moved: the car's root.</summary>
    public Transform? car;
    public Transform[] wheels = Array.Empty<Transform>();
    public float wheelRadius = 0.45f;

    public int next;
    public float currentSpeed;
    private bool started;

    private TrafficManager? traffic;

    public override void OnEnable()
    {
        traffic = TrafficManager.Of(World);
        traffic?.AddObstacle(car ?? Transform, obstacleRadius);
    }

    public override void OnDisable() => traffic?.RemoveObstacle(car ?? Transform);

    public override void Start()
    {
        car ??= Transform;
        if (route.Length == 0) return;
        if (traffic != null && route.Length >= 3 && LoopOnTheRight()) Array.Reverse(route);
        // Head for the nearest point ahead, so a car placed anywhere on its loop joins it.
        float best = float.MaxValue;
        for (int i = 0; i < route.Length; i++)
        {
            float d = Vector3.DistanceSquared(route[i].Position, car.Position);
            if (d < best) { best = d; next = i; }
        }
        next = (next + 1) % route.Length;
        started = true;
    }

    public override void Update()
    {
        if (!started || car == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var at = car.Position;
        var goal = route[next].Position;
        var to = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
        if (to.Length() < reach)
        {
            next = (next + 1) % route.Length;
            return;
        }
        var heading = Quat.LookRotation(to);
        float off = Quat.Angle(car.Rotation, heading);
        car.Rotation = Quat.RotateTowards(car.Rotation, heading, turnRate * dt);
        float wanted = off > 25f ? cornerSpeed : speed;
        if (VehicleAhead(at, car.Forward)) wanted = 0f;
        currentSpeed = Mathx.MoveTowards(currentSpeed, wanted, 10f * dt);
        car.Position = at + car.Forward * currentSpeed * dt;
        float spin = currentSpeed * dt / MathF.Max(0.05f, wheelRadius) * Mathx.Rad2Deg;
        for (int i = 0; i < wheels.Length; i++) wheels[i].Rotate(new Vector3(spin, 0f, 0f));
    }

    /// <summary>Whether the loop goes round with its middle on the right. The traffic's inner lanes round a
    /// block go the other way (the block on the left), so the car drives it reversed: it follows the cars of
    /// that lane instead of meeting them head-on.</summary>
    private bool LoopOnTheRight()
    {
        var middle = Vector3.Zero;
        for (int i = 0; i < route.Length; i++) middle += route[i].Position;
        middle /= route.Length;
        var leg = route[1].Position - route[0].Position;
        var toMiddle = middle - route[0].Position;
        // Seen from above: positive when the middle lies to the right of the first leg.
        return leg.Z * toMiddle.X - leg.X * toMiddle.Z > 0f;
    }

    /// <summary>A vehicle of the traffic close ahead in its lane.</summary>
    private bool VehicleAhead(Vector3 at, Vector3 forward)
    {
        if (traffic == null) return false;
        var drivers = traffic.Drivers;
        for (int i = 0; i < drivers.Count; i++)
        {
            var d = drivers[i].Transform.Position - at;
            float along = d.X * forward.X + d.Z * forward.Z;
            if (along <= 0f || along > 9f + obstacleRadius) continue;
            float lateral = MathF.Abs(d.X * forward.Z - d.Z * forward.X);
            if (lateral < obstacleRadius + 0.6f && MathF.Abs(d.Y) < 4f) return true;
        }
        return false;
    }
}
