using Microsoft.Data.Sqlite;
using RoboShift.Platform.Storage;

namespace RoboShift.Campaigns;

/// <summary>Reads the game's settings file from outside the game, as a tester would: every key and value,
/// and SQLite's own integrity check.</summary>
public static class StoreFile
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, SqliteSettingsStore.FileName);

    /// <summary>Every stored key and value, or null when there is no file yet. Safe beside a running game:
    /// the file is in write-ahead-log mode and this only reads.</summary>
    public static Dictionary<string, object>? ReadAll(string dataDir, bool readOnly = true)
    {
        string path = PathIn(dataDir);
        if (!File.Exists(path)) return null;
        using var c = Open(path, readOnly);
        var all = new Dictionary<string, object>();
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM settings";
            using var r = cmd.ExecuteReader();
            while (r.Read()) all[r.GetString(0)] = r.GetValue(1);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1) { return new Dictionary<string, object>(); } // table not made yet
        return all;
    }

    /// <summary>"ok", or what SQLite found wrong (also when the file cannot be opened at all).</summary>
    public static string IntegrityCheck(string dataDir)
    {
        try
        {
            using var c = Open(PathIn(dataDir), readOnly: false);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "no answer";
        }
        catch (SqliteException ex) { return ex.Message; }
    }

    /// <summary>Writes the given keys into a new settings file (the game's own store, so the file is the
    /// game's format).</summary>
    public static void Seed(string dataDir, IEnumerable<(string Key, object Value)> values)
    {
        Directory.CreateDirectory(dataDir);
        using var store = SqliteSettingsStore.Open(PathIn(dataDir), _ => { });
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
    }

    private static SqliteConnection Open(string path, bool readOnly)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        c.Open();
        return c;
    }
}
