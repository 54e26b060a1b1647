using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.economy;

/// <summary>Reaching the world's services from game code: adverts and analytics (absent or off gives null, and
/// the caller skips the request: the game's flows never wait on either), the wall clock and the device facts.</summary>
public static class Ads
{
    /// <summary>The ad service when it is there and initialised with a valid key; otherwise null.</summary>
    public static IAdService? Available(World world)
    {
        var s = world.GetService<IAdService>();
        return s is { IsAvailable: true } ? s : null;
    }

    /// <summary>The ad service whether or not it is initialised yet (to register listeners).</summary>
    public static IAdService? Service(World world) => world.GetService<IAdService>();

    public static IAnalyticsService? Analytics(World world) => world.GetService<IAnalyticsService>();

    public static IClock Clock(World world) => world.GetService<IClock>() ?? SystemClock;

    public static DeviceInfo Device(World world)
    {
        var d = world.GetService<DeviceInfo>();
        if (d == null) { d = new DeviceInfo(); world.SetService(d); }
        return d;
    }

    private static readonly SystemClock SystemClock = new();
}
