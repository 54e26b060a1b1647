using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;

namespace RoboShift.Game.combat;

/// <summary>The open world's live counts as the enemies and cars lower them: the traffic manager's.</summary>
public sealed class TrafficCounts : ITrafficCounts
{
    private readonly World world;

    public TrafficCounts(World world) => this.world = world;

    public void EnemyGone() => TrafficManager.Of(world)?.EnemyGone();
    public void EnemyLeft() => TrafficManager.Of(world)?.EnemyLeft();
    public void VehicleGone() => TrafficManager.Of(world)?.VehicleGone();
}
