namespace RoboShift.Platform.Storage;

/// <summary>Opens the game's stored settings in a data folder, never failing: whatever goes wrong is
/// said once through the log and the game goes on with a store that tells whether it keeps anything.</summary>
public static class SettingsStoreFactory
{
    public static ISettingsStore Open(string dataDir, Action<string> log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        if (!DataFolder.Prepare(dataDir, out string error))
        {
            log($"The data folder {dataDir} cannot be written ({error.TrimEnd('.')}); progress will not be kept in this session.");
            return new MemorySettingsStore();
        }
        return SqliteSettingsStore.Open(Path.Combine(dataDir, SqliteSettingsStore.FileName), log, clock);
    }
}
