using System.Globalization;
using Microsoft.Data.Sqlite;

namespace RoboShift.Platform.Storage;

/// <summary>Stored settings in one SQLite file. All values are loaded into memory when the store
/// opens, so reads never touch the disk. Each write is its own committed statement in write-ahead-log
/// mode: once the call returns, the change is in the operating system's hands and survives the process
/// being killed (a power cut may lose the last instants, which only a flush per write would prevent).
/// A file that cannot be read as our database is set aside under a dated name and the store starts
/// from defaults; a write that fails turns the store into a memory-only one with one message.</summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    // Bump when the layout of the table changes; a file with another version is not ours to read.
    private const int SchemaVersion = 1;

    // The value column has no declared type, so SQLite keeps each value as the type it was given.
    private static readonly string CreateSchema =
        "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value NOT NULL) WITHOUT ROWID;" +
        "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";";

    private readonly Dictionary<string, Entry> values;
    private readonly Action<string> log;
    private readonly string path;
    private SqliteConnection? connection;
    private SqliteCommand? writeInt;
    private SqliteCommand? writeText;
    private SqliteCommand? delete;
    private SqliteParameter? intKey, intValue, textKey, textValue, deleteKey;

    private SqliteSettingsStore(string path, Action<string> log, Dictionary<string, Entry> values, SqliteConnection? connection)
    {
        this.path = path;
        this.log = log;
        this.values = values;
        if (connection != null) Attach(connection);
    }

    /// <summary>True while writes reach the file; false once a write failed or the file could not be used.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>The database file behind the store.</summary>
    public string FilePath => path;

    /// <summary>Opens (or creates) the settings file at <paramref name="path"/>. Never throws for a bad
    /// file: a broken one is set aside and reported once through <paramref name="log"/>; a file that
    /// cannot be opened at all gives a memory-only store.</summary>
    public static SqliteSettingsStore Open(string path, Action<string> log, TimeProvider? clock = null) =>
        Open(path, log, clock ?? TimeProvider.System, Tuning.Default);

    /// <summary>Knobs the benchmark and the tests turn. <see cref="FlushEachWrite"/> also flushes the
    /// log to the disk on every write (power-cut safe, much slower); the game does not need it.
    /// <see cref="LockWaitSeconds"/> is how long a write waits for another process holding the file.</summary>
    internal sealed record Tuning(bool FlushEachWrite = false, int LockWaitSeconds = 5)
    {
        public static readonly Tuning Default = new();
    }

    internal static SqliteSettingsStore Open(string path, Action<string> log, TimeProvider clock, Tuning tuning)
    {
        path = Path.GetFullPath(path);
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, tuning);
            var loaded = Load(connection, tuning);
            return new SqliteSettingsStore(path, log, loaded, connection);
        }
        catch (Exception e) when (IsBrokenFile(e))
        {
            connection?.Dispose();
            return StartOverAfterBrokenFile(path, log, clock, tuning, Describe(e));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or InvalidCastException or FormatException)
        {
            connection?.Dispose();
            log($"Stored settings: cannot open {path} ({Describe(e)}); progress will not be kept in this session.");
            return new SqliteSettingsStore(path, log, new Dictionary<string, Entry>(StringComparer.Ordinal), null);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && !e.IsText ? e.Int : defaultValue;

    public string GetString(string key) =>
        values.TryGetValue(key, out var e) && e.IsText ? e.Text! : "";

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyList<KeyValuePair<string, object>> Entries() =>
        values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
              .Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value.IsText ? kv.Value.Text! : kv.Value.Int))
              .ToList();

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && !old.IsText && old.Int == value) return; // already stored
        values[key] = new Entry(value);
        if (connection == null) return;
        intKey!.Value = key;
        intValue!.Value = value;
        Execute(writeInt!);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (values.TryGetValue(key, out var old) && old.IsText && string.Equals(old.Text, value, StringComparison.Ordinal)) return;
        values[key] = new Entry(value);
        if (connection == null) return;
        textKey!.Value = key;
        textValue!.Value = value;
        Execute(writeText!);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.Remove(key) || connection == null) return;
        deleteKey!.Value = key;
        Execute(delete!);
    }

    /// <summary>Closes the file (folding the write-ahead log back into it). Values stay readable.</summary>
    public void Dispose() => Detach();

    private void Execute(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Disk full, folder removed, file locked for too long: keep playing on what is in memory,
            // and say once that from here on nothing is kept.
            Detach();
            log($"Stored settings: writing to {path} failed ({Describe(e)}); progress will not be kept for the rest of this session.");
        }
    }

    private void Attach(SqliteConnection c)
    {
        connection = c;
        writeInt = Prepare(c, "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            SqliteType.Integer, out intKey, out intValue);
        writeText = Prepare(c, "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            SqliteType.Text, out textKey, out textValue);
        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private static SqliteCommand Prepare(SqliteConnection c, string sql, SqliteType valueType, out SqliteParameter key, out SqliteParameter value)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        value = command.Parameters.Add("$value", valueType);
        command.Prepare();
        return command;
    }

    private void Detach()
    {
        writeInt?.Dispose();
        writeText?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        writeInt = writeText = delete = null;
        connection = null;
    }

    private static SqliteConnection Connect(string path, Tuning tuning)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a pooled handle would keep the file open after Dispose and block setting it aside
            DefaultTimeout = tuning.LockWaitSeconds,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
        }
        catch
        {
            c.Dispose();
            throw;
        }
        return c;
    }

    /// <summary>Checks the file and reads every value. Nothing is written to a file that turns out
    /// not to be ours, so the copy set aside is exactly what was found.</summary>
    private static Dictionary<string, Entry> Load(SqliteConnection c, Tuning tuning)
    {
        // The first read of the file: one that is not a database fails here.
        var check = Scalar(c, "PRAGMA quick_check") as string;
        if (check != "ok") throw new BrokenFileException("the integrity check failed: " + check);

        int tables = Convert.ToInt32(Scalar(c, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        int version = Convert.ToInt32(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        bool isNew = tables == 0 && version == 0;
        if (!isNew && (version != SchemaVersion || !HasOurTable(c)))
        {
            throw new BrokenFileException("it holds no settings table of this game");
        }
        Run(c, "PRAGMA journal_mode = WAL");
        Run(c, tuning.FlushEachWrite ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
        if (isNew) Run(c, CreateSchema);

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value, typeof(value) FROM settings";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue; // only a hand-edited file can hold one
            string key = r.GetString(0);
            switch (r.GetString(2))
            {
                case "integer":
                    long v = r.GetInt64(1);
                    if (v is >= int.MinValue and <= int.MaxValue) loaded[key] = new Entry((int)v);
                    break;
                case "text":
                    loaded[key] = new Entry(r.GetString(1));
                    break;
                // Anything else was not written by this store; reading such a key gives the default.
            }
        }
        return loaded;
    }

    private static bool HasOurTable(SqliteConnection c)
    {
        using var info = c.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('settings') ORDER BY cid";
        using var r = info.ExecuteReader();
        var columns = new List<(string, long)>();
        while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        return columns.Count == 2 && columns[0] == ("key", 1) && columns[1] == ("value", 0);
    }

    private static SqliteSettingsStore StartOverAfterBrokenFile(string path, Action<string> log, TimeProvider clock, Tuning tuning, string reason)
    {
        string asideName;
        try
        {
            asideName = SetAside(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Stored settings: {path} could not be read ({reason}) nor moved aside ({e.Message}); " +
                "the game starts from default settings and progress will not be kept in this session.");
            return new SqliteSettingsStore(path, log, new Dictionary<string, Entry>(StringComparer.Ordinal), null);
        }

        SqliteConnection? c = null;
        try
        {
            c = Connect(path, tuning);
            var fresh = Load(c, tuning);
            log($"Stored settings: {path} could not be read ({reason}); it was set aside as {Path.GetFileName(asideName)} " +
                "and the game starts from default settings.");
            return new SqliteSettingsStore(path, log, fresh, c);
        }
        catch (Exception e) when (e is SqliteException or BrokenFileException or IOException or UnauthorizedAccessException)
        {
            c?.Dispose();
            log($"Stored settings: {path} could not be read ({reason}); it was set aside as {Path.GetFileName(asideName)}, " +
                $"but a new file could not be made ({Describe(e)}); progress will not be kept in this session.");
            return new SqliteSettingsStore(path, log, new Dictionary<string, Entry>(StringComparer.Ordinal), null);
        }
    }

    /// <summary>Renames the file, with its write-ahead log and shared-memory index, to a dated name
    /// beside it; returns the new path of the database file.</summary>
    private static string SetAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".broken-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, aside);
        // The log belongs with its file: it may hold the newest changes, and the copy is only whole with it.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private static bool IsBrokenFile(Exception e) => e switch
    {
        BrokenFileException => true,
        // SQLITE_CORRUPT, SQLITE_NOTADB; busy, locked, read-only and I/O errors are not the file's fault.
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 or 26,
        _ => false,
    };

    private static string Describe(Exception e) => e switch
    {
        SqliteException s => s.Message.Replace("SQLite Error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": ", "", StringComparison.Ordinal).TrimEnd('.'),
        _ => e.Message.TrimEnd('.'),
    };

    private static void Run(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private readonly struct Entry
    {
        public readonly int Int;
        public readonly string? Text;
        public bool IsText => Text != null;
        public Entry(int value) { Int = value; Text = null; }
        public Entry(string value) { Int = 0; Text = value; }
    }

    private sealed class BrokenFileException(string message) : Exception(message);
}
