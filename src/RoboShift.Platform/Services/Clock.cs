namespace RoboShift.Platform.Services;

/// <summary>The wall clock (local date and time). Timed rewards and reminders read it through this service,
/// so tests can move time by hand.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the wall clock; everything else asks IClock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved; local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localNow, TimeSpan? utcOffset = null)
    {
        Now = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        UtcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public DateTime Now { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Now += by;
}
