using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.combat;

/// <summary>Drives a car round a loop of road points: it steers toward the next point at its turning rate,
/// slows into the corners and speeds up on the straights, and spins its wheels as it goes. A car's damage
/// switches it off when the car is destroyed, as it would the road-traffic kit's driver.</summary>
public sealed class RoadFollower : Behaviour
{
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

    public override void Start()
    {
        car ??= Transform;
        if (route.Length == 0) return;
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
        currentSpeed = Mathx.MoveTowards(currentSpeed, wanted, 10f * dt);
        car.Position = at + car.Forward * currentSpeed * dt;
        float spin = currentSpeed * dt / MathF.Max(0.05f, wheelRadius) * Mathx.Rad2Deg;
        for (int i = 0; i < wheels.Length; i++) wheels[i].Rotate(new Vector3(spin, 0f, 0f));
    }
}
