/*
 * Gives a storage test a private temporary directory, collects the store's messages in a list and
 * supplies a clock that stands still. Each Open call uses the same path, so a test can open the
 * database again and see what an earlier store left there.
 */
using RoboShift.Platform.Storage;

namespace RoboShift.Platform.Tests.Storage;

/// <summary>A fresh folder per test, a log that keeps what it was told, a clock fixed at a known moment.</summary>
internal sealed class StoreFolder : IDisposable
{
    public static readonly DateTimeOffset Moment = new(2026, 12, 22, 23, 30, 0, TimeSpan.Zero);

    public StoreFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "roboshift-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }
    public string DbPath => Path.Combine(Dir, SqliteSettingsStore.FileName);
    public List<string> Messages { get; } = new();
    public TimeProvider Clock { get; } = new FixedClock(Moment);

    public SqliteSettingsStore Open() => SqliteSettingsStore.Open(DbPath, Messages.Add, Clock);

    /// <summary>
    /// Ordinal sorting makes the result independent of the order in which the file system lists
    /// names.
    /// </summary>
    public string[] SetAsideFiles() =>
        Directory.GetFiles(Dir, SqliteSettingsStore.FileName + ".broken-*").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
