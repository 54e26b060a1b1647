namespace RoboShift.Platform.Storage;

/// <summary>The stored settings: a flat map from text keys to a 32-bit integer or a text.
/// Every write is stored when the call returns; reads come from memory. A key holds one type:
/// reading it as the other type gives the default, as an absent key does.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>The stored text, or the empty text when absent.</summary>
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>False when writes cannot be kept (for example an unwritable data folder).</summary>
    bool IsPersistent { get; }
    /// <summary>Every stored key with its value (an int or a string), in key order: for tools that copy or
    /// compare whole stores (input recordings, campaigns), not for the game's own reads.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Entries();
}

/// <summary>A store that lives only in memory: tests, and the fallback when nothing can be written.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
}
