using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;

namespace RoboShift.Game.combat;

/// <summary>Puts a car driven by the road-traffic kit on the roads round the block its patrol loop encloses:
/// it joins its lane at the road node nearest to where it stands, driving the way it faces, and from then on
/// takes at each crossing only the turns that keep it on that block's roads, whatever road blocks stand there
/// (the missions' barricades that close streets to the traffic). It is part of the level, so the traffic never
/// clears it away for distance.</summary>
public static class RoadPatrol
{
    /// <summary>How far outside the loop's corners the area reaches in the city: past the road's centre
    /// line 3 m beyond the loop, short of the next node beyond a crossing.</summary>
    public const float CityMargin = 8f;

    /// <summary>How far from other vehicles a car joins the road.</summary>
    public const float ClearRadius = 9f;

    /// <summary>Fits a template's root to drive on the kit, as the robot car and the monster truck do: a
    /// kinematic body (the kit places it each step, nothing pushes it), the vehicle with its size, speed and
    /// wheels, and a driver that stays in the level and turns as a chasing enemy should.</summary>
    public static (TrafficVehicle Vehicle, TrafficDriver Driver) Fit(GameObject root, float maxSpeed, float length, float width,
        float turnRadius, float wheelRadius, IEnumerable<Transform> wheels)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var vehicle = root.AddComponent<TrafficVehicle>();
        vehicle.maxSpeed = maxSpeed;
        vehicle.length = length;
        vehicle.width = width;
        vehicle.turnRadius = turnRadius;
        vehicle.wheelRadius = wheelRadius;
        vehicle.wheels.AddRange(wheels);
        var driver = root.AddComponent<TrafficDriver>();
        driver.turnSpeed = 6f;
        driver.stays = true;
        return (vehicle, driver);
    }

    /// <summary>Joins <paramref name="driver"/> to the roads round <paramref name="loop"/>, keeping to the
    /// nodes within <paramref name="margin"/> of it, on <paramref name="roads"/> (the world's road network when
    /// not given); false when there is none or no node lies there.</summary>
    public static bool Join(TrafficDriver driver, IReadOnlyList<Vector3> loop, float margin = CityMargin, RoadNetwork? roads = null)
    {
        var network = roads ?? RoadNetwork.Of(driver.World);
        if (network == null || loop.Count == 0) return false;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < loop.Count; i++)
        {
            minX = MathF.Min(minX, loop[i].X); maxX = MathF.Max(maxX, loop[i].X);
            minZ = MathF.Min(minZ, loop[i].Z); maxZ = MathF.Max(maxZ, loop[i].Z);
        }
        driver.keepInArea = true;
        driver.areaMin = new Vector2(minX - margin, minZ - margin);
        driver.areaMax = new Vector2(maxX + margin, maxZ + margin);
        driver.stays = true;
        // The fight's own vehicles lap their block's roads whatever cover the fight laid across them.
        driver.ignoresBlocks = true;

        var at = driver.Transform.Position;
        var traffic = TrafficManager.Of(driver.World);
        RoadNode? node = null;
        float best = float.MaxValue;
        foreach (var n in network.nodes)
        {
            if (!driver.InArea(n.Position)) continue;
            // Not on top of another vehicle of the block (a truck lapping it, another car put there).
            if (traffic != null && !traffic.IsClear(n.Position, ClearRadius, driver)) continue;
            float d = Vector3.DistanceSquared(Vec.Flat(n.Position), Vec.Flat(at));
            if (d < best) { best = d; node = n; }
        }
        if (node == null) return false;
        bool forward = Vector3.Dot(node.RoadDirection, Vec.Flat(driver.Transform.Forward)) >= 0f;
        // At a road's end node there is no way on in that direction, and at a corner of the area the way on
        // may lead out of it: take the other.
        var ahead = forward ? node.nextNode : node.previousNode;
        if (ahead == null || !driver.InArea(ahead.Position)) forward = !forward;
        driver.Join(node, forward);
        return true;
    }
}
